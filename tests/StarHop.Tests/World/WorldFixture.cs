using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Services;
using StarHop.World;

namespace StarHop.Tests.World;

/// <summary>
/// A headless level without a map: the audio manager, one physics step per frame (0.02 s), the world's templates and
/// layer rules, and helpers to lay out ground, a character and stand-ins. Every effect clip is a minute long, so each
/// play keeps one effect source busy and plays can be counted.
/// </summary>
internal sealed class WorldFixture : IDisposable
{
    public static readonly string[] Effects = { "蝙蝠叫声", "机械声", "吃金币", "踩中", "受伤", "跳跃", "结算音乐" };

    public WorldFixture(bool withPool = false)
    {
        // Bats draw their patrol points from the shared generator: a fixed seed keeps every run the same.
        GameRandom.InitState(20261222);
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameSeconds = 0.02f,
            LogFileName = null,
            Scenes = new[]
            {
                new SceneLayout("World", () =>
                {
                    var audio = new GameObject("AudioManager");
                    audio.AddComponent<AudioSource>();
                    audio.AddComponent<AudioManager>();
                    if (withPool) Pool = new GameObject("ObjPool").AddComponent<ObjPool>();
                }),
            },
            Configure = runtime =>
            {
                AudioSetup.Install(runtime, tryDevice: false);
                foreach (var name in Effects)
                    runtime.Resources.Register("Audio/SFX/" + name, AudioClip.FromSamples(name, 8000, 1, new short[8000 * 60]));
                WorldTemplates.RegisterAll(runtime);
            },
            StartScene = "World",
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ObjPool? Pool { get; private set; }

    public void Steps(int frames) => Host.Step(frames);

    /// <summary>Frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / 0.02f));

    public static float Now => Time.time;

    /// <summary>How many effects of this name are playing on the manager's shared sources.</summary>
    public static int Playing(string effect)
    {
        int n = 0;
        foreach (var source in AudioManager.instance!.EffectSources)
            if (source.IsPlaying && source.clip?.name == effect) n++;
        return n;
    }

    public static void Hush() => AudioManager.instance!.StopAllAudio();

    /// <summary>Solid tiles on the layer "Ground"; rows top first, '#' solid, the bottom-left tile's corner at <paramref name="origin"/>.</summary>
    public static GameObject Ground(Vector2 origin, params string[] rows)
    {
        var go = new GameObject("Ground") { layer = WorldLayers.Ground };
        go.transform.position = new Vector3(origin, 0);
        var map = go.AddComponent<Tilemap>();
        int h = rows.Length, w = rows[0].Length;
        var cells = new uint[w * h];
        for (int r = 0; r < h; r++)
        for (int x = 0; x < w; x++)
            cells[r * w + x] = rows[r][x] == '#' ? 1u : 0u;
        map.SetCellsTopDown(w, h, cells);
        go.AddComponent<TilemapCollider2D>();
        return go;
    }

    /// <summary>A character as the player templates make it: body, box, feet point, layer "Player"; its feet at <paramref name="feet"/>.</summary>
    public static Player Character(Vector2 feet, int hp = 1, bool gravity = true)
    {
        var go = new GameObject("Player") { layer = WorldLayers.Player };
        go.transform.position = new Vector3(feet, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        if (!gravity) rb.gravityScale = 0;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.8f, 0.9f);
        box.offset = new Vector2(0, 0.45f);
        new GameObject("GroundCheck", go.transform);
        var player = go.AddComponent<Player>();
        player.hp = hp;
        return player;
    }

    /// <summary>
    /// Something tagged "Player" that is no character: a weightless box moved by hand. It is dynamic, as the
    /// character is: kinematic and static bodies never touch one another.
    /// </summary>
    public static GameObject StandIn(Vector2 at, string layer = "Player")
    {
        var go = new GameObject("StandIn") { tag = "Player", layer = LayerMask.NameToLayer(layer) };
        go.transform.position = new Vector3(at, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.freezeRotation = true;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.9f);
        return go;
    }

    public static GameObject Make(Template template, Vector2 at)
    {
        var go = GameObject.Instantiate(template);
        go.transform.position = new Vector3(at, 0);
        return go;
    }

    public static Vector2 Pos(GameObject go) => new(go.transform.position.X, go.transform.position.Y);

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the solid contacts with the character that its object receives.</summary>
internal sealed class TouchCounter : ContactBehaviour
{
    public readonly List<float> Times = new();

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.gameObject.CompareTag("Player")) Times.Add(Time.time);
    }
}
