using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Content.Tiled;
using Engine.Rendering;
using Engine.UI;
using StarHop.Data;
using StarHop.Play;
using StarHop.Services;
using StarHop.UI;
using static StarHop.Layout.UiKit;

namespace StarHop.Layout;

/// <summary>
/// A playable scene built from a level map: the map's tile layers and typed objects, plus what every level needs
/// — the stores, the game controller, the camera rig, the canvas with the coin label and the result window, the
/// scene loader and the start-up object creator.
/// </summary>
public static class LevelScene
{
    /// <summary>Seconds in which the result window takes no key, so a jump pressed as the attempt ends is not a choice.</summary>
    public const float ResultWindowGuard = 0.6f;

    /// <summary>Type of the point object that marks the world origin, where the character appears.</summary>
    public const string OriginType = "Origin";

    /// <summary>The origin is read by the level itself, not built: it only shifts the map.</summary>
    public static readonly MapObjectType Origin = new(OriginType, "#fdd835",
        "A point: the world origin, where the character appears. Every level has one.", null);

    /// <summary>The level map's own properties.</summary>
    public static readonly IReadOnlyList<MapProperty> MapProperties = new[]
    {
        MapProperty.Float("underGroundBoundary", -6, "height in units below which the character has fallen out of the level"),
        MapProperty.String("theme", "grass", "the look of the sky and hills: grass, snow, desert or cave"),
        MapProperty.String("title", "", "the level's name, for designers"),
    };

    /// <summary>
    /// Rows of the world the camera shows: 180 art pixels, so 720 and 1080 pixel tall windows show the art at
    /// exactly 4× and 6×, filling the window without bars.
    /// </summary>
    public const float ViewHeight = 11.25f;

    public static SceneLayout Create(string sceneName, string mapPath) =>
        new(sceneName, prepared => Build(sceneName, prepared as PreparedMap ?? PreparedMap.Fail(mapPath, "not prepared")),
            report => Prepare(mapPath, report));

    /// <summary>The map read off the main thread, or why it could not be read.</summary>
    internal sealed record PreparedMap(string Path, TiledMap? Map, string? Error)
    {
        public static PreparedMap Fail(string path, string error) => new(path, null, error);
    }

    internal static PreparedMap Prepare(string mapPath, Action<float> report)
    {
        var root = Runtime.Current.Resources.ContentRoot;
        report(0.1f);
        if (!TiledMapLoader.TryLoad(Path.Combine(root, mapPath), root, out var map, out var error))
            return PreparedMap.Fail(mapPath, error);
        report(0.6f);
        // Decode the tileset images here, on the loading thread, so the switch itself only builds objects.
        foreach (var tileset in map.Tilesets)
            if (tileset.ImagePath is not null)
                Resources.Load<ImageAsset>(Path.ChangeExtension(tileset.ImagePath, null)!.Replace('\\', '/'));
        report(0.7f);
        PreloadLevelContent();
        report(1f);
        return new PreparedMap(mapPath, map, null);
    }

    /// <summary>
    /// What every level shows and plays, read on the loading thread: the sprite sheets (which the window then copies
    /// to the GPU while the loading screen is up) and the sounds. Effects, the result sound at the end among them,
    /// are small and held in memory; music is streamed, so loading it reads only its header.
    /// </summary>
    internal static void PreloadLevelContent()
    {
        var resources = Runtime.Current.Resources;
        WorldTemplates.Preload();
        PreloadBackgrounds();
        foreach (var sheet in resources.List("Sprites/Player", ".json")) resources.Load<SpriteSheet>(sheet);
        foreach (var folder in new[] { "Audio/SFX", "Audio/BGM" })
            foreach (var clip in resources.List(folder, ".wav")) resources.Load<AudioClip>(clip);
    }

    internal static void Build(string sceneName, PreparedMap prepared)
    {
        var (controller, cameraObject) = BuildCommon();

        if (prepared.Map is null)
        {
            Log.Error($"{prepared.Path}: {prepared.Error}");
            new GameObject("MapProblem").AddComponent<ShowMessageOnStart>().text = "关卡地图无法读取：" + prepared.Path;
            return;
        }
        var map = prepared.Map;
        controller.underGroundBoundary = map.Properties.GetFloat("underGroundBoundary", controller.underGroundBoundary);
        string theme = map.Properties.GetString("theme", "grass");
        BuildBackground(theme, cameraObject.transform);
        var level = BuildMap(map);
        var ground = level.transform.Find("Ground")?.gameObject.GetComponent<Tilemap>();
        if (ground is not null) LevelSurroundings.Build(ground, map, theme, cameraObject.transform);
    }

