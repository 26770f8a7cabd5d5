namespace Engine.Content.Tiled;

/// <summary>
/// The one failure a map load reports: the file could not be read, is not JSON, or holds something the
/// loader cannot use. The message always starts with the content path of the file at fault.
/// </summary>
public sealed class MapFormatException : Exception
{
    public MapFormatException(string fileName, string problem, Exception? innerException = null)
        : this(fileName, problem, null, null, innerException)
    {
    }

    internal MapFormatException(string fileName, string problem, int? line, int? position, Exception? innerException)
        : base(fileName + ": " + problem, innerException)
    {
        FileName = fileName;
        Problem = problem;
        Line = line;
        Position = position;
    }

    /// <summary>Content path (or display name) of the file that holds the fault.</summary>
    public string FileName { get; }

    /// <summary>What is wrong, without the file name.</summary>
    public string Problem { get; }

    /// <summary>1-based line of a JSON syntax error, when the parser reported one.</summary>
    public int? Line { get; }

    /// <summary>1-based byte position within <see cref="Line"/> of a JSON syntax error.</summary>
    public int? Position { get; }
}
