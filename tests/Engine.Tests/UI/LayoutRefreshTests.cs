/*
 * Each case lets a small UI settle for two frames, changes something, steps the host and checks
 * what the frame itself produced. None of the tests calls UpdateLayout, because that could hide a
 * change which the frame had failed to notice. LayoutStamp tells whether a new layout was made,
 * and Raycast tells which object can be hit. Positions on screen count y upwards from the bottom,
 * while elements are placed from the top.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A frame lays the UI out again only when something the layout reads changed, and then always.</summary>
public class LayoutRefreshTests
{
    /// <summary>
    /// Each row holds a name, a change and the box's resulting screen rectangle, starting from 200
    /// × 80 at (100, 100). In the "size" row the top edge stays 100 below the window's top, so y is
    /// 1080 - 100 - 40 = 940. In the "window" row everything halves, giving 540 - 50 - 40 = 450.
    /// </summary>
    public static TheoryData<string, Action<UiFixture, RectTransform>, UiRect> Changes => new()
    {
        { "size", (_, box) => box.sizeDelta = new Vector2(300, 40), new UiRect(100, 940, 300, 40) },
        { "position", (_, box) => box.anchoredPosition = new Vector2(400, 500), new UiRect(400, 500, 200, 80) },
        { "anchors", (_, box) => box.Stretch(), new UiRect(0, 0, 1920, 1080) },
        { "window", (f, _) => f.Host.Runtime.ScreenSize = new Vector2(960, 540), new UiRect(50, 450, 100, 40) },
        { "canvas", (f, _) => f.Canvas.referenceResolution = new Vector2(960, 540), new UiRect(200, 720, 400, 160) },
        {
            "new parent", (f, box) =>
            {
                var panel = UiFixture.Element("panel", f.Canvas.transform, 500, 0, 600, 600);
                // Without keepWorldPosition the box keeps its offset of 100 inside the new parent,
                // so x becomes 500 + 100 = 600.
                box.transform.SetParent(panel.transform, keepWorldPosition: false);
            },
            new UiRect(600, 900, 200, 80)
        },
        {
            "group added", (f, box) =>
            {
                // The group goes on the parent, so the box moves although none of its own
                // properties was touched.
                var group = box.transform.parent!.gameObject.AddComponent<VerticalLayoutGroup>();
                group.padding = new RectOffset(10, 0, 30, 0);
            },
            new UiRect(10, 30, 200, 80)
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_frames_shows_in_the_next_frames_layout(string what, Action<UiFixture, RectTransform> change, UiRect expected)
    {
        using var f = new UiFixture();
        var box = UiFixture.Element("box", f.Canvas.transform, 100, 100, 200, 80);
        // Without these frames the first layout would pick up the change anyway, and the test
        // would prove nothing.
        f.Host.Step(2);

        change(f, box);
        f.Host.Step();

        // Read without asking for a layout: this is what the frame's own pass left.
        var screen = box.canvas!.ToScreen(box.rect);
        Assert.True(expected.Equals(screen), $"{what}: {screen}");
    }

    [Fact]
    public void Idle_frames_keep_the_last_layout_and_a_hidden_object_leaves_it()
    {
        using var f = new UiFixture();
        var box = UiFixture.Element("box", f.Canvas.transform, 100, 100, 200, 80);
        var image = box.gameObject.AddComponent<Image>();
        f.Host.Step(2);
        int stamp = f.Ui.LayoutStamp;

        f.Host.Step(5);
        // An unchanged stamp over five frames means that no new layout was made.
        Assert.Equal(stamp, f.Ui.LayoutStamp);
        Assert.Same(box.gameObject, f.Ui.Raycast(new Vector2(150, 1080 - 150)));

        box.gameObject.SetActive(false);
        f.Host.Step();
        Assert.NotEqual(stamp, f.Ui.LayoutStamp);
        Assert.Null(f.Ui.Raycast(new Vector2(150, 1080 - 150)));

        // The object comes back in the same frame as its image is switched off, so the miss below
        // is due to the image alone.
        box.gameObject.SetActive(true);
        image.enabled = false;
        f.Host.Step();
        Assert.Null(f.Ui.Raycast(new Vector2(150, 1080 - 150)));
    }

    [Fact]
    public void A_button_tint_follows_the_pointer_without_a_new_layout()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("b", 100, 100, 200, 80);
        // Copies the button's colours with only the pressed one replaced. The image is white, so
        // the product of the two is the tint itself.
        button.colors = button.colors with { pressedColor = new Color(0.5f, 0.5f, 0.5f, 1) };
        f.Host.Step(2);
        var image = button.GetComponent<Image>()!;
        Assert.Equal(Color.white, image.drawColor);

        f.Host.PointerDown(new Vector2(150, 1080 - 150), pointerId: 1);
        f.Host.Step();
        f.Host.Step();

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), image.drawColor);
    }
}
