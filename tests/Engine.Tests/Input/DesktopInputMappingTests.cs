/*
 * Checks the translation of desktop device readings (scancodes, pad readings, mouse polls and
 * touches) into the engine's input state. A test feeds readings to DesktopInputMapping in the
 * order a running game would, then compares the queued pointer events or the values seen through
 * Engine.Input. Events pile up in S.PointerEvents until the host steps, so the pointer tests never
 * step and can compare the whole sequence at once. The pad test does step, because it needs the
 * press and the release on different frames.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Headless;

namespace Engine.Tests.Input;

public class DesktopInputMappingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private InputState S => _host.Input;

    public void Dispose() => _host.Dispose();

    public DesktopInputMappingTests() => TestInputMap.Bind(_host.Input);

    /// <summary>
    /// Letters run in alphabetical order from 4 for A to 29 for Z, while the digits start with 1 at
    /// 30 and end with 0 at 39. Numbers with no key, negative ones and ones far too large must all
    /// give None and not throw.
    /// </summary>
    [Theory]
    [InlineData(4, Key.A)]
    [InlineData(7, Key.D)]
    [InlineData(26, Key.W)]
    [InlineData(29, Key.Z)]
    [InlineData(30, Key.Digit1)]
    [InlineData(39, Key.Digit0)]
    [InlineData(41, Key.Escape)]
    [InlineData(44, Key.Space)]
    [InlineData(58, Key.F1)]
    [InlineData(69, Key.F12)]
    [InlineData(79, Key.Right)]
    [InlineData(80, Key.Left)]
    [InlineData(82, Key.Up)]
    [InlineData(225, Key.LeftShift)]
    [InlineData(0, Key.None)]
    [InlineData(100, Key.None)]
    [InlineData(-1, Key.None)]
    [InlineData(5000, Key.None)]
    public void Scancodes_name_physical_positions(int scancode, Key expected) =>
        Assert.Equal(expected, DesktopInputMapping.FromScancode(scancode));

    [Fact]
    public void A_pad_reading_sets_stick_and_buttons_and_a_lost_pad_releases_them()
    {
        var reading = new PadReading { Connected = true, StickX = 0.9f };
        reading.Set(PadButton.A, true);
        DesktopInputMapping.ApplyPad(S, reading);
        Assert.True(S.GetPadButtonDown(PadButton.A));
        // 0.9 on the stick leaves the dead zone as (0.9 - 0.2) / 0.8 = 0.875, hence a bound of 0.8
        // and not 0.9.
        Assert.True(Engine.Input.GetAxis("Horizontal") > 0.8f);

        _host.Step();
        // The lost pad still carries a stick value of 0.9, which must be ignored: Connected
        // decides, and both the stick and the held buttons fall back to idle. The step before it
        // ends the press edge, so that the release is seen on a frame of its own.
        DesktopInputMapping.ApplyPad(S, new PadReading { Connected = false, StickX = 0.9f });
        Assert.False(S.GetPadButton(PadButton.A));
        Assert.True(S.GetPadButtonUp(PadButton.A));
        Assert.Equal(0f, Engine.Input.GetAxis("Horizontal"));
    }

    [Theory]
    // Slots connected now ("1" connected, "0" empty), the slot in use before, the slot in use now.
    [InlineData("0000", -1, -1)]
    [InlineData("1000", -1, 0)]
    [InlineData("0100", -1, 1)]   // a pad plugged in while the game runs may land in any slot
    [InlineData("1100", 1, 1)]    // a second pad plugged in does not take over
    [InlineData("0110", 0, 1)]    // the pad in use was pulled out: the next one takes over
    [InlineData("0000", 2, -1)]
    [InlineData("0001", 7, 3)]
    public void The_pad_in_use_stays_while_connected_and_another_takes_over_when_it_goes(string connected, int before, int after)
    {
        // Each character becomes one slot. A slot in use before of -1 means none, and 7 lies
        // beyond the four slots given; neither may be used as an index without a check.
        var pads = connected.Select(c => new PadReading { Connected = c == '1' }).ToArray();
        Assert.Equal(after, DesktopInputMapping.ChoosePad(pads, before));
    }

    [Fact]
    public void The_mouse_button_becomes_press_move_and_release_of_one_pointer()
    {
        // Five readings give three events: hovering with the button up reports nothing, and
        // neither does the repeated reading at (12, 10), as position and button are unchanged.
        DesktopInputMapping.ApplyMouse(S, new Vector2(10, 10), leftDown: false, inWindow: true);
        DesktopInputMapping.ApplyMouse(S, new Vector2(12, 10), leftDown: true, inWindow: true);
        DesktopInputMapping.ApplyMouse(S, new Vector2(12, 10), leftDown: true, inWindow: true);
        DesktopInputMapping.ApplyMouse(S, new Vector2(30, 40), leftDown: true, inWindow: true);
        DesktopInputMapping.ApplyMouse(S, new Vector2(31, 40), leftDown: false, inWindow: true);

        Assert.Equal(new[]
        {
            new PointerEvent(0, PointerPhase.Pressed, new Vector2(12, 10)),
            new PointerEvent(0, PointerPhase.Moved, new Vector2(30, 40)),
            new PointerEvent(0, PointerPhase.Released, new Vector2(31, 40)),
        }, S.PointerEvents);
        Assert.True(S.MousePresent);
    }

    [Fact]
    public void A_drag_follows_the_motion_events_while_the_polled_position_stands_still()
    {
        // On X11 the polled pointer state freezes while the button is held; the window's motion events go on.
        var mouse = new MousePositionTracker();
        // This position is polled every time, so the later events can only get their positions
        // from the tracker's motion events. The release also lands on the last motion, (560, 230),
        // and not back at the press.
        var pressedAt = new Vector2(440, 227);
        DesktopInputMapping.ApplyMouse(S, mouse.Polled(pressedAt), leftDown: true, inWindow: true);
        mouse.Moved(new Vector2(500, 227));
        DesktopInputMapping.ApplyMouse(S, mouse.Polled(pressedAt), leftDown: true, inWindow: true);
        mouse.Moved(new Vector2(560, 230));
        DesktopInputMapping.ApplyMouse(S, mouse.Polled(pressedAt), leftDown: true, inWindow: true);
        DesktopInputMapping.ApplyMouse(S, mouse.Polled(pressedAt), leftDown: false, inWindow: true);

        Assert.Equal(new[]
        {
            new PointerEvent(0, PointerPhase.Pressed, pressedAt),
            new PointerEvent(0, PointerPhase.Moved, new Vector2(500, 227)),
            new PointerEvent(0, PointerPhase.Moved, new Vector2(560, 230)),
            new PointerEvent(0, PointerPhase.Released, new Vector2(560, 230)),
        }, S.PointerEvents);
    }

    [Fact]
    public void A_polled_position_that_moves_wins_over_the_last_motion_event()
    {
        // Outside the window the motion events stop and only the polled reading follows the pointer.
        var mouse = new MousePositionTracker();
        Assert.Equal(new Vector2(10, 10), mouse.Polled(new Vector2(10, 10)));
        mouse.Moved(new Vector2(20, 10));
        // The poll still says (10, 10) as before, so the newer motion event wins.
        Assert.Equal(new Vector2(20, 10), mouse.Polled(new Vector2(10, 10)));
        Assert.Equal(new Vector2(-40, 300), mouse.Polled(new Vector2(-40, 300)));
        // Polling the same place again must not bring back the older motion position (20, 10).
        Assert.Equal(new Vector2(-40, 300), mouse.Polled(new Vector2(-40, 300)));
    }

    [Fact]
    public void A_button_held_down_from_outside_the_window_is_no_press()
    {
        // The button goes down outside, which queues nothing. The first reading inside with the
        // button still down queues the one press, at the point of entry.
        DesktopInputMapping.ApplyMouse(S, new Vector2(-5, 10), leftDown: true, inWindow: false);
        DesktopInputMapping.ApplyMouse(S, new Vector2(5, 10), leftDown: true, inWindow: true);
        Assert.Equal(PointerPhase.Pressed, Assert.Single(S.PointerEvents).Phase);
        Assert.Equal(new Vector2(5, 10), S.PointerEvents[0].Position);
    }

    [Fact]
    public void Touches_are_separate_pointers_and_a_touch_first_seen_moving_is_a_press()
    {
        // Touch ids are shifted by TouchPointerBase, which keeps them apart from the mouse,
        // pointer 0. Touch 2 arrives as a move with no press before it, so it is turned into a
        // press; otherwise a pointer would move without ever having gone down.
        DesktopInputMapping.ApplyTouch(S, 1, PointerPhase.Pressed, new Vector2(1, 1));
        DesktopInputMapping.ApplyTouch(S, 2, PointerPhase.Moved, new Vector2(2, 2));
        DesktopInputMapping.ApplyTouch(S, 1, PointerPhase.Released, new Vector2(1, 1));

        Assert.Equal(new[]
        {
            new PointerEvent(DesktopInputMapping.TouchPointerBase + 1, PointerPhase.Pressed, new Vector2(1, 1)),
            new PointerEvent(DesktopInputMapping.TouchPointerBase + 2, PointerPhase.Pressed, new Vector2(2, 2)),
            new PointerEvent(DesktopInputMapping.TouchPointerBase + 1, PointerPhase.Released, new Vector2(1, 1)),
        }, S.PointerEvents);
        // Only touch 2 is left, since touch 1 was released.
        Assert.Equal(new[] { DesktopInputMapping.TouchPointerBase + 2 }, S.HeldPointers.Keys);
    }

    [Fact]
    public void A_second_press_of_a_held_pointer_first_reports_the_lost_release()
    {
        // The second press of pointer 3 first queues a release at its last known place, (1, 1), so
        // presses and releases stay paired. Releasing pointer 4, which was never pressed, queues
        // nothing.
        S.PointerPress(3, new Vector2(1, 1));
        S.PointerPress(3, new Vector2(9, 9));
        S.PointerRelease(4, new Vector2(0, 0));
        Assert.Equal(new[]
        {
            new PointerEvent(3, PointerPhase.Pressed, new Vector2(1, 1)),
            new PointerEvent(3, PointerPhase.Released, new Vector2(1, 1)),
            new PointerEvent(3, PointerPhase.Pressed, new Vector2(9, 9)),
        }, S.PointerEvents);
    }

    [Fact]
    public void A_click_between_two_readings_still_presses_and_releases()
    {
        var at = new Vector2(40, 40);
        // Both button events arrive before the next poll, which sees the button up as it was
        // before; polling alone would miss the click. The poll that follows must not add a second
        // release.
        DesktopInputMapping.MouseButtonEvent(S, down: true, at);
        DesktopInputMapping.MouseButtonEvent(S, down: false, at);
        DesktopInputMapping.ApplyMouse(S, at, leftDown: false, inWindow: true);

        Assert.Equal(new[]
        {
            new PointerEvent(0, PointerPhase.Pressed, at),
            new PointerEvent(0, PointerPhase.Released, at),
        }, S.PointerEvents);
        Assert.Empty(S.HeldPointers);
    }
}
