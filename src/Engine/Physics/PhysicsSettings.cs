using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Physics settings of one runtime: gravity, query behaviour and the layer collision matrix. Kept per runtime so
/// that tests which change them do not leak into one another.
/// </summary>
public sealed class PhysicsSettings : RuntimeModule
{
    private readonly int[] _collisionMasks = new int[LayerMask.LayerCount];
    private Vector2 _gravity = new(0, -9.81f);

    public PhysicsSettings()
    {
        Array.Fill(_collisionMasks, -1);
    }

    /// <summary>Bumped on every change, so worlds know to re-read gravity and refilter their fixtures.</summary>
    internal int Version { get; private set; }

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (_gravity == value) return;
            _gravity = value;
            Version++;
        }
    }

    /// <summary>Whether ray casts and overlap queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Whether a ray that starts inside a collider reports it at distance 0.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>
    /// Contacts (and room for as many touching pairs) each new world makes ready at its first step: the library
    /// keeps ended contacts for reuse but makes a new one (a few hundred bytes) whenever more touch at once than
    /// ever before in that world, which in play is garbage at the first landing or the first enemy met. 0 makes
    /// none ready.
    /// </summary>
    public int ContactCapacity { get; set; } = 64;

    public int VelocityIterations { get; set; } = 8;
    public int PositionIterations { get; set; } = 3;

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < LayerMask.LayerCount ? _collisionMasks[layer] : 0;

    /// <summary>Sets what <paramref name="layer"/> collides with; the matrix stays symmetric.</summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        CheckLayer(layer);
        for (int other = 0; other < LayerMask.LayerCount; other++)
            SetPair(layer, other, (mask & (1 << other)) != 0);
        Version++;
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        SetPair(layer1, layer2, !ignore);
        Version++;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_collisionMasks[layer1] & (1 << layer2)) == 0;
    }

    private void SetPair(int a, int b, bool collide)
    {
        if (collide)
        {
            _collisionMasks[a] |= 1 << b;
            _collisionMasks[b] |= 1 << a;
        }
        else
        {
            _collisionMasks[a] &= ~(1 << b);
            _collisionMasks[b] &= ~(1 << a);
        }
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0..31");
    }

    // Result lists of the game-facing queries, per runtime so that runtimes side by side do not share them.
    internal readonly List<Collider2D> OverlapResults = new();
    internal readonly List<Collider2D> Scratch = new();

    /// <summary>The settings of <paramref name="runtime"/>, created with defaults on first use.</summary>
    public static PhysicsSettings Of(Runtime runtime)
    {
        var settings = runtime.GetModule<PhysicsSettings>();
        if (settings is null)
        {
            settings = new PhysicsSettings();
            runtime.AddModule(settings);
        }
        return settings;
    }
}
