using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.UI;
using StarHop.Ads;
using StarHop.Data;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop.Tests.Ads;

/// <summary>
/// The game's main menu, headless, with the ad offers on their buttons and the simulated ad service behaving as
/// <c>simulation</c> says. Frames are 1/60 s of real time; the clock is pinned so the profile is not refreshed.
/// </summary>
internal sealed class AdsMenu : IDisposable
{
    public const string Quick = "init=0.2,load=0.5,length=4,close=1";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starhop-ads-" + Guid.NewGuid().ToString("N"));

    public AdsMenu(string outcome = "normal", Action<Runtime>? configure = null)
    {
        Clock.Set(new DateTime(2024, 3, 7, 10, 30, 0));
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(new HeadlessOptions
        {
            DataFolder = _dir,
            LogFileName = null,
            Configure = rt =>
            {
                GameSetup.Configure(rt, soundDevice: false);
                SimulatedAdService.For(rt).Simulation = AdSimulation.Parse(outcome + "," + Quick);
                configure?.Invoke(rt);
            },
            StartScene = GameSetup.FirstScene,
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public HeadlessAds Ads => Host.Ads;

    public static CoinRewardedAds CoinAd => CoinRewardedAds.instance!;
    public static StaminaRewardedAds StaminaAd => StaminaRewardedAds.instance!;
    public static Button CoinButton => CoinAd._showAdButton!;
    public static Button StaminaButton => StaminaAd._showAdButton!;
    public static PlayerDataLoader Profile => PlayerDataLoader.Instance;

    /// <summary>The message box's text while it is open, else null.</summary>
    public static string? Message => Toast.instance!.panel!.activeSelf ? Toast.instance.content!.text : null;

    public static int Count(string infoLine)
    {
        int n = 0;
        foreach (var line in Log.Lines)
            if (line.Text == infoLine) n++;
        return n;
    }

    public static bool Logged(string start)
    {
        foreach (var line in Log.Lines)
            if (line.Text.StartsWith(start, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Presses the button and waits until its ad is on screen.</summary>
    public void Watch(Button button)
    {
        Host.ClickOn(button);
        Assert.True(Ads.WaitUntilShowing(5), "no ad came on screen; the box says: " + Message);
    }

    /// <summary>Closes the message box with its confirm button, as the player must before pressing what it covers.</summary>
    public void CloseMessage()
    {
        Host.ClickOn(Toast.instance!.confirmButton!);
        Assert.Null(Message);
    }

    /// <summary>The profile as the file on disk holds it.</summary>
    public Dictionary<string, string> SavedProfile() =>
        SaveFormat.TryReadStringMap(File.ReadAllBytes(Path.Combine(_dir, PlayerDataLoader.filePath)), out var map, out var reason)
            ? map
            : throw new InvalidDataException(reason);

    public void Dispose()
    {
        Host.Dispose();
        Clock.Set(null);
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
