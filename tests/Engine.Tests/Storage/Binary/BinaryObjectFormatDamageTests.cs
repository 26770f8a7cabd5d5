using System.Text;
using Engine.Storage.Binary;

namespace Engine.Tests.Storage.Binary;

/// <summary>
/// Damaged and hostile files. Every one must come back as a failure with a reason, never as an exception
/// and never as a map that differs from what was stored.
/// </summary>
public class BinaryObjectFormatDamageTests
{
    private const byte ObjectNull = 0x0A;

    public static TheoryData<string> MapFiles => GoldenFiles.Names(GoldenFiles.AllMapFiles);

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void Every_truncation_is_refused(string name)
    {
        byte[] data = GoldenFiles.Load(name);
        string?[] faults = ForEachVariant(data.Length, length =>
        {
            var (succeeded, reason, _) = GoldenFiles.ReadAsItsKind(data[..length], name);
            return succeeded || reason == "" ? $"accepted the first {length} of {data.Length} bytes" : null;
        });

        Assert.Empty(faults.OfType<string>());
    }

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void A_flipped_byte_is_refused_or_changes_one_stored_item(string name)
    {
        // The format carries no checksum: a flip inside a stored text or number still gives a valid file.
        // What must hold is that the structure is checked: a flip never yields a map of another size or
        // with entries moved, lost or invented. It may change one text or number, and a text stored once
        // and shared by several entries changes in all of them.
        var expected = GoldenFiles.ExpectedAsObjects(name);
        byte[] golden = GoldenFiles.Load(name);
        byte[] masks = [0xFF, 0x01];
        int refused = 0;
        string?[] faults = ForEachVariant(golden.Length * masks.Length, variant =>
        {
            int at = variant / masks.Length;
            byte mask = masks[variant % masks.Length];
            byte[] data = (byte[])golden.Clone();
            data[at] ^= mask;
            var (succeeded, reason, entries) = GoldenFiles.ReadAsItsKind(data, name);

            if (!succeeded)
            {
                Interlocked.Increment(ref refused);
                return reason == "" ? $"flip {mask:X2} at {at} refused without a reason" : null;
            }
            if (entries.Length != expected.Length)
                return $"flip {mask:X2} at {at} changed the entry count";
            int substitutions = expected.Zip(entries)
                .SelectMany(pair => new[] { (pair.First.Key, pair.Second.Key), (pair.First.Value, pair.Second.Value) })
                .Where(item => !item.Item1.Equals(item.Item2))
                .Distinct()
                .Count();
            return substitutions <= 1 ? null : $"flip {mask:X2} at {at} changed {substitutions} different items";
        });

        Assert.Empty(faults.OfType<string>());
        // Most of a file is type names, member names and record framing; flips there must be caught.
        Assert.True(refused > golden.Length, $"only {refused} of {faults.Length} flips were refused");
    }

