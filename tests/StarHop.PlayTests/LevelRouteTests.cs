using Engine;
using StarHop.Data;
using StarHop.Layout;
using StarHop.World;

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
        replay.Step();
        int bats = CountBats();
        var lift = route.LiftStarted is null ? null : GameObject.Find(route.LiftStarted)!.GetComponent<MobilePlatform>()!;
        Assert.False(lift?.state ?? false, $"the lift '{route.LiftStarted}' of level {scene} runs before its switch is pressed");
        var (allocating, frames) = RecordedWin.Play(s, replay, route.Scene, route.Checkpoints, route.WinFrame);

        // Steady play allocates nothing; what does is a one-off event: a coin, a stomp's log line, a sound's first
        // voice. A cost paid every frame, or by everything in view, shows as a large share of frames.
        Assert.True(allocating * 20 < frames, $"{allocating} of {frames} frames of level {scene} allocated after its start-up");

        Assert.True(bats - CountBats() == route.BatsStomped, $"the recorded way through level {scene} stomped {bats - CountBats()} bats instead of {route.BatsStomped}");
        Assert.Equal(route.StompsAWorm, Log.Count(LogLevel.Info, "蓝虫子受到攻击") > 0);
        if (lift is not null) Assert.True(lift.state, $"the recorded way through level {scene} crossed without starting the lift '{route.LiftStarted}'");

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

    private static int CountBats()
    {
        var bats = new List<Bat>();
        foreach (var root in SceneManager.GetActiveScene().Roots) root.GetComponentsInChildren(bats, includeInactive: true);
        return bats.Count;
    }
}
