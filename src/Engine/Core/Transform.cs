using System.Numerics;

namespace Engine;

/// <summary>What a transform change altered, for the components that follow it (see <see cref="Transform.Watch"/>).</summary>
internal enum TransformChange : byte
{
    /// <summary>Position or rotation: what lies below moves as one piece.</summary>
    Pose,

    /// <summary>Scale: shapes below change size.</summary>
    Scale,

    /// <summary>A new parent: what lies below may belong to something else now.</summary>
    Parent,
}

/// <summary>
/// Position, scale and z rotation in a parent–child hierarchy. World values are derived from the parent chain on
/// demand; only 2D rotation about z is supported.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotationZ;
    // Components told of every change of this transform or an ancestor (physics bodies and colliders), and whether
    // any lies at or below this transform: a change walks only the branches that hold one. The flag is never
    // cleared (a branch whose watchers went costs a short walk, never a missed change).
    private List<Component>? _watchers;
    private bool _watchedBelow;

    /// <summary>Bumped on every change of this transform; physics compares it to see outside moves.</summary>
    public int Version { get; private set; }

    public Transform? parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform root => _parent is null ? this : _parent.root;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(TransformChange.Pose); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Changed(TransformChange.Scale); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float localRotation
    {
        get => _localRotationZ;
        set { _localRotationZ = value; Changed(TransformChange.Pose); }
    }

    private void Changed(TransformChange change)
    {
        Version++;
        if (_watchedBelow) Notify(this, change);
    }

    private void Notify(Transform origin, TransformChange change)
    {
        var watchers = _watchers;
        if (watchers is not null)
            for (int i = 0; i < watchers.Count; i++) watchers[i].OnTransformChanged(origin, change);
        for (int i = 0; i < _children.Count; i++)
            if (_children[i]._watchedBelow) _children[i].Notify(origin, change);
    }

    /// <summary>From now on <paramref name="c"/> hears of every change of this transform and of its ancestors.</summary>
    internal void Watch(Component c)
    {
        (_watchers ??= new List<Component>(2)).Add(c);
        MarkWatchedUp();
    }

    internal void Unwatch(Component c) => _watchers?.Remove(c);

    private void MarkWatchedUp()
    {
        for (var t = this; t is not null && !t._watchedBelow; t = t._parent) t._watchedBelow = true;
    }

    /// <summary>Rotation about z in degrees, in world space.</summary>
    public float rotation
    {
        get => _parent is null ? _localRotationZ : _parent.rotation + _localRotationZ;
        set => localRotation = _parent is null ? value : value - _parent.rotation;
    }

    public Vector3 lossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            var p = _parent.lossyScale;
            return new Vector3(p.X * _localScale.X, p.Y * _localScale.Y, p.Z * _localScale.Z);
        }
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Turns a point from this transform's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var s = _localScale;
        var scaled = new Vector3(local.X * s.X, local.Y * s.Y, local.Z * s.Z);
        var rotated = Rotate(scaled, _localRotationZ);
        var inParent = rotated + _localPosition;
        return _parent is null ? inParent : _parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = _parent is null ? world : _parent.InverseTransformPoint(world);
        var unrotated = Rotate(inParent - _localPosition, -_localRotationZ);
        var s = _localScale;
        return new Vector3(Div(unrotated.X, s.X), Div(unrotated.Y, s.Y), Div(unrotated.Z, s.Z));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>The direct child with this name, or a path of names separated by '/'; null when none.</summary>
    public Transform? Find(string childName)
    {
        int slash = childName.IndexOf('/');
        if (slash >= 0)
        {
            var first = Find(childName[..slash]);
            return first?.Find(childName[(slash + 1)..]);
        }
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].gameObject.name == childName) return _children[i];
        return null;
    }

    public int GetSiblingIndex() => _parent is null ? gameObject.Scene.RootIndex(gameObject) : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        gameObject.Scene.Runtime.StructureStamp++;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("a transform cannot become a child of its own descendant");
        bool wasActive = gameObject.activeInHierarchy;
        SetParentInternal(newParent, keepWorldPosition);
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) gameObject.Scene.Runtime.ActiveChanged(gameObject, nowActive);
    }

    internal void SetParentInternal(Transform? newParent, bool keepWorldPosition)
    {
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var go = gameObject;
        // A part taken out of a kept tree stays kept, as its tree is.
        bool inKeptTree = root.gameObject.KeptAcrossLoads;
        go.Scene.Runtime.StructureStamp++;
        if (_parent is not null) _parent._children.Remove(this);
        else go.Scene.RemoveRoot(go);
        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            if (_watchedBelow)
            {
                _watchedBelow = false;
                MarkWatchedUp();
            }
            var scene = newParent.gameObject.Scene;
            if (go.Scene != scene) SetSceneRecursive(go, scene);
        }
        else
        {
            go.Scene.AddRoot(go);
            if (inKeptTree) go.KeptAcrossLoads = true;
        }
        if (keepWorldPosition)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Changed(TransformChange.Parent);
    }

    internal static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var t = go.transform;
        for (int i = 0; i < t._children.Count; i++) SetSceneRecursive(t._children[i].gameObject, scene);
    }

    internal void DetachFromParentForDestroy()
    {
        gameObject.Scene.Runtime.StructureStamp++;
        if (_parent is not null) _parent._children.Remove(this);
        else gameObject.Scene.RemoveRoot(gameObject);
    }
}
