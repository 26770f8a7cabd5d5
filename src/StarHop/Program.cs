using Engine;
using Engine.Ads;
using Engine.Desktop;
using Engine.Storage;
using Engine.UI;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop;

public static class Program
{
    private const string Usage = """
        StarHop — 2D 平台跳跃游戏

        usage: StarHop [options]
          --data-dir DIR      keep saves, preferences and the log in DIR (also STARHOP_DATA_DIR)
          --scene NAME        start in scene NAME instead of the main menu
          --size WxH          window size in pixels (default 1280x720)
          --fullscreen        start in borderless full screen (F11 or Alt+Enter toggles; the last choice is kept)
          --windowed          start in a window this time
          --screenshot PATH   save a PNG of the window after --frames N frames, then quit
          --ads SIMULATION    how the advertising service behaves: OUTCOME[,init=S][,load=S][,length=S][,close=S]
                              with OUTCOME normal, offline, no-fill or show-failure (also the setting AdsSimulation)
          --watch             reload the level when its map file changes (for level design; reads the maps
                              of the source tree when run from it)
          --list-scenes       print the scene names and quit
          --help              print this text
        """;

    public static int Main(string[] args) => Run(args, []);

    /// <summary>The game, with <paramref name="extraScenes"/> after its own (developer tools add theirs).</summary>
    internal static int Run(string[] args, IReadOnlyList<SceneLayout> extraScenes)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        DesktopHostOptions hostOptions;
        string? scene;
        AdSimulation? ads;
        try
        {
            CheckOptions(args);
            // An empty folder name would otherwise quietly become the current folder or fail deep inside.
            if (ValueOf(args, "--data-dir") is "") throw new ArgumentException("--data-dir needs a folder");
            scene = ValueOf(args, "--scene");
            ads = ValueOf(args, "--ads") is { } adsText ? AdSimulation.Parse(adsText) : null;
            hostOptions = DesktopHostOptions.FromArguments(args, new DesktopHostOptions { Title = "StarHop 星星跳跳" });
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"StarHop: {e.Message}");
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }

        if (args.Contains("--list-scenes"))
        {
            // Only prints: no data folder, no log, no sound device.
            using var lister = SceneLister(extraScenes);
            for (int i = 0; i < lister.Scenes.Count; i++) Console.WriteLine(lister.Scenes.NameOf(i));
            return 0;
        }

        // A mistyped scene is said before the data folder is touched, so it turns over no log of a real run.
        if (scene is not null && !SceneExists(scene, extraScenes))
        {
            Console.Error.WriteLine($"StarHop: there is no scene '{scene}'; --list-scenes prints the names.");
            return 2;
        }

        // Lines go to the console and the log file; nothing in the game reads them back, so none is kept in memory.
        Log.KeepLines = false;
        var dataFolder = DataFolder.Resolve(GameSetup.AppName, args);
        if (!DataFolder.TryCreate(dataFolder, out var problem))
            return DataFolderUnusable(dataFolder, problem);
        using var owner = DataFolderOwner.TryClaim(dataFolder, out problem);
        if (owner is null && problem.Length > 0) return DataFolderUnusable(dataFolder, problem);
        if (owner is null)
        {
            // Two games on one folder would each save over the other's progress: the one already running keeps it.
            Console.Error.WriteLine($"StarHop: another StarHop is already running with the data folder {dataFolder}; " +
                                    "close it first, or give this one another folder with --data-dir.");
            return 1;
        }

        bool watch = args.Contains("--watch");
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        // The designer edits the maps of the source tree; the build folder holds copies made at the last build.
        if (watch) content = SourceContent() ?? content;
        using var runtime = DesktopHost.CreateRuntime(new RuntimeOptions
        {
            DataFolder = dataFolder,
            ContentRoot = content,
            LogFileName = "log.txt",
        });
        DesktopAudio.Install(runtime);
        GameSetup.Configure(runtime, soundDevice: true);
        GameSetup.WarmUp();
        foreach (var layout in extraScenes) runtime.Scenes.Register(layout);
        var adService = SimulatedAdService.Install(runtime, ads);
        if (watch) runtime.AddModule(new MapWatch(content, GameSetup.LevelMaps()));

        scene ??= GameSetup.FirstScene;

        // The player's last choice, unless the command line makes one for this run.
        var settings = GameSettings.For(runtime);
        bool fullScreen = args.Contains("--fullscreen") || args.Contains("--windowed") ? hostOptions.FullScreen : settings.fullScreen;
        using var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Title = hostOptions.Title, Width = hostOptions.Width, Height = hostOptions.Height,
            FullScreen = fullScreen, VSync = hostOptions.VSync, StartScene = scene,
            ScreenshotPath = hostOptions.ScreenshotPath, ScreenshotFrame = hostOptions.ScreenshotFrame,
        });
        // F11 and Alt+Enter change the same setting the settings window does.
        host.FullScreenChanged += on =>
        {
            if (settings.fullScreen != on) settings.SetFullScreen(on);
        };
        DesktopInput.Install(host);
        DesktopAds.Install(host, adService);
        DesktopUi.Install(host, GameSetup.FontPath);
        Log.Info($"StarHop started; data in {dataFolder}; ads {adService.Simulation}");
        return host.Run();
    }

    // The options and whether each takes a value; those read with ValueOf or DataFolder also take "--name=value".
    private static readonly string[] ValueOptions = ["--data-dir", "--scene", "--size", "--screenshot", "--frames", "--ads"];
    private static readonly string[] JoinedValueOptions = ["--data-dir", "--scene", "--ads"];
    private static readonly string[] Flags = ["--fullscreen", "--windowed", "--watch", "--list-scenes", "--help", "-h"];

    /// <summary>A mistyped option is said, not ignored: "--fullscren" would otherwise start a window without a word.</summary>
    private static void CheckOptions(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (Flags.Contains(arg)) continue;
            if (ValueOptions.Contains(arg))
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{arg} needs a value");
                i++;
                continue;
            }
            int equals = arg.IndexOf('=');
            if (equals > 0 && JoinedValueOptions.Contains(arg[..equals])) continue;
            throw new ArgumentException($"unknown option '{arg}'");
        }
    }

    /// <summary>A runtime that only knows the scenes: it opens no data folder, no log and no sound device.</summary>
    private static Runtime SceneLister(IReadOnlyList<SceneLayout> extraScenes)
    {
        var lister = DesktopHost.CreateRuntime(new RuntimeOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content") });
        GameSetup.Configure(lister, soundDevice: false);
        foreach (var layout in extraScenes) lister.Scenes.Register(layout);
        return lister;
    }

    // The layouts only name their scenes until one is built: no runtime is needed to know them.
    private static bool SceneExists(string scene, IReadOnlyList<SceneLayout> extraScenes) =>
        GameSetup.Scenes().Concat(extraScenes).Any(layout => layout.Name == scene);

    private static int DataFolderUnusable(string folder, string problem)
    {
        Console.Error.WriteLine($"StarHop: the data folder {folder} cannot be used: {problem}");
        return 1;
    }

    /// <summary>The content folder of the project this build was made from, when it runs from a build folder in it.</summary>
    private static string? SourceContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StarHop.csproj")) && Directory.Exists(Path.Combine(dir.FullName, "Content", "Maps")))
                return Path.Combine(dir.FullName, "Content");
        return null;
    }

    private static string? ValueOf(string[] args, string option)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == option)
                return i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{option} needs a value");
            if (args[i].StartsWith(option + "=", StringComparison.Ordinal)) return args[i][(option.Length + 1)..];
        }
        return null;
    }
}
