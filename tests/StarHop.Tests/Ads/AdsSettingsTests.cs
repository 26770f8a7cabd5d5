/*
 * Starts the game headless on a hand-written preferences file and reads back what the simulated ad
 * service made of it. StartWith writes the file, builds the host and hands over its service. A
 * test calls it once, since Dispose releases only the host held last.
 */
using Engine;
using Engine.Ads;
using Engine.Headless;
using StarHop.Ads;
using StarHop.Layout;

namespace StarHop.Tests.Ads;

/// <summary>The ad settings in "preferences.json", as a tester writes them before starting the game.</summary>
public class AdsSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starhop-ads-settings-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    public AdsSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The file is written before the host is built, because the settings are taken in as the game
    /// starts. The second stepped here outlasts the default initialization of 0.5 s, so callers get
    /// a service that is ready.
    /// </summary>
    private SimulatedAdService StartWith(string preferencesJson)
    {
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), preferencesJson);
        _host = new HeadlessHost(new HeadlessOptions
        {
            DataFolder = _dir,
            LogFileName = null,
            Configure = rt => GameSetup.Configure(rt, soundDevice: false),
            StartScene = GameSetup.FirstScene,
        });
        _host.StepSeconds(1f);
        return _host.Ads.Service;
    }

    /// <summary>
    /// Keys left out keep their defaults: the second row names only load and length, so init stays
    /// 0.5, while close drops from 5 to 3, no later than the ad's own end.
    /// </summary>
    [Theory]
    [InlineData("""{"strings":{}}""", "normal,init=0.5,load=1,length=15,close=5", AdsInitializer.DefaultGameId, false)]
    [InlineData("""{"strings":{"AdsSimulation":"normal,load=0.2,length=3","AdsGameId":"7654321"},"ints":{"AdsTestMode":1}}""",
        "normal,init=0.5,load=0.2,length=3,close=3", "7654321", true)]
    public void The_settings_choose_the_simulation_the_game_identifier_and_test_mode(string json, string simulation, string gameId, bool testMode)
    {
        var service = StartWith(json);
        Assert.Equal(simulation, service.Simulation.ToString());
        Assert.Equal(gameId, service.GameId);
        Assert.True(service.isInitialized);

        CoinRewardedAds.instance!.LoadAd();
        // Long enough for the first row's load of 1 s, yet inside the second row's ad, which runs
        // from about 0.2 s to 3.2 s, so the overlay is up in both.
        _host!.StepSeconds(1.5f);
        Assert.Equal(testMode, service.Overlay!.TestMode);
    }

    [Fact]
    public void A_bad_simulation_setting_is_reported_and_the_service_behaves_normally()
    {
        var service = StartWith("""{"strings":{"AdsSimulation":"sometimes"}}""");
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Setting AdsSimulation ignored: unknown ad outcome 'sometimes'", StringComparison.Ordinal));
        Assert.Equal(AdOutcome.Normal, service.Simulation.Outcome);
    }
}
