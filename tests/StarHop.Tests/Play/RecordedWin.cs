using System.Globalization;

namespace StarHop.Tests.Play;

/// <summary>Plays a recorded way through a level to its flag and says where it went wrong when it does not get there.</summary>
internal static class RecordedWin
{
    /// <summary>
    /// Replays <paramref name="replay"/> from the level's first frame until the character wins, dies or runs out of
    /// time, and fails naming the first checkpoint the character never reached, or when it died at the flag or
    /// reached it more than a second away from <paramref name="winFrame"/>. Returns how many of the frames after the
    /// level's start-up (<see cref="WarmUpFrames"/>) allocated anything, and of how many.
    /// </summary>
    public static (int Allocating, int Frames) Play(PlayScene s, RouteReplay replay, string level, RouteCheckpoint[] checkpoints, int winFrame)
    {
        int next = 0;
        float furthest = float.MinValue;
        int limit = winFrame + 120;
        int allocating = 0, frames = 0;
        if (replay.Frame == 0) replay.Step();
        while (!s.Controller.isWin && !s.Player.isDead && replay.Frame < limit)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            replay.Step();
            if (replay.Frame > WarmUpFrames)
            {
                frames++;
                if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
            }
            var at = s.Position;
            furthest = MathF.Max(furthest, at.X);
            while (next < checkpoints.Length && at.X >= checkpoints[next].X) next++;
        }
        if (s.Controller.isWin) next = checkpoints.Length;

        if (next < checkpoints.Length)
        {
            var missed = checkpoints[next];
            var p = s.Position;
            string how = s.Player.isDead ? "died" : "was still on its way";
            Assert.Fail(string.Create(CultureInfo.InvariantCulture,
                $"the recorded way through level {level} missed the checkpoint '{missed.Name}' (x ≥ {missed.X}): the character {how} at frame {replay.Frame} at ({p.X:0.00}, {p.Y:0.00}) after getting as far as x {furthest:0.00}"));
        }
        Assert.False(s.Player.isDead, $"the character died at the flag, frame {replay.Frame}");
        Assert.InRange(replay.Frame, winFrame - 60, winFrame + 60);
        return (allocating, frames);
    }

    /// <summary>The level's start-up, its first sounds and animation clips, the first jumps.</summary>
    public const int WarmUpFrames = 180;
}
