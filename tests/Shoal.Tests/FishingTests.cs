/*
 * Plays the fishing game from opening to leaving: which fish swim, how they move, what the hook
 * does and which result panel follows. The static helper Fishing prepares a record with one
 * species left to win, opens the panel and can force a bite; the test class steps the scene and
 * measures positions, times, panels and the saved record. A cast either touches no fish and ends
 * on the miss panel, or lifts one fish and ends on the panel for a new or an old catch. Slots and
 * figures exist only while the panel is open, so they are fetched again after each reopening.
 */
using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>The fishing game opened on a record whose only possible target is the Pufferfish (species 4).</summary>
internal static class Fishing
{
    /// <summary>
    /// The trailing slash is for appending child names; to test the panel or the field itself,
    /// callers trim it.
    /// </summary>
    public const string Panel = "Canvas/FishingPanel/";
    public const string Field = Panel + "FishPanel/";
    /// <summary>
    /// A species number counts from 1 while the Species list counts from 0, so number 4 is found at
    /// Species[3], written as Target - 1 below.
    /// </summary>
    public const int Target = 4;

    /// <summary>
    /// Opens the fishing game directly through the school, without the gold dialog and its 500 gold
    /// limit. The caller's edit runs last and can therefore undo or extend the ownership set here.
    /// The frame at the end lets the new fish start swimming, which the timing tests have to allow
    /// for.
    /// </summary>
    public static TestGame Open(Action<PlayerRecord>? edit = null, int seed = 1)
    {
        var g = ShopGame.Open(d =>
        {
            // Of the three fishing-locked species only the Pufferfish is still to be won.
            d.Species[7].IsOwned = true;
            // Indices 7 and 10 are the species numbered 8 and 11.
            d.Species[10].IsOwned = true;
            edit?.Invoke(d);
        }, seed);
        GameServices.Current.School.OpenFishing();
        g.Frame();
        return g;
    }

    public static FishingPanel Game(TestGame g) => g.Game.Fishing;
    public static Hook Hook(TestGame g) => Game(g).Hook;
    /// <summary>
    /// Valid only while the fishing game is open, because leaving it empties the slot list.
    /// </summary>
    public static FishingSlot Slot(TestGame g, int i) => Game(g).Slots[i];

    /// <summary>Stops every fish at its home, where none of them lies on the hook's way down.</summary>
    public static void StillWater(TestGame g)
    {
        foreach (var slot in Game(g).Slots) slot.GoHome();
    }

    /// <summary>Casts, then holds the hook at this height and puts the fish of these slots on it.</summary>
    public static void Bite(TestGame g, float hookY, params int[] slots)
    {
        // The other fish are sent home first, so that only the chosen ones can touch the hook.
        StillWater(g);
        g.Click(Field + "FishBtn");
        var hook = Hook(g);
        // The click has started the downward motion; killing it keeps the hook at the height set
        // next instead of letting the motion overwrite it. This relies on the click having created
        // the motion at once.
        hook.Motion!.Kill();
        var image = hook.HookImage;
        image.LocalPosition = image.LocalPosition with { Y = hookY };
        // Fish are moved by world position, since they and the hook image have different parents.
        // The frame after this is what lets the contact be noticed, so on return the bite has
        // happened and the reeling has begun.
        foreach (int i in slots) Slot(g, i).Transform.Position = image.Position;
        g.Frame();
    }
}

public class FishingTests
{
    const string Panel = Fishing.Panel;
    const string Field = Fishing.Field;

    /// <summary>
    /// Used to check that the lead keeps its drawing order through fishing, including after a catch
    /// has replaced the lead itself.
    /// </summary>
    static int LeadSorting(TestGame g) => GameServices.Current.School.Lead!.GetComponentInChildren<Canvas>()!.SortingOrder;

