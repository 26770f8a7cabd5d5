using Engine;
using Engine.Physics;
using StarHop.Play;

namespace StarHop.World;

/// <summary>Something whose touch hurts the character by <see cref="Damage"/>.</summary>
public interface IDamage
{
    int Damage { get; set; }
}

/// <summary>
/// Base of every enemy: hit points, the damage it deals on a side contact, and its speed. A stomp calls
/// <see cref="GetHurt"/>; any other contact calls <see cref="AttackPlayer"/>.
/// </summary>
public class Enemy : ContactBehaviour, IDamage
{
    protected int hp = 1;
    public int damage = 1;
    public float speed = 7;

    public virtual int Damage
    {
        get => damage;
        set => damage = value;
    }

    public virtual int Hp
    {
        get => hp;
        set
        {
            hp = value;
            if (hp <= 0) Die();
        }
    }

    protected override void Start() => gameObject.tag = "Enemy";

    public virtual void AttackPlayer(Player player) => player.GetHurt(Damage);

    public virtual void GetHurt(int damage) => Hp = Hp - damage;

    public virtual void Die() { }
}
