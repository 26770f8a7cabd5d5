using Engine;
using Engine.Headless;
using StarHop.Play;
using StarHop.Tests.Play;
using StarHop.World;

namespace StarHop.Tests.World.Blocks;

/// <summary>
/// Plays a generated level by chaining the recorded ways through its blocks: the character holds right, and when
/// it first reaches a block's left edge (x = slot × 50.5), that block's events start, their frames counted from
/// that moment. Blocks meet at the same ground height with flat ground on both sides of every joint, so a way
/// recorded for a block alone holds wherever the block lies. Allocates nothing per frame.
/// </summary>
public sealed class ChainReplay
{
    private readonly HeadlessHost _host;
    private readonly Func<RouteEvent[][]> _resolve;
    private RouteEvent[][]? _routes;
    private int _slot;
    private int _entry = -1;
    private int _next;
    private readonly float _leadIn;
    private bool _placed;

    /// <param name="routes">The way through each slot's block, in slot order; frames relative to its entry.</param>
    /// <param name="leadIn">How far left of the origin the character starts, so that it reaches the first block's
    /// edge at another point of a frame, as it reaches later blocks (at most one frame's run, 7/60).</param>
    public ChainReplay(HeadlessHost host, RouteEvent[][] routes, float leadIn = 0) : this(host, () => routes, leadIn) { }

    /// <param name="resolve">Called once the level is laid out (when the character first appears): the ways, as above.</param>
    public ChainReplay(HeadlessHost host, Func<RouteEvent[][]> resolve, float leadIn = 0)
    {
        _host = host;
        _resolve = resolve;
        _leadIn = leadIn;
        _host.SetAxis("Horizontal", 1);
    }

    public int Frame { get; private set; }

    /// <summary>The block the character is in (0 to the number of blocks − 1; the end area after them).</summary>
    public int Slot => _entry < 0 ? -1 : _slot;

    /// <summary>The frame at which the character reached the current block's left edge.</summary>
    public int EntryFrame => _entry;

    public void Step()
    {
        var player = GameController.Instance?.PlayerInstance;
        if (player is not null && !player.isDead)
        {
            _routes ??= _resolve();
            if (!_placed)
            {
                _placed = true;
                var at = player.transform.position;
                if (_leadIn != 0) player.transform.position = new System.Numerics.Vector3(at.X - _leadIn, at.Y, at.Z);
            }
            float x = player.transform.position.X;
            int reached = _entry < 0 ? 0 : _slot + 1;
            if (reached < _routes.Length && x >= reached * RandomMap.BlockSpacing)
            {
                _slot = reached;
                _entry = Frame;
                _next = 0;
                // Whatever the last block left the input at, each block's way starts running right.
                _host.SetAxis("Horizontal", 1);
            }
            else if (reached == _routes.Length && _entry >= 0 && x >= reached * RandomMap.BlockSpacing)
            {
                _slot = reached;
                _host.SetAxis("Horizontal", 1);
            }
        }
        if (_routes is not null && _entry >= 0 && _slot < _routes.Length)
        {
            var events = _routes[_slot];
            while (_next < events.Length && _entry + events[_next].Frame <= Frame)
            {
                var e = events[_next++];
                _host.SetAxis("Horizontal", e.Axis);
                if (e.Jump) _host.Tap(Key.Space);
            }
        }
        _host.Step();
        Frame++;
    }
}
