namespace Engine.Storage.Binary;

/// <summary>
/// Save files in the binary object format of the platform's standard formatter, limited to the three
/// dictionary shapes a save holds: string to string, string to bool, and int to a record with one float.
/// Writing emits exactly what the formatter emits for a dictionary filled in the given order; reading
/// goes through the platform's safe decoder, never loads a type named in the file, and never throws.
/// </summary>
public static class BinaryObjectFormat
{
    /// <summary>Files above this size are refused unread; a save is a few kilobytes at most.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static byte[] WriteStringMap(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        CheckEntries(entries, StringComparer.Ordinal, static value => value is not null);
        return NrbfMapWriter.StringMap(entries);
    }

    public static byte[] WriteBoolMap(IReadOnlyList<KeyValuePair<string, bool>> entries)
    {
        CheckEntries(entries, StringComparer.Ordinal, static _ => true);
        return NrbfMapWriter.BoolMap(entries);
    }

    /// <summary>Each value becomes one record of <paramref name="shape"/> holding it in its only field.</summary>
    public static byte[] WriteIntRecordMap(IReadOnlyList<KeyValuePair<int, float>> entries, RecordShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        CheckEntries(entries, EqualityComparer<int>.Default, static _ => true);
        return NrbfMapWriter.IntRecordMap(entries, shape);
    }

    public static ReadResult<string, string> TryReadStringMap(ReadOnlySpan<byte> data) =>
        NrbfMapReader.Read(data, StringToStringSchema.Instance);

    public static ReadResult<string, string> TryReadStringMap(Stream stream) =>
        ReadStream(stream, StringToStringSchema.Instance);

    public static ReadResult<string, bool> TryReadBoolMap(ReadOnlySpan<byte> data) =>
        NrbfMapReader.Read(data, StringToBoolSchema.Instance);

    public static ReadResult<string, bool> TryReadBoolMap(Stream stream) =>
        ReadStream(stream, StringToBoolSchema.Instance);

    /// <summary>The values are the records' one float field, named by <paramref name="shape"/>; the class and library may be named otherwise.</summary>
    public static ReadResult<int, float> TryReadIntRecordMap(ReadOnlySpan<byte> data, RecordShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        return NrbfMapReader.Read(data, new IntToRecordSchema(shape));
    }

    public static ReadResult<int, float> TryReadIntRecordMap(Stream stream, RecordShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        return ReadStream(stream, new IntToRecordSchema(shape));
    }

    private static ReadResult<TKey, TValue> ReadStream<TKey, TValue>(Stream stream, MapSchema<TKey, TValue> schema)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[] data;
        try
        {
            // One byte past the limit is enough to tell an oversized file without reading all of it.
            using var copy = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while (copy.Length <= MaxFileBytes && (read = stream.Read(chunk, 0, chunk.Length)) > 0)
                copy.Write(chunk, 0, read);
            if (copy.Length > MaxFileBytes)
                return ReadResult<TKey, TValue>.Failure(
                    $"文件过大：超过 {MaxFileBytes} 字节 (file too large)");
            data = copy.ToArray();
        }
        // Whatever the stream throws, the caller only needs to know the file could not be read.
        catch (Exception ex)
        {
            return ReadResult<TKey, TValue>.Failure($"读取失败 (read error): {ex.Message}");
        }
        return NrbfMapReader.Read(data, schema);
    }

    private static void CheckEntries<TKey, TValue>(
        IReadOnlyList<KeyValuePair<TKey, TValue>> entries, IEqualityComparer<TKey> comparer, Func<TValue, bool> isValid)
    {
        ArgumentNullException.ThrowIfNull(entries);
        // The formatter's reader rebuilds the dictionary with Add, so a repeated or null key would give a
        // file that neither side can load; refusing it here keeps the fault with the code that made it.
        var seen = new HashSet<TKey>(entries.Count, comparer);
        for (int i = 0; i < entries.Count; i++)
        {
            var (key, value) = entries[i];
            if (key is null)
                throw new ArgumentException($"Entry {i} has a null key.", nameof(entries));
            if (!isValid(value))
                throw new ArgumentException($"Entry {i} has a null value.", nameof(entries));
            if (!seen.Add(key))
                throw new ArgumentException($"Entry {i} repeats the key {key}.", nameof(entries));
        }
    }
}
