/*
 * Tests writing maps of strings, bools and int-keyed records. The golden-file tests write the
 * known entries and demand exactly the bytes in the file, with AssertBytes reporting the first
 * difference. Where no golden file is used, the output is read back with the matching reader and
 * compared with the input. The remaining tests expect ArgumentException for null or repeated map
 * contents and for names that RecordShape cannot accept.
 */
using Engine.Storage.Binary;

namespace Engine.Tests.Storage.Binary;

public class BinaryObjectFormatWriteTests
{
    public static TheoryData<string> StringFiles => GoldenFiles.Names(GoldenFiles.StringMaps.Keys);
    public static TheoryData<string> BoolFiles => GoldenFiles.Names(GoldenFiles.BoolMaps.Keys);
    public static TheoryData<string> RecordFiles => GoldenFiles.Names(GoldenFiles.RecordMaps.Keys);

    [Theory]
    [MemberData(nameof(StringFiles))]
    public void String_map_matches_the_formatter_byte_for_byte(string name) =>
        AssertBytes(GoldenFiles.Load(name), BinaryObjectFormat.WriteStringMap(GoldenFiles.StringMaps[name]));

    [Theory]
    [MemberData(nameof(BoolFiles))]
    public void Bool_map_matches_the_formatter_byte_for_byte(string name) =>
        AssertBytes(GoldenFiles.Load(name), BinaryObjectFormat.WriteBoolMap(GoldenFiles.BoolMaps[name]));

    [Theory]
    [MemberData(nameof(RecordFiles))]
    public void Record_map_matches_the_formatter_byte_for_byte(string name)
    {
        // Shape and entries are stored together because the class, field and library names are
        // part of the written bytes.
        var (shape, entries) = GoldenFiles.RecordMaps[name];
        AssertBytes(GoldenFiles.Load(name), BinaryObjectFormat.WriteIntRecordMap(entries, shape));
    }

    [Fact]
    public void Large_maps_read_back_in_order()
    {
        // Thousands of entries: many growth steps of the bucket count and ids beyond one byte.
        var strings = Enumerable.Range(0, 3000).Select(i => KeyValuePair.Create($"键{i}", (i % 7).ToString())).ToArray();
        var bools = Enumerable.Range(0, 3000).Select(i => KeyValuePair.Create($"k{i}", i % 2 == 0)).ToArray();
        // Keys run from -1,000,000 to 22,749,081, covering both signs without a repeat. Multiples
        // of 0.25 this small are exact in a float, so plain equality is enough.
        var records = Enumerable.Range(0, 3000).Select(i => KeyValuePair.Create(i * 7919 - 1_000_000, i * 0.25f)).ToArray();

        Assert.Equal(strings, BinaryObjectFormat.TryReadStringMap(BinaryObjectFormat.WriteStringMap(strings)).Entries);
        Assert.Equal(bools, BinaryObjectFormat.TryReadBoolMap(BinaryObjectFormat.WriteBoolMap(bools)).Entries);
        Assert.Equal(records, BinaryObjectFormat.TryReadIntRecordMap(
            BinaryObjectFormat.WriteIntRecordMap(records, GoldenFiles.DemoRecord), GoldenFiles.DemoRecord).Entries);
    }

    [Fact]
    public void Float_values_keep_their_exact_bits()
    {
        // The last value is a NaN with extra payload bits, which a reader or writer that
        // normalised NaNs would lose.
        float[] values = [float.NaN, -0f, float.NegativeInfinity, float.Epsilon, BitConverter.Int32BitsToSingle(0x7FC0_1234)];
        var entries = values.Select((v, i) => KeyValuePair.Create(i, v)).ToArray();

        var read = BinaryObjectFormat.TryReadIntRecordMap(
            BinaryObjectFormat.WriteIntRecordMap(entries, GoldenFiles.LevelRecord), GoldenFiles.LevelRecord);

        Assert.True(read.Succeeded, read.Reason);
        // Bits are compared because float equality would hide damage: -0f equals 0f, and Equals
        // treats any two NaNs as the same.
        Assert.Equal(
            values.Select(BitConverter.SingleToInt32Bits),
            read.Entries.Select(e => BitConverter.SingleToInt32Bits(e.Value)));
    }

    /// <summary>
    /// A null key, a null value, and a key repeated with another entry in between, so comparing
    /// only neighbours would miss it.
    /// </summary>
    public static TheoryData<KeyValuePair<string, string>[]> BadStringMaps => new()
    {
        new[] { KeyValuePair.Create<string, string>(null!, "x") },
        new[] { KeyValuePair.Create<string, string>("a", null!) },
        new[] { KeyValuePair.Create("a", "x"), KeyValuePair.Create("b", "y"), KeyValuePair.Create("a", "z") },
    };

    [Theory]
    [MemberData(nameof(BadStringMaps))]
    public void Map_no_reader_could_load_is_refused_at_writing(KeyValuePair<string, string>[] entries) =>
        Assert.Throws<ArgumentException>(() => BinaryObjectFormat.WriteStringMap(entries));

    /// <summary>
    /// The values differ under each repeated key, so neither entry may silently win; the string
    /// map's case is among the rows above.
    /// </summary>
    [Fact]
    public void Repeated_keys_are_refused_for_every_map()
    {
        Assert.Throws<ArgumentException>(() => BinaryObjectFormat.WriteBoolMap(
            [KeyValuePair.Create("a", true), KeyValuePair.Create("a", false)]));
        Assert.Throws<ArgumentException>(() => BinaryObjectFormat.WriteIntRecordMap(
            [KeyValuePair.Create(1, 1f), KeyValuePair.Create(1, 2f)], GoldenFiles.LevelRecord));
    }

    /// <summary>
    /// The constructor itself throws, so a bad shape never reaches a reader or writer. A library
    /// may carry the full version, culture and key token, as the reader tests do, but a lone
    /// version part is refused.
    /// </summary>
    [Theory]
    [InlineData("", "f", "Lib")]
    [InlineData("A", "", "Lib")]
    [InlineData("A", "f", "")]
    [InlineData("A, Lib", "f", "Lib")] // a library part inside the class name
    [InlineData("A[]", "f", "Lib")]
    [InlineData("G`1[[System.Int32]]", "f", "Lib")]
    [InlineData("A]],[B", "f", "Lib")] // would close the dictionary's generic arguments early
    [InlineData("A", "f", "Lib, Version=x")]
    public void Record_shape_refuses_names_the_type_grammar_would_misread(string className, string field, string library) =>
        Assert.Throws<ArgumentException>(() => new RecordShape(className, field, library));

    private static void AssertBytes(byte[] expected, byte[] actual)
    {
        // Show where they part rather than two kilobyte dumps.
        int at = expected.AsSpan().CommonPrefixLength(actual);
        // Both lengths must match, or a mere prefix would pass: 10 expected bytes against 12 that
        // start the same give 10, which equals the first length but not the second.
        Assert.True(at == expected.Length && at == actual.Length,
            $"first difference at byte {at} (lengths {expected.Length} and {actual.Length})");
    }
}
