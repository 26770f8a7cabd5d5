using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using StarHop.Play;
using StarHop.Services;

namespace StarHop.World;

/// <summary>
/// A walking enemy that turns at ledges and walls. A stomp does not hurt it: it curls up and defends itself until
/// <see cref="exitDefenseTime"/> seconds pass without another stomp or touch. It never dies.
/// </summary>
public class BlueWorm : Enemy
{
    public Transform? groundCheckPoint;
    public float groundCheckDistance = 0.1f;
    public LayerMask groundLayer;
    public Transform? wallCheckPoint;
    public float checkDistance = 0.01f;
    public float exitDefenseTime = 3;
    public float jumpForce = 3;
    protected Rigidbody2D? rb;
    protected bool isGrounded = true;
    protected bool isWall;
    protected bool defense;

    private Animator? _animator;
    private static int s_playerLayer = int.MinValue;

    internal bool IsGrounded => isGrounded;
    internal bool IsWall => isWall;
    internal bool Defense => defense;

    protected override void Start()
    {
        base.Start();
        rb = GetComponent<Rigidbody2D>();
        _animator = GetComponent<Animator>();
        if (groundLayer.value == LayerMask.GetMask("Nothing")) groundLayer = LayerMask.GetMask("Ground");
    }

    protected override void Update()
    {
        GroundCheck();
        WallCheck();
        OverBoundaryCheck();
    }

    protected override void FixedUpdate()
    {
        if (isGrounded && !defense && !isWall) MoveForward();
    }

    /// <summary>In the air nothing is found, so a falling worm turns about in every frame until it lands.</summary>
    protected void GroundCheck()
    {
        var origin = groundCheckPoint!.position;
        isGrounded = Physics2D.Raycast(new Vector2(origin.X, origin.Y), new Vector2(0, -1), groundCheckDistance, groundLayer.value);
        if (!isGrounded) TurnAround();
    }

    /// <summary>
    /// Looks along the point's left side. Turning by a negative scale moves the point to the other end of the body
    /// but leaves this direction alone. The character (layer "Player") never makes the worm turn.
    /// </summary>
    protected void WallCheck()
    {
        var origin = wallCheckPoint!.position;
        float radians = wallCheckPoint.rotation * (MathF.PI / 180f);
        var direction = new Vector2(-MathF.Cos(radians), -MathF.Sin(radians));
        var hit = Physics2D.Raycast(new Vector2(origin.X, origin.Y), direction, checkDistance);
        if (!hit)
        {
            isWall = false;
            return;
        }
        if (s_playerLayer == int.MinValue) s_playerLayer = LayerMask.NameToLayer("Player");
        if (hit.collider!.gameObject.layer == s_playerLayer) return;
        TurnAround();
        isWall = true;
    }

    /// <summary>The worm's own <see cref="Enemy.Die"/> does nothing, so below the boundary it stays and keeps asking.</summary>
    protected void OverBoundaryCheck()
    {
        var controller = GameController.Instance;
        if (controller is null || controller.IsDestroyed) return;
        if (transform.position.Y <= controller.underGroundBoundary) Die();
    }

    private void MoveForward()
    {
        var v = rb!.velocity;
        rb.velocity = new Vector2(transform.localScale.X > 0 ? -speed : speed, v.Y);
    }

    private void TurnAround()
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(-s.X, s.Y, s.Z);
    }

    /// <summary>A stomp: the damage is ignored and the hit points stay; the worm curls up, or stays curled up longer.</summary>
    public override void GetHurt(int damage)
    {
        Log.Info("蓝虫子受到攻击");
        if (!defense) AudioManager.instance?.PlaySFX("机械声");
        defense = true;
        _animator?.SetBool("Defense", true);
        ResetDefenseTimer();
    }

    /// <summary>A side contact: a walking worm hurts the character; a curled-up one on the ground hops instead.</summary>
    public override void AttackPlayer(Player player)
    {
        Log.Info($"蓝虫子攻击玩家{defense}");
        if (!defense)
        {
            base.AttackPlayer(player);
            return;
        }
        if (!isGrounded) return;
        // A force for one physics step, not an impulse: the hop is meant to be small.
        rb!.AddForce(new Vector2(0, jumpForce), ForceMode2D.Force);
        ResetDefenseTimer();
    }

    private void ResetDefenseTimer()
    {
        StopAllCoroutines();
        StartCoroutine(EndDefenseAfterDelay());
    }

    private IEnumerator EndDefenseAfterDelay()
    {
        yield return WaitForSeconds.Get(exitDefenseTime);
        if (defense) EndDefense();
    }

    private void EndDefense()
    {
        AudioManager.instance?.PlaySFX("机械声");
        defense = false;
        _animator?.SetBool("Defense", false);
    }
}