    [Fact]
    public void The_one_species_still_to_be_won_is_the_target_in_the_first_slot_in_every_game()
    {
        using var g = Fishing.Open();
        // Numbers, not indices: 8 and 11 come from Fishing.Open, and 1 is already owned in the
        // record it starts from.
        var owned = new[] { 1, 8, 11 };
        // Repeats the game because the two companions may differ from one opening to the next,
        // while the target and its slot must not.
        for (int game = 0; game < 5; game++)
        {
            var fishing = Fishing.Game(g);
            Assert.Equal(Fishing.Target, fishing.TargetSpecies);
            Assert.Equal(3, fishing.Figures.Count);
            for (int i = 0; i < 3; i++)
            {
                var slot = Fishing.Slot(g, i);
                Assert.True(slot.GameObject.ActiveInHierarchy);
                Assert.Equal("fish_" + (i + 1), slot.Name);
                var figure = slot.Transform.GetChild(0);
                Assert.Equal("fish_" + slot.SpeciesNumber + "(Clone)", figure.Name);
                var mark = figure.Find("Text")!;
                Assert.Equal(i == 0, mark.GameObject.ActiveSelf);
                if (i == 0) Assert.Equal(Fishing.Target, slot.SpeciesNumber);
                else Assert.Contains(slot.SpeciesNumber, owned);
                // The first and last fish start mirrored; the mark flips with its fish, so it always reads right.
                float facing = i == 1 ? 1 : -1;
                // The mark is a child of the figure, so its own scale is multiplied by the
                // parent's. With both at -1 the product is 1 and the text reads normally; an
                // unflipped mark would appear mirrored.
                Assert.Equal(facing, figure.LocalScale.X);
                Assert.Equal(facing, mark.LocalScale.X);
            }
            Assert.Equal("Target!", g.Find(Field + "FishPoint/fish_1").Transform.GetChild(0).Find("Text")!.GetComponent<Text>()!.text);
            fishing.CloseFishing();
            g.Frame();
            GameServices.Current.School.OpenFishing();
            g.Frame();
        }
        g.AssertNoExceptions();
    }

    /// <summary>
    /// Owning number 4 as well leaves nothing to win. The target is then 0, which is no species
    /// number since those start at 1, and the first slot is filled like the others.
    /// </summary>
    [Fact]
    public void With_every_fishing_species_owned_all_three_fish_are_owned_species_and_none_is_marked()
    {
        using var g = Fishing.Open(d => d.Species[3].IsOwned = true);
        var fishing = Fishing.Game(g);
        Assert.Equal(0, fishing.TargetSpecies);
        var owned = new[] { 1, 4, 8, 11 };
        for (int i = 0; i < 3; i++)
        {
            var slot = Fishing.Slot(g, i);
            Assert.True(slot.GameObject.ActiveSelf);
            Assert.Contains(slot.SpeciesNumber, owned);
            Assert.False(slot.Transform.GetChild(0).Find("Text")!.GameObject.ActiveSelf);
            Assert.Equal(i == 1 ? 1f : -1f, slot.Transform.GetChild(0).LocalScale.X);
        }
    }

