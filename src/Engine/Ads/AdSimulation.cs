using System.Globalization;

namespace Engine.Ads;

/// <summary>What the simulated service does with every request, chosen by testers and players without a network.</summary>
public enum AdOutcome
{
    /// <summary>Starts, fills every load and plays every ad.</summary>
    Normal,

    /// <summary>Cannot reach its server: starting fails, and so does every load.</summary>
    Offline,

    /// <summary>Starts, but has no ad for any load.</summary>
    NoFill,

    /// <summary>Starts and loads, but the video player fails when an ad is shown.</summary>
    ShowFailure,
}

/// <summary>
/// The outcome and timings of the simulated service, written as "OUTCOME[,init=S][,load=S][,length=S][,close=S]"
/// (seconds of real time), e.g. "no-fill" or "normal,load=2,length=8".
/// </summary>
public sealed record AdSimulation
{
    public AdOutcome Outcome { get; init; } = AdOutcome.Normal;

    /// <summary>Seconds from initialise to its answer.</summary>
    public float InitSeconds { get; init; } = 0.5f;

    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Length of the video.</summary>
    public float AdSeconds { get; init; } = 15f;

    /// <summary>Seconds of video before the close button appears.</summary>
    public float CloseAfterSeconds { get; init; } = 5f;

    public const string Format = "OUTCOME[,init=S][,load=S][,length=S][,close=S] with OUTCOME normal, offline, no-fill or show-failure";

    /// <summary>Reads the written form; throws <see cref="ArgumentException"/> naming what is wrong.</summary>
    public static AdSimulation Parse(string text)
    {
        var parts = (text ?? "").Split(',', StringSplitOptions.TrimEntries);
        var result = new AdSimulation { Outcome = ParseOutcome(parts[0]) };
        for (int i = 1; i < parts.Length; i++)
        {
            var pair = parts[i].Split('=', 2, StringSplitOptions.TrimEntries);
            if (pair.Length != 2) throw new ArgumentException($"'{parts[i]}' is not NAME=SECONDS; expected {Format}");
            float seconds = ParseSeconds(pair[0], pair[1]);
            result = pair[0].ToLowerInvariant() switch
            {
                "init" => result with { InitSeconds = seconds },
                "load" => result with { LoadSeconds = seconds },
                "length" => result with { AdSeconds = seconds },
                "close" => result with { CloseAfterSeconds = seconds },
                _ => throw new ArgumentException($"unknown timing '{pair[0]}'; expected {Format}"),
            };
        }
        if (result.AdSeconds < 1f) throw new ArgumentException($"an ad must last at least 1 second, not {result.AdSeconds}");
        if (result.CloseAfterSeconds > result.AdSeconds) result = result with { CloseAfterSeconds = result.AdSeconds };
        return result;
    }

    private static AdOutcome ParseOutcome(string word) => word.ToLowerInvariant() switch
    {
        "normal" => AdOutcome.Normal,
        "offline" => AdOutcome.Offline,
        "no-fill" or "nofill" => AdOutcome.NoFill,
        "show-failure" or "showfailure" => AdOutcome.ShowFailure,
        _ => throw new ArgumentException($"unknown ad outcome '{word}'; expected {Format}"),
    };

    private static float ParseSeconds(string name, string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || float.IsNaN(s) ||
            s < 0 || s > 600)
            throw new ArgumentException($"{name} needs seconds between 0 and 600, not '{value}'");
        return s;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Outcome switch { AdOutcome.NoFill => "no-fill", AdOutcome.ShowFailure => "show-failure", _ => Outcome.ToString().ToLowerInvariant() }},init={InitSeconds},load={LoadSeconds},length={AdSeconds},close={CloseAfterSeconds}");
}
