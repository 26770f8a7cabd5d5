using Engine;
using Engine.Physics;

namespace StarHop.Play;

/// <summary>The level's goal: any touch by the character invokes the win signal; the controller keeps the first end only.</summary>
public class Flag : ContactBehaviour
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other is not null && other.gameObject.CompareTag("Player")) GameController.Instance?.Win.Invoke();
    }
}
