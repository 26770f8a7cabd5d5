using Engine;

namespace StarHop.Play;

/// <summary>Moves its object onto the followed target once per frame: all three coordinates, no smoothing.</summary>
public class FellowCamera : Behaviour
{
    private static FellowCamera? s_instance;

    public static FellowCamera? Instance => s_instance;

    public Transform? fellowTarget;

    protected override void Awake() => s_instance = this;

    protected override void Update() => FellowAim();

    public void SetAim(Transform aim) => fellowTarget = aim;

    public void FellowAim()
    {
        if (fellowTarget is null || fellowTarget.IsDestroyed) return;
        transform.position = fellowTarget.position;
    }
}
