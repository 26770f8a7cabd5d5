namespace Engine;

/// <summary>
/// Owns the ordered scene list, the active scene, the scene that holds objects kept across loads, and pending
/// loads. Scene switches happen at the end of a frame, never in the middle of a hook.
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
        Active = new Scene("Untitled", -1);
        Kept = new Scene("DontDestroyOnLoad", -1);
    }

    public Scene Active { get; private set; }

    /// <summary>Home of the objects that survive scene loads.</summary>
    public Scene Kept { get; }

    internal Scene ObjectHome => Active;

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
        if (_pendingAsync is not null) _pendingAsync.Cancelled = true;
        var layout = _layouts[index];
        var op = new AsyncOperation { Layout = layout, Index = index };
        op.ReportPreparation(0);
        op.Work = layout.Prepare is null
            ? Task.FromResult<object?>(null)
            : Task.Run(() => layout.Prepare(op.ReportPreparation));
        _pendingAsync = op;
        return op;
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
            if (superseded is not null) superseded.Cancelled = true;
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
        // Destroy from the last root back so late objects go before the ones they may depend on.
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            if (i >= old.Roots.Count) continue;
            _runtime.Destroy(old.Roots[i]);
        }
        old.DisposeSystems();
        _runtime.Coroutines.DropDestroyedOwners();

        var scene = new Scene(layout.Name, index);
        Active = scene;
        _runtime.BuildScene(scene, layout, prepared);
    }

    internal void Keep(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        if (root.KeptAcrossLoads || root.IsDestroyed) return;
        root.KeptAcrossLoads = true;
        root.Scene.RemoveRoot(root);
        Transform.SetSceneRecursive(root, Kept);
        Kept.AddRoot(root);
    }

    internal GameObject? FindActive(string name)
    {
        return FindIn(Active.Roots, name) ?? FindIn(Kept.Roots, name);

        static GameObject? FindIn(IReadOnlyList<GameObject> roots, string name)
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindActiveIn(roots[i], name);
                if (found is not null) return found;
            }
            return null;
        }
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
        return FindIn(Active.Roots, tag) ?? FindIn(Kept.Roots, tag);

        static GameObject? FindIn(IReadOnlyList<GameObject> roots, string tag)
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindTagIn(roots[i], tag);
                if (found is not null) return found;
            }
            return null;
        }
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

    /// <summary>Visits every object of the active and kept scenes, depth-first in layout order.</summary>
    public void ForEachObject(Action<GameObject> visit, bool includeInactive = true)
    {
        Visit(Active.Roots, visit, includeInactive);
        Visit(Kept.Roots, visit, includeInactive);

        static void Visit(IReadOnlyList<GameObject> roots, Action<GameObject> visit, bool includeInactive)
        {
            for (int i = 0; i < roots.Count; i++) VisitTree(roots[i], visit, includeInactive);
        }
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
