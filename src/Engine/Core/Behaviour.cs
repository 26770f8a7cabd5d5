using System.Collections;

namespace Engine;

/// <summary>
/// A component with per-object hooks. The runtime calls <see cref="Awake"/> once when the object is first active,
/// <see cref="Start"/> once before its first physics or frame step, then <see cref="FixedUpdate"/> per physics step
/// and <see cref="Update"/> per frame, and <see cref="LateUpdate"/> once every Update and coroutine of the frame has
/// run. Inactive objects and disabled behaviours get no hooks.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool queuedForStart;
    internal bool registered;
    internal readonly HookMask hooks;

    protected Behaviour()
    {
        hooks = HookMask.Of(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (AttachedObject is { } go) go.Scene.Runtime.StructureStamp++;
            if (IsLiveAndAttached && gameObject.activeInHierarchy)
            {
                if (value) Runtime.BehaviourBecameLive(this);
                else Runtime.Coroutines.StopAll(this);
            }
        }
    }

    private bool IsLiveAndAttached => !IsDestroyed;

    private Runtime Runtime => gameObject.Scene.Runtime;

    /// <summary>Whether this behaviour currently receives hooks.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }

    /// <summary>After every Update and coroutine of the frame: for what must see where everything ended up.</summary>
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => Runtime.Coroutines.Stop(routine);
    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    protected internal override void OnActivated()
    {
        if (_enabled) Runtime.BehaviourBecameLive(this);
    }

    protected internal override void OnDeactivated() => Runtime.Coroutines.StopAll(this);
}

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop skips the empty ones.</summary>
internal readonly struct HookMask
{
    private static readonly Dictionary<Type, HookMask> s_cache = new();
    public readonly bool Update;
    public readonly bool FixedUpdate;
    public readonly bool LateUpdate;

    private HookMask(bool update, bool fixedUpdate, bool lateUpdate)
    {
        Update = update;
        FixedUpdate = fixedUpdate;
        LateUpdate = lateUpdate;
    }

    public static HookMask Of(Type type)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(type, out var mask)) return mask;
            mask = new HookMask(Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.FixedUpdate)),
                Overrides(type, nameof(Behaviour.LateUpdate)));
            s_cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                       System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
