using System.Globalization;
using Engine;
using Engine.UI;
using StarHop.Play;

namespace StarHop.UI;

/// <summary>The in-level coin label: "X " and the coins the character holds in this attempt.</summary>
public class CoinInGame : Behaviour
{
    public static CoinInGame? instance;

    internal Label? coinLBL;

    // Collecting a coin happens in the middle of play, where nothing should allocate: each text is made once.
    private static readonly string?[] s_texts = new string?[1000];

    protected override void Awake() => instance = this;

    public void UpdateCoinUI()
    {
        if (coinLBL is null) return;
        int coins = GameController.Instance?.PlayerInstance?.coin ?? 0;
        coinLBL.text = TextFor(coins);
    }

    internal static string TextFor(int coins)
    {
        if ((uint)coins >= (uint)s_texts.Length) return Make(coins);
        return s_texts[coins] ??= Make(coins);
    }

    private static string Make(int coins) => "X " + coins.ToString(CultureInfo.InvariantCulture);
}
