namespace Engine;

/// <summary>How the slow part of a background scene load (its layout's preparation) is run.</summary>
public enum PreparationMode
{
    /// <summary>On the thread pool, beside the frames: the window host's way, so a load never stalls a frame.</summary>
    ThreadPool,

    /// <summary>At once, on the thread that asks for the load; the switch still waits for the end of the frame.</summary>
    Inline,

    /// <summary>
    /// Only when the owner steps it (<see cref="SceneDirector.StepPreparation"/>): each step lets the work run until
    /// it next reports its progress, or to its end. Until then the load stays pending, as a stuck one would.
    /// </summary>
    Stepped,
}

/// <summary>
/// One preparation run in lock-step with its owner: the work runs on a thread of its own, but only between a step
/// and its next progress report, so the owner sees every stage in order and never waits on a clock.
/// </summary>
internal sealed class SteppedPreparation
{
    private readonly Func<Action<float>, object?> _work;
    private readonly Action<float> _report;
    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _paused = new(0);
    private readonly TaskCompletionSource<object?> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Thread? _thread;
    private volatile bool _abandoned;

    public SteppedPreparation(Func<Action<float>, object?> work, Action<float> report)
    {
        _work = work;
        _report = report;
    }

    public Task<object?> Task => _done.Task;

    /// <summary>Runs the work to its next report or its end; false when it had already ended.</summary>
    public bool Step()
    {
        if (_done.Task.IsCompleted) return false;
        if (_thread is null)
        {
            // A thread of its own (not the pool) carries the caller's flow, so its log lines stay with the caller.
            _thread = new Thread(Run) { IsBackground = true, Name = "scene preparation" };
            _thread.Start();
        }
        else _go.Release();
        _paused.Wait();
        return true;
    }

    /// <summary>Lets a paused work unwind without finishing, and waits until it has; its result is never used.</summary>
    public void Abandon()
    {
        _abandoned = true;
        if (_thread is null || _done.Task.IsCompleted) return;
        _go.Release();
        _paused.Wait();
    }

    private void Run()
    {
        try
        {
            _done.TrySetResult(_work(fraction =>
            {
                _report(fraction);
                _paused.Release();
                _go.Wait();
                if (_abandoned) throw new OperationCanceledException("the scene load was abandoned");
            }));
        }
        catch (Exception e)
        {
            _done.TrySetException(e);
        }
        _paused.Release();
    }
}
