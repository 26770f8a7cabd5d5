using System.Globalization;
using Engine;
using Engine.UI;
using StarHop.Data;

namespace StarHop.UI;

/// <summary>The menu's coin balance label, "X" and the balance, following the profile's coin signal.</summary>
public class Coin : Behaviour
{
    public Label? coinLBL;

    protected override void Start()
    {
        if (coinLBL is null) Log.Error("金币数值的文本未赋值");
        UpdateUI();
        PlayerDataLoader.Instance.CoinModified.AddListener(UpdateUI);
    }

    public void UpdateUI()
    {
        if (coinLBL is null) return;
        coinLBL.text = "X" + PlayerDataLoader.Instance.Coin.ToString(CultureInfo.InvariantCulture);
    }
}
