namespace Engine;

/// <summary>
/// The local calendar date and time. Tests pin it; the pin holds for the flow of execution that set it (and the
/// work it starts), so tests that run side by side each keep their own day.
/// </summary>
public static class Clock
{
    private static readonly AsyncLocal<DateTime?> s_fixed = new();

    public static DateTime Now => s_fixed.Value ?? DateTime.Now;
    public static DateTime Today => Now.Date;

    /// <summary>Pins the clock; null returns to the real one.</summary>
    public static void Set(DateTime? value) => s_fixed.Value = value;
}
