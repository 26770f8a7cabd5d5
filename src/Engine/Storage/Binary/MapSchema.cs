using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Engine.Storage.Binary;

/// <summary>
/// What one stored map may contain: which type names its key and value may carry and how a key and a
/// value are taken out of a decoded pair. Type names are compared as text; none is ever resolved.
/// </summary>
internal abstract class MapSchema<TKey, TValue>
    where TKey : notnull
{
    public abstract IEqualityComparer<TKey> KeyComparer { get; }

    public abstract bool IsKeyType(TypeName type);

    public abstract bool IsValueType(TypeName type);

    public abstract bool TryTakeKey(object raw, out TKey key);

    public abstract bool TryTakeValue(object raw, out TValue value);

    protected static bool IsCoreType(TypeName type, string fullName) =>
        !type.IsArray && !type.IsConstructedGenericType
        && type.FullName == fullName
        && SystemTypeNames.IsCoreLibrary(type.AssemblyName);
}

internal sealed class StringToStringSchema : MapSchema<string, string>
{
    public static readonly StringToStringSchema Instance = new();

    public override IEqualityComparer<string> KeyComparer => StringComparer.Ordinal;

    public override bool IsKeyType(TypeName type) => IsCoreType(type, "System.String");

    public override bool IsValueType(TypeName type) => IsCoreType(type, "System.String");

    public override bool TryTakeKey(object raw, out string key) => Take(raw, out key);

    public override bool TryTakeValue(object raw, out string value) => Take(raw, out value);

    private static bool Take(object raw, out string text)
    {
        text = raw as string ?? "";
        return raw is string;
    }
}

internal sealed class StringToBoolSchema : MapSchema<string, bool>
{
    public static readonly StringToBoolSchema Instance = new();

    public override IEqualityComparer<string> KeyComparer => StringComparer.Ordinal;

    public override bool IsKeyType(TypeName type) => IsCoreType(type, "System.String");

    public override bool IsValueType(TypeName type) => IsCoreType(type, "System.Boolean");

    public override bool TryTakeKey(object raw, out string key)
    {
        key = raw as string ?? "";
        return raw is string;
    }

    public override bool TryTakeValue(object raw, out bool value)
    {
        value = raw is true;
        return raw is bool;
    }
}

internal sealed class IntToRecordSchema(RecordShape shape) : MapSchema<int, float>
{
    public override IEqualityComparer<int> KeyComparer => EqualityComparer<int>.Default;

    public override bool IsKeyType(TypeName type) => IsCoreType(type, "System.Int32");

    // What binds is the record's content, not its name: an older build or another tool may call the class or
    // its library otherwise, and the formatter's files of any such build must still read. The value type is
    // then any plain class; the record itself must carry exactly the one float member.
    public override bool IsValueType(TypeName type) => !type.IsArray && !type.IsConstructedGenericType;

    public override bool TryTakeKey(object raw, out int key)
    {
        key = raw is int number ? number : 0;
        return raw is int;
    }

    public override bool TryTakeValue(object raw, out float value)
    {
        value = 0;
        if (raw is not ClassRecord record
            || !IsValueType(record.TypeName)
            || record.RecordType is SerializationRecordType.SystemClassWithMembersAndTypes
            || !NrbfMapReader.HasExactMembers(record, [shape.FieldName])
            || record.GetRawValue(shape.FieldName) is not float field)
            return false;
        value = field;
        return true;
    }
}
