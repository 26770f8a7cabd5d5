using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using StarHop.Play;
using StarHop.World;

namespace StarHop.Layout;

/// <summary>
/// The templates of what a level is made of besides the character: enemies, spikes, coins, clouds, moving platforms,
/// switches and the flag. Sizes follow the art (16 pixels per unit); each template's root sits where the thing
/// stands: the feet of walkers and ground props, the centre of flyers and floaters.
/// </summary>
public static class WorldTemplates
{
    public const string Folder = "Stencils/World/";

    // Drawn above the tile layers (which start far below zero), enemies above props.
    internal const int PropOrder = 10, PickupOrder = 15, EnemyOrder = 20;

    // Clouds go behind the tile layers but in front of the hills: a sinking cloud passes through the ground
    // it falls onto and must vanish into it, not be drawn over the earth.
    internal const int CloudOrder = -150;

    public static readonly Template Bat = new("Bat", BuildBat);
    public static readonly Template BlueWorm = new("BlueWorm", BuildBlueWorm);
    public static readonly Template Spikes = new("Spikes", BuildSpikes);
    public static readonly Template Coin = new("Coin", BuildCoin);
    public static readonly Template Cloud = new("Cloud", BuildCloud);
    public static readonly Template Platform = new("Platform", BuildPlatform);
    public static readonly Template Switch = new("Switch", BuildSwitch);
    public static readonly Template Flag = new("Flag", BuildFlag);

    public static IReadOnlyList<Template> All { get; } = new[] { Bat, BlueWorm, Spikes, Coin, Cloud, Platform, Switch, Flag };

    /// <summary>
    /// What the game's start-up calls once per runtime: the templates under "Stencils/World/…", the map object
    /// builders, and which layers pass through which.
    /// </summary>
    public static void RegisterAll(Runtime runtime)
    {
        Register(runtime.Resources);
        WorldMapObjects.Register();
        WorldLayers.Configure();
    }

    public static void Register(ResourceStore resources)
    {
        foreach (var template in All) resources.Register(Folder + template.Name, template);
    }

    // ---- bat ------------------------------------------------------------------------------------------------------

    /// <summary>Half-size of the patrol rectangle a bat gets from its template, around where it is made.</summary>
    public static readonly Vector2 BatPatrolHalfSize = new(3, 1.5f);

    public const float BatBodyRadius = 0.4f, BatSightRadius = 4f;

    private static void BuildBat(GameObject root)
    {
        root.tag = "Enemy";
        root.layer = WorldLayers.Enemy;
        var rb = root.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.freezeRotation = true;
        rb.mass = 0.5f;
        // The solid body first: the character's stomp test measures the first collider it finds. Without friction a
        // chasing bat that meets a wall slides along it and round its corner instead of sticking to it.
        var body = root.AddComponent<CircleCollider2D>();
        body.radius = BatBodyRadius;
        body.friction = 0;
        var sight = root.AddComponent<CircleCollider2D>();
        sight.radius = BatSightRadius;
        sight.isTrigger = true;
        root.AddComponent<AudioSource>();
        WarmSounds("蝙蝠叫声", "踩中", "受伤");
        var sheet = LoadSheet("Sprites/Enemies/Bat");
        AddLook(root, sheet, "fly_0", EnemyOrder);
        Animate(root, sheet, ("Fly", "fly"));
        var bat = root.AddComponent<Bat>();
        bat.speed = 4;
        bat.leftUpPoint = Marker("LeftUp", root.transform, new Vector2(-BatPatrolHalfSize.X, BatPatrolHalfSize.Y));
        bat.rightDownPoint = Marker("RightDown", root.transform, new Vector2(BatPatrolHalfSize.X, -BatPatrolHalfSize.Y));
    }

