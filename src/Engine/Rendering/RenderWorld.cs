namespace Engine.Rendering;

/// <summary>
/// What one scene draws: its sprite and tile renderers and cameras, and the animators it ticks after every
/// frame's Updates (in the headless host too, so sprite choice is testable without a window).
/// </summary>
public sealed class RenderWorld : SceneSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Animator> _animators = new();
    private readonly List<Camera> _cameras = new();

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;

    public static RenderWorld Of(GameObject go) => go.Scene.GetSystem<RenderWorld>();

    internal static void Register(Renderer r) => Register(r, static (w, x) => w._renderers, ref r.world);
    internal static void Register(Animator a) => Register(a, static (w, x) => w._animators, ref a.world);
    internal static void Register(Camera c) => Register(c, static (w, x) => w._cameras, ref c.world);

    private static void Register<T>(T item, Func<RenderWorld, T, List<T>> list, ref RenderWorld? current) where T : Component
    {
        var target = Of(item.gameObject);
        if (current == target) return;
        if (current is not null) list(current, item).Remove(item);
        current = target;
        list(target, item).Add(item);
    }

    internal void Unregister(Renderer r)
    {
        _renderers.Remove(r);
        r.world = null;
    }

    internal void Unregister(Animator a)
    {
        _animators.Remove(a);
        a.world = null;
    }

    internal void Unregister(Camera c)
    {
        _cameras.Remove(c);
        c.world = null;
    }

    protected internal override void LateFrame(in FrameTime frame)
    {
        float dt = frame.DeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.enabled && a.gameObject.activeInHierarchy) a.Tick(dt);
        }
    }

    /// <summary>A kept tree's renderers, animators and cameras carry on in this scene, in their old order.</summary>
    protected internal override void Adopt(GameObject keptRoot)
    {
        var found = new List<Component>();
        keptRoot.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            switch (c)
            {
                case Renderer r when r.world is null: Register(r); break;
                case Animator a when a.world is null: Register(a); break;
                case Camera cam when cam.world is null: Register(cam); break;
            }
        }
    }

    protected internal override void Dispose()
    {
        foreach (var r in _renderers) r.world = null;
        foreach (var a in _animators) a.world = null;
        foreach (var c in _cameras) c.world = null;
        _renderers.Clear();
        _animators.Clear();
        _cameras.Clear();
    }
}

/// <summary>Base of what draws in the world: drawn by <see cref="sortingOrder"/>, then in the order created.</summary>
public abstract class Renderer : Component
{
    private static long s_nextSequence;

    internal RenderWorld? world;
    internal readonly long sequence = Interlocked.Increment(ref s_nextSequence);

    public bool enabled { get; set; } = true;

    /// <summary>Higher orders draw over lower ones.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Tint, multiplied with the image's colours.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the renderer draws this frame.</summary>
    public bool isVisible => enabled && !IsDestroyed && gameObject.activeInHierarchy && color.a > 0;

    protected internal override void OnActivated() => RenderWorld.Register(this);

    protected internal override void OnRemoved() => world?.Unregister(this);
}
