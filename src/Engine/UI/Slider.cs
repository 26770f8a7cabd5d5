using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value in [0, 1] shown by a fill growing from the left: <see cref="fillRect"/> spans its parent's rectangle up
/// to the value, and <see cref="handleRect"/>, if set, sits at the value. While interactable a press or drag on the
/// slider sets the value from the pointer.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public Signal onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            UpdateVisuals();
            onValueChanged.Invoke();
        }
    }

    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    // The track and the fill show the value; only the handle, if any, shows the pointer state.
    private protected override Graphic? DefaultTarget => _handleRect is { IsDestroyed: false } h ? h.GetComponent<Graphic>() : null;

    private void UpdateVisuals()
    {
        if (_fillRect is { IsDestroyed: false } fill)
        {
            fill.anchorMin = Vector2.Zero;
            fill.anchorMax = new Vector2(_value, 1f);
            fill.anchoredPosition = Vector2.Zero;
            fill.sizeDelta = Vector2.Zero;
        }
        if (_handleRect is { IsDestroyed: false } handle)
        {
            handle.anchorMin = new Vector2(_value, 0f);
            handle.anchorMax = new Vector2(_value, 1f);
            handle.anchoredPosition = new Vector2(0f, handle.anchoredPosition.Y);
        }
    }

    public override void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData eventData)
    {
        if (!interactable || !isActiveAndEnabled) return;
        // The track is the fill's parent when there is one, so the value is 1 at the track's right end.
        var track = _fillRect?.transform.parent?.gameObject.GetComponent<RectTransform>() ?? rectTransform;
        var canvas = track.canvas;
        if (canvas is null || track.rect.width <= 0) return;
        var p = canvas.ScreenToCanvas(eventData.position);
        value = (p.X - track.rect.x) / track.rect.width;
    }
}
