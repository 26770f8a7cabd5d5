using System.Collections.Immutable;
using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Engine.Storage.Binary;

/// <summary>
/// Decodes a file and checks the record graph against the one dictionary shape the caller expects,
/// then takes out its pairs in file order.
/// </summary>
internal static class NrbfMapReader
{
    private const int MaxShownChars = 80;

    /// <summary>The smallest record a pair can be: a kind byte and two ids.</summary>
    private const int MinPairBytes = 9;
    private const string DictionaryType = "System.Collections.Generic.Dictionary`2";
    private const string PairType = "System.Collections.Generic.KeyValuePair`2";
    private const string ComparerType = "System.Collections.Generic.GenericEqualityComparer`1";

    public static ReadResult<TKey, TValue> Read<TKey, TValue>(ReadOnlySpan<byte> data, MapSchema<TKey, TValue> schema)
        where TKey : notnull
    {
        if (data.IsEmpty)
            return Fail<TKey, TValue>("文件为空 (empty file)");
        if (data.Length > BinaryObjectFormat.MaxFileBytes)
            return Fail<TKey, TValue>(
                $"文件过大：{data.Length} 字节，上限 {BinaryObjectFormat.MaxFileBytes} 字节 (file too large)");
        if (!NrbfDecoder.StartsWithPayloadHeader(data))
            return Fail<TKey, TValue>("不是二进制对象格式 (no binary object header)");

        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            using var stream = new MemoryStream(data.ToArray(), writable: false);
            root = NrbfDecoder.Decode(stream, out records);
        }
        catch (Exception ex)
        {
            // The decoder reports damage with a range of exception types; to the caller they all mean
            // the same: this file cannot be used.
            return Fail<TKey, TValue>($"无法解析二进制对象 (malformed data): {Shorten(ex.Message)}");
        }

