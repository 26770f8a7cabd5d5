namespace Engine;

/// <summary>
/// A named recipe that builds a fresh object tree. Instantiating attaches the clone and runs its Awakes at once,
/// in tree order, so a clone is complete before any Start of the scene. The template's own
/// <see cref="EngineObject.InstanceId"/> is its identity (object pools key on it).
/// </summary>
public sealed class Template : EngineObject
{
    private readonly Action<GameObject> _build;

    /// <param name="name">Name given to the clone's root object.</param>
    /// <param name="build">Fills the fresh root: components, field values and children.</param>
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var runtime = parent?.gameObject.Scene.Runtime ?? Runtime.Current;
        return runtime.BuildObject(() =>
        {
            var root = new GameObject(Name, parent);
            _build(root);
            return root;
        });
    }

    public override string ToString() => $"Template {Name}";
}
