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
    protected override void Start()
    {
        var notices = SaveNotices.Of(Runtime.Current);
        if (!notices.HasPending) return;
        // Without a box the notices wait for the next menu that has one.
        if (!IsLive(Toast.instance)) return;
        Toast.instance!.Text(notices.Take()!);
    }
}
