using Engine;

namespace StarHop.Tests.Play;

/// <summary>The character chosen in the menu is the one every playable scene creates, with its own jumps.</summary>
public class ChosenCharacterTests
{
    /// <summary>A profile choosing <paramref name="key"/>, written into the data folder before the scene starts.</summary>
    private static Action<Runtime> Choosing(string key) => rt => StarHop.Tests.Data.SavedProfile.Write(rt.Options.DataFolder!, coins: 0, key);

    /// <summary>
    /// Two presses, the second near the top of the first jump. One jump rises about two and a half tiles; only a
    /// character with a jump in the air climbs far above that.
    /// </summary>
    [Theory]
    [InlineData("1", "PlayerYellow", true)]
    [InlineData("2", "PlayerYellow", true)]
    [InlineData("Practice", "PlayerYellow", true)]
    [InlineData("1", "PlayerGreen", false)]
    public void The_chosen_character_is_created_and_jumps_again_in_the_air_only_if_it_can(string scene, string key, bool airJump)
    {
        using var s = new PlayScene(scene, levelNumber: 1, configure: Choosing(key));

        Assert.Equal(key, s.Player.gameObject.name.Replace("(Clone)", ""));
        Assert.Contains(new LogLine(LogLevel.Info, "加载玩家选择的角色:" + key), Log.Lines);
        s.Settle();
        float ground = s.Position.Y;
        s.Input.jumpEvent.Invoke();
        s.Seconds(0.4f);
        s.Input.jumpEvent.Invoke();
        float top = ground;
        for (int i = 0; i < 90; i++)
        {
            s.Step();
            top = MathF.Max(top, s.Position.Y);
        }
        float rise = top - ground;
        if (airJump) Assert.True(rise > 4.2f, $"{key} in {scene} rose only {rise} units");
        else Assert.InRange(rise, 2f, 2.8f);
    }
}
