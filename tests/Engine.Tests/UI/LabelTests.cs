/*
 * Label layout is checked here: font measuring, wrapping, balancing, shrinking to fit, and when
 * lines are rebuilt. Most tests build a UiFixture with the packaged font, add labels, run a layout
 * pass through UpdateLayout or Step, and then read the lines, widths and build counter from
 * label.Layout. Expected widths rest on Chinese glyphs being about as wide as the font's pixel
 * size. The last test covers fonts that are missing or unusable.
 */
using Engine.Headless;
using System.Numerics;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class LabelTests
{
    /// <summary>
    /// The box is 400 units high, and width is the limit at which the text wraps. No layout runs
    /// here, so callers must run one before they read the lines.
    /// </summary>
    private static Label LabelIn(UiFixture f, string text, float width, float fontSize = 40)
    {
        var label = UiFixture.Element("label", f.Canvas.transform, 0, 0, width, 400).gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        return label;
    }

    /// <summary>
    /// Cuts the text by each line's Start and Length, so the result shows just what the layout
    /// kept: spaces at a break and line feeds are missing from it.
    /// </summary>
    private static string[] Lines(Label label)
    {
        var lines = new List<string>();
        foreach (var l in label.Layout.Lines) lines.Add(label.text.Substring(l.Start, l.Length));
        return lines.ToArray();
    }

    [Fact]
    public void Packaged_font_measures_chinese_at_the_windows_pixel_size()
    {
        using var f = new UiFixture(1280, 720, FontFiles.FontPath);
        Assert.NotNull(f.Ui.DefaultFont);
        var label = LabelIn(f, "闯关成功！", 2000, fontSize: 60);
        f.Ui.UpdateLayout();

        Assert.Equal(40, label.Layout.PixelSize);   // 60 units at 2/3 scale
        var line = Assert.Single(label.Layout.Lines);
        // Full-width glyphs are about one em wide each.
        Assert.InRange(line.Width, 5 * 40 * 0.8f, 5 * 40 * 1.2f);
    }

    [Fact]
    public void Chinese_wraps_between_characters_but_never_before_closing_punctuation()
    {
        using var f = new UiFixture(font: FontFiles.FontPath);
        // Four 40 px characters fit in 170 px; the comma must not start a line, so it pulls "日" along.
        var label = LabelIn(f, "体力不足，请等待第二日补满", 170);
        f.Ui.UpdateLayout();
        var lines = Lines(label);
        Assert.All(lines, l => Assert.False(l.StartsWith('，'), $"line starts with a comma: {l}"));
        // The text has no spaces, so joining the lines must give back every character.
        Assert.Equal(label.text, string.Concat(lines));
        // Thirteen characters of about 40 px come to 520 px, and even at the 210 px tolerated
        // below that needs three lines.
        Assert.True(lines.Length >= 3);
        Assert.All(label.Layout.Lines, l => Assert.True(l.Width <= 170 + 40, $"line too wide: {l.Width}"));
    }

    /// <summary>
    /// A width of 10 is narrower than any glyph at size 40. Latin words still stay whole and
    /// overflow, while Chinese text breaks after each character.
    /// </summary>
    [Theory]
    [InlineData("alpha beta gamma", 10, new[] { "alpha", "beta", "gamma" })]
    [InlineData("alpha beta gamma", 2000, new[] { "alpha beta gamma" })]
    [InlineData("Level 12 第一关", 10, new[] { "Level", "12", "第", "一", "关" })]
    [InlineData("一行\n两行", 2000, new[] { "一行", "两行" })]
    [InlineData("", 100, new[] { "" })]
    public void Latin_wraps_at_spaces_and_line_feeds_always_break(string text, float width, string[] expected)
    {
        using var f = new UiFixture(font: FontFiles.FontPath);
        var label = LabelIn(f, text, width);
        f.Ui.UpdateLayout();
        Assert.Equal(expected, Lines(label));
    }

    [Theory]
    // Filled one after another these end in a lone "币？" or "体力" under a full line.
    [InlineData("您的金币不足，是否观看广告获取金币？", 700)]
    [InlineData("体力+20\n由于您点击了广告，额外获得10体力", 620)]
    [InlineData("拥有在空中进行二次跳跃的惊人能力", 560)]
    public void Balanced_lines_share_a_paragraph_evenly_in_as_many_lines(string text, float width)
    {
        using var f = new UiFixture(font: FontFiles.FontPath);
        // The two labels differ only in balanceLines, so the plain one serves as the reference for
        // line count and content.
        var filled = LabelIn(f, text, width);
        var balanced = LabelIn(f, text, width);
        balanced.balanceLines = true;
        f.Ui.UpdateLayout();

        var before = Lines(filled);
        var after = Lines(balanced);
        Assert.Equal(before.Length, after.Length);
        Assert.Equal(string.Concat(before), string.Concat(after));
        Assert.All(after, l => Assert.False(l.StartsWith('？') || l.StartsWith('，'), $"line starts with punctuation: {l}"));
        Assert.All(balanced.Layout.Lines, l => Assert.True(l.Width <= width, $"line too wide: {l.Width}"));
        // Within each paragraph the last line is no longer far shorter than the one above it.
        var lines = balanced.Layout.Lines;
        for (int i = 1; i < lines.Count; i++)
        {
            // Looks at the character just before the line: a line feed there means a new
            // paragraph, whose first line need not match the one above. Starting the loop at 1
            // keeps the index from going below zero.
            bool sameParagraph = text[lines[i].Start - 1] != '\n';
            if (sameParagraph)
                Assert.True(lines[i - 1].Width - lines[i].Width <= 2 * 40, $"'{after[i - 1]}' then '{after[i]}'");
        }
        // Guards the test itself: the plain fill must end up with a line of one or two characters,
        // or the row would show nothing about balancing.
        Assert.Contains(before, l => l.Length <= 2);
    }

    /// <summary>
    /// Each notice has 25 characters, about 1000 px at size 40, so it takes two lines in 700 px.
    /// Three notices make six lines, which leaves under 27 px of height for each.
    /// </summary>
    [Theory]
    // Text, box width × height: what fits keeps its size; three notices in a box made for one are drawn smaller.
    [InlineData("金币+100", 700, 160, false)]
    [InlineData("玩家数据的存档已损坏，无法恢复，已重置为初始状态。", 700, 160, false)]
    [InlineData("玩家数据的存档已损坏，无法恢复，已重置为初始状态。\n角色数据的存档已损坏，无法恢复，已重置为初始状态。\n关卡数据的存档已损坏，无法恢复，已重置为初始状态。", 700, 160, true)]
    // A number has nowhere to wrap: one too wide for its box is drawn smaller instead of running past it.
    [InlineData("X1234567", 150, 160, true)]
    [InlineData("1234", 168, 168, false)]
    public void Shrinking_text_fits_its_box_and_is_fitted_once(string text, float width, float height, bool shrinks)
    {
        using var f = new UiFixture(font: FontFiles.FontPath);
        var label = UiFixture.Element("label", f.Canvas.transform, 0, 0, width, height).gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = 40;
        label.shrinkToFit = true;
        f.Host.Step(2);

        var layout = label.Layout;
        Assert.Equal(shrinks, layout.PixelSize < 40);
        Assert.True(layout.Lines.Count * layout.LineHeight <= height, $"{layout.Lines.Count} lines of {layout.LineHeight} px in {height}");
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width, $"a line of {l.Width} px in {width}"));
        // Shrinking may move the breaks but must not cut any text.
        Assert.Equal(text.Replace("\n", ""), string.Concat(Lines(label)));
        // Finding a fitting size may take several builds. Once found it has to be kept, so five
        // more idle frames add none.
        int builds = layout.Builds;
        f.Host.Step(5);
        Assert.Equal(builds, layout.Builds);
    }

    [Fact]
    public void Lines_are_made_again_only_when_the_text_size_or_width_change()
    {
        using var f = new UiFixture(font: FontFiles.FontPath);
        var label = LabelIn(f, "金币+12", 400);
        f.Host.Step(3);
        // Three frames, one build: stepping alone does not lay the text out again.
        Assert.Equal(1, label.Layout.Builds);

        // Joining a string and an int happens at run time, so this is a separate object with equal
        // content; comparing references would cause a needless rebuild.
        label.text = "金币+" + 12;   // an equal but new string
        f.Host.Step();
        Assert.Equal(1, label.Layout.Builds);

        label.text = "金币+13";
        f.Host.Step();
        Assert.Equal(2, label.Layout.Builds);

        // The smaller window scales the canvas by 2/3, so the label's pixel size and width change
        // although its text does not.
        f.Host.Runtime.ScreenSize = new Vector2(1280, 720);
        f.Host.Step();
        Assert.Equal(3, label.Layout.Builds);
    }

    [Fact]
    public void Laying_out_a_screen_of_twenty_unchanged_labels_allocates_nothing()
    {
        using var f = new UiFixture(font: FontFiles.FontPath);
        var panel = UiFixture.Element("panel", f.Canvas.transform, 0, 0, 1920, 1080);
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(380, 200);
        for (int i = 0; i < 20; i++)
        {
            // The buttons start with no size because the grid gives each one its 380 × 200 cell.
            var button = f.ButtonAt($"b{i}", 0, 0, 0, 0, panel.transform);
            var label = RectTransform.Create("caption", button.transform);
            label.Stretch();
            label.gameObject.AddComponent<Label>().text = $"第{i + 1}关 开始游戏";
        }
        // The pointer rests on the fourth button, so the measured frames include a hovered
        // control.
        var mouse = f.Host.ScreenCenterOf(panel.transform.GetChild(3).gameObject);
        f.Host.MoveMouse(mouse);
        // Lets first-time work such as building lines finish, so that the measurement sees settled
        // frames only.
        f.Host.Step(10);

        Assert.Equal(0, FewestBytes.Of(() => f.Host.Step(50), tries: 5));
    }

    [Fact]
    public void A_missing_or_broken_font_is_reported_and_the_ui_works_without_text()
    {
        using (var f = new UiFixture(font: "Fonts/NoSuchFont"))
        {
            Assert.True(Log.Contains(LogLevel.Warning, "UI font 'Fonts/NoSuchFont' not found; labels show no text"));
            var label = LabelIn(f, "确认", 400);
            var button = label.gameObject.AddComponent<Button>();
            int clicks = 0;
            button.onClick.AddListener(() => clicks++);
            // The button shares the label's object, so the click shows that hit testing works
            // without a single line of text.
            f.Host.ClickOn(button);
            Assert.Equal(1, clicks);
            Assert.Empty(label.Layout.Lines);
        }

        // Unusable bytes give null and a logged reason, not an exception.
        Assert.Null(UiFont.FromBytes("this is plain text, not a font"u8.ToArray(), "junk"));
        Assert.True(Log.Contains(LogLevel.Error, "Font 'junk' cannot be used: not a TrueType or OpenType font"));

        // The real font cut short: its tables point past the end.
        var real = File.ReadAllBytes(Path.Combine(FontFiles.ContentRoot, "Fonts", "StarHopSans.otf"));
        // The first 4096 bytes still look like a font, so this gets past the check that rejects
        // plain text and fails on the table bounds instead.
        Assert.Null(UiFont.FromBytes(real[..4096], "cut"));
        Assert.True(Log.Contains(LogLevel.Error, "Font 'cut' cannot be used: a table runs past the end of the file"));
    }
}
