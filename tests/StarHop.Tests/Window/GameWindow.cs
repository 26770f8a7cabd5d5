using WindowTesting;
using System.Diagnostics;
using System.Text;
using Engine.Rendering;

namespace StarHop.Tests.Window;

/// <summary>One display for all window tests of a run.</summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly XvfbDisplay? _display;
    private readonly string? _problem;

    public DisplayFixture() => _display = XvfbDisplay.Acquire(out _problem);

    public string Name => _display?.Name ?? throw new InvalidOperationException($"no X display: {_problem}");

    public void Dispose() => _display?.Dispose();
}

/// <summary>The game built beside the tests, started in a real window as a child process.</summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameWindow(Process process) => _process = process;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public static GameWindow Start(string display, string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "StarHop.dll");
        Assert.True(File.Exists(dll), $"the game is not beside the tests: {dll}");
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Test machines rarely have a sound card; the game must come up without one.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["SDL_AUDIODRIVER"] = "dummy";
        start.Environment.Remove("STARHOP_DATA_DIR");
        if (environment is not null)
            foreach (var (key, value) in environment) start.Environment[key] = value;

        var process = new Process { StartInfo = start };
        var window = new GameWindow(process);
        process.OutputDataReceived += (_, e) => window.Append(e.Data);
        process.ErrorDataReceived += (_, e) => window.Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return window;
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    /// <summary>The exit code, or null (after killing it) when the game did not end in time.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return null;
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public int Id => _process.Id;

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}

/// <summary>Pixels of a screenshot, by window coordinates.</summary>
internal sealed class Shot
{
    private readonly ImageAsset _image;

    public Shot(string file) => _image = ImageAsset.Load(file);

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * _image.Width + x) * 4;
        return (_image.Pixels[i], _image.Pixels[i + 1], _image.Pixels[i + 2]);
    }

    public bool Near(int x, int y, (int R, int G, int B) colour, int tolerance = 3)
    {
        var c = At(x, y);
        return Math.Abs(c.R - colour.R) <= tolerance && Math.Abs(c.G - colour.G) <= tolerance && Math.Abs(c.B - colour.B) <= tolerance;
    }

    /// <summary>How many pixels of the rectangle satisfy the test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            if (test(At(x, y))) n++;
        return n;
    }

    public string Describe(int x, int y) => $"({x}, {y}) is {At(x, y)}";
}
