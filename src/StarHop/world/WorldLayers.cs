using Engine.Physics;

namespace StarHop.World;

/// <summary>
/// The physics layers of a level: solid tiles on "Ground", what only the character stands on (clouds, moving
/// platforms) on "PlayerOnly", the character on "Player" and enemies on "Enemy".
/// </summary>
public static class WorldLayers
{
    public static readonly int Default = 0;
    public static readonly int Ground = Named("Ground");
    public static readonly int PlayerOnly = Named("PlayerOnly");
    public static readonly int Player = Named("Player");
    public static readonly int Enemy = Named("Enemy");

    /// <summary>
    /// Clouds and platforms carry the character only: enemies pass through them (a worm would take one for a ledge,
    /// since its ground is "Ground" alone), and a sinking cloud falls through the ground out of the level.
    /// </summary>
    public static void Configure()
    {
        Physics2D.IgnoreLayerCollision(PlayerOnly, Enemy);
        Physics2D.IgnoreLayerCollision(PlayerOnly, Ground);
        Physics2D.IgnoreLayerCollision(PlayerOnly, PlayerOnly);
    }

    private static int Named(string name)
    {
        Layout.GameLayers.Define();
        int layer = LayerMask.NameToLayer(name);
        if (layer >= 0) return layer;
        Engine.Log.Error($"the physics layer '{name}' is not defined");
        return 0;
    }
}
