using System.Diagnostics;
using StarHop.Data;

namespace StarHop.Tests.Data;

/// <summary>A process that is killed in the middle of saving leaves one complete saved state behind.</summary>
[Collection("KillTests")]
public class KillTests : DataTestBase
{
    private const int Rounds = 12;

    [Fact]
    public void After_every_kill_during_saving_the_files_load_as_one_complete_state()
    {
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var expectedKeys = DefaultProfile().Select(p => p.Key).ToArray();
        int lastCoins = 0;
        float lastRecord = float.PositiveInfinity;

        for (int round = 0; round < Rounds; round++)
        {
            var context = $"round {round}, seed {seed}";
            using (var child = StartChild())
            {
                var ready = child.StandardOutput.ReadLine();
                if (ready is not null) Thread.Sleep(random.Next(0, 40));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                // The child loaded what the previous kill left, without falling back or complaining.
                Assert.True(ready == $"ready {lastCoins} 0", $"{context}: child said '{ready}', {child.StandardError.ReadToEnd()}");
            }

            // The file itself, not its backup, holds one whole save: every key, in order, and a later state.
            var profile = ReadProfile();
            Assert.True(expectedKeys.SequenceEqual(profile.Keys), $"{context}: keys {string.Join(",", profile.Keys)}");
            int coins = int.Parse(profile["Coin"]);
            Assert.True(coins >= lastCoins, $"{context}: coins went back from {lastCoins} to {coins}");
            var records = ReadLevels();
            if (records.Length > 0)
            {
                Assert.Equal(1, Assert.Single(records).Item1);
                Assert.True(records[0].Item2 <= lastRecord, $"{context}: record went up to {records[0].Item2}");
                lastRecord = records[0].Item2;
            }
            lastCoins = coins;
        }
        Assert.True(lastCoins > 0, "the child never saved");
        // Each start sweeps what earlier kills left; only the last kill's files may remain (two per store).
        Assert.True(Directory.GetFiles(Dir, ".*.tmp").Length <= 4, string.Join(", ", Directory.GetFiles(Dir, ".*.tmp")));
    }

    /// <summary>
    /// Under a file-size limit every save fails, and the system answers with an exception type of its own. The
    /// damaged profile is moved aside and its previous version restored, but that version cannot be saved back:
    /// the creation step must still repair and refresh, and the next start must find the previous version again.
    /// </summary>
    [Fact]
    public void A_restore_whose_save_fails_under_a_size_limit_is_found_again_at_the_next_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        var previous = DefaultProfile(coins: 555, stamina: 3)
            .Where(p => p.Key != "Level")
            .Select(p => p.Key == "Today" ? new KeyValuePair<string, string>("Today", "2020/01/01") : p)
            // Larger than the one-kilobyte limit, so that no save of it can succeed.
            .Append(new("Notes", new string('n', 1500)))
            .ToArray();
        File.WriteAllBytes(PathOf(PlayerDataLoader.filePath), new byte[] { 0xFF, 0x00 });
        File.WriteAllBytes(Backup(PlayerDataLoader.filePath), ProfileBytes(previous));

        var (limited, limitedErrors, code) = RunOnce(sizeLimitKiB: 1);
        Assert.True(limited.StartsWith("ready 555 "), limited + limitedErrors);
        // The repair (the missing level) and the daily refresh (a later day refills stamina) both ran.
        Assert.True(limited.Contains("loaded 10 1"), limited + limitedErrors);
        Assert.Contains("无法保存存档文件 PlayerData.dat：", limitedErrors);
        Assert.DoesNotContain("   at ", limitedErrors);
        // The preferences written at the end fail the same way, and the run still ends cleanly.
        Assert.Contains("Preferences could not be saved", limitedErrors);
        Assert.Equal(0, code);

        var (next, nextErrors, _) = RunOnce(sizeLimitKiB: null);
        Assert.True(next.StartsWith("ready 555 "), next + nextErrors);
        Assert.Equal("555", ReadProfile()["Coin"]);
    }

    /// <summary>Runs the child in its "once" mode, optionally under a file-size limit; its output and errors.</summary>
    private (string Output, string Errors, int Code) RunOnce(int? sizeLimitKiB)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "SaveKiller.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo("/bin/bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The limit's signal is ignored, as a launcher may do, so that writes fail with an error instead. The
        // runtime's double-mapped code pages are files too and would hit the limit.
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(sizeLimitKiB is { } kib ? $"trap '' XFSZ; ulimit -f {kib}; exec \"$@\"" : "exec \"$@\"");
        start.ArgumentList.Add("child");
        foreach (var a in new[] { dotnet, "exec", child, Dir, "once" }) start.ArgumentList.Add(a);
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the child process did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the child did not end");
        return (output, errors.Result, process.ExitCode);
    }

    private Process StartChild()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "SaveKiller.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(Dir);
        return Process.Start(start) ?? throw new InvalidOperationException("the child process did not start");
    }
}
