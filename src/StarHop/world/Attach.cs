using System.Numerics;
using Engine;
using Engine.Physics;

namespace StarHop.World;

/// <summary>
/// A carrier riding on something that moves (a platform): while the character is inside its trigger area, the
/// character moves by the carrier's own displacement since it was last carried: in each frame step, and before a
/// physics step that follows another within one frame, so that the rider has moved with the platform's top (which
/// follows the platform at every step) before the solver sees them again.
/// </summary>
public class Attach : ContactBehaviour
{
    private Transform? playerTransform;
    private Vector3 lastFramePosition;

    internal Transform? PlayerTransform => playerTransform;

    // Without this, a character that enters in the very first physics step would be moved by the carrier's whole
    // distance from the origin.
    protected override void Start() => lastFramePosition = transform.position;

    // The carrier moves only when its platform is written back after a step: at 60 frames a second this finds it
    // where the frame step left it, and carries nothing.
    protected override void FixedUpdate() => Carry();

    protected override void Update() => Carry();

    private void Carry()
    {
        var current = transform.position;
        if (current == lastFramePosition) return;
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
