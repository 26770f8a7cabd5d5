namespace Engine;

/// <summary>The loop's clocks. Scaled game time stops at time scale 0; unscaled time always runs.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.TimeState;

    /// <summary>Scaled game time in seconds; inside a physics step, the time of that step.</summary>
    public static float time => (float)(S.InFixedStep ? S.FixedTime : S.Time);
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value > 0 ? value : S.FixedDeltaTime; }
    public static float fixedTime => (float)S.FixedTime;
    public static float unscaledTime => (float)S.UnscaledTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static int frameCount => S.FrameCount;

    public static float timeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}

internal sealed class TimeState
{
    // Clocks are kept in double so hours of play do not lose frame-sized steps to rounding.
    public double Time;
    public float DeltaTime;
    public double FixedTime;
    public float FixedDeltaTime = 0.02f;
    public double UnscaledTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public double Accumulator;
    public bool InFixedStep;
    public int FrameCount;

    /// <summary>Longest frame the loop will simulate; a stall beyond it slows the game instead of freezing it.</summary>
    public float MaximumDeltaTime = 0.25f;
}
