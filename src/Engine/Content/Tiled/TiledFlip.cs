namespace Engine.Content.Tiled;

/// <summary>
/// The transform bits Tiled stores in the top four bits of a global tile id, shifted down so the enum
/// fits a byte. Diagonal means "swap x and y" and is applied before the horizontal and vertical flips;
/// a 90° clockwise rotation is Diagonal | Horizontal.
/// </summary>
[Flags]
public enum TiledFlip : byte
{
    None = 0,
    /// <summary>Only meaningful on hexagonal maps; kept so no bit is silently lost.</summary>
    RotatedHex120 = 1,
    Diagonal = 2,
    Vertical = 4,
    Horizontal = 8,
}

internal static class TiledGid
{
    public const uint FlagMask = 0xF0000000u;
    public const int FlagShift = 28;

    public static int Clear(uint raw) => (int)(raw & ~FlagMask);

    public static TiledFlip Flags(uint raw) => (TiledFlip)(raw >> FlagShift);
}
