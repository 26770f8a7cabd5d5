using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using StarHop.Play;

namespace StarHop.Layout;

/// <summary>
/// The two characters. Mass and gravity are tuned for the fixed jump impulse of 7 and run speed of 7: the
/// impulse gives 10 units/s upwards, and under twice the standard gravity a jump rises about two and a half
/// tiles and lasts about a second, so it carries the character some seven tiles at full run.
/// </summary>
internal static class PlayerTemplates
{
    public const float Mass = 0.7f;
    public const float GravityScale = 2f;
    public static readonly Vector2 ColliderSize = new(0.7f, 1.1f);

    /// <summary>
    /// The ground check is as wide as the collider, so any corner that holds the character up lies inside it (a
    /// narrower box left it hanging on a ledge's last fifth with the jump refused), and no wider, so a wall beside
    /// it in mid-air never counts.
    /// </summary>
    public static readonly Vector2 GroundCheckBoxSize = new(ColliderSize.X, 0.1f);

    public static Template Green { get; } = Make("PlayerGreen", jumpCount: 1);
    public static Template Yellow { get; } = Make("PlayerYellow", jumpCount: 2);

    public static void Register(ResourceStore resources)
    {
        resources.Register("Stencils/Player/PlayerGreen", Green);
        resources.Register("Stencils/Player/PlayerYellow", Yellow);
    }

    private static Template Make(string name, int jumpCount) => new(name, root =>
    {
        root.layer = Math.Max(0, LayerMask.NameToLayer("Player"));
        var body = root.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.mass = Mass;
        body.gravityScale = GravityScale;
        body.freezeRotation = true;
        var box = root.AddComponent<BoxCollider2D>();
        box.size = ColliderSize;
        box.offset = new Vector2(0, ColliderSize.Y / 2);
        // No friction: the character would otherwise cling to walls it runs into in mid-air.
        box.friction = 0;

        var sheet = Resources.Load<SpriteSheet>("Sprites/Player/" + name);
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = 10;
        renderer.sprite = sheet?.GetSprite("idle_0");
        var animator = root.AddComponent<Animator>();
        if (sheet is not null) animator.controller = Controller(sheet);

        new GameObject("GroundCheck", root.transform).transform.localPosition = Vector3.Zero;

        root.AddComponent<CharacterLook>();
        var player = root.AddComponent<Player>();
        player.jumpCount = jumpCount;
        player.groundCheckBoxSize = GroundCheckBoxSize;
    });

    /// <summary>Airborne clips first (rising, falling), then running, then standing.</summary>
    private static AnimatorController Controller(SpriteSheet sheet)
    {
        var controller = new AnimatorController();
        void Add(string state, string clip, params AnimatorCondition[] when)
        {
            var c = sheet.GetClip(clip);
            if (c is not null) controller.AddState(state, c, when);
        }
        Add("jump", "jump", AnimatorCondition.IsFalse("OnGround"), AnimatorCondition.IsTrue("Rising"));
        Add("fall", "fall", AnimatorCondition.IsFalse("OnGround"));
        Add("run", "run", AnimatorCondition.Greater("Horizontal", 0.1f));
        Add("idle", "idle");
        return controller;
    }
}