        try
        {
            return ReadDictionary(root, records, schema, data.Length);
        }
        catch (Exception ex)
        {
            // The record accessors throw on a member of another kind than asked for. ReadDictionary tests
            // each member's kind before it asks; this only keeps a case it misses from reaching the game.
            return Fail<TKey, TValue>($"数据结构不符 (unexpected structure): {Shorten(ex.Message)}");
        }
    }

    private static ReadResult<TKey, TValue> ReadDictionary<TKey, TValue>(
        SerializationRecord root,
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records,
        MapSchema<TKey, TValue> schema,
        int fileBytes)
        where TKey : notnull
    {
        // Every record the file holds must be reached from the root. A damaged array length or reference
        // otherwise leaves pairs behind unread, and the map would load with entries silently missing.
        var reached = new HashSet<SerializationRecord>(ReferenceEqualityComparer.Instance) { root };

        if (root is not ClassRecord dictionary || !IsMapType(dictionary.TypeName, DictionaryType, schema))
            return Fail<TKey, TValue>($"根对象类型不符 (wrong root type): {Shorten(root.TypeName.FullName)}");

        bool hasPairs = dictionary.HasMember("KeyValuePairs");
        if (!HasExactMembers(dictionary, hasPairs
                ? ["Version", "Comparer", "HashSize", "KeyValuePairs"]
                : ["Version", "Comparer", "HashSize"]))
            return Fail<TKey, TValue>("字典成员不符 (unexpected dictionary members)");
        if (dictionary.GetRawValue("Version") is not int)
            return Fail<TKey, TValue>("字典版本号无效 (bad Version)");
        if (dictionary.GetRawValue("HashSize") is not int hashSize || hashSize < 0)
            return Fail<TKey, TValue>("字典容量无效 (bad HashSize)");
        if (!IsDefaultComparer(dictionary.GetRawValue("Comparer"), schema))
            return Fail<TKey, TValue>("字典比较器不符 (unexpected comparer)");
        reached.Add((SerializationRecord)dictionary.GetRawValue("Comparer")!);

        // The formatter rebuilds the pairs only when HashSize is non-zero and fails if they are missing
        // then; a zero HashSize beside pairs would make it drop them silently, so we refuse that too.
        if (!hasPairs)
        {
            if (hashSize != 0)
                return Fail<TKey, TValue>("缺少键值对数组 (missing KeyValuePairs)");
            return AllReached(records, reached)
                ? ReadResult<TKey, TValue>.Success([])
                : Fail<TKey, TValue>(UnreachedReason);
        }
        if (hashSize == 0)
            return Fail<TKey, TValue>("字典容量为零却有键值对 (HashSize 0 with pairs)");

        if (dictionary.GetRawValue("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairArray
            || !pairArray.TypeName.IsSZArray
            || !IsMapType(pairArray.TypeName.GetElementType(), PairType, schema))
            return Fail<TKey, TValue>("键值对数组类型不符 (unexpected KeyValuePairs type)");
        reached.Add(pairArray);
        // The array's length is only a claim of the file, and a "many nulls" record fills any length in a few
        // bytes; every real pair takes at least a record header, so a longer claim is refused before the
        // array, the entries and the key set are sized by it.
        if (pairArray.Length > fileBytes / MinPairBytes)
            return Fail<TKey, TValue>(
                $"键值对数量 {pairArray.Length} 超出文件所能容纳的 (pair count beyond the file's {fileBytes} bytes)");

        SerializationRecord?[] pairs = pairArray.GetArray(allowNulls: true);
        var entries = new KeyValuePair<TKey, TValue>[pairs.Length];
        var seen = new HashSet<TKey>(pairs.Length, schema.KeyComparer);
        // Pairs after the first share its class description, so its check holds for them.
        TypeName? checkedPairType = null;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (pairs[i] is not ClassRecord pair
                || !(ReferenceEquals(pair.TypeName, checkedPairType) || IsMapType(pair.TypeName, PairType, schema))
                || !HasExactMembers(pair, ["key", "value"]))
                return Fail<TKey, TValue>($"第 {i} 个键值对无效 (bad pair at {i})");
            checkedPairType = pair.TypeName;
            reached.Add(pair);

            object? rawKey = pair.GetRawValue("key");
            if (rawKey is null)
                return Fail<TKey, TValue>($"第 {i} 个键为空 (null key at {i})");
            if (!schema.TryTakeKey(rawKey, out TKey key))
                return Fail<TKey, TValue>($"第 {i} 个键类型不符 (bad key at {i})");
            NoteReached(reached, pair, "key", rawKey);

            object? rawValue = pair.GetRawValue("value");
            if (rawValue is null)
                return Fail<TKey, TValue>($"第 {i} 个值为空 (null value at {i})");
            if (!schema.TryTakeValue(rawValue, out TValue value))
                return Fail<TKey, TValue>($"第 {i} 个值类型不符 (bad value at {i})");
            NoteReached(reached, pair, "value", rawValue);

            if (!seen.Add(key))
                return Fail<TKey, TValue>($"重复的键 (duplicate key): {Shorten(key.ToString() ?? "")}");
            entries[i] = new KeyValuePair<TKey, TValue>(key, value);
        }
        return AllReached(records, reached)
            ? ReadResult<TKey, TValue>.Success(entries)
            : Fail<TKey, TValue>(UnreachedReason);
    }

    private const string UnreachedReason = "文件含有未被引用的记录 (unreferenced records)";

    private static void NoteReached(HashSet<SerializationRecord> reached, ClassRecord pair, string member, object raw)
    {
        // Texts come back as plain strings; their records are fetched separately to account for them.
        if (raw is string) reached.Add(pair.GetSerializationRecord(member)!);
        else if (raw is SerializationRecord record) reached.Add(record);
    }

    /// <summary>Library records are named by class records rather than referenced, so they are not counted.</summary>
    private static bool AllReached(
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records, HashSet<SerializationRecord> reached)
    {
        int expected = 0;
        foreach (SerializationRecord record in records.Values)
        {
            if (record.RecordType == SerializationRecordType.BinaryLibrary) continue;
            if (!reached.Contains(record)) return false;
            expected++;
        }
        return expected == reached.Count;
    }

    /// <summary>Dictionary`2 or KeyValuePair`2 of the core library, closed over the schema's key and value.</summary>
    private static bool IsMapType<TKey, TValue>(TypeName type, string definition, MapSchema<TKey, TValue> schema)
        where TKey : notnull =>
        IsCoreGeneric(type, definition, out ImmutableArray<TypeName> arguments)
        && arguments.Length == 2
        && schema.IsKeyType(arguments[0])
        && schema.IsValueType(arguments[1]);

    private static bool IsDefaultComparer<TKey, TValue>(object? raw, MapSchema<TKey, TValue> schema)
        where TKey : notnull =>
        // Every stored dictionary uses the runtime's default comparer for its key type; another comparer
        // would change which keys count as equal.
        raw is ClassRecord comparer
        && !comparer.MemberNames.Any()
        && IsCoreGeneric(comparer.TypeName, ComparerType, out ImmutableArray<TypeName> arguments)
        && arguments.Length == 1
        && schema.IsKeyType(arguments[0]);

    private static bool IsCoreGeneric(TypeName type, string definition, out ImmutableArray<TypeName> arguments)
    {
        arguments = [];
        if (!type.IsConstructedGenericType) return false;
        TypeName open = type.GetGenericTypeDefinition();
        if (open.FullName != definition || !SystemTypeNames.IsCoreLibrary(open.AssemblyName))
            return false;
        arguments = type.GetGenericArguments();
        return true;
    }

    /// <summary>Exactly these members, in any order; the decoder already refuses repeated member names.</summary>
    internal static bool HasExactMembers(ClassRecord record, ReadOnlySpan<string> names)
    {
        int count = 0;
        foreach (string member in record.MemberNames)
        {
            if (names.IndexOf(member) < 0) return false;
            count++;
        }
        return count == names.Length;
    }

    private static ReadResult<TKey, TValue> Fail<TKey, TValue>(string reason) => ReadResult<TKey, TValue>.Failure(reason);

    private static string Shorten(string text) =>
        text.Length <= MaxShownChars ? text : string.Concat(text.AsSpan(0, MaxShownChars), "…");
}
