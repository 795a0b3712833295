/*
 * Plays the fishing game through canvas clicks and simulated frames, and checks what a missed cast
 * leads to: paying for another cast, leaving, or taking the target species. Apart from the
 * start-up check of the new-fish panel, each test opens the game with Fishing.Open and must first
 * bring up the miss panel, through MissWithSlot1 or by casting into still water. Only then do the
 * panel's buttons and countdown come into play. Results are compared on screen, in the live record
 * and in the saved record, since a change may reach one and not another.
 */
using Reef;

namespace Shoal.Tests;

public class CatchTests
{
    /// <summary>
    /// Both paths end in a slash so that child names can be appended; TrimEnd('/') gives the panel
    /// object itself.
    /// </summary>
    const string Panel = Fishing.Panel;
    const string Miss = Panel + "GetOldFishPanel/";

    /// <summary>A cast that hooks the fish of slot 1 (an owned species) and ends on the miss panel.</summary>
    static void MissWithSlot1(TestGame g)
    {
        Fishing.Bite(g, -500f, 1);
        // The wait is capped at 120 frames, so a panel that does not come up fails the assertion
        // below instead of looping forever.
        for (int i = 0; i < 120 && !g.Shown(Miss.TrimEnd('/')); i++) g.Frame();
        Assert.True(g.Shown(Miss.TrimEnd('/')));
    }

    /// <summary>
    /// The two amounts sit on either side of the price: 499 is refused and leaves the record file
    /// untouched, 500 pays and leaves exactly 0.
    /// </summary>
    [Theory]
    [InlineData(499)]
    [InlineData(500)]
    public void Another_cast_costs_500_gold_and_goes_on_with_one_fish_fewer(int gold)
    {
        using var g = Fishing.Open(d => d.Gold = gold);
        MissWithSlot1(g);
        string before = File.ReadAllText(g.RecordFile);

        g.Click(Miss + "b1/MoneyBtn");

        // Expected for both amounts, so this log line marks the click, not a paid cast.
        Assert.Contains("花钱获的新一次钓鱼机会", g.LogLines);
        string why = GameServices.Current.Texts.Get(TextIds.CastNeedsGold, Purse.FishingPrice, 0);
        // One assertion covers both cases: the tip must carry this text when gold is short and
        // must not when it suffices. A missing tip gives null, which counts as not carrying it.
        Assert.Equal(gold < 500, g.Scene.FindPath("Canvas/TipPrefab(Clone)")?.GetComponent<Text>()?.text == why);
        if (gold < 500)
        {
            Assert.Contains("500", why);
            Assert.True(g.Shown(Miss.TrimEnd('/')));
            Assert.False(g.Shown(Fishing.Field.TrimEnd('/')));
            Assert.Equal(499, g.Data.Gold);
            Assert.Equal(before, File.ReadAllText(g.RecordFile));
            return;
        }
        Assert.False(g.Shown(Miss.TrimEnd('/')));
        Assert.True(g.Shown(Fishing.Field.TrimEnd('/')));
        Assert.False(Fishing.Hook(g).HasBite);
        Assert.Equal(0, ShopGame.OnDisk(g).Gold);
        Assert.Equal(0, g.Game.Rules.Purse.Shown);
        Assert.Equal("0", g.TextAt("Canvas/Gold/Gold_Text"));
        // Only slot 1, the fish hooked by the missed cast, is gone; its neighbours stay for the
        // next cast.
        Assert.True(Fishing.Slot(g, 0).GameObject.ActiveSelf);
        Assert.False(Fishing.Slot(g, 1).GameObject.ActiveSelf);
        Assert.True(Fishing.Slot(g, 2).GameObject.ActiveSelf);
        Assert.True(g.Shown(Fishing.Field + "FishBtn"));

        // The countdown stopped with the paid cast: waiting longer than it ran leaves the game open.
        g.Run(11);
        Assert.True(g.Shown(Panel.TrimEnd('/')));

        // The next miss starts a fresh countdown.
        Fishing.StillWater(g);
        g.Click(Fishing.Field + "FishBtn");
        g.Run(4.1);
        Assert.True(g.Shown(Miss.TrimEnd('/')));
        // Still 10 rather than a lower number, so the count began anew and the panel opened less
        // than a second ago.
        Assert.Equal("10", g.TextAt(Miss + "Countdown/Time_Text"));
        g.AssertNoExceptions();
    }

    [Fact]
    public void The_countdown_ticks_once_a_second_while_shown_and_leaves_the_fishing_game_at_zero()
    {
        using var g = Fishing.Open();
        MissWithSlot1(g);
        double shown = g.Scene.Time;
        var panel = g.Find(Miss.TrimEnd('/')).GetComponent<MissPanel>()!;
        Assert.Equal(10, panel.SecondsLeft);

        // The checks fall slightly after a tick, as the panel may have opened a fraction of a
        // frame before the time noted. At 5.05 s five ticks have passed, so 10 - 5 = 5 is shown;
        // at 9.5 s one second is left and the game is still open.
        g.RunUntil(shown + 1.05);
        Assert.Equal("9", g.TextAt(Miss + "Countdown/Time_Text"));
        g.RunUntil(shown + 5.05);
        Assert.Equal("5", g.TextAt(Miss + "Countdown/Time_Text"));
        g.RunUntil(shown + 9.5);
        Assert.True(g.Shown(Panel.TrimEnd('/')));

        g.RunUntil(shown + 10.5);
        Assert.False(g.Shown(Panel.TrimEnd('/')));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Contains("回到主界面", g.LogLines);
        // Target is a species number counted from 1, while the list is indexed from 0: species 4
        // is at index 3.
        Assert.False(g.Data.Species[Fishing.Target - 1].IsOwned);
        g.AssertNoExceptions();
    }

