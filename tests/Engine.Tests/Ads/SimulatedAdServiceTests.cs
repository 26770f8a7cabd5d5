/*
 * Checks the simulated ad service and its full-window overlay by stepping a headless host, so that
 * time passes only when a test asks for it. Recorder turns each callback into a line of text, and
 * the tests compare those lines to prove both what was answered and in what order. The first test
 * class calls the service and the host's ad helpers directly; the second sends pointer and key
 * input to prove that the overlay keeps it from the UI and the game. The usual path is to
 * initialise, load, step past both delays, show, and step again before the overlay is up.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Headless;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Ads;

/// <summary>Hears everything the service says, as one line per answer.</summary>
internal sealed class Recorder : Behaviour, IAdInitializationListener, IAdLoadListener, IAdShowListener
{
    /// <summary>
    /// Lines stay in the order the callbacks came. Tests clear the list when they want to see only
    /// what follows.
    /// </summary>
    public readonly List<string> Heard = new();

    public void OnInitializationComplete() => Heard.Add("init");
    public void OnInitializationFailed(AdInitializationError error, string message) => Heard.Add($"init failed {error}");
    public void OnAdLoaded(string adUnitId) => Heard.Add($"loaded {adUnitId}");
    public void OnAdLoadFailed(string adUnitId, AdLoadError error, string message) => Heard.Add($"load failed {adUnitId} {error}");
    public void OnAdShowStarted(string adUnitId) => Heard.Add($"started {adUnitId}");
    public void OnAdShowClicked(string adUnitId) => Heard.Add($"clicked {adUnitId}");
    public void OnAdShowCompleted(string adUnitId, AdShowCompletionState state) => Heard.Add($"ended {adUnitId} {state}");
    public void OnAdShowFailed(string adUnitId, AdShowError error, string message) => Heard.Add($"show failed {adUnitId} {error}");
}

/// <summary>The simulated service, driven frame by frame: frames are 1/60 s, the timings those of the simulation.</summary>
public class SimulatedAdServiceTests : IDisposable
{
    /// <summary>
    /// Start and load together take 1.5 s, which is why the tests step 1.6 s before a show.
    /// </summary>
    private static readonly AdSimulation Quick = new() { InitSeconds = 0.5f, LoadSeconds = 1f, AdSeconds = 4f, CloseAfterSeconds = 2f };

    private readonly HeadlessHost _host = new();
    private readonly Recorder _ear;

    /// <summary>
    /// The host is made by its field initialiser, so it exists before this body creates a game
    /// object. xUnit builds a new instance for each test, so no test sees another's service or
    /// lines.
    /// </summary>
    public SimulatedAdServiceTests()
    {
        Service.Simulation = Quick;
        _ear = new GameObject("ear").AddComponent<Recorder>();
    }

    public void Dispose() => _host.Dispose();

    private SimulatedAdService Service => _host.Ads.Service;
    private List<string> Heard => _ear.Heard;

    /// <summary>Starts the service and has one ad of "unit" loaded and then on screen.</summary>
    private void ShowOne()
    {
        // The load waits for the start, so it is due at 0.5 + 1 = 1.5 s and ready after 1.6 s. The
        // lines heard so far are cleared at the end, leaving callers only what happens once the ad
        // is up.
        Service.Initialize("1234567", testMode: false, _ear);
        Service.Load("unit", _ear);
        _host.StepSeconds(1.6f);
        Service.Show("unit", _ear);
        Assert.True(_host.Ads.WaitUntilShowing(1));
        Heard.Clear();
    }

    [Fact]
    public void Answers_come_at_a_later_frame_after_their_time_never_inside_the_call()
    {
        Service.Initialize("1234567", testMode: false, _ear);
        // A load asked before the start has finished waits for it.
        Service.Load("unit", _ear);
        // No frame has run yet, so a line here would mean the service had answered inside the
        // call.
        Assert.Empty(Heard);
        Assert.False(Service.isInitialized);

        // The start is due at 0.5 s: 0.45 s is just short of it, and the next 0.1 s reaches 0.55
        // s.
        _host.StepSeconds(0.45f);
        Assert.Empty(Heard);
        _host.StepSeconds(0.1f);
        Assert.Equal(new[] { "init" }, Heard);
        Assert.True(Service.isInitialized);

        // The load takes its own second from the start of the service.
        _host.StepSeconds(0.85f);
        // Now at 1.4 s, short of the 1.5 s at which the load is due; the next step reaches 1.6 s.
        Assert.Equal(new[] { "init" }, Heard);
        _host.StepSeconds(0.2f);
        Assert.Equal(new[] { "init", "loaded unit" }, Heard);

        // Even an answer that is due at once (a show) waits for a later frame.
        Service.Show("unit", _ear);
        Assert.False(Service.isShowing);
        Assert.Equal(2, Heard.Count);
        _host.Step(2);
        Assert.True(Service.isShowing);
        Assert.Equal("started unit", Heard[^1]);
    }

    [Theory]
    [InlineData("normal", "init|loaded unit|started unit|ended unit Completed")]
    [InlineData("offline", "init failed NetworkUnavailable|load failed unit NetworkUnavailable|show failed unit NotInitialized")]
    [InlineData("no-fill", "init|load failed unit NoFill|show failed unit NotReady")]
    [InlineData("show-failure", "init|loaded unit|show failed unit VideoPlayerError")]
    public void Each_outcome_answers_as_a_real_service_would(string outcome, string expected)
    {
        // The same timings as Quick, written as text so that each row changes only the outcome.
        Service.Simulation = AdSimulation.Parse(outcome + ",init=0.5,load=1,length=4,close=2");
        Service.Initialize("1234567", testMode: false, _ear);
        Service.Load("unit", _ear);
        _host.StepSeconds(1.6f);
        Service.Show("unit", _ear);
        // Five seconds outlast the 4 s ad, so the normal row ends by itself as Completed without
        // the close button being pressed.
        _host.StepSeconds(5f);

        Assert.Equal(expected, string.Join("|", Heard));
        Assert.False(Service.isShowing);
    }

    [Fact]
    public void The_close_button_appears_after_its_seconds_and_ends_the_ad_as_skipped()
    {
        ShowOne();
        var ad = _host.Ads.Overlay!;
        // The ad has only just begun, so pressing close must be refused and leave it running.
        Assert.False(ad.CloseVisible);
        Assert.Equal(2, ad.SecondsUntilClose);
        Assert.False(_host.Ads.PressClose());
        Assert.True(Service.isShowing);

        // Half of the 4 s ad has passed. The upper bound of 0.52 is 2.08 s, which leaves room for
        // the few frames spent while waiting for the ad to show.
        _host.StepSeconds(2f);
        Assert.True(ad.CloseVisible);
        Assert.Equal(2, ad.SecondsLeft);
        Assert.InRange(ad.Progress, 0.5f, 0.52f);
        Assert.True(_host.Ads.PressClose());

        // No frame is stepped after the press: closing ends the ad and answers the listener within
        // the call.
        Assert.False(Service.isShowing);
        Assert.Equal(new[] { "ended unit Skipped" }, Heard);
    }

    [Fact]
    public void Every_click_is_reported_at_once_and_an_interrupted_ad_ends_unclassified()
    {
        ShowOne();
        // Two clicks must give two lines, with no frame stepped between them, and neither may end
        // the ad.
        Assert.True(_host.Ads.ClickVideo());
        Assert.True(_host.Ads.Overlay!.Clicked);
        Assert.True(_host.Ads.ClickVideo());
        Assert.True(_host.Ads.Interrupt());

        Assert.Equal(new[] { "clicked unit", "clicked unit", "ended unit Unknown" }, Heard);
        // With the ad gone there is no video left to click, so the helper reports false.
        Assert.False(_host.Ads.ClickVideo());
    }

    [Fact]
    public void A_load_is_good_for_one_show_and_a_second_show_meanwhile_is_refused()
    {
        ShowOne();
        // The refusal goes to the second request only. The first ad runs on to its end, which the
        // 5 s wait covers since it lasts 4 s.
        Service.Show("unit", _ear);
        _host.Step(2);
        Assert.Equal(new[] { "show failed unit AlreadyShowing" }, Heard);
        Assert.True(_host.Ads.WaitUntilGone(5));

        Heard.Clear();
        // The earlier load was used up by the first show and nothing was loaded since, so the unit
        // is not ready.
        Service.Show("unit", _ear);
        _host.Step(2);
        Assert.Equal(new[] { "show failed unit NotReady" }, Heard);
    }

    [Theory]
    [InlineData("", "init failed InvalidArgument")]
    [InlineData("12ab567", "init failed InvalidArgument")]
    [InlineData("7654321", "init")]
    public void The_game_identifier_must_be_numeric(string gameId, string expected)
    {
        // An empty identifier and one with letters both fail, while digits alone pass. One second
        // is well past the 0.5 s start, so the answer is due in each row.
        Service.Initialize(gameId, testMode: true, _ear);
        _host.StepSeconds(1f);
        Assert.Equal(new[] { expected }, Heard);
    }

    [Fact]
    public void A_load_without_initialising_fails_and_a_listener_destroyed_meanwhile_hears_nothing()
    {
        // Initialize has not been called, so this load has no start to wait for and must fail
        // instead of hanging.
        Service.Load("unit", _ear);
        _host.StepSeconds(1.1f);
        Assert.Equal(new[] { "load failed unit NotInitialized" }, Heard);

        var gone = new GameObject("gone").AddComponent<Recorder>();
        Service.Initialize("1234567", testMode: false, gone);
        Service.Load("unit", gone);
        // Destroyed before either answer is due. The 2 s that follow cover both the start and the
        // load, and the service still becomes initialised, so the silence comes from the missing
        // listener and not from a stalled service.
        GameObject.Destroy(gone.gameObject);
        _host.StepSeconds(2f);
        Assert.Empty(gone.Heard);
        Assert.True(Service.isInitialized);
    }

    [Fact]
    public void The_overlay_is_announced_as_it_comes_and_goes()
    {
        var changes = new List<bool>();
        // Subscribed before the ad is shown, or the first change would be missed.
        Service.ShowingChanged += changes.Add;
        ShowOne();
        Assert.Equal(new[] { true }, changes);
        Assert.True(_host.Ads.WaitUntilGone(5));
        Assert.Equal(new[] { true, false }, changes);
        Assert.Equal(new[] { "ended unit Completed" }, Heard);
    }

    /// <summary>
    /// Timings left out take their defaults of 0.5, 1, 15 and 5 s. The second row shows that case
    /// and spaces do not matter, and the last that an ad of 2 s pulls the default close time of 5 s
    /// down to 2.
    /// </summary>
    [Theory]
    [InlineData("normal", AdOutcome.Normal, 0.5f, 1f, 15f, 5f)]
    [InlineData("No-Fill, load=2.5", AdOutcome.NoFill, 0.5f, 2.5f, 15f, 5f)]
    [InlineData("show-failure,init=0,length=8,close=3", AdOutcome.ShowFailure, 0f, 1f, 8f, 3f)]
    [InlineData("offline,length=2", AdOutcome.Offline, 0.5f, 1f, 2f, 2f)]
    public void The_written_form_sets_outcome_and_timings(string text, AdOutcome outcome, float init, float load, float length, float close)
    {
        var s = AdSimulation.Parse(text);
        Assert.Equal((outcome, init, load, length, close), (s.Outcome, s.InitSeconds, s.LoadSeconds, s.AdSeconds, s.CloseAfterSeconds));
        // Writing the settings out and parsing them again must give an equal value.
        Assert.Equal(s, AdSimulation.Parse(s.ToString()));
    }

    [Theory]
    [InlineData("", "unknown ad outcome")]
    [InlineData("sometimes", "unknown ad outcome")]
    [InlineData("normal,load", "is not NAME=SECONDS")]
    [InlineData("normal,speed=2", "unknown timing 'speed'")]
    [InlineData("normal,load=-1", "load needs seconds")]
    [InlineData("normal,length=abc", "length needs seconds")]
    [InlineData("normal,length=0.5", "at least 1 second")]
    public void A_bad_written_form_is_refused_naming_the_fault(string text, string fault)
    {
        var e = Assert.Throws<ArgumentException>(() => AdSimulation.Parse(text));
        // Only part of the message is compared, enough to show that it names the faulty entry.
        Assert.Contains(fault, e.Message);
    }
}

/// <summary>While an ad covers the window the UI under it gets nothing; pointers and the back key work the overlay.</summary>
public class AdOverlayInputTests : UiFixture
{
    private readonly Recorder _ear;
    private readonly Button _button;
    private int _clicks;

    /// <summary>
    /// The button fills the whole 1920 by 1080 window, so a click that leaks through the overlay
    /// anywhere raises the count. With no start or load delay, two frames are enough to have the ad
    /// ready.
    /// </summary>
    public AdOverlayInputTests()
    {
        _ear = new GameObject("ear").AddComponent<Recorder>();
        _button = ButtonAt("under", 0, 0, 1920, 1080);
        _button.onClick.AddListener(() => _clicks++);
        var service = Host.Ads.Service;
        service.Simulation = new AdSimulation { InitSeconds = 0, LoadSeconds = 0, AdSeconds = 6, CloseAfterSeconds = 2 };
        service.Initialize("1234567", false, _ear);
        service.Load("unit", _ear);
        Host.Step(2);
    }

    /// <summary>
    /// Computed for the same size as the button, so the tests click where the overlay puts its
    /// parts instead of at fixed coordinates.
    /// </summary>
    private AdOverlayLayout Layout => AdOverlayLayout.For(new Vector2(1920, 1080));

    [Fact]
    public void A_click_on_the_video_is_the_ads_and_the_close_button_works_once_shown()
    {
        Host.Ads.Service.Show("unit", _ear);
        Host.Step(2);
        Host.ClickAt(Layout.Video.Center);
        Assert.Equal(0, _clicks);
        Assert.Contains("clicked unit", _ear.Heard);

        // Before it shows, the close button's corner is dead space.
        Host.ClickAt(Layout.Close.Center);
        Assert.True(Host.Ads.IsShowing);
        // Matches CloseAfterSeconds, after which the same point that did nothing before closes the
        // ad.
        Host.StepSeconds(2f);
        Host.ClickAt(Layout.Close.Center);
        Assert.False(Host.Ads.IsShowing);
        Assert.Equal("ended unit Skipped", _ear.Heard[^1]);
        Assert.Equal(0, _clicks);

        // The same spot now reaches the button, which proves the earlier zero came from the
        // overlay and not from a button that could not be clicked.
        Host.ClickAt(Layout.Video.Center);
        Assert.Equal(1, _clicks);
    }

    private sealed class BackWatcher : Behaviour
    {
        public int Seen;
        /// <summary>
        /// Stands for game code that polls the key, and counts the frames in which it sees Escape
        /// go down.
        /// </summary>
        protected internal override void Update()
        {
            if (Engine.Input.GetKeyDown(Key.Escape)) Seen++;
        }
    }

    [Fact]
    public void The_back_key_closes_once_the_close_button_shows_and_reaches_the_game_never()
    {
        var watcher = new GameObject("watcher").AddComponent<BackWatcher>();
        // A baseline without an ad: the key does reach the watcher, so the unchanged count at the
        // end means something.
        Host.Tap(Key.Escape);
        Host.Step();
        Assert.Equal(1, watcher.Seen);

        Host.Ads.Service.Show("unit", _ear);
        Host.Step(2);
        // Too early to close: the key leaves the ad up and is still withheld from the watcher.
        Host.Tap(Key.Escape);
        Host.Step();
        Assert.True(Host.Ads.IsShowing);
        Host.StepSeconds(2f);
        Host.Tap(Key.Escape);
        // The second frame runs after the overlay has gone, so a key press passed on late would be
        // counted.
        Host.Step(2);
        Assert.False(Host.Ads.IsShowing);
        Assert.Equal(1, watcher.Seen);
    }

    [Fact]
    public void A_press_begun_before_the_ad_is_let_go_without_a_click()
    {
        Host.PointerDown(new Vector2(960, 540));
        Host.Step();
        Host.Ads.Service.Show("unit", _ear);
        Host.Step(2);
        // The release point also lies on the button, so without the ad this would complete a
        // click. The button must return to Normal as well, not stay pressed under the overlay.
        Host.PointerUp(new Vector2(10, 1070));
        Host.Step();
        Assert.Equal(0, _clicks);
        Assert.DoesNotContain("clicked unit", _ear.Heard);
        Assert.Equal(SelectionState.Normal, _button.currentState);
    }
}
