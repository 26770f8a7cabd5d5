using Engine;
using Engine.Physics;

namespace StarHop.World;

/// <summary>
/// A cloud to stand on that vanishes <see cref="disappearTime"/> seconds after the character first touched it,
/// and, with <see cref="isYAxisUnlockOnStep"/>, starts to sink under the character's feet.
/// </summary>
public class Cloud : ContactBehaviour
{
    public bool isYAxisUnlockOnStep = true;
    public float disappearTime = 3;

    /// <summary>Every touch asks again; the engine keeps the earliest removal, so later touches do not postpone it.</summary>
    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (!collision.gameObject.CompareTag("Player")) return;
        var rb = GetComponent<Rigidbody2D>();
        if (isYAxisUnlockOnStep && rb is not null) rb.constraints &= ~RigidbodyConstraints2D.FreezePositionY;
        GameObject.Destroy(gameObject, disappearTime);
    }
}
