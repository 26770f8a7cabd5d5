using StarHop.Data;

namespace StarHop.Tests.Data;

/// <summary>A profile file as the game writes it, dated today, for tests that prepare a data folder before the game starts.</summary>
internal static class SavedProfile
{
    public static void Write(string dataFolder, int coins, string selected = "PlayerGreen", int level = 1)
    {
        var profile = new Dictionary<string, string>
        {
            ["PlayedCount"] = "0", ["Coin"] = coins.ToString(), ["Stamina"] = "10", ["Today"] = DateHandle.GetToday(),
            ["TodayAdvertisementsWatched"] = "0", ["Level"] = level.ToString(), ["SelectedCharacter"] = selected,
        };
        File.WriteAllBytes(Path.Combine(dataFolder, PlayerDataLoader.filePath), SaveFormat.StringMap(profile));
    }
}
