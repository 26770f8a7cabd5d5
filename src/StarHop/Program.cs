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
            using var lister = DesktopHost.CreateRuntime(new RuntimeOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content") });
            GameSetup.Configure(lister, soundDevice: false);
            for (int i = 0; i < lister.Scenes.Count; i++) Console.WriteLine(lister.Scenes.NameOf(i));
            return 0;
        }

        // Lines go to the console and the log file; nothing in the game reads them back, so none is kept in memory.
        Log.KeepLines = false;
        var dataFolder = DataFolder.Resolve(GameSetup.AppName, args);
        if (!DataFolder.TryCreate(dataFolder, out var problem))
            return DataFolderUnusable(dataFolder, problem);
        using var owner = DataFolderOwner.TryClaim(dataFolder, out problem);
        if (owner is null && problem.Length > 0) return DataFolderUnusable(dataFolder, problem);

        bool watch = args.Contains("--watch");
        string content = Path.Combine(AppContext.BaseDirectory, "Content");
        // The designer edits the maps of the source tree; the build folder holds copies made at the last build.
        if (watch) content = SourceContent() ?? content;
        using var runtime = DesktopHost.CreateRuntime(new RuntimeOptions
        {
            DataFolder = dataFolder,
            ContentRoot = content,
            // The log belongs to the run that owns the folder; a second run must not move it aside.
            LogFileName = owner is null ? null : "log.txt",
        });
        DesktopAudio.Install(runtime);
        GameSetup.Configure(runtime, soundDevice: true);
        GameSetup.WarmUp();
        foreach (var layout in extraScenes) runtime.Scenes.Register(layout);
        var adService = SimulatedAdService.Install(runtime, ads);
        if (watch) runtime.AddModule(new MapWatch(content, GameSetup.LevelMaps()));
        if (owner is null) Log.Warning($"Another StarHop is running with the data folder {dataFolder}; this run keeps no log file");

        scene ??= GameSetup.FirstScene;
        if (runtime.Scenes.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"StarHop: there is no scene '{scene}'; --list-scenes prints the names.");
            return 2;
        }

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
