using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>
/// The shapes of triggers on fixed bodies, in a tree of their own. The library's broad phase holds only solid
/// shapes (a trigger takes no part in the solver), so moving shapes look here for the fixed triggers they may
/// meet, and queries that report triggers look here too. One entry per shape, boxed around all its pieces.
/// </summary>
internal sealed class FixedTriggerIndex
{
    private DynamicTree<Fixture> _tree = new();

    /// <summary>Puts the collider's shapes on <paramref name="body"/> in the tree, or moves them to where they are now.</summary>
    public void Place(Collider2D c, Body body)
    {
        var entries = c.fixedTriggerEntries ??= new List<int>(1);
        int count = 0;
        for (int i = 0; i < c.fixtures.Count; i++)
            if (c.fixtures[i].Body == body) count++;
        if (entries.Count != count) Remove(c);
        body.GetTransform(out ATransform xf);
        int entry = 0;
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            if (f.Body != body) continue;
            var box = BoxOf(f, ref xf);
            if (entry < entries.Count)
            {
                _tree.MoveProxy(entries[entry], ref box, default);
                _tree.SetUserData(entries[entry], f);
            }
            else
            {
                int proxy = _tree.AddProxy(ref box);
                _tree.SetUserData(proxy, f);
                entries.Add(proxy);
            }
            entry++;
        }
    }

    /// <summary>Takes the collider's shapes out of the tree (nothing happens when they are not in it).</summary>
    public void Remove(Collider2D c)
    {
        var entries = c.fixedTriggerEntries;
        if (entries is null || entries.Count == 0) return;
        for (int i = 0; i < entries.Count; i++) _tree.RemoveProxy(entries[i]);
        entries.Clear();
    }

    /// <summary>Calls back with every entry whose (slightly padded) box overlaps <paramref name="box"/>.</summary>
    public void Query(BroadPhaseQueryCallback callback, ref AABB box) => _tree.Query(callback, ref box);

    public Fixture FixtureOf(int entry) => _tree.GetUserData(entry);

    /// <summary>Forgets every entry; the colliders' own lists are cleared by whoever lets go of them.</summary>
    public void Clear() => _tree = new DynamicTree<Fixture>();

    private static AABB BoxOf(Fixture f, ref ATransform xf)
    {
        f.Shape.ComputeAABB(out AABB box, ref xf, 0);
        for (int child = 1; child < f.Shape.ChildCount; child++)
        {
            f.Shape.ComputeAABB(out AABB piece, ref xf, child);
            box.Combine(ref piece);
        }
        return box;
    }
}
