using System.Globalization;
using Engine;
using Engine.Headless;

namespace StarHop.Tests.Play;

/// <summary>
/// One input change of a recorded play, at 60 frames a second: from <see cref="Frame"/> on the horizontal axis
/// reads <see cref="Axis"/>, and when <see cref="Jump"/> is set the jump key is pressed in that frame.
/// </summary>
public readonly record struct RouteEvent(int Frame, float Axis, bool Jump);

/// <summary>A place along a recorded play: reached once the living character's x is at least <see cref="X"/>.</summary>
public readonly record struct RouteCheckpoint(string Name, float X);

/// <summary>
/// Plays recorded input on a headless host, one frame per <see cref="Step"/>. The first step is the level's first
/// frame, in which the character is created. Replaying allocates nothing, so benchmarks can use it too.
/// </summary>
public sealed class RouteReplay
{
    private readonly HeadlessHost _host;
    private readonly RouteEvent[] _events;
    private int _next;

    public RouteReplay(HeadlessHost host, RouteEvent[] events)
    {
        _host = host;
        _events = events;
    }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The frame of the last event.</summary>
    public int LastEventFrame => _events.Length == 0 ? 0 : _events[^1].Frame;

    public void Step()
    {
        while (_next < _events.Length && _events[_next].Frame <= Frame)
        {
            var e = _events[_next++];
            _host.SetAxis("Horizontal", e.Axis);
            if (e.Jump) _host.Tap(Key.Space);
        }
        _host.Step();
        Frame++;
    }
}

/// <summary>Plays a recorded way through a level to its flag and says where it went wrong when it does not get there.</summary>
internal static class RecordedWin
{
    /// <summary>
    /// Replays <paramref name="replay"/> from the level's first frame until the character wins, dies or runs out of
    /// time, and fails naming the first checkpoint the character never reached, or when it died at the flag or
    /// reached it more than a second away from <paramref name="winFrame"/>.
    /// </summary>
    public static void Play(PlayScene s, RouteReplay replay, string level, RouteCheckpoint[] checkpoints, int winFrame)
    {
        int next = 0;
        float furthest = float.MinValue;
        int limit = winFrame + 120;
        if (replay.Frame == 0) replay.Step();
        while (!s.Controller.isWin && !s.Player.isDead && replay.Frame < limit)
        {
            replay.Step();
            var at = s.Position;
            furthest = MathF.Max(furthest, at.X);
            while (next < checkpoints.Length && at.X >= checkpoints[next].X) next++;
        }
        if (s.Controller.isWin) next = checkpoints.Length;

        if (next < checkpoints.Length)
        {
            var missed = checkpoints[next];
            var p = s.Position;
            string how = s.Player.isDead ? "died" : "was still on its way";
            Assert.Fail(string.Create(CultureInfo.InvariantCulture,
                $"the recorded way through level {level} missed the checkpoint '{missed.Name}' (x ≥ {missed.X}): the character {how} at frame {replay.Frame} at ({p.X:0.00}, {p.Y:0.00}) after getting as far as x {furthest:0.00}"));
        }
        Assert.False(s.Player.isDead, $"the character died at the flag, frame {replay.Frame}");
        Assert.InRange(replay.Frame, winFrame - 60, winFrame + 60);
    }
}
