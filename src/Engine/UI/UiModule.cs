using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI of one runtime: lays out every canvas (<see cref="UiLayout"/>), then delivers pointer presses, releases,
/// clicks and drags to UI objects (<see cref="PointerDispatcher"/>) right after the devices were read, so it answers
/// at time scale 0 too.
/// </summary>
public sealed class UiModule : RuntimeModule
{
    private readonly UiLayout _layout;
    private readonly PointerDispatcher _pointers;

    internal UiModule()
    {
        _layout = new UiLayout(this);
        _pointers = new PointerDispatcher(this, _layout.DrawList);
    }

    /// <summary>The module of this runtime, installed now (without a font) when <see cref="UiSetup"/> was not called.</summary>
    public static UiModule For(Runtime runtime) => runtime.GetModule<UiModule>() ?? UiSetup.Install(runtime, null);

    /// <summary>The font of labels that name none; null draws no text.</summary>
    public UiFont? DefaultFont
    {
        get => _defaultFont;
        set
        {
            _defaultFont = value;
            MarkLayoutDirty();
        }
    }

    private UiFont? _defaultFont;

    internal bool DrawPassAdded;

    /// <summary>Bumped by every layout pass; rectangles laid out in an older pass are stale.</summary>
    public int LayoutStamp => _layout.Stamp;

    /// <summary>Graphics in draw order as of the last layout pass.</summary>
    internal IReadOnlyList<Graphic> DrawList => _layout.DrawList;

    protected internal override void EarlyFrame(in FrameTime time)
    {
        LayoutIfChanged();
        _pointers.Dispatch(Runtime.Input);
        _pointers.RefreshHover(Runtime.Input);
    }

    internal void Register(Canvas canvas) => _layout.Register(canvas);

    internal void Unregister(Canvas canvas) => _layout.Unregister(canvas);

    internal void CanvasOrderChanged() => _layout.CanvasOrderChanged();

    internal static RectTransform RequireRect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Lays out every canvas for the current window size and refreshes the draw order and label lines.</summary>
    public void UpdateLayout() => _layout.Run();

    /// <summary>Brings the layout up to date, laying out again only when something it reads changed.</summary>
    internal void LayoutIfChanged() => _layout.RunIfChanged();

    internal void MarkLayoutDirty() => _layout.MarkDirty();

    internal static int PixelSize(float fontSize, float scale) => Math.Max(1, (int)MathF.Round(fontSize * scale));

    internal Color DrawColor(Graphic g) => g.TintStamp == _layout.TintStamp ? g.color * g.StateTint : g.color;

    /// <summary>The topmost raycast-target UI object under a window point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => _pointers.Raycast(screenPoint);

    /// <summary>Whether a window point lies on UI that takes pointers (so a game can ignore it for the world).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    internal bool IsPressedOver(Selectable s) => _pointers.IsPressedOver(s);

    internal bool IsHovered(Selectable s) => _pointers.IsHovered(s);
}
