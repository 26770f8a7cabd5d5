using System.Reflection.Metadata;

namespace Engine.Storage.Binary;

/// <summary>
/// The type names the standard formatter writes for the stored dictionaries. It names the core library
/// "mscorlib" on every runtime, so files move between runtimes unchanged.
/// </summary>
internal static class SystemTypeNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string String = "System.String, " + CoreLibrary;
    public const string Boolean = "System.Boolean, " + CoreLibrary;
    public const string Int32 = "System.Int32, " + CoreLibrary;

    /// <summary>
    /// The core library under either name a formatter writes for it: "mscorlib" as the standard formatter
    /// does, or the runtime's own name when type forwarding is off.
    /// </summary>
    public static bool IsCoreLibrary(AssemblyNameInfo? library) =>
        library?.Name is "mscorlib" or "System.Private.CoreLib";

    public static string Dictionary(string key, string value) =>
        $"System.Collections.Generic.Dictionary`2[[{key}],[{value}]]";

    public static string Comparer(string key) =>
        $"System.Collections.Generic.GenericEqualityComparer`1[[{key}]]";

    public static string Pair(string key, string value) =>
        $"System.Collections.Generic.KeyValuePair`2[[{key}],[{value}]]";

    public static string Record(RecordShape shape) => $"{shape.ClassName}, {shape.LibraryName}";
}
