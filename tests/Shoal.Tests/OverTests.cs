/*
 * Checks the panel that comes up when a game ends: which of its four views is shown, what that
 * view offers, and what a click does to the screen and the saved data. A view is drawn by chance,
 * so EndOn ends a game and then redraws the panel until the wanted one appears. ShownView and
 * HideViews serve that loop, one reading the panel and the other clearing it between draws. Gold,
 * ownership and tasks are read back through Flow.OnDisk, so a change that stayed in memory would
 * fail.
 */
using Reef;

namespace Shoal.Tests;

public class OverTests
{
    const string Panel = "Canvas/Over_Panel";
    static readonly string[] Views = { "Icon", "Diaoyu", "TaskItem(Clone)", "BuyFish" };

    /// <summary>
    /// Goes through the whole list instead of stopping at the first hit, so two views up at once
    /// fail at the Assert.Null. No view at all throws, so a caller gets exactly one name.
    /// </summary>
    static string ShownView(TestGame g)
    {
        string? shown = null;
        foreach (var v in Views)
        {
            if (!g.Shown(Panel + "/OvreItems/" + v)) continue;
            Assert.Null(shown);
            shown = v;
        }
        return shown ?? throw new InvalidOperationException("No view is shown");
    }

    /// <summary>Ends a game and redraws the panel until the wanted view comes up.</summary>
    static void EndOn(TestGame g, string view)
    {
        Flow.Start(g);
        Flow.EndGame(g);
        // Each pass is a fresh draw. With four equal chances, a view is missed 200 times running
        // with a chance of 0.75 to the power 200, about 1 in 10^25. Reaching the limit therefore
        // means the view does not come up, and the assertion after the loop fails.
        for (int i = 0; i < 200 && ShownView(g) != view; i++)
        {
            g.Game.GameOver.GameObject.SetActive(false);
            // The panel is switched off directly here, not left through its button, so the last
            // view is hidden by hand. Still active, it would count as a second view in ShownView.
            HideViews(g);
            g.Game.GameOver.GameObject.SetActive(true);
            g.Frame();
        }
        Assert.Equal(view, ShownView(g));
    }

    static void HideViews(TestGame g)
    {
        var items = g.Find(Panel + "/OvreItems").Transform;
        for (int i = 0; i < items.ChildCount; i++) items.GetChild(i).GameObject.SetActive(false);
    }

