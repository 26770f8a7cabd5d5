using Engine;
using StarHop.Data;

namespace StarHop.Services;

/// <summary>
/// Tells the player, once, in the message box, that a save was restored from its previous version or reset: the
/// stores only log it, and the player would otherwise find coins or times changed without a word. Sits in the main
/// menu; notices from stores of other scenes wait for it.
/// </summary>
public class SaveNoticeAnnouncer : Behaviour
{
    private SaveNotices? _notices;

    protected override void Start()
    {
        _notices = SaveNotices.Of(Runtime.Current);
        Announce();
    }

    // A save made in the menu itself (an ad's reward) can fail too: its notice follows once the box is free.
    protected override void Update()
    {
        if (_notices is { HasPending: true } && IsLive(Toast.instance) && Toast.instance!.panel is { activeSelf: false }) Announce();
    }

    private void Announce()
    {
        if (_notices is not { HasPending: true }) return;
        // Without a box the notices wait for the next menu that has one.
        if (!IsLive(Toast.instance)) return;
        Toast.instance!.Text(_notices.Take()!);
    }
}
