namespace Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The tints of a selectable's target graphic per state.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor)
{
    public static readonly ColorBlock defaultColorBlock = new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color this[SelectionState state] => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>
/// A control the pointer works: it takes presses on itself and its children and shows its state (normal, hovered,
/// pressed, not interactable) as a tint on <see cref="targetGraphic"/>.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;

    /// <summary>Whether the control answers; a control that does not still takes the pointer, so nothing below gets it.</summary>
    public bool interactable { get; set; } = true;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by state; unless set, the graphic on this object (a slider's: its handle's).</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } g ? g : DefaultTarget;
        set => _targetGraphic = value;
    }

    private protected virtual Graphic? DefaultTarget => GetComponent<Graphic>();

    /// <summary>The state as the pointers leave it now.</summary>
    public SelectionState currentState
    {
        get
        {
            if (!interactable) return SelectionState.Disabled;
            var module = UiModule.For(gameObject.Scene.Runtime);
            if (module.IsPressedOver(this)) return SelectionState.Pressed;
            if (module.IsHovered(this)) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData) { }

    public virtual void OnPointerUp(PointerEventData eventData) { }
}
