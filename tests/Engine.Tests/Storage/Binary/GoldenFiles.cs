using Engine.Storage.Binary;

namespace Engine.Tests.Storage.Binary;

/// <summary>
/// The fixture files made by the standard binary formatter (see Golden/README.md) and the maps they hold.
/// </summary>
internal static class GoldenFiles
{
    /// <summary>The record class the level-time saves use.</summary>
    public static readonly RecordShape LevelRecord = new(
        "StarHop.Data.LevelData+LevelInfo", "clearanceTime", "StarHop, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");

    /// <summary>A second record class, in a second library, to show that nothing about the first is built in.</summary>
    public static readonly RecordShape DemoRecord = new(
        "Demo.Scores+Entry", "best", "DemoLib, Version=2.3.0.0, Culture=neutral, PublicKeyToken=null");

    public static byte[] Load(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Storage", "Binary", "Golden", name));

    public static readonly Dictionary<string, KeyValuePair<string, string>[]> StringMaps = new()
    {
        ["string_empty.dat"] = [],
        ["string_defaults.dat"] = Pairs(
            ("PlayedCount", "0"), ("Coin", "0"), ("Stamina", "10"), ("Today", "2024/03/07"),
            ("TodayAdvertisementsWatched", "0"), ("Level", "1"), ("SelectedCharacter", "PlayerGreen")),
        ["string_chinese.dat"] = Pairs(
            ("昵称", "小绿"), ("称号", "冒险家🚀"), ("Coin", "1000"), ("空值", ""),
            ("TodayAdvertisementViews", "0"), ("说明", "一名外星宇航员，能力并不出众，但喜爱冒险")),
        // Repeated texts, some next to each other: the formatter writes each once and refers back to it.
        ["string_shared.dat"] = Pairs(
            ("SelectedCharacter", "PlayerGreen"), ("PlayerGreen", "PlayerGreen"), ("PlayerYellow", "0"),
            ("0", "0"), ("Coin", "0"), ("Level", "PlayerYellow")),
        // Enough keys to pass several growth steps of the dictionary's bucket count.
        ["string_many.dat"] = Enumerable.Range(0, 40)
            .Select(i => KeyValuePair.Create($"key{i:D2}", i % 5 == 0 ? "同一个值" : $"值{i}")).ToArray(),
    };

    public static readonly Dictionary<string, KeyValuePair<string, bool>[]> BoolMaps = new()
    {
        ["bool_empty.dat"] = [],
        ["bool_defaults.dat"] = Pairs(("PlayerGreen", true), ("PlayerYellow", false)),
        ["bool_many.dat"] = Enumerable.Range(0, 20).Select(i => KeyValuePair.Create($"角色{i}", i % 3 == 0)).ToArray(),
    };

    public static readonly Dictionary<string, (RecordShape Shape, KeyValuePair<int, float>[] Entries)> RecordMaps = new()
    {
        ["record_empty.dat"] = (LevelRecord, []),
        ["record_one.dat"] = (LevelRecord, Pairs((3, 42.5f))),
        ["record_many.dat"] = (LevelRecord, Pairs(
                (1, 12.25f), (2, 0.1f), (10, 999.5f), (-5, float.Epsilon), (int.MaxValue, float.MaxValue),
                (0, 0f), (int.MinValue, -1.5f))
            .Concat(Enumerable.Range(100, 15).Select(i => KeyValuePair.Create(i, i / 7f))).ToArray()),
        ["record_demo.dat"] = (DemoRecord, Pairs((7, 3.5f), (8, -1f))),
    };

    /// <summary>Files of the standard formatter whose root is something other than the three maps.</summary>
    public static readonly string[] OtherShapes =
    [
        "other_string_int.dat", // string → int
        "other_int_float.dat", // int → float, no record
        "other_string_root.dat", // a lone string
        "other_ignorecase.dat", // string → string with a case-insensitive comparer
        "other_string_object.dat", // string → object holding strings
    ];

    public static IEnumerable<string> AllMapFiles =>
        StringMaps.Keys.Concat(BoolMaps.Keys).Concat(RecordMaps.Keys);

    public static TheoryData<string> Names(IEnumerable<string> names)
    {
        var data = new TheoryData<string>();
        foreach (string name in names) data.Add(name);
        return data;
    }

    /// <summary>Reads a file as the map its name says it holds, whatever that map's types.</summary>
    public static (bool Succeeded, string Reason, (object Key, object Value)[] Entries) ReadAsItsKind(byte[] data, string name)
    {
        if (StringMaps.ContainsKey(name)) return Flatten(BinaryObjectFormat.TryReadStringMap(data));
        if (BoolMaps.ContainsKey(name)) return Flatten(BinaryObjectFormat.TryReadBoolMap(data));
        return Flatten(BinaryObjectFormat.TryReadIntRecordMap(data, RecordMaps[name].Shape));
    }

    public static (object Key, object Value)[] ExpectedAsObjects(string name)
    {
        if (StringMaps.TryGetValue(name, out var strings)) return Boxed(strings);
        if (BoolMaps.TryGetValue(name, out var bools)) return Boxed(bools);
        return Boxed(RecordMaps[name].Entries);
    }

    public static (object Key, object Value)[] Boxed<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> entries)
        where TKey : notnull where TValue : notnull =>
        entries.Select(e => ((object)e.Key, (object)e.Value)).ToArray();

    private static (bool, string, (object, object)[]) Flatten<TKey, TValue>(ReadResult<TKey, TValue> result)
        where TKey : notnull where TValue : notnull =>
        (result.Succeeded, result.Reason, Boxed(result.Entries));

    private static KeyValuePair<TKey, TValue>[] Pairs<TKey, TValue>(params (TKey Key, TValue Value)[] pairs) =>
        pairs.Select(p => KeyValuePair.Create(p.Key, p.Value)).ToArray();
}
