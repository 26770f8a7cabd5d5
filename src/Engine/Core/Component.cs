namespace Engine;

/// <summary>A piece of data or behaviour attached to one <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    // The owner's transform never changes: kept here, reading it is one load (physics reads it for every moving
    // body in every step).
    private Transform? _transform;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The object this is attached to, or null before it is.</summary>
    internal GameObject? AttachedObject => _gameObject;
    public Transform transform => _transform ?? Unattached();
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        _transform = owner.transform;
    }

    private static Transform Unattached() => throw new InvalidOperationException("component is not attached");

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>Called when the owner becomes active in the hierarchy (also right after creation when active).</summary>
    protected internal virtual void OnActivated() { }

    /// <summary>Called when the owner stops being active in the hierarchy.</summary>
    protected internal virtual void OnDeactivated() { }

    /// <summary>
    /// Called for components watching their transform (<see cref="Transform.Watch"/>) when it or an ancestor
    /// changes; <paramref name="origin"/> is the transform that changed. Must not change the object tree.
    /// </summary>
    internal virtual void OnTransformChanged(Transform origin, TransformChange change) { }

    /// <summary>Engine-side clean-up when the component or its object is destroyed.</summary>
    protected internal virtual void OnRemoved() { }
}
