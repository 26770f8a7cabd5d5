/*
 * Checks the character window from three sides at once: what the cards and the detail panel show,
 * what the roster and profile hold in memory, and what has been written to disk. A test calls
 * Prepare to set coins and ownership, then Start, then OpenWindow, and from there acts with
 * clicks; without Prepare the menu runs on a new profile. Row and Lit condense the cards into
 * values that can be compared in one assertion. Sounds and log lines are counted to prove that one
 * press runs one action.
 */
using Engine;
using Engine.Rendering;
using StarHop.Ads;
using StarHop.Data;
using StarHop.Layout;
using StarHop.UI;

namespace StarHop.Tests.Menus;

/// <summary>The main menu's character window, its detail panel and buying a character, driven by the pointer.</summary>
public class CharacterWindowTests : IDisposable
{
    private const string Saved = "玩家拥有角色的数据已成功保存！";
    private const string TooPoor = "拥有的金币不足，点击确认可以观看广告获取";
    /// <summary>
    /// xUnit creates the class anew for each test case, so each has its own menu, and Dispose ends
    /// it afterwards.
    /// </summary>
    private readonly MenuScene _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Loads the still frame from the character's own sheet. The tests compare it by reference, so
    /// an equal-looking copy of the picture would not pass.
    /// </summary>
    private static Sprite? Still(string key) => SpriteSheet.LoadSprite(CharacterWindowLayout.SheetOf(key), CharacterPortrait.StillFrame);

    /// <summary>
    /// Gathers key, shown name, button text and whether the button can be pressed, so that text and
    /// state are checked together: a card reading 已选择 must also be disabled.
    /// </summary>
    private static (string Key, string Name, string Button, bool Enabled) Row(CharacterCard c) =>
        (c.characterName, c.nameLBL!.text, c.selectButtonLBL!.text, c.selectButton!.interactable);

    /// <summary>Which cards wear the chosen character's background, in card order.</summary>
    private bool[] Lit => _m.Cards.Select(c => c.GetComponent<Engine.UI.Image>()!.color == CharacterCard.SelectedBackground).ToArray();

    /// <summary>
    /// Matches level and text of the whole line exactly, closing bracket included. The count covers
    /// what has been logged since the last Log.Clear.
    /// </summary>
    private int Switches(string key) => Log.Lines.Count(l => l == new LogLine(LogLevel.Info, "切换角色为：" + key + "]"));

    [Fact]
    public void A_new_profile_shows_green_selected_first_and_yellow_not_owned_with_their_own_pictures()
    {
        _m.Start();
        // Checked before opening, so that the later check proves the button opened the window.
        Assert.False(_m.Window.panel!.activeSelf);

        _m.OpenWindow();

        Assert.True(_m.Window.panel!.activeSelf);
        Assert.Equal(1, _m.Sounds.Count("点击按钮"));
        var cards = _m.Cards;
        Assert.Equal(new[] { ("PlayerGreen", "小绿", "已选择", false), ("PlayerYellow", "小黄", "未拥有", false) }, cards.Select(Row));
        // CharacterCard.Instance stands for the chosen card and moves with the choice, as the
        // selection test shows.
        Assert.Same(cards[0], CharacterCard.Instance);
        Assert.Equal(new[] { true, false }, Lit);
        Assert.Same(Still("PlayerGreen"), cards[0].face!.sprite);
        Assert.Same(Still("PlayerYellow"), cards[1].face!.sprite);
        // Assert.Same also passes when both sides are null, so a picture that failed to load would
        // go unnoticed without this line.
        Assert.NotNull(cards[1].face!.sprite);
    }

