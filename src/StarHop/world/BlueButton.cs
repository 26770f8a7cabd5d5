using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace StarHop.World;

/// <summary>
/// A switch: the character's touch shows the pressed picture and starts <see cref="controlObject"/>'s mechanism.
/// It has no state of its own; every touch does the same again.
/// </summary>
public class BlueButton : ContactBehaviour
{
    public GameObject? controlObject;
    public Sprite? sprite;

    protected override void OnTriggerEnter(Collider2D c)
    {
        if (!c.gameObject.CompareTag("Player")) return;
        var look = GetComponent<SpriteRenderer>();
        if (look is not null) look.sprite = sprite;
        var power = controlObject is null || controlObject.IsDestroyed ? null : controlObject.GetComponent<IPowerControl>();
        if (power is not null) power.Launch();
        else Log.Error("该物体没有实现IPowerControl接口，无法操控");
    }
}
