/*
 * Checks that loading a scene swaps the physics world while an object marked DontDestroyOnLoad
 * keeps simulating in the new one. The player lands on scene A's floor, scene B is loaded, and the
 * player must fall on to B's lower floor, with the old world left empty.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class SceneWorldTests
{
    private static GameObject Floor(float y)
    {
        var floor = new GameObject("Floor");
        // The floor is 1 thick, so its top is at y + 0.5: 0 in scene A and -5 in scene B. The
        // player's centre rests 0.5 above that.
        floor.transform.position = new Vector3(0, y, 0);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(20, 1);
        return floor;
    }

    [Fact]
    public void EachSceneHasItsOwnWorldAndKeptBodiesCarryOnAfterALoad()
    {
        GameObject? player = null;
        using var host = new HeadlessHost(new HeadlessOptions
        {
            FrameSeconds = 0.02f,
            LogFileName = null,
            StartScene = "A",
            Scenes = new[]
            {
                new SceneLayout("A", () =>
                {
                    Floor(-0.5f);
                    player = new GameObject("Player");
                    player.AddComponent<BoxCollider2D>();
                    player.AddComponent<Rigidbody2D>().freezeRotation = true;
                    player.transform.position = new Vector3(0, 2, 0);
                    GameObject.DontDestroyOnLoad(player);
                }),
                new SceneLayout("B", () => Floor(-5.5f)),
            },
        });
        host.Step(100);
        Assert.InRange(player!.transform.position.Y, 0.45f, 0.55f);
        var worldA = host.Runtime.Scenes.Active.FindSystem<PhysicsWorld>()!;

        host.Runtime.Scenes.Load("B");
        host.Step(150);

        Assert.True(worldA.BodyCount == 0, "the old scene's world should be empty");
        Assert.InRange(player.transform.position.Y, -4.55f, -4.45f);
        // At x 3 the ray passes beside the player and meets B's floor.
        Assert.Equal("Floor", Physics2D.Raycast(new Vector2(3, -3), -Vector2.UnitY).collider?.name);
        // A floor left over from scene A would not change this hit, but the player must be found
        // in the new world.
        Assert.Equal("Player", Physics2D.Raycast(new Vector2(0, 3), -Vector2.UnitY).collider?.name);
    }
}
