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

    /// <summary>
    /// The creation-step load every store shares: the file, else its previous version (which is saved back as the
    /// file), else the store's defaults, saved at once. <paramref name="adopt"/> takes what was read,
    /// <paramref name="initializeNew"/> fills the defaults in, <paramref name="save"/> writes the store. Returns
    /// true when stored content was adopted, so that the caller runs its repair on it.
    /// </summary>
    /// <param name="shownName">What the player calls this save, for the notice of a restore or reset.</param>
    public static bool LoadStore<T>(string fileName, string shownName, SaveDecoder<T> decode, string missingLine,
        Action<T> adopt, Action initializeNew, Action save) where T : class
    {
        switch (Load(fileName, decode, out T? loaded))
        {
            case Outcome.Loaded:
                adopt(loaded!);
                return true;
            case Outcome.Restored:
                adopt(loaded!);
                save();
                SaveNotices.Of(Runtime.Current).Add($"{shownName}的存档已损坏，已恢复为上次保存的版本。");
                return true;
            case Outcome.Missing:
                Log.Info(missingLine);
                initializeNew();
                save();
                return false;
            default:
                initializeNew();
                save();
                SaveNotices.Of(Runtime.Current).Add($"{shownName}的存档已损坏，无法恢复，已重置为初始状态。");
                return false;
        }
    }

    public static Outcome Load<T>(string fileName, SaveDecoder<T> decode, out T? value) where T : class
    {
        value = null;
        var path = PathOf(fileName);
        if (path is null) return Outcome.Missing;
        SweepTemporaryFiles(path, fileName);

        var backup = BackupOf(path);
        bool hasBackup = File.Exists(backup);
        if (File.Exists(path))
        {
            if (TryRead(path, decode, out value, out var reason)) return Outcome.Loaded;
            ReportUnreadable(path, fileName, reason);
        }
        // While a previous version exists the store never starts from its defaults: a file that is gone (a
        // restore whose save failed, a file deleted by hand) is as lost as a damaged one.
        else if (!hasBackup) return Outcome.Missing;
        else Log.Warning($"没有找到存档文件 {fileName}，但有它的上一个版本");

        if (hasBackup)
        {
            if (TryRead(backup, decode, out value, out var reason))
            {
                Log.Warning($"已改用存档文件 {fileName} 的上一个版本");
                return Outcome.Restored;
            }
            ReportUnreadable(backup, Path.GetFileName(backup), reason);
        }
        Log.Error($"存档文件 {fileName} 没有可读的版本，改用默认数据");
        return Outcome.Unreadable;
    }

    /// <summary>What the player is told, once a run, when progress could not be written.</summary>
    public const string SaveFailedNotice = "游戏进度无法保存，请检查存档文件夹和磁盘空间。";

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
            if (!AtomicFile.Write(path, content, keepBackup: true))
                Log.Warning($"无法保留存档文件 {fileName} 的上一个版本");
            return true;
        }
        // Whatever the system answers — a full disk, a size limit, a folder in the way — the game carries on
        // with the values in memory and the old file stays as it was.
        catch (Exception e)
        {
            Log.Error($"无法保存存档文件 {fileName}：{e.Message}");
            // The game goes on showing what it could not keep: the player is told once, not left to find out later.
            if (Runtime.HasCurrent) SaveNotices.Of(Runtime.Current).AddOnce(SaveFailedNotice);
            return false;
        }
    }

    private static void SweepTemporaryFiles(string path, string fileName)
    {
        int swept = AtomicFile.SweepStaleTemporaryFiles(path);
        if (swept > 0) Log.Info($"已清理存档文件 {fileName} 中断的保存留下的 {swept} 个临时文件");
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
