using System.Numerics;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests.Physics;

public class SweptCollisionTests : IDisposable
{
    private readonly PhysicsTestHost _h = new();

    public void Dispose() => _h.Dispose();

    // Swept collision runs for the whole world once any body moves further per step than half its own width, and it
    // costs a little memory for every contact in every step. A body made only of triggers passes through everything
    // anyway, so however fast it goes it must not switch it on.
    [Fact]
    public void A_fast_body_made_only_of_triggers_leaves_the_steps_of_resting_bodies_free_of_allocation()
    {
        _h.Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1), RigidbodyType2D.Static);
        _h.Box("Crate", new Vector2(0, 0.5f), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var area = _h.Box("Area", new Vector2(-8, 5), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic, trigger: true);
        area.GetComponent<Rigidbody2D>()!.velocity = new Vector2(40, 0);
        _h.Steps(20);

        Assert.Equal(0, FewestBytes.Of(() => _h.Steps(20)));
    }
}
