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

    protected internal override void LateFrame()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.gameObject.Scene != Scene)
            {
                // Kept across a load: it carries on in its new scene.
                Unregister(a);
                Register(a);
                i--;
                continue;
            }
            if (a.enabled && a.gameObject.activeInHierarchy) a.Tick(dt);
        }
    }

    protected internal override void Dispose()
    {
        foreach (var list in new System.Collections.IList[] { _renderers, _animators, _cameras })
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = (Component)list[i]!;
                switch (c)
                {
                    case Renderer r: r.world = null; if (!r.IsDestroyed && r.gameObject.Scene != Scene) Register(r); break;
                    case Animator a: a.world = null; if (!a.IsDestroyed && a.gameObject.Scene != Scene) Register(a); break;
                    case Camera cam: cam.world = null; if (!cam.IsDestroyed && cam.gameObject.Scene != Scene) Register(cam); break;
                }
            }
        }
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
