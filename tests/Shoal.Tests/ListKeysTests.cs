using System.Numerics;
using Reef;

namespace Shoal.Tests;

public class ListKeysTests
{
    const float CarouselY = 200;

    // The grid x at which item i sits in the middle of the screen.
    static float Centred(TestGame g, int i) => g.Scene.ScreenWidth / 2 - ShopGame.Carousel(g).Items[i].AnchoredPosition.X;

    static void ClickAt(TestGame g, float x, float y)
    {
        g.Press(new Vector2(x, y));
        g.Frame();
        g.Release();
        g.Frame();
    }

    [Theory]
    [InlineData("key right", 5)]
    [InlineData("key right\nkey right\nkey right", 7)]
    [InlineData("key left", 3)]
    [InlineData("pad right\npad right", 6)]
    [InlineData("wheel -1", 5)]          // a notch towards the player shows what lies to the right
    [InlineData("wheel 1", 3)]
    [InlineData("wheel -3", 7)]          // three notches in one frame, three species
    [InlineData("click 250", 5)]         // the side items, where they show inside the shop's frame
    [InlineData("click -250", 3)]
    [InlineData("click 0", 4)]           // the middle one stays
    public void The_carousel_moves_one_species_a_press_notch_or_side_click_and_settles_centred(string how, int expected)
    {
        using var g = ShopGame.Open(d => { d.Species[4].IsOwned = true; d.LeadSpecies = 4; });
        ShopGame.OpenShop(g);
        var c = ShopGame.Carousel(g);
        var ui = g.Scene.Ui;
        ui.FocusedWidget = c;
        ui.FocusRingShown = true;
        foreach (var step in how.Split('\n'))
        {
            var words = step.Split(' ');
            if (words[0] == "wheel") g.Wheel(new Vector2(0, CarouselY), float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
            else if (words[0] == "click") ClickAt(g, float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture), CarouselY);
            else g.Play(step);
        }
        g.Run(1.0);
        Assert.Equal(expected, c.CurrentIndex);
        Assert.Equal(Centred(g, expected), c.Grid.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, c.Items[expected].LocalScale.X, 3);
        // What the shop shows follows the carousel: the species' name is the centred one's.
        Assert.Equal(ShopGame.Words(g.Data.Species[expected].NameText), g.TextAt(ShopGame.Shop + "FishName_Text"));
        g.AssertNoExceptions();
    }

    [Fact]
    public void At_the_carousels_end_the_arrow_moves_the_focus_on_and_a_drag_still_takes_over_a_glide()
    {
        using var g = ShopGame.Open(d => { d.Species[11].IsOwned = true; d.LeadSpecies = 11; });
        ShopGame.OpenShop(g);
        var c = ShopGame.Carousel(g);
        g.Play("key down\nkey down"); // the ring, after the mouse; then from Back to the carousel
        Assert.Equal("Scroll View", g.Focused());
        g.Play("key right\nwait 0.5");
        Assert.Equal(11, c.CurrentIndex);
        Assert.NotEqual("Scroll View", g.Focused());

        g.Play("key left\nkey left"); // back on the carousel, then a glide two to the left
        Assert.Equal("Scroll View", g.Focused());
        g.Play("key left\nkey left");
        g.Press(new Vector2(0, CarouselY));
        g.Frame();
        for (int i = 1; i <= 10; i++)
        {
            g.MoveTo(new Vector2(i * -25, CarouselY));
            g.Frame();
        }
        g.Release();
        g.Frame();
        g.Run(1.5);
        // The drag (and its fling) decided, and its own snap settled it (to within its dead zone of 5): no glide
        // pulled it back to the species the keys had asked for.
        Assert.InRange(c.CurrentIndex, 10, 11);
        Assert.InRange(c.Grid.Transform.LocalPosition.X - Centred(g, c.CurrentIndex), -5f, 5f);
        g.AssertNoExceptions();
    }

