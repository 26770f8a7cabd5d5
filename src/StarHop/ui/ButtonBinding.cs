using Engine;
using Engine.UI;

namespace StarHop.UI;

/// <summary>Binds a button to exactly one action, whatever it carried before.</summary>
internal static class ButtonBinding
{
    public static void Bind(Button? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    /// <summary>Binds the button on the behaviour's own object.</summary>
    public static void BindOwnButton(this Behaviour behaviour, Action action) => Bind(behaviour.GetComponent<Button>(), action);
}
