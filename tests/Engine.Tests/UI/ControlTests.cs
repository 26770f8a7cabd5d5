/*
 * Button and slider behaviour is tested by feeding pointer input to a headless host and stepping
 * frames. Each test gets its own UiFixture, which builds the canvas and controls and is disposed
 * afterwards. Input is queued through the host, and a Step or a click helper lets the controls
 * react before state, value or colour is read. Element positions count y downwards, whereas
 * pointer positions count it upwards from the bottom of the 1080 px window.
 */
using Engine.Headless;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Button_states_follow_hover_press_and_interactable()
    {
        var button = _f.ButtonAt("b", 0, 0, 200, 100);
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1f, 0.5f, 0.25f);
        var centre = _f.Host.ScreenCenterOf(button);
        _f.Host.Step();
        Assert.Equal(SelectionState.Normal, button.currentState);
        Assert.Equal(image.color, _f.Ui.DrawColor(image));

        _f.Host.MoveMouse(centre);
        _f.Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.currentState);

        _f.Host.PointerDown(centre);
        _f.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.currentState);
        _f.Ui.UpdateLayout();
        // The tint multiplies the image's own colour, so a tinted button keeps its hue; the
        // non-white colour set above makes a plain replacement fail here.
        Assert.Equal(image.color * button.colors.pressedColor, _f.Ui.DrawColor(image));

        // Held but dragged off the button: not pressed-looking any more.
        _f.Host.MoveMouse(new Vector2(1000, 500));
        // The pointer is still down here, so leaving the button is enough to end the pressed look.
        _f.Host.Step();
        Assert.Equal(SelectionState.Normal, button.currentState);

        _f.Host.PointerUp(new Vector2(1000, 500));
        button.interactable = false;
        _f.Host.Step();
        Assert.Equal(SelectionState.Disabled, button.currentState);
        _f.Ui.UpdateLayout();
        Assert.Equal(image.color * button.colors.disabledColor, _f.Ui.DrawColor(image));
    }

    [Fact]
    public void A_touch_gives_no_hover()
    {
        var button = _f.ButtonAt("b", 0, 0, 200, 100);
        // Takes the mouse away first; otherwise a cursor resting on the button could cause a
        // highlight of its own.
        _f.Host.MoveMouse(null);
        _f.Host.ClickOn(button, pointerId: 101);
        Assert.Equal(SelectionState.Normal, button.currentState);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Slider_value_is_clamped_to_the_unit_range_and_the_fill_follows(float set, float expected)
    {
        var slider = _f.ImageAt("bar", 100, 100, 1000, 40).gameObject.AddComponent<Slider>();
        var fill = RectTransform.Create("fill", slider.transform);
        fill.gameObject.AddComponent<Image>();
        slider.fillRect = fill;

        slider.value = set;
        _f.Ui.UpdateLayout();

        // NaN must come out as 0, which an ordinary clamp would not do because it passes NaN
        // through.
        Assert.Equal(expected, slider.value);
        // The fill keeps the bar's origin and height and only its width scales: a value of 0.3
        // gives 300 of 1000.
        Assert.Equal(new UiRect(100, 100, 1000 * expected, 40), fill.rect);
    }

    [Fact]
    public void Slider_reports_changes_once_and_takes_its_value_from_a_press_while_interactable()
    {
        var slider = _f.ImageAt("bar", 100, 100, 1000, 40).gameObject.AddComponent<Slider>();
        int changes = 0;
        slider.onValueChanged.AddListener(() => changes++);
        slider.value = 0.5f;
        slider.value = 0.5f;
        // The second assignment sets an equal value, so it raises no event.
        Assert.Equal(1, changes);

        // The bar starts at x 100 and is 1000 wide, so x 350 means 250 / 1000 = 0.25. Its middle
        // lies 120 below the top, hence 1080 - 120.
        _f.Host.ClickAt(new Vector2(100 + 250, 1080 - 120));
        Assert.Equal(0.25f, slider.value, 3);

        slider.interactable = false;
        // This press would give 0.9 if the disabled slider still listened.
        _f.Host.ClickAt(new Vector2(100 + 900, 1080 - 120));
        Assert.Equal(0.25f, slider.value, 3);
    }
}
