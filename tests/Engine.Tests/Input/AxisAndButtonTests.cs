/*
 * Checks how raw key and pad state turns into named axes and buttons. xUnit builds the class anew
 * for each test, so a test starts with its own headless host, bound to the shared test map. The
 * tests write raw state through S and read it back through the static Engine.Input, which has to
 * look at that same host's state.
 */
using Engine.Headless;

namespace Engine.Tests.Input;

public class AxisAndButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private InputState S => _host.Input;

    public AxisAndButtonTests() => TestInputMap.Bind(_host.Input);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(new Key[0], 0f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.Left }, -1f)]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.Right }, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f)]
    [InlineData(new[] { Key.Left, Key.Right, Key.D }, 0f)]
    [InlineData(new[] { Key.W, Key.Space }, 0f)]
    public void Keys_give_minus_one_zero_or_one(Key[] held, float expected)
    {
        // Several held keys for one direction count once: Left, Right and D together give -1 + 1 =
        // 0, not 1.
        foreach (var k in held) S.SetKey(k, true);
        Assert.Equal(expected, Engine.Input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Travel beyond the 0.2 dead zone is rescaled to the full range, so 0.6 gives (0.6 - 0.2) / (1
    /// - 0.2) = 0.5 and the axis leaves zero without a jump.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.19f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void The_stick_is_zero_inside_the_dead_zone_and_analog_outside(float stick, float expected)
    {
        S.StickX = stick;
        Assert.Equal(expected, Engine.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Dpad_gives_full_values_and_keys_win_over_the_pad()
    {
        S.StickX = 0.6f;
        S.SetPadButton(PadButton.DPadLeft, true);
        Assert.Equal(-1f, Engine.Input.GetAxis("Horizontal"));
        // The D-pad still points left here; a result of 1 rather than 0 shows that the key
        // replaces the pad's value and is not added to it.
        S.SetKey(Key.D, true);
        Assert.Equal(1f, Engine.Input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.W)]
    [InlineData(Key.Up)]
    public void Jump_keys_count_once_on_the_frame_they_go_down(Key key)
    {
        bool downSeen = false, heldSeen = false;
        _host.Hold(key);
        // Must be read before the step, which ends the down edge but leaves the key held.
        downSeen = Engine.Input.GetButtonDown("Jump");
        _host.Step();
        heldSeen = Engine.Input.GetButton("Jump");
        Assert.True(downSeen);
        Assert.True(heldSeen);
        Assert.False(Engine.Input.GetButtonDown("Jump"));
        _host.Release(key);
        Assert.True(Engine.Input.GetButtonUp("Jump"));
    }

    [Theory]
    [InlineData(null, PadButton.A, "Jump")]
    [InlineData(Key.Escape, null, "Back")]
    [InlineData(null, PadButton.Back, "Back")]
    [InlineData(null, PadButton.B, "Back")]
    public void Named_buttons_answer_keys_and_pad_buttons(Key? key, PadButton? pad, string button)
    {
        if (key is { } k) S.SetKey(k, true);
        if (pad is { } p) S.SetPadButton(p, true);
        Assert.True(Engine.Input.GetButtonDown(button));
        string other = button == "Jump" ? "Back" : "Jump";
        Assert.False(Engine.Input.GetButtonDown(other));
    }

    [Fact]
    public void Names_the_map_lacks_read_as_idle_and_binding_a_name_again_replaces_its_controls()
    {
        S.SetKey(Key.Space, true);
        S.StickY = 1f;
        Assert.Equal(0f, Engine.Input.GetAxis("Vertical"));
        Assert.False(Engine.Input.GetButton("Fire"));
        Assert.False(Engine.Input.GetButtonDown("Fire"));

        // Space is still held, so Jump reading false shows that the new binding drops the old
        // keys.
        S.Map.BindButton("Jump", new ButtonBinding(new[] { Key.J }, Array.Empty<PadButton>()));
        Assert.False(Engine.Input.GetButton("Jump"));
        S.SetKey(Key.J, true);
        Assert.True(Engine.Input.GetButtonDown("Jump"));
    }
}
