namespace Engine.Audio;

/// <summary>The runtime's sound backend; every <see cref="AudioSource"/> of the runtime plays through it.</summary>
public sealed class AudioModule : RuntimeModule
{
    internal AudioModule(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    private float _masterVolume = 1f;

    /// <summary>A factor on every source's volume, 0 to 1: the game turns it down, for instance, while the window is in the background.</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (v == _masterVolume) return;
            _masterVolume = v;
            Backend.SetMasterVolume(v);
        }
    }

    /// <summary>The installed module, or a silent one installed now, so sources work in any runtime.</summary>
    public static AudioModule For(Runtime runtime) => runtime.GetModule<AudioModule>() ?? AudioSetup.Install(runtime, tryDevice: false);

    protected internal override void Detached() => Backend.Dispose();
}

/// <summary>Start-up of sound: one call per runtime. The window host opens the sound device and hands it in.</summary>
public static class AudioSetup
{
    /// <summary>
    /// Teaches the resource store to load ".wav" files as <see cref="AudioClip"/>s and installs the silent backend,
    /// unless a backend is installed already (the window host installs the device's before the game's set-up);
    /// calling it again returns the module already installed. <paramref name="tryDevice"/> says that sound was
    /// wanted: without a device installed by then, one warning says that sound is silent.
    /// </summary>
    public static AudioModule Install(Runtime runtime, bool tryDevice)
    {
        var existing = runtime.GetModule<AudioModule>();
        if (existing is not null) return existing;
        if (tryDevice) Log.Warning("No sound device (none was opened); sound is silent");
        return Install(runtime, new SilentAudioBackend(() => runtime.UnscaledTime));
    }

    /// <summary>Installs sound through <paramref name="backend"/> (a host's own, or a test's); see the other overload.</summary>
    public static AudioModule Install(Runtime runtime, IAudioBackend backend)
    {
        var existing = runtime.GetModule<AudioModule>();
        if (existing is not null) return existing;
        var module = new AudioModule(backend);
        runtime.Resources.RegisterLoader<AudioClip>(new[] { ".wav" }, AudioClip.Load);
        runtime.AddModule(module);
        return module;
    }
}
