using Engine;
using Engine.Physics;
using StarHop.Play;
using StarHop.Services;

namespace StarHop.World;

/// <summary>A coin to collect: the character's first touch adds one coin and takes it away.</summary>
public class CoinInstance : ContactBehaviour
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var player = other.gameObject.GetComponent<Player>();
        if (player is null) return;
        AudioManager.instance?.PlaySFX("吃金币");
        player.Coin = player.Coin + 1;
        GameObject.Destroy(gameObject);
    }
}