    [Fact]
    public void Each_fish_swims_620_units_in_3_seconds_and_turns_about_at_both_ends()
    {
        using var g = Fishing.Open();
        for (int i = 0; i < 3; i++)
        {
            var slot = Fishing.Slot(g, i);
            // A fish swims towards the other side, so the sign of its home decides the direction:
            // a home at 310 gives a far end at -310, and a home at -310 gives 310.
            Assert.Equal(slot.HomeX > 0 ? slot.HomeX - 620 : slot.HomeX + 620, slot.FarX);
        }
        var first = Fishing.Slot(g, 0);
        var figure = first.Transform.GetChild(0);
        // Fishing.Open has already run one frame of the swim, so the start lies one time step
        // back.
        double start = g.Scene.Time - TestGame.Dt;
        var turns = new List<double>();
        float nearest = float.MaxValue, facing = figure.LocalScale.X;
        // Two legs of 3 seconds take 6, and the extra 0.1 leaves room to see the second turn.
        while (g.Scene.Time < start + 6.1)
        {
            g.Frame();
            float x = first.Transform.LocalPosition.X;
            // Measures the distance to the far end only until 4.5 seconds, halfway through the
            // return leg, which covers the moment of arrival at 3.
            if (g.Scene.Time < start + 4.5) nearest = MathF.Min(nearest, MathF.Abs(x - first.FarX));
            if (figure.LocalScale.X != facing)
            {
                facing = figure.LocalScale.X;
                turns.Add(g.Scene.Time - start);
            }
            Assert.Equal(first.HomeY, first.Transform.LocalPosition.Y);
            // The mark flips with the figure and so always reads the right way round.
            Assert.Equal(1f, figure.LocalScale.X * figure.GetChild(0).LocalScale.X);
        }
        Assert.Equal(2, turns.Count);
        // A turn can be noticed only at a frame, so it may appear up to one time step late but not
        // early; the 1e-6 absorbs rounding.
        Assert.InRange(turns[0], 3.0 - 1e-6, 3.0 + TestGame.Dt + 1e-6);
        Assert.InRange(turns[1], 6.0 - 1e-6, 6.0 + TestGame.Dt + 1e-6);
        Assert.InRange(nearest, 0f, 1f);
        // After two turns the fish faces the way it started, mirrored.
        Assert.Equal(-1f, figure.LocalScale.X);
    }

    [Fact]
    public void A_cast_that_touches_no_fish_ends_after_4_seconds_on_the_miss_panel()
    {
        using var g = Fishing.Open();
        // Without this a fish could swim into the hook's path and turn the miss into a catch.
        Fishing.StillWater(g);
        var hook = Fishing.Hook(g);
        double cast = g.Scene.Time;
        g.Click(Field + "FishBtn");
        Assert.False(g.Shown(Field + "FishBtn"));

        float deepest = 0;
        while (g.Scene.Time < cast + 3.9)
        {
            g.Frame();
            // Heights below the field's origin are negative, so the deepest point is the minimum.
            // It is sampled once per frame and may miss the exact turning point, hence the 2 units
            // allowed below.
            deepest = MathF.Min(deepest, hook.HookImage.LocalPosition.Y);
            // The line reaches down to the hook wherever it is.
            Assert.Equal(-hook.HookImage.LocalPosition.Y + 20, hook.Line.SizeDelta.Y, 1);
        }
        Assert.InRange(deepest, hook.LowestPoint.LocalPosition.Y, hook.LowestPoint.LocalPosition.Y + 2);
        Assert.False(g.Shown(Panel + "GetOldFishPanel"));
        Assert.True(g.Shown(Field.TrimEnd('/')));

        // The panel must be absent until 3.9 seconds and present by 4.1, which brackets the end at
        // 4 without depending on the exact frame.
        g.RunUntil(cast + 4.1);
        Assert.True(g.Shown(Panel + "GetOldFishPanel"));
        Assert.False(g.Shown(Field.TrimEnd('/')));
        // The cast button is active again although its field is hidden, so the next cast can begin
        // as soon as the field returns.
        Assert.True(g.Find(Field + "FishBtn").ActiveSelf);
        Assert.Equal(Hook.RestY, hook.HookImage.LocalPosition.Y);
        Assert.Contains("什么都没吊起", g.LogLines);
        Assert.Equal("10", g.TextAt(Panel + "GetOldFishPanel/Countdown/Time_Text"));
        g.AssertNoExceptions();
    }

