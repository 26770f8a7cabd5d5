namespace Engine;

/// <summary>
/// Owns the ordered scene list, the active scene and pending loads. Scene switches happen at the end of a frame,
/// never in the middle of a hook; roots kept across loads move into the new scene, whose systems adopt them.
/// </summary>
public sealed class SceneDirector
{
    private readonly Runtime _runtime;
    private readonly List<SceneLayout> _layouts = new();
    private readonly Dictionary<string, int> _indexByName = new(StringComparer.Ordinal);
    private int _pendingImmediate = -1;
    private AsyncOperation? _pendingAsync;

    internal SceneDirector(Runtime runtime)
    {
        _runtime = runtime;
        Active = new Scene(runtime, "Untitled", -1);
    }

    public Scene Active { get; private set; }

    /// <summary>How background loads run their preparation; hosts choose (the headless host runs it inline).</summary>
    public PreparationMode Preparation { get; set; } = PreparationMode.ThreadPool;

    public int Count => _layouts.Count;

    public void Register(SceneLayout layout)
    {
        if (_indexByName.ContainsKey(layout.Name))
            throw new ArgumentException($"scene '{layout.Name}' is registered twice", nameof(layout));
        _indexByName[layout.Name] = _layouts.Count;
        _layouts.Add(layout);
    }

    public int IndexOf(string name) => _indexByName.TryGetValue(name, out var i) ? i : -1;
    public string? NameOf(int index) => (uint)index < (uint)_layouts.Count ? _layouts[index].Name : null;

