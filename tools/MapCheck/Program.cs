/*
 * Loads each map named on the command line, gathers its problems as lines of text and turns the
 * result into the exit code. Main sorts out the arguments, then holds a headless host open while
 * Check takes the maps one by one, adding the findings of the general rules, the block contract
 * and the route search to one list. With --write-project, control goes to WriteProject instead,
 * which generates the level editor's files and reads no map. Both ways use FindSourceContent,
 * whose result may be null: checking goes on without it, writing does not.
 */
using Engine;
using Engine.Content.Tiled;
using Engine.Headless;
using StarHop.Bench;
using StarHop.Layout;

namespace StarHop.MapCheck;

/// <summary>
/// The level designer's check of map files: what the game would report building each map, and what would make it
/// unplayable. Exit code 0 when every map is sound, 1 when anything is wrong, 2 for a wrong command line.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: dotnet run --project tools/MapCheck -- [--block] [--route] MAP.tmj...
               dotnet run --project tools/MapCheck -- --write-project

          --block          the maps are blocks of a generated level: no origin, flag or walls of their own, and
                           the blocks' contract (51 tiles wide, flat ends at the common edge height, …)
          --route          also search a way from the origin to the flag by playing the level headless
                           (holding right, trying jumps and pauses); says whether the map can be won
          --write-project  write the level editor's project and object types (src/StarHop/Content/Maps)
                           from the game's map objects
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        string? content = FindSourceContent();
        // Tested before the options are checked, so --write-project wins over whatever else stands
        // on the command line, unknown options included.
        if (args.Contains("--write-project")) return WriteProject(content);

        bool block = args.Contains("--block");
        bool route = args.Contains("--route");
        var maps = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        foreach (var option in args.Where(a => a.StartsWith("--", StringComparison.Ordinal)))
            if (option is not ("--block" or "--route"))
            {
                Console.Error.WriteLine($"MapCheck: unknown option {option}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        if (maps.Count == 0)
        {
            Console.Error.WriteLine("MapCheck: name at least one map file");
            return 2;
        }

        Log.EchoToConsole = false;
        // No later line uses the host by name: it is here for the setup done by
        // GameSetup.Configure, and its empty start scene plays nothing. It is disposed when Main
        // returns, after the last map.
        using var host = new HeadlessHost(new HeadlessOptions
        {
            ContentRoot = content,
            Configure = rt => GameSetup.Configure(rt, soundDevice: false),
            Scenes = new[] { new SceneLayout("MapCheck", () => { }) },
            StartScene = "MapCheck",
            LogFileName = null,
        });

        int faulty = 0;
        foreach (var file in maps)
        {
            var problems = Check(file, content, block, route);
            if (problems.Count == 0)
            {
                Console.WriteLine($"{file}: ok");
                continue;
            }
            faulty++;
            foreach (var problem in problems) Console.WriteLine(problem);
        }
        return faulty == 0 ? 0 : 1;
    }

    /// <summary>
    /// An empty list means the map is sound. A missing or unreadable file returns at once with a
    /// single entry, since the later checks need a loaded map.
    /// </summary>
    private static List<string> Check(string file, string? content, bool block, bool route)
    {
        string full = Path.GetFullPath(file);
        if (!File.Exists(full)) return new List<string> { $"{file}: no such file" };
        // Inside the game's content its tilesets resolve as the game resolves them; elsewhere beside the map.
        string root = content is not null && IsInside(full, content) ? content : Path.GetDirectoryName(full)!;
        if (!TiledMapLoader.TryLoad(full, root, out var map, out var error)) return new List<string> { error };

        var problems = LevelMapCheck.Check(map, block);
        if (block) problems.AddRange(MapBlockContract.Check(map));
        // The search runs only on a map that passed everything before it. A block has no origin or
        // flag to search between, so --route does nothing together with --block.
        if (route && !block && problems.Count == 0) SearchRoute(map, root, problems);
        return problems;
    }

    private static void SearchRoute(TiledMap map, string root, List<string> problems)
    {
        const string scene = "MapCheckRoute";
        // These settings are static, so they are set before Run and replaced for each map. Run is
        // told only a scene name, which must be the one Configure registers.
        RouteSearch.ContentRoot = root;
        RouteSearch.Configure = rt => rt.Scenes.Register(LevelScene.Create(scene, map.FileName));
        RouteSearch.Verbose = false;
        Console.WriteLine($"{map.FileName}: searching a way to the flag…");
        if (RouteSearch.Run(new[] { scene, "--pauses" }) != 0)
            problems.Add($"{map.FileName}: the route search found no way to the flag (holding right, with jumps and pauses); the level may still be won by going back or waiting longer");
    }

    private static int WriteProject(string? content)
    {
        if (content is null)
        {
            Console.Error.WriteLine("MapCheck: run it inside the repository: src/StarHop/Content was not found");
            return 2;
        }
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Configure = rt => GameSetup.Configure(rt, soundDevice: false),
            LogFileName = null,
        });
        // WriteAllText replaces existing files but creates no directories, so this folder must
        // already exist.
        string folder = Path.Combine(content, EditorProject.Folder);
        File.WriteAllText(Path.Combine(folder, EditorProject.ProjectFile), EditorProject.ProjectJson(MapObjects.All, LevelScene.MapProperties));
        File.WriteAllText(Path.Combine(folder, EditorProject.ObjectTypesFile), EditorProject.ObjectTypesJson(MapObjects.All));
        Console.WriteLine($"wrote {Path.Combine(folder, EditorProject.ProjectFile)} and {EditorProject.ObjectTypesFile}");
        return 0;
    }

    private static bool IsInside(string path, string folder)
    {
        // GetRelativePath returns the path itself when the two have no common root, such as two
        // Windows drives, so a rooted result means outside.
        string relative = Path.GetRelativePath(folder, path);
        return relative != ".." && !relative.StartsWith("../", StringComparison.Ordinal) && !Path.IsPathRooted(relative);
    }

    /// <summary>The game's content as the designer edits it, not the copy in a build folder.</summary>
    private static string? FindSourceContent()
    {
        // The working directory is searched first, then the program's own folder, each upwards to
        // the root; the nearest match wins. Started in /r/tools/MapCheck, it tries that folder,
        // then /r/tools, then /r, where /r/src/StarHop/Content matches.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "src", "StarHop", "Content");
                if (Directory.Exists(candidate)) return candidate;
            }
        return null;
    }
}
