namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// Info, warning and error lines to the console and to the log file in the data folder. Every line is also kept in
/// <see cref="Lines"/> so tests can assert on the exact text.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly List<LogLine> s_lines = new();
    private static StreamWriter? s_file;

    /// <summary>Whether lines are echoed to the console (hosts for tests turn it off).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lines kept in memory at most; old lines are dropped first so a chatty run cannot grow without end.</summary>
    public static int MaxKeptLines { get; set; } = 10_000;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        lock (s_lock)
        {
            if (s_lines.Count >= MaxKeptLines) s_lines.RemoveRange(0, s_lines.Count / 2);
            s_lines.Add(new LogLine(level, text));
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
            if (EchoToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(prefix + text);
                else Console.Error.WriteLine(prefix + text);
            }
            try
            {
                s_file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}");
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the console still has the line.
                s_file = null;
            }
        }
    }

    public static IReadOnlyList<LogLine> Lines
    {
        get { lock (s_lock) return s_lines.ToArray(); }
    }

    public static bool Contains(LogLevel level, string text)
    {
        lock (s_lock)
        {
            foreach (var line in s_lines)
                if (line.Level == level && line.Text == text) return true;
            return false;
        }
    }

    public static int Count(LogLevel level, string text)
    {
        lock (s_lock)
        {
            int n = 0;
            foreach (var line in s_lines)
                if (line.Level == level && line.Text == text) n++;
            return n;
        }
    }

    public static void Clear()
    {
        lock (s_lock) s_lines.Clear();
    }

    /// <summary>Sends lines to this file from now on (the previous run's file is kept as ".1").</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            CloseFile();
            try
            {
                if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                Console.Error.WriteLine($"[warn] log file {path} cannot be written: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }
}
