namespace Engine.UI;

/// <summary>
/// The lines of one label at one pixel size and width, made again only when one of those changes, so drawing an
/// unchanged label allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    internal readonly struct Line
    {
        public Line(int start, int length, float width)
        {
            Start = start;
            Length = length;
            Width = width;
        }

        public readonly int Start;
        public readonly int Length;
        public readonly float Width;
    }

    private readonly List<Line> _lines = new(2);
    private string? _text;
    private UiFont? _font;
    private int _pixelSize;
    private float _maxWidth;
    private bool _wrap;
    private bool _built;

    public IReadOnlyList<Line> Lines => _lines;
    public int PixelSize => _pixelSize;
    public int LineHeight { get; private set; }

    /// <summary>How many times the lines were made (tests use it to see the cache work).</summary>
    public int Builds { get; private set; }

    public void Update(string text, UiFont font, int pixelSize, float maxWidth, bool wrap)
    {
        // Widths are compared to the pixel, so sub-pixel jitter of a layout does not rebuild every frame.
        maxWidth = MathF.Round(maxWidth);
        bool same = _built && string.Equals(text, _text, StringComparison.Ordinal) && font == _font &&
                    pixelSize == _pixelSize && wrap == _wrap && (!wrap || maxWidth == _maxWidth);
        if (same) return;
        Build(text, font, pixelSize, maxWidth, wrap);
        _built = true;
        _text = text;
        _font = font;
        _pixelSize = pixelSize;
        _maxWidth = maxWidth;
        _wrap = wrap;
    }

    private void Build(string text, UiFont font, int pixelSize, float maxWidth, bool wrap)
    {
        Builds++;
        _lines.Clear();
        LineHeight = font.LineHeight(pixelSize);
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            AddParagraph(text, start, paragraphEnd, font, pixelSize, maxWidth, wrap);
            start = end + 1;
        }
    }

    private void AddParagraph(string text, int start, int end, UiFont font, int size, float maxWidth, bool wrap)
    {
        int lineStart = start;
        float width = 0;
        int lastBreak = -1;
        float widthAtBreak = 0;
        for (int i = start; i < end; i++)
        {
            if (i > lineStart && CanBreakBefore(text, i))
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            float advance = font.Advance(size, text[i]);
            if (wrap && width + advance > maxWidth && i > lineStart && text[i] != ' ')
            {
                if (lastBreak > lineStart)
                {
                    AddLine(text, lineStart, lastBreak, widthAtBreak, font, size);
                    lineStart = SkipSpaces(text, lastBreak, end);
                    width = 0;
                    for (int j = lineStart; j < i; j++) width += font.Advance(size, text[j]);
                    lastBreak = -1;
                }
            }
            width += advance;
        }
        AddLine(text, lineStart, end, width, font, size);
    }

    private void AddLine(string text, int start, int end, float width, UiFont font, int size)
    {
        // Spaces at the end of a wrapped line take no room in alignment.
        while (end > start && text[end - 1] == ' ')
        {
            end--;
            width -= font.Advance(size, ' ');
        }
        _lines.Add(new Line(start, end - start, MathF.Max(0, width)));
    }

    private static int SkipSpaces(string text, int i, int end)
    {
        while (i < end && text[i] == ' ') i++;
        return i;
    }

    private const string NoLineStart = "，。！？、；：）」』》〉】”’…—%,.!?;:)]}";
    private const string NoLineEnd = "（「『《〈【“‘([{";

    internal static bool CanBreakBefore(string text, int i)
    {
        char prev = text[i - 1], cur = text[i];
        if (NoLineStart.Contains(cur) || NoLineEnd.Contains(prev)) return false;
        if (prev == ' ' && cur != ' ') return true;
        return IsWide(cur) || IsWide(prev);
    }

    /// <summary>Scripts written without spaces between words, where a line may break between any two characters.</summary>
    private static bool IsWide(char c) => c >= '\u2E80' && !char.IsSurrogate(c);
}
