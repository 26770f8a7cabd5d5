using System.Collections;
using System.Numerics;
using Engine.Headless;

namespace Engine.Tests.Core;

public class LateUpdateTests
{
    /// <summary>Copies its target's position in the late step; made before the target, so its Update would run first.</summary>
    private sealed class Follower : Behaviour
    {
        public Transform? target;
        public readonly List<Vector3> seen = new();

        protected internal override void LateUpdate()
        {
            if (target is null) return;
            transform.position = target.position;
            seen.Add(target.position);
        }
    }

    /// <summary>Moves itself one unit right in its Update and one unit up from a coroutine, every frame.</summary>
    private sealed class Mover : Behaviour
    {
        protected internal override void Start() => StartCoroutine(Rise());

        protected internal override void Update() => transform.position += Vector3.UnitX;

        private IEnumerator Rise()
        {
            while (true)
            {
                yield return null;
                transform.position += Vector3.UnitY;
            }
        }
    }

    [Fact]
    public void The_late_step_runs_after_every_update_and_coroutine_of_the_frame_and_skips_disabled_behaviours()
    {
        Follower? follower = null;
        Mover? mover = null;
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Scenes = new[]
            {
                new SceneLayout("S", () =>
                {
                    follower = new GameObject("Follower").AddComponent<Follower>();
                    mover = new GameObject("Mover").AddComponent<Mover>();
                    follower.target = mover.transform;
                }),
            },
            StartScene = "S",
        });
        host.Step(4);
        Assert.Equal(mover!.transform.position, follower!.transform.position);
        // Both moves of each frame are seen, the coroutine's included, though both hooks of the mover come later.
        Assert.Equal(new[] { new Vector3(1, 1, 0), new Vector3(2, 2, 0), new Vector3(3, 3, 0), new Vector3(4, 4, 0) }, follower.seen);

        follower.enabled = false;
        host.Step(2);
        Assert.Equal(4, follower.seen.Count);
        Assert.NotEqual(mover.transform.position, follower.transform.position);
    }
}
