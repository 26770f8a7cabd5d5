using System.Globalization;
using Engine;

namespace StarHop.Data;

/// <summary>The day string "yyyy/MM/dd" of the profile's daily bookkeeping, in the device's local calendar.</summary>
public class DateHandle
{
    public const string Pattern = "yyyy/MM/dd";

    /// <summary>Today's local date as a day string ("2024/03/07").</summary>
    public static string GetToday() => Clock.Today.ToString(Pattern, CultureInfo.InvariantCulture);

    /// <summary>
    /// That day at midnight. The text must match the pattern exactly; anything else throws
    /// <see cref="FormatException"/> (use <see cref="TryStringToDateTime"/> on stored text).
    /// </summary>
    public static DateTime StringToDateTime(string timeString) =>
        DateTime.ParseExact(timeString, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.None);

    public static bool TryStringToDateTime(string? timeString, out DateTime date) =>
        DateTime.TryParseExact(timeString, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
}