    [Fact]
    public void The_four_views_come_up_with_equal_chances()
    {
        using var g = Flow.Open(seed: 7);
        Flow.Start(g);
        Flow.EndGame(g);
        var counts = new Dictionary<string, int>();
        const int showings = 800;
        // The first view counted comes from the real end of a game, the other 799 from switching
        // the panel on again after leaving it by Back_Btn.
        for (int i = 0; i < showings; i++)
        {
            string v = ShownView(g);
            counts[v] = counts.GetValueOrDefault(v) + 1;
            g.Click(Panel + "/Back_Btn");
            Assert.True(g.Shown("Canvas/Main_Panel"));
            g.Game.GameOver.GameObject.SetActive(true);
            g.Frame();
        }
        // Each view expects 200; 140..260 is more than four standard deviations either way.
        foreach (var v in Views) Assert.InRange(counts.GetValueOrDefault(v), 140, 260);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void The_fish_view_shows_the_current_species()
    {
        // Species are indexed from 0 and their pictures from 1, so species 4 must show picture 5.
        using var g = Flow.Open(d => { d.Species[4].IsOwned = true; d.LeadSpecies = 4; });
        EndOn(g, "Icon");
        Assert.Equal("Angelfish", g.TextAt(Panel + "/OvreItems/Icon/FishName_Text"));
        var sprite = g.Find(Panel + "/OvreItems/Icon/FishImage").GetComponent<Image>()!.Sprite;
        Assert.Equal(Resources.LoadSprite("ChangeUI/Fish/5"), sprite);
    }

    /// <summary>
    /// 499 and 500 sit on either side of the price printed on the button. Both clicks lead back to
    /// the main menu with the gold untouched in memory and on disk; the second also opens the
    /// fishing panel.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void The_fishing_offer_opens_the_fishing_game_from_500_gold_and_takes_no_gold(int gold, bool opens)
    {
        using var g = Flow.Open(d => d.Gold = gold);
        EndOn(g, "Diaoyu");
        Assert.Equal("500", g.TextAt(Panel + "/OvreItems/Diaoyu/GoFishi_Btn/Text"));
        g.Click(Panel + "/OvreItems/Diaoyu/GoFishi_Btn");

        Assert.False(g.Shown(Panel));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Equal(opens, g.Shown("Canvas/FishingPanel"));
        Assert.False(g.Shown("Canvas/Award_Panel"));
        Assert.Equal(gold, g.Data.Gold);
        Assert.Equal(gold, Flow.OnDisk(g).Gold);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_gold_and_the_fish_is_owned_and_current_at_once()
    {
        using var g = Flow.Open(d => d.Gold = 200);
        // Looked up before the purchase, because afterwards this fish is owned and the same search
        // would pass over it.
        int offered = g.Data.Species.FindIndex(s => s.Unlock == UnlockRule.Gold && !s.IsOwned);
        var fish = g.Data.Species[offered];
        Assert.Equal(200, fish.Amount);
        EndOn(g, "BuyFish");
        Assert.Equal("Blue Tang", g.TextAt(Panel + "/OvreItems/BuyFish/BuyFishName_Text"));
        Assert.Equal("200", g.TextAt(Panel + "/OvreItems/BuyFish/BuyFishi_Btn/Text"));
        Assert.Equal(1.2f, g.Game.GameOver.BuyFigure!.Transform.LocalScale.X, 4);

        g.Click(Panel + "/OvreItems/BuyFish/BuyFishi_Btn");
        // Read while the new fish is still on display, so the purchase must be saved before the
        // player closes that display.
        var disk = Flow.OnDisk(g);
        Assert.Equal(0, disk.Gold);
        Assert.True(disk.Species[offered].IsOwned);
        Assert.Equal(offered, disk.LeadSpecies);
        Assert.Equal("0", g.TextAt("Canvas/Gold/Gold_Text"));
        const string display = Panel + "/GetNewFishPanel(Clone)";
        Assert.True(g.Shown(display));
        Assert.Equal("Blue Tang", g.TextAt(display + "/NameText"));
        Assert.Equal("Common", g.TextAt(display + "/QuaityText"));
        Assert.True(g.Shown(display + "/GameObject/fish_2(Clone)/yu_baoxiang"));

        g.Click(display + "/RetryBtn");
        Assert.False(g.Shown(Panel));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Null(g.Scene.FindPath(display));
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void Buying_without_enough_gold_only_returns_to_the_main_menu()
    {
        // One short of the price of 200. The click still leaves the panel, but gold and ownership
        // on disk stay as they were.
        using var g = Flow.Open(d => d.Gold = 199);
        EndOn(g, "BuyFish");
        g.Click(Panel + "/OvreItems/BuyFish/BuyFishi_Btn");
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Equal(199, Flow.OnDisk(g).Gold);
        Assert.False(Flow.OnDisk(g).Species[1].IsOwned);
    }

    [Fact]
    public void With_every_fish_for_sale_owned_the_offer_takes_no_gold()
    {
        // With 5000 gold the price cannot be what stops the sale; the lack of an unowned fish has
        // to.
        using var g = Flow.Open(d =>
        {
            d.Gold = 5000;
            foreach (var s in d.Species) if (s.Unlock == UnlockRule.Gold) s.IsOwned = true;
        });
        EndOn(g, "BuyFish");
        Assert.Equal(GameServices.Current.Texts.Get(TextIds.EveryFishOwned, 0, 0), g.TextAt(Panel + "/OvreItems/BuyFish/BuyFishName_Text"));
        g.Click(Panel + "/OvreItems/BuyFish/BuyFishi_Btn");
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Equal(5000, Flow.OnDisk(g).Gold);
    }

    [Fact]
    public void A_change_on_the_game_over_panel_leaves_one_row_showing_the_new_task_and_no_further_change()
    {
        // Two changes are allowed per task, so the button that is gone at the end is not explained
        // by a used-up allowance: task 0 has then used 1 of 2.
        using var g = Flow.Open(d => Flow.Tasks(d,
            Flow.MakeTask(TaskKind.Score, 400, changesAllowed: 2),
            Flow.MakeTask(TaskKind.Gather, 10, progress: 4, changesAllowed: 2),
            Flow.MakeTask(TaskKind.Gather, 30, changesAllowed: 2)));

        // A change during the game, on the pause panel ...
        Flow.Start(g);
        g.Click("Canvas/Play_Panel/Puase_Btn");
        g.Click("Canvas/Puase_Panel/GameObject/TaskItem(Clone)/SeeADS_Btn");
        Assert.Equal(1, g.Game.Rules.Tasks.CurrentIndex);
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        g.Run(4.1);
        Flow.EndGame(g);
        // The end of the game has cleared the mark left by the first change, so the panel can
        // offer one more.
        Assert.False(g.Game.Rules.Tasks.ChangeMade);

        // ... and one more after it.
        for (int i = 0; i < 200 && !g.Shown(Panel + "/OvreItems/TaskItem(Clone)"); i++)
        {
            // The same redraw as in EndOn, which cannot be used here because it would start and
            // end another game.
            g.Game.GameOver.GameObject.SetActive(false);
            HideViews(g);
            g.Game.GameOver.GameObject.SetActive(true);
            g.Frame();
        }
        const string row = Panel + "/OvreItems/TaskItem(Clone)";
        Assert.Equal("Gather 10 fish", g.TextAt(row + "/TaskName_Text"));
        Assert.Equal("4/10", g.TextAt(row + "/Plan_Text"));
        g.Click(row + "/SeeADS_Btn");

        var items = g.Find(Panel + "/OvreItems").Transform;
        int rows = 0;
        for (int i = 0; i < items.ChildCount; i++) if (items.GetChild(i).Name == "TaskItem(Clone)") rows++;
        Assert.Equal(1, rows);
        // The first unfinished task other than the one left: the score task changed away from during the game.
        Assert.Equal(0, g.Game.Rules.Tasks.CurrentIndex);
        Assert.Equal("Score 400 points in one game", g.TextAt(row + "/TaskName_Text"));
        Assert.Equal("0/400", g.TextAt(row + "/Plan_Text"));
        Assert.False(g.Shown(row + "/SeeADS_Btn"));
        Assert.False(g.Game.Rules.Tasks.ChangeRequested);
        var disk = Flow.OnDisk(g);
        Assert.Equal(0, disk.TaskIndex);
        // Leaving task 1 costs it one change and wipes its progress from 4 to 0. The 1 on task 0
        // dates from the change on the pause panel.
        Assert.Equal(1, disk.Tasks[1].ChangesUsed);
        Assert.Equal(0, disk.Tasks[1].Progress);
        Assert.Equal(1, disk.Tasks[0].ChangesUsed);
    }

    [Fact]
    public void Leaving_shows_the_main_menu_and_its_add_gold_button_again()
    {
        using var g = Flow.Open();
        Flow.Start(g);
        Assert.False(g.Shown("Canvas/Gold/AddGold_Btn"));
        Flow.EndGame(g);
        Assert.True(g.Shown(Panel));
        Assert.Contains(GameServices.Current.Texts.Get(TextIds.ScoreValue, 0, 0), g.TextAt(Panel + "/Score_Text"));
        g.Click(Panel + "/Share_Btn");
        Assert.Contains("点击分享", g.LogLines);
        Assert.True(g.Shown(Panel));
        g.Click(Panel + "/Back_Btn");
        Assert.False(g.Shown(Panel));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.True(g.Shown("Canvas/Gold/AddGold_Btn"));
        Assert.Equal(0, g.Scene.ExceptionCount);
    }
}
