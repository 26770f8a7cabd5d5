using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Physics;
using Engine.UI;
using StarHop.Data;
using StarHop.Layout;
using StarHop.Play;
using StarHop.Services;
using StarHop.UI;
using Engine.Storage;

namespace StarHop.Tests.Play;

/// <summary>
/// A level scene of the real game running headless, with every sound it asks for recorded. The game mode and the
/// level number are handed over through the preferences store, as the menus do.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    /// <summary>Flat ground with a wall at the left end, the flag and three coins left of the origin, an edge into a deep void at the right; boundary -30.</summary>
    public const string Flat = "TestFlat";

    /// <summary>World x of the flat map's right edge, and of its three coins (on the standing row, left of the origin).</summary>
    public const float FlatEdgeX = 7.5f;

    public static readonly float[] FlatCoinX = { -5, -4, -3 };

    /// <summary>The frame length of the window host's fixed 60 Hz loop.</summary>
    public const float Frame = 1f / 60f;

    private SoundLog? _sounds;

    /// <param name="mode">Handed over as "GameMode"; null leaves the preferences store empty (no level number either).</param>
    /// <param name="runFirstFrame">False leaves the scene loaded but not yet started, for replays that count every frame.</param>
    public PlayScene(string scene = Flat, string? mode = "Level", int levelNumber = 1, Action<Runtime>? configure = null,
        bool runFirstFrame = true)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Configure = rt =>
            {
                _sounds = SoundLog.Install(rt);
                GameSetup.Configure(rt, soundDevice: false);
                RegisterTestScenes(rt);
                if (mode is not null)
                {
                    rt.Preferences.SetString("GameMode", mode);
                    rt.Preferences.SetInt("LevelNumber", levelNumber);
                }
                configure?.Invoke(rt);
            },
            StartScene = scene,
            LogFileName = null,
        });
        // The first frame runs every start step: the controller creates the character.
        if (runFirstFrame) Host.Step();
    }

    public static void RegisterTestScenes(Runtime runtime) => runtime.Scenes.Register(LevelScene.Create(Flat, "Maps/Test/flat.tmj"));

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SoundLog Sounds => _sounds!;
    public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("no game controller");
    public Player Player => Controller.PlayerInstance ?? throw new InvalidOperationException("no character");
    public Rigidbody2D Body => Player.GetComponent<Rigidbody2D>()!;
    public Collider2D PlayerCollider => Player.GetComponent<Collider2D>()!;
    public PlayerInput Input => PlayerInput.Instance ?? throw new InvalidOperationException("no touch controls");
    public SettlementWindow Result => SettlementWindow.Instance ?? throw new InvalidOperationException("no result window");
    public PauseMenu Pause => (GameObject.Find("PauseMenu") ?? throw new InvalidOperationException("no pause menu")).GetComponent<PauseMenu>()!;
    public PlayerDataLoader Profile => PlayerDataLoader.Instance;
    public Toast Toast => Toast.instance ?? throw new InvalidOperationException("no message box");
    public string SceneName => SceneManager.GetActiveScene().name;

    public Vector2 Position => new(Player.transform.position.X, Player.transform.position.Y);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Lets the character land and the start-up suspension of its ground check run out.</summary>
    public void Settle()
    {
        Seconds(0.5f);
        if (!Player.IsGround) throw new InvalidOperationException($"the character does not stand at {Position}");
    }

    public void Axis(float? value) => Host.SetAxis("Horizontal", value);

    /// <summary>Runs until the character's x has passed <paramref name="x"/> (either way); false when it did not within the frames.</summary>
    public bool RunUntilX(float x, int maxFrames = 600)
    {
        float start = Player.transform.position.X;
        return Host.StepUntil(() => start < x ? Player.transform.position.X >= x : Player.transform.position.X <= x, maxFrames);
    }

    /// <summary>Holds the character still in place: no gravity, no motion, so that only the code under test moves it.</summary>
    public void Pin(Vector2 at)
    {
        Body.gravityScale = 0;
        Body.velocity = Vector2.Zero;
        Player.transform.position = new Vector3(at, 0);
    }

    /// <summary>Restarts the scene through the result window's start-over button or the pause menu, and runs the reload.</summary>
    public GameController ReloadedController(GameController before)
    {
        Host.StepUntil(() => GameController.Instance != before, 10);
        Step();
        return Controller;
    }

    public void Click(Component element) => Host.ClickOn(element);

    public void Click(GameObject element) => Host.ClickOn(element);

    /// <summary>Waits for a scene load started by the scene loader (in the background) to finish.</summary>
    public bool WaitForScene(string name, int maxFrames = 600) => Host.StepUntil(() => SceneName == name, maxFrames);

    public void Dispose() => Host.Dispose();
}

/// <summary>An enemy that remembers how the character met it, and otherwise behaves as the base enemy does.</summary>
internal sealed class TestEnemy : StarHop.World.Enemy
{
    public readonly List<int> hurtBy = new();
    public int attacks;

    public override void GetHurt(int damage)
    {
        hurtBy.Add(damage);
        base.GetHurt(damage);
    }

    public override void AttackPlayer(Player player)
    {
        attacks++;
        base.AttackPlayer(player);
    }

    /// <summary>
    /// A box enemy of the given size centred at <paramref name="center"/>. A trigger stays out of the physics
    /// contacts, for tests that hand the character crafted collisions; otherwise it is a static solid body.
    /// </summary>
    public static (TestEnemy Enemy, BoxCollider2D Box) Create(Vector2 center, Vector2 size, bool trigger, PlayScene scene)
    {
        var go = new GameObject("TestEnemy");
        go.transform.position = new Vector3(center, 0);
        if (!trigger)
        {
            var body = go.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Static;
        }
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        var enemy = go.AddComponent<TestEnemy>();
        // The tag comes with the enemy's start step.
        scene.Step();
        return (enemy, box);
    }
}
