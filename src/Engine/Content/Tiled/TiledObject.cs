using System.Numerics;

namespace Engine.Content.Tiled;

public enum TiledObjectShape
{
    Rectangle,
    Ellipse,
    Point,
    Polygon,
    Polyline,
    /// <summary>A text object; its text and font are not read.</summary>
    Text,
    /// <summary>An instance of a tile (<see cref="TiledObject.Gid"/> set), anchored at its bottom-left.</summary>
    Tile,
}

/// <summary>
/// An object of an object layer, in the editor's pixel coordinates (y down). For rectangles and ellipses
/// (X, Y) is the top-left corner; for tile objects it is the bottom-left corner (see
/// <see cref="TiledTileset.ObjectAlignment"/>). Rotation is in degrees clockwise about (X, Y).
/// </summary>
public sealed class TiledObject
{
    public int Id { get; internal init; }
    public string Name { get; internal init; } = "";

    /// <summary>The object's type: "type", or "class" as editor version 1.9 writes it; empty when none.</summary>
    public string Type { get; internal init; } = "";

    public float X { get; internal init; }
    public float Y { get; internal init; }
    public float Width { get; internal init; }
    public float Height { get; internal init; }
    public float Rotation { get; internal init; }
    public bool Visible { get; internal init; } = true;
    public TiledObjectShape Shape { get; internal init; }

    /// <summary>Global tile id without flip bits for a tile object; 0 for every other shape.</summary>
    public int Gid { get; internal init; }

    /// <summary>Flip bits of a tile object's gid.</summary>
    public TiledFlip Flip { get; internal init; }

    /// <summary>Vertices of a polygon or polyline, in pixels relative to (X, Y); empty otherwise.</summary>
    public IReadOnlyList<Vector2> Points { get; internal init; } = [];

    public TiledProperties Properties { get; internal init; } = TiledProperties.Empty;

    public TiledObjectLayer Layer { get; internal set; } = null!;

    public bool IsTile => Gid != 0;
    public bool IsPoint => Shape == TiledObjectShape.Point;
    public bool IsEllipse => Shape == TiledObjectShape.Ellipse;
    public bool IsPolygon => Shape == TiledObjectShape.Polygon;
    public bool IsPolyline => Shape == TiledObjectShape.Polyline;

    public override string ToString() => $"object {Id} '{Name}' ({(Type.Length == 0 ? Shape.ToString() : Type)})";
}
