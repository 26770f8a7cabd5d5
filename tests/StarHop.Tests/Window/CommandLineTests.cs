/*
 * Runs the built StarHop.dll as a child process and judges it from outside, by its exit code, its
 * output and the files left in a temporary folder. Each test prepares that folder, calls Run,
 * which starts the program and waits for it to end, and splits the output with Lines when it
 * checks single lines. The cases cover unusable data folders, scene listing, a folder already
 * claimed by another owner, mistyped options and a missing display. Refusals over the data folder
 * are expected to exit with 1, command line mistakes with 2.
 */
using WindowTesting;

namespace StarHop.Tests.Window;

// Starts the game as a child process only, so it runs beside the tests that build objects in this process.
/// <summary>The built game started as a player would, where it cannot run or only has to print.</summary>
[Collection("CommandLineTests")]
public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no two cases share
    /// this folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "starhop-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Runs after each case. An IOException while deleting only leaves the folder behind in the
    /// temporary directory; it does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Code is null when the program has not ended within 30 seconds, so a test must not take null
    /// for a failing exit.
    /// </summary>
    private static (int? Code, string Output) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // This entry goes in first so that a value from the caller, as in the mistyped command
        // line test, replaces it.
        var variables = new Dictionary<string, string?> { ["STARHOP_DATA_DIR"] = null };
        if (environment is not null)
            foreach (var (key, value) in environment) variables[key] = value;
        using var game = ChildProgram.Start("StarHop.dll", ":0", args, variables);
        var code = game.WaitForExit(TimeSpan.FromSeconds(30));
        return (code, game.Output);
    }

    /// <summary>
    /// Dropping empty entries keeps the final newline from counting as a line: "a\n" gives one
    /// line, not two.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public static TheoryData<string> UnusableFolders => new() { "a file", "a folder under a file", "a place no one may write" };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_cannot_be_made_is_said_in_one_line_with_a_failing_code(string what)
    {
        // An ordinary file already holds this name, so no directory can be made at it or below it.
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "");
        var folder = what switch
        {
            "a file" => file,
            "a folder under a file" => Path.Combine(file, "saves"),
            // The kernel's own folder takes no new entries, not even from the super-user.
            _ => OperatingSystem.IsLinux() ? "/proc/starhop-" + Guid.NewGuid().ToString("N") : file,
        };

        var (code, output) = Run(null, "--data-dir", folder);

        Assert.Equal(1, code);
        // Assert.Single also returns the line it found, so a stack trace or any second line of
        // output fails here.
        var line = Assert.Single(Lines(output));
        Assert.StartsWith($"StarHop: the data folder {folder} cannot be used: ", line);
    }

    [Fact]
    public void Listing_the_scenes_touches_no_data_folder_even_a_bad_one_nor_a_running_games_log()
    {
        var folder = Path.Combine(_dir, "data");
        var (code, output) = Run(null, "--list-scenes", "--data-dir", folder);
        // The folder was only named, not created, so its absence below shows that listing did not
        // make it.
        Assert.Equal(0, code);
        Assert.Equal("Main", Lines(output)[0]);
        Assert.False(Directory.Exists(folder));

        File.WriteAllText(Path.Combine(_dir, "file"), "");
        Assert.Equal(0, Run(null, "--list-scenes", "--data-dir", Path.Combine(_dir, "file", "x")).Code);

        // A running game's log stays where it is.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "log.txt"), "the running game's lines\n");
        Assert.Equal(0, Run(null, "--list-scenes", "--data-dir", folder).Code);
        Assert.Equal(["log.txt"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal("the running game's lines\n", File.ReadAllText(Path.Combine(folder, "log.txt")));
    }

    [Fact]
    public void A_second_game_with_the_same_data_folder_is_refused_and_leaves_the_owners_files_alone()
    {
        // The claim is held by the test process itself until the method ends, so it is still in
        // force while the child runs.
        using var owner = Engine.Storage.DataFolderOwner.TryClaim(_dir, out _);
        Assert.NotNull(owner);
        File.WriteAllText(Path.Combine(_dir, "log.txt"), "the running game's lines\n");
        File.WriteAllText(Path.Combine(_dir, "PlayerData.dat"), "the running game's save");

        var (code, output) = Run(null, "--data-dir", _dir);

        Assert.Equal(1, code);
        var line = Assert.Single(Lines(output));
        Assert.StartsWith($"StarHop: another StarHop is already running with the data folder {_dir}", line);
        Assert.Equal("the running game's lines\n", File.ReadAllText(Path.Combine(_dir, "log.txt")));
        Assert.Equal("the running game's save", File.ReadAllText(Path.Combine(_dir, "PlayerData.dat")));
        // Ordinal order puts capitals before small letters, hence PlayerData.dat first. The test
        // does not write running.lock itself, but it must be there.
        Assert.Equal(["PlayerData.dat", "log.txt", "running.lock"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The first value is the expected message and the rest become args, so the fourth row passes
    /// two arguments, the second of them empty.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscren'", "--fullscren")]
    [InlineData("unknown option '--size=800x600'", "--size=800x600")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", "")]
    [InlineData("there is no scene 'Nope'", "--scene", "Nope")]
    public void A_mistyped_command_line_is_said_and_touches_no_data_folder(string said, params string[] args)
    {
        var folder = Path.Combine(_dir, "data");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "log.txt"), "the last run's lines\n");
        // The folder comes from the environment here, so that a bad --data-dir cannot fall back on a real one.
        var (code, output) = Run(new Dictionary<string, string?> { ["STARHOP_DATA_DIR"] = folder }, args);

        Assert.Equal(2, code);
        Assert.StartsWith("StarHop: " + said, Lines(output)[0]);
        Assert.Equal(["log.txt"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal("the last run's lines\n", File.ReadAllText(Path.Combine(folder, "log.txt")));
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_fails()
    {
        var (code, output) = Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--data-dir", _dir);

        // This check has to come first, because a null code would also pass as not equal to 0.
        Assert.True(code is not null, "the game ran on without a window");
        Assert.NotEqual(0, code);
        // The predicate lets other log lines stand beside the error, but exactly one line may
        // match.
        Assert.Single(Lines(output), l => l.StartsWith("[error] The window cannot be opened: there is no display"));
        // .NET starts each stack trace frame with this text, so an unhandled exception would show
        // here.
        Assert.DoesNotContain("   at ", output);
    }
}
