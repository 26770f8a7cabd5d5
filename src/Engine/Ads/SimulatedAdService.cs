using System.Numerics;

namespace Engine.Ads;

/// <summary>
/// The advertising service of a desktop game without an ad network: it keeps the timing and the answers of a
/// real service, and shows its ads itself as a full-window overlay that the window host draws. Starting and
/// loading take a short while of real time; an ad plays for its length, can be closed (skipped) once its close
/// button appears, and reports a click on the video. What happens is chosen by <see cref="Simulation"/>.
/// </summary>
/// <remarks>
/// Every answer is queued and handed over in <see cref="EarlyFrame"/> of a later frame, on the main thread,
/// so a listener never hears back from inside its own call. Listeners that are destroyed objects by then are
/// skipped (the service's own state still moves on): an answer for a scene that has gone has nobody to tell.
/// </remarks>
public sealed class SimulatedAdService : RuntimeModule, IAdService
{
    private enum InitState { NotStarted, Pending, Done, Failed }

    private sealed class Answer
    {
        public double Due;
        public int NotBeforeFrame;
        public bool WaitsForInitialization;
        public object? Listener;
        public Action<SimulatedAdService, Answer> Deliver = null!;
        public string AdUnitId = "";
    }

    private readonly List<Answer> _queue = new();
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private InitState _init;
    private bool _testMode;
    private double _now;
    private bool _starting;
    private IAdShowListener? _showListener;

    internal SimulatedAdService() { }

    /// <summary>The service of this runtime, installed now with the default simulation when there is none.</summary>
    public static SimulatedAdService For(Runtime runtime)
    {
        var service = runtime.GetModule<SimulatedAdService>();
        if (service is null)
        {
            service = new SimulatedAdService();
            runtime.AddModule(service);
        }
        return service;
    }

    /// <summary>Installs the service with a simulation (or changes the simulation of the one installed).</summary>
    public static SimulatedAdService Install(Runtime runtime, AdSimulation? simulation = null, AdCreative? creative = null)
    {
        var service = For(runtime);
        if (simulation is not null) service.Simulation = simulation;
        if (creative is not null) service.Creative = creative;
        return service;
    }

    public AdSimulation Simulation { get; set; } = new();

    /// <summary>The video every ad plays; null shows a plain card.</summary>
    public AdCreative? Creative { get; set; }

    public bool isInitialized => _init == InitState.Done;
    public bool isSupported => true;
    public bool isShowing => Overlay is not null;

    /// <summary>The ad on screen, or null.</summary>
    public AdOverlay? Overlay { get; private set; }

    /// <summary>The game identifier the service was started with.</summary>
    public string? GameId { get; private set; }

    public event Action<bool>? ShowingChanged;

    // ---- requests ---------------------------------------------------------------------------------------------

    public void Initialize(string gameId, bool testMode, IAdInitializationListener? listener)
    {
        if (_init is InitState.Pending or InitState.Done)
        {
            Log.Warning("Advertising service: already initialised; the second request is ignored");
            return;
        }
        GameId = gameId;
        _testMode = testMode;
        _init = InitState.Pending;
        Enqueue(Simulation.InitSeconds, listener, static (s, a) => s.FinishInitialization((IAdInitializationListener?)a.Listener));
    }

    private void FinishInitialization(IAdInitializationListener? listener)
    {
        if (string.IsNullOrWhiteSpace(GameId) || !IsDigits(GameId))
        {
            _init = InitState.Failed;
            if (Alive(listener)) listener.OnInitializationFailed(AdInitializationError.InvalidArgument, $"game id '{GameId}' is not a numeric identifier");
            return;
        }
        if (Simulation.Outcome == AdOutcome.Offline)
        {
            _init = InitState.Failed;
            if (Alive(listener)) listener.OnInitializationFailed(AdInitializationError.NetworkUnavailable, "the ad server cannot be reached");
            return;
        }
        _init = InitState.Done;
        // Loads that waited for the start take their own time from now on.
        for (int i = 0; i < _queue.Count; i++)
            if (_queue[i].WaitsForInitialization) _queue[i].Due = Math.Max(_queue[i].Due, _now + Simulation.LoadSeconds);
        if (Alive(listener)) listener.OnInitializationComplete();
    }

