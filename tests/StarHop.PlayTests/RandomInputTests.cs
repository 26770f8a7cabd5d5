/*
 * Throws seeded random input at each registered scene of a headless game and fails on a logged
 * exception or a profile number out of range. For each scene the test loads it, then repeats Give,
 * a few frames and Check, and lets go of all input before the next one. All choices come from one
 * Random, so the order and number of its calls decide what a seed replays: adding or moving a call
 * changes the run for old seeds.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Headless;
using StarHop.Data;
using StarHop.Layout;
using StarHop.Services;
using Xunit.Abstractions;

namespace StarHop.Tests.Play;

/// <summary>
/// Seeded random presses, clicks, keys and pad input over every scene of the game, as a restless player or a cat
/// on the keyboard would give them. Whatever happens, nothing throws, the profile's numbers stay in range and the
/// game still answers at the end. The seed is printed, so a failure can be replayed.
/// </summary>
public class RandomInputTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each input is followed by one to three frames, so a scene runs for 800 to 2400 frames.
    /// </summary>
    private const int InputsPerScene = 800;

    /// <summary>
    /// Give draws from this list and ReleaseEverything walks it, so a key added here is also let go
    /// between scenes.
    /// </summary>
    private static readonly Key[] Keys =
        [Key.A, Key.D, Key.W, Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Enter, Key.Escape, Key.F11, Key.Tab];

    private static readonly PadButton[] PadButtons =
        [PadButton.A, PadButton.B, PadButton.Start, PadButton.Back, PadButton.DPadLeft, PadButton.DPadRight, PadButton.X];

    [Fact]
    public void Random_input_over_every_scene_throws_nothing_and_keeps_the_profile_in_range()
    {
        // STARHOP_RANDOM_SEED replays a printed seed; text that is not a whole number makes the
        // parse throw before the host starts. Without it the tick count gives a new run.
        int seed = Environment.GetEnvironmentVariable("STARHOP_RANDOM_SEED") is { } fixedSeed ? int.Parse(fixedSeed) : Environment.TickCount;
        var random = new Random(seed);
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Configure = rt => GameSetup.Configure(rt, soundDevice: false),
            LogFileName = null,
        });
        var runtime = host.Runtime;
        var clock = Stopwatch.StartNew();
        int inputs = 0, frames = 0;

        for (int index = 0; index < runtime.Scenes.Count; index++)
        {
            var scene = runtime.Scenes.NameOf(index)!;
            runtime.Scenes.Load(scene);
            host.Step();
            for (int i = 0; i < InputsPerScene; i++)
            {
                Give(host, random);
                // The upper bound is exclusive: 1, 2 or 3 frames.
                int steps = random.Next(1, 4);
                host.Step(steps);
                frames += steps;
                inputs++;
                // The scene name tells where this round of inputs began; a click may have led to
                // another scene since.
                Check(seed, scene, i);
            }
            // Without this, held keys, pad buttons and axes would carry over into the next scene.
            ReleaseEverything(host);
        }

        // Still answering: the main menu loads and runs.
        runtime.Scenes.Load("Main");
        host.Step(2);
        Assert.Equal("Main", runtime.Scenes.Active.name);
        Assert.NotNull(GameObject.Find("Range"));
        // Input -1 marks the check made after the random input is over.
        Check(seed, "Main", -1);
        output.WriteLine($"seed {seed}: {inputs} inputs, {frames} frames over {runtime.Scenes.Count} scenes in {clock.ElapsedMilliseconds} ms");
    }

    private static void Give(HeadlessHost host, Random random)
    {
        var screen = host.Runtime.ScreenSize;
        // Of six equally likely values two are clicks, so a third of the inputs click and each
        // other kind gets a sixth.
        switch (random.Next(6))
        {
            case 0:
                host.Tap(Keys[random.Next(Keys.Length)]);
                break;
            case 1:
                // Held keys stay down across later inputs, as a key pressed while another is held.
                var key = Keys[random.Next(Keys.Length)];
                if (random.Next(2) == 0) host.Hold(key);
                else host.Release(key);
                break;
            case 2:
            case 3:
                host.ClickAt(new Vector2(random.NextSingle() * screen.X, random.NextSingle() * screen.Y), random.Next(3));
                break;
            case 4:
                host.Input.SetPadButton(PadButtons[random.Next(PadButtons.Length)], random.Next(2) == 0);
                break;
            default:
                // One time in four the axis is let go with null; otherwise a draw from 0 up to 1
                // is stretched to -1 up to 1, so 0.75 becomes 0.5.
                host.SetAxis(random.Next(2) == 0 ? "Horizontal" : "Vertical", random.Next(4) == 0 ? null : random.NextSingle() * 2 - 1);
                break;
        }
    }

    private static void ReleaseEverything(HeadlessHost host)
    {
        foreach (var key in Keys) host.Release(key);
        foreach (var button in PadButtons) host.Input.SetPadButton(button, false);
        host.SetAxis("Horizontal", null);
        host.SetAxis("Vertical", null);
    }

    private static void Check(int seed, string scene, int input)
    {
        var where = $"seed {seed}, scene {scene}, input {input}";
        // An exception that only reached the log would not fail the test by itself, so the text of
        // the lines is searched.
        foreach (var line in Log.Lines)
            Assert.False(line.Text.Contains("Exception"), $"{where}: {line.Text}");
        // Cleared so that the next check sees only new lines and blames the right input.
        Log.Clear();
        var profile = PlayerDataLoader.Instance;
        // Without a live profile only the log can be checked.
        if (profile is null || profile.IsDestroyed) return;
        Assert.True(profile.Coin >= 0, $"{where}: coins {profile.Coin}");
        Assert.True(profile.Stamina >= 0, $"{where}: stamina {profile.Stamina}");
        Assert.True(profile.Level >= 1, $"{where}: level {profile.Level}");
    }
}
