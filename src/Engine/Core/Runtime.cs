namespace Engine;

/// <summary>
/// One running game: the scenes, the clocks, the behaviours and their hooks, and the frame loop shared by the
/// window host and the headless host. Every scene knows its runtime and every object its scene, so engine code
/// reaches its state through the object in hand. <see cref="Current"/> is only for game code's static helpers
/// (Time, Input, Resources, SceneManager, Preferences) and for <c>new GameObject()</c>: creating a runtime, or
/// running a frame of it, makes it current for the calling flow of execution only, so runtimes live side by side.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> s_current = new();

    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _pendingAwake = new();
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new();
    private readonly List<RuntimeModule> _modules = new();
    private int _buildDepth;
    private bool _anyDestroyed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        TimeState = new TimeState();
        Coroutines = new CoroutineRunner(TimeState);
        Scenes = new SceneDirector(this);
        Input = new InputState();
        s_current.Value = this;
        Resources = new ResourceStore(Options.ContentRoot);
        if (Options.DataFolder is not null && Options.LogFileName is not null)
            Log.OpenFile(Path.Combine(Options.DataFolder, Options.LogFileName));
    }

    /// <summary>The runtime that game code's static helpers (Time, SceneManager, Resources …) speak to.</summary>
    public static Runtime Current => s_current.Value ?? throw new InvalidOperationException("no engine runtime has been created");

    public static bool HasCurrent => s_current.Value is not null;

    public RuntimeOptions Options { get; }
    internal TimeState TimeState { get; }

    /// <summary>Real seconds the loop has run (the unscaled clock), for backends that keep time like a device.</summary>
    public double UnscaledTime => TimeState.UnscaledTime;
    internal CoroutineRunner Coroutines { get; }
    public SceneDirector Scenes { get; }
    public InputState Input { get; }
    public ResourceStore Resources { get; }

    private object?[] _services = Array.Empty<object?>();

    /// <summary>
    /// Makes <paramref name="service"/> this runtime's one <typeparamref name="T"/>, replacing any earlier one: the
    /// stores and registries of the folders above the core (preferences, say), which the runtime holds without
    /// knowing them. Set up by the hosts before the game's set-up runs.
    /// </summary>
    public T SetService<T>(T service) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= _services.Length) Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        _services[slot] = service;
        return service;
    }

    /// <summary>This runtime's <typeparamref name="T"/>, or null when none was set up; an array read, cheap enough for every frame.</summary>
    public T? GetService<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        var services = _services;
        return slot < services.Length ? services[slot] as T : null;
    }

    /// <summary>Size of the drawing surface in pixels; hosts keep it current, UI layout scales to it.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Whether the window has the keyboard focus; hosts keep it current (a window in the background has not).</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>
    /// Where the picture of the world is drawn in the window, in pixels from the top-left: the whole window, or the
    /// letterboxed part a camera fills. Hosts set it from their drawing; null means the whole window. The UI lays
    /// itself out inside it, so that nothing sits on the bars.
    /// </summary>
    public Func<(System.Numerics.Vector2 Offset, System.Numerics.Vector2 Size)>? PictureArea { get; set; }

    /// <summary>The window's controls, set by a host that has a window.</summary>
    public IScreenControl? ScreenControl { get; set; }

    /// <summary>Set when game code asks the application to quit; hosts close at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public void AddModule(RuntimeModule module)
    {
        module.Runtime = this;
        _modules.Add(module);
        module.Attached();
    }

    public T? GetModule<T>() where T : RuntimeModule
    {
        for (int i = 0; i < _modules.Count; i++)
            if (_modules[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real time: input dispatch, physics steps, Update,
    /// coroutines, LateUpdate, due delayed destroys, pending scene loads. Drawing is the host's, after this returns.
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        // Game code in the hooks reaches its runtime through the static helpers; a caller may hold several.
        s_current.Value = this;
        var t = TimeState;
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds)) deltaSeconds = 0;
        float real = MathF.Min(deltaSeconds, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = deltaSeconds;
        t.UnscaledTime += deltaSeconds;
        float scaled = real * t.TimeScale;

        var early = new FrameTime(scaled, deltaSeconds, t.Time + scaled, t.UnscaledTime, t.TimeScale, t.FrameCount);
        for (int i = 0; i < _modules.Count; i++) _modules[i].EarlyFrame(early);

        t.Accumulator += scaled;
        // A small tolerance keeps 1/50 s steps from slipping a frame through rounding of 1/60 s frames.
        while (t.Accumulator >= t.FixedDeltaTime - 1e-7)
        {
            t.Accumulator -= t.FixedDeltaTime;
            FlushStarts();
            t.InFixedStep = true;
            t.FixedTime += t.FixedDeltaTime;
            try
            {
                RunFixedUpdates();
                var step = new FrameTime(t.FixedDeltaTime, deltaSeconds, t.FixedTime, t.UnscaledTime, t.TimeScale, t.FrameCount);
                var systems = Scenes.Active.Systems;
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(step);
            }
            finally
            {
                t.InFixedStep = false;
            }
        }

        t.DeltaTime = scaled;
        t.Time += scaled;
        FlushStarts();
        RunUpdates();
        Coroutines.Tick();
        RunLateUpdates();
        RunDelayedDestroys();
        var frame = new FrameTime(scaled, deltaSeconds, t.Time, t.UnscaledTime, t.TimeScale, t.FrameCount);
        var late = Scenes.Active.Systems;
        for (int i = 0; i < late.Count; i++) late[i].LateFrame(frame);
        for (int i = 0; i < _modules.Count; i++) _modules[i].LateFrame(frame);
        Scenes.ProcessPendingLoads();
        if (_anyDestroyed)
        {
            _anyDestroyed = false;
            _behaviours.RemoveAll(static b => b.IsDestroyed);
        }
        Input.EndFrame();
        t.FrameCount++;
    }

    private enum Hook { FixedUpdate, Update, LateUpdate }

    private void RunFixedUpdates() => Run(Hook.FixedUpdate);
    private void RunUpdates() => Run(Hook.Update);
    private void RunLateUpdates() => Run(Hook.LateUpdate);

    /// <summary>Calls one per-frame hook on every started, live behaviour that overrides it, in the order they joined.</summary>
    private void Run(Hook hook)
    {
        // Behaviours that join during the pass wait for the next one.
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            bool overrides = hook switch
            {
                Hook.FixedUpdate => b.hooks.FixedUpdate,
                Hook.Update => b.hooks.Update,
                _ => b.hooks.LateUpdate,
            };
            if (!overrides || !b.started || !b.isActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hook.FixedUpdate: b.FixedUpdate(); break;
                    case Hook.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Report(b, e); }
        }
    }

    /// <summary>Runs pending Starts in the order the behaviours became live; Starts queued meanwhile run too.</summary>
    private void FlushStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.queuedForStart = false;
            if (b.started || b.IsDestroyed || !b.isActiveAndEnabled) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { Report(b, e); }
        }
        _startQueue.Clear();
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        double now = TimeState.Time;
        // Compacted in one pass: removing each due entry where it stands made many destroys at once quadratic.
        // Destroys may queue more (due now or later); the loop reaches them too.
        int kept = 0;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var entry = _delayedDestroys[i];
            if (now < entry.Due)
            {
                _delayedDestroys[kept++] = entry;
                continue;
            }
            Destroy(entry.Target);
        }
        _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
    }

    internal static void Report(Behaviour b, Exception e)
    {
        string where = b.IsDestroyed ? b.GetType().Name : $"{b.GetType().Name} on '{b.name}'";
        Log.Error($"{where}: {e}");
    }

    // ---- object lifecycle -------------------------------------------------------------------------------------

    internal void ComponentAdded(GameObject go, Component component)
    {
        StructureStamp++;
        if (component is Behaviour b && !b.registered)
        {
            b.registered = true;
            _behaviours.Add(b);
        }
        if (go.activeInHierarchy) component.OnActivated();
    }

    internal void BehaviourBecameLive(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.awoken)
        {
            if (_buildDepth > 0)
            {
                if (!_pendingAwake.Contains(b)) _pendingAwake.Add(b);
                return;
            }
            CallAwake(b);
            if (b.IsDestroyed || !b.isActiveAndEnabled) return;
        }
        QueueStart(b);
    }

    private void CallAwake(Behaviour b)
    {
        b.awoken = true;
        try { b.Awake(); }
        catch (Exception e) { Report(b, e); }
    }

    private void QueueStart(Behaviour b)
    {
        if (b.started || b.queuedForStart) return;
        b.queuedForStart = true;
        _startQueue.Add(b);
    }

    /// <summary>
    /// Bumped whenever an object appears, goes, moves in the tree, changes activation, or gains, loses, enables or
    /// disables a component; modules that derive state from the tree (the UI layout) redo it only when it moved.
    /// </summary>
    internal int StructureStamp;

    internal void ActiveChanged(GameObject go, bool nowActive)
    {
        StructureStamp++;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (nowActive) c.OnActivated();
            else c.OnDeactivated();
            if (go.IsDestroyed) return;
        }
        var t = go.transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) ActiveChanged(child, nowActive);
        }
    }

    /// <summary>
    /// Builds an object tree with Awakes held back, then runs them in tree order, so builders can set fields after
    /// adding components and every Awake sees the finished tree.
    /// </summary>
    internal GameObject BuildObject(Func<GameObject> build)
    {
        int mark = _pendingAwake.Count;
        _buildDepth++;
        GameObject root;
        try
        {
            root = build();
        }
        finally
        {
            _buildDepth--;
        }
        AwakePending(mark, root.transform);
        return root;
    }

    internal void BuildScene(Scene scene, SceneLayout layout, object? prepared)
    {
        int mark = _pendingAwake.Count;
        _buildDepth++;
        try
        {
            layout.Build(prepared);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{layout.Name}' failed to build: {e}");
        }
        finally
        {
            _buildDepth--;
        }
        var roots = scene.Roots.ToArray();
        AwakePending(mark, roots);
        for (int i = 0; i < _modules.Count; i++) _modules[i].SceneBuilt(scene);
    }

    private void AwakePending(int mark, params Transform[] roots)
    {
        if (_pendingAwake.Count == mark) return;
        for (int i = 0; i < roots.Length; i++) AwakeTree(roots[i]);
        // Whatever the builder created outside these trees wakes in creation order.
        for (int i = mark; i < _pendingAwake.Count; i++)
        {
            var b = _pendingAwake[i];
            if (!b.awoken && !b.IsDestroyed && b.isActiveAndEnabled) WakeAndQueue(b);
        }
        _pendingAwake.RemoveRange(mark, _pendingAwake.Count - mark);
    }

    private void AwakePending(int mark, GameObject[] roots)
    {
        var transforms = new Transform[roots.Length];
        for (int i = 0; i < roots.Length; i++) transforms[i] = roots[i].transform;
        AwakePending(mark, transforms);
    }

    private void AwakeTree(Transform t)
    {
        var go = t.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.awoken && !b.IsDestroyed && b.enabled) WakeAndQueue(b);
        for (int i = 0; i < t.ChildCount; i++) AwakeTree(t.GetChild(i));
    }

    private void WakeAndQueue(Behaviour b)
    {
        CallAwake(b);
        if (!b.IsDestroyed && b.isActiveAndEnabled) QueueStart(b);
    }

    internal void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform tr:
                DestroyObject(tr.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed || go.Destroying) return;
        MarkDestroying(go);
        CallOnDestroy(go);
        go.transform.DetachFromParentForDestroy();
        Remove(go);
        _anyDestroyed = true;
    }

    private static void MarkDestroying(GameObject go)
    {
        go.Destroying = true;
        for (int i = 0; i < go.transform.ChildCount; i++) MarkDestroying(go.transform.GetChild(i).gameObject);
    }

    private static void CallOnDestroy(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { awoken: true, IsDestroyed: false } b)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Report(b, e); }
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.ChildCount; i++) CallOnDestroy(t.GetChild(i).gameObject);
    }

    private void Remove(GameObject go)
    {
        StructureStamp++;
        var t = go.transform;
        for (int i = 0; i < t.ChildCount; i++) Remove(t.GetChild(i).gameObject);
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            try { c.OnRemoved(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}: {e}"); }
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        if (go.KeptAcrossLoads) go.KeptAcrossLoads = false;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour { awoken: true } b)
        {
            try { b.OnDestroy(); }
            catch (Exception e) { Report(b, e); }
        }
        try { c.OnRemoved(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}: {e}"); }
        c.IsDestroyed = true;
        c.gameObject.RemoveComponentEntry(c);
        _anyDestroyed = true;
    }

    internal void DestroyLater(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        _delayedDestroys.Add((obj, TimeState.Time + Math.Max(0f, delaySeconds)));
    }

    private bool _disposed;

    private void DestroyAll(Scene scene)
    {
        for (int i = scene.Roots.Count - 1; i >= 0; i--)
            if (i < scene.Roots.Count) Destroy(scene.Roots[i]);
        scene.DisposeSystems();
    }

    /// <summary>
    /// Ends the objects and detaches the modules (the preferences are written then); later calls do nothing (hosts
    /// and callers may both call it).
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        s_current.Value = this;
        // Objects end with their runtime, so references kept in statics (a game's global instances) read as
        // destroyed afterwards instead of pointing into a dead world.
        Scenes.AbandonPending();
        DestroyAll(Scenes.Active);
        for (int i = _modules.Count - 1; i >= 0; i--) _modules[i].Detached();
        Log.CloseFile();
        if (s_current.Value == this) s_current.Value = null;
    }
}

