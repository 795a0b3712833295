using Reef;

namespace Shoal.Tests;

public class DesktopTests
{
    static TestGame Playing()
    {
        var g = Flow.Open(d => { d.Isregister = true; d.isFirst = true; });
        Flow.Start(g);
        g.Run(0.5);
        Assert.True(FishesManager._Instance.isGameStart);
        return g;
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_running_game_as_the_pause_button_would()
    {
        using var g = Playing();
        g.LoseFocus();
        Assert.False(FishesManager._Instance.isGameStart);
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.False(g.Find("Canvas/Play_Panel/Puase_Btn").GetComponent<Button>()!.Interactable);
        g.AssertNoExceptions();
    }

    [Fact]
    public void Losing_the_focus_on_the_menu_or_while_paused_changes_nothing()
    {
        using var menu = Flow.Open(d => { d.Isregister = true; d.isFirst = true; });
        menu.LoseFocus();
        Assert.True(menu.Shown("Canvas/Main_Panel"));
        Assert.False(menu.Shown("Canvas/Puase_Panel"));

        using var g = Playing();
        g.LoseFocus();
        g.LoseFocus();
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        g.AssertNoExceptions();
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("escape")]
    public void Leaving_during_the_resume_countdown_stops_it_and_brings_the_pause_back(string how)
    {
        using var g = Playing();
        g.Click("Canvas/Play_Panel/Puase_Btn");
        g.Click("Canvas/Puase_Panel/Keep_Btn");
        g.Run(1.5); // the countdown shows 3 now
        Assert.Equal("3", g.TextAt("Canvas/Play_Panel/PauseCountDown_Text"));

        if (how == "focus") g.LoseFocus();
        else g.PressKey(Key.Escape);
        Assert.True(g.Shown("Canvas/Puase_Panel"));
        Assert.Equal("", g.TextAt("Canvas/Play_Panel/PauseCountDown_Text"));
        g.Run(5.0);
        Assert.False(FishesManager._Instance.isGameStart); // nobody is watching: nothing moves

        g.Click("Canvas/Puase_Panel/Keep_Btn");
        g.Run(4.1);
        Assert.True(FishesManager._Instance.isGameStart);
        Assert.True(g.Find("Canvas/Play_Panel/Puase_Btn").GetComponent<Button>()!.Interactable);
        g.AssertNoExceptions();
    }

    [Fact]
    public void Closing_the_window_mid_game_keeps_the_record_as_it_stands()
    {
        using var g = Playing();
        g.Data.HaveScore = 77; // something the game changed and has not written yet
        g.Scene.NotifyQuitting();
        Assert.Equal(77, Flow.OnDisk(g).HaveScore);
    }
}
