using Engine;

namespace StarHop.Play;

/// <summary>
/// Moves its object onto the followed target once per frame: all three coordinates, no smoothing. It follows in the
/// late step, so it sees where the target ended the frame even when something else (a platform's carrier) moved
/// it after the rig's own turn.
/// </summary>
public class FellowCamera : Behaviour
{
    private static FellowCamera? s_instance;

    public static FellowCamera? Instance => s_instance;

    public Transform? fellowTarget;

    protected override void Awake() => s_instance = this;

    protected override void LateUpdate() => FellowAim();

    public void SetAim(Transform aim) => fellowTarget = aim;

    public void FellowAim()
    {
        if (fellowTarget is null || fellowTarget.IsDestroyed) return;
        transform.position = fellowTarget.position;
    }
}
