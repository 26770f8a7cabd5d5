using System.Numerics;
using Engine;
using Engine.UI;

namespace StarHop.Play;

/// <summary>
/// The touch overlay's controls: the left and right arrows set a direction, the jump button invokes
/// <see cref="jumpEvent"/> once per press. The handlers are attached to the buttons at the start step.
/// </summary>
public class PlayerInput : Behaviour
{
    public enum Direction { Left = 0, Right = 1 }

    private static PlayerInput? s_instance;

    public static PlayerInput? Instance => s_instance;

    internal GameObject? left;
    internal GameObject? right;
    internal GameObject? jump;
    private Vector2 dir;
    public readonly Signal jumpEvent = new();

    public Vector2 Dir => dir;

    protected override void Awake() => s_instance = this;

    protected override void Start()
    {
        if (left is null || right is null || jump is null) Log.Error("左右方向、跳跃键需要在Inspector窗口赋值");
        if (left is not null) left.AddComponent<DirectionInput>().dir = Direction.Left;
        if (right is not null) right.AddComponent<DirectionInput>().dir = Direction.Right;
        if (jump is not null) jump.AddComponent<JumpInput>().input = this;
    }

    /// <summary>
    /// On the desktop the jump key presses the jump button, once per key press. Not while the game is stopped: the
    /// on-screen button lies under the pause menu then, and a jump pressed there would launch the character the
    /// moment play resumes.
    /// </summary>
    protected override void Update()
    {
        if (Time.timeScale == 0) return;
        if (Input.GetButtonDown(Layout.GameInput.Jump)) jumpEvent.Invoke();
    }

    /// <summary>Lets go of an arrow held by a pointer, as when the buttons are hidden under it.</summary>
    public void ReleaseDirection() => dir.X = 0;

    /// <summary>On an arrow button: a press sets the direction, any release clears it.</summary>
    public class DirectionInput : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public Direction dir;

        public void OnPointerDown(PointerEventData eventData)
        {
            var input = GetComponentInParent<PlayerInput>();
            if (input is null) return;
            input.dir.X = dir == Direction.Right ? 1 : -1;
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            var input = GetComponentInParent<PlayerInput>();
            if (input is null) return;
            input.dir.X = 0;
        }
    }

    /// <summary>On the jump button: each press invokes the jump signal once; holding does not repeat.</summary>
    public class JumpInput : Behaviour, IPointerDownHandler
    {
        public PlayerInput? input;

        public void OnPointerDown(PointerEventData eventData) => input?.jumpEvent.Invoke();
    }
}
