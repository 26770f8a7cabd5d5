namespace Engine.Storage;

/// <summary>
/// The persistent per-user data folder: "--data-dir DIR" on the command line, else the environment variable
/// <c>{APP}_DATA_DIR</c>, else $XDG_DATA_HOME/{App} (Linux), else ~/.local/share/{App}; on other systems the
/// platform's local application data folder. Resolving only names the folder; <see cref="TryCreate"/> makes it, and
/// <see cref="DataFolderOwner"/> tells the one run that owns it.
/// </summary>
public static class DataFolder
{
    public static string Resolve(string appName, IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? chosen = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count) chosen = args[i + 1];
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) chosen = args[i]["--data-dir=".Length..];
        }
        chosen ??= NonEmpty(environment(appName.ToUpperInvariant() + "_DATA_DIR"));
        if (chosen is null)
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                var xdg = NonEmpty(environment("XDG_DATA_HOME"));
                var home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                chosen = Path.Combine(xdg ?? Path.Combine(home, ".local", "share"), appName);
            }
            else
            {
                chosen = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
            }
        }
        return Path.GetFullPath(chosen);
    }

    /// <summary>Makes the folder if it is missing; false with the system's reason when it cannot be made.</summary>
    public static bool TryCreate(string folder, out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        // A file in the way, a folder under a file, a read-only place: whatever the system says is the reason.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
