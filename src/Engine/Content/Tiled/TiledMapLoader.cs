using System.Diagnostics.CodeAnalysis;

namespace Engine.Content.Tiled;

/// <summary>
/// Loads maps saved by the Tiled editor in its JSON format (".tmj", tilesets ".tsj").
/// <para>
/// Files are named by content paths: '/'-separated and relative to a content folder. A map's tileset
/// and image paths are resolved against the folder of the file that names them, and a path that is
/// absolute or climbs above the content folder is refused, so a map can only reach its own content.
/// </para>
/// <para>
/// Every failure — unreadable file, malformed JSON, unsupported or broken content — is a
/// <see cref="MapFormatException"/> whose message starts with the content path of the file at fault.
/// </para>
/// </summary>
public static class TiledMapLoader
{
    /// <summary>Loads a map file whose own folder is the content folder (its tilesets lie beside or below it).</summary>
    public static TiledMap Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        return Load(full, Path.GetDirectoryName(full) ?? full);
    }

    /// <summary>
    /// Loads a map file inside <paramref name="contentRoot"/>; messages name it by its path relative to
    /// that folder ("Maps/1.tmj").
    /// </summary>
    public static TiledMap Load(string path, string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        string root;
        string full;
        try
        {
            root = Path.GetFullPath(contentRoot);
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new MapFormatException(path, "not a usable file path: " + e.Message, e);
        }
        string relative = Path.GetRelativePath(root, full).Replace('\\', '/');
        if (relative == ".." || relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            throw new MapFormatException(path, $"the map lies outside the content folder '{root}'");

        Func<string, Stream?> openFile = FolderSource(root);
        Stream? stream;
        try
        {
            stream = openFile(relative);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapFormatException(relative, "cannot be read: " + e.Message, e);
        }
        if (stream == null)
            throw new MapFormatException(relative, "file not found");
        using (stream)
            return LoadFromStream(stream, relative, openFile);
    }

    /// <summary>
    /// Loads a map from a stream, e.g. a packaged resource. <paramref name="fileName"/> is its content
    /// path, used in messages and to resolve the paths it names; <paramref name="openFile"/> opens
    /// another content path (an external tileset) and answers null when there is no such file. The
    /// streams it returns are disposed by the loader.
    /// </summary>
    public static TiledMap LoadFromStream(Stream stream, string fileName, Func<string, Stream?>? openFile = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        try
        {
            return TiledMapReader.Read(stream, fileName, openFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapFormatException(fileName, "cannot be read: " + e.Message, e);
        }
    }

    /// <summary>Loads a map from its JSON text; see <see cref="LoadFromStream"/>.</summary>
    public static TiledMap LoadFromString(string json, string fileName, Func<string, Stream?>? openFile = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        return TiledMapReader.Read(json, fileName, openFile);
    }

    /// <summary><see cref="Load(string)"/> that reports failure instead of throwing.</summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out TiledMap? map, [NotNullWhen(false)] out string? error) =>
        Try(() => Load(path), path, out map, out error);

    /// <summary><see cref="Load(string, string)"/> that reports failure instead of throwing.</summary>
    public static bool TryLoad(string path, string contentRoot,
        [NotNullWhen(true)] out TiledMap? map, [NotNullWhen(false)] out string? error) =>
        Try(() => Load(path, contentRoot), path, out map, out error);

    /// <summary><see cref="LoadFromStream"/> that reports failure instead of throwing.</summary>
    public static bool TryLoadFromStream(Stream stream, string fileName, Func<string, Stream?>? openFile,
        [NotNullWhen(true)] out TiledMap? map, [NotNullWhen(false)] out string? error) =>
        Try(() => LoadFromStream(stream, fileName, openFile), fileName, out map, out error);

    /// <summary>
    /// A content source over a folder of the file system: opens "Maps/x.tsj" below
    /// <paramref name="contentRoot"/>, null when the file does not exist.
    /// </summary>
    public static Func<string, Stream?> FolderSource(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        return contentPath =>
        {
            // The loader only asks for resolved paths, but this source is public and must hold on its own.
            string safe = ContentPath.Resolve("", contentPath, out string? refusal)
                ?? throw new ArgumentException($"'{contentPath}' is not a content path: it {refusal}", nameof(contentPath));
            string file = Path.Combine(root, safe);
            try
            {
                return File.Exists(file) ? File.OpenRead(file) : null;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
        };
    }

    private static bool Try(Func<TiledMap> load, string? name, out TiledMap? map, out string? error)
    {
        try
        {
            map = load();
            error = null;
            return true;
        }
        catch (MapFormatException e)
        {
            error = e.Message;
        }
        catch (Exception e)
        {
            // Bad arguments, or a stream or source of the caller's that fails in its own way.
            error = (string.IsNullOrEmpty(name) ? "(no file name)" : name) + ": " + e.Message;
        }
        map = null;
        return false;
    }
}
