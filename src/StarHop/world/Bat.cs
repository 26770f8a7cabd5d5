using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using StarHop.Services;

namespace StarHop.World;

/// <summary>
/// A flying enemy: patrols its rectangle at half speed, and once the character has entered its trigger area it
/// chases the character at full speed for good. At zero hit points it cries and leaves the level.
/// </summary>
public class Bat : Enemy
{
    public Transform? target;
    public Vector2 patrolPosition;
    public Transform? leftUpPoint;
    public Transform? rightDownPoint;
    protected Rigidbody2D? rb;

    // Its tag comes from the template: the base start step, which sets it, does not run for bats.
    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        RandomizeTargetPosition();
    }

    protected override void FixedUpdate()
    {
        Patrol();
        PursueTarget();
    }

    protected void Patrol()
    {
        if (target is not null || rb is null) return;
        var here = Position2D(transform);
        if (Vector2.Distance(here, patrolPosition) < 0.1f) RandomizeTargetPosition();
        rb.velocity = Heading(here, patrolPosition) * (speed * 0.5f);
    }

    protected void PursueTarget()
    {
        if (target is null || rb is null) return;
        rb.velocity = Heading(Position2D(transform), Position2D(target)) * speed;
    }

    /// <summary>Draws x, then y, from the shared generator, so a seeded level replays the same flight.</summary>
    private void RandomizeTargetPosition()
    {
        var leftUp = leftUpPoint!.position;
        var rightDown = rightDownPoint!.position;
        float x = GameRandom.Range(leftUp.X, rightDown.X);
        float y = GameRandom.Range(leftUp.Y, rightDown.Y);
        patrolPosition = new Vector2(x, y);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other is null || !other.gameObject.CompareTag("Player")) return;
        target = other.transform;
        AudioManager.instance?.PlaySFXWithMyOwnAudioSource(GetComponent<AudioSource>(), "蝙蝠叫声");
    }

    public override void Die()
    {
        AudioManager.instance?.PlaySFX("蝙蝠叫声");
        var pool = ObjPool.Instance;
        if (pool is not null && !pool.IsDestroyed && pool.Destroy(gameObject)) return;
        GameObject.Destroy(gameObject);
    }

    private static Vector2 Position2D(Transform t)
    {
        var p = t.position;
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Heading(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > 1e-5f ? d / length : Vector2.Zero;
    }
}
