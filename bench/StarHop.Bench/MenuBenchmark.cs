using System.Globalization;
using Engine;
using Engine.Headless;
using StarHop.Layout;

namespace StarHop.Bench;

/// <summary>
/// Opens the main menu headless on a prepared profile (unlocked level 12, 1234 coins, 7 stamina) and measures it
/// idle, as the play benchmark measures steady play: the managed bytes of the frames after a warm-up, with the
/// frames that allocate at all listed, the mean cost of a frame and how many UI layout passes a frame runs. The mouse
/// rests over a level button, so hover tinting runs every frame.
///
///     dotnet run -c Release --project bench/StarHop.Bench -- menu [--frames N]
/// </summary>
internal static class MenuBenchmark
{
    private const int WarmUpFrames = 120;

    public static int Run(string[] args)
    {
        int frames = 1200;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length) frames = int.Parse(args[at + 1], CultureInfo.InvariantCulture);

        var data = Path.Combine(Path.GetTempPath(), "starhop-menu-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            StarHop.Tests.Menu.PreparedProfile.Write(data, level: 12, coins: 1234, stamina: 7);
            using var host = new HeadlessHost(new HeadlessOptions
            {
                Configure = rt => GameSetup.Configure(rt, soundDevice: false),
                DataFolder = data,
                StartScene = MainMenuScene.Name,
                LogFileName = null,
            });
            host.Step(WarmUpFrames);
            var tile = StarHop.UI.LevelSelect.Instance!.Buttons[0];
            Engine.Headless.HeadlessUiExtensions.MoveMouse(host, Engine.Headless.HeadlessUiExtensions.ScreenCenterOf(host, tile));
            host.Step(WarmUpFrames);

            var allocating = new List<(int Frame, long Bytes)>();
            var ui = Engine.UI.UiModule.For(host.Runtime);
            int layoutsBefore = ui.LayoutStamp;
            long total = 0, ticks = 0;
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                host.Step();
                ticks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes > 0) allocating.Add((i, bytes));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"menu: {frames} idle frames of \"Main\" (after {2 * WarmUpFrames} warm-up frames)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated: {(double)total / frames:0.##} B/frame; frames that allocate: {allocating.Count} of {frames} ({total} B in all)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  frame cost: {ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / frames:0.0} µs mean; UI layout passes: {(double)(ui.LayoutStamp - layoutsBefore) / frames:0.##} per frame"));
            allocating.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
            for (int i = 0; i < allocating.Count && i < 8; i++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    frame {allocating[i].Frame}: {allocating[i].Bytes} B"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
