using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Small string and integer settings that outlive the process (the game names the keys), kept in
/// "preferences.json" in the data folder, written when asked and when the application quits. A damaged file is
/// reported, kept aside and replaced by an empty store.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;

    private PreferenceStore(string? path) => _path = path;

    /// <summary>The store of a data folder; null gives a store that lives in memory only.</summary>
    public static PreferenceStore Open(string? dataFolder)
    {
        var store = new PreferenceStore(dataFolder is null ? null : Path.Combine(dataFolder, FileName));
        store.Load();
        return store;
    }

    /// <summary>
    /// Opens the store of the runtime's data folder and makes it the runtime's; it is written when the runtime ends.
    /// Install it before other modules, so that it is written after they have detached. Calling it again returns the
    /// store already installed.
    /// </summary>
    public static PreferenceStore Install(Runtime runtime)
    {
        if (runtime.GetService<PreferenceStore>() is { } installed) return installed;
        var store = runtime.SetService(Open(runtime.Options.DataFolder));
        runtime.AddModule(new SaveWhenDetached(store));
        return store;
    }

    /// <summary>The runtime's store; a runtime whose host installed none has no preferences to give.</summary>
    public static PreferenceStore Of(Runtime runtime) =>
        runtime.GetService<PreferenceStore>() ?? throw new InvalidOperationException("this runtime has no preference store; its host installs one");

    private sealed class SaveWhenDetached(PreferenceStore store) : RuntimeModule
    {
        protected internal override void Detached() => store.Save();
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        _dirty |= _strings.Remove(key) | _ints.Remove(key);
    }

    public void DeleteAll()
    {
        _strings.Clear();
        _ints.Clear();
        _dirty = true;
    }

    /// <summary>Writes the store if anything changed; a failed write is logged and the old file stays.</summary>
    public void Save()
    {
        if (_path is null || !_dirty) return;
        try
        {
            AtomicFile.Write(_path, stream =>
            {
                using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                json.WriteStartObject();
                json.WriteStartObject("strings");
                foreach (var (k, v) in _strings) json.WriteString(k, v);
                json.WriteEndObject();
                json.WriteStartObject("ints");
                foreach (var (k, v) in _ints) json.WriteNumber(k, v);
                json.WriteEndObject();
                json.WriteEndObject();
            });
            _dirty = false;
        }
        // Whatever the system answers (a size limit comes as an argument error), the game carries on or ends cleanly.
        catch (Exception e)
        {
            Log.Error($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var info = new FileInfo(_path);
            if (info.Length > 1024 * 1024) throw new InvalidDataException("file is larger than 1 MiB");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            // One value of the wrong kind (a volume typed as "50", a number too large) costs that value alone: the
            // other settings, the player's keys among them, are kept.
            List<string>? wrong = null;
            if (root.TryGetProperty("strings", out var strings))
            {
                if (strings.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'strings' is not an object");
                foreach (var p in strings.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) _strings[p.Name] = p.Value.GetString()!;
                    else (wrong ??= new()).Add(p.Name);
                }
            }
            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'ints' is not an object");
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n)) _ints[p.Name] = n;
                    else (wrong ??= new()).Add(p.Name);
                }
            }
            if (wrong is not null)
                Log.Warning($"Preferences file {_path}: {string.Join(", ", wrong)} cannot be read as stored; they take their defaults");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _strings.Clear();
            _ints.Clear();
            var aside = AtomicFile.KeepAside(_path, "damaged");
            Log.Error($"Preferences file {_path} is damaged ({e.Message}); starting with empty preferences" +
                      (aside is null ? "" : $", the old file is kept as {Path.GetFileName(aside)}"));
        }
    }
}

/// <summary>A runtime's preferences read as a property of the runtime, as they were before they left its core.</summary>
public static class RuntimePreferences
{
    extension(Runtime runtime)
    {
        public PreferenceStore Preferences => PreferenceStore.Of(runtime);
    }
}

/// <summary>The preferences of the current runtime, for game code.</summary>
public static class Preferences
{
    private static PreferenceStore S => PreferenceStore.Of(Runtime.Current);

    public static bool HasKey(string key) => S.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Save();
}
