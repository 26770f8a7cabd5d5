/*
 * Checks the UI layout code by building small trees of rectangles on a UiFixture canvas and
 * comparing the results with values worked out by hand. Two coordinate systems are in play: `rect`
 * is measured in canvas units from the lower-left corner with y up, while GetScreenRect gives
 * window pixels from the upper-left corner with y down. Tests that use layout groups set up the
 * group and its children first, then call UpdateLayout once, then read the rectangles. Each test
 * makes its own fixture and disposes it, so no runtime carries over from one to the next.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Expected rectangles are in window pixels with y down. At 1920×1080 the left edge is 1920 -
    /// 20 - 100 = 1800 and the top is 20; at 1280×720 everything shrinks by 1280/1920 = 2/3.
    /// </summary>
    public static TheoryData<float, float, CanvasScaleMode, UiRect> Windows => new()
    {
        // A 100×50 box whose upper-right corner sits 20 units in from the canvas's upper-right corner.
        { 1920, 1080, CanvasScaleMode.FitInside, new UiRect(1800, 20, 100, 50) },
        { 1280, 720, CanvasScaleMode.FitInside, new UiRect(1800 * 2 / 3f, 20 * 2 / 3f, 100 * 2 / 3f, 50 * 2 / 3f) },
        // A square window letterboxes the 16:9 canvas: scale 1000/1920, bars of (1000 - 562.5) / 2 above and below.
        { 1000, 1000, CanvasScaleMode.FitInside, new UiRect(1800 * 1000 / 1920f, 218.75f + 20 * 1000 / 1920f, 100 * 1000 / 1920f, 50 * 1000 / 1920f) },
        // Matching the height of a wider window widens the canvas, so right-anchored boxes follow the right edge.
        { 2560, 1080, CanvasScaleMode.MatchHeight, new UiRect(2560 - 120, 20, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchored_boxes_land_where_their_anchors_say_at_any_window_size(float w, float h, CanvasScaleMode mode, UiRect expected)
    {
        using var f = new UiFixture(w, h);
        f.Canvas.scaleMode = mode;
        var box = RectTransform.Create("box", f.Canvas.transform);
        // The point (1, 1) acts both as the anchor on the canvas and as the box's own reference
        // corner, so the negative offset moves the box inwards.
        box.Place(Vector2.One, new Vector2(-20, -20), new Vector2(100, 50));

        var r = box.GetScreenRect();

        // Compared to two decimals because scales such as 1000/1920 have no exact float value.
        Assert.Equal(expected.x, r.x, 2);
        Assert.Equal(expected.y, r.y, 2);
        Assert.Equal(expected.width, r.width, 2);
        Assert.Equal(expected.height, r.height, 2);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_with_pivot_and_offsets()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Element("panel", f.Canvas.transform, 100, 100, 800, 400);
        var inner = RectTransform.Create("inner", panel.transform);
        inner.anchorMin = new Vector2(0, 0);
        // The anchors span the panel's full width and lower half, 800×200 units starting at (100,
        // 100). sizeDelta is added to that span, giving 760×200.
        inner.anchorMax = new Vector2(1, 0.5f);
        inner.sizeDelta = new Vector2(-40, 0);   // 20 in from each side
        inner.pivot = new Vector2(0.5f, 0);
        // The pivot is the middle of the bottom edge, so it lands at x = 500, y = 100 + 10 = 110,
        // and the left edge at 500 - 380 = 120.
        inner.anchoredPosition = new Vector2(0, 10);

        f.Ui.UpdateLayout();

        Assert.Equal(new UiRect(120, 110, 760, 200), inner.rect);
        // Screen y runs down: the inner box's top is 1080 - 310.
        Assert.Equal(new UiRect(120, 770, 760, 200), inner.GetScreenRect());
    }

    [Fact]
    public void Horizontal_group_places_active_children_in_order_with_padding_and_spacing()
    {
        using var f = new UiFixture();
        var row = UiFixture.Element("row", f.Canvas.transform, 0, 0, 1000, 200);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(10, 0, 20, 0);
        group.spacing = 5;
        // The group must override this position; only the size of 100×50 survives.
        var a = UiFixture.Element("a", row.transform, 500, 500, 100, 50);
        var hidden = UiFixture.Element("hidden", row.transform, 0, 0, 100, 50);
        hidden.gameObject.SetActive(false);
        var b = UiFixture.Element("b", row.transform, 0, 0, 200, 60);

        f.Ui.UpdateLayout();

        // Children hang from the top padding: 200 - 20 - 50 = 130 for a and 200 - 20 - 60 = 120
        // for b. The hidden child uses up neither width nor spacing, so b starts at 10 + 100 + 5 =
        // 115.
        Assert.Equal(new UiRect(10, 130, 100, 50), a.rect);
        Assert.Equal(new UiRect(115, 120, 200, 60), b.rect);
    }

    [Fact]
    public void Vertical_group_stacks_from_the_top_and_can_size_children()
    {
        using var f = new UiFixture();
        var column = UiFixture.Element("column", f.Canvas.transform, 0, 0, 300, 1000);
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10;
        // Only the width is taken over: the children grow from 50 to the column's 300 units but
        // keep their own heights.
        group.controlChildWidth = true;
        group.childAlignment = TextAnchor.UpperCenter;
        var first = UiFixture.Element("first", column.transform, 0, 0, 50, 100);
        var second = UiFixture.Element("second", column.transform, 0, 0, 50, 200);

        f.Ui.UpdateLayout();

        // From the top at 1000: the first child's bottom is 1000 - 100 = 900, the second's is 900
        // - 10 - 200 = 690.
        Assert.Equal(new UiRect(0, 900, 300, 100), first.rect);
        Assert.Equal(new UiRect(0, 690, 300, 200), second.rect);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 5, 5)]
    [InlineData(GridConstraint.Flexible, 0, 4)]    // (1000 + 20) / (200 + 20) fits 4 columns
    [InlineData(GridConstraint.FixedRowCount, 2, 5)]
    public void Grid_fills_rows_left_to_right_from_the_top(GridConstraint constraint, int count, int columns)
    {
        using var f = new UiFixture();
        var panel = UiFixture.Element("panel", f.Canvas.transform, 0, 0, 1000, 600);
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 150);
        grid.spacing = new Vector2(20, 30);
        grid.constraint = constraint;
        // A fixed count holds even when it does not fit: five columns need 5 × 200 + 4 × 20 = 1080
        // units in a panel 1000 wide. With two fixed rows, the ten cells give 10 / 2 = 5 columns.
        grid.constraintCount = count;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 10; i++) cells.Add(RectTransform.Create($"cell{i}", panel.transform));

        f.Ui.UpdateLayout();

        for (int i = 0; i < 10; i++)
        {
            int col = i % columns, row = i / columns;
            // The pitch is cell plus spacing, 220 across and 180 down. With four columns, cell 9
            // falls in column 1 of row 2, at (220, 90).
            Assert.Equal(new UiRect(col * 220, 600 - 150 - row * 180, 200, 150), cells[i].rect);
        }
    }

    [Fact]
    public void Grid_alignment_centres_the_block()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Element("panel", f.Canvas.transform, 0, 0, 1000, 600);
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var first = RectTransform.Create("a", panel.transform);
        RectTransform.Create("b", panel.transform);

        f.Ui.UpdateLayout();

        // The centred block is as wide as the two cells present, not the three columns allowed:
        // (1000 - 200) / 2 = 400 across and (600 - 100) / 2 = 250 up.
        Assert.Equal(new UiRect(400, 250, 100, 100), first.rect);
    }

    [Fact]
    public void Objects_under_a_canvas_get_a_rectangle_and_inactive_ones_have_no_screen_rect()
    {
        using var f = new UiFixture();
        var plain = new GameObject("plain", f.Canvas.transform);
        var image = new GameObject("image", plain.transform).AddComponent<Image>();
        f.Ui.UpdateLayout();
        Assert.NotNull(plain.GetComponent<RectTransform>());
        // Neither object was given a rectangle, so the default applies: 100×100 centred in the
        // parent, here (1920 - 100) / 2 = 910 and (1080 - 100) / 2 = 490.
        Assert.Equal(new UiRect(910, 490, 100, 100), image.rectTransform.GetScreenRect());

        // Only the parent is switched off; the image below it must count as inactive too.
        plain.SetActive(false);
        Assert.Equal(default, image.rectTransform.GetScreenRect());
    }
}
