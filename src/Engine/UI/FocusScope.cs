namespace Engine.UI;

/// <summary>
/// A window, as the keyboard and gamepad see it: while its object is active, the focus moves only among the
/// controls below it, and the topmost open scope (by canvas order, then by place in the hierarchy) holds the
/// focus. The back key (Escape, the gamepad's B) presses the first of <see cref="cancelButtons"/> that is shown
/// and interactable; a scope without one (the menu under every window) leaves the back key to the game.
/// </summary>
public sealed class FocusScope : UiBehaviour
{
    /// <summary>The control focused when the scope opens (when it is not focusable, the first one in reading order is).</summary>
    public Component? firstSelected { get; set; }

    /// <summary>What the back key presses, the first shown and interactable one of them.</summary>
    public List<Button> cancelButtons { get; } = new();

    /// <summary>
    /// Seconds after the window opens in which no key moves or presses in it (0: only the navigator's short guard on
    /// confirm). For a window that opens in the middle of play, while the player is still pressing the game's keys.
    /// </summary>
    public float openGuard { get; set; }

    /// <summary>The control that had the focus here last; it gets it back when a window over this one closes.</summary>
    public GameObject? lastFocused { get; internal set; }

    // The control to give the focus back to once it can hold it again (see FocusNavigator).
    internal GameObject? returnTo;
    internal int OpenOrder;
    internal bool WasTop;
    internal bool Registered;

    /// <summary>The button the back key presses now, or null.</summary>
    public Button? ActiveCancel
    {
        get
        {
            for (int i = 0; i < cancelButtons.Count; i++)
            {
                var b = cancelButtons[i];
                if (!b.IsDestroyed && b.isActiveAndEnabled && b.interactable) return b;
            }
            return null;
        }
    }

    protected internal override void OnActivated()
    {
        base.OnActivated();
        if (!IsDestroyed && enabled) FocusNavigator.For(gameObject.Scene.Runtime).Register(this);
    }

    protected internal override void OnDeactivated()
    {
        base.OnDeactivated();
        gameObject.Scene.Runtime.GetModule<FocusNavigator>()?.Unregister(this);
    }

    protected internal override void OnRemoved()
    {
        base.OnRemoved();
        gameObject.Scene.Runtime.GetModule<FocusNavigator>()?.Unregister(this);
    }
}
