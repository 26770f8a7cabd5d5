using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Runs a small world for a second of its time, in a runtime of its own on the calling thread: a floor of tiles, a
/// box that lands and slides through a fixed trigger, a moving body carrying a trigger, a ray cast and an overlap
/// test every frame. Compiling ahead leaves generic code to its first call; this makes that first call, and the
/// first contacts and overlaps, happen here instead of in the first frames of a game's first level. It writes
/// nothing to the log or to disk.
/// </summary>
public static class PhysicsWarmUp
{
    private const string SceneName = "PhysicsWarmUp";

    public static void Run()
    {
        // Its own set of log lines, given back when it ends, so that nothing of it reaches the game's log.
        var context = ExecutionContext.Capture();
        if (context is null) Play();
        else ExecutionContext.Run(context, _ => Play(), null);
    }

    private static void Play()
    {
        Log.BeginScope();
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = null, LogFileName = null });
        runtime.Scenes.Register(new SceneLayout(SceneName, Build));
        runtime.Scenes.Load(SceneName);
        runtime.Frame(0);
        var found = new List<Collider2D>();
        for (int i = 0; i < 60; i++)
        {
            runtime.Frame(1f / 60f);
            Physics2D.Raycast(new Vector2(0, 2), -Vector2.UnitY, 5);
            found.Clear();
            Physics2D.OverlapBox(new Vector2(2, 0.5f), Vector2.One, 0, found);
        }
    }

    private static void Build()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(-5, -2, 0);
        var map = floor.AddComponent<Tilemap>();
        var cells = new uint[20 * 2];
        Array.Fill(cells, 1u);
        map.SetCellsTopDown(20, 2, cells);
        floor.AddComponent<TilemapCollider2D>();

        var gate = new GameObject("Gate");
        gate.transform.position = new Vector3(2, 0.5f, 0);
        var gateShape = gate.AddComponent<BoxCollider2D>();
        gateShape.size = new Vector2(1, 2);
        gateShape.isTrigger = true;

        var box = new GameObject("Box");
        box.transform.position = new Vector3(-2, 1, 0);
        box.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
        box.AddComponent<CircleCollider2D>().radius = 0.2f;
        box.AddComponent<Rigidbody2D>().velocity = new Vector2(8, 0);

        var carrier = new GameObject("Carrier");
        carrier.transform.position = new Vector3(0, 3, 0);
        var lift = carrier.AddComponent<Rigidbody2D>();
        lift.bodyType = RigidbodyType2D.Kinematic;
        lift.velocity = new Vector2(1, 0);
        var area = new GameObject("Area", carrier.transform);
        var areaShape = area.AddComponent<BoxCollider2D>();
        areaShape.size = new Vector2(3, 4);
        areaShape.isTrigger = true;
    }
}
