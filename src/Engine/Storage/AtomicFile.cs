namespace Engine.Storage;

/// <summary>
/// Replaces files so that a crash at any moment leaves either the old or the new content, never a mix: the new
/// bytes go to a temporary file in the same folder, are flushed to disk, and the temporary file is renamed over
/// the old one (rename is atomic within one file system).
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the previous version kept by <see cref="Write(string, ReadOnlySpan{byte}, bool)"/>.</summary>
    public const string BackupSuffix = ".bak";

    public static void Write(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy), keepBackup);
    }

    /// <summary>
    /// Writes the file through <paramref name="write"/>. If writing throws, the old file stays untouched, the
    /// temporary file is removed, and the exception propagates to the caller.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool keepBackup = false)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(full)) CopyDurably(full, full + BackupSuffix, dir);
            File.Move(temp, full, overwrite: true);
            SyncDirectory(dir);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The backup is itself replaced atomically, so the pair never holds two broken files.</summary>
    private static void CopyDurably(string source, string backup, string dir)
    {
        var temp = Path.Combine(dir, $".{Path.GetFileName(backup)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                input.CopyTo(output);
                output.Flush(flushToDisk: true);
            }
            File.Move(temp, backup, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Makes the rename itself durable where the platform allows opening a folder.</summary>
    private static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            using var handle = File.OpenHandle(dir, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Some file systems refuse it; the data itself is already flushed.
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Moves an unreadable file aside under a new, timestamped name and returns that name (or null).</summary>
    public static string? KeepAside(string path, string reason)
    {
        if (!File.Exists(path)) return null;
        var aside = $"{path}.{reason}-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.{reason}-{DateTime.Now:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
