using System.Reflection.Metadata;

namespace Engine.Storage.Binary;

/// <summary>
/// Names under which a one-float record class is stored: the full class name as the runtime writes it
/// (nested classes joined with '+'), the name of its single field, and the full name of the library
/// that holds the class. The game passes its own names; the engine knows none of them.
/// </summary>
public sealed class RecordShape
{
    public RecordShape(string className, string fieldName, string libraryName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ArgumentException.ThrowIfNullOrWhiteSpace(fieldName);
        ArgumentException.ThrowIfNullOrWhiteSpace(libraryName);

        // Both names are spliced into the dictionary's generic type name, so anything the type-name
        // grammar would read differently (generic brackets, a trailing library part) must be refused here.
        if (!TypeName.TryParse(className.AsSpan(), out TypeName? parsedClass)
            || parsedClass.AssemblyName is not null
            || parsedClass.IsArray || parsedClass.IsPointer || parsedClass.IsByRef
            || parsedClass.IsConstructedGenericType
            || parsedClass.FullName != className)
            throw new ArgumentException($"Not a plain class name: {className}", nameof(className));
        if (!AssemblyNameInfo.TryParse(libraryName.AsSpan(), out AssemblyNameInfo? parsedLibrary))
            throw new ArgumentException($"Not a library name: {libraryName}", nameof(libraryName));

        ClassName = className;
        FieldName = fieldName;
        LibraryName = libraryName;
        LibrarySimpleName = parsedLibrary.Name;
    }

    /// <summary>Full class name, e.g. "Namespace.Outer+Inner".</summary>
    public string ClassName { get; }

    /// <summary>Name of the record's only field, a 32-bit float.</summary>
    public string FieldName { get; }

    /// <summary>Full library name, e.g. "Name, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null".</summary>
    public string LibraryName { get; }

    /// <summary>
    /// The library's name without version, culture or key. Reading matches on this alone, as the
    /// standard formatter does by default, so that a new build version of the game still loads old saves.
    /// </summary>
    public string LibrarySimpleName { get; }

    public override string ToString() => $"{ClassName}.{FieldName} in {LibraryName}";
}
