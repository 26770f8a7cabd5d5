namespace Engine.UI;

/// <summary>Base of the UI components: each makes sure its object has a <see cref="RectTransform"/>.</summary>
public abstract class UiBehaviour : Behaviour
{
    private RectTransform? _rectTransform;

    public RectTransform rectTransform => _rectTransform ??= UiModule.RequireRect(gameObject);

    protected internal override void OnActivated()
    {
        _ = rectTransform;
        base.OnActivated();
    }
}