    [Fact]
    public void The_ring_goes_round_the_species_in_the_middle_and_follows_it()
    {
        using var g = ShopGame.Open(d => { d.Species[4].IsOwned = true; d.LeadSpecies = 4; });
        g.Host.BuildDrawList = true;
        ShopGame.OpenShop(g);
        var c = ShopGame.Carousel(g);
        g.Play("key down\nkey down\nframes 1");
        Assert.Same(c, g.Scene.Ui.FocusedWidget);
        DrawCommand Ring() => g.Host.DrawList.Items.ToArray().Single(d => d.Sprite?.Name == "UI/focus_ring");
        Assert.Equal(c.Items[4].WorldCenter, Ring().World.Translation);
        Assert.Equal(300f + 2 * 16f, Ring().Size.X);
        g.Play("key right\nwait 1");
        Assert.Equal(c.Items[5].WorldCenter.X, Ring().World.Translation.X, 3);
        // Off the carousel, the ring is on the button and nowhere else.
        g.Play("key down\nframes 1");
        Assert.NotSame(c, g.Scene.Ui.FocusedWidget);
        Assert.Equal(g.Scene.Ui.FocusedWidget!.RectTransform.WorldCenter, Ring().World.Translation);
    }

    [Fact]
    public void The_country_list_steps_a_row_by_arrow_pad_and_wheel_and_passes_the_focus_on_at_its_ends()
    {
        using var g = Flow.Open(d => { d.IsSignedUp = false; d.FirstGameStarted = false; });
        g.Click("Canvas/Main_Panel/SeleState_Btn");
        g.Frames(30);
        var list = g.Find("Canvas/Main_Panel/SeleState_Panel/Scroll View").GetComponent<CountryPicker>()!;
        int countries = g.Game.Store.Countries.Count;
        Assert.True(countries >= 4);
        g.Play("key up\nkey up"); // the first shows the ring after the mouse, the second moves
        Assert.Equal("Scroll View", g.Focused());

        g.Play("key down");
        Assert.Equal(1, list.CurrentIndex);
        g.Play("pad down\nwait 0.5");
        Assert.Equal(2, list.CurrentIndex);
        g.Wheel(new Vector2(0, -60), -1);
        g.Run(0.8);
        Assert.Equal(3, list.CurrentIndex);
        // The mouse went over the list for the wheel: the first arrow after it shows the ring, the next one moves.
        g.Play("key up\nkey up\nwait 0.5");
        Assert.Equal(2, list.CurrentIndex);
        Assert.Equal(g.Game.Store.Countries[2].Name, g.TextAt("Canvas/Main_Panel/SeleState_Panel/Scroll View/statename/StateName_Text"));
        // The current row sits in the middle of the view, where the player looks.
        var row = list.GetComponent<ScrollRect>()!.Content!.GetChild(2) as RectTransform;
        Assert.InRange(row!.WorldCenter.Y - list.RectTransform.WorldCenter.Y, -5f, 5f);

        // From the last row down leaves the list; from the first row up too.
        g.Play(string.Concat(Enumerable.Repeat("key down\n", countries - 3)));
        Assert.Equal(countries - 1, list.CurrentIndex);
        Assert.Equal("Scroll View", g.Focused());
        g.Play("key down");
        Assert.Equal("Ensure_Btn", g.Focused());
        Assert.Equal(countries - 1, list.CurrentIndex);
        g.Play("key up" + string.Concat(Enumerable.Repeat("\nkey up", countries)));
        Assert.Equal(0, list.CurrentIndex);
        Assert.Equal("InputField", g.Focused());
        g.AssertNoExceptions();
    }

    [Fact]
    public void The_ranking_list_takes_the_arrows_and_gives_them_back_at_its_ends()
    {
        using var g = ShopGame.Open();
        g.Click("Canvas/Main_Panel/Image/Rank_Btn");
        g.Play("key down\nframes 2");
        Assert.Equal("Back_Btn", g.Focused());
        g.Play("key down");
        Assert.Equal("Scroll View", g.Focused());
        // One row (this computer's own score): no row below, so the focus goes on round the dialog.
        g.Play("key down\nkey up");
        Assert.Equal("Back_Btn", g.Focused());
        g.AssertNoExceptions();
    }
}

