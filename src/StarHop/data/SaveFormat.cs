using System.Diagnostics.CodeAnalysis;
using Engine.Storage.Binary;

namespace StarHop.Data;

/// <summary>Turns a stored map into bytes and back.</summary>
internal delegate bool SaveDecoder<T>(byte[] bytes, [NotNullWhen(true)] out T? value, out string reason) where T : class;

/// <summary>
/// The content of the three save files in the binary object format: the profile as string → string, ownership
/// as string → bool, the level records as int → <see cref="LevelData.LevelInfo"/> (stored under its own class
/// name, so the platform's standard formatter loads the files into the game's own types).
/// </summary>
internal static class SaveFormat
{
    public static readonly RecordShape LevelInfoShape = new(
        typeof(LevelData.LevelInfo).FullName!,
        nameof(LevelData.LevelInfo.clearanceTime),
        typeof(LevelData.LevelInfo).Assembly.FullName!);

    /// <summary>
    /// Writes and reads back one small file of each kind in memory: the first read of a save in a scene then runs code
    /// already compiled (the reader's generic code can only be compiled by running it).
    /// </summary>
    public static void WarmUp()
    {
        TryReadStringMap(StringMap(new() { ["Coin"] = "0" }), out _, out _);
        TryReadBoolMap(BoolMap(new() { ["PlayerGreen"] = true }), out _, out _);
        TryReadLevelMap(LevelMap(new() { [1] = new LevelData.LevelInfo(1f) }), out _, out _);
    }

    public static byte[] StringMap(Dictionary<string, string> map) => BinaryObjectFormat.WriteStringMap(map.ToArray());

    public static byte[] BoolMap(Dictionary<string, bool> map) => BinaryObjectFormat.WriteBoolMap(map.ToArray());

    public static byte[] LevelMap(Dictionary<int, LevelData.LevelInfo> map)
    {
        var entries = new KeyValuePair<int, float>[map.Count];
        int i = 0;
        foreach (var (level, info) in map) entries[i++] = new(level, info.clearanceTime);
        return BinaryObjectFormat.WriteIntRecordMap(entries, LevelInfoShape);
    }

    public static bool TryReadStringMap(byte[] bytes, [NotNullWhen(true)] out Dictionary<string, string>? map, out string reason) =>
        ToMap(BinaryObjectFormat.TryReadStringMap(bytes), static v => v, out map, out reason);

    public static bool TryReadBoolMap(byte[] bytes, [NotNullWhen(true)] out Dictionary<string, bool>? map, out string reason) =>
        ToMap(BinaryObjectFormat.TryReadBoolMap(bytes), static v => v, out map, out reason);

    public static bool TryReadLevelMap(byte[] bytes, [NotNullWhen(true)] out Dictionary<int, LevelData.LevelInfo>? map, out string reason) =>
        ToMap(BinaryObjectFormat.TryReadIntRecordMap(bytes, LevelInfoShape), static t => new LevelData.LevelInfo(t), out map, out reason);

    private static bool ToMap<TKey, TStored, TValue>(ReadResult<TKey, TStored> read, Func<TStored, TValue> convert,
        [NotNullWhen(true)] out Dictionary<TKey, TValue>? map, out string reason) where TKey : notnull
    {
        map = null;
        reason = read.Reason;
        if (!read.Succeeded) return false;
        var result = new Dictionary<TKey, TValue>(read.Entries.Count);
        foreach (var (key, value) in read.Entries)
        {
            if (!result.TryAdd(key, convert(value)))
            {
                reason = $"键重复：{key}";
                return false;
            }
        }
        map = result;
        return true;
    }
}
