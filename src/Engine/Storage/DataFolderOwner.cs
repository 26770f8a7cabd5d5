namespace Engine.Storage;

/// <summary>
/// The run that owns a data folder: it holds a lock file there for as long as it lives (the system lets go when
/// the process ends, however it ends). Only the owner rotates and writes the log, so a second run with the same
/// folder never moves a running game's log aside.
/// </summary>
public sealed class DataFolderOwner : IDisposable
{
    public const string FileName = "running.lock";

    private readonly FileStream _lock;

    private DataFolderOwner(FileStream held) => _lock = held;

    /// <summary>
    /// Claims <paramref name="folder"/>. Returns the owner, or null when another run holds it (with an empty
    /// <paramref name="problem"/>) or when the folder cannot be written (with the system's reason).
    /// </summary>
    public static DataFolderOwner? TryClaim(string folder, out string problem)
    {
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderOwner(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            // The lock file exists and is held: another run owns the folder.
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => _lock.Dispose();
}
