using System.Numerics;
using Engine;
using Engine.Physics;

namespace StarHop.World;

/// <summary>
/// A carrier riding on something that moves (a platform): while the character is inside its trigger area, the
/// character moves by the carrier's own displacement since the last frame.
/// </summary>
public class Attach : ContactBehaviour
{
    private Transform? playerTransform;
    private Vector3 lastFramePosition;

    internal Transform? PlayerTransform => playerTransform;

    // Without this, a character that enters in the very first physics step would be moved by the carrier's whole
    // distance from the origin.
    protected override void Start() => lastFramePosition = transform.position;

    protected override void Update()
    {
        var current = transform.position;
        if (playerTransform is not null && !playerTransform.IsDestroyed)
            playerTransform.position = playerTransform.position + (current - lastFramePosition);
        lastFramePosition = current;
    }

    protected override void OnTriggerEnter(Collider2D c)
    {
        if (c is not null && c.CompareTag("Player")) playerTransform = c.gameObject.transform;
    }

    protected override void OnTriggerExit(Collider2D c)
    {
        if (c is not null && c.CompareTag("Player")) playerTransform = null;
    }
}
