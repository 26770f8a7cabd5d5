using Engine;
using StarHop.Data;
using StarHop.Layout;

namespace StarHop.Tests.Play;

/// <summary>
/// Every hand-made level can be finished from its start with its recorded input. When this fails, physics or the
/// level's drawing changed so that the recorded way no longer works: the message names the checkpoint it missed. If
/// the change was meant, find a new way with
/// `dotnet run -c Release --project bench/StarHop.Bench -- route-search N --pauses --seed 1` (add `--keep` and
/// `--keep-pauses` with what still works) and record it in <see cref="LevelRoutes"/>.
/// </summary>
public class LevelRouteTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var route in LevelRoutes.All) data.Add(route.Scene);
        return data;
    }

    [Fact]
    public void Every_hand_made_level_has_a_recorded_way()
    {
        var recorded = Array.ConvertAll(LevelRoutes.All, r => r.Scene);
        Assert.Equal(GameSetup.HandMadeLevels, recorded);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_recorded_input_finishes_the_level_with_its_coins(string scene)
    {
        var route = Array.Find(LevelRoutes.All, r => r.Scene == scene)!;
        GameRandom.InitState(route.Seed);
        using var s = new PlayScene(route.Scene, "Level", route.Level, runFirstFrame: false);
        var replay = new RouteReplay(s.Host, route.Events);
        RecordedWin.Play(s, replay, route.Scene, route.Checkpoints, route.WinFrame);

        s.Step();
        Assert.Equal("闯关成功！", s.Result.titleLbl!.text);
        Assert.True(s.Player.coin == route.Coins,
            $"the recorded way through level {scene} collected {s.Player.coin} coins instead of {route.Coins}: a coin moved out of its reach or into it");
        Assert.Equal("金币+" + route.Coins, s.Result.coinLbl!.text);
        Assert.Equal(route.Coins, s.Profile.Coin);
        Assert.Equal(route.Level + 1, s.Profile.Level);
        Assert.Equal(s.Controller.clearanceTime, LevelData.instance.levelData[route.Level].clearanceTime);
        Assert.InRange(s.Controller.clearanceTime, (replay.Frame - 2) * PlayScene.Frame, (replay.Frame + 1) * PlayScene.Frame);
    }
}