    /// <summary>
    /// A bat at <paramref name="at"/> patrolling the given rectangle. The corners leave the bat for the level: as
    /// children they would travel with it and the patrol would wander off.
    /// </summary>
    public static Bat PlaceBat(Transform? parent, Vector2 at, Vector2 leftUp, Vector2 rightDown, string? name = null)
    {
        var go = GameObject.Instantiate(Bat, parent);
        if (name is not null) go.name = name;
        go.transform.position = new Vector3(at, 0);
        var bat = go.GetComponent<Bat>()!;
        PinCorner(bat.leftUpPoint!, parent, go.name + ".LeftUp", leftUp);
        PinCorner(bat.rightDownPoint!, parent, go.name + ".RightDown", rightDown);
        return bat;
    }

    private static void PinCorner(Transform corner, Transform? parent, string name, Vector2 at)
    {
        corner.SetParent(parent, true);
        corner.gameObject.name = name;
        corner.position = new Vector3(at, 0);
    }

    // ---- blue worm ------------------------------------------------------------------------------------------------

    public static readonly Vector2 WormBodySize = new(1.4f, 0.75f);

    private static void BuildBlueWorm(GameObject root)
    {
        root.tag = "Enemy";
        root.layer = WorldLayers.Enemy;
        var rb = root.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        // Light enough that the one-step upward force of a defended touch (3) outweighs its weight and lifts it.
        rb.mass = 0.1f;
        var body = root.AddComponent<BoxCollider2D>();
        body.size = WormBodySize;
        body.offset = new Vector2(0, WormBodySize.Y / 2);
        WarmSounds("机械声", "踩中", "受伤");
        var sheet = LoadSheet("Sprites/Enemies/BlueWorm");
        AddLook(root, sheet, "walk_0", EnemyOrder);
        Animate(root, sheet, ("Defense", "defense"), ("Walk", "walk"));
        var worm = root.AddComponent<BlueWorm>();
        worm.speed = 2;
        // The art faces left and the worm walks left at positive scale, so both points lie at its left end.
        // The ground point reaches past the body so it finds the ledge before the body does; it sits a little above
        // the feet so its ray, 0.1 long, starts clear of the ground and ends inside it.
        float front = -WormBodySize.X / 2;
        worm.groundCheckPoint = Marker("GroundCheck", root.transform, new Vector2(front - 0.05f, 0.05f));
        // Just outside the body: the wall ray uses every layer, the worm's own included, and reports a collider it
        // starts in. Pressed against a wall the point lies inside it.
        worm.wallCheckPoint = Marker("WallCheck", root.transform, new Vector2(front - 0.02f, WormBodySize.Y / 2));
    }

    // ---- spikes ---------------------------------------------------------------------------------------------------

    private static void BuildSpikes(GameObject root)
    {
        root.layer = WorldLayers.Default;
        var area = root.AddComponent<BoxCollider2D>();
        area.isTrigger = true;
        area.size = new Vector2(0.875f, 0.6f);
        area.offset = new Vector2(0, 0.3f);
        var look = new GameObject("Look", root.transform);
        AddLook(look, LoadSheet("Sprites/Props/Spikes"), "spikes", PropOrder);
        WarmSounds("受伤");
        root.AddComponent<Lurker>();
    }

    /// <summary>Widens a spike strip to <paramref name="count"/> spikes side by side, centred on its root.</summary>
    public static void WidenSpikes(GameObject spikes, int count)
    {
        if (count <= 1) return;
        var area = spikes.GetComponent<BoxCollider2D>()!;
        area.size = new Vector2(count - 0.125f, area.size.Y);
        var first = spikes.transform.Find("Look")!;
        var sprite = first.gameObject.GetComponent<SpriteRenderer>()?.sprite;
        float left = -(count - 1) / 2f;
        first.localPosition = new Vector3(left, 0, 0);
        for (int i = 1; i < count; i++)
        {
            var look = new GameObject("Look", spikes.transform);
            look.transform.localPosition = new Vector3(left + i, 0, 0);
            var renderer = look.AddComponent<SpriteRenderer>();
            renderer.sprite = sprite;
            renderer.sortingOrder = PropOrder;
        }
    }