/// <summary>
/// A fixed index per service type, handed out on first use, so that finding a runtime's service is an array read
/// instead of a lookup by type.
/// </summary>
internal static class ServiceSlot<T> where T : class
{
    public static readonly int Index = ServiceSlots.Next();
}

internal static class ServiceSlots
{
    private static int s_count;

    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}

/// <summary>Where the runtime finds packaged content and keeps its files.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of packaged content (sprites, audio, maps, fonts).</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Persistent data folder; null keeps preferences in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Name of the log file in the data folder; null writes no log file.</summary>
    public string? LogFileName { get; init; } = "log.txt";
}

/// <summary>An engine service that takes part in every frame (input dispatch, UI, audio).</summary>
public abstract class RuntimeModule
{
    public Runtime Runtime { get; internal set; } = null!;

    protected internal virtual void Attached() { }

    /// <summary>After the host has read the devices, before physics: pointer dispatch happens here.</summary>
    protected internal virtual void EarlyFrame(in FrameTime time) { }

    /// <summary>After Update, coroutines, LateUpdate and delayed destroys, before pending scene loads.</summary>
    protected internal virtual void LateFrame(in FrameTime time) { }

    protected internal virtual void SceneBuilt(Scene scene) { }

    protected internal virtual void Detached() { }
}

/// <summary>
/// The clocks as one frame's hooks see them, handed to every module and scene system so none reads a global.
/// Inside a physics step <see cref="DeltaTime"/> is the step's length and <see cref="Time"/> the step's time.
/// </summary>
public readonly record struct FrameTime(
    float DeltaTime,
    float UnscaledDeltaTime,
    double Time,
    double UnscaledTime,
    float TimeScale,
    int FrameCount);
