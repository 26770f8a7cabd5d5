namespace Engine.UI;

/// <summary>
/// Text in its rectangle: <see cref="fontSize"/> in reference units, drawn with the UI font at the real pixel
/// size of the window. Lines wrap at spaces and between CJK characters (never before closing punctuation); a
/// line feed starts a new line. The line layout is kept until text, size, width or font change.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";

    public Label()
    {
        // Captions usually sit on buttons, whose clicks they should not swallow, but a label that shows text over
        // other controls is hit like any graphic; this matches the usual toolkit default.
        raycastTarget = true;
    }

    public string text
    {
        get => _text;
        set => UiLayout.Set(ref _text, value ?? "", this);
    }

    /// <summary>Size in reference units (pixels at 1920×1080).</summary>
    private float _fontSize = 36f;
    public float fontSize
    {
        get => _fontSize;
        set => UiLayout.Set(ref _fontSize, value, this);
    }

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Whether long lines wrap to the rectangle's width (else they run past it).</summary>
    private bool _wrap = true;
    public bool wrap
    {
        get => _wrap;
        set => UiLayout.Set(ref _wrap, value, this);
    }

    /// <summary>
    /// Whether a wrapped paragraph is broken into lines of about one length (a message that needs two lines gets two
    /// halves, not a full line and a word left over). Off: lines are filled one after another.
    /// </summary>
    private bool _balanceLines;
    public bool balanceLines
    {
        get => _balanceLines;
        set => UiLayout.Set(ref _balanceLines, value, this);
    }

    /// <summary>
    /// Whether wrapped text that would run past the rectangle's height, or a word or number too wide for it, is drawn
    /// smaller until it fits (down to three fifths of <see cref="fontSize"/>), so a message longer than its box was
    /// made for stays inside it.
    /// </summary>
    private bool _shrinkToFit;
    public bool shrinkToFit
    {
        get => _shrinkToFit;
        set => UiLayout.Set(ref _shrinkToFit, value, this);
    }

    /// <summary>Multiplier of the font's line height.</summary>
    private float _lineSpacing = 1f;
    public float lineSpacing
    {
        get => _lineSpacing;
        set => UiLayout.Set(ref _lineSpacing, value, this);
    }

    /// <summary>The font; null uses the UI's default font.</summary>
    private UiFont? _font;
    public UiFont? font
    {
        get => _font;
        set => UiLayout.Set(ref _font, value, this);
    }

    internal readonly TextLayout Layout = new();

    // The last fitted size and what it was fitted for, so an unchanged label is not fitted again each frame.
    private readonly record struct FitKey(string Text, UiFont Font, int Pixels, float Width, float Height, bool Balance);

    private FitKey? _fitFor;
    private int _fitPixels;

    /// <summary>
    /// The pixel size, at most <paramref name="pixels"/>, at which the wrapped lines fit <paramref name="height"/>
    /// and none runs past <paramref name="width"/>.
    /// </summary>
    internal int FittedPixels(UiFont font, int pixels, float width, float height)
    {
        var key = new FitKey(_text, font, pixels, MathF.Round(width), MathF.Round(height), balanceLines);
        if (_fitFor == key) return _fitPixels;
        int least = Math.Max(1, pixels * 3 / 5);
        int size = pixels;
        for (; size > least; size--)
        {
            Layout.Update(_text, font, size, key.Width, wrap, balanceLines);
            if (Layout.Lines.Count * Layout.LineHeight * lineSpacing <= key.Height && FitsWidth(key.Width)) break;
        }
        _fitFor = key;
        _fitPixels = size;
        return size;
    }

    // A line wider than the box is one with nowhere to break, such as a long number.
    private bool FitsWidth(float width)
    {
        var lines = Layout.Lines;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Width > width) return false;
        return true;
    }
}