    // ---- coin -----------------------------------------------------------------------------------------------------

    private static void BuildCoin(GameObject root)
    {
        var area = root.AddComponent<CircleCollider2D>();
        area.isTrigger = true;
        area.radius = 0.35f;
        WarmSounds("吃金币");
        var sheet = LoadSheet("Sprites/Props/Coin");
        AddLook(root, sheet, "spin_0", PickupOrder);
        Animate(root, sheet, ("Spin", "spin"));
        root.AddComponent<CoinInstance>();
    }

    // ---- cloud ----------------------------------------------------------------------------------------------------

    private static void BuildCloud(GameObject root)
    {
        root.layer = WorldLayers.PlayerOnly;
        var rb = root.AddComponent<Rigidbody2D>();
        // Held in place until touched; then only the vertical freeze goes and it sinks, slower than a fall.
        rb.constraints = RigidbodyConstraints2D.FreezeAll;
        rb.gravityScale = 0.5f;
        rb.mass = 2;
        var body = root.AddComponent<BoxCollider2D>();
        body.size = new Vector2(2.75f, 0.7f);
        body.offset = new Vector2(0, -0.1f);
        var sheet = LoadSheet("Sprites/Props/Cloud");
        AddLook(root, sheet, "cloud", CloudOrder);
        root.AddComponent<World.Cloud>();
        var look = root.AddComponent<CloudLook>();
        look.sinking = sheet?.GetSprite("cloud_sinking");
        look.touched = sheet?.GetSprite("cloud_touched");
        look.fading = sheet?.GetSprite("cloud_fading");
    }

    // ---- moving platform ------------------------------------------------------------------------------------------

    public const float PlatformHeight = 0.7f;

    private static void BuildPlatform(GameObject root)
    {
        root.layer = WorldLayers.PlayerOnly;
        var rb = root.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        // The rider stands on a top that follows the platform without a speed of its own (see PlatformTop).
        var top = new GameObject("Top", root.transform) { layer = WorldLayers.PlayerOnly };
        top.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var body = top.AddComponent<BoxCollider2D>();
        body.size = new Vector2(3, PlatformHeight);
        // The carrier moves the character; friction would add a drift of its own.
        body.friction = 0;
        AddLook(root, LoadSheet("Sprites/Props/Platform"), "platform", PropOrder);
        root.AddComponent<MobilePlatform>();
        top.AddComponent<PlatformTop>();

        var carrier = new GameObject("Carrier", root.transform) { layer = WorldLayers.PlayerOnly };
        carrier.transform.localPosition = new Vector3(0, PlatformHeight / 2, 0);
        var area = carrier.AddComponent<BoxCollider2D>();
        area.isTrigger = true;
        area.size = new Vector2(2.9f, 0.3f);
        area.offset = new Vector2(0, 0.15f);
        carrier.AddComponent<Attach>();
    }

    /// <summary>The solid box a platform's rider stands on.</summary>
    public static BoxCollider2D PlatformSolid(GameObject platform) =>
        platform.transform.Find("Top")!.gameObject.GetComponent<BoxCollider2D>()!;

    /// <summary>Makes a platform two or three units wide (the two pictures the art has).</summary>
    public static void SetPlatformWidth(GameObject platform, float width)
    {
        bool narrow = width < 2.5f;
        float w = narrow ? 2 : 3;
        PlatformSolid(platform).size = new Vector2(w, PlatformHeight);
        var area = platform.transform.Find("Carrier")!.gameObject.GetComponent<BoxCollider2D>()!;
        area.size = new Vector2(w - 0.1f, area.size.Y);
        var renderer = platform.GetComponent<SpriteRenderer>();
        var sheet = Resources.Load<SpriteSheet>("Sprites/Props/Platform");
        if (renderer is not null && sheet is not null) renderer.sprite = sheet.GetSprite(narrow ? "platform_2" : "platform");
    }

