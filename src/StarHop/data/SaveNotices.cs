using Engine;

namespace StarHop.Data;

/// <summary>
/// What the stores had to do to a damaged save (restore the previous version, or start over), kept for the run
/// until the player has been told once. The stores load in every scene; the telling waits for the main menu.
/// </summary>
public sealed class SaveNotices : RuntimeModule
{
    private readonly List<string> _pending = new();

    /// <summary>The runtime's notices, made on first use.</summary>
    public static SaveNotices Of(Runtime runtime)
    {
        var notices = runtime.GetModule<SaveNotices>();
        if (notices is null)
        {
            notices = new SaveNotices();
            runtime.AddModule(notices);
        }
        return notices;
    }

    /// <summary>A store reloaded in the next scene meets the same damage no more, but a repeat is said once.</summary>
    public void Add(string text)
    {
        if (!_pending.Contains(text)) _pending.Add(text);
    }

    // Notices to be given once in the whole run, however often their cause comes back.
    private readonly HashSet<string> _saidOnce = new();

    /// <summary>Adds a notice the first time only: a save that fails, fails again at every save after it.</summary>
    public void AddOnce(string text)
    {
        if (_saidOnce.Add(text)) Add(text);
    }

    public bool HasPending => _pending.Count > 0;

    /// <summary>Every pending notice as one message, one line each, and forgets them; null when there is none.</summary>
    public string? Take()
    {
        if (_pending.Count == 0) return null;
        var text = string.Join("\n", _pending);
        _pending.Clear();
        return text;
    }
}
