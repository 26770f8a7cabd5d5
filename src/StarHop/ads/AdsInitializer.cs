using Engine;
using Engine.Ads;

namespace StarHop.Ads;

/// <summary>Starts the advertising service when its scene loads; the ad buttons do not wait for it.</summary>
public class AdsInitializer : Behaviour, IAdInitializationListener
{
    /// <summary>The game's identifier with the advertising service, unless the "AdsGameId" setting names another.</summary>
    public const string DefaultGameId = "5173942";

    public string _androidGameId = DefaultGameId;
    public bool _testMode;
    private string? _gameId;

    protected override void Awake() => InitializeAds();

    public void InitializeAds()
    {
        _gameId = _androidGameId;
        if (!Advertising.isInitialized && Advertising.isSupported)
            Advertising.Initialize(_gameId, _testMode, this);
    }

    public void OnInitializationComplete() => Log.Info("Ads initialization complete.");

    public void OnInitializationFailed(AdInitializationError error, string message) =>
        Log.Info($"Ads initialization failed: {error} - {message}");
}
