namespace Engine;

/// <summary>
/// A loaded scene: its root objects in layout order, and per-scene systems such as the physics world.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<SceneSystem> _systems = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>The runtime that runs this scene: engine code reaches its state through it.</summary>
    public Runtime Runtime { get; }

    /// <summary>Index in the scene list, or -1 for scenes that are not in it.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> Roots => _roots;
    internal IReadOnlyList<SceneSystem> Systems => _systems;

    internal void AddRoot(GameObject go)
    {
        Runtime.StructureStamp++;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        Runtime.StructureStamp++;
        _roots.Remove(go);
    }
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    /// <summary>The scene's system of this type, created on first use (for example the physics world).</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return (T)Add(new T());
    }

    internal SceneSystem GetSystem(Type type)
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].GetType() == type) return _systems[i];
        return Add((SceneSystem)Activator.CreateInstance(type)!);
    }

    private SceneSystem Add(SceneSystem created)
    {
        created.Scene = this;
        _systems.Add(created);
        created.Initialize();
        return created;
    }

    public T? FindSystem<T>() where T : SceneSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    internal void DisposeSystems()
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].Dispose();
        _systems.Clear();
    }

    public override string ToString() => name;
}

/// <summary>A service that lives as long as one scene, stepped by the frame loop.</summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    protected internal virtual void Initialize() { }

    /// <summary>Called once per physics step, after every FixedUpdate of that step.</summary>
    protected internal virtual void FixedStep(in FrameTime step) { }

    /// <summary>Called once per frame after Update, coroutines, LateUpdate and delayed destroys.</summary>
    protected internal virtual void LateFrame(in FrameTime frame) { }

    /// <summary>
    /// The scene has become active and takes over a root kept across the load (its tree, inactive parts too):
    /// the system enlists what of the tree it serves, as if the tree had been built in this scene.
    /// </summary>
    protected internal virtual void Adopt(GameObject keptRoot) { }

    protected internal virtual void Dispose() { }
}

/// <summary>
/// A named layout that builds a scene's root objects. <see cref="Prepare"/> may do slow, thread-safe work (reading
/// files, decoding images) off the main thread during a background load; <see cref="Build"/> runs on the main
/// thread and creates the objects.
/// </summary>
public sealed class SceneLayout
{
    public SceneLayout(string name, Action<object?> build, Func<Action<float>, object?>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public SceneLayout(string name, Action build) : this(name, _ => build()) { }

    public string Name { get; }

    /// <summary>Runs off the main thread during background loads; reports its progress in [0, 1].</summary>
    public Func<Action<float>, object?>? Prepare { get; }

    public Action<object?> Build { get; }
}
