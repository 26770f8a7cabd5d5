/*
 * Checks how a camera fits its view into a window and maps points between window and world. The
 * fitting tests ask for the viewport of a given window size directly, while the mapping test sets
 * the runtime's screen size first, because the point conversions take no size of their own.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Physics;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The expected sizes are whole multiples of 320 by 180. For 1366 by 768 the factor 4.27 drops
    /// to 4, giving 1280 by 720, and the spare 86 and 48 pixels are halved into bars of 43 and 24.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720, 64)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 96)]
    [InlineData(1366, 768, 43, 24, 1280, 720, 64)]
    [InlineData(1000, 700, 20, 80, 960, 540, 48)]
    [InlineData(800, 1000, 80, 320, 640, 360, 32)]
    [InlineData(3440, 1440, 440, 0, 2560, 1440, 128)]
    public void ViewIsAWholeScaleOfTheArtCentredWithBars(int sw, int sh, float x, float y, float w, float h, float ppu)
    {
        using var t = new PhysicsTestHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        Assert.Equal(new CameraViewport(x, y, w, h, ppu), camera.ViewportFor(new Vector2(sw, sh)));
    }

    [Fact]
    public void WindowsSmallerThanTheArtShrinkItToFit()
    {
        using var t = new PhysicsTestHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // Width limits here: 160 / 320 = 0.5, so the height is 90 and 16 pixels per unit become 8.
        var vp = camera.ViewportFor(new Vector2(160, 200));
        Assert.Equal(160, vp.Width);
        Assert.Equal(90, vp.Height);
        Assert.Equal(8, vp.PixelsPerUnit);
    }

    [Fact]
    public void ScreenAndWorldPointsMapBothWaysAroundTheCamera()
    {
        using var t = new PhysicsTestHost();
        t.Runtime.ScreenSize = new Vector2(1366, 768);
        var go = new GameObject("Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(10, 5, -10);
        var camera = go.AddComponent<Camera>();
        new GameObject("Other").AddComponent<Camera>();

        Assert.Same(camera, Camera.main);
        Assert.Equal(new Vector2(683, 384), camera.WorldToScreenPoint(new Vector3(10, 5, 0)));
        // Two units up takes 128 pixels off y, as screen y grows downwards.
        Assert.Equal(new Vector2(683 + 64, 384 - 128), camera.WorldToScreenPoint(new Vector3(11, 7, 0)));
        Assert.Equal(new Vector3(11, 7, -10), camera.ScreenToWorldPoint(new Vector2(683 + 64, 384 - 128)));
        var (min, size) = camera.WorldView;
        // Half the view off the centre: 10 − 20 / 2 = 0 and 5 − 11.25 / 2 = −0.625.
        Assert.Equal(new Vector2(0, -0.625f), min);
        Assert.Equal(new Vector2(20, 11.25f), size);
    }
}
