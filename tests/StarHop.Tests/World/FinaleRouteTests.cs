using Engine;
using StarHop.Tests.Play;
using StarHop.World;

namespace StarHop.Tests.World;

/// <summary>
/// On the recorded way through the finale, level "8", the switch starts the lift and the character stomps the worm in
/// the pen, the bat under the glass and the worm on the hill, and outruns the bat over the top; and its quiet
/// stretches allocate nothing. That the way
/// reaches the flag at all is checked with every level's (LevelRouteTests, among the play tests).
/// </summary>
public class FinaleRouteTests : IDisposable
{
    private static readonly LevelRoute Route = LevelRoutes.Eight;
    private readonly PlayScene _s;

    public FinaleRouteTests()
    {
        GameRandom.InitState(Route.Seed);
        _s = new PlayScene(Route.Scene, "Level", Route.Level, runFirstFrame: false);
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_recorded_way_stomps_on_the_way_and_rides_the_lift()
    {
        var replay = new RouteReplay(_s.Host, Route.Events);
        replay.Step();
        var lift = GameObject.Find("Lift")!.GetComponent<MobilePlatform>()!;
        Assert.False(lift.state);

        RecordedWin.Play(_s, replay, Route.Scene, Route.Checkpoints, Route.WinFrame);

        Assert.True(lift.state, "the route crossed without the switch starting the lift");
        Assert.True(GameObject.Find("GlassBat") is null, "the bat under the glass bridge was not stomped");
        // The glass bat cries once when the character comes into sight and once when it dies; the bat over the top
        // sees the character come and is left behind at the flag.
        Assert.Equal(3, _s.Sounds.Count("蝙蝠叫声"));
        Assert.True(GameObject.Find("TopBat") is not null);
        // Each worm is stomped once; a box landing on a box touches at two points, and each counts.
        Assert.Equal(4, Log.Count(LogLevel.Info, "蓝虫子受到攻击"));
    }

    // Off the lift and over the first half of the glass: the worms walk and cast their rays, the bat patrols under
    // the glass, the lift shuttles, the camera and the hills follow, and nothing is picked up, stomped or touched.
    [Fact]
    public void Steady_play_of_the_finale_allocates_nothing_between_events()
    {
        var replay = new RouteReplay(_s.Host, Route.Events);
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
        var replay = new RouteReplay(_s.Host, Route.Events);
        while (replay.Frame < QuietUntil) replay.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        while (replay.Frame < BatStompedBy) replay.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(GameObject.Find("GlassBat") is null, "the bat was not stomped in the window");
        Assert.True(allocated < 8 * 1024, $"the bat's cry and stomp allocated {allocated} bytes: was a sound file read in play?");
    }

    private const int QuietFrom = 1060, QuietUntil = 1110, BatStompedBy = 1200;
}
