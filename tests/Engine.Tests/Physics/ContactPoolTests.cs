using System.Numerics;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests.Physics;

public class ContactPoolTests
{
    // The library reuses ended contacts but makes a new one whenever more touch at once than ever before in the world:
    // crates landing one after another on the ground each add a contact the world never had.
    [Theory]
    [InlineData(64, true)]
    [InlineData(0, false)]
    public void ContactsMadeReadyWithTheWorldLetNewTouchesFormWithoutGarbage(int capacity, bool free)
    {
        // Each try is a new world, so a world's own contacts are made again every time: without them made ready
        // every try makes garbage.
        long fewest = FewestBytes.Least(() => LandCrates(capacity));

        if (free) Assert.Equal(0, fewest);
        else Assert.True(fewest > 0, "without contacts made ready the landings should make garbage");
    }

    private static long LandCrates(int capacity)
    {
        using var t = new PhysicsTestHost();
        PhysicsSettings.Of(t.Runtime).ContactCapacity = capacity;
        t.Box("Ground", new Vector2(0, -0.5f), new Vector2(40, 1), RigidbodyType2D.Static);
        for (int i = 0; i < 6; i++)
            t.Box("Crate" + i, new Vector2(-15 + 6 * i, 1 + i), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        t.Steps(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Steps(90);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        for (int i = 0; i < 6; i++) Assert.Equal(0.5f, GameObject.Find("Crate" + i)!.transform.position.Y, 1);
        return allocated;
    }
}
