using System.Globalization;

namespace Engine.Content.Tiled;

public enum TiledPropertyType
{
    String,
    Int,
    Float,
    Bool,
    Color,
    /// <summary>A path as typed in the editor, relative to the file that holds the property.</summary>
    File,
    /// <summary>The id of another object of the same map; 0 means "no object".</summary>
    Object,
}

/// <summary>One custom property. Values are kept unboxed; read them with the accessor of their type.</summary>
public sealed class TiledProperty
{
    private readonly string _text;
    private readonly double _number;
    private readonly bool _bool;
    private readonly TiledColor _color;

    private TiledProperty(string name, TiledPropertyType type, string? customType,
        string text, double number, bool boolean, TiledColor color)
    {
        Name = name;
        Type = type;
        CustomType = customType;
        _text = text;
        _number = number;
        _bool = boolean;
        _color = color;
    }

    internal static TiledProperty OfText(string name, TiledPropertyType type, string? customType, string text) =>
        new(name, type, customType, text, 0, false, default);

    internal static TiledProperty OfNumber(string name, TiledPropertyType type, string? customType, double number) =>
        new(name, type, customType, "", number, false, default);

    internal static TiledProperty OfBool(string name, string? customType, bool value) =>
        new(name, TiledPropertyType.Bool, customType, "", 0, value, default);

    internal static TiledProperty OfColor(string name, string? customType, string text, TiledColor color) =>
        new(name, TiledPropertyType.Color, customType, text, 0, false, color);

    public string Name { get; }
    public TiledPropertyType Type { get; }

    /// <summary>The editor's custom type name ("propertytype"), e.g. of an enum; null when none.</summary>
    public string? CustomType { get; }

    /// <summary>Text of a string or file property; the colour text of a colour property.</summary>
    public string StringValue => Type is TiledPropertyType.String or TiledPropertyType.File or TiledPropertyType.Color
        ? _text : throw WrongType("a string");

    public int IntValue => Type == TiledPropertyType.Int ? (int)_number : throw WrongType("an int");

    /// <summary>A float property, or an int property widened, since the editor asks for neither.</summary>
    public float FloatValue => Type is TiledPropertyType.Float or TiledPropertyType.Int
        ? (float)_number : throw WrongType("a float");

    public bool BoolValue => Type == TiledPropertyType.Bool ? _bool : throw WrongType("a bool");

    public TiledColor ColorValue => Type == TiledPropertyType.Color ? _color : throw WrongType("a color");

    public int ObjectId => Type == TiledPropertyType.Object ? (int)_number : throw WrongType("an object reference");

    /// <summary>The value as text, for logs and messages.</summary>
    public string ValueText => Type switch
    {
        TiledPropertyType.Int or TiledPropertyType.Object => ((int)_number).ToString(CultureInfo.InvariantCulture),
        TiledPropertyType.Float => _number.ToString(CultureInfo.InvariantCulture),
        TiledPropertyType.Bool => _bool ? "true" : "false",
        _ => _text,
    };

    public override string ToString() => $"{Name} ({Type}) = {ValueText}";

    private InvalidOperationException WrongType(string wanted) =>
        new($"property '{Name}' is of type {Type}, not {wanted}");
}
