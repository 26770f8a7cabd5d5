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
        set => _text = value ?? "";
    }

    /// <summary>Size in reference units (pixels at 1920×1080).</summary>
    public float fontSize { get; set; } = 36f;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Whether long lines wrap to the rectangle's width (else they run past it).</summary>
    public bool wrap { get; set; } = true;

    /// <summary>
    /// Whether a wrapped paragraph is broken into lines of about one length (a message that needs two lines gets two
    /// halves, not a full line and a word left over). Off: lines are filled one after another.
    /// </summary>
    public bool balanceLines { get; set; }

    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>The font; null uses the UI's default font.</summary>
    public UiFont? font { get; set; }

    internal readonly TextLayout Layout = new();
}
