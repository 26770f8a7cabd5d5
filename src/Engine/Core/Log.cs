using System.Globalization;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// Info, warning and error lines to the console and to the log file in the data folder. Every line is also kept in
/// <see cref="Lines"/> so tests can assert on the exact text. A flow of execution that calls <see cref="BeginScope"/>
/// (a headless host does) keeps its own lines and log file from then on, so runtimes side by side do not read or
/// clear each other's lines; background work started from that flow writes into the same scope. Interpolated lines
/// are built in a reused buffer, and a line goes to the console and the file without building strings, so the game's
/// own lines cost no garbage while it plays (it keeps none in memory: see <see cref="KeepLines"/>).
/// </summary>
public static class Log
{
    private sealed class Book
    {
        public readonly object Lock = new();
        // Room for a session's lines up front, so that a line written in play does not grow the list mid-frame.
        public readonly List<LogLine> Lines = new(1024);
        public StreamWriter? File;
        // The line as it goes out: timestamp, level and text, rebuilt in place for every line.
        public char[] Out = new char[256];
    }

    private static readonly Book s_process = new();
    private static readonly AsyncLocal<Book?> s_scope = new();

    private static Book Current => s_scope.Value ?? s_process;

    /// <summary>Whether lines are echoed to the console (hosts for tests turn it off).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lines kept in memory at most; old lines are dropped first so a chatty run cannot grow without end.</summary>
    public static int MaxKeptLines { get; set; } = 10_000;

    /// <summary>
    /// Whether lines are kept in <see cref="Lines"/> (each one then costs its string). On for tests and tools; the
    /// game turns it off, its lines go to the console and the file only.
    /// </summary>
    public static bool KeepLines { get; set; } = true;

    /// <summary>Starts an empty set of lines (and no log file) for the calling flow of execution.</summary>
    public static void BeginScope() => s_scope.Value = new Book();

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

    private static void Write(LogLevel level, ReadOnlySpan<char> text, string? asString)
    {
        var book = Current;
        lock (book.Lock)
        {
            if (KeepLines)
            {
                var lines = book.Lines;
                if (lines.Count >= MaxKeptLines) lines.RemoveRange(0, lines.Count / 2);
                lines.Add(new LogLine(level, asString ?? new string(text)));
            }
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
            // "yyyy-MM-dd HH:mm:ss.fff " before the prefix for the file; the console line starts at the prefix.
            const int stamp = 24;
            int length = stamp + prefix.Length + text.Length + 1;
            if (book.Out.Length < length) book.Out = new char[Math.Max(length, book.Out.Length * 2)];
            var line = book.Out.AsSpan(0, length);
            prefix.AsSpan().CopyTo(line[stamp..]);
            text.CopyTo(line[(stamp + prefix.Length)..]);
            line[^1] = '\n';
            if (EchoToConsole) (level == LogLevel.Info ? Console.Out : Console.Error).Write(line[stamp..]);
            if (book.File is null) return;
            DateTime.Now.TryFormat(line, out _, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            line[stamp - 1] = ' ';
            try
            {
                book.File.Write(line);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the console still has the line.
                book.File = null;
            }
        }
    }

    public static IReadOnlyList<LogLine> Lines
    {
        get
        {
            var book = Current;
            lock (book.Lock) return book.Lines.ToArray();
        }
    }

    public static bool Contains(LogLevel level, string text)
    {
        var book = Current;
        lock (book.Lock)
        {
            foreach (var line in book.Lines)
                if (line.Level == level && line.Text == text) return true;
            return false;
        }
    }

    public static int Count(LogLevel level, string text)
    {
        var book = Current;
        lock (book.Lock)
        {
            int n = 0;
            foreach (var line in book.Lines)
                if (line.Level == level && line.Text == text) n++;
            return n;
        }
    }

    public static void Clear()
    {
        var book = Current;
        lock (book.Lock) book.Lines.Clear();
    }

    /// <summary>Sends lines to this file from now on (the previous run's file is kept as ".1").</summary>
    public static void OpenFile(string path)
    {
        var book = Current;
        lock (book.Lock)
        {
            CloseFile(book);
            try
            {
                if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                book.File = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                book.File = null;
                Console.Error.WriteLine($"[warn] log file {path} cannot be written: {e.Message}");
            }
        }
    }

    public static void CloseFile() => CloseFile(Current);

    private static void CloseFile(Book book)
    {
        lock (book.Lock)
        {
            book.File?.Dispose();
            book.File = null;
        }
    }
}
