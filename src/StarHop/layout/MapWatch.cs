using Engine;

namespace StarHop.Layout;

/// <summary>
/// For level designers: reloads the level in play when its map file, or a tileset beside it, changes on disk, so
/// an edit saved in the editor shows within a second without restarting the game. The file system reports
/// changes on its own threads; the reload happens on the main thread at the end of a frame, once the editor has
/// finished writing (a short quiet time after the last change).
/// </summary>
public sealed class MapWatch : RuntimeModule, IDisposable
{
    /// <summary>How long the files must stay quiet before the reload: editors write a file in several steps.</summary>
    public static readonly TimeSpan QuietTime = TimeSpan.FromMilliseconds(250);

    private readonly Dictionary<string, string> _mapOfScene;
    private readonly string _mapsFolder;
    private readonly FileSystemWatcher _watcher;
    private long _changedAt;
    // Every file changed since the last look, not only the last one: a save of another map right after this
    // level's must not hide the change of this level's map.
    private readonly HashSet<string> _changedFiles = new(StringComparer.Ordinal);

    /// <param name="contentRoot">The content folder the game reads its maps from.</param>
    /// <param name="levelMaps">Each level scene and its map file, relative to the content folder.</param>
    public MapWatch(string contentRoot, IEnumerable<(string Scene, string Map)> levelMaps)
    {
        _mapOfScene = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (scene, map) in levelMaps)
            _mapOfScene[scene] = Path.GetFullPath(Path.Combine(contentRoot, map));
        _mapsFolder = Path.GetFullPath(Path.Combine(contentRoot, "Maps"));
        _watcher = new FileSystemWatcher(_mapsFolder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        _watcher.Filters.Add("*.tmj");
        _watcher.Filters.Add("*.tsj");
        _watcher.Changed += OnChanged;
        _watcher.Created += OnChanged;
        _watcher.Renamed += OnChanged;
        _watcher.EnableRaisingEvents = true;
        Log.Info($"watching the maps in {_mapsFolder}: a saved change reloads the level");
    }

    private void OnChanged(object sender, FileSystemEventArgs e)
    {
        lock (_changedFiles)
        {
            _changedFiles.Add(e.FullPath);
            _changedAt = Environment.TickCount64;
        }
    }

    protected override void LateFrame(in FrameTime time)
    {
        string scene = Runtime.Scenes.Active.name;
        string? file = null;
        lock (_changedFiles)
        {
            if (_changedAt == 0 || Environment.TickCount64 - _changedAt < QuietTime.TotalMilliseconds) return;
            _changedAt = 0;
            if (_mapOfScene.TryGetValue(scene, out var map))
                foreach (var changed in _changedFiles)
                    // A tileset change can alter any map; a map change only its own level.
                    if (!changed.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase) ||
                        string.Equals(Path.GetFullPath(changed), map, StringComparison.Ordinal))
                    {
                        file = changed;
                        break;
                    }
            _changedFiles.Clear();
        }
        if (file is null) return;
        Log.Info($"{Path.GetRelativePath(_mapsFolder, file)} changed: reloading {scene}");
        Runtime.Scenes.Load(scene);
    }

    public void Dispose() => _watcher.Dispose();

    protected override void Detached() => Dispose();
}
