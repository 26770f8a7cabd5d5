using System.Text;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using StbTrueTypeSharp;

namespace StarHop.Tests.Text;

[Collection("FontCoverageTests")]
public sealed class FontCoverageTests
{
    private const string FontFile = "StarHopSans.otf";
    private const string Regenerate =
        "Regenerate the font with tools/font/make-font.py (see tools/font/README.md) and commit the result.";

    private static readonly Lazy<byte[]> FontBytes =
        new(() => File.ReadAllBytes(Path.Combine(GameTexts.FontsFolder, FontFile)));

    // stbtt_FindGlyphIndex is the lookup the game's text renderer makes, so the test
    // reads the cmap exactly as drawing will.
    private static readonly Lazy<StbTrueType.stbtt_fontinfo> FontInfo = new(() =>
        StbTrueType.CreateFont(FontBytes.Value, 0)
        ?? throw new InvalidDataException($"{FontFile} is not a font the rasterizer can read"));

    private static readonly Lazy<IFontSource> Rasterizer =
        new(() => new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(FontBytes.Value));

    private static bool InFont(Rune rune) => StbTrueType.stbtt_FindGlyphIndex(FontInfo.Value, rune.Value) != 0;

    [Fact]
    public void EveryTextOfTheGameIsInTheFont()
    {
        var (texts, problems) = GameTexts.Collect();

        // An empty scan would pass vacuously; the game shows Chinese, so a working
        // scan always meets characters beyond ASCII.
        Assert.Contains(texts, t => t.Text.Any(c => c > '\u007f'));

        string report = FontCoverage.Report(FontCoverage.Missing(texts, InFont), problems);
        Assert.True(report.Length == 0, report + Regenerate);
    }

    [Theory]
    [InlineData("闯关成功！")]
    [InlineData("金币+")]
    [InlineData("体力不足")]
    [InlineData("确认")]
    [InlineData("广告加载中，请稍候……")]
    [InlineData("“购买成功！” X 12/10")]
    public void KnownTextIsCoveredAndRasterizes(string text)
    {
        IFontSource font = Rasterizer.Value;
        foreach (Rune rune in GameTexts.Drawn(text))
        {
            Assert.True(InFont(rune), $"'{rune}' (U+{rune.Value:X4}) is not in {FontFile}. {Regenerate}");
            int? glyph = font.GetGlyphId(rune.Value);
            Assert.NotNull(glyph);
            if (Rune.IsWhiteSpace(rune))
            {
                continue;
            }
            font.GetGlyphMetrics(glyph.Value, 32, out int advance, out int x0, out int y0, out int x1, out int y1);
            int width = x1 - x0, height = y1 - y0;
            Assert.True(advance > 0 && width > 0 && height > 0, $"'{rune}' has no size");
            var pixels = new byte[width * height];
            font.RasterizeGlyphBitmap(glyph.Value, 32, pixels, 0, width, height, width);
            Assert.True(pixels.Any(p => p != 0), $"'{rune}' rasterizes to an empty bitmap");
        }
    }

    [Fact]
    public void MissingCharactersAreReportedWithTheirFiles()
    {
        GameText[] texts =
        [
            new("src/StarHop/ui/Shop.cs", "购买한"),
            new("src/StarHop/Content/Maps/1.tmj", "\u0001\n𠀀 한"),
            new("src/StarHop/ui/Shop.cs", "한"),
        ];

        var missing = FontCoverage.Missing(texts, InFont);
        string report = FontCoverage.Report(missing, ["src/StarHop/Content/Maps/2.tmj: not valid JSON (x)"]);

        Assert.Equal(["src/StarHop/Content/Maps/1.tmj", "src/StarHop/ui/Shop.cs"], missing.Keys);
        Assert.Equal([new Rune('한')], missing["src/StarHop/ui/Shop.cs"]);
        Assert.Equal([new Rune('한'), new Rune(0x20000)], missing["src/StarHop/Content/Maps/1.tmj"]);
        Assert.Contains("src/StarHop/ui/Shop.cs: '한' (U+D55C)", report);
        Assert.Contains("'𠀀' (U+20000)", report);
        Assert.Contains("2.tmj: not valid JSON", report);
    }
}

internal static class FontCoverage
{
    /// <summary>Per file, the drawn characters of its texts that the font lacks, in code point order.</summary>
    public static SortedDictionary<string, SortedSet<Rune>> Missing(IEnumerable<GameText> texts, Func<Rune, bool> inFont)
    {
        var missing = new SortedDictionary<string, SortedSet<Rune>>(StringComparer.Ordinal);
        var known = new Dictionary<Rune, bool>();
        foreach (GameText text in texts)
        {
            foreach (Rune rune in GameTexts.Drawn(text.Text))
            {
                if (!known.TryGetValue(rune, out bool covered))
                {
                    known[rune] = covered = inFont(rune);
                }
                if (!covered)
                {
                    if (!missing.TryGetValue(text.File, out var set))
                    {
                        missing[text.File] = set = [];
                    }
                    set.Add(rune);
                }
            }
        }
        return missing;
    }

    /// <summary>The empty text when nothing is missing.</summary>
    public static string Report(SortedDictionary<string, SortedSet<Rune>> missing, IReadOnlyList<string> problems)
    {
        var report = new StringBuilder();
        foreach (string problem in problems)
        {
            report.AppendLine(problem);
        }
        if (missing.Count > 0)
        {
            report.AppendLine("Characters the game may show that the packaged font lacks:");
            foreach (var (file, runes) in missing)
            {
                report.Append("  ").Append(file).Append(": ")
                    .AppendJoin(", ", runes.Select(r => $"'{r}' (U+{r.Value:X4})"))
                    .AppendLine();
            }
        }
        return report.ToString();
    }
}
