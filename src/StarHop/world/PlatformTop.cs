using Engine;
using Engine.Physics;

namespace StarHop.World;

/// <summary>
/// The solid top of a moving platform, on a body of its own that has no speed and is put back onto the platform in
/// each frame step, when the carrier moves the rider by the same distance. A top moving at the platform's speed
/// would push its rider up as it rises, and the carrier would then lift the rider by the same distance again and
/// throw it off; this way the carrier alone moves the rider, in every direction, and the top only holds it up.
/// </summary>
public class PlatformTop : Behaviour
{
    private Rigidbody2D? own;
    private Rigidbody2D? platform;

    protected override void Start()
    {
        own = GetComponent<Rigidbody2D>();
        platform = transform.parent?.gameObject.GetComponent<Rigidbody2D>();
    }

    protected override void Update()
    {
        if (own is null || platform is null) return;
        own.position = platform.position;
    }
}
