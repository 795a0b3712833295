/*
 * Checks the menu's dialogs: what they show, what their buttons do and how the close buttons,
 * Escape and the add-gold button move between them. Most tests start from Menu, click along scene
 * paths and then compare visible panels, gold or the list of sounds played. The tests on close
 * sounds clear that list after opening the dialog, so it holds only what the closing adds. Tests
 * that need a different record, such as an unregistered player, build their own TestGame.
 */
using System.Numerics;
using Reef;

namespace Shoal.Tests;

public class DialogTests
{
    /// <summary>
    /// Both prefixes end in a slash so that a child's name can be appended directly; code that
    /// needs the object itself trims the slash first.
    /// </summary>
    const string Award = "Canvas/Award_Panel/";
    const string Offers = Award + "Scroll View/Viewport/Content/";

    /// <summary>
    /// Opens the main menu for a signed-up player and runs one second before handing it over. The
    /// caller's edit is applied after the two defaults, so it can override them, and it is written
    /// into the data folder before the game reads it.
    /// </summary>
    static TestGame Menu(Action<PlayerRecord>? record = null)
    {
        var g = new TestGame(prepareDataDir: Records.With(d =>
        {
            d.IsSignedUp = true;
            d.FirstGameStarted = true;
            record?.Invoke(d);
        }));
        g.Run(1.0);
        return g;
    }

    /// <summary>
    /// One below the price: with 499 the dialog stays open and a tip names the 500 needed. Together
    /// with the next test this pins the limit as "at least 500".
    /// </summary>
    [Fact]
    public void With_499_gold_the_fishing_offer_only_says_how_much_gold_it_needs()
    {
        using var g = Menu(d => d.Gold = 499);
        g.Click("Canvas/Main_Panel/Image/GetGold_Btn");
        g.Click(Offers + "Image/Dioyu_Btn");

        Assert.Equal("Not enough gold: this needs 500", g.TextAt("Canvas/TipPrefab(Clone)"));
        Assert.True(g.Shown("Canvas/Award_Panel"));
        Assert.False(g.Shown("Canvas/FishingPanel"));
        // The record and the displayed counter are checked separately, since one could change
        // without the other.
        Assert.Equal(499, g.Data.Gold);
        Assert.Equal(499, g.Game.Rules.Purse.Shown);
    }

    [Fact]
    public void With_500_gold_the_fishing_offer_opens_the_fishing_game_and_takes_no_gold()
    {
        using var g = Menu(d => d.Gold = 500);
        g.Click("Canvas/Main_Panel/Image/GetGold_Btn");
        Assert.False(g.Shown("Canvas/Gold/AddGold_Btn"));
        g.Click(Offers + "Image/Dioyu_Btn");

        Assert.True(g.Shown("Canvas/FishingPanel"));
        Assert.False(g.Shown("Canvas/Award_Panel"));
        // The "+" stays away over the water (it would open this dialog behind the fishing game).
        Assert.False(g.Find("Canvas/Gold/AddGold_Btn").ActiveSelf);
        // Opening costs nothing, so 500 is a threshold here and not a payment.
        Assert.Equal(500, g.Data.Gold);
        // FindPath is used because the tip is expected not to exist at all, which is stricter than
        // being hidden.
        Assert.Null(g.Scene.FindPath("Canvas/TipPrefab(Clone)"));
    }

    /// <summary>
    /// Goes through the shop first, because a dialog that returned to where it was opened from
    /// would end up there; closing must lead to the main menu instead.
    /// </summary>
    [Fact]
    public void The_gold_dialog_hides_the_add_gold_button_while_open_and_closing_it_returns_to_the_menu_not_the_shop()
    {
        using var g = Menu();
        g.Click("Canvas/Main_Panel/Image/Shop_Btn");
        g.Click("Canvas/Gold/AddGold_Btn");
        Assert.True(g.Shown("Canvas/Award_Panel"));
        Assert.False(g.Shown("Canvas/Gold/AddGold_Btn"));
        var sounds = Records.Sounds(g);
        // Drops the sounds of the clicks so far, so the comparison below sees exactly one close
        // sound.
        sounds.Clear();

        g.Click(Award + "Back_Btn");
        Assert.False(g.Shown("Canvas/Award_Panel"));
        Assert.False(g.Shown("Canvas/Shop_Panel"));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.True(g.Shown("Canvas/Gold/AddGold_Btn"));
        Assert.Equal(new[] { "Audio/se_close" }, sounds);
    }

