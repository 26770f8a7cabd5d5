namespace Engine.Physics;

/// <summary>
/// What a solid contact reports to <c>OnCollisionEnter</c>: the other collider and the one or two points of the
/// manifold. The physics world reuses one instance per hook call: copy what you want to keep.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPointList _contacts = new();

    public Collision2D(Collider2D collider, Collider2D otherCollider, params ContactPoint2D[] contacts)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        _contacts.Set(contacts);
    }

    /// <summary>The collider of the other object.</summary>
    public Collider2D collider { get; private set; }

    /// <summary>The receiving object's own collider.</summary>
    public Collider2D otherCollider { get; private set; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>The other object's rigid body, if its collider is attached to one.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    public int contactCount => _contacts.Count;

    /// <summary>The manifold's contact points (one or two). The list is reused; it does not allocate.</summary>
    public ContactPointList contacts => _contacts;

    public ContactPoint2D GetContact(int index) => _contacts[index];

    internal void Reset(Collider2D other, Collider2D own, int count, ContactPoint2D p0, ContactPoint2D p1)
    {
        collider = other;
        otherCollider = own;
        _contacts.Set(count, p0, p1);
    }
}

/// <summary>The contact points of one collision; enumerating it with foreach does not allocate.</summary>
public sealed class ContactPointList : IReadOnlyList<ContactPoint2D>
{
    private ContactPoint2D[] _items = new ContactPoint2D[2];

    internal ContactPointList() { }

    public int Count { get; private set; }

    public ContactPoint2D this[int index] =>
        (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(ContactPoint2D[] points)
    {
        if (points.Length > _items.Length) _items = new ContactPoint2D[points.Length];
        points.CopyTo(_items, 0);
        Count = points.Length;
    }

    internal void Set(int count, ContactPoint2D p0, ContactPoint2D p1)
    {
        _items[0] = p0;
        _items[1] = p1;
        Count = count;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<ContactPoint2D> IEnumerable<ContactPoint2D>.GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return _items[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<ContactPoint2D>)this).GetEnumerator();

    public struct Enumerator
    {
        private readonly ContactPointList _list;
        private int _index;

        internal Enumerator(ContactPointList list)
        {
            _list = list;
            _index = -1;
        }

        public readonly ContactPoint2D Current => _list._items[_index];

        public bool MoveNext() => ++_index < _list.Count;
    }
}