    private static bool IsDigits(string s)
    {
        foreach (char c in s)
            if (c is < '0' or > '9') return false;
        return true;
    }

    public void Load(string adUnitId, IAdLoadListener? listener)
    {
        var answer = Enqueue(Simulation.LoadSeconds, listener, static (s, a) => s.FinishLoad(a.AdUnitId, (IAdLoadListener?)a.Listener));
        answer.AdUnitId = adUnitId ?? "";
        // A load asked before the service has started waits for it, as a real service queues it.
        answer.WaitsForInitialization = true;
    }

    private void FinishLoad(string adUnitId, IAdLoadListener? listener)
    {
        if (!Alive(listener))
        {
            // Nobody will show it; a real service would still have fetched it.
            if (_init == InitState.Done && Simulation.Outcome != AdOutcome.NoFill && adUnitId.Length > 0) _loaded.Add(adUnitId);
            return;
        }
        if (adUnitId.Length == 0)
        {
            listener.OnAdLoadFailed(adUnitId, AdLoadError.InvalidArgument, "no ad unit id given");
            return;
        }
        if (_init != InitState.Done)
        {
            if (Simulation.Outcome == AdOutcome.Offline)
                listener.OnAdLoadFailed(adUnitId, AdLoadError.NetworkUnavailable, "the ad server cannot be reached");
            else
                listener.OnAdLoadFailed(adUnitId, AdLoadError.NotInitialized, "the advertising service is not initialised");
            return;
        }
        if (Simulation.Outcome == AdOutcome.NoFill)
        {
            listener.OnAdLoadFailed(adUnitId, AdLoadError.NoFill, $"no ad available for {adUnitId}");
            return;
        }
        _loaded.Add(adUnitId);
        listener.OnAdLoaded(adUnitId);
    }

    public void Show(string adUnitId, IAdShowListener? listener)
    {
        adUnitId ??= "";
        AdShowError? error = null;
        string message = "";
        if (_init != InitState.Done) (error, message) = (AdShowError.NotInitialized, "the advertising service is not initialised");
        else if (adUnitId.Length == 0) (error, message) = (AdShowError.InvalidArgument, "no ad unit id given");
        else if (_starting || Overlay is not null) (error, message) = (AdShowError.AlreadyShowing, "another ad is showing");
        else if (!_loaded.Contains(adUnitId)) (error, message) = (AdShowError.NotReady, $"{adUnitId} has not been loaded");
        else if (Simulation.Outcome == AdOutcome.ShowFailure)
        {
            _loaded.Remove(adUnitId);
            (error, message) = (AdShowError.VideoPlayerError, "the video could not be played");
        }

        if (error is { } e)
        {
            var failed = Enqueue(0, listener, (_, a) => Tell((IAdShowListener?)a.Listener, l => l.OnAdShowFailed(a.AdUnitId, e, message)));
            failed.AdUnitId = adUnitId;
            return;
        }
        // One load is good for one show.
        _loaded.Remove(adUnitId);
        _starting = true;
        var start = Enqueue(0, listener, static (s, a) => s.StartShow(a.AdUnitId, (IAdShowListener?)a.Listener));
        start.AdUnitId = adUnitId;
    }

    private void StartShow(string adUnitId, IAdShowListener? listener)
    {
        _starting = false;
        _showListener = listener;
        Overlay = new AdOverlay(adUnitId, _testMode, Simulation, Creative);
        Log.Info($"Advertising service: showing {adUnitId} ({Overlay.Length:0.#} s)");
        RaiseShowing(true);
        Tell(listener, l => l.OnAdShowStarted(adUnitId));
    }

    // ---- the viewer ------------------------------------------------------------------------------------------

    /// <summary>The close button: ends the ad as skipped, once it is visible. False when there was nothing to close.</summary>
    public bool PressClose()
    {
        if (Overlay is not { CloseVisible: true } o) return false;
        o.CloseRequested = true;
        return true;
    }

