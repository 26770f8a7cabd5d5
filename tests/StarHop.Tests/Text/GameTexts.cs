using System.Text;
using System.Text.Json;

namespace StarHop.Tests.Text;

/// <summary>A piece of text the game may show, and the repository file it comes from.</summary>
internal readonly record struct GameText(string File, string Text);

/// <summary>
/// Collects every text the game could put on screen: all string literals of the
/// game's code and all strings of its content files. Which literals are only logged
/// cannot be told from the source, so all of them count.
/// The same files are read by tools/font/make-font.py; keep the two in step.
/// </summary>
internal static class GameTexts
{
    private static readonly string[] ContentSuffixes = [".tmj", ".tsj", ".json", ".txt"];
    private static readonly string[] SkippedDirectories = ["bin", "obj"];

    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    public static string GameFolder => Path.Combine(RepositoryRoot, "src", "StarHop");

    public static string FontsFolder => Path.Combine(GameFolder, "Content", "Fonts");

    /// <summary>Texts found, and files that could not be read as their kind promises.</summary>
    public static (List<GameText> Texts, List<string> Problems) Collect()
    {
        var texts = new List<GameText>();
        var problems = new List<string>();
        string content = Path.Combine(GameFolder, "Content");
        foreach (string path in Directory.EnumerateFiles(GameFolder, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(GameFolder, path);
            if (IsInSkippedDirectory(relative))
            {
                continue;
            }
            string file = Path.GetRelativePath(RepositoryRoot, path).Replace('\\', '/');
            string suffix = Path.GetExtension(path).ToLowerInvariant();
            if (suffix == ".cs")
            {
                foreach (string literal in CSharpStringLiterals.Extract(File.ReadAllText(path)))
                {
                    texts.Add(new GameText(file, literal));
                }
            }
            else if (ContentSuffixes.Contains(suffix) && IsUnder(path, content) && !IsUnder(path, FontsFolder))
            {
                if (suffix == ".txt")
                {
                    texts.Add(new GameText(file, File.ReadAllText(path)));
                }
                else
                {
                    AddJsonStrings(path, file, texts, problems);
                }
            }
        }
        return (texts, problems);
    }

    private static void AddJsonStrings(string path, string file, List<GameText> texts, List<string> problems)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), options);
            AddStrings(document.RootElement, file, texts);
        }
        catch (JsonException e)
        {
            problems.Add($"{file}: not valid JSON ({e.Message})");
        }
    }

    private static void AddStrings(JsonElement element, string file, List<GameText> texts)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                texts.Add(new GameText(file, element.GetString()!));
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in element.EnumerateArray())
                {
                    AddStrings(item, file, texts);
                }
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    texts.Add(new GameText(file, property.Name));
                    AddStrings(property.Value, file, texts);
                }
                break;
        }
    }

    private static bool IsInSkippedDirectory(string relative)
    {
        string[] parts = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (SkippedDirectories.Contains(parts[i]))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsUnder(string path, string folder) =>
        path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "StarHop.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException($"no folder above {AppContext.BaseDirectory} holds StarHop.slnx");
    }

    /// <summary>The characters a font must draw for <paramref name="text"/>: all but control characters.</summary>
    public static IEnumerable<Rune> Drawn(string text)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
            {
                yield return rune;
            }
        }
    }
}