public class MouseAndKeysTests
{
    [Fact]
    public void The_mouse_and_the_keys_share_one_focus_and_the_ring_shows_only_after_a_key()
    {
        using var g = ShopGame.Open();
        var ui = g.Scene.Ui;
        Assert.Equal("Star_Btn", g.Focused());
        Assert.True(ui.FocusRingShown);

        // Passing over a button gives it the focus and puts the ring away: the hover look shows instead.
        g.MoveTo(new Vector2(-30, 580)); // nothing there
        g.Frame();
        g.MoveTo(g.Find("Canvas/Main_Panel/Image/Shop_Btn").RectTransform.WorldCenter);
        g.Frame();
        Assert.Equal("Shop_Btn", g.Focused());
        Assert.Equal("Shop_Btn", ui.Hovered?.GameObject.Name);
        Assert.False(ui.FocusRingShown);
        // The first arrow shows the ring where the mouse left the focus; the next moves it from there.
        g.Play("key right");
        Assert.Equal("Shop_Btn", g.Focused());
        Assert.True(ui.FocusRingShown);
        g.Play("key right");
        Assert.Equal("Rank_Btn", g.Focused());
        // Enter presses what the mouse last passed over, with no ring shown.
        g.MoveTo(g.Find("Canvas/Main_Panel/Set_Btn").RectTransform.WorldCenter);
        g.Frame();
        g.Play("key enter\nframes 2");
        Assert.True(g.Shown("Canvas/Set_Panel"));
        g.AssertNoExceptions();
    }

    // A quick Shift+Tab can reach the game with its Shift in one frame and its Tab, Shift already let go, in the next.
    [Theory]
    [InlineData(0, "Quit_Btn")]
    [InlineData(1, "Quit_Btn")]
    [InlineData(2, "GetGold_Btn")]
    public void A_chords_shift_a_frame_ahead_of_its_tab_still_turns_it_back(int framesBetween, string expected)
    {
        using var g = ShopGame.Open();
        Assert.Equal("Star_Btn", g.Focused());
        g.Host.BeforeFrame = () => { g.Scene.Input.KeyDown(Key.LeftShift); g.Scene.Input.KeyUp(Key.LeftShift); };
        if (framesBetween > 0)
        {
            g.Frame();
            g.Host.BeforeFrame = null;
            g.Frames(framesBetween - 1);
        }
        var before = g.Host.BeforeFrame;
        g.Host.BeforeFrame = () => { before?.Invoke(); g.Scene.Input.KeyDown(Key.Tab); };
        g.Frame();
        g.Host.BeforeFrame = null;
        g.Scene.Input.KeyUp(Key.Tab);
        g.Frame();
        Assert.Equal(expected, g.Focused());
    }

    [Fact]
    public void The_panel_behind_a_dialog_never_takes_the_keys_or_the_hover()
    {
        using var g = ShopGame.Open();
        g.Click("Canvas/Main_Panel/Set_Btn");
        Assert.Equal("Back_Btn", g.Focused());
        // Over the main menu's shop button, under the dialog's dim: no hover, no focus there.
        g.MoveTo(new Vector2(0, -480));
        g.Frame();
        g.MoveTo(new Vector2(4, -480));
        g.Frame();
        Assert.Null(g.Scene.Ui.Hovered);
        Assert.Equal("Back_Btn", g.Focused());
        // Round every widget of the dialog: none of the menu's.
        var seen = new HashSet<string?>();
        for (int i = 0; i < 14; i++)
        {
            g.Play("key tab");
            seen.Add(g.Focused());
        }
        Assert.Equal(new HashSet<string?> { "Back_Btn", "Music_Btn", "Sound_Btn", "Shake_Btn", "Fullscreen_Btn", "Rate_Btn", "Terms_Btn", "Privacy_Btn", "Email_Btn" }, seen);
        g.Play("key escape\nframes 2");
        Assert.False(g.Shown("Canvas/Set_Panel"));
        Assert.False(g.Shown("Canvas/Play_Panel"));
        Assert.Equal("Star_Btn", g.Focused());
        g.AssertNoExceptions();
    }
}

