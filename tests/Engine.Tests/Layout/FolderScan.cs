using System.Text.RegularExpressions;

namespace Engine.Tests.Layout;

/// <summary>
/// Which engine folders the code of each folder names, read the way tools/engine-deps.sh reads it: "using Engine.X",
/// "Engine.X." and "X." qualified names; for Input, whose types live in namespace Engine (the name Engine.Input is
/// the game's static helper), the names of the types it declares; and the hosts' types by name. Comment lines are
/// not read. Files whose namespace is not their folder's are faults too, as a type could hide from the scan there.
/// </summary>
internal static partial class FolderScan
{
    public const string Core = "Core";
    public static readonly string[] Middle = { "Content", "Physics", "Rendering", "Audio", "UI", "Input", "Storage", "Ads" };
    public static readonly string[] Hosts = { "Desktop", "Headless" };

    public readonly record struct Reference(string From, string To, string Where);

    public static IEnumerable<string> Folders => new[] { Core }.Concat(Middle).Concat(Hosts);

    /// <summary>Whether the allowed graph has the edge: Core names nothing, the middle folders only Core, the hosts the middle too.</summary>
    public static bool Allowed(string from, string to) =>
        to == Core || (Hosts.Contains(from) && Middle.Contains(to));

    public static List<Reference> References(string engineRoot)
    {
        var code = Folders.Where(f => Directory.Exists(Path.Combine(engineRoot, f)))
            .ToDictionary(f => f, f => ReadCode(Path.Combine(engineRoot, f)));
        var inputTypes = Declared(code.GetValueOrDefault("Input") ?? new());
        var found = new List<Reference>();
        foreach (var (from, lines) in code)
        {
            foreach (var to in Folders)
            {
                if (to == from || to == Core) continue;
                Regex pattern;
                if (to == "Input") pattern = Words(inputTypes);
                else if (Hosts.Contains(to)) pattern = Words(Declared(code.GetValueOrDefault(to) ?? new())).Or(Qualified(to));
                else pattern = Qualified(to);
                var hit = lines.FirstOrDefault(l => pattern.IsMatch(l.Text));
                if (hit.Text is not null) found.Add(new Reference(from, to, $"{hit.File}:{hit.Number}: {hit.Text.Trim()}"));
            }
        }
        return found;
    }

    /// <summary>Files whose namespace does not follow their folder (Core and Input: Engine; the rest: Engine.Folder…).</summary>
    public static List<string> MisplacedNamespaces(string engineRoot)
    {
        var wrong = new List<string>();
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(engineRoot, folder);
            if (!Directory.Exists(dir)) continue;
            var expected = folder is Core or "Input" ? new Regex(@"^Engine$") : new Regex($@"^Engine\.{folder}(\.|$)");
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var ns = File.ReadLines(file).Select(l => NamespaceLine().Match(l)).FirstOrDefault(m => m.Success)?.Groups[1].Value;
                if (ns is null || !expected.IsMatch(ns)) wrong.Add($"{Path.GetRelativePath(engineRoot, file)}: namespace {ns ?? "none"}");
            }
        }
        return wrong;
    }

    private readonly record struct Line(string File, int Number, string Text);

    private static List<Line> ReadCode(string folder)
    {
        var lines = new List<Line>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(Path.GetDirectoryName(folder)!, file);
            int n = 0;
            foreach (var text in File.ReadLines(file))
            {
                n++;
                if (!text.TrimStart().StartsWith("//", StringComparison.Ordinal)) lines.Add(new Line(name, n, text));
            }
        }
        return lines;
    }

    private static List<string> Declared(List<Line> lines) =>
        lines.Select(l => Declaration().Match(l.Text)).Where(m => m.Success).Select(m => m.Groups[1].Value).Distinct().ToList();

    private static Regex Qualified(string folder) =>
        new($@"(^using Engine\.{folder}\b|[^A-Za-z0-9_.]Engine\.{folder}\.|[^A-Za-z0-9_.]{folder}\.[A-Z])");

    private static Regex Words(List<string> names) =>
        names.Count == 0 ? new Regex("(?!)") : new Regex($@"\b({string.Join('|', names)})\b");

    private static Regex Or(this Regex a, Regex b) => new($"{a}|{b}");

    [GeneratedRegex(@"^\s*(?:public|internal)(?: (?:static|sealed|abstract|readonly|partial|unsafe))* (?:class|interface|struct|enum|record(?: struct| class)?) ([A-Z][A-Za-z0-9_]*)")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"^namespace ([A-Za-z0-9_.]+)")]
    private static partial Regex NamespaceLine();
}
