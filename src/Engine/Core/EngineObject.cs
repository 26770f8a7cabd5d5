namespace Engine;

/// <summary>
/// Base of everything that lives in a scene or is cloned into one. Each object has a process-wide
/// integer identity that never repeats while the process runs.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed; a destroyed object keeps its data but gets no hooks.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>"Live" means set and not destroyed.</summary>
    public static bool IsLive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