    // ---- switch ---------------------------------------------------------------------------------------------------

    private static void BuildSwitch(GameObject root)
    {
        var area = root.AddComponent<BoxCollider2D>();
        area.isTrigger = true;
        area.size = new Vector2(0.75f, 0.5f);
        area.offset = new Vector2(0, 0.25f);
        var sheet = LoadSheet("Sprites/Props/Switch");
        AddLook(root, sheet, "off", PropOrder);
        root.AddComponent<BlueButton>().sprite = sheet?.GetSprite("on");
    }

    // ---- flag -----------------------------------------------------------------------------------------------------

    private static void BuildFlag(GameObject root)
    {
        var area = root.AddComponent<BoxCollider2D>();
        area.isTrigger = true;
        area.size = new Vector2(1, 3);
        area.offset = new Vector2(0.3f, 1.5f);
        var sheet = LoadSheet("Sprites/Props/Flag");
        AddLook(root, sheet, "wave_0", PropOrder);
        Animate(root, sheet, ("Wave", "wave"));
        root.AddComponent<Flag>();
    }

    // ---- helpers --------------------------------------------------------------------------------------------------

    private static Transform Marker(string name, Transform parent, Vector2 local)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(local, 0);
        return go.transform;
    }

    /// <summary>
    /// Loads the sound effects that meeting the thing plays while the level is being built, so the first stomp, cry or
    /// coin does not read and decode a file in the middle of play (the files stay cached; later calls only look them
    /// up). A missing one is left to the audio manager, which reports it when it is asked to play it.
    /// </summary>
    private static readonly string[] s_sheets =
    {
        "Sprites/Enemies/Bat", "Sprites/Enemies/BlueWorm", "Sprites/Props/Spikes", "Sprites/Props/Coin", "Sprites/Props/Cloud",
        "Sprites/Props/Platform", "Sprites/Props/Switch", "Sprites/Props/Flag",
    };

    private static readonly string[] s_sounds = { "蝙蝠叫声", "踩中", "受伤", "机械声", "吃金币" };

    /// <summary>
    /// Reads the pictures and sounds of every template, for a loading thread: a scene that builds its templates
    /// only at its start step (a generated level) then reads no file on the main thread.
    /// </summary>
    internal static void Preload()
    {
        foreach (var sheet in s_sheets) Resources.Load<SpriteSheet>(sheet);
        WarmSounds(s_sounds);
    }

    private static void WarmSounds(params string[] effects)
    {
        foreach (var effect in effects) Resources.Load<AudioClip>("Audio/SFX/" + effect);
    }

    /// <summary>The sheet, or null with an error line: a missing picture leaves the thing invisible, not broken.</summary>
    private static SpriteSheet? LoadSheet(string path)
    {
        var sheet = Resources.Load<SpriteSheet>(path);
        if (sheet is null) Log.Error($"sprite sheet '{path}' is missing");
        return sheet;
    }

    private static SpriteRenderer AddLook(GameObject go, SpriteSheet? sheet, string sprite, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = order;
        if (sheet is not null) renderer.sprite = sheet.GetSprite(sprite);
        return renderer;
    }

    /// <summary>An animator whose states are tried in order; a state named like a bool parameter plays while it is set.</summary>
    private static void Animate(GameObject go, SpriteSheet? sheet, params (string State, string Clip)[] states)
    {
        var animator = go.AddComponent<Animator>();
        if (sheet is null) return;
        var controller = new AnimatorController();
        for (int i = 0; i < states.Length; i++)
        {
            var clip = sheet.GetClip(states[i].Clip);
            if (clip is null)
            {
                Log.Error($"sprite sheet '{sheet.name}' has no clip '{states[i].Clip}'");
                continue;
            }
            if (i < states.Length - 1) controller.AddState(states[i].State, clip, AnimatorCondition.IsTrue(states[i].State));
            else controller.AddState(states[i].State, clip);
        }
        animator.controller = controller;
    }
}
