using Engine;
using Engine.UI;
using StarHop.Data;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>
/// One character in the character window: picture, name and a select button. A click elsewhere on the card opens
/// the character's detail panel.
/// </summary>
public class CharacterCard : Behaviour, IPointerClickHandler
{
    /// <summary>The card showing the selected character; the select actions move it to the newly selected card.</summary>
    public static CharacterCard? Instance;

    public string characterName = "";
    public Image? face;
    public Label? nameLBL;
    public Button? selectButton;
    public Label? selectButtonLBL;

    public void SetCharacterCard(string name)
    {
        characterName = name;
        if (Entry(name) is not var (store, info)) return;
        CharacterPortrait.Show(face, info.characterImage);
        if (nameLBL is not null) nameLBL.text = info.name;
        if (selectButton is null || selectButtonLBL is null) return;

        if (store.playerHaveCharacter.TryGetValue(name, out var owned) && owned)
        {
            if (PlayerDataLoader.Instance?.SelectCharacterName == name)
            {
                ShowSelected();
                Instance = this;
            }
            else ShowSelectable();
            selectButton.onClick.RemoveAllListeners();
            var captured = name;
            selectButton.onClick.AddListener(() => Select(captured));
        }
        else
        {
            // The old listeners stay; the button cannot be pressed while it reads "未拥有".
            selectButton.interactable = false;
            Highlight(false);
            selectButtonLBL.text = "未拥有";
        }
    }

    /// <summary>The live store and its roster entry for <paramref name="name"/>; null, reported, when there is none.</summary>
    internal static (CharacterData Store, CharacterData.CharacterInfo Info)? Entry(string name)
    {
        var store = CharacterData.instance;
        if (store is not null && store.characterData.TryGetValue(name, out var info)) return (store, info);
        Log.Error("不存在角色：" + name);
        return null;
    }

    private void Select(string name)
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        if (PlayerDataLoader.Instance is { } profile) profile.SelectCharacterName = name;
        ShowSelected();
        MoveSelectionTo(this);
        Log.Info("切换角色为：" + name + "]");
    }

    /// <summary>Gives the previously selected card back its "选择" and makes <paramref name="card"/> the selected one.</summary>
    internal static void MoveSelectionTo(CharacterCard card)
    {
        var previous = Instance;
        if (previous is not null && previous != card && !previous.IsDestroyed) previous.ShowSelectable();
        Instance = card;
    }

    internal void ShowSelected()
    {
        if (selectButtonLBL is not null) selectButtonLBL.text = "已选择";
        if (selectButton is not null) selectButton.interactable = false;
        Highlight(true);
    }

    private void ShowSelectable()
    {
        if (selectButtonLBL is not null) selectButtonLBL.text = "选择";
        if (selectButton is not null) selectButton.interactable = true;
        Highlight(false);
    }

    /// <summary>Background of the chosen character's card, so that "已选择" does not look like the greyed "未拥有".</summary>
    public static readonly Color SelectedBackground = Color.FromBytes(0xff, 0xd2, 0x3f);

    /// <summary>The card's own image is its background; pooled cards are reused, so every state sets it.</summary>
    private void Highlight(bool selected)
    {
        if (GetComponent<Image>() is { } background) background.color = selected ? SelectedBackground : Color.white;
    }

    public void OnPointerClick(PointerEventData eventData) => CharacterDetail.Instance?.ShowCharacterDetail(this);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
