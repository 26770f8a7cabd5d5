namespace Engine;

/// <summary>A list of listeners without arguments, invoked in the order they were added.</summary>
public sealed class Signal
{
    private readonly List<Action> _listeners = new(2);
    private int _invoking;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Listeners may add or remove listeners; iterate over the count at the start, guarding against removal.
        int count = _listeners.Count;
        _invoking++;
        try
        {
            for (int i = 0; i < count && i < _listeners.Count; i++) _listeners[i]();
        }
        finally
        {
            _invoking--;
        }
    }
}
