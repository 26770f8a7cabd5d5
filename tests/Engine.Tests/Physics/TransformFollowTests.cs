using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Bodies and shapes follow every change of their transform or of an ancestor: moved, turned, scaled or given a new
/// parent, whether the body sits on the shape's own object, above it, or nowhere.
/// </summary>
public class TransformFollowTests
{
    public static TheoryData<string, string, float> Changes()
    {
        var data = new TheoryData<string, string, float>();
        string[] bodies = ["none", "leaf", "mid"];
        (string Change, float Edge)[] changes =
        [
            ("move root", 7.5f),         // the whole branch three units right
            ("turn mid", -5.5f),         // a half turn puts the leaf on the other side
            ("scale mid", 9f),           // twice as far out and twice as wide
            ("scale leaf", 4f),          // the shape alone grows
            ("move leaf", 5.5f),         // the shape alone moves, away from a body above it
            ("reparent leaf", 24.5f),    // under an object twenty units right
            ("move new root", 34.5f),    // a branch moved under another object, which then moves
        ];
        foreach (var body in bodies)
        foreach (var (change, edge) in changes)
            data.Add(body, change, edge);
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void ShapesFollowChangesOfTheirTransformAndItsAncestors(string bodyAt, string change, float leftEdge)
    {
        using var t = new PhysicsTestHost();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid", root.transform);
        var leaf = new GameObject("Leaf", mid.transform);
        leaf.transform.localPosition = new Vector3(5, 0, 0);
        leaf.AddComponent<BoxCollider2D>().size = Vector2.One;
        var other = new GameObject("Other");
        other.transform.position = new Vector3(20, 0, 0);
        Rigidbody2D? rb = bodyAt switch
        {
            "leaf" => leaf.AddComponent<Rigidbody2D>(),
            "mid" => mid.AddComponent<Rigidbody2D>(),
            _ => null,
        };
        if (rb is not null) rb.bodyType = RigidbodyType2D.Kinematic;
        t.Steps(2);
        Assert.Equal(4.5f, LeftEdge(), 3);

        switch (change)
        {
            case "move root": root.transform.position = new Vector3(3, 0, 0); break;
            case "turn mid": mid.transform.localRotation = 180; break;
            case "scale mid": mid.transform.localScale = new Vector3(2, 2, 1); break;
            case "scale leaf": leaf.transform.localScale = new Vector3(2, 2, 1); break;
            case "move leaf": leaf.transform.localPosition = new Vector3(6, 0, 0); break;
            case "reparent leaf": leaf.transform.SetParent(other.transform, keepWorldPosition: false); break;
            case "move new root":
                mid.transform.SetParent(other.transform, keepWorldPosition: false);
                t.Steps(1);
                other.transform.position = new Vector3(30, 0, 0);
                break;
        }
        // Game code reads a body right after moving things; that must not hide the change from the shapes.
        _ = rb?.position;
        t.Steps(1);

        Assert.Equal(leftEdge, LeftEdge(), 3);
        if (rb is not null)
        {
            var p = rb.transform.position;
            Assert.Equal(new Vector2(p.X, p.Y), rb.position);
        }
    }

    [Fact]
    public void AChildShapeOfAMovingBodyKeepsItsPlaceOnTheBody()
    {
        using var t = new PhysicsTestHost();
        var (carrier, child) = CarrierWithPart();
        child.AddComponent<BoxCollider2D>().size = Vector2.One;
        t.Steps(1);

        t.Steps(10);
        float x = carrier.transform.position.X;
        Assert.Equal(1.1f, x, 3);
        Assert.Equal(x + 1.5f, LeftEdge(), 3);

        // Moved on the body while the body moves: the shape takes its new place.
        child.transform.localPosition = new Vector3(3, 0, 0);
        t.Steps(1);
        Assert.Equal(carrier.transform.position.X + 2.5f, LeftEdge(), 3);
    }

    /// <summary>
    /// A kinematic body with a speed of its own on a moving body moves by its own speed alone, as any body under
    /// physics does whatever its parent does.
    /// </summary>
    [Fact]
    public void AKinematicBodyWithASpeedOfItsOwnOnAMovingBodyMovesByItsOwnSpeed()
    {
        const float ownSpeed = 1f, partX = 2.22f; // its own unit a second for eleven steps, from x = 2
        using var t = new PhysicsTestHost();
        var (carrier, part) = CarrierWithPart();
        var own = part.AddComponent<Rigidbody2D>();
        own.bodyType = RigidbodyType2D.Kinematic;
        own.velocity = new Vector2(ownSpeed, 0);
        part.AddComponent<BoxCollider2D>().size = Vector2.One;

        t.Steps(11);

        Assert.Equal(1.1f, carrier.transform.position.X, 3);
        Assert.Equal(partX, part.transform.position.X, 3);
        Assert.Equal(partX, own.position.X, 3);
        Assert.Equal(partX - 0.5f, LeftEdge(), 3);
    }

    /// <summary>A kinematic body going right at five units a second, with a part two units right of it.</summary>
    private static (GameObject Carrier, GameObject Part) CarrierWithPart()
    {
        var carrier = new GameObject("Carrier");
        var rb = carrier.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.velocity = new Vector2(5, 0);
        var part = new GameObject("Part", carrier.transform);
        part.transform.localPosition = new Vector3(2, 0, 0);
        return (carrier, part);
    }

    /// <summary>Where a ray along +x at height 0 from x = −10 first meets a shape.</summary>
    private static float LeftEdge()
    {
        var hit = Physics2D.Raycast(new Vector2(-10, 0), Vector2.UnitX, 100);
        Assert.NotNull(hit.collider);
        return hit.distance - 10;
    }
}
