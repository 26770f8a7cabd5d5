namespace Engine.Physics;

/// <summary>Start-up of the physics: one call per runtime, by its host.</summary>
public static class PhysicsSetup
{
    /// <summary>Makes the solid tile layers built from maps collide, through a <see cref="TilemapCollider2D"/> on their layer.</summary>
    public static void Install(Runtime runtime) => TileLayerParts.Of(runtime).Add(new TileLayerCollider());

    private sealed class TileLayerCollider : ITileLayerPart
    {
        public void AddTo(GameObject layer, in TileLayerSettings settings)
        {
            if (!settings.Collides) return;
            layer.layer = settings.PhysicsLayer ?? LayerOf(settings.PhysicsLayerName);
            layer.AddComponent<TilemapCollider2D>();
        }

        private static int LayerOf(string? name)
        {
            int named = name is null ? -1 : LayerMask.NameToLayer(name);
            return named >= 0 ? named : 0;
        }
    }
}
