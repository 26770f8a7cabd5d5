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

    /// <inheritdoc cref="Write(string, Action{Stream}, bool)"/>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false)
    {
        var copy = bytes.ToArray();
        return Write(path, stream => stream.Write(copy), keepBackup);
    }

    /// <summary>
    /// Writes the file through <paramref name="write"/>. If writing throws, the old file stays untouched, the
    /// temporary file is removed, and the exception propagates to the caller. Keeping the previous version is a
    /// courtesy that never blocks the save: the result is false when it could not be kept (the new content is
    /// in place all the same).
    /// </summary>
    public static bool Write(string path, Action<Stream> write, bool keepBackup = false)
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
            bool backupKept = !keepBackup || !File.Exists(full) || TryCopyDurably(full, full + BackupSuffix, dir);
            File.Move(temp, full, overwrite: true);
            SyncDirectory(dir);
            return backupKept;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The backup is itself replaced atomically, so the pair never holds two broken files.</summary>
    private static bool TryCopyDurably(string source, string backup, string dir)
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
            return true;
        }
        catch (Exception)
        {
            // Whatever the system answers (a folder in the backup's place, a full disk, a size limit), the
            // save itself goes on.
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when their process died
    /// mid-save. A file counts as stale when the process named in it is gone, or when it is older than any save
    /// could take; a save under way in another live process is left alone. Returns how many were deleted.
    /// </summary>
    public static int SweepStaleTemporaryFiles(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return 0;
        var prefix = "." + Path.GetFileName(full) + ".";
        int deleted = 0;
        string[] candidates;
        try { candidates = Directory.GetFiles(dir, prefix + "*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in candidates)
        {
            if (!IsStale(Path.GetFileName(file).AsSpan(prefix.Length), file)) continue;
            if (TryDelete(file)) deleted++;
        }
        return deleted;
    }

    private static readonly TimeSpan LongestSave = TimeSpan.FromMinutes(10);

    /// <summary><paramref name="rest"/> is what follows the file's name: "PID.GUID.tmp" or "bak.PID.GUID.tmp".</summary>
    private static bool IsStale(ReadOnlySpan<char> rest, string file)
    {
        if (rest.StartsWith(BackupSuffix[1..] + ".")) rest = rest[BackupSuffix.Length..];
        int dot = rest.IndexOf('.');
        if (dot <= 0 || !int.TryParse(rest[..dot], out int pid)) return false;
        try
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > LongestSave) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        return !IsRunning(pid);
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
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

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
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
