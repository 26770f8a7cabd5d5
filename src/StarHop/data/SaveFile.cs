using Engine;
using Engine.Storage;
using Engine.Storage.Binary;

namespace StarHop.Data;

/// <summary>
/// One save file of the data folder, read and written whole. Saving replaces the file atomically and keeps the
/// previous version beside it, so a crash or a kill at any moment leaves one complete state on disk. Loading never
/// throws: a file that cannot be read is moved aside under a timestamped name and reported, then the previous
/// version is tried; only when that fails too does the caller fall back to its defaults.
/// </summary>
internal static class SaveFile
{
    /// <summary>Far above any real save (a few kilobytes); a larger file is not one of ours.</summary>
    public const long MaxBytes = BinaryObjectFormat.MaxFileBytes;

    public enum Outcome
    {
        /// <summary>No file: the caller creates one from its defaults.</summary>
        Missing,

        /// <summary>The file was read.</summary>
        Loaded,

        /// <summary>The file was unreadable and kept aside; its previous version was read instead.</summary>
        Restored,

        /// <summary>Neither the file nor its previous version could be read; the caller uses its defaults.</summary>
        Unreadable,
    }

    /// <summary>The file's full path, or null when the runtime keeps no data folder.</summary>
    public static string? PathOf(string fileName)
    {
        var folder = Runtime.Current.Options.DataFolder;
        return folder is null ? null : Path.Combine(folder, fileName);
    }

    public static string BackupOf(string path) => path + AtomicFile.BackupSuffix;

    public static Outcome Load<T>(string fileName, SaveDecoder<T> decode, out T? value) where T : class
    {
        value = null;
        var path = PathOf(fileName);
        if (path is null || !File.Exists(path)) return Outcome.Missing;

        if (TryRead(path, decode, out value, out var reason)) return Outcome.Loaded;
        ReportUnreadable(path, fileName, reason);

        // The backup is only a fall-back for a damaged file; a file that is simply gone means a fresh start.
        var backup = BackupOf(path);
        if (File.Exists(backup))
        {
            if (TryRead(backup, decode, out value, out reason))
            {
                Log.Warning($"已改用存档文件 {fileName} 的上一个版本");
                return Outcome.Restored;
            }
            ReportUnreadable(backup, Path.GetFileName(backup), reason);
        }
        Log.Error($"存档文件 {fileName} 没有可读的版本，改用默认数据");
        return Outcome.Unreadable;
    }

    /// <summary>Writes the whole file; a failure is logged and leaves the old file as it was.</summary>
    public static bool Save(string fileName, byte[] content)
    {
        var path = PathOf(fileName);
        if (path is null)
        {
            Log.Error($"没有数据文件夹，无法保存存档文件 {fileName}");
            return false;
        }
        try
        {
            AtomicFile.Write(path, content, keepBackup: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"无法保存存档文件 {fileName}：{e.Message}");
            return false;
        }
    }

    private static bool TryRead<T>(string path, SaveDecoder<T> decode, out T? value, out string reason) where T : class
    {
        value = null;
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxBytes)
            {
                reason = $"文件大于 {MaxBytes / 1024 / 1024} MiB";
                return false;
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
        return decode(bytes, out value, out reason);
    }

    private static void ReportUnreadable(string path, string fileName, string reason)
    {
        var aside = AtomicFile.KeepAside(path, "damaged");
        Log.Error(aside is null
            ? $"无法读取存档文件 {fileName}，也无法将它移到一旁：{reason}"
            : $"无法读取存档文件 {fileName}，已将它另存为 {Path.GetFileName(aside)}：{reason}");
    }
}
