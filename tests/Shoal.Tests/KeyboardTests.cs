using Reef;
using Shoal.Tests.Reliability;

namespace Shoal.Tests;

/// <summary>Plays script steps into a test game through the script runner, as <c>--script</c> does.</summary>
internal static class Scripted
{
    public static void Play(this TestGame g, string steps)
    {
        var script = ScriptRunner.Parse(steps, "sitting.txt");
        var before = g.Host.BeforeFrame;
        g.Host.BeforeFrame = () => script.BeforeFrame(g.Scene, g.Host);
        try
        {
            for (int frame = 0; !script.Finished; frame++)
            {
                Assert.True(frame < 100_000, "the script never ends");
                g.Frame();
            }
        }
        finally { g.Host.BeforeFrame = before; }
        Assert.True(script.Error == null, script.Error);
    }

    public static string? Focused(this TestGame g) => g.Scene.Ui.FocusedWidget?.GameObject.Name;
}

public class KeyboardTests
{
    static PlayerRecord Saved(TestGame g) => RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));

    static TestGame Player(int gold) => Flow.Open(d => d.Gold = gold);

    [Fact]
    public void A_whole_sitting_by_the_keyboard_alone_lands_on_disk()
    {
        using var g = Player(300);
        Assert.Equal("Star_Btn", g.Focused());
        Assert.True(g.Scene.Ui.FocusRingShown);

        // The shop: down to it from Play, in; down to the carousel, one species on, down to Buy and buy it.
        g.Play("key down\nkey enter\nwait 0.2");
        Assert.True(g.Shown("Canvas/Shop_Panel"));
        Assert.Equal("Back_Btn", g.Focused());
        g.Play("key down\nkey right\nwait 0.5");
        Assert.Equal("Scroll View", g.Focused());
        Assert.Equal(1, g.Game.Shop.Carousel.CurrentIndex);
        g.Play("key down");
        Assert.Equal("Buy_Btn", g.Focused());
        g.Play("key enter\nframes 2");
        Assert.True(g.Data.Species[1].IsOwned);
        // Buy is gone; the focus is on what took its place, and Enter leads with the new fish.
        Assert.False(g.Shown("Canvas/Shop_Panel/Buy_Btn"));
        Assert.Equal("Fight_Btn", g.Focused());
        g.Play("key space\nframes 2");
        Assert.False(g.Shown("Canvas/Shop_Panel"));
        Assert.Equal("Star_Btn", g.Focused());

        // The settings: Shift+Tab back to the top left, in, down to the music switch, off, and Escape out.
        g.Play("key shift+tab\nkey shift+tab\nkey shift+tab");
        Assert.Equal("Set_Btn", g.Focused());
        g.Play("key enter\nframes 2");
        Assert.True(g.Shown("Canvas/Set_Panel"));
        Assert.Equal("Back_Btn", g.Focused());
        g.Play("key down\nkey enter\nkey escape\nframes 2");
        Assert.False(g.Shown("Canvas/Set_Panel"));
        Assert.Equal("Star_Btn", g.Focused());

        // A game: Enter plays, the arrows steer and move no focus, Escape pauses, Enter resumes after the countdown.
        g.Play("key enter\nwait 0.5");
        Assert.True(g.Shown("Canvas/Play_Panel"));
        Assert.True(GameServices.Current.School.IsPlaying);
        var heading = GameServices.Current.School.Lead!.Transform.Up;
        g.Play("key left\nkey up\nkey tab\nkey enter\nkey space");
        g.Scene.Input.KeyDown(Key.Left); // held, as a steering player holds it
        g.Run(0.5);
        g.Scene.Input.KeyUp(Key.Left);
        Assert.Null(g.Focused());
        Assert.NotEqual(heading, GameServices.Current.School.Lead!.Transform.Up);
        Assert.True(GameServices.Current.School.IsPlaying);
        g.Play("key escape\nframes 2");
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.Equal("Keep_Btn", g.Focused());
        g.Play("key enter\nwait 4.5");
        Assert.False(g.Shown("Canvas/Puase_Panel"));
        Assert.True(GameServices.Current.School.IsPlaying);

        // Back to the menu: pause, down to Main menu, Enter; the question opens on its safe Cancel, so Enter there
        // keeps the game, and Left to its own Main menu then Enter leaves, the game counted.
        g.Play("key escape\nframes 2\nkey down\nkey enter\nframes 2");
        Assert.True(g.Shown("Canvas/LeaveGame_Panel"));
        Assert.Equal("Back_Btn", g.Focused());
        g.Play("key enter\nframes 2");
        Assert.False(g.Shown("Canvas/LeaveGame_Panel"));
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        g.Play("key down\nkey enter\nframes 2\nkey left\nkey enter\nframes 3");
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Equal("Star_Btn", g.Focused());
        Assert.Equal(1, Saved(g).GamesPlayed);

        // Quit: Escape asks, with Quit focused; Enter quits, and the run ends saved as closing the window does.
        Tools.FlushSaves();
        File.Delete(g.RecordFile);
        int status = g.Host.Run(ScriptRunner.Parse("key escape\nframes 2\nkey enter\nframes 600\n", "quit.txt"));
        Tools.FlushSaves();
        Assert.Equal(0, status);
        Assert.True(g.Host.Window.CloseRequested);

        var saved = Saved(g);
        Assert.Equal(100, saved.Gold);
        Assert.True(saved.Species[1].IsOwned);
        Assert.Equal(1, saved.LeadSpecies);
        Assert.False(saved.MusicOn);
        Assert.Equal(1, saved.GamesPlayed);
        g.AssertNoExceptions();
    }

    [Fact]
    public void Signing_up_by_keys_types_the_name_and_picks_the_country()
    {
        using var g = Flow.Open(d => { d.IsSignedUp = false; d.FirstGameStarted = false; d.UserName = ""; });
        g.Play("key up\nkey enter\nframes 2");
        Assert.True(g.Shown("Canvas/Main_Panel/SeleState_Panel"));
        Assert.Equal("Ensure_Btn", g.Focused());

        // Up into the list, two countries down; up past its first row reaches the name field, which takes the typing.
        g.Play("key up\nkey down\nkey down");
        Assert.Equal("Scroll View", g.Focused());
        var country = g.Game.Store.Countries[2].Name;
        g.Play("frames 2");
        Assert.Equal(country, g.TextAt("Canvas/Main_Panel/SeleState_Panel/Scroll View/statename/StateName_Text"));
        g.Play("key shift+tab");
        Assert.Equal("InputField", g.Focused());
        g.Play(string.Concat(Enumerable.Repeat("key backspace\n", 30)) + "type Kim Lee\n");
        Assert.Equal("Kim Lee", g.TextAt("Canvas/Main_Panel/SeleState_Panel/InputField/Text"));
        // Enter ends the typing and moves on; Space is a letter no more once the field is left.
        g.Play("key enter");
        Assert.Equal("Scroll View", g.Focused());
        Assert.Null(g.Scene.Ui.Focus);
        g.Play("key tab\nkey enter\nframes 2");
        Assert.False(g.Shown("Canvas/Main_Panel/SeleState_Panel"));
        Assert.Equal("Star_Btn", g.Focused());

        var saved = Saved(g);
        Assert.True(saved.IsSignedUp);
        Assert.Equal("Kim Lee", saved.UserName);
        Assert.Equal(2, saved.CountryIndex);
        g.AssertNoExceptions();
    }
}

