using System.Text;

namespace Engine.Content.Tiled;

/// <summary>
/// Content paths: '/'-separated, relative to the content folder, never rooted and never climbing above
/// it. Every path a map names is turned into one before anything is opened, so a map cannot reach files
/// outside the content it ships with.
/// </summary>
internal static class ContentPath
{
    /// <summary>The folder part of a content path, "" for a file at the top.</summary>
    public static string FolderOf(string contentPath)
    {
        int slash = contentPath.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? "" : contentPath[..slash];
    }

    /// <summary>
    /// Resolves <paramref name="reference"/> against <paramref name="folder"/>; null with a reason when it
    /// is absolute or leaves the content folder.
    /// </summary>
    public static string? Resolve(string folder, string reference, out string? refusal)
    {
        refusal = null;
        if (reference.Length == 0)
        {
            refusal = "is empty";
            return null;
        }
        // A colon covers drive letters, URLs and the editor's "ext:" and ":/" resource prefixes.
        if (reference[0] is '/' or '\\' || reference.Contains(':') || Path.IsPathRooted(reference))
        {
            refusal = "is absolute; only paths relative to the file inside the content folder are allowed";
            return null;
        }

        var parts = new List<string>();
        AddSegments(parts, folder, out bool folderEscapes);
        AddSegments(parts, reference, out bool escapes);
        if (folderEscapes || escapes)
        {
            refusal = "leaves the content folder";
            return null;
        }
        var result = new StringBuilder();
        foreach (string part in parts)
        {
            if (result.Length > 0)
                result.Append('/');
            result.Append(part);
        }
        return result.ToString();
    }

    private static void AddSegments(List<string> parts, string path, out bool escapes)
    {
        escapes = false;
        foreach (string segment in path.Split('/', '\\'))
        {
            if (segment.Length == 0 || segment == ".")
                continue;
            if (segment == "..")
            {
                if (parts.Count == 0)
                {
                    escapes = true;
                    return;
                }
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(segment);
        }
    }
}
