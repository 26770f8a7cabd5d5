/*
 * Fills one shared panel from the roster entry of the clicked card and rebinds its single action
 * button to suit that character. A card click enters through the static instance; the button then
 * either buys through the character store or selects by writing the profile and updating the
 * cards. The shown card is remembered so that a purchase can have the panel redrawn.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using StarHop.Data;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>The detail panel of one character: picture, name, introduction, price, and one button to buy or select it.</summary>
public class CharacterDetail : Behaviour
{
    /// <summary>Object name of the buy button's caption child.</summary>
    public const string ButtonLabelName = "Text";

    public static CharacterDetail? Instance { get; private set; }

    public GameObject? panel;
    public Image? faceImage;
    public Label? nameLBL;
    public Label? introduceLBL;
    public Label? priceLBL;
    public Button? closeButton;
    public Button? buyButton;
    private CharacterCard? nowDisplayedCharacterCard;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (closeButton is null) return;
        closeButton.onClick.RemoveAllListeners();
        closeButton.onClick.AddListener(Close);
    }

    private void Close()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        panel?.SetActive(false);
    }

    public void ShowCharacterDetail(CharacterCard characterCard)
    {
        nowDisplayedCharacterCard = characterCard;
        panel?.SetActive(true);
        var name = characterCard.characterName;
        // The pattern fails on null, so a name missing from the roster, already logged by Entry,
        // stops here.
        if (CharacterCard.Entry(name) is not var (store, info)) return;
        CharacterPortrait.Show(faceImage, info.characterImage);
        if (nameLBL is not null) nameLBL.text = info.name;
        if (introduceLBL is not null) introduceLBL.text = info.introduce;
        if (priceLBL is not null) priceLBL.text = info.price.ToString(CultureInfo.InvariantCulture);
        if (buyButton is null) return;

        var label = buyButton.transform.Find(ButtonLabelName)?.gameObject.GetComponent<Label>();
        bool interactable;
        Action action;
        // A missing ownership entry counts the same as false: both lead to the buy branch.
        if (store.playerHaveCharacter.TryGetValue(name, out var owned) && owned)
        {
            if (label is null) return;
            bool selected = PlayerDataLoader.Instance?.SelectCharacterName == name;
            label.text = selected ? "已选择" : "选择";
            interactable = !selected;
            action = () => Select(label, characterCard);
        }
        else
        {
            if (label is not null) label.text = "购买";
            interactable = true;
            // The store is looked up again at click time, and the price is not compared with
            // anything here.
            action = () => CharacterData.instance?.BuyCharacter(name);
        }
        buyButton.interactable = interactable;
        // The button is reused for each character shown; without clearing, viewing A and then B
        // would leave one click acting on both.
        buyButton.onClick.RemoveAllListeners();
        buyButton.onClick.AddListener(action);
    }

    private void Select(Label label, CharacterCard card)
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        if (PlayerDataLoader.Instance is { } profile) profile.SelectCharacterName = card.characterName;
        label.text = "已选择";
        if (buyButton is not null) buyButton.interactable = false;
        card.ShowSelected();
        // Restores the previously selected card's button, unless it is this same card or
        // destroyed, then records this one as selected.
        CharacterCard.MoveSelectionTo(card);
        Log.Info("切换角色为：" + card.characterName + "]");
    }

    /// <summary>Shows the same character again if the panel is open; a purchase calls it.</summary>
    public void Refrash()
    {
        // Showing activates the panel, so without the activeSelf test a refresh would reopen one
        // the player had closed.
        if (panel is not null && panel.activeSelf && nowDisplayedCharacterCard is not null)
            ShowCharacterDetail(nowDisplayedCharacterCard);
    }
}
