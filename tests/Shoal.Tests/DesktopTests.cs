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

    [Fact]
    public void Closing_the_window_mid_game_keeps_the_record_as_it_stands()
    {
        using var g = Playing();
        g.Data.HaveScore = 77; // something the game changed and has not written yet
        g.Scene.NotifyQuitting();
        Assert.Equal(77, Flow.OnDisk(g).HaveScore);
    }
}
