/*
 * Tests reading stored maps of strings, bools and int-keyed records from golden files. GoldenFiles
 * supplies the bytes, the expected entries and the dictionaries that say which kind each file is.
 * The first tests read each map file with the reader for its kind, from bytes and from a stream.
 * The rest cross files with wrong readers, comparers or record shapes, and settle which parts of a
 * RecordShape must match: the field name does, the class and library names do not.
 */
using Engine.Storage.Binary;

namespace Engine.Tests.Storage.Binary;

public class BinaryObjectFormatReadTests
{
    /// <summary>
    /// Theories receive file names, not contents, so a failing case shows which file it was.
    /// </summary>
    public static TheoryData<string> MapFiles => GoldenFiles.Names(GoldenFiles.AllMapFiles);

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void Formatter_file_reads_as_its_map_in_file_order(string name)
    {
        var (succeeded, reason, entries) = GoldenFiles.ReadAsItsKind(GoldenFiles.Load(name), name);

        Assert.True(succeeded, reason);
        Assert.Equal("", reason);
        // Compared as a sequence, so the order of entries in the file must survive reading.
        Assert.Equal(GoldenFiles.ExpectedAsObjects(name), entries);
    }

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void Stream_gives_the_same_result_as_bytes(string name)
    {
        byte[] data = GoldenFiles.Load(name);
        using var stream = new MemoryStream(data);

        // Anything that is neither a string nor a bool map is taken as a record map, so a name
        // missing from RecordMaps would throw here. The record reader also needs the shape stored
        // with that file.
        var fromStream = name switch
        {
            _ when GoldenFiles.StringMaps.ContainsKey(name) =>
                GoldenFiles.Boxed(BinaryObjectFormat.TryReadStringMap(stream).Entries),
            _ when GoldenFiles.BoolMaps.ContainsKey(name) =>
                GoldenFiles.Boxed(BinaryObjectFormat.TryReadBoolMap(stream).Entries),
            _ => GoldenFiles.Boxed(BinaryObjectFormat.TryReadIntRecordMap(stream, GoldenFiles.RecordMaps[name].Shape).Entries),
        };

        Assert.Equal(GoldenFiles.ExpectedAsObjects(name), fromStream);
    }

    public static TheoryData<string, string> WrongRoots()
    {
        var data = new TheoryData<string, string>();
        // A file listed in one of the three dictionaries yields two rows, one for each other
        // reader; a file listed in none yields three.
        foreach (string file in GoldenFiles.AllMapFiles.Concat(GoldenFiles.OtherShapes))
        {
            // Every file must be refused by each reader except the one for its own kind, empty maps included:
            // the dictionary's type name alone tells an empty string map from an empty bool map.
            if (!GoldenFiles.StringMaps.ContainsKey(file)) data.Add(file, "string");
            if (!GoldenFiles.BoolMaps.ContainsKey(file)) data.Add(file, "bool");
            if (!GoldenFiles.RecordMaps.ContainsKey(file)) data.Add(file, "record");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WrongRoots))]
    public void File_of_another_shape_is_refused(string name, string reader)
    {
        byte[] data = GoldenFiles.Load(name);
        // The record reader only gets files outside RecordMaps, so one fixed shape serves for all
        // of them.
        var (succeeded, reason) = reader switch
        {
            "string" => Outcome(BinaryObjectFormat.TryReadStringMap(data)),
            "bool" => Outcome(BinaryObjectFormat.TryReadBoolMap(data)),
            _ => Outcome(BinaryObjectFormat.TryReadIntRecordMap(data, GoldenFiles.LevelRecord)),
        };

        Assert.False(succeeded);
        Assert.NotEqual("", reason);
    }

    [Fact]
    public void Case_insensitive_comparer_is_refused_for_its_comparer()
    {
        var result = BinaryObjectFormat.TryReadStringMap(GoldenFiles.Load("other_ignorecase.dat"));

        Assert.False(result.Succeeded);
        // The reason is checked too, because a refusal on other grounds would not show that the
        // comparer was examined.
        Assert.Contains("comparer", result.Reason);
    }

    public static TheoryData<string, RecordShape> ForeignRecordShapes => new()
    {
        // Right class and library, another field.
        { "record_one.dat", new RecordShape("StarHop.Data.LevelData+LevelInfo", "clearTime", "StarHop") },
        { "record_demo.dat", GoldenFiles.LevelRecord },
        { "record_many.dat", GoldenFiles.DemoRecord },
    };

    [Theory]
    [MemberData(nameof(ForeignRecordShapes))]
    public void Record_map_whose_record_has_another_field_is_refused(string name, RecordShape shape)
    {
        var result = BinaryObjectFormat.TryReadIntRecordMap(GoldenFiles.Load(name), shape);

        Assert.False(result.Succeeded);
        // A refused read must hand back no entries, so a caller cannot pick up a partly read map.
        Assert.Empty(result.Entries);
    }

    /// <summary>
    /// The field name stays clearanceTime in each shape while the library version, the library name
    /// or the class name varies.
    /// </summary>
    public static TheoryData<RecordShape> ReaderShapesNamingOtherwise => new()
    {
        // A new build of the game changes its library version; its old saves must still load.
        new RecordShape("StarHop.Data.LevelData+LevelInfo", "clearanceTime", "StarHop, Version=2.5.0.0, Culture=neutral, PublicKeyToken=null"),
        new RecordShape("StarHop.Data.LevelData+LevelInfo", "clearanceTime", "OtherLib"),
        new RecordShape("StarHop.Data.LevelData+Other", "clearanceTime", "StarHop"),
    };

    /// <summary>The record's content binds, not the name of its class or library (an older build, another tool).</summary>
    [Theory]
    [MemberData(nameof(ReaderShapesNamingOtherwise))]
    public void Record_map_reads_by_its_field_whatever_the_class_and_library_are_called(RecordShape readerShape)
    {
        var result = BinaryObjectFormat.TryReadIntRecordMap(GoldenFiles.Load("record_one.dat"), readerShape);

        Assert.True(result.Succeeded, result.Reason);
        // The stored entry must come through unchanged, not merely be accepted: key 3, value 42.5.
        Assert.Equal([KeyValuePair.Create(3, 42.5f)], result.Entries);
    }

    /// <summary>
    /// The readers return differently typed results; reducing them to a common pair lets one switch
    /// cover all three.
    /// </summary>
    private static (bool, string) Outcome<TKey, TValue>(ReadResult<TKey, TValue> result) => (result.Succeeded, result.Reason);
}
