/*
 * Builds a small playable level from a tile map and drives a box through it, left to right. Layout
 * defines the physics layers and hands back a scene whose Build callback loads the map, then
 * places a walker, a jump trigger and a camera at positions read from the map's objects. From then
 * on the behaviours run it: Walker renews its horizontal speed each physics step until a collision
 * sets Blocked, and CameraFollow moves the camera after it. The layer names must be defined before
 * Build runs, because the map options, the walker and its ground mask look them up by name.
 */
using System.Numerics;
using Engine.Content.Tiled;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Demo;

/// <summary>
/// A long floor, a one-tile step and a wall, from "Demo/DemoMap.tmj": a box walks right, jumps onto the step
/// from the map's jump zone, drops off its end and walks into the wall.
/// </summary>
public static class DemoScene
{
    public const string Name = "EngineDemo";
    public const string MapPath = "Demo/DemoMap";

    /// <summary>The demo's physics layers: its tiles on "Ground", the walker on "Player".</summary>
    public static readonly TiledMapBuildOptions MapOptions = new() { DefaultPhysicsLayer = "Ground" };

    public static SceneLayout Layout()
    {
        LayerMask.DefineLayer(3, "Ground");
        LayerMask.DefineLayer(5, "Player");
        return new(Name, Build);
    }

    private static void Build()
    {
        var map = Resources.Load<TiledMap>(MapPath)
                  ?? throw new InvalidOperationException($"the demo map '{MapPath}' is missing from the content folder");
        var level = TiledMapBuilder.Instantiate(map, options: MapOptions);

        var spawn = FindObject(map, "Spawn");
        var (spawnAt, _) = map.GetWorldBounds(spawn);
        var walker = CreateWalker(spawnAt);

        var zoneObject = FindObject(map, "JumpZone");
        var (zoneMin, zoneSize) = map.GetWorldBounds(zoneObject);
        var zone = new GameObject("JumpZone", level.transform);
        // The collider is centred on its transform, so the zone's corner is moved by half its
        // size: a corner at (10, 1) with size (2, 3) gives a centre of (11, 2.5).
        zone.transform.position = new Vector3(zoneMin + zoneSize / 2, 0);
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.size = zoneSize;
        trigger.isTrigger = true;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        var follow = cameraObject.AddComponent<CameraFollow>();
        follow.Target = walker.transform;
        follow.MapWidth = map.Width;
        follow.MapHeight = map.Height;
        // Placed once here so the first view is already clamped; later updates keep this -10
        // because they reuse the camera's own Z.
        cameraObject.transform.position = new Vector3(follow.Place(camera, spawnAt), -10);
    }

    /// <summary>
    /// Matches on the object's type, not its name, and returns the first hit in the map's
    /// enumeration order. A missing object throws, so callers need no null check.
    /// </summary>
    private static TiledObject FindObject(TiledMap map, string type)
    {
        foreach (var o in map.Objects.Values)
            if (o.Type == type) return o;
        throw new InvalidOperationException($"{map.FileName}: no object of type '{type}'");
    }

    private static GameObject CreateWalker(Vector2 feet)
    {
        var go = new GameObject("Walker") { layer = LayerMask.NameToLayer("Player") };
        // The origin is at the feet: a 0.8 high box offset by 0.4 has its bottom edge exactly
        // there. The extra 0.02 starts it just clear of the floor.
        go.transform.position = new Vector3(feet.X, feet.Y + 0.02f, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.8f, 0.8f);
        box.offset = new Vector2(0, 0.4f);
        box.friction = 0;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;

        var sheet = Resources.Load<SpriteSheet>("Demo/Walker");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = 10;
        // Without the sheet the walker still moves and collides; it only lacks a sprite and an
        // animator, which Walker.Update allows for.
        if (sheet is not null)
        {
            renderer.sprite = sheet.GetSprite("idle_0");
            var animator = go.AddComponent<Animator>();
            animator.controller = new AnimatorController()
                .AddState("jump", sheet.GetClip("jump")!, AnimatorCondition.IsFalse("Grounded"))
                .AddState("walk", sheet.GetClip("walk")!, AnimatorCondition.Greater("Speed", 0.1f))
                .AddState("idle", sheet.GetClip("idle")!);
        }
        go.AddComponent<Walker>();
        return go;
    }
}