    /// <summary>
    /// The reeling time follows from the distance: 890 / 890 gives 1 second and 445 / 890 gives
    /// half a second. Two heights are needed to tell a constant speed from a constant duration.
    /// </summary>
    [Theory]
    [InlineData(-1060f, 1.0f)]  // 890 units below -170
    [InlineData(-615f, 0.5f)]   // 445 units below it
    public void A_bite_is_reeled_in_at_890_units_a_second(float hookY, float seconds)
    {
        using var g = Fishing.Open();
        Fishing.Bite(g, hookY, 0);
        var hook = Fishing.Hook(g);
        Assert.True(hook.HasBite);
        double bitten = g.Scene.Time;
        Assert.Equal(seconds, hook.Motion!.Duration, 4);

        // Two time steps are left on either side of the expected end, since the panel can change
        // only at a frame.
        g.RunUntil(bitten + seconds - 2 * TestGame.Dt);
        Assert.False(g.Shown(Panel + "GetNewFishPanel"));
        Assert.True(hook.HookImage.LocalPosition.Y < Hook.RestY);
        g.RunUntil(bitten + seconds + 2 * TestGame.Dt);
        Assert.True(g.Shown(Panel + "GetNewFishPanel"));
        Assert.Equal(Hook.RestY, hook.HookImage.LocalPosition.Y);
    }

    [Fact]
    public void A_hooked_fish_hangs_from_the_hook_and_a_second_one_touching_it_in_the_same_cast_is_ignored()
    {
        using var g = Fishing.Open();
        // Slots 1 and 2 hold owned fish, never the target, so this also covers the ending for an
        // old catch.
        Fishing.Bite(g, -600f, 1, 2);
        var hook = Fishing.Hook(g);

        var hanging = hook.CaughtSlot!;
        Assert.Equal(hanging.SpeciesNumber, hook.CaughtSpecies);
        Assert.Equal(hook.HookImage, hanging.Transform.Parent);
        Assert.Equal(new Vector3(-42, -100, 0), hanging.Transform.LocalPosition);
        Assert.Equal(-90f, hanging.Transform.LocalEulerAngles.Z);
        // Either fish may be the one that was taken, so the test works out which is left instead
        // of assuming an order.
        int other = hanging == Fishing.Slot(g, 1) ? 2 : 1;
        Assert.Equal(g.Find(Field + "FishPoint").Transform, Fishing.Slot(g, other).Transform.Parent);
        Assert.Equal(1, hook.HookImage.ChildCount - 1); // the bait and the one fish

        // From -600 up to -170 is 430 units, about 0.48 seconds at 890 a second, so the reeling is
        // over well within this second.
        g.Run(1.0);
        Assert.True(g.Shown(Panel + "GetOldFishPanel"));
        Assert.Contains("没有钓起目标鱼", g.LogLines);
        Assert.DoesNotContain("钓起了目标鱼", g.LogLines);
        // The caught fish is out of the water; the other one is still there.
        Assert.False(hanging.GameObject.ActiveSelf);
        // The caught fish is hidden but already back under its usual parent, so the hook is free
        // for the next cast.
        Assert.Equal(g.Find(Field + "FishPoint").Transform, hanging.Transform.Parent);
        Assert.True(Fishing.Slot(g, other).GameObject.ActiveSelf);
        Assert.False(g.Data.Species[Fishing.Target - 1].IsOwned);
    }