public class OpeningFocusTests
{
    [Theory]
    [InlineData("Canvas/Main_Panel/Set_Btn", "Canvas/Set_Panel", "Back_Btn")]
    [InlineData("Canvas/Main_Panel/ADS_Btn", "Canvas/NoADS_Panel", "Back_Btn")]
    [InlineData("Canvas/Main_Panel/Image/GetGold_Btn", "Canvas/Award_Panel", "Back_Btn")]
    [InlineData("Canvas/Main_Panel/Image/Shop_Btn", "Canvas/Shop_Panel", "Back_Btn")]
    [InlineData("Canvas/Main_Panel/Image/Rank_Btn", "Canvas/Top_Panel", "Back_Btn")]
    [InlineData("Canvas/Main_Panel/Star_Btn", "Canvas/Play_Panel", null)]
    public void A_panel_opens_with_its_way_back_focused_and_closing_it_gives_the_menu_back_its_play_button(string opener, string panel, string? focused)
    {
        using var g = ShopGame.Open();
        g.Click(opener);
        g.Frames(2);
        Assert.True(g.Shown(panel));
        Assert.Equal(focused, g.Focused());
        if (focused == null) return;
        // Enter on the focused way back closes it, and the menu's Play is focused again.
        g.Play("key enter\nframes 2");
        Assert.False(g.Shown(panel));
        Assert.Equal("Star_Btn", g.Focused());
        g.AssertNoExceptions();
    }

    [Fact]
    public void The_pause_panel_opens_on_keep_swimming()
    {
        using var g = ShopGame.Open();
        g.Play("key enter\nwait 0.5\nkey escape\nframes 2");
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.Equal("Keep_Btn", g.Focused());
        g.AssertNoExceptions();
    }

    [Theory]
    [InlineData(false, "Canvas/Over_Panel", "Back_Btn")]
    [InlineData(true, "Canvas/TaskFInish_Panel", null)]
    public void The_end_of_a_game_opens_its_panel_with_the_way_back_focused_and_enter_takes_it(bool taskDone, string panel, string? back)
    {
        using var g = Flow.Open(d =>
        {
            if (taskDone) Flow.Tasks(d, Flow.MakeTask(TaskKind.Survive, 1));
        });
        g.Play("key enter\nwait 1.5");
        Flow.EndGame(g);
        g.Frames(2);
        Assert.True(g.Shown(panel));
        var focused = g.Scene.Ui.FocusedWidget;
        Assert.NotNull(focused);
        if (back != null) Assert.Equal(back, focused!.GameObject.Name);
        // The task-finished panel goes through its views (the score, the task done, the reward), each with its own
        // button on to the next; Enter takes each one, and the last one leaves for the menu.
        else Assert.Contains(focused!.GameObject.Name, new[] { "BackScoreType_Btn", "Keep_Btn" });
        for (int i = 0; i < 3 && g.Shown(panel); i++) g.Play("key enter\nframes 3");
        Assert.False(g.Shown(panel));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Equal("Star_Btn", g.Focused());
        g.AssertNoExceptions();
    }

    [Fact]
    public void The_fishing_game_opens_on_its_cast_button()
    {
        using var f = ShopGame.Open(d => d.Gold = 1000);
        f.Click("Canvas/Main_Panel/Image/GetGold_Btn");
        f.Click("Canvas/Award_Panel/Scroll View/Viewport/Content/Image/Dioyu_Btn");
        f.Frames(2);
        Assert.True(f.Shown("Canvas/FishingPanel"));
        Assert.NotNull(f.Focused());
        Assert.Equal("FishBtn", f.Focused());
        f.AssertNoExceptions();
    }
}
