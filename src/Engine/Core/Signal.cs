using System.Buffers;

namespace Engine;

/// <summary>A list of listeners without arguments, invoked in the order they were added.</summary>
public sealed class Signal
{
    private readonly List<Action> _listeners = new(2);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Calls the listeners there were when the call began, each once, in order: a listener that removes or adds
    /// listeners (a window replacing its buttons' actions while one of them is being clicked) changes what the
    /// next call runs, not what runs now.
    /// </summary>
    public void Invoke()
    {
        int count = _listeners.Count;
        if (count == 0) return;
        if (count == 1)
        {
            _listeners[0]();
            return;
        }
        var calls = ArrayPool<Action>.Shared.Rent(count);
        _listeners.CopyTo(0, calls, 0, count);
        try
        {
            for (int i = 0; i < count; i++) calls[i]();
        }
        finally
        {
            Array.Clear(calls, 0, count);
            ArrayPool<Action>.Shared.Return(calls);
        }
    }
}
