using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Which control a move of the focus reaches, on rectangles in window pixels (y down).</summary>
public class FocusSearchTests
{
    // A 3 × 2 grid of 100 px buttons 20 px apart, a wide button below it, and a small one far off to the right
    // at the height of the grid's lower row.
    private static readonly UiRect[] Layout =
    {
        new(0, 0, 100, 100), new(120, 0, 100, 100), new(240, 0, 100, 100),
        new(0, 120, 100, 100), new(120, 120, 100, 100), new(240, 120, 100, 100),
        new(60, 300, 220, 80),
        new(700, 150, 40, 40),
    };

    [Theory]
    [InlineData(0, MoveDirection.Right, 1)]
    [InlineData(1, MoveDirection.Down, 4)]
    [InlineData(4, MoveDirection.Up, 1)]
    [InlineData(4, MoveDirection.Left, 3)]
    [InlineData(2, MoveDirection.Left, 1)]
    [InlineData(0, MoveDirection.Up, -1)]
    [InlineData(3, MoveDirection.Left, -1)]
    // Down from any button of the lower row reaches the wide one below, not a button of another row.
    [InlineData(3, MoveDirection.Down, 6)]
    [InlineData(5, MoveDirection.Down, 6)]
    [InlineData(6, MoveDirection.Up, 4)]
    // The far button shares the lower row's height: right from its end reaches it, right from the top row's end too.
    [InlineData(5, MoveDirection.Right, 7)]
    [InlineData(2, MoveDirection.Right, 7)]
    [InlineData(7, MoveDirection.Left, 5)]
    // The wide button lies below the far one, but much further to the side than below it: no step down.
    [InlineData(7, MoveDirection.Down, -1)]
    public void A_move_reaches_the_nearest_control_that_way(int from, MoveDirection direction, int expected)
    {
        var candidates = (UiRect[])Layout.Clone();
        candidates[from] = default; // the control itself is no candidate
        Assert.Equal(expected, FocusSearch.Best(Layout[from], direction, candidates));
    }

    [Fact]
    public void Reading_order_starts_at_the_top_row_left_and_empty_rectangles_never_count()
    {
        var shuffled = new[] { Layout[6], Layout[4], default, Layout[1], Layout[0], Layout[3] };
        Assert.Equal(4, FocusSearch.First(shuffled));
        Assert.Equal(-1, FocusSearch.First(new UiRect[] { default, default }));
        Assert.Equal(2, FocusSearch.Nearest(new System.Numerics.Vector2(10, 10), new[] { Layout[5], default, Layout[0] }));
    }
}
