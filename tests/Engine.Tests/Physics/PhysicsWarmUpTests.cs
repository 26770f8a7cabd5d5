using Engine.Headless;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PhysicsWarmUpTests
{
    // It runs beside a game: the caller's runtime, its log and its world are as they were.
    [Fact]
    public void WarmingUpLeavesTheCallersRuntimeAndLogAlone()
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Scenes = new[] { new SceneLayout("Game", () => { }) },
            StartScene = "Game",
            LogFileName = null,
        });
        Log.Info("before");
        int lines = Log.Lines.Count;

        PhysicsWarmUp.Run();

        Assert.Same(host.Runtime, Runtime.Current);
        Assert.Equal(lines, Log.Lines.Count);
        Assert.Equal("Game", host.Runtime.Scenes.Active.name);
        Assert.Null(GameObject.Find("Floor"));
        host.Step(2);
        Log.Info("after");
        Assert.Equal("after", Log.Lines[^1].Text);
    }
}
