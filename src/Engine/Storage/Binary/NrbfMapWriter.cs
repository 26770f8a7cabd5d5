using System.Text;

namespace Engine.Storage.Binary;

/// <summary>
/// Emits the record sequence the standard binary formatter produces for a dictionary built by adding
/// the given pairs, in order, to a new dictionary: the same records, ids and member layout, so that
/// either side reads the other's files.
/// </summary>
internal sealed class NrbfMapWriter
{
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        MessageEnd = 11,
        BinaryLibrary = 12,
    }

    private enum BinaryType : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4 }

    private enum PrimitiveType : byte { Boolean = 1, Int32 = 8, Single = 11 }

    private const int RootId = 1;
    private const int ComparerId = 2;
    private const int PairsId = 3;

    // Lone surrogates become U+FFFD, as in the formatter's own writer.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly MemoryStream _buffer = new();
    private readonly BinaryWriter _out;

    // The formatter writes a string object once and refers back to it afterwards. It tells strings apart
    // by identity, we by value: equal text is one record here, which reads back the same.
    private readonly Dictionary<string, int> _stringIds = new(StringComparer.Ordinal);
    private string? _previousString;
    private int _lastId = PairsId;

    private NrbfMapWriter() => _out = new BinaryWriter(_buffer, Utf8);

    public static byte[] StringMap(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        var writer = new NrbfMapWriter();
        writer.WriteDictionaryHead(SystemTypeNames.String, SystemTypeNames.String, entries.Count);
        int pairMetadataId = 0;
        foreach (var (key, value) in entries)
        {
            if (writer.StartPair(ref pairMetadataId, SystemTypeNames.String, SystemTypeNames.String))
            {
                writer.WriteMemberTypes(BinaryType.String, BinaryType.String);
            }
            writer.WriteString(key);
            writer.WriteString(value);
        }
        return writer.Finish();
    }

    public static byte[] BoolMap(IReadOnlyList<KeyValuePair<string, bool>> entries)
    {
        var writer = new NrbfMapWriter();
        writer.WriteDictionaryHead(SystemTypeNames.String, SystemTypeNames.Boolean, entries.Count);
        int pairMetadataId = 0;
        foreach (var (key, value) in entries)
        {
            if (writer.StartPair(ref pairMetadataId, SystemTypeNames.String, SystemTypeNames.Boolean))
            {
                writer.WriteMemberTypes(BinaryType.String, BinaryType.Primitive);
                writer._out.Write((byte)PrimitiveType.Boolean);
            }
            writer.WriteString(key);
            writer._out.Write(value);
        }
        return writer.Finish();
    }

    public static byte[] IntRecordMap(IReadOnlyList<KeyValuePair<int, float>> entries, RecordShape shape)
    {
        var writer = new NrbfMapWriter();
        string recordType = SystemTypeNames.Record(shape);
        writer.WriteDictionaryHead(SystemTypeNames.Int32, recordType, entries.Count);

        // The records are referenced from the pairs and follow the array, in the order first referenced.
        var recordIds = new int[entries.Count];
        int libraryId = 0;
        int pairMetadataId = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            int pairId = writer.NextId();
            if (pairMetadataId == 0)
            {
                // The library is announced before the first record that names it.
                libraryId = writer.NextId();
                writer._out.Write((byte)RecordType.BinaryLibrary);
                writer._out.Write(libraryId);
                writer._out.Write(shape.LibraryName);

                writer.WritePairMetadata(-pairId, SystemTypeNames.Int32, recordType);
                writer.WriteMemberTypes(BinaryType.Primitive, BinaryType.Class);
                writer._out.Write((byte)PrimitiveType.Int32);
                writer._out.Write(shape.ClassName);
                writer._out.Write(libraryId);
                pairMetadataId = -pairId;
            }
            else
            {
                writer.WriteClassWithId(-pairId, pairMetadataId);
            }
            writer._out.Write(entries[i].Key);
            recordIds[i] = writer.NextId();
            writer.WriteReference(recordIds[i]);
        }

        for (int i = 0; i < entries.Count; i++)
        {
            if (i == 0)
            {
                writer._out.Write((byte)RecordType.ClassWithMembersAndTypes);
                writer._out.Write(recordIds[0]);
                writer._out.Write(shape.ClassName);
                writer._out.Write(1);
                writer._out.Write(shape.FieldName);
                writer._out.Write((byte)BinaryType.Primitive);
                writer._out.Write((byte)PrimitiveType.Single);
                writer._out.Write(libraryId);
            }
            else
            {
                writer.WriteClassWithId(recordIds[i], recordIds[0]);
            }
            writer._out.Write(entries[i].Value);
        }
        return writer.Finish();
    }

    private void WriteDictionaryHead(string keyType, string valueType, int count)
    {
        _out.Write((byte)RecordType.SerializedStreamHeader);
        _out.Write(RootId);
        _out.Write(-1); // header id
        _out.Write(1); // major version
        _out.Write(0); // minor version

        string comparerType = SystemTypeNames.Comparer(keyType);
        string pairArrayType = SystemTypeNames.Pair(keyType, valueType) + "[]";
        // A dictionary that never held an entry has no bucket array, and the formatter then leaves the
        // pair array out altogether.
        bool hasPairs = count > 0;

        _out.Write((byte)RecordType.SystemClassWithMembersAndTypes);
        _out.Write(RootId);
        _out.Write(SystemTypeNames.Dictionary(keyType, valueType));
        _out.Write(hasPairs ? 4 : 3);
        _out.Write("Version");
        _out.Write("Comparer");
        _out.Write("HashSize");
        if (hasPairs) _out.Write("KeyValuePairs");
        _out.Write((byte)BinaryType.Primitive);
        _out.Write((byte)BinaryType.SystemClass);
        _out.Write((byte)BinaryType.Primitive);
        if (hasPairs) _out.Write((byte)BinaryType.SystemClass);
        _out.Write((byte)PrimitiveType.Int32);
        _out.Write(comparerType);
        _out.Write((byte)PrimitiveType.Int32);
        if (hasPairs) _out.Write(pairArrayType);

        // Version counts the changes made to the dictionary: one per added pair.
        _out.Write(count);
        WriteReference(ComparerId);
        _out.Write(DictionaryHashSize.ForCount(count));
        if (hasPairs) WriteReference(PairsId);

        _out.Write((byte)RecordType.SystemClassWithMembersAndTypes);
        _out.Write(ComparerId);
        _out.Write(comparerType);
        _out.Write(0);

        if (!hasPairs) return;
        _out.Write((byte)RecordType.BinaryArray);
        _out.Write(PairsId);
        _out.Write((byte)0); // single-dimensional
        _out.Write(1); // rank
        _out.Write(count);
        _out.Write((byte)BinaryType.SystemClass);
        _out.Write(SystemTypeNames.Pair(keyType, valueType));
    }

    /// <summary>
    /// Opens the next pair, a value type written inline under a negative id. Returns true for the first
    /// pair, whose member types the caller must then write; later pairs only point back at its metadata.
    /// </summary>
    private bool StartPair(ref int pairMetadataId, string keyType, string valueType)
    {
        int pairId = -NextId();
        if (pairMetadataId != 0)
        {
            WriteClassWithId(pairId, pairMetadataId);
            return false;
        }
        WritePairMetadata(pairId, keyType, valueType);
        pairMetadataId = pairId;
        return true;
    }

    private void WritePairMetadata(int pairId, string keyType, string valueType)
    {
        _out.Write((byte)RecordType.SystemClassWithMembersAndTypes);
        _out.Write(pairId);
        _out.Write(SystemTypeNames.Pair(keyType, valueType));
        _out.Write(2);
        _out.Write("key");
        _out.Write("value");
    }

    private void WriteMemberTypes(BinaryType key, BinaryType value)
    {
        _out.Write((byte)key);
        _out.Write((byte)value);
    }

    private void WriteClassWithId(int id, int metadataId)
    {
        _out.Write((byte)RecordType.ClassWithId);
        _out.Write(id);
        _out.Write(metadataId);
    }

    private void WriteString(string value)
    {
        // The formatter spends an id on every object it looks up, even one it has already written,
        // except when it is the very object it looked up last. The ids of later records follow from that.
        bool sameAsPrevious = value == _previousString;
        _previousString = value;
        if (_stringIds.TryGetValue(value, out int existing))
        {
            if (!sameAsPrevious) NextId();
            WriteReference(existing);
            return;
        }
        int id = NextId();
        _stringIds.Add(value, id);
        _out.Write((byte)RecordType.BinaryObjectString);
        _out.Write(id);
        _out.Write(value);
    }

    private void WriteReference(int id)
    {
        _out.Write((byte)RecordType.MemberReference);
        _out.Write(id);
    }

    private int NextId() => ++_lastId;

    private byte[] Finish()
    {
        _out.Write((byte)RecordType.MessageEnd);
        _out.Flush();
        return _buffer.ToArray();
    }
}
