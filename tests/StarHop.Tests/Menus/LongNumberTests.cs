/*
 * Starts the main menu on a saved profile with very large numbers and checks that the text still
 * fits. The profile must be written before the menu starts, and a layout pass runs before anything
 * is measured. Each label's line widths are then read by reflection and compared with the width of
 * its own rectangle.
 */
using System.Reflection;
using Engine;
using Engine.UI;

namespace StarHop.Tests.Menus;

/// <summary>Balances and level numbers have no upper end; the main menu still keeps them inside their plates and tiles.</summary>
public class LongNumberTests : IDisposable
{
    private readonly MenuScene _m = new();

    public void Dispose() => _m.Dispose();

    // The laid-out lines are the engine's own business; their widths are read the way the renderer reads them.
    private static IEnumerable<float> LineWidths(Label label)
    {
        const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var layout = typeof(Label).GetField("Layout", Inside)!.GetValue(label)!;
        var lines = (System.Collections.IEnumerable)layout.GetType().GetProperty("Lines", Inside)!.GetValue(layout)!;
        foreach (var line in lines) yield return (float)line.GetType().GetField("Width", Inside)!.GetValue(line)!;
    }

    private static void AssertFits(Label label)
    {
        // The rectangle is in canvas units, so the canvas scale turns it into the pixels the line
        // widths are compared in.
        float width = label.rectTransform.rect.width * label.rectTransform.canvas!.scaleFactor;
        var widths = LineWidths(label).ToList();
        // Assert.All passes on an empty list, so a label with no laid-out lines has to fail here.
        Assert.NotEmpty(widths);
        Assert.All(widths, w => Assert.True(w <= width, $"'{label.text}' is {w} px wide in {width}"));
    }

    [Theory]
    [InlineData(123456, 1234)]
    [InlineData(99999, 9999)]
    public void A_long_balance_stays_on_its_plate_and_long_level_numbers_on_their_tiles(int coins, int level)
    {
        _m.Prepare(coins, level: level);
        _m.Start();
        UiModule.For(_m.Host.Runtime).UpdateLayout();

        var balance = GameObject.Find("CoinCounter")!.GetComponentInChildren<Label>()!;
        Assert.Equal("X" + coins, balance.text);
        AssertFits(balance);

        var grid = GameObject.Find("Levels")!.transform;
        int numbered = 0;
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var number = grid.GetChild(i).gameObject.GetComponentInChildren<Label>()!;
            // A tile whose label is empty has no number to measure.
            if (number.text.Length == 0) continue;
            numbered++;
            AssertFits(number);
        }
        // Without this count the test would pass even if the loop had skipped every tile.
        Assert.True(numbered > 0);
    }
}
