/*
 * Checks which UI element receives a pointer press, release or click, by feeding input to the
 * headless host and reading what Recorder components and button listeners noted. Elements are
 * placed in canvas units with y up, but pointer positions are window pixels with y down, which is
 * why many points are written as 1080 minus a height. PointerDown, PointerUp and PointerMove need
 * a Step afterwards to run the frame that dispatches them, whereas ClickAt and ClickOn are
 * complete in themselves. xUnit creates a new instance of the class per test, so each test has its
 * own fixture and canvas.
 */
using Engine.Headless;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerDispatchTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The Image gives the pointer something to hit; the Recorder on the same object takes the
    /// events and logs them.
    /// </summary>
    private Recorder RecorderAt(string name, float x, float y, float w = 200, float h = 100, Transform? parent = null) =>
        _f.ImageAt(name, x, y, w, h, parent).gameObject.AddComponent<Recorder>();

    [Fact]
    public void The_topmost_element_under_the_pointer_takes_the_click()
    {
        var below = RecorderAt("below", 100, 100);
        var above = RecorderAt("above", 150, 120);

        // Canvas point (200, 150) lies inside both rectangles; the sibling created later is drawn
        // on top and wins.
        _f.Host.ClickAt(new Vector2(200, 1080 - 150));
        Assert.Equal(new[] { "above down 0", "above up 0", "above click 0" }, above.Events);
        Assert.Empty(below.Events);

        _f.Host.ClickAt(new Vector2(120, 1080 - 110));   // only the lower one is here
        Assert.Equal(1, below.Clicks);
    }

    [Fact]
    public void A_higher_canvas_lies_on_top_whatever_the_order_of_creation()
    {
        var overlay = RectTransform.Create("Overlay").gameObject.AddComponent<Canvas>();
        overlay.sortingOrder = 5;
        var top = RecorderAt("top", 100, 100, parent: overlay.transform);
        // Created last and at the same rectangle, so creation order would favour this element;
        // only the overlay's sortingOrder puts the other one on top.
        var lower = RecorderAt("lower", 100, 100);

        _f.Host.ClickAt(new Vector2(150, 1080 - 150));

        Assert.Equal(1, top.Clicks);
        Assert.Equal(0, lower.Clicks);
    }

    [Fact]
    public void A_child_that_takes_nothing_passes_the_event_up_and_a_panel_without_handlers_blocks_it()
    {
        var card = RecorderAt("card", 100, 100, 400, 400);
        _f.ImageAt("face", 10, 10, 100, 100, card.transform);
        // Canvas point (150, 150) hits the face, which covers 110 to 210 on both axes. It has no
        // handler, so the event climbs to its parent, the card.
        _f.Host.ClickAt(new Vector2(150, 1080 - 150));
        Assert.Equal(1, card.Clicks);

        // This panel is a child of the canvas, not of the card. The event climbs through its own
        // ancestors only and does not drop to what lies beneath, so the card stays at one click.
        _f.ImageAt("modal", 0, 0, 1920, 1080);
        _f.Host.ClickAt(new Vector2(150, 1080 - 150));
        Assert.Equal(1, card.Clicks);
    }

    [Fact]
    public void Graphics_that_are_no_raycast_targets_let_pointers_through()
    {
        var button = RecorderAt("button", 100, 100);
        // Covers the button exactly and lies above it, so it would take the click if it were still
        // a raycast target.
        var glass = _f.ImageAt("glass", 100, 100, 200, 100);
        glass.raycastTarget = false;

        _f.Host.ClickAt(new Vector2(150, 1080 - 150));

        Assert.Equal(1, button.Clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_element()
    {
        var a = RecorderAt("a", 0, 0);
        var b = RecorderAt("b", 300, 0);

        // Window y 1050 is canvas y 30, inside both boxes; x 50 is in a and x 350 is in b.
        _f.Host.PointerDown(new Vector2(50, 1050));
        _f.Host.Step();
        _f.Host.PointerUp(new Vector2(350, 1050));
        _f.Host.Step();

        // The release goes to whoever took the press, wherever it happens; nobody was clicked.
        Assert.Equal(new[] { "a down 0", "a up 0" }, a.Events);
        Assert.Empty(b.Events);

        // A press on empty space leaves no element to match, so releasing over a must not count as
        // a click.
        _f.Host.PointerDown(new Vector2(1000, 500));   // on nothing
        _f.Host.Step();
        _f.Host.PointerUp(new Vector2(50, 1050));
        _f.Host.Step();
        Assert.Equal(0, a.Clicks);
    }

    [Fact]
    public void Leaving_and_coming_back_before_the_release_still_clicks()
    {
        var a = RecorderAt("a", 0, 0);
        _f.Host.PointerDown(new Vector2(50, 1050));
        _f.Host.Step();
        _f.Host.Input.PointerMove(0, new Vector2(900, 500));
        _f.Host.Step();
        // The release point differs from the press point on purpose: the element has to match, not
        // the position.
        _f.Host.PointerUp(new Vector2(60, 1040));
        _f.Host.Step();
        Assert.Equal(1, a.Clicks);
    }

    [Fact]
    public void Two_pointers_are_tracked_on_their_own()
    {
        var left = RecorderAt("left", 0, 0);
        var right = RecorderAt("right", 300, 0);
        var l = new Vector2(50, 1050);
        var r = new Vector2(350, 1050);

        _f.Host.PointerDown(l, pointerId: 0);
        _f.Host.Step();
        _f.Host.PointerDown(r, pointerId: 7);
        _f.Host.Step();
        // Releasing pointer 0 completes its own click while pointer 7 stays pressed, so the right
        // box has seen only its press.
        _f.Host.PointerUp(l, pointerId: 0);
        _f.Host.Step();
        Assert.Equal(new[] { "left down 0", "left up 0", "left click 0" }, left.Events);
        Assert.Equal(new[] { "right down 7" }, right.Events);

        // The second finger, pressed on the right button, is released over the left one: no click anywhere.
        _f.Host.PointerUp(l, pointerId: 7);
        _f.Host.Step();
        Assert.Equal(new[] { "right down 7", "right up 7" }, right.Events);
        Assert.Equal(1, left.Clicks);
    }

    [Fact]
    public void Presses_in_one_frame_are_delivered_in_order()
    {
        var left = RecorderAt("left", 0, 0);
        var right = RecorderAt("right", 300, 0);
        var log = new List<string>();
        // All three inputs arrive before a single Step. The first pointer's whole tap falls within
        // one frame and must still give down, up and click.
        _f.Host.PointerDown(new Vector2(50, 1050), pointerId: 1);
        _f.Host.PointerDown(new Vector2(350, 1050), pointerId: 2);
        _f.Host.PointerUp(new Vector2(50, 1050), pointerId: 1);
        _f.Host.Step();
        log.AddRange(left.Events);
        log.AddRange(right.Events);
        Assert.Equal(new[] { "left down 1", "left up 1", "left click 1", "right down 2" }, log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_no_click_and_shields_what_is_below()
    {
        var card = RecorderAt("card", 0, 0, 600, 600);
        var button = _f.ButtonAt("select", 100, 100, 200, 100, card.transform);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        _f.Host.ClickOn(button);
        Assert.Equal(1, clicks);

        // Unlike a plain image without handlers, a button that is not interactable keeps the
        // event, so neither its listener nor the card that is its parent hears of it.
        button.interactable = false;
        _f.Host.ClickOn(button);
        Assert.Equal(1, clicks);
        Assert.Equal(0, card.Clicks);

        button.interactable = true;
        _f.Host.ClickOn(button);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Inactive_elements_and_disabled_handlers_take_nothing()
    {
        var below = RecorderAt("below", 0, 0);
        var button = _f.ButtonAt("button", 0, 0, 200, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Read while the button is active, because an inactive object has an empty screen
        // rectangle.
        var point = _f.Host.ScreenCenterOf(button);

        button.gameObject.SetActive(false);
        _f.Host.ClickAt(point);
        Assert.Equal(0, clicks);
        Assert.Equal(1, below.Clicks);

        // Disabling the Recorder leaves its image in place, but the image alone has nobody to hand
        // the click to.
        below.enabled = false;
        _f.Host.ClickAt(point);
        Assert.Equal(1, below.Clicks);

        button.gameObject.SetActive(true);
        button.enabled = false;
        // The image has to go as well: left enabled, it would still be hit and would block the
        // pointer from the element below.
        button.GetComponent<Image>()!.enabled = false;
        below.enabled = true;
        _f.Host.ClickAt(point);
        Assert.Equal(0, clicks);
        Assert.Equal(2, below.Clicks);
    }

    [Fact]
    public void Clicks_arrive_while_the_game_is_paused()
    {
        var button = _f.ButtonAt("pause", 0, 0, 200, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Scaled time stands still at zero, so dispatch must not wait for it to advance.
        Time.timeScale = 0;

        _f.Host.ClickOn(button);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_ui_goes_on()
    {
        var button = _f.ButtonAt("bad", 0, 0, 200, 100);
        int clicks = 0;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        // The exception must not escape from this call; it shows up as an error line in the log
        // instead.
        _f.Host.ClickOn(button);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));

        // Without this the throwing listener would run again on the second click.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => clicks++);
        _f.Host.ClickOn(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_that_destroys_its_own_panel_stops_there()
    {
        var panel = _f.ImageAt("panel", 0, 0, 500, 500);
        var close = _f.ButtonAt("close", 0, 0, 100, 100, panel.transform);
        // Added after the Button on the same object, so its turn comes second.
        var later = close.gameObject.AddComponent<Recorder>();
        int clicks = 0;
        // Destroys the parent panel, which takes the button and its Recorder along while the click
        // is still being dispatched.
        close.onClick.AddListener(() => { clicks++; GameObject.Destroy(panel.gameObject); });

        _f.Host.ClickOn(close);
        _f.Host.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(0, later.Clicks);   // its object went away before its turn
    }
}
