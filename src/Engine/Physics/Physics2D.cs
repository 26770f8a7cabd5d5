using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Physics queries and settings for game code, on the current runtime. Queries look at the active scene (kept
/// objects belong to it); they see bodies as of the last step plus whatever was added since.
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    // Ray casts without a finite length stop here; no level is this large.
    private const float MaxRayLength = 100_000f;

    private static PhysicsSettings Settings => PhysicsSettings.Of(Runtime.Current);

    private static PhysicsWorld? ActiveWorld => Runtime.Current.Scenes.Active.FindSystem<PhysicsWorld>();

    public static Vector2 gravity
    {
        get => Settings.Gravity;
        set => Settings.Gravity = value;
    }

    /// <summary>Whether ray casts and overlap queries report triggers (off by default).</summary>
    public static bool queriesHitTriggers
    {
        get => Settings.QueriesHitTriggers;
        set => Settings.QueriesHitTriggers = value;
    }

    /// <summary>Whether a ray that starts inside a collider reports it at distance 0 (on by default).</summary>
    public static bool queriesStartInColliders
    {
        get => Settings.QueriesStartInColliders;
        set => Settings.QueriesStartInColliders = value;
    }

    /// <summary>The first collider on <paramref name="layerMask"/> along the ray, within <paramref name="distance"/>.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        float length = direction.Length();
        if (length < 1e-12f || float.IsNaN(distance) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        direction /= length;
        distance = Math.Min(distance, MaxRayLength);

        var world = ActiveWorld;
        return world is not null && world.Raycast(origin, direction, distance, layerMask, out var hit) ? hit : default;
    }

    /// <summary>
    /// Every collider on <paramref name="layerMask"/> overlapping the box, each once. The list is reused by the
    /// next call: copy it to keep it.
    /// </summary>
    public static IReadOnlyList<Collider2D> OverlapBoxAll(Vector2 point, Vector2 size, float angle = 0,
        int layerMask = DefaultRaycastLayers)
    {
        var results = Settings.OverlapResults;
        OverlapBox(point, size, angle, results, layerMask);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the overlapping colliders; returns the count.</summary>
    public static int OverlapBox(Vector2 point, Vector2 size, float angle, List<Collider2D> results,
        int layerMask = DefaultRaycastLayers)
    {
        results.Clear();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            return 0;
        ActiveWorld?.OverlapBox(new QueryBox(point, size, angle), layerMask, results);
        return results.Count;
    }

    /// <summary>Fills the caller's array with up to its length of overlapping colliders; returns how many.</summary>
    public static int OverlapBoxNonAlloc(Vector2 point, Vector2 size, float angle, Collider2D[] results,
        int layerMask = DefaultRaycastLayers)
    {
        var scratch = Settings.Scratch;
        OverlapBox(point, size, angle, scratch, layerMask);
        int n = Math.Min(results.Length, scratch.Count);
        for (int i = 0; i < n; i++) results[i] = scratch[i];
        scratch.Clear();
        return n;
    }

    /// <summary>One collider overlapping the box, or null.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle = 0, int layerMask = DefaultRaycastLayers)
    {
        var scratch = Settings.Scratch;
        OverlapBox(point, size, angle, scratch, layerMask);
        var first = scratch.Count > 0 ? scratch[0] : null;
        scratch.Clear();
        return first;
    }

    /// <summary>A collider on <paramref name="layerMask"/> that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        return ActiveWorld?.OverlapPoint(point, layerMask);
    }

    /// <summary>Moves every body to its transform now; otherwise transform moves reach bodies at the next step.</summary>
    public static void SyncTransforms()
    {
        ActiveWorld?.SyncTransforms();
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        Settings.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Settings.GetIgnoreLayerCollision(layer1, layer2);

    public static int GetLayerCollisionMask(int layer) => Settings.GetLayerCollisionMask(layer);

    public static void SetLayerCollisionMask(int layer, int layerMask) => Settings.SetLayerCollisionMask(layer, layerMask);

    /// <summary>Whether the two colliders touched (or overlapped, for triggers) at the last step.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) =>
        a.world is { } w && w == b.world && w.AreTouching(a, b);
}
