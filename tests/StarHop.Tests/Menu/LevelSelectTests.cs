/*
 * Checks the paged level list inside a complete menu scene. The unlocked level decides which page
 * of ten opens, how far paging may go and which buttons are locked. Paging reuses the same ten
 * buttons, so level, lock, tint and click action must be set anew on each page change. Tests turn
 * pages by clicking PreviousPage and NextPage, read the outcome from Range and Page, and use Open
 * to press a level, which leads to the detail panel or to the locked message.
 */
using Engine;
using Engine.UI;
using StarHop.Layout;
using StarHop.UI;

namespace StarHop.Tests.Menu;

/// <summary>The level list of the real menu: which page opens, what is locked, paging, pooling, the tints.</summary>
public class LevelSelectTests
{
    /// <summary>
    /// The opening page follows from dividing the unlocked level by ten without remainder: 9 gives
    /// page 0 (1 - 10), 10 gives page 1 (11 - 20) and 20 gives page 2 (21 - 30).
    /// </summary>
    [Theory]
    [InlineData(1, "1 - 10")]
    [InlineData(9, "1 - 10")]
    // The unlocked level on the last place of a page selects the page after it, where every level is locked.
    [InlineData(10, "11 - 20")]
    [InlineData(11, "11 - 20")]
    [InlineData(20, "21 - 30")]
    [InlineData(21, "21 - 30")]
    public void The_list_opens_on_the_page_of_the_unlocked_level_with_everything_above_it_locked(int unlocked, string range)
    {
        using var m = new MenuScene(level: unlocked);

        Assert.Equal(range, m.Range);
        var page = m.Page();
        Assert.Equal(10, page.Length);
        int first = int.Parse(range.Split(" - ")[0]);
        for (int i = 0; i < page.Length; i++)
        {
            int n = first + i;
            bool locked = n > unlocked;
            // The two lock values in the middle must agree with each other, and a locked button
            // shows no number.
            Assert.Equal((n, locked, locked, locked ? "" : n.ToString()), page[i]);
        }
        // For 10 and 20 the highest unlocked level is on the page before the one shown, so it must
        // not be found here; for the other rows it must.
        Assert.Equal(unlocked % 10 != 0, page.Any(b => b.Level == unlocked && !b.Locked));
    }

    /// <summary>Presses of the page buttons ('&lt;' previous, '&gt;' next) and the range after each.</summary>
    [Theory]
    [InlineData(1, "><<", "11 - 20,1 - 10,1 - 10")]
    [InlineData(1, ">>", "11 - 20,11 - 20")]
    [InlineData(10, ">><<<", "21 - 30,21 - 30,11 - 20,1 - 10,1 - 10")]
    [InlineData(11, ">><<<", "21 - 30,21 - 30,11 - 20,1 - 10,1 - 10")]
    [InlineData(25, "<<<>>>>", "11 - 20,1 - 10,1 - 10,11 - 20,21 - 30,31 - 40,31 - 40")]
    public void Paging_goes_one_page_beyond_the_unlocked_level_and_stops_at_the_first(int unlocked, string presses, string ranges)
    {
        // With 25 unlocked the list opens on 21 - 30 and the furthest page is 31 - 40. Three
        // presses back reach 1 - 10 and stay there; four forward end on 31 - 40, the last without
        // effect. A press at either end must repeat the range, not wrap around or fail.
        using var m = new MenuScene(level: unlocked);
        var expected = ranges.Split(',');
        for (int i = 0; i < presses.Length; i++)
        {
            m.Click(presses[i] == '<' ? "PreviousPage" : "NextPage");
            Assert.Equal(expected[i], m.Range);
        }
        // This sound belongs to the other buttons, so a page arrow must not play it.
        Assert.DoesNotContain("点击按钮", m.Sounds.Played);
    }

