using Engine;

namespace StarHop.Services;

/// <summary>Starts the main menu's music.</summary>
public class MainMenuInitial : Behaviour
{
    protected override void Start() => AudioManager.instance?.PlayBGM("Goodnightmare", true);
}
