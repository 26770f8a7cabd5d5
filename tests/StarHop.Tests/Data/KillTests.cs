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