public class GamepadTests
{
    [Fact]
    public void A_whole_sitting_by_the_gamepad_alone_lands_on_disk()
    {
        using var g = Flow.Open(d => d.Gold = 300);
        // The shop by the d-pad and A; B goes back without buying.
        g.Play("pad down\npad a\nwait 0.2\npad down\npad right\nwait 0.5\npad down");
        Assert.Equal("Buy_Btn", g.Focused());
        g.Play("pad a\nframes 2\npad b\nframes 2");
        Assert.False(g.Shown("Canvas/Shop_Panel"));
        Assert.True(g.Data.Species[1].IsOwned);

        // The settings: up the left column, in, the sound switch off, B out.
        g.Play("pad up\npad up\npad up");
        Assert.Equal("Set_Btn", g.Focused());
        g.Play("pad a\nframes 2\npad down\npad down\npad a\npad b\nframes 2");
        Assert.False(g.Shown("Canvas/Set_Panel"));

        // A game: A plays; B does not pause it, Start does and Start resumes it.
        g.Play("pad a\nwait 0.5\npad b\nframes 2");
        Assert.True(GameServices.Current.School.IsPlaying);
        g.Play("pad start\nframes 2");
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.Equal("Keep_Btn", g.Focused());
        g.Play("pad start\nwait 4.5");
        Assert.True(GameServices.Current.School.IsPlaying);

        // Back to the menu through the pause panel's Main menu and its question (Cancel focused; left to confirm),
        // then B on the menu asks to quit, and A quits.
        g.Play("pad start\nframes 2\npad down\npad a\nframes 2\npad left\npad a\nframes 3");
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Tools.FlushSaves();
        File.Delete(g.RecordFile);
        int status = g.Host.Run(ScriptRunner.Parse("pad b\nframes 2\npad a\nframes 600\n", "quit.txt"));
        Tools.FlushSaves();
        Assert.Equal(0, status);
        Assert.True(g.Host.Window.CloseRequested);

        var saved = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));
        Assert.Equal(1, saved.GamesPlayed);
        Assert.Equal(100, saved.Gold);
        Assert.True(saved.Species[1].IsOwned);
        Assert.False(saved.SoundOn);
        Assert.True(saved.MusicOn);
        g.AssertNoExceptions();
    }

    [Fact]
    public void A_held_stick_moves_the_focus_once_then_repeats_after_a_delay_and_steers_in_play()
    {
        using var g = Flow.Open();
        g.Click("Canvas/Main_Panel/Set_Btn");
        Assert.False(g.Scene.Ui.FocusRingShown); // the mouse clicked
        g.Play("pad up"); // the first press after the mouse shows the ring where the focus is, and moves nothing
        Assert.True(g.Scene.Ui.FocusRingShown);
        Assert.Equal("Back_Btn", g.Focused());

        // Tilted down: one step at once, none for the repeat delay (0.4 s), then one every 0.12 s.
        var visited = new List<string?>();
        g.Host.BeforeFrame = () => g.Scene.Input.Stick = new System.Numerics.Vector2(0.1f, -0.9f);
        for (int frame = 0; frame < 45; frame++)
        {
            g.Frame();
            if (visited.Count == 0 || visited[^1] != g.Focused()) visited.Add(g.Focused());
        }
        Assert.Equal(new[] { "Music_Btn", "Sound_Btn", "Shake_Btn", "Fullscreen_Btn" }, visited);
        g.Host.BeforeFrame = () => g.Scene.Input.Stick = System.Numerics.Vector2.Zero;
        g.Frame();
        // A slight tilt is no move.
        g.Host.BeforeFrame = () => g.Scene.Input.Stick = new System.Numerics.Vector2(0.3f, 0.2f);
        g.Frames(30);
        Assert.Equal("Fullscreen_Btn", g.Focused());

        // In play the stick steers: no focus, no panel, a turned lead.
        g.Host.BeforeFrame = null;
        g.Play("pad b\nframes 2\npad a\nwait 0.5");
        Assert.True(GameServices.Current.School.IsPlaying);
        var heading = GameServices.Current.School.Lead!.Transform.Up;
        g.Host.BeforeFrame = () => g.Scene.Input.Stick = new System.Numerics.Vector2(-1f, 0f);
        g.Run(0.5);
        g.Host.BeforeFrame = () => g.Scene.Input.Stick = System.Numerics.Vector2.Zero;
        g.Frame();
        Assert.Null(g.Focused());
        Assert.True(GameServices.Current.School.IsPlaying);
        Assert.NotEqual(heading, GameServices.Current.School.Lead!.Transform.Up);
        g.Host.BeforeFrame = null;
        g.AssertNoExceptions();
    }
}
