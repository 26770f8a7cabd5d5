/*
 * Checks that TileOutlines turns a grid of solid cells into closed corner loops. Trace feeds it a
 * drawing made of text rows, and TwiceSignedArea tells outer loops from holes and compares the
 * enclosed area with the number of solid cells.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TileOutlineTests
{
    private static List<List<(int X, int Y)>> Trace(params string[] rowsTopDown)
    {
        int h = rowsTopDown.Length, w = rowsTopDown[0].Length;
        // Drawings list the top row first while y counts upwards, so the row index is flipped.
        return TileOutlines.Trace(w, h, (x, y) => rowsTopDown[h - 1 - y][x] == '#');
    }

    private static long TwiceSignedArea(List<(int X, int Y)> loop)
    {
        long a = 0;
        for (int i = 0; i < loop.Count; i++)
        {
            var p = loop[i];
            var q = loop[(i + 1) % loop.Count];
            // The shoelace sum is positive for counter-clockwise loops, and a single cell gives 2.
            a += (long)p.X * q.Y - (long)q.X * p.Y;
        }
        return a;
    }

    public static TheoryData<string[], int[]> Shapes => new()
    {
        // Rows top first; the expected corner count of each loop, outer loops positive, holes negative.
        { new[] { "#" }, new[] { 4 } },
        { new[] { new string('#', 100) }, new[] { 4 } },
        { new[] { "#.#", "###" }, new[] { 8 } },
        { new[] { "###", "#.#", "###" }, new[] { 4, -4 } },
        { new[] { "#.", ".#" }, new[] { 4, 4 } },
        { new[] { "##.", "###", ".##" }, new[] { 8 } },
        { new[] { "#..#", "....", "#..#" }, new[] { 4, 4, 4, 4 } },
        { new[] { "...", "..." }, new int[0] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void SolidCellsBecomeMergedLoopsWithSolidOnTheLeft(string[] rows, int[] expectedLoops)
    {
        var loops = Trace(rows);

        // Each loop becomes its corner count, negated for a hole, and sorting makes loop order
        // irrelevant.
        var actual = loops.Select(l => TwiceSignedArea(l) > 0 ? l.Count : -l.Count).Order().ToArray();
        Assert.Equal(expectedLoops.Order().ToArray(), actual);
        int solid = rows.Sum(r => r.Count(c => c == '#'));
        // Holes subtract: the ring gives 18 - 2 = 16, twice its 8 solid cells.
        Assert.Equal(2L * solid, loops.Sum(TwiceSignedArea));
    }

    [Fact]
    public void LoopsRunAlongCellCornersOnly()
    {
        var loop = Assert.Single(Trace("##", "##"));
        Assert.Equal(new[] { (0, 0), (2, 0), (2, 2), (0, 2) }.Order(), loop.Order());
    }
}