    /// <summary>
    /// Follows a catch through its consequences: the panel, the saved record, the new lead, the
    /// cleanup on leaving, the shop and the next fishing game.
    /// </summary>
    [Fact]
    public void Catching_the_target_makes_it_owned_and_current_and_it_leads_the_school()
    {
        using var g = Fishing.Open();
        Fishing.Bite(g, -400f, 0);
        g.Run(1.0);

        Assert.True(g.Shown(Panel + "GetNewFishPanel"));
        Assert.False(g.Shown(Field.TrimEnd('/')));
        Assert.Contains("钓起了目标鱼", g.LogLines);
        Assert.Contains("图片id是:4++++++", g.LogLines);
        Assert.Equal("ChangeUI/Fish/4", g.Find(Panel + "GetNewFishPanel/FishImage").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("Pufferfish", g.TextAt(Panel + "GetNewFishPanel/FishName_Text"));
        var disk = ShopGame.OnDisk(g);
        Assert.True(disk.Species[Fishing.Target - 1].IsOwned);
        // The saved lead is an index from 0, so 3 stands for the species numbered 4 that leads
        // below.
        Assert.Equal(Fishing.Target - 1, disk.LeadSpecies);
        g.Frame();
        Assert.Equal("fish_4(Clone)", ShopGame.LeadName(g));
        Assert.Equal(ShoalScene.FishSortingOrder, LeadSorting(g));

        g.Click(Panel + "GetNewFishPanel/RetryBtn");
        Assert.Equal(ShoalScene.FishSortingOrder, LeadSorting(g));
        Assert.False(g.Shown(Panel.TrimEnd('/')));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        var fishing = Fishing.Game(g);
        Assert.Empty(fishing.Figures);
        Assert.Empty(fishing.Slots);
        Assert.False(fishing.Hook.HasBite);
        var point = g.Find(Field + "FishPoint").Transform;
        // Leaving empties the panel's lists but not the scene: the three slot objects stay,
        // active, childless and at their home positions, ready for the next opening to fill them.
        Assert.Equal(3, point.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            var slot = point.GetChild(i);
            Assert.True(slot.GameObject.ActiveSelf);
            Assert.Equal(0, slot.ChildCount);
            var a = slot.GetComponent<FishingSlot>()!;
            Assert.Equal(new Vector3(a.HomeX, a.HomeY, 0), slot.LocalPosition);
        }

        // The shop shows the catch as owned, and the next fishing game has no target left.
        ShopGame.OpenShop(g);
        Assert.Equal(3, ShopGame.Carousel(g).CurrentIndex);
        Assert.True(g.Shown(ShopGame.Shop + "BG/yu_xuanzhong"));
        g.Click(ShopGame.Shop + "Back_Btn");
        GameServices.Current.School.OpenFishing();
        g.Frame();
        Assert.Equal(0, Fishing.Game(g).TargetSpecies);
        g.AssertNoExceptions();
    }

    [Fact]
    public void From_the_gold_dialog_the_player_casts_catches_the_target_and_plays_with_it()
    {
        using var g = ShopGame.Open(d =>
        {
            d.Gold = 500;
            d.Species[7].IsOwned = true;
            d.Species[10].IsOwned = true;
        });
        g.Click("Canvas/Main_Panel/Image/GetGold_Btn");
        g.Click("Canvas/Award_Panel/Scroll View/Viewport/Content/Image/Dioyu_Btn");
        Assert.True(g.Shown(Panel.TrimEnd('/')));

        // Cast until the target bites, paying for each cast after a miss.
        for (int attempt = 0; attempt < 40 && !g.Data.Species[Fishing.Target - 1].IsOwned; attempt++)
        {
            if (g.Shown(Panel + "GetOldFishPanel"))
            {
                // Tops the gold up to the price of one cast when needed, so a long run of misses
                // cannot end the test for lack of money.
                if (g.Data.Gold < Purse.FishingPrice) g.Data.Gold = Purse.FishingPrice;
                g.Click(Panel + "GetOldFishPanel/b1/MoneyBtn");
            }
            g.Click(Field + "FishBtn");
            // A miss takes 4 seconds, so after 4.5 either result panel is up and the next round
            // can tell them apart.
            g.Run(4.5);
        }
        Assert.True(g.Data.Species[Fishing.Target - 1].IsOwned, "the target was never caught");
        Assert.True(g.Shown(Panel + "GetNewFishPanel"));
        g.Click(Panel + "GetNewFishPanel/RetryBtn");
        g.Click("Canvas/Main_Panel/Star_Btn");
        g.Run(0.5);
        Assert.Equal("fish_4(Clone)", ShopGame.LeadName(g));
        g.AssertNoExceptions();
    }

    public static TheoryData<string> WaysIn => new() { "gold dialog", "game-over offer" };

    /// <summary>
    /// Reaches the fishing game by a player's click, unlike Fishing.Open. With 500 gold the gold
    /// dialog's offer is just affordable; the record otherwise leaves the same single target.
    /// </summary>
    static TestGame OpenFrom(string way)
    {
        var g = ShopGame.Open(d =>
        {
            d.Gold = 500;
            d.Species[7].IsOwned = true;
            d.Species[10].IsOwned = true;
        });
        if (way == "gold dialog")
        {
            g.Click("Canvas/Main_Panel/Image/GetGold_Btn");
            g.Click("Canvas/Award_Panel/Scroll View/Viewport/Content/Image/Dioyu_Btn");
        }
        else
        {
            // The game-over panel is switched on by hand, and of its three views only the one with
            // the fishing button is left active, so no game has to be played and lost first.
            g.Game.GameOver.GameObject.SetActive(true);
            g.Frame();
            var over = g.Game.GameOver.GameObject.GetComponent<GameOverPanel>()!;
            foreach (var view in new[] { "Icon", "Diaoyu", "BuyFish" }) g.Find("Canvas/Over_Panel/OvreItems/" + view).SetActive(view == "Diaoyu");
            g.Click("Canvas/Over_Panel/OvreItems/Diaoyu/GoFishi_Btn");
        }
        Assert.True(g.Shown(Panel.TrimEnd('/')));
        return g;
    }

    [Theory]
    [MemberData(nameof(WaysIn))]
    public void While_fishing_the_gold_counters_plus_cannot_be_clicked_and_after_leaving_it_works_again(string way)
    {
        using var g = OpenFrom(way);
        Assert.True(g.Shown("Canvas/Gold/Gold_Text"), "the gold stays in view over the water");
        Assert.False(g.Shown("Canvas/Gold/AddGold_Btn"));
        // Presses at the button's position instead of using Click, which throws for something not
        // shown. This way a hidden button that still reacted would be found out.
        var centre = g.Find("Canvas/Gold/AddGold_Btn").RectTransform.WorldCenter;
        g.Press(centre);
        g.Frame();
        g.Release();
        g.Frames(2);
        Assert.False(g.Shown("Canvas/Award_Panel"));

        Fishing.StillWater(g);
        g.Click(Field + "FishBtn");
        g.Run(4.5);
        g.Click(Panel + "GetOldFishPanel/RetryBtn");
        Assert.False(g.Shown(Panel.TrimEnd('/')));
        Assert.False(g.Shown("Canvas/Award_Panel"), "nothing opened behind the fishing game pops up after it");
        Assert.Equal(ShoalScene.FishSortingOrder, LeadSorting(g));
        g.Click("Canvas/Gold/AddGold_Btn");
        Assert.True(g.Shown("Canvas/Award_Panel"));
        g.AssertNoExceptions();
    }

    /// <summary>
    /// Covers Escape at three moments: before a cast and on the miss panel it leaves to the main
    /// menu, while during a cast it must change nothing.
    /// </summary>
    [Fact]
    public void Escape_before_a_cast_leaves_as_the_miss_panels_leave_does_and_waits_during_a_cast()
    {
        using var g = OpenFrom("gold dialog");
        Fishing.StillWater(g);
        g.PressKey(Key.Escape);
        Assert.False(g.Shown(Panel.TrimEnd('/')));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Contains("回到主界面", g.LogLines);
        Assert.Equal(ShoalScene.FishSortingOrder, LeadSorting(g));
        Assert.True(g.Shown("Canvas/Gold/AddGold_Btn"));
        // The full 500 is still on disk, so leaving before a cast costs nothing.
        Assert.Equal(500, ShopGame.OnDisk(g).Gold);

        // Again, and this time Escape comes while the hook is on its way: the cast ends on the miss panel, from
        // which Escape leaves.
        GameServices.Current.School.OpenFishing();
        g.Frame();
        Fishing.StillWater(g);
        g.Click(Field + "FishBtn");
        g.Run(1.0);
        g.PressKey(Key.Escape);
        Assert.True(g.Shown(Field.TrimEnd('/')));
        // Together with the second already run this makes 4.5 seconds, past the 4 of a miss: the
        // cast went on undisturbed by the key.
        g.Run(3.5);
        Assert.True(g.Shown(Panel + "GetOldFishPanel"));
        g.PressKey(Key.Escape);
        Assert.False(g.Shown(Panel.TrimEnd('/')));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        g.AssertNoExceptions();
    }
}
