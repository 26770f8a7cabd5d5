using System.Globalization;
using StarHop.Data;

namespace StarHop.Tests.Play;

/// <summary>
/// Level "1" can be finished from its start with the recorded input. When this fails, physics or the level's
/// drawing changed so that the recorded way no longer works: the message names the checkpoint it missed. If the
/// change was meant, find a new way with `dotnet run -c Release --project bench/StarHop.Bench -- route-search`
/// (add `--keep` and the jump frames that still work) and record it in <see cref="LevelOneRoute"/>.
/// </summary>
public class LevelOneRouteTests : IDisposable
{
    private readonly PlayScene _s = new(LevelOneRoute.Scene, "Level", 1, runFirstFrame: false);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_recorded_input_finishes_level_1_with_its_coins()
    {
        var replay = new RouteReplay(_s.Host, LevelOneRoute.Events);
        int next = 0;
        float furthest = float.MinValue;
        int limit = LevelOneRoute.WinFrame + 120;
        replay.Step();
        while (!_s.Controller.isWin && !_s.Player.isDead && replay.Frame < limit)
        {
            replay.Step();
            var at = _s.Position;
            furthest = MathF.Max(furthest, at.X);
            while (next < LevelOneRoute.Checkpoints.Length && at.X >= LevelOneRoute.Checkpoints[next].X) next++;
        }
        if (_s.Controller.isWin) next = LevelOneRoute.Checkpoints.Length;

        if (next < LevelOneRoute.Checkpoints.Length)
        {
            var missed = LevelOneRoute.Checkpoints[next];
            var p = _s.Position;
            string how = _s.Player.isDead ? "died" : "was still on its way";
            Assert.Fail(string.Create(CultureInfo.InvariantCulture,
                $"the recorded way through level 1 missed the checkpoint '{missed.Name}' (x ≥ {missed.X}): the character {how} at frame {replay.Frame} at ({p.X:0.00}, {p.Y:0.00}) after getting as far as x {furthest:0.00}"));
        }
        Assert.False(_s.Player.isDead, $"the character died at the flag, frame {replay.Frame}");
        Assert.InRange(replay.Frame, LevelOneRoute.WinFrame - 60, LevelOneRoute.WinFrame + 60);

        _s.Step();
        Assert.Equal("闯关成功！", _s.Result.titleLbl!.text);
        Assert.True(_s.Player.coin == LevelOneRoute.Coins,
            $"the recorded way collected {_s.Player.coin} coins instead of {LevelOneRoute.Coins}: a coin moved out of its reach or into it");
        Assert.Equal("金币+" + LevelOneRoute.Coins, _s.Result.coinLbl!.text);
        Assert.Equal(LevelOneRoute.Coins, _s.Profile.Coin);
        Assert.Equal(2, _s.Profile.Level);
        Assert.Equal(_s.Controller.clearanceTime, LevelData.instance.levelData[1].clearanceTime);
        Assert.InRange(_s.Controller.clearanceTime, (replay.Frame - 2) * PlayScene.Frame, (replay.Frame + 1) * PlayScene.Frame);
    }
}
