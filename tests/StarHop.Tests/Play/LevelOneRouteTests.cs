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
        RecordedWin.Play(_s, replay, LevelOneRoute.Scene, LevelOneRoute.Checkpoints, LevelOneRoute.WinFrame);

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
