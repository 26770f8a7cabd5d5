using System.Diagnostics;

namespace WindowTesting;

/// <summary>
/// An X display for window tests: the one in DISPLAY, else a private Xvfb started for one test class and stopped
/// after it, so that classes run side by side. Unavailable when neither exists; under CI=true that is a failure,
/// not a reason to skip. Linked into every test project that opens windows.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;
    private FileStream? _turn;

    private XvfbDisplay(string name, Process? xvfb, FileStream? turn = null)
    {
        Name = name;
        _xvfb = xvfb;
        _turn = turn;
    }

    public string Name { get; }

    public static bool RequiredByCi =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>A display to use, or null with the reason it could not be had.</summary>
    public static XvfbDisplay? Acquire(out string? problem)
    {
        problem = null;
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new XvfbDisplay(existing, null, TakeTurn(existing));

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            problem = "no DISPLAY is set and Xvfb is not installed";
            return null;
        }
        // Test processes (and test classes within one) start servers at the same moment: a number that looked free
        // may be taken by the time this server claims it, and that server's socket then appears while ours is
        // failing. The server is ours only once its lock names its own process.
        for (int n = FirstPrivate; n <= LastPrivate; n++)
        {
            if (DisplayInUse(n)) continue;
            var start = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x800x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (WaitUntilServing(process, n, TimeSpan.FromSeconds(10))) return new XvfbDisplay($":{n}", process);
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        problem = $"Xvfb did not start on any display from :{FirstPrivate} to :{LastPrivate}";
        return null;
    }

    /// <summary>
    /// A shared display serves one test class at a time, across every test process: keys go to whichever window has
    /// the focus and a window opened on top hides the one under test, so the test classes running side by side, in
    /// this test process and in others, take turns. Held until <see cref="Dispose"/>; the system drops it with a
    /// process that dies.
    /// </summary>
    private static FileStream TakeTurn(string display)
    {
        var name = "window-tests-" + string.Concat(display.Select(c => char.IsLetterOrDigit(c) ? c : '_')) + ".lock";
        var path = Path.Combine(Path.GetTempPath(), name);
        var deadline = DateTime.UtcNow.AddMinutes(10);
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>
    /// The numbers private servers take. Every window test class of every test process running at once holds one,
    /// several runs may go on side by side, and the numbers below are left to people's own servers.
    /// </summary>
    private const int FirstPrivate = 90, LastPrivate = 189;

    /// <summary>True once the server is the one holding display <paramref name="n"/> and takes connections; false when it ended.</summary>
    private static bool WaitUntilServing(Process process, int n, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            if (LockHolder(n) == process.Id && Accepts($"/tmp/.X11-unix/X{n}")) return !process.HasExited;
            Thread.Sleep(20);
        }
        return false;
    }

    private static int LockHolder(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : -1;
        }
        catch (IOException)
        {
            return -1;
        }
        catch (UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private static bool Accepts(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix,
                System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    /// <summary>A display is taken while the server named in its lock file lives; a dead one's lock is stale.</summary>
    private static bool DisplayInUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || pid <= 0 || kill(pid, 0) == 0;
        }
        catch (IOException)
        {
            return true;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        _turn?.Dispose();
        _turn = null;
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                // SIGTERM lets the server remove its lock and socket; killing it outright would leave them behind.
                kill(_xvfb.Id, 15);
                if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
