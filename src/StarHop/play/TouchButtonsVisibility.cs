using Engine;
using StarHop.Services;

namespace StarHop.Play;

/// <summary>
/// Shows or hides the overlay's touch buttons as the player's setting says: always, never, or after the pointer
/// or a finger was used and not after a key or the gamepad. A hidden button takes no presses.
/// </summary>
public class TouchButtonsVisibility : Behaviour
{
    private PlayerInput? _input;
    private GameSettings? _settings;

    protected override void Start()
    {
        _input = GetComponent<PlayerInput>();
        _settings = GameSettings.Current;
        Apply(force: true);
    }

    protected override void Update() => Apply(force: false);

    private bool _shown = true;

    private void Apply(bool force)
    {
        if (_input is null || _settings is null) return;
        bool show = _settings.TouchButtonsShown;
        if (show == _shown && !force) return;
        _shown = show;
        SetShown(_input.left, show);
        SetShown(_input.right, show);
        SetShown(_input.jump, show);
        // A finger on an arrow that disappears never lifts from it.
        if (!show) _input.ReleaseDirection();
    }

    private static void SetShown(GameObject? button, bool show)
    {
        if (button is not null && button.activeSelf != show) button.SetActive(show);
    }
}
