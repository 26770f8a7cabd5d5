using Engine.Physics;
using Engine.Rendering;
using Engine.Content.Tiled;

namespace StarHop.Layout;

/// <summary>
/// The game's physics layers: solid tiles on "Ground", what only the character stands on (clouds, moving
/// platforms) on "PlayerOnly", the character on "Player" and enemies on "Enemy". Named once per process, before
/// anything looks a layer up by name.
/// </summary>
public static class GameLayers
{
    public const int Ground = 3;
    public const int PlayerOnly = 4;
    public const int Player = 5;
    public const int Enemy = 6;

    static GameLayers()
    {
        LayerMask.DefineLayer(Ground, "Ground");
        LayerMask.DefineLayer(PlayerOnly, "PlayerOnly");
        LayerMask.DefineLayer(Player, "Player");
        LayerMask.DefineLayer(Enemy, "Enemy");
    }

    /// <summary>Names the layers (the first call does; later ones find them named).</summary>
    public static void Define() { }

    /// <summary>Level maps: tile layers that name no physics layer are ground.</summary>
    public static readonly TiledMapBuildOptions TileMaps = new() { DefaultPhysicsLayer = "Ground" };
}
