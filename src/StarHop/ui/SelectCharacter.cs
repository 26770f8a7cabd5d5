using Engine;
using Engine.UI;
using StarHop.Data;
using StarHop.Services;

namespace StarHop.UI;

/// <summary>The character window of the main menu: opened by its button, it lists one card per character of the roster.</summary>
public class SelectCharacter : Behaviour
{
    public Button? openSelectCharacterWindowButton;
    public Button? closeSelectCharacterWindowButton;
    public GameObject? panel;
    public Transform? content;
    public Template? characterCardStencil;

    protected override void Start()
    {
        if (openSelectCharacterWindowButton is not null)
        {
            openSelectCharacterWindowButton.onClick.RemoveAllListeners();
            openSelectCharacterWindowButton.onClick.AddListener(Open);
        }
        if (closeSelectCharacterWindowButton is not null)
        {
            closeSelectCharacterWindowButton.onClick.RemoveAllListeners();
            closeSelectCharacterWindowButton.onClick.AddListener(Close);
        }
    }

    private void Open()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        ShowPanel();
    }

    private void Close()
    {
        AudioManager.instance?.PlaySFX("点击按钮");
        panel?.SetActive(false);
    }

    /// <summary>Opens the window and builds the cards again from the roster, the ownership and the current choice.</summary>
    public void ShowPanel()
    {
        panel?.SetActive(true);
        var pool = ObjPool.Instance;
        var roster = CharacterData.instance?.characterData;
        if (content is null || pool is null || roster is null || characterCardStencil is null)
        {
            Log.Error("角色窗口缺少对象池、角色数据或卡牌模板");
            return;
        }
        // Children the pool did not make stay where they are.
        for (int i = content.ChildCount - 1; i >= 0; i--) pool.Destroy(content.GetChild(i).gameObject);
        foreach (var key in roster.Keys)
        {
            var card = pool.Create(characterCardStencil, content).GetComponent<CharacterCard>();
            if (card is null) Log.Error("角色卡牌无法创建");
            else card.SetCharacterCard(key);
        }
        // For the keys: the window opens on the card of the character in play.
        FocusNavigator.For(Runtime.Current).Select(CharacterCard.Instance);
    }
}
