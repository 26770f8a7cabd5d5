namespace Engine;

/// <summary>
/// Resources by path without extension, as the game names them ("Audio/SFX/跳跃", "Stencils/Player/PlayerGreen"):
/// objects registered in code (templates) and packaged files under the content folder, read by loaders per type.
/// Loaded files are cached; a missing path gives null, never an exception. Safe to call from loading threads.
/// </summary>
public sealed class ResourceStore
{
    private readonly object _lock = new();
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly List<Loader> _loaders = new();

    private sealed record Loader(Type Type, string[] Extensions, Func<string, object?> Load);

    public ResourceStore(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        RegisterLoader<TextAsset>(new[] { ".txt", ".json", ".tmj", ".tsj" }, file => new TextAsset(File.ReadAllText(file), file));
        RegisterLoader<BinaryAsset>(new[] { ".bin", ".dat" }, file => new BinaryAsset(File.ReadAllBytes(file), file));
        RegisterLoader<ImageAsset>(new[] { ".png" }, ImageAsset.Load);
        RegisterLoader<ImageAtlas>(new[] { ".json" }, ImageAtlas.LoadFile);
    }

    public string ContentRoot { get; }

    /// <summary>Makes <paramref name="value"/> loadable under <paramref name="path"/> (templates, generated assets).</summary>
    public void Register(string path, object value)
    {
        lock (_lock) _registered[Normalize(path)] = value;
    }

    /// <summary>Teaches the store to read files of type <typeparamref name="T"/>; the first extension found wins.</summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, T?> load) where T : class
    {
        lock (_lock) _loaders.Insert(0, new Loader(typeof(T), extensions, f => load(f)));
    }

    public T? Load<T>(string path) where T : class
    {
        string key = Normalize(path);
        lock (_lock)
        {
            if (_registered.TryGetValue(key, out var registered)) return registered as T;
            if (_cache.TryGetValue((typeof(T), key), out var cached)) return cached as T;
        }
        var loaded = LoadFile<T>(key);
        lock (_lock)
        {
            // Misses are not cached: content may be registered or written later.
            if (loaded is not null) _cache[(typeof(T), key)] = loaded;
        }
        return loaded;
    }

    /// <summary>Drops cached files (not registered objects), for example after content was regenerated.</summary>
    public void ClearCache()
    {
        lock (_lock) _cache.Clear();
    }

    /// <summary>The full path of a packaged file, or null when it does not exist or lies outside the content folder.</summary>
    public string? FindFile(string path, string extension)
    {
        var full = ResolveInside(Normalize(path) + extension);
        return full is not null && File.Exists(full) ? full : null;
    }

    /// <summary>All resource paths below a folder that exist as files with this extension, sorted.</summary>
    public IReadOnlyList<string> List(string folder, string extension)
    {
        var dir = ResolveInside(Normalize(folder));
        if (dir is null || !Directory.Exists(dir)) return Array.Empty<string>();
        var result = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.TopDirectoryOnly))
        {
            var rel = Path.GetRelativePath(ContentRoot, file);
            result.Add(rel[..^extension.Length].Replace('\\', '/'));
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    private T? LoadFile<T>(string key) where T : class
    {
        Loader[] loaders;
        lock (_lock) loaders = _loaders.ToArray();
        foreach (var loader in loaders)
        {
            if (!typeof(T).IsAssignableFrom(loader.Type)) continue;
            foreach (var ext in loader.Extensions)
            {
                var full = ResolveInside(key + ext);
                if (full is null || !File.Exists(full)) continue;
                try
                {
                    if (loader.Load(full) is T value) return value;
                }
                catch (Exception e)
                {
                    Log.Error($"Resource '{key}{ext}' cannot be read: {e.Message}");
                }
            }
        }
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>Resolves a relative path against the content folder; paths that escape it resolve to null.</summary>
    private string? ResolveInside(string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(ContentRoot, relative));
        var rootWithSep = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>A packaged text file.</summary>
public sealed class TextAsset
{
    public TextAsset(string text, string filePath)
    {
        this.text = text;
        FilePath = filePath;
    }

    public string text { get; }
    public string FilePath { get; }
}

/// <summary>A packaged binary file.</summary>
public sealed class BinaryAsset
{
    public BinaryAsset(byte[] bytes, string filePath)
    {
        Bytes = bytes;
        FilePath = filePath;
    }

    public byte[] Bytes { get; }
    public string FilePath { get; }
}

/// <summary>Packaged resources for game code, on the current runtime.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
}
