namespace Engine.Rendering;

/// <summary>A list of frames shown at a fixed rate, once or looping.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop)
    {
        if (frames.Count == 0) throw new ArgumentException($"clip '{name}' has no frames", nameof(frames));
        this.name = name;
        this.frames = frames;
        this.framesPerSecond = framesPerSecond > 0 && float.IsFinite(framesPerSecond) ? framesPerSecond : 1f;
        this.loop = loop;
    }

    public string name { get; }
    public IReadOnlyList<Sprite> frames { get; }
    public float framesPerSecond { get; }
    public bool loop { get; }

    /// <summary>Seconds one pass through the frames takes.</summary>
    public float length => frames.Count / framesPerSecond;

    /// <summary>The frame shown <paramref name="time"/> seconds after the clip started.</summary>
    public int FrameAt(float time)
    {
        if (!(time > 0)) return 0;
        long index = (long)(time * framesPerSecond);
        return loop ? (int)(index % frames.Count) : (int)Math.Min(index, frames.Count - 1);
    }

    public override string ToString() => $"Clip {name} ({frames.Count} frames at {framesPerSecond} fps{(loop ? ", loop" : "")})";
}
