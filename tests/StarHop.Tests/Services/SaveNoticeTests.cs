/*
 * Damages or blocks save files in the headless host's data folder, opens the real main menu and
 * reads what the shared Toast box says. Files meant to be found at start-up are written before the
 * menu opens, since opening it is what leads to the loading and the notice. Opening Main a second
 * time within a test builds a new menu in the same runtime, which shows whether a notice already
 * given stays silent.
 */
using Engine.Headless;
using StarHop.Data;
using StarHop.Layout;
using StarHop.Services;

namespace StarHop.Tests.Services;

/// <summary>The real main menu tells the player once about a save that was restored or reset.</summary>
public class SaveNoticeTests : IDisposable
{
    private readonly ServiceWorld _world = new(configure: rt => GameSetup.Configure(rt, soundDevice: false));

    public void Dispose() => _world.Dispose();

    private string PathOf(string file) => Path.Combine(_world.Host.DataFolder, file);

    /// <summary>
    /// Must be read again after each Open, as the menu is rebuilt with a box of its own.
    /// </summary>
    private static Toast Box => Toast.instance!;

    [Fact]
    public void A_restored_profile_and_a_reset_roster_are_told_once_when_the_menu_opens()
    {
        // Coin is 555 in the backup alone, so reading 555 later proves that the .bak file was used
        // in place of the damaged profile.
        var previous = new Dictionary<string, string> { ["Coin"] = "555" };
        File.WriteAllBytes(PathOf(PlayerDataLoader.filePath), [0xFF, 0x00]);
        File.WriteAllBytes(PathOf(PlayerDataLoader.filePath + ".bak"), SaveFormat.StringMap(previous));
        // The roster gets no backup, so it can only be reset. Both outcomes share one box, one
        // line each.
        File.WriteAllBytes(PathOf(CharacterData.filePath), [0x01]);

        _world.Open("Main");

        Assert.Equal(555, PlayerDataLoader.Instance.Coin);
        Assert.True(Box.panel!.activeSelf, "the player was not told");
        Assert.Equal("玩家数据的存档已损坏，已恢复为上次保存的版本。\n角色数据的存档已损坏，无法恢复，已重置为初始状态。", Box.content!.text);
        Assert.False(Box.cancelButton!.gameObject.activeSelf);

        // The first notice was never dismissed, so a closed panel here also shows that the box was
        // rebuilt and not filled again.
        _world.Open("Main");
        Assert.False(Box.panel!.activeSelf, "the player was told twice");
    }

    [Fact]
    public void Progress_that_cannot_be_written_is_told_once_in_the_menu_however_often_it_fails()
    {
        // A folder in the place of the profile: every save of it fails, as on a full disk.
        Directory.CreateDirectory(PathOf(PlayerDataLoader.filePath));

        _world.Open("Main");
        Assert.True(Box.panel!.activeSelf, "the player was not told");
        Assert.Equal(SaveFile.SaveFailedNotice, Box.content!.text);
        _world.Host.ClickOn(Box.confirmButton!);
        Assert.False(Box.panel.activeSelf);

        // A save made in the menu fails again (coins from an ad): nothing more is said, in this menu or the next.
        PlayerDataLoader.Instance.Coin += 100;
        // Several frames pass so that a late notice would have time to appear.
        _world.Host.Step(5);
        Assert.False(Box.panel.activeSelf, "the player was told twice");
        _world.Open("Main");
        Assert.False(Box.panel!.activeSelf, "the player was told twice");
    }

    [Fact]
    public void A_failure_in_the_menu_is_told_once_the_box_is_free()
    {
        _world.Open("Main");
        Assert.False(Box.panel!.activeSelf);
        // Occupies the box with another message before the save fails; the notice has to wait and
        // must not overwrite it.
        Box.Text("金币+100");
        // A folder cannot be created where a file of that name exists, so the profile is removed
        // first. Deleting a file that is absent does not throw.
        File.Delete(PathOf(PlayerDataLoader.filePath));
        Directory.CreateDirectory(PathOf(PlayerDataLoader.filePath));
        PlayerDataLoader.Instance.Coin += 100;
        _world.Host.Step(5);
        Assert.Equal("金币+100", Box.content!.text);

        // Confirming frees the box, and the waiting notice takes it within two frames.
        _world.Host.ClickOn(Box.confirmButton!);
        _world.Host.Step(2);
        Assert.True(Box.panel.activeSelf, "the player was not told");
        Assert.Equal(SaveFile.SaveFailedNotice, Box.content.text);
    }

    [Fact]
    public void A_healthy_start_shows_no_message()
    {
        _world.Open("Main");
        _world.Open("Main");
        Assert.False(Box.panel!.activeSelf);
    }
}
