/*
 * Provides the world that physics tests build in, and two components that record what happens
 * there. A test creates the host first, adds objects with Box and Tiles, advances time with Steps,
 * reads the results and disposes the host. ContactRecorder and Pusher are added to objects by the
 * test and fill their lists while the steps run.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

/// <summary>A headless runtime with one empty scene, stepped in physics-step-sized frames.</summary>
internal sealed class PhysicsTestHost : IDisposable
{
    public PhysicsTestHost()
    {
        // At 0.02 seconds a frame, 50 steps make one second, which the expected speeds and
        // distances in the tests rely on.
        Host = new HeadlessHost(new HeadlessOptions
        {
            Scenes = new[] { new SceneLayout("Physics", () => { }) },
            StartScene = "Physics",
            FrameSeconds = 0.02f,
            LogFileName = null,
        });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    /// <summary>
    /// Looked up on each access, so it follows the active scene after a load.
    /// </summary>
    public PhysicsWorld World => Runtime.Scenes.Active.GetSystem<PhysicsWorld>();

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int n) => Host.Step(n);

    /// <summary>
    /// The position is the box's centre and the size its full extent. With no body type the object
    /// gets no Rigidbody2D and stays a fixed collider.
    /// </summary>
    public GameObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = null, int layer = 0,
        bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(position, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        if (body is { } type)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = type;
        }
        return go;
    }

    /// <summary>A tile map whose rows are given top row first; '#' is a solid tile.</summary>
    public GameObject Tiles(string name, Vector2 origin, params string[] rows)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Ground") };
        go.transform.position = new Vector3(origin, 0);
        var map = go.AddComponent<Tilemap>();
        // The first row sets the width for all rows: a shorter row throws, and the extra cells of
        // a longer one are ignored.
        int h = rows.Length, w = rows[0].Length;
        var cells = new uint[w * h];
        for (int r = 0; r < h; r++)
        for (int x = 0; x < w; x++)
            cells[r * w + x] = rows[r][x] == '#' ? 1u : 0u;
        map.SetCellsTopDown(w, h, cells);
        go.AddComponent<TilemapCollider2D>();
        return go;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every contact hook its object receives.</summary>
internal sealed class ContactRecorder : ContactBehaviour
{
    public readonly List<string> TriggerEnters = new();
    public readonly List<string> TriggerExits = new();
    public readonly List<(string Other, ContactPoint2D[] Points)> Collisions = new();
    public Action<Collision2D>? OnCollision;

    protected internal override void OnTriggerEnter(Collider2D other) => TriggerEnters.Add(other.name);
    protected internal override void OnTriggerExit(Collider2D other) => TriggerExits.Add(other.name);

    protected internal override void OnCollisionEnter(Collision2D collision)
    {
        // The points are copied out during the hook, so a test can read them after the steps are
        // done.
        var points = new ContactPoint2D[collision.contactCount];
        for (int i = 0; i < points.Length; i++) points[i] = collision.GetContact(i);
        Collisions.Add((collision.gameObject.name, points));
        OnCollision?.Invoke(collision);
    }
}

/// <summary>Sets a constant horizontal velocity in every physics step, as a walking character does.</summary>
internal sealed class Pusher : Behaviour
{
    public float Speed;
    public readonly List<Vector2> Positions = new();
    public readonly List<Vector2> Velocities = new();

    protected internal override void FixedUpdate()
    {
        // Logged before the new speed is set, so each entry shows what the previous step left
        // behind. Keeping Y lets gravity go on acting.
        var rb = GetComponent<Rigidbody2D>()!;
        Positions.Add(rb.position);
        Velocities.Add(rb.velocity);
        rb.velocity = new Vector2(Speed, rb.velocity.Y);
    }
}
