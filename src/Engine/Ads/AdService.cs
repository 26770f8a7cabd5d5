namespace Engine.Ads;

/// <summary>Why the service could not start.</summary>
public enum AdInitializationError { Unknown, InternalError, InvalidArgument, NetworkUnavailable }

/// <summary>Why an ad unit could not be loaded.</summary>
public enum AdLoadError { Unknown, NotInitialized, InvalidArgument, NoFill, NetworkUnavailable, InternalError }

/// <summary>Why a loaded ad could not be shown.</summary>
public enum AdShowError { Unknown, NotInitialized, NotReady, InvalidArgument, AlreadyShowing, VideoPlayerError, InternalError }

/// <summary>How a shown ad ended: closed early, watched to the end, or an ending the service cannot classify.</summary>
public enum AdShowCompletionState { Skipped, Completed, Unknown }

/// <summary>Hears how starting the service went.</summary>
public interface IAdInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdInitializationError error, string message);
}

/// <summary>Hears how one load request went.</summary>
public interface IAdLoadListener
{
    void OnAdLoaded(string adUnitId);
    void OnAdLoadFailed(string adUnitId, AdLoadError error, string message);
}

/// <summary>Hears what happens to one shown ad.</summary>
public interface IAdShowListener
{
    void OnAdShowStarted(string adUnitId);
    void OnAdShowClicked(string adUnitId);
    void OnAdShowCompleted(string adUnitId, AdShowCompletionState state);
    void OnAdShowFailed(string adUnitId, AdShowError error, string message);
}

/// <summary>
/// A rewarded-video advertising service. Every answer comes through a listener on the main thread, at a fixed
/// point of a later frame (before physics and Update), never from inside the call that asked for it.
/// </summary>
public interface IAdService
{
    bool isInitialized { get; }
    bool isSupported { get; }

    void Initialize(string gameId, bool testMode, IAdInitializationListener? listener);
    void Load(string adUnitId, IAdLoadListener? listener);
    void Show(string adUnitId, IAdShowListener? listener);

    /// <summary>True while an ad covers the window and takes all input.</summary>
    bool isShowing { get; }

    /// <summary>Raised with true when an ad starts covering the window and with false when it is gone (pause music here).</summary>
    event Action<bool>? ShowingChanged;
}

/// <summary>The advertising service of the current runtime, for game code.</summary>
public static class Advertising
{
    private static IAdService S => SimulatedAdService.For(Runtime.Current);

    public static bool isInitialized => S.isInitialized;
    public static bool isSupported => S.isSupported;
    public static bool isShowing => S.isShowing;

    public static void Initialize(string gameId, bool testMode, IAdInitializationListener? listener) =>
        S.Initialize(gameId, testMode, listener);

    public static void Load(string adUnitId, IAdLoadListener? listener) => S.Load(adUnitId, listener);
    public static void Show(string adUnitId, IAdShowListener? listener) => S.Show(adUnitId, listener);

    public static event Action<bool>? ShowingChanged
    {
        add => S.ShowingChanged += value;
        remove => S.ShowingChanged -= value;
    }
}
