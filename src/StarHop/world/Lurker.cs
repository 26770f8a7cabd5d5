using Engine;
using Engine.Physics;
using StarHop.Play;

namespace StarHop.World;

/// <summary>The spike hazard: every entry of the character into its trigger area hurts it. It is no enemy and cannot be stomped.</summary>
public class Lurker : ContactBehaviour, IDamage
{
    public int damage = 1;

    public int Damage
    {
        get => damage;
        set => damage = value;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other is null || !other.CompareTag("Player")) return;
        var player = other.gameObject.GetComponent<Player>();
        player?.GetHurt(damage);
    }
}
