using Engine.Ads;

namespace Engine.Headless;

/// <summary>
/// Drives the simulated ad service of a headless host as a viewer would, frame by frame and deterministically:
/// time passes only as the host steps, the close button and the video are pressed by call.
/// </summary>
public sealed class HeadlessAds
{
    private readonly HeadlessHost _host;
    private readonly List<PointerEvent> _taken = new(8);

    internal HeadlessAds(HeadlessHost host) => _host = host;

    public SimulatedAdService Service => SimulatedAdService.For(_host.Runtime);

    /// <summary>The ad on screen, or null.</summary>
    public AdOverlay? Overlay => Service.Overlay;

    public bool IsShowing => Service.isShowing;

    /// <summary>Presses the close button (only once it shows) and steps a frame, in which the ad ends as skipped.</summary>
    public bool PressClose()
    {
        bool pressed = Service.PressClose();
        _host.Step();
        return pressed;
    }

    /// <summary>Clicks the video and steps a frame, in which the click is reported.</summary>
    public bool ClickVideo()
    {
        bool clicked = Service.ClickVideo();
        _host.Step();
        return clicked;
    }

    /// <summary>Ends the ad without a classified ending and steps a frame.</summary>
    public bool Interrupt()
    {
        bool done = Service.Interrupt();
        _host.Step();
        return done;
    }

    /// <summary>Steps until an ad shows; false when none did within <paramref name="maxSeconds"/>.</summary>
    public bool WaitUntilShowing(float maxSeconds = 30) =>
        _host.StepUntil(() => Service.isShowing, (int)MathF.Ceiling(maxSeconds / _host.FrameSeconds));

    /// <summary>Steps until no ad shows; false when one still did after <paramref name="maxSeconds"/>.</summary>
    public bool WaitUntilGone(float maxSeconds = 600) =>
        _host.StepUntil(() => !Service.isShowing, (int)MathF.Ceiling(maxSeconds / _host.FrameSeconds));

    /// <summary>As the window host does: while an ad shows the game gets no input, and pointer releases work the overlay.</summary>
    internal void Capture()
    {
        var service = _host.Runtime.GetModule<SimulatedAdService>();
        if (service is not { isShowing: true }) return;
        var input = _host.Runtime.Input;
        if (SimulatedAdService.CloseKeyDown(input)) service.PressClose();
        input.Withhold(_taken);
        for (int i = 0; i < _taken.Count; i++)
            if (_taken[i].Phase == PointerPhase.Released) service.PointerReleased(_taken[i].Position, _host.Runtime.ScreenSize);
    }
}