    [Fact]
    public void Leaving_closes_the_fishing_game_and_the_countdown_with_it()
    {
        using var g = Fishing.Open();
        MissWithSlot1(g);
        string before = File.ReadAllText(g.RecordFile);
        var panel = g.Find(Miss.TrimEnd('/')).GetComponent<MissPanel>()!;

        g.Click(Miss + "RetryBtn");

        Assert.False(g.Shown(Panel.TrimEnd('/')));
        Assert.False(g.Find(Miss.TrimEnd('/')).ActiveSelf);
        // Checked apart from visibility, because a hidden panel could still have its tick
        // scheduled.
        Assert.False(panel.IsInvoking(nameof(MissPanel.Tick)));
        Assert.Equal(before, File.ReadAllText(g.RecordFile));
        Assert.Empty(Fishing.Game(g).Figures);
    }

    [Fact]
    public void Taking_the_target_makes_it_owned_and_current_and_closes_the_fishing_game()
    {
        using var g = Fishing.Open();
        MissWithSlot1(g);
        Assert.Contains("图片id是:4-----------", g.LogLines);
        Assert.Equal("ChangeUI/Fish/4", g.Find(Miss + "b1/FishImage").GetComponent<Image>()!.Sprite!.Name);
        Assert.False(g.Shown(Miss + "b1/NoTarget_Text"));

        g.Click(Miss + "b1/AdsBtn");
        g.Frame();

        Assert.Contains("看广告获得目标鱼", g.LogLines);
        var disk = ShopGame.OnDisk(g);
        Assert.True(disk.Species[Fishing.Target - 1].IsOwned);
        // LeadSpecies holds the index, not the number, so it is one less than the 4 in the picture
        // and figure names.
        Assert.Equal(Fishing.Target - 1, disk.LeadSpecies);
        Assert.False(g.Shown(Panel.TrimEnd('/')));
        Assert.Equal("fish_4(Clone)", ShopGame.LeadName(g));
        ShopGame.OpenShop(g);
        Assert.Equal("Pufferfish", g.TextAt(ShopGame.Shop + "FishName_Text"));
        Assert.True(g.Shown(ShopGame.Shop + "BG/yu_xuanzhong"));
    }

    [Fact]
    public void Without_a_target_the_miss_panel_says_so_and_taking_grants_nothing()
    {
        // Owning the species at index 3 beforehand leaves nothing to fish for, so the panel logs
        // id 0 and shows a text in place of the picture.
        using var g = Fishing.Open(d => d.Species[3].IsOwned = true);
        Fishing.StillWater(g);
        g.Click(Fishing.Field + "FishBtn");
        g.Run(4.1);
        Assert.True(g.Shown(Miss.TrimEnd('/')));
        Assert.Contains("图片id是:0-----------", g.LogLines);
        Assert.True(g.Shown(Miss + "b1/NoTarget_Text"));
        Assert.Equal(ShopGame.Words(TextIds.NoFishingTarget), g.TextAt(Miss + "b1/NoTarget_Text"));
        Assert.False(g.Shown(Miss + "b1/FishImage"));
        // ToArray takes the flags now; a lazy query would read them after the click and compare
        // the list with itself.
        var owned = g.Data.Species.Select(s => s.IsOwned).ToArray();
        int current = g.Data.LeadSpecies;

        g.Click(Miss + "b1/AdsBtn");

        Assert.Equal(owned, g.Data.Species.Select(s => s.IsOwned).ToArray());
        Assert.Equal(current, ShopGame.OnDisk(g).LeadSpecies);
        Assert.False(g.Shown(Panel.TrimEnd('/')));
        g.AssertNoExceptions();
    }

    [Fact]
    public void The_new_fish_panel_is_registered_at_start_up_and_never_shown()
    {
        using var g = ShopGame.Open();
        // The widgets are checked by object name, so a field bound to the wrong node fails here
        // even though the panel stays hidden.
        var panel = g.Game.NewFish;
        Assert.Equal("Type_Text", panel.SpeciesKindText.Name);
        Assert.Equal("FishName_Text", panel.SpeciesNameText.Name);
        Assert.Equal("HaveFishNum_Text", panel.OwnedCountText.Name);
        Assert.Equal("fishParent", panel.FigureParent.Name);
        Assert.False(g.Shown("Canvas/NewFish_Panel"));
        Assert.Equal("", panel.SpeciesNameText.text);
    }
}
