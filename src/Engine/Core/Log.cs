using System.Globalization;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// Info, warning and error lines to the console and to the log file in the data folder. Every line is also kept in
/// <see cref="Lines"/> so tests can assert on the exact text (the game turns that off: see <see cref="KeepLines"/>).
/// Interpolated lines are built in a reused buffer and a line goes to the console and the file without building
/// strings, so the game's own lines cost no garbage while it plays.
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

    /// <summary>
    /// Whether lines are kept in <see cref="Lines"/> (each one then costs its string). On for tests and tools; the
    /// game turns it off, its lines go to the console and the file only.
    /// </summary>
    public static bool KeepLines { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Info(ref LogLineBuilder text) => Write(LogLevel.Info, ref text);
    public static void Warning(ref LogLineBuilder text) => Write(LogLevel.Warning, ref text);
    public static void Error(ref LogLineBuilder text) => Write(LogLevel.Error, ref text);

    public static void Write(LogLevel level, string text) => Write(level, text.AsSpan(), text);

    public static void Write(LogLevel level, ref LogLineBuilder text)
    {
        Write(level, text.Text, null);
        text.Release();
    }

    private static char[] s_line = new char[256];

    private static void Write(LogLevel level, ReadOnlySpan<char> text, string? asString)
    {
        lock (s_lock)
        {
            if (KeepLines)
            {
                if (s_lines.Count >= MaxKeptLines) s_lines.RemoveRange(0, s_lines.Count / 2);
                s_lines.Add(new LogLine(level, asString ?? new string(text)));
            }
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
            // "yyyy-MM-dd HH:mm:ss.fff " before the prefix for the file; the console line starts at the prefix.
            const int stamp = 24;
            int length = stamp + prefix.Length + text.Length + 1;
            if (s_line.Length < length) s_line = new char[Math.Max(length, s_line.Length * 2)];
            var line = s_line.AsSpan(0, length);
            prefix.AsSpan().CopyTo(line[stamp..]);
            text.CopyTo(line[(stamp + prefix.Length)..]);
            line[^1] = '\n';
            if (EchoToConsole) (level == LogLevel.Info ? Console.Out : Console.Error).Write(line[stamp..]);
            if (s_file is null) return;
            DateTime.Now.TryFormat(line, out _, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            line[stamp - 1] = ' ';
            try
            {
                s_file.Write(line);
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
