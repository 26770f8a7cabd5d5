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
