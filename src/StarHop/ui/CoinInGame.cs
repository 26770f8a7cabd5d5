using Engine;
using Engine.UI;
using StarHop.Play;

namespace StarHop.UI;

/// <summary>The in-level coin label: "X " and the coins the character holds in this attempt.</summary>
public class CoinInGame : Behaviour
{
    public static CoinInGame? instance;

    internal Label? coinLBL;

    protected override void Awake() => instance = this;

    public void UpdateCoinUI()
    {
        if (coinLBL is null) return;
        int coins = GameController.Instance?.PlayerInstance?.coin ?? 0;
        coinLBL.text = "X " + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