    [Fact]
    public void Selecting_an_owned_card_moves_the_choice_saves_it_and_logs_it_and_the_window_remembers_it()
    {
        // Yellow is marked as owned beforehand and there are no coins, so the choice is tested
        // apart from buying.
        _m.Prepare(coins: 0, yellowOwned: true);
        _m.Start();
        _m.OpenWindow();
        var (green, yellow) = (_m.Card("PlayerGreen"), _m.Card("PlayerYellow"));
        Assert.Equal(("PlayerYellow", "小黄", "选择", true), Row(yellow));

        _m.Click(yellow.selectButton!);

        Assert.Equal(("PlayerYellow", "小黄", "已选择", false), Row(yellow));
        Assert.Equal(("PlayerGreen", "小绿", "选择", true), Row(green));
        Assert.Same(yellow, CharacterCard.Instance);
        Assert.Equal(new[] { false, true }, Lit);
        // Read from the file and not from memory: selecting has to save at once, without waiting
        // for the window to close.
        Assert.Equal("PlayerYellow", _m.ProfileFile()["SelectedCharacter"]);
        Assert.Equal(1, Switches("PlayerYellow"));
        // The select button lies on a card that opens the detail panel when clicked, so its press
        // must not reach the card as well.
        Assert.False(_m.Detail.panel!.activeSelf, "the select button opened the detail panel");

        _m.Click(green.selectButton!);
        Assert.Equal(("PlayerGreen", "小绿", "已选择", false), Row(green));
        Assert.Equal(("PlayerYellow", "小黄", "选择", true), Row(yellow));
        Assert.Equal("PlayerGreen", _m.ProfileFile()["SelectedCharacter"]);

        // Chooses yellow again before closing. Green is what a new profile starts with, so
        // reopening on green could not tell a remembered choice from a reset one.
        _m.Click(yellow.selectButton!);
        _m.Click(_m.Window.closeSelectCharacterWindowButton!);
        Assert.False(_m.Window.panel!.activeSelf);
        _m.OpenWindow();
        Assert.Equal(new[] { "选择", "已选择" }, _m.Cards.Select(c => c.selectButtonLBL!.text));
        Assert.Equal(new[] { false, true }, Lit);
    }

    /// <summary>
    /// One row for each state of the button: chosen (disabled), not owned (buy) and owned but not
    /// chosen (select). Yellow's price stays 1000 when it is already owned, and having 0 coins does
    /// not disable the buy button.
    /// </summary>
    public static TheoryData<string, bool, string, string, string, string, bool> Details => new()
    {
        // key, yellow owned → name, introduction, price, button, button enabled
        { "PlayerGreen", false, "小绿", "一名外星宇航员，能力并不出众，但喜爱冒险", "0", "已选择", false },
        { "PlayerYellow", false, "小黄", "拥有在空中进行二次跳跃的惊人能力", "1000", "购买", true },
        { "PlayerYellow", true, "小黄", "拥有在空中进行二次跳跃的惊人能力", "1000", "选择", true },
    };

    [Theory]
    [MemberData(nameof(Details))]
    public void Clicking_a_card_opens_its_detail_with_the_button_its_state_asks_for(string key, bool yellowOwned, string name,
        string introduction, string price, string button, bool enabled)
    {
        _m.Prepare(coins: 0, yellowOwned);
        _m.Start();
        _m.OpenWindow();
        // Opening the window has already played the click sound, so later counts are compared with
        // this one. Clicking a card is expected to add none.
        int clicks = _m.Sounds.Count("点击按钮");

        _m.Click(_m.Card(key));

        var d = _m.Detail;
        Assert.True(d.panel!.activeSelf);
        Assert.Equal((name, introduction, price), (d.nameLBL!.text, d.introduceLBL!.text, d.priceLBL!.text));
        Assert.Equal((button, enabled), (_m.BuyLabel.text, d.buyButton!.interactable));
        Assert.Same(Still(key), d.faceImage!.sprite);
        Assert.Equal(clicks, _m.Sounds.Count("点击按钮"));

        _m.Click(d.closeButton!);
        Assert.False(d.panel!.activeSelf);
        // Closing the detail returns to the window below it and must not close both.
        Assert.True(_m.Window.panel!.activeSelf);
    }

    [Fact]
    public void The_detail_picture_plays_the_idle_clip()
    {
        _m.Start();
        _m.OpenWindow();
        _m.Click(_m.Card("PlayerYellow"));
        var clip = Resources.Load<SpriteSheet>(CharacterWindowLayout.SheetOf("PlayerYellow"))!.GetClip(CharacterPortrait.IdleClip)!;
        var shown = new HashSet<Sprite>();
        // 240 frames are about four seconds at 60 frames a second, time enough for the picture to
        // change more than once.
        for (int i = 0; i < 240; i++)
        {
            _m.Host.Step();
            shown.Add(_m.Detail.faceImage!.sprite!);
        }
        Assert.True(shown.Count > 1, "the picture stands still");
        // The first argument is the allowed set: each picture seen must belong to the idle clip,
        // though not each frame of the clip has to be seen.
        Assert.Subset(clip.frames.ToHashSet(), shown);
    }

