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
    private bool _balance;
    private bool _built;

    public IReadOnlyList<Line> Lines => _lines;
    public int PixelSize => _pixelSize;
    public int LineHeight { get; private set; }

    /// <summary>How many times the lines were made (tests use it to see the cache work).</summary>
    public int Builds { get; private set; }

    public void Update(string text, UiFont font, int pixelSize, float maxWidth, bool wrap, bool balance = false)
    {
        // Widths are compared to the pixel, so sub-pixel jitter of a layout does not rebuild every frame.
        maxWidth = MathF.Round(maxWidth);
        bool same = _built && string.Equals(text, _text, StringComparison.Ordinal) && font == _font &&
                    pixelSize == _pixelSize && wrap == _wrap && balance == _balance && (!wrap || maxWidth == _maxWidth);
        if (same) return;
        Build(text, font, pixelSize, maxWidth, wrap, balance);
        _built = true;
        _text = text;
        _font = font;
        _pixelSize = pixelSize;
        _maxWidth = maxWidth;
        _wrap = wrap;
        _balance = balance;
    }

    private void Build(string text, UiFont font, int pixelSize, float maxWidth, bool wrap, bool balance)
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
            float width = wrap && balance ? BalancedWidth(text, start, paragraphEnd, font, pixelSize, maxWidth) : maxWidth;
            AddParagraph(text, start, paragraphEnd, font, pixelSize, width, wrap, emit: true);
            start = end + 1;
        }
    }

    /// <summary>
    /// The narrowest width, to the pixel, at which the paragraph still takes as many lines as at
    /// <paramref name="maxWidth"/>: its lines come out of about one length, instead of a full line or two followed by
    /// a word or two left over.
    /// </summary>
    private float BalancedWidth(string text, int start, int end, UiFont font, int size, float maxWidth)
    {
        int lines = AddParagraph(text, start, end, font, size, maxWidth, wrap: true, emit: false);
        if (lines < 2) return maxWidth;
        float low = MathF.Floor(maxWidth / lines), high = maxWidth;
        while (high - low > 1)
        {
            float mid = MathF.Floor((low + high) / 2);
            if (AddParagraph(text, start, end, font, size, mid, wrap: true, emit: false) > lines) low = mid;
            else high = mid;
        }
        return high;
    }

    /// <summary>Breaks one paragraph into lines and adds them when <paramref name="emit"/>; returns how many it took.</summary>
    private int AddParagraph(string text, int start, int end, UiFont font, int size, float maxWidth, bool wrap, bool emit)
    {
        int count = 1;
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
                    if (emit) AddLine(text, lineStart, lastBreak, widthAtBreak, font, size);
                    count++;
                    lineStart = SkipSpaces(text, lastBreak, end);
                    width = 0;
                    for (int j = lineStart; j < i; j++) width += font.Advance(size, text[j]);
                    lastBreak = -1;
                }
            }
            width += advance;
        }
        if (emit) AddLine(text, lineStart, end, width, font, size);
        return count;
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
