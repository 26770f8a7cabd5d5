using System.Globalization;
using StarHop.Data;

namespace StarHop.Tests.Menu;

/// <summary>A profile file of today (so the daily refill leaves the stamina as written), for menus opened on it.</summary>
internal static class PreparedProfile
{
    public static void Write(string folder, int level, int coins, int stamina)
    {
        var map = new Dictionary<string, string>
        {
            ["PlayedCount"] = "0",
            ["Coin"] = coins.ToString(CultureInfo.InvariantCulture),
            ["Stamina"] = stamina.ToString(CultureInfo.InvariantCulture),
            ["Today"] = DateHandle.GetToday(),
            ["TodayAdvertisementsWatched"] = "0",
            ["Level"] = level.ToString(CultureInfo.InvariantCulture),
            ["SelectedCharacter"] = "PlayerGreen",
        };
        File.WriteAllBytes(Path.Combine(folder, PlayerDataLoader.filePath), SaveFormat.StringMap(map));
    }
}
