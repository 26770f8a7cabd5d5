/*
 * Checks how positions, component lookup and object identity behave in a tree of game objects.
 * xUnit builds a new instance of the class for each test, so the host field supplies a fresh
 * runtime before the body makes objects, and Dispose ends it afterwards. No frames are stepped
 * here: a test builds a small tree and reads the outcome straight back.
 */
using System.Numerics;
using Engine.Headless;

namespace Engine.Tests.Core;

public interface IMarker { }

internal sealed class Marked : Component, IMarker { }

public class HierarchyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, 5f, 3f)]
    [InlineData(false, 1f, 1f)]
    public void Reparenting_keeps_or_resets_the_world_position(bool keep, float expectX, float expectY)
    {
        // Both rows end at world (5, 3, 0). With keep, the child already stands there and must not
        // move; without it, the local (1, 1, 0) survives and is added to the parent's (4, 2, 0).
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(4, 2, 0);
        var child = new GameObject("child");
        child.transform.position = new Vector3(5, 3, 0);
        if (!keep) child.transform.localPosition = new Vector3(1, 1, 0);
        child.transform.SetParent(parent.transform, keep);
        var expected = keep ? new Vector3(expectX, expectY, 0) : new Vector3(5, 3, 0);
        Assert.Equal(expected, child.transform.position);
        Assert.Same(parent.transform, child.transform.parent);
        Assert.Same(child.transform, parent.transform.GetChild(0));
        Assert.Same(child.transform, parent.transform.Find("child"));
    }

    [Fact]
    public void World_position_follows_parent_scale_and_rotation()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 1);
        parent.transform.localScale = new Vector3(2, 2, 1);
        parent.transform.localRotation = 90;
        var child = new GameObject("c", parent.transform);
        // Scale applies first, then rotation, then translation: (1, 0) doubles to (2, 0), turns to
        // (0, 2) and lands at (10, 2).
        child.transform.localPosition = new Vector3(1, 0, 0);
        var world = child.transform.position;
        Assert.Equal(10, world.X, 4);
        Assert.Equal(2, world.Y, 4);
        Assert.Equal(1, world.Z, 4);
        // Setting a world position runs the same steps backwards: (10, 4) less (10, 0) is (0, 4),
        // turned back to (4, 0) and halved to (2, 0).
        child.transform.position = new Vector3(10, 4, 1);
        Assert.Equal(2, child.transform.localPosition.X, 4);
        Assert.Equal(0, child.transform.localPosition.Y, 4);
    }

    [Fact]
    public void Components_are_found_by_type_and_interface_on_self_ancestors_and_descendants()
    {
        var top = new GameObject("top");
        var mid = new GameObject("mid", top.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var marker = mid.AddComponent<Marked>();
        Assert.Same(marker, mid.GetComponent<IMarker>());
        Assert.Same(marker, leaf.GetComponentInParent<IMarker>());
        Assert.Same(marker, top.GetComponentInChildren<IMarker>());
        // The downward search does not climb, so the marker on the leaf's parent stays out of
        // reach.
        Assert.Null(leaf.GetComponentInChildren<IMarker>());
        mid.SetActive(false);
        Assert.Null(top.GetComponentInChildren<IMarker>());
        Assert.Same(marker, top.GetComponentInChildren<IMarker>(includeInactive: true));
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.transform);
        // Accepting this would close a loop of parents that no walk to the root could leave.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    [Fact]
    public void Instance_ids_are_unique_and_a_template_keeps_its_identity()
    {
        var t = new Template("T", _ => { });
        int id = t.InstanceId;
        var first = t.Instantiate();
        var second = t.Instantiate();
        Assert.Equal(id, t.InstanceId);
        Assert.NotEqual(first.InstanceId, second.InstanceId);
        Assert.NotEqual(id, first.InstanceId);
        Assert.Equal("T", first.name);
    }
}
