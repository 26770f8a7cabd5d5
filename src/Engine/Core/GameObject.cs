namespace Engine;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a <see cref="Transform"/> and components. Created objects join
/// the runtime's active scene (or the scene of their parent).
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform();
        AttachComponent(transform);
        // Game code creates objects without naming a runtime: they join the current one's active scene.
        Scene = parent?.gameObject.Scene ?? Runtime.Current.Scenes.Active;
        if (parent is not null) transform.SetParentInternal(parent, keepWorldPosition: false);
        else Scene.AddRoot(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";

    /// <summary>Physics layer index (0–31).</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="layer"/> changes, so physics can refilter the object's colliders.</summary>
    internal event Action<GameObject>? LayerChanged;

    public Transform transform { get; }
    public Scene Scene { get; internal set; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeSelf && !IsDestroyed && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Objects marked so survive scene loads.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    internal bool Destroying;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        AttachComponent(component);
        Scene.Runtime.ComponentAdded(this, component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>This object first, then its descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.ChildCount;
        for (int i = 0; i < children; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) Scene.Runtime.ActiveChanged(this, nowActive);
    }

    internal void RemoveComponentEntry(Component component)
    {
        Scene.Runtime.StructureStamp++;
        _components.Remove(component);
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindActive(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindActiveWithTag(tag);

    /// <summary>Destroys the object (or just the component) now: hooks stop and removal steps run at once.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (RuntimeOf(obj) is { } runtime) runtime.Destroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => RuntimeOf(obj)?.DestroyLater(obj, delaySeconds);

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Scene.Runtime.Scenes.Keep(obj);

    private static Runtime? RuntimeOf(EngineObject? obj) => obj switch
    {
        GameObject go => go.Scene.Runtime,
        Component c => c.gameObject.Scene.Runtime,
        _ => null,
    };

    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public override string ToString() => name;
}