    /// <summary>
    /// What every playable scene holds besides its map: the stores, the object pool, the game controller, the
    /// camera rig, the canvases, the scene loader and the start-up object creator.
    /// </summary>
    internal static (GameController Controller, GameObject Camera) BuildCommon()
    {
        var stores = new GameObject("PlayerData");
        stores.AddComponent<PlayerDataLoader>();
        stores.AddComponent<CharacterData>();
        stores.AddComponent<LevelData>();

        new GameObject("ObjPool").AddComponent<ObjPool>();
        var controller = new GameObject("GameController").AddComponent<GameController>();

        var rig = new GameObject("CameraRig");
        rig.AddComponent<FellowCamera>();
        var cameraObject = new GameObject("Main Camera", rig.transform);
        // The rig copies the character's depth too; the camera keeps its distance from the scene below it.
        cameraObject.transform.localPosition = new Vector3(0, 1.5f, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.viewHeight = ViewHeight;
        camera.backgroundColor = Color.FromBytes(0x74, 0xb8, 0xf2);

        BuildCanvas();
        ServiceTemplates.SceneLoader();
        ServiceTemplates.Creator();
        return (controller, cameraObject);
    }

    /// <summary>Lays out the map so that its origin object sits at the world origin, and builds its objects.</summary>
    internal static GameObject BuildMap(TiledMap map, Action<string>? report = null)
    {
        var shift = Vector2.Zero;
        foreach (var obj in ObjectsInOrder(map))
        {
            if (obj.Type != OriginType) continue;
            shift = map.GetWorldBounds(obj).BottomLeft;
            break;
        }
        return BuildMap(map, null, shift, report: report);
    }

    /// <summary>
    /// Builds the map under <paramref name="parent"/> so that the map point <paramref name="origin"/> (world units
    /// from the map's bottom-left corner) lies at the parent's origin, and builds its objects.
    /// </summary>
    internal static GameObject BuildMap(TiledMap map, Transform? parent, Vector2 origin, TilePalette? palette = null,
        Action<string>? report = null)
    {
        var options = palette is null ? GameLayers.TileMaps : new TiledMapBuildOptions { DefaultPhysicsLayer = GameLayers.TileMaps.DefaultPhysicsLayer, Palette = palette };
        var level = TiledMapBuilder.Instantiate(map, parent, options);
        level.transform.localPosition = new Vector3(-origin.X, -origin.Y, 0);
        // Object builders place things in world units.
        var parentAt = parent is null ? Vector2.Zero : new Vector2(parent.position.X, parent.position.Y);
        var shift = origin - parentAt;

        var linker = new MapObjectLinker { Report = report };
        foreach (var obj in ObjectsInOrder(map))
        {
            if (obj.Type.Length == 0 || obj.Type == OriginType) continue;
            var context = new MapObjectContext(map, obj, level.transform, shift, linker);
            if (!MapObjects.TryGet(obj.Type, out var builder))
            {
                context.Error($"unknown object type '{obj.Type}'");
                continue;
            }
            context.ReportUndeclared();
            var built = builder(context);
            if (built is not null) linker.Built(obj.Id, built);
        }
        linker.Resolve();
        return level;
    }

    private const string BackgroundSheets = "Sprites/Backgrounds/";

    /// <summary>Reads the background pictures, for a loading thread.</summary>
    internal static void PreloadBackgrounds()
    {
        Resources.Load<SpriteSheet>(BackgroundSheets + "Sky");
        Resources.Load<SpriteSheet>(BackgroundSheets + "Hills");
    }

    /// <summary>
    /// The sky, fixed to the camera, and two rows of hills drifting behind the level at different speeds. The near
    /// row reaches below the bottom of the view, so no sky shows under the hills.
    /// </summary>
    internal static void BuildBackground(string theme, Transform camera)
    {
        const string sheet = BackgroundSheets;
        var sky = SpriteSheet.LoadSprite(sheet + "Sky", "sky_" + theme) ?? SpriteSheet.LoadSprite(sheet + "Sky", "sky_grass");
        if (sky is not null)
        {
            var go = new GameObject("Sky", camera);
            go.transform.localPosition = new Vector3(0, 0, 10);
            // Stretched over more than the widest view the camera will show, whatever the window's shape.
            go.transform.localScale = new Vector3(ViewHeight * 4 / sky.size.X, ViewHeight * 1.2f / sky.size.Y, 1);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sky;
            r.sortingOrder = -300;
        }
        Hills("FarHills", "far_" + theme, follow: 0.8f, heightBelowCamera: -4.5f, order: -250);
        Hills("NearHills", "near_" + theme, follow: 0.55f, heightBelowCamera: -6.2f, order: -200);
        // A theme that is closed above (a cave) hangs its ceiling from the top of the view; the picture's pivot is
        // its top edge, a little above the view's.
        if (Resources.Load<SpriteSheet>(sheet + "Hills")?.GetSprite("ceiling_" + theme) is not null)
            Hills("Ceiling", "ceiling_" + theme, follow: 0.7f, heightBelowCamera: ViewHeight / 2 + 0.2f, order: -240);

        void Hills(string name, string sprite, float follow, float heightBelowCamera, int order)
        {
            var picture = SpriteSheet.LoadSprite(sheet + "Hills", sprite);
            if (picture is null) return;
            var layer = new GameObject(name).AddComponent<ParallaxLayer>();
            layer.view = camera;
            layer.follow = follow;
            layer.tileWidth = picture.size.X;
            layer.heightBelowCamera = heightBelowCamera;
            for (int i = 0; i < 4; i++)
            {
                var r = new GameObject(name + i, layer.transform).AddComponent<SpriteRenderer>();
                r.sprite = picture;
                r.sortingOrder = order;
            }
        }
    }

    /// <summary>Every object of the map, layer by layer in drawing order, each layer's objects in its own order.</summary>
    internal static IEnumerable<TiledObject> ObjectsInOrder(TiledMap map)
    {
        foreach (var layer in map.AllLayers)
            if (layer is TiledObjectLayer objects)
                foreach (var obj in objects.Objects)
                    yield return obj;
    }

    /// <summary>Canvas order of the in-level HUD: below the touch overlay, the pause menu and every window.</summary>
    public const int HudOrder = 0;

    /// <summary>
    /// The HUD canvas with the in-level coin label, and the scene canvas with the result window (the message box
    /// joins it). The label has a canvas of its own so that the pause menu's and the windows' shades cover it.
    /// </summary>
    private static void BuildCanvas()
    {
        var hud = new GameObject("HudCanvas");
        Canvas(hud, HudOrder);
        var coins = Rect("CoinCounter", hud.transform, TopLeft, new Vector2(40, -40), new Vector2(260, 100));
        Sliced(coins.gameObject, "hud_chip", Color.FromBytes(0, 0, 0, 90)).raycastTarget = false;
        Picture("Icon", coins.transform, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(64, 64), "icon_coin", Gold);
        var coinLabel = hud.AddComponent<CoinInGame>();
        coinLabel.coinLBL = Text("CoinLabel", coins.transform, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(150, 80), "X 0", 52, White, TextAnchor.MiddleLeft);

        var root = new GameObject("Canvas");
        Canvas(root, ServiceTemplates.SceneCanvasOrder);

        var window = new GameObject("SettlementWindow", root.transform);
        window.AddComponent<RectTransform>().Stretch();
        var settlement = window.AddComponent<SettlementWindow>();
        var panel = Shade("Panel", window.transform).gameObject;
        var box = Frame("Box", panel.transform, Center, new Vector2(0, -20), new Vector2(900, 720)).transform;
        settlement.titleLbl = Ribbon("Title", box, 600, "", 72);
        // The coin line and, after a win, the two time lines: a column centred between the ribbon and the buttons,
        // so a failed attempt's lone coin line sits in the middle instead of above an empty gap.
        var details = Rect("Details", box, Center, new Vector2(0, 75), new Vector2(800, 440));
        var column = details.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.MiddleCenter;
        column.spacing = 5;
        var coinRow = Rect("CoinRow", details.transform, Center, Vector2.Zero, new Vector2(800, 110)).transform;
        Picture("CoinIcon", coinRow, Center, new Vector2(-190, 0), new Vector2(96, 96), "icon_coin", Gold).raycastTarget = false;
        settlement.coinLbl = Text("Coins", coinRow, Center, new Vector2(60, 0), new Vector2(360, 110), "", 68, Ink, TextAnchor.MiddleLeft);
        settlement.timeLbl = Text("ClearTime", details.transform, Center, Vector2.Zero, new Vector2(800, 70), "", 48, Ink);
        settlement.bestLbl = Text("BestTime", details.transform, Center, Vector2.Zero, new Vector2(800, 70), "", 48, Ink);
        // Beside the best time, clear of its hundredths and inside the box's frame.
        var mark = Panel("NewBest", settlement.bestLbl.transform, Center, new Vector2(322, 0), new Vector2(164, 58), Red);
        Text("Label", mark.transform, Center, Vector2.Zero, new Vector2(164, 58), "新纪录！", 34, White);
        settlement.newBestMark = mark.gameObject;
        settlement.startOver = Button("StartOver", box, Center, new Vector2(-200, -210), new Vector2(340, 130), "重新开始", Green);
        settlement.returnMain = Button("ReturnMain", box, Center, new Vector2(200, -210), new Vector2(340, 130), "返回主菜单", Blue);
        // The back key leaves the ended attempt for the menu, as 返回主菜单 does.
        // The window opens as an attempt ends, with the player's fingers still on run and jump (Space also presses).
        FocusLayout.Window(panel, settlement.startOver, settlement.returnMain).openGuard = ResultWindowGuard;
        panel.SetActive(false);
        settlement.panel = panel;
        // Opened from the pause menu.
        SettingsWindowLayout.Add(root.transform);
    }

    /// <summary>Tells the player through the message box that the level could not be built.</summary>
    private sealed class ShowMessageOnStart : Behaviour
    {
        public string text = "";

        protected override void Start() => Toast.instance?.Text(text);
    }
}
