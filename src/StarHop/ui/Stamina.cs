/*
 * Writes the profile's current and initial stamina into a label at start and again on each
 * StaminaModified signal; with no label assigned it logs an error and leaves the text alone.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using StarHop.Data;

namespace StarHop.UI;

/// <summary>The stamina label, the stamina and the daily maximum ("7/10"), following the profile's stamina signal.</summary>
public class Stamina : Behaviour
{
    public Label? staminaLBL;

    protected override void Start()
    {
        if (staminaLBL is null) Log.Error("体力数值的文本未赋值");
        // Fills the label before any signal arrives.
        UpdateUI();
        PlayerDataLoader.Instance.StaminaModified.AddListener(UpdateUI);
    }

    public void UpdateUI()
    {
        if (staminaLBL is null) return;
        var profile = PlayerDataLoader.Instance;
        staminaLBL.text = profile.Stamina.ToString(CultureInfo.InvariantCulture) + "/" +
                          profile.initialStamina.ToString(CultureInfo.InvariantCulture);
    }
}