    [Fact]
    public void Buying_with_exactly_the_price_saves_ownership_before_the_coins_and_then_the_detail_selects_it()
    {
        // Exactly the price, the lowest balance that may buy: 1000 - 1000 leaves 0. The test with
        // 999 covers the other side of the limit.
        _m.Prepare(coins: 1000);
        _m.Start();
        _m.OpenWindow();
        _m.Click(_m.Card("PlayerYellow"));
        var seenWhenCoinsChanged = new List<(bool Owned, string CoinsOnDisk)>();
        // Runs at the moment the coins change and reads both files as they are on disk then. The
        // expected single entry (true, "1000") proves the order: ownership is written first, the
        // new balance not yet. It also proves that the change is announced once.
        _m.Profile.CoinModified.AddListener(() => seenWhenCoinsChanged.Add((_m.OwnershipFile()["PlayerYellow"], _m.ProfileFile()["Coin"])));
        // Called just before the press, so that the Written checks below speak of this purchase
        // and not of files written while the menu started.
        _m.ForgetBackups();
        Log.Clear();

        _m.Click(_m.Detail.buyButton!);

        Assert.Equal(0, _m.Profile.Coin);
        Assert.Equal("0", _m.ProfileFile()["Coin"]);
        Assert.True(_m.OwnershipFile()["PlayerYellow"]);
        // The profile was still on the old balance when the ownership file already held the purchase.
        Assert.Equal(new[] { (true, "1000") }, seenWhenCoinsChanged);
        Assert.True(_m.Written(PlayerDataLoader.filePath) && _m.Written(CharacterData.filePath));
        Assert.Contains(new LogLine(LogLevel.Info, Saved), Log.Lines);
        Assert.Equal(("选择", true), (_m.BuyLabel.text, _m.Detail.buyButton!.interactable));
        Assert.Equal("购买成功！", _m.Toast.content!.text);
        Assert.False(_m.Toast.cancelButton!.gameObject.activeSelf);
        // The list is not redrawn by a purchase.
        Assert.Equal(("PlayerYellow", "小黄", "未拥有", false), Row(_m.Card("PlayerYellow")));

        // The message box has to be answered first, since it lies over the panel and takes the
        // clicks. After that the same button, now reading 选择, selects instead of buying.
        _m.Click(_m.Toast.confirmButton!);
        _m.Click(_m.Detail.buyButton!);

        Assert.Equal(("已选择", false), (_m.BuyLabel.text, _m.Detail.buyButton!.interactable));
        Assert.Equal(("PlayerYellow", "小黄", "已选择", false), Row(_m.Card("PlayerYellow")));
        Assert.Equal(("PlayerGreen", "小绿", "选择", true), Row(_m.Card("PlayerGreen")));
        Assert.Same(_m.Card("PlayerYellow"), CharacterCard.Instance);
        Assert.Equal(new[] { false, true }, Lit);
        // Buying alone did not choose the character; the second press did, and it went to the
        // profile file.
        Assert.Equal("PlayerYellow", _m.ProfileFile()["SelectedCharacter"]);
        Assert.Equal(1, Switches("PlayerYellow"));
    }

