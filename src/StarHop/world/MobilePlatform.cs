using System.Numerics;
using Engine;
using Engine.Physics;

namespace StarHop.World;

/// <summary>
/// A platform that shuttles between <see cref="startPoint"/> and <see cref="endPoint"/> at <see cref="moveSpeed"/>
/// while powered (<see cref="state"/>). A switch powers it through <see cref="IPowerControl"/>.
/// </summary>
public class MobilePlatform : Behaviour, IPowerControl
{
    public Transform? startPoint;
    public Transform? endPoint;
    public float moveSpeed = 5;
    public bool state = true;
    private bool isMovingTowardEndPoint = true;
    private Rigidbody2D? rb;

    internal bool IsMovingTowardEndPoint => isMovingTowardEndPoint;

    protected override void Start() => rb = GetComponent<Rigidbody2D>();

    /// <summary>Unpowered, the body's velocity is left as it was.</summary>
    protected override void FixedUpdate()
    {
        if (state) Move();
    }

    /// <summary>
    /// The heading flips in the step that arrives within one step's travel; that step's velocity still points at
    /// the old end, and the next step heads for the other one.
    /// </summary>
    private void Move()
    {
        var end = isMovingTowardEndPoint ? endPoint! : startPoint!;
        var p = end.position;
        var d = new Vector2(p.X, p.Y) - rb!.position;
        float distance = d.Length();
        var direction = distance > 0.00001f ? d / distance : Vector2.Zero;
        rb.velocity = direction * moveSpeed;
        if (distance < moveSpeed * Time.fixedDeltaTime) isMovingTowardEndPoint = !isMovingTowardEndPoint;
    }

    public void Launch()
    {
        if (!state) state = true;
    }

    /// <summary>Only cuts the power: the platform keeps the velocity of its last powered step.</summary>
    public void Halt()
    {
        if (state) state = false;
    }
}
