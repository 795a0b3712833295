namespace Shoal.Tests.Reliability;

/// <summary>Saves that keep failing (a full disk, a folder that refuses files) say so once on the screen.</summary>
[Trait("Speed", "Slow")]
public class FailingSaveTipTests
{
    const string Tip = "Canvas/TipPrefab(Clone)";

    static int Tips(TestGame g)
    {
        var canvas = g.Find("Canvas").Transform;
        return Enumerable.Range(0, canvas.ChildCount).Count(i => canvas.GetChild(i).GameObject.Name == "TipPrefab(Clone)");
    }

    [FactWhenFoldersCanBeMadeReadOnly]
    public void Saves_that_keep_failing_show_one_tip_and_a_save_that_lands_ends_the_spell()
    {
        using var g = new TestGame();
        g.Run(1.0);
        g.Click("Canvas/Main_Panel/Set_Btn");
        string folder = Path.Combine(g.DataDir, "DataJson");
        ReadOnlyFolders.Lock(folder);
        try
        {
            // Each click saves, and each save waits for the disk before the next frame (see TestGame).
            g.Click("Canvas/Set_Panel/Music_Btn");
            Assert.Null(g.Scene.FindPath(Tip));
            for (int i = 0; i < 20; i++) g.Click("Canvas/Set_Panel/Music_Btn");
            Assert.Equal(GameServices.Current.Texts.Get(TextIds.SavesFailing, 0, 0), g.TextAt(Tip));
            Assert.Equal(1, Tips(g));
            Assert.Single(g.LogLines, l => l.StartsWith("Could not save", StringComparison.Ordinal));
        }
        finally
        {
            ReadOnlyFolders.Unlock(folder);
        }
        g.Click("Canvas/Set_Panel/Music_Btn");
        Assert.False(Reef.SaveQueue.LastSaveFailed);
        Assert.Contains(g.LogLines, l => l.Contains("saves in a row failed", StringComparison.Ordinal) && l.EndsWith("again", StringComparison.Ordinal));
        g.AssertNoExceptions();
    }
}
