using System.Collections;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace StarHop.World;

/// <summary>
/// Shows a cloud's state: before it is touched, whether it will sink under the character or hold still; grey once
/// the character has touched it, thin just before it goes.
/// </summary>
public class CloudLook : ContactBehaviour
{
    public Sprite? sinking;
    public Sprite? touched;
    public Sprite? fading;
    public float fadeBefore = 0.5f;
    private bool _touched;
    // Made with the cloud, not at the touch, so that touching a cloud in play allocates nothing. A cloud fades once.
    private IEnumerator? _fade;
    private float _fadeDelay;

    protected override void Awake() => _fade = FadeAfter();

    // The map sets whether the cloud sinks after the template is built, so the look is chosen here, not in Awake.
    protected override void Start()
    {
        var cloud = GetComponent<Cloud>();
        if (!_touched && cloud is not null && cloud.isYAxisUnlockOnStep) Show(sinking);
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (_touched || !collision.gameObject.CompareTag("Player")) return;
        _touched = true;
        Show(touched);
        var cloud = GetComponent<Cloud>();
        float remaining = cloud is null ? 0 : cloud.disappearTime;
        _fadeDelay = MathF.Max(0, remaining - fadeBefore);
        if (_fade is not null) StartCoroutine(_fade);
    }

    private IEnumerator FadeAfter()
    {
        yield return WaitForSeconds.Get(_fadeDelay);
        Show(fading);
    }

    private void Show(Sprite? sprite)
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is not null && sprite is not null) renderer.sprite = sprite;
    }
}
