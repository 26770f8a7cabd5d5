namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// Info, warning and error lines to the console and to the log file in the data folder. Every line is also kept in
/// <see cref="Lines"/> so tests can assert on the exact text. A flow of execution that calls <see cref="BeginScope"/>
/// (a headless host does) keeps its own lines and log file from then on, so runtimes side by side do not read or
/// clear each other's lines; background work started from that flow writes into the same scope.
/// </summary>
public static class Log
{
    private sealed class Book
    {
        public readonly object Lock = new();
        // Room for a session's lines up front, so that a line written in play does not grow the list mid-frame.
        public readonly List<LogLine> Lines = new(1024);
        public StreamWriter? File;
    }

    private static readonly Book s_process = new();
    private static readonly AsyncLocal<Book?> s_scope = new();

    private static Book Current => s_scope.Value ?? s_process;

    /// <summary>Whether lines are echoed to the console (hosts for tests turn it off).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lines kept in memory at most; old lines are dropped first so a chatty run cannot grow without end.</summary>
    public static int MaxKeptLines { get; set; } = 10_000;

    /// <summary>Starts an empty set of lines (and no log file) for the calling flow of execution.</summary>
    public static void BeginScope() => s_scope.Value = new Book();

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var book = Current;
        lock (book.Lock)
        {
            var lines = book.Lines;
            if (lines.Count >= MaxKeptLines) lines.RemoveRange(0, lines.Count / 2);
            lines.Add(new LogLine(level, text));
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
            if (EchoToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(prefix + text);
                else Console.Error.WriteLine(prefix + text);
            }
            try
            {
                book.File?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}");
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
