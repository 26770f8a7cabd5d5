namespace Engine;

/// <summary>The local calendar date and time. Tests set a fixed value.</summary>
public static class Clock
{
    private static DateTime? s_fixed;

    public static DateTime Now => s_fixed ?? DateTime.Now;
    public static DateTime Today => Now.Date;

    /// <summary>Pins the clock; null returns to the real one.</summary>
    public static void Set(DateTime? value) => s_fixed = value;
}
