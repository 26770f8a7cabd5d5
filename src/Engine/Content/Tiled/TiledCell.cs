namespace Engine.Content.Tiled;

/// <summary>
/// One cell of a tile layer, stored exactly as the file holds it so the flip bits survive;
/// <see cref="Gid"/> is the id with those bits cleared.
/// </summary>
public readonly struct TiledCell : IEquatable<TiledCell>
{
    public TiledCell(uint raw) => Raw = raw;

    /// <summary>The value as written in the file, flip bits included.</summary>
    public uint Raw { get; }

    /// <summary>Global tile id without flip bits; 0 means an empty cell.</summary>
    public int Gid => TiledGid.Clear(Raw);

    public TiledFlip Flip => TiledGid.Flags(Raw);

    public bool IsEmpty => Gid == 0;
    public bool FlippedHorizontally => (Flip & TiledFlip.Horizontal) != 0;
    public bool FlippedVertically => (Flip & TiledFlip.Vertical) != 0;
    public bool FlippedDiagonally => (Flip & TiledFlip.Diagonal) != 0;
    public bool RotatedHex120 => (Flip & TiledFlip.RotatedHex120) != 0;

    public bool Equals(TiledCell other) => Raw == other.Raw;
    public override bool Equals(object? obj) => obj is TiledCell other && Equals(other);
    public override int GetHashCode() => (int)Raw;
    public static bool operator ==(TiledCell left, TiledCell right) => left.Raw == right.Raw;
    public static bool operator !=(TiledCell left, TiledCell right) => left.Raw != right.Raw;
    public override string ToString() => Flip == TiledFlip.None ? Gid.ToString() : $"{Gid} ({Flip})";
}
