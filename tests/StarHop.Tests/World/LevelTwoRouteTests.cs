using Engine;
using StarHop.Data;
using StarHop.Tests.Play;
using StarHop.World;

namespace StarHop.Tests.World;

/// <summary>
/// Level "2" can be finished from its start with the recorded input, and on the way the switch starts the lift and
/// the character stomps the worm in the pen, the bat under the glass and the worm on the hill. When this fails,
/// physics or the level's drawing changed so that the recorded way no longer works: the message names the
/// checkpoint it missed. If the change was meant, find a new way with
/// `dotnet run -c Release --project bench/StarHop.Bench -- route-search 2 --pauses` (add `--keep` and
/// `--keep-pauses` with what still works) and record it in <see cref="LevelTwoRoute"/>.
/// </summary>
public class LevelTwoRouteTests : IDisposable
{
    private readonly PlayScene _s;

    public LevelTwoRouteTests()
    {
        GameRandom.InitState(LevelTwoRoute.Seed);
        _s = new PlayScene(LevelTwoRoute.Scene, "Level", 2, runFirstFrame: false);
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_recorded_input_finishes_level_2_stomping_on_the_way_and_riding_the_lift()
    {
        var replay = new RouteReplay(_s.Host, LevelTwoRoute.Events);
        replay.Step();
        var lift = GameObject.Find("Lift")!.GetComponent<MobilePlatform>()!;
        Assert.False(lift.state);

        RecordedWin.Play(_s, replay, LevelTwoRoute.Scene, LevelTwoRoute.Checkpoints, LevelTwoRoute.WinFrame);

        Assert.True(lift.state, "the route crossed without the switch starting the lift");
        Assert.True(GameObject.Find("GlassBat") is null, "the bat under the glass bridge was not stomped");
        // It cries once when the character comes into sight and once when it dies.
        Assert.Equal(2, _s.Sounds.Count("蝙蝠叫声"));
        // Each worm is stomped once; a box landing on a box touches at two points, and each counts.
        Assert.Equal(4, Log.Count(LogLevel.Info, "蓝虫子受到攻击"));

        _s.Step();
        Assert.Equal("闯关成功！", _s.Result.titleLbl!.text);
        Assert.True(_s.Player.coin == LevelTwoRoute.Coins,
            $"the recorded way collected {_s.Player.coin} coins instead of {LevelTwoRoute.Coins}: a coin moved out of its reach or into it");
        Assert.Equal(LevelTwoRoute.Coins, _s.Profile.Coin);
        Assert.Equal(3, _s.Profile.Level);
        Assert.Equal(_s.Controller.clearanceTime, LevelData.instance.levelData[2].clearanceTime);
    }

    // Off the lift and over the first half of the glass: the worms walk and cast their rays, the bat patrols under
    // the glass, the lift shuttles, the camera and the hills follow, and nothing is picked up, stomped or touched.
    [Fact]
    public void Steady_play_of_level_2_allocates_nothing_between_events()
    {
        var replay = new RouteReplay(_s.Host, LevelTwoRoute.Events);
        while (replay.Frame < QuietFrom) replay.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        while (replay.Frame < QuietUntil) replay.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(_s.Player.isDead);
        Assert.Equal(0, allocated);
    }

    // The bat's cry and the stomp's sound are read from their files with the level, not when they are first played:
    // reading one in play costs tens of kilobytes and a hitch. What the window still allocates is the stomp's log
    // line, the bat's removal and each sound's first voice.
    [Fact]
    public void The_bats_first_cry_and_its_stomp_read_no_sound_file()
    {
        var replay = new RouteReplay(_s.Host, LevelTwoRoute.Events);
        while (replay.Frame < QuietUntil) replay.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        while (replay.Frame < BatStompedBy) replay.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(GameObject.Find("GlassBat") is null, "the bat was not stomped in the window");
        Assert.True(allocated < 8 * 1024, $"the bat's cry and stomp allocated {allocated} bytes: was a sound file read in play?");
    }

    private const int QuietFrom = 1060, QuietUntil = 1110, BatStompedBy = 1200;
}