    [Theory]
    [InlineData("Image (1)/TwoFishi_Btn")]
    [InlineData("Image (2)/ThreeFishi_Btn")]
    [InlineData("Image (3)/RechargeGoldOne_Btn")]
    [InlineData("Image (6)/RechargeGoldFour_Btn")]
    public void Only_the_fishing_trip_is_offered_the_packs_and_bags_that_have_nothing_to_sell_are_not_shown(string offer)
    {
        using var g = Menu(d => d.Gold = 40);
        g.Click("Canvas/Main_Panel/Image/GetGold_Btn");
        // The fishing offer is checked first to show that the list itself is visible; otherwise
        // the hidden offers could pass merely because the dialog had not opened.
        Assert.True(g.Shown(Offers + "Image/Dioyu_Btn"));
        Assert.False(g.Shown(Offers + offer));
        // Click refuses a button that is not shown by throwing, so this proves that a player
        // cannot reach the offer either. The exception belongs to the test's helper and does not
        // count in the scene, as the last line confirms.
        Assert.Throws<InvalidOperationException>(() => g.Click(Offers + offer));
        Assert.Equal(40, g.Game.Rules.Purse.Shown);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    /// <summary>
    /// Turns the wheel both ways, since a clamp could be missing at one end only. The step of 3
    /// must leave the content exactly at 0, while the far larger -50 may leave it within half a
    /// unit.
    /// </summary>
    [Fact]
    public void The_offer_list_that_fits_its_view_holds_still_under_the_wheel()
    {
        using var g = Menu();
        g.Click("Canvas/Main_Panel/Image/GetGold_Btn");
        var content = g.Find(Offers.TrimEnd('/')).Transform;
        var centre = g.Find(Award + "Scroll View").RectTransform.WorldCenter;
        g.Wheel(centre, 3);
        Assert.Equal(0f, content.LocalPosition.Y);
        g.Wheel(centre, -50);
        Assert.Equal(0f, content.LocalPosition.Y, 0.5f);
    }

    [Theory]
    [InlineData("Canvas/Main_Panel/ADS_Btn", "Canvas/NoADS_Panel", "Canvas/NoADS_Panel/Back_Btn", true, true)]
    [InlineData("Canvas/Main_Panel/ADS_Btn", "Canvas/NoADS_Panel", "Canvas/NoADS_Panel/Back_Btn", false, true)]
    [InlineData("Canvas/Main_Panel/Image/Rank_Btn", "Canvas/Top_Panel", "Canvas/Top_Panel/Back_Btn", true, true)]
    public void Each_dialog_opens_with_or_without_a_network_and_closes_by_its_own_button(string open, string dialog, string close, bool network, bool sound)
    {
        using var g = Menu();
        // Replaces the reachability answer before the dialog is opened, so that the opening click
        // already meets a missing network.
        if (!network) Platform.ReachabilityOverride = () => NetworkReachability.NotReachable;
        g.Click(open);
        Assert.True(g.Shown(dialog));
        var sounds = Records.Sounds(g);
        sounds.Clear();

        g.Click(close);
        Assert.False(g.Shown(dialog));
        Assert.Equal(sound ? new[] { "Audio/se_close" } : Array.Empty<string>(), sounds);
        Assert.True(g.Shown("Canvas/Main_Panel"));
    }

    [Fact]
    public void The_no_ads_dialog_says_why_and_offers_nothing_to_buy_or_restore()
    {
        using var g = Menu();
        g.Click("Canvas/Main_Panel/ADS_Btn");
        Assert.True(g.Shown("Canvas/NoADS_Panel/Message"));
        Assert.False(g.Shown("Canvas/NoADS_Panel/MonyBuy_Btn"));
        Assert.False(g.Shown("Canvas/NoADS_Panel/Recover_Btn"));
    }

    /// <summary>
    /// Covers the two forms of the single row. A registered player appears by name and with the
    /// flag of the stored country (index 3 here), while an unregistered one gets the text for "you"
    /// and a disabled flag. The rank is 1 in both, because nobody else is listed.
    /// </summary>
    [Theory]
    [InlineData(false, "", 0, 0)]
    [InlineData(true, "Mia", 3, 77)]
    public void The_ranking_lists_only_this_machines_player_with_what_the_record_holds(bool registered, string name, int country, int score)
    {
        using var g = new TestGame(prepareDataDir: Records.With(d =>
        {
            d.FirstGameStarted = true;
            d.IsSignedUp = registered;
            d.UserName = name;
            d.CountryIndex = country;
            d.BestScore = score;
        }));
        g.Run(1.0);
        g.Click("Canvas/Main_Panel/Image/Rank_Btn");
        // Lets a frame pass after the click, so the row is read once the panel has had an update.
        g.Frame();

        const string rows = "Canvas/Top_Panel/Scroll View/Viewport/Content";
        Assert.Equal(1, g.Find(rows).Transform.ChildCount);
        string expectedName = registered ? name : GameServices.Current.Texts.Get(TextIds.You, 0, 0);
        Assert.Equal(expectedName, g.TextAt(rows + "/Row/Name"));
        Assert.Equal(score.ToString(), g.TextAt(rows + "/Row/Score"));
        Assert.Equal("1", g.TextAt(rows + "/Row/Rank"));
        var flag = g.Find(rows + "/Row/Flag").GetComponent<Image>()!;
        if (registered) Assert.Equal("ChangeUI/State/" + g.Game.Store.Countries[country].Name, flag.Sprite?.Name);
        else Assert.False(flag.Enabled);
    }

    /// <summary>
    /// Stacks the rating dialog on the settings, so two presses are needed: the first may close
    /// only the front one. Two close sounds, one per press, show that Escape does the same as the
    /// back buttons.
    /// </summary>
    [Fact]
    public void Escape_closes_the_dialog_in_front_first_as_its_back_button_would()
    {
        using var g = Menu();
        g.Click("Canvas/Main_Panel/Set_Btn");
        g.Click("Canvas/Set_Panel/Rate_Btn");
        var sounds = Records.Sounds(g);
        sounds.Clear();

        g.PressKey(Key.Escape);
        Assert.False(g.Shown("Canvas/Rate_Panel"));
        Assert.True(g.Shown("Canvas/Set_Panel"));
        g.PressKey(Key.Escape);
        Assert.False(g.Shown("Canvas/Set_Panel"));
        Assert.Equal(new[] { "Audio/se_close", "Audio/se_close" }, sounds);

        // Nothing left to close: the menu stays as it is.
        g.PressKey(Key.Escape);
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    /// <summary>
    /// The add-gold button is checked as well, because the gold dialog hides it while open and
    /// Escape has to bring it back just as the back button does.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Main_Panel/Image/GetGold_Btn", "Canvas/Award_Panel")]
    [InlineData("Canvas/Main_Panel/ADS_Btn", "Canvas/NoADS_Panel")]
    [InlineData("Canvas/Main_Panel/Image/Rank_Btn", "Canvas/Top_Panel")]
    public void Escape_closes_each_small_dialog(string open, string dialog)
    {
        using var g = Menu();
        g.Click(open);
        g.PressKey(Key.Escape);
        Assert.False(g.Shown(dialog));
        Assert.True(g.Shown("Canvas/Gold/AddGold_Btn"));
    }

    /// <summary>
    /// Uses a plain TestGame because Menu marks the player as signed up, and this panel is reached
    /// from a record that is not.
    /// </summary>
    [Fact]
    public void Escape_closes_the_sign_up_panel_without_signing_up()
    {
        using var g = new TestGame();
        g.Run(1.0);
        g.Click("Canvas/Main_Panel/SeleState_Btn");
        g.PressKey(Key.Escape);
        Assert.False(g.Shown("Canvas/Main_Panel/SeleState_Panel"));
        Assert.False(g.Data.IsSignedUp);
    }

    [Fact]
    public void Escape_closes_the_empty_purchase_dialog_too()
    {
        using var g = Menu();
        // Activated directly instead of through a button, so only the closing by Escape is under
        // test.
        g.Game.Purchase.GameObject.SetActive(true);
        g.PressKey(Key.Escape);
        Assert.False(g.Game.Purchase.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_pauses_a_running_game()
    {
        using var g = Menu();
        g.Click("Canvas/Main_Panel/Star_Btn");
        g.Run(0.5);
        Assert.True(GameServices.Current.School.IsPlaying);
        g.PressKey(Key.Escape);
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.False(GameServices.Current.School.IsPlaying);
    }

    /// <summary>
    /// Reads the sorting order from the Canvas under the lead fish. It needs a school that has a
    /// lead, and looks it up anew on each call, so a replaced lead is measured correctly.
    /// </summary>
    static int LeadSorting(TestGame g) => GameServices.Current.School.Lead!.GetComponentInChildren<Canvas>()!.SortingOrder;

    /// <summary>
    /// Each row lists the clicks that open its dialog, in order. The rating dialog needs two, since
    /// it is reached through the settings, and so leaves two dialogs open for the add-gold button
    /// to close.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Set_Panel", new[] { "Canvas/Main_Panel/Set_Btn" })]
    [InlineData("Canvas/Rate_Panel", new[] { "Canvas/Main_Panel/Set_Btn", "Canvas/Set_Panel/Rate_Btn" })]
    [InlineData("Canvas/Top_Panel", new[] { "Canvas/Main_Panel/Image/Rank_Btn" })]
    [InlineData("Canvas/NoADS_Panel", new[] { "Canvas/Main_Panel/ADS_Btn" })]
    public void The_add_gold_button_over_a_menu_dialog_closes_it_and_opens_the_gold_dialog_in_front_of_the_lead(string dialog, string[] opening)
    {
        using var g = Menu();
        foreach (var button in opening) g.Click(button);
        Assert.True(g.Shown(dialog));
        g.Click("Canvas/Gold/AddGold_Btn");

        Assert.True(g.Shown("Canvas/Award_Panel"));
        // Checks all four dialogs and not just the one in the row, because the settings could stay
        // open underneath the rating dialog.
        foreach (var other in new[] { "Canvas/Set_Panel", "Canvas/Rate_Panel", "Canvas/Top_Panel", "Canvas/NoADS_Panel" })
            Assert.False(g.Shown(other), other + " is still open over the gold dialog");
        Assert.Equal(ShoalScene.FishSortingOrder, LeadSorting(g));

        g.Click(Award + "Back_Btn");
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.False(g.Shown("Canvas/Award_Panel"));
        // Checked again after closing: the lead's order must be the same with the gold dialog open
        // and after it, with nothing left to restore.
        Assert.Equal(ShoalScene.FishSortingOrder, LeadSorting(g));
        g.AssertNoExceptions();
    }
}
