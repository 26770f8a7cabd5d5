using Engine.UI;
using Microsoft.Xna.Framework;

namespace Engine.Tests.UI;

/// <summary>Pixel art in a UI image drawn at a whole number of window pixels per sprite pixel.</summary>
public class WholePixelImageTests
{
    /// <summary>A 16 × 20 sprite in rectangles of the sizes a 1920×1080 layout gets at common window sizes.</summary>
    [Theory]
    [InlineData(240, 300, 0, 0, 240, 300)]    // exactly 15×
    [InlineData(160, 200, 0, 0, 160, 200)]    // exactly 10×
    [InlineData(159, 200, 7, 10, 144, 180)]   // one pixel short of 10×: 9×, centred
    [InlineData(400, 210, 120, 5, 160, 200)]  // the height decides
    [InlineData(107, 133, 5, 6, 96, 120)]     // two thirds of 160 × 200: 6×, not 6.67×
    [InlineData(16, 20, 0, 0, 16, 20)]
    [InlineData(8, 20, 0, 5, 8, 10)]          // smaller than the sprite: shrunk, keeping its shape
    public void The_sprite_takes_the_largest_whole_scale_that_fits_centred(int w, int h, int x, int y, int dw, int dh)
    {
        var dest = new Rectangle(100, 50, w, h);
        var r = UiRenderer.WholePixelRect(dest, 16, 20);
        Assert.Equal(new Rectangle(100 + x, 50 + y, dw, dh), r);
        if (dw >= 16) Assert.Equal(0, dw % 16);
    }
}