    /// <summary>Asks for an immediate switch at the end of this frame.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list");
            return;
        }
        Load(index);
    }

    public void Load(int index)
    {
        if ((uint)index >= (uint)_layouts.Count)
        {
            Log.Error($"Scene with index {index} couldn't be loaded because it is not in the scene list");
            return;
        }
        _pendingImmediate = index;
    }

    /// <summary>Starts preparing the scene off the main thread; the switch happens on the main thread when ready.</summary>
    public AsyncOperation? LoadAsync(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list");
            return null;
        }
        return LoadAsync(index);
    }

    public AsyncOperation? LoadAsync(int index)
    {
        if ((uint)index >= (uint)_layouts.Count)
        {
            Log.Error($"Scene with index {index} couldn't be loaded because it is not in the scene list");
            return null;
        }
        if (_pendingAsync is not null) Supersede(_pendingAsync);
        var layout = _layouts[index];
        var op = new AsyncOperation { Layout = layout, Index = index };
        op.ReportPreparation(0);
        _pendingAsync = op;
        var prepare = layout.Prepare;
        if (prepare is null) op.Work = Task.FromResult<object?>(null);
        else if (Preparation == PreparationMode.ThreadPool) op.Work = Task.Run(() => prepare(op.ReportPreparation));
        else if (Preparation == PreparationMode.Stepped)
        {
            op.Stepped = new SteppedPreparation(prepare, op.ReportPreparation);
            op.Work = op.Stepped.Task;
        }
        else
        {
            try { op.Work = Task.FromResult(prepare(op.ReportPreparation)); }
            catch (Exception e) { op.Work = Task.FromException<object?>(e); }
        }
        return op;
    }

    /// <summary>
    /// With <see cref="PreparationMode.Stepped"/>: lets the pending background load's preparation run until it next
    /// reports its progress, or to its end. False when no stepped preparation is left to run.
    /// </summary>
    public bool StepPreparation() => _pendingAsync?.Stepped?.Step() ?? false;

    private static void Supersede(AsyncOperation op)
    {
        op.Cancelled = true;
        op.Stepped?.Abandon();
    }

    /// <summary>Lets a stepped preparation that is still paused unwind (the runtime is going away).</summary>
    internal void AbandonPending()
    {
        if (_pendingAsync is not null) Supersede(_pendingAsync);
        _pendingAsync = null;
    }

    /// <summary>Runs at the end of each frame: an immediate request wins over a background one.</summary>
    internal void ProcessPendingLoads()
    {
        if (_pendingImmediate >= 0)
        {
            int index = _pendingImmediate;
            _pendingImmediate = -1;
            var superseded = _pendingAsync;
            _pendingAsync = null;
            if (superseded is not null) Supersede(superseded);
            var layout = _layouts[index];
            object? prepared = null;
            if (layout.Prepare is not null)
            {
                try { prepared = layout.Prepare(_ => { }); }
                catch (Exception e) { Log.Error($"Scene '{layout.Name}' failed to prepare: {e.Message}"); return; }
            }
            SwitchTo(layout, index, prepared);
            return;
        }

        var op = _pendingAsync;
        if (op is null || op.Work is null || !op.Work.IsCompleted) return;
        _pendingAsync = null;
        if (op.Work.IsFaulted)
        {
            var message = op.Work.Exception?.InnerException?.Message ?? "unknown error";
            op.error = message;
            op.isDone = true;
            Log.Error($"Scene '{op.Layout!.Name}' failed to load: {message}");
            return;
        }
        SwitchTo(op.Layout!, op.Index, op.Work.Result);
        op.Complete();
    }

    private void SwitchTo(SceneLayout layout, int index, object? prepared)
    {
        var old = Active;
        old.isLoaded = false;
        _kept.Clear();
        // Destroy from the last root back so late objects go before the ones they may depend on.
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            if (i >= old.Roots.Count) continue;
            var root = old.Roots[i];
            if (root.KeptAcrossLoads && !root.IsDestroyed) _kept.Insert(0, root);
            else _runtime.Destroy(root);
        }
        // The systems the kept trees were enlisted in go with the old scene; the new scene gets the same kinds.
        _systemKinds.Clear();
        for (int i = 0; i < old.Systems.Count; i++) _systemKinds.Add(old.Systems[i].GetType());
        for (int i = 0; i < _kept.Count; i++) old.RemoveRoot(_kept[i]);
        old.DisposeSystems();
        _runtime.Coroutines.DropDestroyedOwners();

        var scene = new Scene(_runtime, layout.Name, index);
        Active = scene;
        Adopt(scene);
        _runtime.BuildScene(scene, layout, prepared);
        // Searches keep looking at the scene's own objects before the kept ones, as they did before the load.
        for (int i = 0; i < _kept.Count; i++)
        {
            var root = _kept[i];
            if (root.IsDestroyed || root.Scene != scene || root.transform.parent is not null) continue;
            scene.RemoveRoot(root);
            scene.AddRoot(root);
        }
        _kept.Clear();
    }

    private readonly List<GameObject> _kept = new();
    private readonly List<Type> _systemKinds = new();

    /// <summary>Moves the kept roots into the new scene, before it builds, so its objects find them as they wake.</summary>
    private void Adopt(Scene scene)
    {
        if (_kept.Count == 0) return;
        for (int i = 0; i < _kept.Count; i++)
        {
            Transform.SetSceneRecursive(_kept[i], scene);
            scene.AddRoot(_kept[i]);
        }
        for (int k = 0; k < _systemKinds.Count; k++)
        {
            var system = scene.GetSystem(_systemKinds[k]);
            for (int i = 0; i < _kept.Count; i++) system.Adopt(_kept[i]);
        }
    }

    internal void Keep(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        if (root.IsDestroyed) return;
        root.KeptAcrossLoads = true;
    }

    internal GameObject? FindActive(string name)
    {
        var roots = Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActiveIn(roots[i], name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindActiveIn(GameObject go, string name)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        if (go.name == name) return go;
        var t = go.transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindActiveIn(t.GetChild(i).gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal GameObject? FindActiveWithTag(string tag)
    {
        var roots = Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindTagIn(roots[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        if (go.CompareTag(tag)) return go;
        var t = go.transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindTagIn(t.GetChild(i).gameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Visits every object of the active scene (kept ones included), depth-first in root order.</summary>
    public void ForEachObject(Action<GameObject> visit, bool includeInactive = true)
    {
        var roots = Active.Roots;
        for (int i = 0; i < roots.Count; i++) VisitTree(roots[i], visit, includeInactive);
    }

    private static void VisitTree(GameObject go, Action<GameObject> visit, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.activeSelf)) return;
        visit(go);
        var t = go.transform;
        for (int i = 0; i < t.ChildCount; i++) VisitTree(t.GetChild(i).gameObject, visit, includeInactive);
    }
}

/// <summary>Scene loading for game code, on the current runtime.</summary>
public static class SceneManager
{
    private static SceneDirector Director => Runtime.Current.Scenes;

    public static Scene GetActiveScene() => Director.Active;
    public static int sceneCountInBuildSettings => Director.Count;
    public static void LoadScene(string name) => Director.Load(name);
    public static void LoadScene(int buildIndex) => Director.Load(buildIndex);
    public static AsyncOperation? LoadSceneAsync(string name) => Director.LoadAsync(name);
    public static AsyncOperation? LoadSceneAsync(int buildIndex) => Director.LoadAsync(buildIndex);
}