    /// <summary>Checks every variant of a file; they are independent, so all cores share the work.</summary>
    private static string?[] ForEachVariant(int count, Func<int, string?> check)
    {
        var faults = new string?[count];
        Parallel.For(0, count, i => faults[i] = check(i));
        return faults;
    }

    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "empty", [] },
        { "one zero byte", [0x00] },
        { "one other byte", [0xFF] },
        { "header only", GoldenFiles.Load("string_defaults.dat")[..17] },
        { "text", Encoding.UTF8.GetBytes("PlayedCount=0\nCoin=0\n") },
        { "zeros", new byte[4096] },
        { "message end only", [0x0B] },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Garbage_is_refused_by_every_reader(string what, byte[] data)
    {
        Assert.False(BinaryObjectFormat.TryReadStringMap(data).Succeeded, what);
        Assert.False(BinaryObjectFormat.TryReadBoolMap(data).Succeeded, what);
        Assert.False(BinaryObjectFormat.TryReadIntRecordMap(data, GoldenFiles.LevelRecord).Succeeded, what);
    }

    public static TheoryData<string, byte[], string> Doctored()
    {
        byte[] strings = BinaryObjectFormat.WriteStringMap([KeyValuePair.Create("ka", "x"), KeyValuePair.Create("kb", "y")]);
        byte[] bools = BinaryObjectFormat.WriteBoolMap([KeyValuePair.Create("ka", true), KeyValuePair.Create("kb", false)]);
        byte[] records = BinaryObjectFormat.WriteIntRecordMap(
            [KeyValuePair.Create(1, 1f), KeyValuePair.Create(2, 2f)], GoldenFiles.LevelRecord);
        byte[] emptyStrings = BinaryObjectFormat.WriteStringMap([]);

        // Dictionary members as written: a reference to the comparer (id 2), HashSize, a reference to the pairs (id 3).
        byte[] hashSize3 = [0x09, 2, 0, 0, 0, 3, 0, 0, 0, 0x09, 3, 0, 0, 0];
        byte[] secondRecordPair = [0x01, .. Id(-7), .. Id(-4), .. Id(2)];

        return new()
        {
            { "null key", Splice(strings, StringRecord("kb"), [ObjectNull]), "null key" },
            { "null value", Splice(strings, StringRecord("y"), [ObjectNull]), "null value" },
            { "duplicate key", Splice(strings, LengthPrefixed("kb"), LengthPrefixed("ka")), "duplicate key" },
            { "bool null key", Splice(bools, StringRecord("kb"), [ObjectNull]), "null key" },
            { "bool duplicate key", Splice(bools, LengthPrefixed("kb"), LengthPrefixed("ka")), "duplicate key" },
            { "record duplicate key", Splice(records, secondRecordPair, [.. secondRecordPair[..^4], .. Id(1)]), "duplicate key" },
            { "record null value", Splice(records, [0x09, .. Id(8)], [ObjectNull]), "null value" },
            { "string map key is another record", Splice(strings, StringRecord("kb"), [0x09, .. Id(2)]), "bad key" },
            { "HashSize 0 beside pairs", Splice(strings, hashSize3, [0x09, .. Id(2), .. Id(0), 0x09, .. Id(3)]), "HashSize 0" },
            {
                // One pair fewer in the array leaves the last pair's records in the file, read by nobody.
                "pair left outside the array",
                Splice(strings, [0x07, .. Id(3), 0x00, .. Id(1), .. Id(2)], [0x07, .. Id(3), 0x00, .. Id(1), .. Id(1)]),
                "unreferenced records"
            },
            { "negative HashSize", Splice(strings, hashSize3, [0x09, .. Id(2), .. Id(-3), 0x09, .. Id(3)]), "bad HashSize" },
            {
                "pairs missing though HashSize says some",
                Splice(emptyStrings, [0x09, .. Id(2), .. Id(0)], [0x09, .. Id(2), .. Id(3)]),
                "missing KeyValuePairs"
            },
        };
    }

    [Theory]
    [MemberData(nameof(Doctored))]
    public void Doctored_map_is_refused_with_its_reason(string what, byte[] data, string reasonPart)
    {
        var (succeeded, reason) = what.StartsWith("record")
            ? Outcome(BinaryObjectFormat.TryReadIntRecordMap(data, GoldenFiles.LevelRecord))
            : what.StartsWith("bool")
                ? Outcome(BinaryObjectFormat.TryReadBoolMap(data))
                : Outcome(BinaryObjectFormat.TryReadStringMap(data));

        Assert.False(succeeded, what);
        Assert.Contains(reasonPart, reason);
    }

    public static TheoryData<string, byte[], string> HugeClaims()
    {
        const int huge = 1 << 30;
        byte[] strings = BinaryObjectFormat.WriteStringMap([KeyValuePair.Create("ka", "x"), KeyValuePair.Create("kb", "y")]);
        byte[] arrayHead = [0x07, .. Id(3), 0x00, .. Id(1), .. Id(2)];
        // ObjectNullMultiple fills the rest of the array with nulls in five bytes.
        byte[] manyPairs = Splice(strings, arrayHead, [0x07, .. Id(3), 0x00, .. Id(1), .. Id(huge)]);
        manyPairs = [.. manyPairs[..^1], 0x0E, .. Id(huge - 2), 0x0B];
        // A text whose length prefix (seven bits a byte) claims a gigabyte.
        byte[] longText = Splice(strings, LengthPrefixed("kb"), [0x80, 0x80, 0x80, 0x80, 0x04, (byte)'k', (byte)'b']);
        // A primitive array of 2^28 integers, none of them present.
        byte[] primitives = [.. strings[..^1], 0x0F, .. Id(99), .. Id(1 << 28), 0x08, 0x0B];
        // The dictionary's class record claims 2^30 members.
        byte[] members = Splice(strings, [.. Id(4), .. LengthPrefixed("Version")], [.. Id(huge), .. LengthPrefixed("Version")]);
        return new()
        {
            { "pair array", manyPairs, "pair count" },
            { "text", longText, "" },
            { "primitive array", primitives, "" },
            { "member count", members, "" },
        };
    }

    /// <summary>
    /// A small file can claim any count or length; each claim must be weighed against the bytes there are before
    /// anything is sized by it (a kilobyte claiming 2^30 pairs once took seconds and gigabytes).
    /// </summary>
    [Theory]
    [MemberData(nameof(HugeClaims))]
    public void A_count_or_length_far_beyond_the_file_is_refused_without_allocating_for_it(string what, byte[] data, string reasonPart)
    {
        Assert.True(data.Length < 2048);
        BinaryObjectFormat.TryReadStringMap(BinaryObjectFormat.WriteStringMap([KeyValuePair.Create("a", "b")]));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = BinaryObjectFormat.TryReadStringMap(data);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(result.Succeeded, what);
        Assert.Contains(reasonPart, result.Reason);
        Assert.True(allocated < 16 << 20, $"refusing the {what} took {allocated / 1024 / 1024} MiB");
    }

    [Fact]
    public void Size_cap_holds_at_its_boundary()
    {
        // The decoder stops at the end record, so padding after it makes files of any size.
        byte[] golden = GoldenFiles.Load("string_defaults.dat");
        byte[] atCap = new byte[BinaryObjectFormat.MaxFileBytes];
        golden.CopyTo(atCap, 0);
        byte[] overCap = new byte[BinaryObjectFormat.MaxFileBytes + 1];
        golden.CopyTo(overCap, 0);

        Assert.True(BinaryObjectFormat.TryReadStringMap(atCap).Succeeded);
        Assert.True(BinaryObjectFormat.TryReadStringMap(new MemoryStream(atCap)).Succeeded);
        var over = BinaryObjectFormat.TryReadStringMap(overCap);
        Assert.False(over.Succeeded);
        Assert.Contains("too large", over.Reason);
        Assert.Contains("too large", BinaryObjectFormat.TryReadStringMap(new NonSeekableStream(overCap)).Reason);
    }

    [Fact]
    public void Valid_map_over_the_cap_is_refused()
    {
        var huge = Enumerable.Range(0, 20_000).Select(i => KeyValuePair.Create($"{i}:{new string('长', 20)}", "")).ToArray();
        byte[] data = BinaryObjectFormat.WriteStringMap(huge);
        Assert.True(data.Length > BinaryObjectFormat.MaxFileBytes);

        Assert.False(BinaryObjectFormat.TryReadStringMap(data).Succeeded);
    }

    [Fact]
    public void Stream_that_fails_gives_a_failure()
    {
        var result = BinaryObjectFormat.TryReadBoolMap(new FailingStream());

        Assert.False(result.Succeeded);
        Assert.Contains("disk gone", result.Reason);
    }

    private static (bool, string) Outcome<TKey, TValue>(ReadResult<TKey, TValue> result) => (result.Succeeded, result.Reason);

    private static byte[] Id(int value) => BitConverter.GetBytes(value);

    private static byte[] LengthPrefixed(string text)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true)) writer.Write(text);
        return buffer.ToArray();
    }

    /// <summary>A whole string record: its kind, any id, then the text; found by its text.</summary>
    private static Func<byte[], (int Start, int Length)> StringRecord(string text) => data =>
    {
        byte[] body = LengthPrefixed(text);
        int at = data.AsSpan().IndexOf(body);
        Assert.True(at >= 5 && data[at - 5] == 0x06, $"no string record for {text}");
        return (at - 5, 5 + body.Length);
    };

    private static byte[] Splice(byte[] data, Func<byte[], (int Start, int Length)> find, byte[] replacement)
    {
        var (start, length) = find(data);
        return [.. data[..start], .. replacement, .. data[(start + length)..]];
    }

    private static byte[] Splice(byte[] data, byte[] find, byte[] replacement) =>
        Splice(data, d =>
        {
            int at = d.AsSpan().IndexOf(find);
            Assert.True(at >= 0 && d.AsSpan(at + 1).IndexOf(find) < 0, "pattern must occur exactly once");
            return (at, find.Length);
        }, replacement);

    private sealed class NonSeekableStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
    }

    private sealed class FailingStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new IOException("disk gone");
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
