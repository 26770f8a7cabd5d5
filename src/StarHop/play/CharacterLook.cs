using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace StarHop.Play;

/// <summary>
/// Tells the character's animator whether it is rising or falling: the character itself only reports the size
/// of its vertical speed, which cannot tell a jump from a fall.
/// </summary>
public class CharacterLook : Behaviour
{
    private Rigidbody2D? _body;
    private Animator? _animator;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody2D>();
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (_body is null || _animator is null) return;
        _animator.SetBool("Rising", _body.velocity.Y > 0.01f);
    }
}
