namespace Engine.Rendering;

/// <summary>
/// Named float and bool parameters, a controller that picks a clip from them, and the clip's frames shown on
/// the <see cref="SpriteRenderer"/> of the same object. Ticked after every frame's Updates by scaled time, so a
/// paused game holds its pose. Entering a different state restarts its clip.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private AnimationClip? _forcedClip;
    private float _time;
    private SpriteRenderer? _renderer;

    internal RenderWorld? world;

    public bool enabled { get; set; } = true;

    /// <summary>Playback speed; 0 holds the current frame.</summary>
    public float speed { get; set; } = 1f;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            _forcedClip = null;
            _time = 0;
        }
    }

    /// <summary>The state the controller chose at the last tick.</summary>
    public string? currentStateName => _state?.name;

    /// <summary>The clip showing now.</summary>
    public AnimationClip? currentClip => _forcedClip ?? _state?.clip;

    /// <summary>Seconds since the current clip started.</summary>
    public float clipTime => _time;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>Plays a clip directly, ignoring the controller until another is played or the controller is set.</summary>
    public void Play(AnimationClip clip)
    {
        if (_forcedClip != clip) _time = 0;
        _forcedClip = clip;
    }

    /// <summary>Evaluates the controller now and shows the right frame, without waiting for the frame's end.</summary>
    public void Update() => Tick(0);

    internal void Tick(float dt)
    {
        bool entered = false;
        if (_forcedClip is null && _controller is not null)
        {
            var next = _controller.Pick(this);
            if (next is not null && next != _state)
            {
                _state = next;
                _time = 0;
                entered = true;
            }
        }
        if (!entered) _time += dt * speed;
        var clip = currentClip;
        if (clip is null) return;
        if (_renderer is null || _renderer.IsDestroyed) _renderer = gameObject.GetComponent<SpriteRenderer>();
        if (_renderer is not null) _renderer.sprite = clip.frames[clip.FrameAt(_time)];
    }

    protected internal override void OnActivated() => RenderWorld.Register(this);

    protected internal override void OnRemoved() => world?.Unregister(this);
}
