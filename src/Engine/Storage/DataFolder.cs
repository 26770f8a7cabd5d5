namespace Engine.Storage;

/// <summary>
/// The persistent per-user data folder: "--data-dir DIR" on the command line, else the environment variable
/// <c>{APP}_DATA_DIR</c>, else $XDG_DATA_HOME/{App} (Linux), else ~/.local/share/{App}; on other systems the
/// platform's local application data folder.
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
        var full = Path.GetFullPath(chosen);
        Directory.CreateDirectory(full);
        return full;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
