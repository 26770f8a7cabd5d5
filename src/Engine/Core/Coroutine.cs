using System.Collections;

namespace Engine;

/// <summary>Something a coroutine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits for a number of seconds of scaled game time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; private set; }

    internal bool Pooled;

    /// <summary>
    /// A wait from the engine's pool, for routines that come and go in play: the runner takes it back the moment the
    /// routine yields it, so yield it at once and keep no reference to it.
    /// </summary>
    public static WaitForSeconds Get(float seconds)
    {
        var pool = Runtime.Current.Coroutines.Waits;
        var wait = pool.Count > 0 ? pool.Pop() : new WaitForSeconds(0) { Pooled = true };
        wait.Seconds = seconds;
        return wait;
    }
}

/// <summary>Waits for a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>
/// A handle on a routine started on a behaviour; yielding it from another routine waits for it to end.
/// The routine's bookkeeping is the runner's and is reused by later routines once this one ends, so the handle
/// carries the generation it was issued for: an old handle reads as finished and stopping it touches nothing.
/// The default handle stands for no routine (finished). Yielding a handle boxes it; keep that to routines that wait.
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    internal readonly RoutineSlot? Slot;
    private readonly int _generation;

    internal Coroutine(RoutineSlot slot)
    {
        Slot = slot;
        _generation = slot.Generation;
    }

    /// <summary>The slot while it still runs this handle's routine.</summary>
    internal RoutineSlot? Live => Slot is { } s && s.Generation == _generation && !s.Finished ? s : null;

    public bool IsFinished => Live is null;

    public bool Equals(Coroutine other) => ReferenceEquals(Slot, other.Slot) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Coroutine other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Slot, _generation);
    public static bool operator ==(Coroutine a, Coroutine b) => a.Equals(b);
    public static bool operator !=(Coroutine a, Coroutine b) => !a.Equals(b);
}

/// <summary>One running routine's state; the runner hands it out again after the routine ends.</summary>
internal sealed class RoutineSlot
{
    internal Behaviour Owner = null!;
    // The routine running now; the ones it was yielded from wait below it (a stack only routines that nest need).
    internal IEnumerator Top = null!;
    private Stack<IEnumerator>? _below;
    internal double WaitUntilScaled = double.NegativeInfinity;
    internal double WaitUntilUnscaled = double.NegativeInfinity;
    internal Func<bool>? WaitCondition;
    internal Coroutine WaitingOn;
    internal bool Finished;
    // Bumped each time the slot is handed back, which is what makes older handles stale.
    internal int Generation;

    internal void Push(IEnumerator nested)
    {
        (_below ??= new Stack<IEnumerator>(2)).Push(Top);
        Top = nested;
    }

    /// <summary>Ends the routine on top; false when it was the outermost.</summary>
    internal bool Pop()
    {
        if (_below is null || _below.Count == 0) return false;
        Top = _below.Pop();
        return true;
    }

    /// <summary>Forgets the ended routine, so the slot keeps neither its owner nor its iterators alive.</summary>
    internal void Clear()
    {
        Owner = null!;
        Top = null!;
        _below?.Clear();
        WaitUntilScaled = double.NegativeInfinity;
        WaitUntilUnscaled = double.NegativeInfinity;
        WaitCondition = null;
        WaitingOn = default;
        Finished = false;
        unchecked { Generation++; }
    }
}

internal sealed class CoroutineRunner
{
    // Room up front, so that the first routines started in play neither grow the list nor make slots mid-frame.
    private const int Warm = 32;
    private readonly List<RoutineSlot> _running = new(Warm);
    private readonly Stack<RoutineSlot> _free = new(Warm);
    private readonly TimeState _time;
    // While routines are being resumed the list is walked by index, so ended ones are swept only once the pass is done.
    private bool _ticking;

    public CoroutineRunner(TimeState time)
    {
        _time = time;
        for (int i = 0; i < Warm; i++) _free.Push(new RoutineSlot());
    }

    /// <summary>Waits handed out by <see cref="WaitForSeconds.Get"/> and taken back.</summary>
    internal readonly Stack<WaitForSeconds> Waits = new(8);

    public int Count => _running.Count;

    /// <summary>Slots ready for the next routines (a measure for tests).</summary>
    internal int FreeSlots => _free.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.isActiveAndEnabled)
        {
            Log.Error($"Coroutine not started: object '{(owner.IsDestroyed ? "(destroyed)" : owner.name)}' is inactive");
            return default;
        }
        var co = _free.Count > 0 ? _free.Pop() : new RoutineSlot();
        co.Owner = owner;
        co.Top = routine;
        _running.Add(co);
        var handle = new Coroutine(co);
        // A started routine runs to its first wait at once.
        Advance(co);
        return handle;
    }

    public void Stop(Coroutine? co)
    {
        if (co?.Live is { } slot) slot.Finished = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Finished = true;
    }

    public void DropDestroyedOwners()
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner.IsDestroyed) _running[i].Finished = true;
        if (!_ticking) Sweep();
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next.</summary>
    public void Tick()
    {
        _ticking = true;
        try
        {
            int count = _running.Count;
            for (int i = 0; i < count; i++)
            {
                var co = _running[i];
                if (co.Finished) continue;
                if (co.Owner.IsDestroyed || !co.Owner.isActiveAndEnabled) { co.Finished = true; continue; }
                if (!Ready(co)) continue;
                Advance(co);
            }
        }
        finally
        {
            _ticking = false;
        }
        Sweep();
    }

    private bool Ready(RoutineSlot co)
    {
        if (!co.WaitingOn.IsFinished) return false;
        co.WaitingOn = default;
        if (_time.Time < co.WaitUntilScaled) return false;
        if (_time.UnscaledTime < co.WaitUntilUnscaled) return false;
        if (co.WaitCondition is not null)
        {
            if (!co.WaitCondition()) return false;
            co.WaitCondition = null;
        }
        return true;
    }

    private void Advance(RoutineSlot co)
    {
        co.WaitUntilScaled = double.NegativeInfinity;
        co.WaitUntilUnscaled = double.NegativeInfinity;
        while (!co.Finished)
        {
            var top = co.Top;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"{co.Owner.GetType().Name}: {e}");
                co.Finished = true;
                return;
            }
            if (co.Finished) return;
            if (!more)
            {
                if (!co.Pop()) { co.Finished = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    co.WaitUntilScaled = _time.Time + w.Seconds;
                    if (w.Pooled) Waits.Push(w);
                    return;
                case WaitForSecondsRealtime r:
                    co.WaitUntilUnscaled = _time.UnscaledTime + r.Seconds;
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    co.WaitCondition = u.Condition;
                    return;
                case Coroutine other:
                    if (other.IsFinished) continue;
                    co.WaitingOn = other;
                    return;
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }

    /// <summary>Takes ended routines off the list in one pass, keeping the order of the rest, and frees their slots.</summary>
    private void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.Finished)
            {
                co.Clear();
                _free.Push(co);
                continue;
            }
            _running[kept++] = co;
        }
        if (kept < _running.Count) _running.RemoveRange(kept, _running.Count - kept);
    }
}
