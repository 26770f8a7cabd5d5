namespace Engine.Storage.Binary;

/// <summary>
/// Outcome of reading one stored map: either the entries in file order, or a short reason for the log.
/// </summary>
public sealed class ReadResult<TKey, TValue>
{
    private static readonly KeyValuePair<TKey, TValue>[] NoEntries = [];

    private ReadResult(bool succeeded, IReadOnlyList<KeyValuePair<TKey, TValue>> entries, string reason)
    {
        Succeeded = succeeded;
        Entries = entries;
        Reason = reason;
    }

    public bool Succeeded { get; }

    /// <summary>The entries in the order the file holds them; empty after a failure.</summary>
    public IReadOnlyList<KeyValuePair<TKey, TValue>> Entries { get; }

    /// <summary>Why the file was refused; empty after a success.</summary>
    public string Reason { get; }

    internal static ReadResult<TKey, TValue> Success(IReadOnlyList<KeyValuePair<TKey, TValue>> entries) =>
        new(true, entries, "");

    internal static ReadResult<TKey, TValue> Failure(string reason) => new(false, NoEntries, reason);

    public override string ToString() => Succeeded ? $"{Entries.Count} entries" : Reason;
}