/// <summary>The demo's box: walks right at a steady speed, jumps in the jump zone, stops at the first wall.</summary>
public sealed class Walker : ContactBehaviour
{
    public float Speed = 4f;
    public float JumpImpulse = 6f;
    public int Jumps;
    public int Bumps;
    public int Landings;
    /// <summary>
    /// Latches on the first wall: no method of Walker clears it, so the walker stays stopped.
    /// </summary>
    public bool Blocked;
    public bool Grounded;
    public string? BumpedInto;

    private Rigidbody2D _rb = null!;
    private Animator? _animator;
    private int _groundMask;

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody2D>()!;
        _animator = GetComponent<Animator>();
        _groundMask = LayerMask.GetMask("Ground");
    }

    protected override void FixedUpdate()
    {
        // Only X is overwritten; Y is carried over so that gravity and the jump keep their effect.
        var v = _rb.velocity;
        _rb.velocity = new Vector2(Blocked ? 0 : Speed, v.Y);
    }

    protected override void Update()
    {
        var p = transform.position;
        // Probes 0.05 above and below the feet. At 0.7 wide it stays 0.05 inside each side of the
        // 0.8 collider, so a wall alongside does not count as ground, and the mask leaves out the
        // walker's own layer.
        Grounded = Physics2D.OverlapBox(new Vector2(p.X, p.Y), new Vector2(0.7f, 0.1f), 0, _groundMask) is not null;
        if (_animator is null) return;
        _animator.SetFloat("Speed", MathF.Abs(_rb.velocity.X));
        _animator.SetBool("Grounded", Grounded);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.name != "JumpZone") return;
        var v = _rb.velocity;
        // Clearing the vertical speed first makes the jump equally strong whether the walker was
        // falling or rising.
        _rb.velocity = new Vector2(v.X, 0);
        _rb.AddForce(new Vector2(0, JumpImpulse), ForceMode2D.Impulse);
        Jumps++;
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        // Judges by the first contact alone. A normal near (0, 1) is a landing and one near (-1,
        // 0) a wall on the right; 0.7 puts the limit at about 45 degrees.
        var n = collision.GetContact(0).normal;
        if (n.Y > 0.7f) Landings++;
        if (n.X < -0.7f)
        {
            Bumps++;
            Blocked = true;
            BumpedInto = collision.gameObject.name;
        }
    }
}

/// <summary>Keeps the camera on its target without showing anything beyond the map's sides and bottom.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? Target;
    public float MapWidth, MapHeight;

    protected override void Update()
    {
        var camera = GetComponent<Camera>();
        if (Target is null || camera is null) return;
        var t = Target.position;
        transform.position = new Vector3(Place(camera, new Vector2(t.X, t.Y)), transform.position.Z);
    }

    /// <summary>
    /// Clamps the view's centre so its edges stay within 0 and the map's size. With a half width of
    /// 8 on a map 40 wide, a target at 3 gives 8 and one at 38 gives 32. A map no larger than the
    /// view is centred instead, which also keeps Math.Clamp from throwing on a minimum above its
    /// maximum.
    /// </summary>
    public Vector2 Place(Camera camera, Vector2 target)
    {
        float halfW = camera.viewHeight * camera.aspect / 2, halfH = camera.viewHeight / 2;
        float x = MapWidth > 2 * halfW ? Math.Clamp(target.X, halfW, MapWidth - halfW) : MapWidth / 2;
        float y = MapHeight > 2 * halfH ? Math.Clamp(target.Y, halfH, MapHeight - halfH) : MapHeight / 2;
        return new Vector2(x, y);
    }
}
