using System.Text;

namespace StarHop.Data;

/// <summary>
/// The content of the three save files. Stand-in encoding until the engine's binary object format is in place;
/// the stores only see these six calls.
/// </summary>
internal static class SaveFormat
{
    private const string Magic = "STARHOP-STANDIN-1";

    public static Dictionary<string, string> ReadStringMap(Stream stream)
    {
        using var r = Open(stream, 's');
        int n = r.ReadInt32();
        var map = new Dictionary<string, string>(Math.Min(n, 64));
        for (int i = 0; i < n; i++) map.Add(r.ReadString(), r.ReadString());
        End(r);
        return map;
    }

    public static void WriteStringMap(Stream stream, IReadOnlyDictionary<string, string> map)
    {
        using var w = Begin(stream, 's');
        w.Write(map.Count);
        foreach (var (k, v) in map)
        {
            w.Write(k);
            w.Write(v);
        }
    }

    public static Dictionary<string, bool> ReadBoolMap(Stream stream)
    {
        using var r = Open(stream, 'b');
        int n = r.ReadInt32();
        var map = new Dictionary<string, bool>(Math.Min(n, 64));
        for (int i = 0; i < n; i++) map.Add(r.ReadString(), r.ReadBoolean());
        End(r);
        return map;
    }

    public static void WriteBoolMap(Stream stream, IReadOnlyDictionary<string, bool> map)
    {
        using var w = Begin(stream, 'b');
        w.Write(map.Count);
        foreach (var (k, v) in map)
        {
            w.Write(k);
            w.Write(v);
        }
    }

    public static Dictionary<int, LevelData.LevelInfo> ReadLevelMap(Stream stream)
    {
        using var r = Open(stream, 'l');
        int n = r.ReadInt32();
        var map = new Dictionary<int, LevelData.LevelInfo>(Math.Min(n, 64));
        for (int i = 0; i < n; i++) map.Add(r.ReadInt32(), new LevelData.LevelInfo(r.ReadSingle()));
        End(r);
        return map;
    }

    public static void WriteLevelMap(Stream stream, IReadOnlyDictionary<int, LevelData.LevelInfo> map)
    {
        using var w = Begin(stream, 'l');
        w.Write(map.Count);
        foreach (var (k, v) in map)
        {
            w.Write(k);
            w.Write(v.clearanceTime);
        }
    }

    private static BinaryReader Open(Stream stream, char kind)
    {
        var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (r.ReadString() != Magic || r.ReadChar() != kind) throw new InvalidDataException("not a save file of this kind");
        return r;
    }

    private static void End(BinaryReader r)
    {
        if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("trailing bytes");
    }

    private static BinaryWriter Begin(Stream stream, char kind)
    {
        var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(kind);
        return w;
    }
}