    /// <summary>After the presses ('&lt;', '&gt;'), which arrows can be pressed: "&lt;&gt;" both, "&gt;" next only, and so on.</summary>
    [Theory]
    [InlineData(1, "", ">")]
    [InlineData(1, ">", "<")]
    [InlineData(5, ">", "<")]
    // 10 opens on 11 - 20, one page short of the furthest, 21 - 30.
    [InlineData(10, "", "<>")]
    [InlineData(10, ">", "<")]
    [InlineData(10, "<", ">")]
    [InlineData(25, "<", "<>")]
    [InlineData(25, ">", "<")]
    public void An_arrow_that_cannot_page_is_disabled(int unlocked, string presses, string enabled)
    {
        // An arrow is on only while a page lies in its direction. With 5 unlocked, one press
        // reaches 11 - 20, the furthest page, and only the way back remains; with 25 opened and
        // one press back, both directions are free.
        using var m = new MenuScene(level: unlocked);
        foreach (char press in presses) m.Click(press == '<' ? "PreviousPage" : "NextPage");

        var previous = GameObject.Find("PreviousPage")!.GetComponent<Button>()!;
        var next = GameObject.Find("NextPage")!.GetComponent<Button>()!;
        Assert.Equal((enabled.Contains('<'), enabled.Contains('>')), (previous.interactable, next.interactable));
    }

    [Fact]
    public void Paging_back_and_forth_reuses_one_page_of_buttons_each_with_one_action()
    {
        using var m = new MenuScene(level: 12);
        // The set collects each button object met while paging. Any button created anew instead of
        // reused would push the count above ten.
        var seen = new HashSet<GameObject>(m.List.Buttons);
        for (int i = 0; i < 4; i++)
        {
            m.Click("PreviousPage");
            seen.UnionWith(m.List.Buttons);
            m.Click("NextPage");
            seen.UnionWith(m.List.Buttons);
        }
        // Ends on 1 - 10, so that level 3 is on the page when it is opened below.
        m.Click("PreviousPage");

        Assert.Equal(10, seen.Count);
        // A reused button has to lose its old action before it gets the new one; otherwise one
        // press would also act for the level it showed earlier and sound twice.
        foreach (var b in m.List.Buttons) Assert.Equal(1, b.GetComponent<Button>()!.onClick.ListenerCount);
        // The parked page sits inactive under the pool, none of it drawn or pressed.
        Assert.Equal(10, GameObject.Find("Levels")!.transform.ChildCount);
        m.Sounds.Clear();
        m.Open(3);
        Assert.Equal(1, m.Sounds.Count("点击按钮"));
        Assert.Equal(3, m.Detail.Level);
    }

    [Fact]
    public void Hand_made_levels_are_tinted_and_open_their_own_scene_generated_ones_are_white()
    {
        // With 12 unlocked, nothing on the first page is locked, so both kinds of level can be
        // opened there. The list starts on 11 - 20, hence the step back.
        using var m = new MenuScene(level: 12);
        Assert.Equal(GameSetup.HandMadeLevels.Count, m.List.highQualityLevel);
        // Hand-made levels come first, so this count is also the number of the last one; the next
        // number is the first generated level.
        int handMade = m.List.highQualityLevel;

        m.Click("PreviousPage");
        foreach (var b in m.List.Buttons)
        {
            int n = b.GetComponent<LevelSelect.LevelButton>()!.level;
            var c = b.GetComponent<Image>()!.color;
            // Colour channels are floats from 0 to 1. Scaling to 255 and rounding makes the
            // comparison immune to small float errors.
            var bytes = ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255), c.a);
            Assert.Equal(n <= handMade ? (240, 123, 63, 1f) : (255, 255, 255, 1f), bytes);
            Assert.Equal(n > handMade, b.GetComponent<LevelSelect.LevelButton>()!.isRandomLevel);
        }
        m.Open(handMade + 1);
        Assert.True(m.Detail.IsRandomLevel);
        m.Click(m.Detail.closePanel!);
        m.Open(handMade);
        Assert.False(m.Detail.IsRandomLevel);
    }

    /// <summary>
    /// Level 5 is the first one beyond the unlocked 4 and lies on the same page. The press still
    /// makes its sound once, although the panel stays shut.
    /// </summary>
    [Fact]
    public void A_locked_level_tells_the_player_so_and_opens_nothing()
    {
        using var m = new MenuScene(level: 4);
        m.Open(5);

        Assert.Equal("当前关卡未解锁", m.Message);
        Assert.False(m.Detail.panel!.activeSelf);
        Assert.Equal(1, m.Sounds.Count("点击按钮"));
    }
}
