namespace Engine;

/// <summary>A background scene load: progress follows the preparation work and reaches 1 when the scene is active.</summary>
public sealed class AsyncOperation
{
    private volatile float _progress;

    public float progress => _progress;
    public bool isDone { get; internal set; }

    /// <summary>Set when the load failed; the old scene stays.</summary>
    public string? error { get; internal set; }

    internal Task<object?>? Work;
    internal SteppedPreparation? Stepped;
    internal SceneLayout? Layout;
    internal int Index;
    internal bool Cancelled;

    // Preparation owns the first 90 % of the bar; building the objects on the main thread owns the rest.
    internal void ReportPreparation(float fraction) => _progress = Math.Clamp(fraction, 0f, 1f) * 0.9f;

    internal void Complete()
    {
        _progress = 1f;
        isDone = true;
    }
}
