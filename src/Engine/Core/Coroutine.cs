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

/// <summary>A running routine on a behaviour; yielding it from another routine waits for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour Owner;
    // The routine running now; the ones it was yielded from wait below it (a stack only routines that nest need).
    internal IEnumerator Top;
    private Stack<IEnumerator>? _below;
    internal double WaitUntilScaled = double.NegativeInfinity;
    internal double WaitUntilUnscaled = double.NegativeInfinity;
    internal Func<bool>? WaitCondition;
    internal Coroutine? WaitingOn;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Top = routine;
    }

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

    public bool IsFinished { get; internal set; }
}

internal sealed class CoroutineRunner
{
    // Room up front, so that the first routines started in play do not grow the list mid-frame.
    private readonly List<Coroutine> _running = new(32);
    private readonly TimeState _time;

    public CoroutineRunner(TimeState time) => _time = time;

    /// <summary>Waits handed out by <see cref="WaitForSeconds.Get"/> and taken back.</summary>
    internal readonly Stack<WaitForSeconds> Waits = new(8);

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.isActiveAndEnabled)
        {
            Log.Error($"Coroutine not started: object '{(owner.IsDestroyed ? "(destroyed)" : owner.name)}' is inactive");
            co.IsFinished = true;
            return co;
        }
        _running.Add(co);
        // A started routine runs to its first wait at once.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co is not null) co.IsFinished = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsFinished = true;
    }

    public void DropDestroyedOwners()
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner.IsDestroyed) _running[i].IsFinished = true;
        Compact();
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next.</summary>
    public void Tick()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsFinished) continue;
            if (co.Owner.IsDestroyed || !co.Owner.isActiveAndEnabled) { co.IsFinished = true; continue; }
            if (!Ready(co)) continue;
            Advance(co);
        }
        Compact();
    }

    private bool Ready(Coroutine co)
    {
        if (co.WaitingOn is not null)
        {
            if (!co.WaitingOn.IsFinished) return false;
            co.WaitingOn = null;
        }
        if (_time.Time < co.WaitUntilScaled) return false;
        if (_time.UnscaledTime < co.WaitUntilUnscaled) return false;
        if (co.WaitCondition is not null)
        {
            if (!co.WaitCondition()) return false;
            co.WaitCondition = null;
        }
        return true;
    }

    private void Advance(Coroutine co)
    {
        co.WaitUntilScaled = double.NegativeInfinity;
        co.WaitUntilUnscaled = double.NegativeInfinity;
        while (!co.IsFinished)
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
                co.IsFinished = true;
                return;
            }
            if (co.IsFinished) return;
            if (!more)
            {
                if (!co.Pop()) { co.IsFinished = true; return; }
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

    private void Compact()
    {
        _running.RemoveAll(static c => c.IsFinished);
    }
}