    [Fact]
    public void A_purchase_shows_in_the_cards_once_the_window_is_opened_again()
    {
        _m.Prepare(coins: 1500);
        _m.Start();
        _m.OpenWindow();
        _m.Click(_m.Card("PlayerYellow"));
        _m.Click(_m.Detail.buyButton!);
        // The windows are left from the top down: message, detail, character window. A click on a
        // lower one would not reach it while another covers it.
        _m.Click(_m.Toast.confirmButton!);
        _m.Click(_m.Detail.closeButton!);
        _m.Click(_m.Window.closeSelectCharacterWindowButton!);

        _m.OpenWindow();

        // 1500 - 1000: the price is taken once, and reopening the window takes nothing more.
        Assert.Equal(500, _m.Profile.Coin);
        Assert.Equal(("PlayerYellow", "小黄", "选择", true), Row(_m.Card("PlayerYellow")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Short_of_one_coin_the_player_is_offered_the_coin_ad_and_nothing_changes(bool adOnScene)
    {
        // One coin below the price of 1000, the highest balance that must still be refused.
        _m.Prepare(coins: 999);
        _m.Start();
        // The menu carries the coin offer; a scene without one is the menu with it taken away.
        if (adOnScene) new GameObject("CoinRewardedAds").AddComponent<CoinRewardedAds>();
        else CoinRewardedAds.instance = null;
        _m.OpenWindow();
        _m.Click(_m.Card("PlayerYellow"));
        _m.ForgetBackups();
        Log.Clear();

        _m.Click(_m.Detail.buyButton!);

        Assert.Equal(TooPoor, _m.Toast.content!.text);
        Assert.True(_m.Toast.cancelButton!.gameObject.activeSelf);
        // The confirm button leads to the advert, so the answer, not the question, is what may log
        // the warning.
        _m.Click(_m.Toast.confirmButton!);
        // Without an ad on the scene the confirm says so in the log instead of failing.
        Assert.Equal(!adOnScene, Log.Lines.Contains(new LogLine(LogLevel.Warning, "没有可用的金币广告")));
        Assert.Equal(999, _m.Profile.Coin);
        Assert.False(_m.Roster.playerHaveCharacter["PlayerYellow"]);
        // Neither file may be touched by a refusal, not even rewritten with the same content.
        Assert.False(_m.Written(PlayerDataLoader.filePath) || _m.Written(CharacterData.filePath), "a file was written");
        Assert.Equal(("购买", true), (_m.BuyLabel.text, _m.Detail.buyButton!.interactable));
    }

    /// <summary>Names the detail panel never offers for sale: an owned character and one outside the roster.</summary>
    [Theory]
    [InlineData("PlayerGreen", "已拥有该角色", null)]
    [InlineData("PlayerRed", null, "不存在角色：PlayerRed")]
    [InlineData("", null, "不存在角色：")]
    public void Buying_an_owned_or_unknown_character_takes_nothing_and_writes_nothing(string key, string? message, string? error)
    {
        // 5000 would pay for any character on offer, so the refusal cannot come from a lack of
        // coins.
        _m.Prepare(coins: 5000);
        _m.Start();
        _m.ForgetBackups();
        Log.Clear();

        // Calls the roster directly, because no button leads to these purchases.
        _m.Roster.BuyCharacter(key);

        Assert.Equal(message, _m.Toast.panel!.activeSelf ? _m.Toast.content!.text : null);
        // Compares the whole log, so an owned character must leave it empty and an unknown one
        // must leave exactly the one error.
        Assert.Equal(error is null ? [] : new[] { new LogLine(LogLevel.Error, error) }, Log.Lines);
        Assert.Equal(5000, _m.Profile.Coin);
        // Asking for an unknown name must not add it to the ownership table as a side effect.
        Assert.Equal(new[] { "PlayerGreen", "PlayerYellow" }, _m.Roster.playerHaveCharacter.Keys);
        Assert.False(_m.Written(PlayerDataLoader.filePath) || _m.Written(CharacterData.filePath), "a file was written");
    }

    [Fact]
    public void Reopening_the_window_reuses_the_cards_and_each_press_runs_one_action()
    {
        _m.Prepare(coins: 0, yellowOwned: true);
        _m.Start();
        _m.OpenWindow();
        // Keeps the card objects from the first opening, to be compared after five more.
        var first = _m.Cards;
        for (int i = 0; i < 4; i++) _m.OpenWindow();
        _m.Click(_m.Window.closeSelectCharacterWindowButton!);
        _m.OpenWindow();

        var cards = _m.Cards;
        Assert.Equal(_m.Roster.characterData.Keys, cards.Select(c => c.characterName));
        // Compared as sets of objects: the window has to reuse the same cards, neither adding nor
        // replacing any. Their order is checked against the roster in the line above.
        Assert.Equal(first.ToHashSet(), cards.ToHashSet());
        int clicks = _m.Sounds.Count("点击按钮");

        _m.Click(_m.Card("PlayerYellow").selectButton!);

        // The window has been opened six times by now. If each opening added another listener to
        // the button, one press would log six switches and play as many sounds.
        Assert.Equal(1, Switches("PlayerYellow"));
        Assert.Equal(clicks + 1, _m.Sounds.Count("点击按钮"));
        Assert.Equal(new[] { "选择", "已选择" }, _m.Cards.Select(c => c.selectButtonLBL!.text));
    }
}