    /// <summary>A click on the video: reported as clicked at once (the advertiser's page would open).</summary>
    public bool ClickVideo()
    {
        if (Overlay is not { } o || o.CloseRequested) return false;
        o.Clicked = true;
        var listener = _showListener;
        var click = Enqueue(0, listener, static (_, a) => Tell((IAdShowListener?)a.Listener, l => l.OnAdShowClicked(a.AdUnitId)));
        click.AdUnitId = o.AdUnitId;
        // The viewer's own action: it is answered at the coming frame's delivery point.
        click.NotBeforeFrame = Runtime.TimeState.FrameCount;
        return true;
    }

    /// <summary>Ends the ad in a way the service cannot classify (the player was taken away from it).</summary>
    public bool Interrupt()
    {
        if (Overlay is not { } o) return false;
        o.Interrupted = true;
        return true;
    }

    /// <summary>Routes a pointer release on the overlay: the close button when shown, else the video.</summary>
    public void PointerReleased(Vector2 screenPoint, Vector2 screenSize)
    {
        if (Overlay is not { } o) return;
        var layout = AdOverlayLayout.For(screenSize);
        if (o.CloseVisible && layout.Close.Contains(screenPoint)) PressClose();
        else if (layout.Video.Contains(screenPoint)) ClickVideo();
    }

    /// <summary>
    /// Whether this frame asks the showing ad to close: Escape, or the pad's Back or B (the overlay's own keys, as
    /// a phone's back button; the game's input map has no say while an ad covers it).
    /// </summary>
    public static bool CloseKeyDown(InputState input) =>
        input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.Back) || input.GetPadButtonDown(PadButton.B);

    // ---- the frame ---------------------------------------------------------------------------------------------

    protected internal override void EarlyFrame(in FrameTime time)
    {
        float dt = MathF.Max(0, time.UnscaledDeltaTime);
        _now += dt;
        DeliverDue(time.FrameCount);
        if (Overlay is { } o)
        {
            o.Elapsed = MathF.Min(o.Length, o.Elapsed + dt);
            if (o.Interrupted) EndShow(AdShowCompletionState.Unknown);
            else if (o.CloseRequested) EndShow(AdShowCompletionState.Skipped);
            else if (o.Elapsed >= o.Length) EndShow(AdShowCompletionState.Completed);
        }
    }

    private void EndShow(AdShowCompletionState state)
    {
        var o = Overlay!;
        var listener = _showListener;
        Overlay = null;
        _showListener = null;
        Log.Info($"Advertising service: {o.AdUnitId} ended ({state})");
        RaiseShowing(false);
        Tell(listener, l => l.OnAdShowCompleted(o.AdUnitId, state));
    }

    private void DeliverDue(int frame)
    {
        // Answers queued while delivering wait for a later frame: their NotBeforeFrame is past this one.
        for (int i = 0; i < _queue.Count; i++)
        {
            var a = _queue[i];
            if (a.NotBeforeFrame > frame || a.Due > _now + 1e-9) continue;
            if (a.WaitsForInitialization && _init == InitState.Pending) continue;
            _queue.RemoveAt(i--);
            try { a.Deliver(this, a); }
            catch (Exception e) { Log.Error($"Advertising listener {a.Listener?.GetType().Name}: {e}"); }
        }
    }

    private Answer Enqueue(float delaySeconds, object? listener, Action<SimulatedAdService, Answer> deliver)
    {
        var a = new Answer
        {
            Due = _now + Math.Max(0, delaySeconds),
            NotBeforeFrame = Runtime.TimeState.FrameCount + 1,
            Listener = listener,
            Deliver = deliver,
        };
        _queue.Add(a);
        return a;
    }

    private void RaiseShowing(bool showing)
    {
        try { ShowingChanged?.Invoke(showing); }
        catch (Exception e) { Log.Error($"Advertising overlay listener: {e}"); }
    }

    private static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] object? listener) => listener is not null && listener is not EngineObject { IsDestroyed: true };

    private static void Tell(IAdShowListener? listener, Action<IAdShowListener> call)
    {
        if (!Alive(listener)) return;
        try { call(listener); }
        catch (Exception e) { Log.Error($"Advertising listener {listener.GetType().Name}: {e}"); }
    }
}
