/*
 * Turns input into movement, jumps and fights, and reports the character's death. Update reads the
 * axis, refreshes the animator and the ground state and tests the fall boundary, while FixedUpdate
 * applies the horizontal speed. Jumps arrive separately through PlayerInput's jumpEvent and depend
 * on isGround and nowJumpCount, which the ground check keeps up to date. Lost hit points and falls
 * both end in Die, whose PlayerDie signal GameController listens to.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using StarHop.Services;
using StarHop.UI;
using StarHop.World;

namespace StarHop.Play;

/// <summary>
/// The character the player steers: runs under the horizontal axis and the on-screen arrows, jumps up to
/// <see cref="jumpCount"/> times before landing, checks the ground with a small box under its feet, stomps enemies
/// from above and is hurt from the side, and dies at zero hit points or at the fall boundary.
/// </summary>
public class Player : ContactBehaviour
{
    public float _speed = 7;
    public int jumpCount = 1;
    public float jumpForce = 7;
    public Vector2 groundCheckBoxSize = new(0.42f, 0.1f);
    public int hp = 1;
    public int damage = 1;
    protected int nowJumpCount;
    protected Vector3 scale = Vector3.One;
    public int coin;
    protected bool isGround = true;
    /// <summary>
    /// Seconds left in which CheckGround does not look: 0.2 at the start, with isGround taken as
    /// true, and 0.3 after each launch.
    /// </summary>
    protected float groundCheckUnavailableTime = 0.2f;
    protected float input_h;
    public bool isDead;
    public readonly Signal PlayerDie = new();
    protected Rigidbody2D? rb;
    protected Animator? animator;
    protected Transform? groundCheckPoint;

    private static int s_groundMask;
    private readonly Collider2D[] _groundHits = new Collider2D[8];

    public int Hp
    {
        get => hp;
        set
        {
            hp = value;
            if (hp <= 0) Die();
        }
    }

    public float Speed { get => _speed; set => _speed = value; }
    public Vector3 Scale { get => scale; set => scale = value; }

    public int Coin
    {
        get => coin;
        set
        {
            // A negative value is ignored, not clamped, so the old amount stays. Writing the coin
            // field directly skips the display update.
            if (value < 0) return;
            coin = value;
            CoinInGame.instance?.UpdateCoinUI();
        }
    }

    internal bool IsGround => isGround;
    internal int NowJumpCount => nowJumpCount;
    internal float GroundCheckUnavailableTime => groundCheckUnavailableTime;

    protected override void Awake()
    {
        gameObject.tag = "Player";
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        animator = GetComponent<Animator>();
        groundCheckPoint = transform.Find("GroundCheck");
        if (groundCheckPoint is null) Log.Error("没找到角色的地面检测点");
        if (IsLive(PlayerInput.Instance)) PlayerInput.Instance!.jumpEvent.AddListener(Jump);
    }

    protected override void Update()
    {
        // Die sets hp to 0, so this also keeps OverBoundaryCheck from signalling the death again
        // on each frame below the boundary.
        if (hp <= 0) return;
        input_h = Input.GetAxis("Horizontal");
        UpdateAnimation();
        CheckGround();
        UpdateState();
        OverBoundaryCheck();
    }

    protected override void FixedUpdate() => Move();

    protected void Move()
    {
        if (rb is null) return;
        // A global instance left behind by an earlier scene is destroyed; only this scene's controls count.
        var controls = PlayerInput.Instance;
        float arrow = IsLive(controls) ? controls!.Dir.X : 0;
        float vx;
        // Any axis value other than 0 gives full speed: 0.2 runs at 7 just as 1 does. Right is
        // tested first, so it wins when keys and arrows disagree.
        if (input_h > 0 || arrow == 1) vx = _speed;
        else if (input_h < 0 || arrow == -1) vx = -_speed;
        else vx = 0;
        rb.velocity = new Vector2(vx, rb.velocity.Y);
    }

    protected void UpdateAnimation()
    {
        var v = rb?.velocity ?? Vector2.Zero;
        if (animator is not null)
        {
            animator.SetFloat("Horizontal", MathF.Abs(v.X));
            animator.SetFloat("Vertical", MathF.Abs(v.Y));
            animator.SetBool("OnGround", isGround);
        }
        var s = transform.localScale;
        // Turns only when facing and velocity disagree, so a standing character keeps its last
        // facing. A changed Scale shows at the next turn.
        if (s.X < 0 && v.X > 0) transform.localScale = new Vector3(scale.X, scale.Y, scale.Z);
        else if (s.X > 0 && v.X < 0) transform.localScale = new Vector3(-scale.X, scale.Y, scale.Z);
    }

    protected void CheckGround()
    {
        if (groundCheckUnavailableTime > 0)
        {
            // Just after take-off the box may still overlap the ground; looking then would set
            // isGround and let UpdateState give the jumps back in mid-air.
            groundCheckUnavailableTime -= Time.deltaTime;
            return;
        }
        if (groundCheckPoint is null) return;
        if (s_groundMask == 0) s_groundMask = LayerMask.GetMask("Ground", "PlayerOnly");
        var p = groundCheckPoint.position;
        int found = Physics2D.OverlapBoxNonAlloc(new Vector2(p.X, p.Y), groundCheckBoxSize, 0, _groundHits, s_groundMask);
        isGround = found > 0;
    }

    protected void UpdateState()
    {
        if (isGround) nowJumpCount = 0;
    }

    protected void OverBoundaryCheck()
    {
        var controller = GameController.Instance;
        if (!IsLive(controller)) return;
        if (transform.position.Y <= controller!.underGroundBoundary) Die();
    }

    protected void Jump()
    {
        if (!isGround && jumpCount < 2) return;
        if (nowJumpCount >= jumpCount) return;
        AudioManager.instance?.PlaySFX("跳跃");
        // Leaving a ledge without jumping counts as having used the ground jump: with jumpCount 2
        // one jump in the air is left, with jumpCount 3 two are, taking the count to 2 and then 3.
        if (!isGround && nowJumpCount == 0) nowJumpCount = 2;
        else nowJumpCount++;
        Launch();
    }

    protected void NoJudgeJump() => Launch();

    private void Launch()
    {
        if (rb is not null)
        {
            // Clearing the vertical speed first makes each launch equally strong, whether the
            // character was falling or rising.
            rb.velocity = new Vector2(rb.velocity.X, 0);
            rb.AddForce(new Vector2(0, jumpForce), ForceMode2D.Impulse);
        }
        isGround = false;
        groundCheckUnavailableTime = 0.3f;
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (isDead) return;
        int contacts = collision.contactCount;
        for (int i = 0; i < contacts; i++)
        {
            var other = collision.gameObject;
            if (!other.CompareTag("Enemy")) continue;
            if (IsStepOnEnemy(collision))
            {
                AudioManager.instance?.PlaySFX("踩中");
                var enemy = other.GetComponent<Enemy>();
                if (enemy is not null) HitEnemy(enemy);
            }
            else
            {
                var enemy = other.GetComponent<Enemy>();
                if (enemy is not null) enemy.AttackPlayer(this);
                else Log.Info("未找到敌人脚本");
            }
        }
    }

    private bool IsStepOnEnemy(Collision2D collision)
    {
        var own = GetComponent<Collider2D>();
        var theirs = collision.gameObject.GetComponent<Collider2D>();
        if (own is null || theirs is null) return false;
        var pb = own.bounds;
        var eb = theirs.bounds;
        float deltaY = pb.center.Y - eb.center.Y;
        // A stomp needs horizontal overlap and the character's centre above the enemy's top edge.
        // With an enemy half-height of 0.5, a centre 0.9 higher is a stomp and one 0.4 higher is a
        // side hit.
        bool result = MathF.Abs(pb.center.X - eb.center.X) < pb.extents.X + eb.extents.X && deltaY > eb.extents.Y;
        Log.Info($"玩家中心点Y: {pb.center.Y}, 敌人中心点Y: {eb.center.Y}, deltaY: {deltaY}, 玩家半高: {pb.extents.Y}, 敌人半高: {eb.extents.Y}, 是否踩踏: {result}");
        return result;
    }

    protected void HitEnemy(Enemy enemy)
    {
        enemy.GetHurt(damage);
        // The bounce skips Jump's checks and leaves nowJumpCount alone, so it uses up no jump.
        NoJudgeJump();
    }

    public void GetHurt(int damage)
    {
        if (isDead) return;
        AudioManager.instance?.PlaySFX("受伤");
        Hp = hp - damage;
    }

    protected void Die()
    {
        // Writes the field, because the Hp setter would call Die again without end. The coins and
        // isDead are settled before the signal, since GameController reads the coins while
        // handling it.
        hp = 0;
        Coin = 0;
        isDead = true;
        PlayerDie.Invoke();
    }
}
