/*
 * Plays the game through TestGame to check what the share button, the vibration setting and the
 * shop's video species do on a desktop. The share and vibration tests replace a delegate on
 * Platform, act through the scene and put the old delegate back in a finally block, because it
 * outlives the game. GameOver brings a game to its end panel, ShownTip reads the message on
 * screen, and Steady measures where a fixed widget is drawn.
 */
using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>
/// Buttons that mean something on a phone and must mean something on a desktop too: share, vibration, the shop's
/// video offer. The platform's clipboard and vibration are shared by every test running at once, so each capture
/// keeps only what this test's own thread did.
/// </summary>
public class DesktopButtonTests
{
    const string Over = "Canvas/Over_Panel";

    /// <summary>
    /// The name and score are set while the game opens, before play begins, so they stand in for a
    /// saved record. The caller owns the returned game and disposes it.
    /// </summary>
    static TestGame GameOver(string name, int best)
    {
        var g = Flow.Open(d =>
        {
            d.UserName = name;
            d.BestScore = best;
        });
        Flow.Start(g);
        Flow.EndGame(g);
        Assert.True(g.Shown(Over));
        return g;
    }

    /// <summary>
    /// Any missing step in the chain gives null, so a tip that was not shown appears as a failed
    /// comparison instead of a null reference.
    /// </summary>
    static string? ShownTip(TestGame g) => g.Scene.FindPath("Canvas/TipPrefab(Clone)")?.GetComponent<Text>()?.text;

    /// <summary>
    /// The second name contains {1}, which must come through as plain text and not be taken for a
    /// format placeholder. An empty name is replaced by "Player".
    /// </summary>
    [Theory]
    [InlineData("Mia", 77, "Mia scored 77 in Shoal!")]
    [InlineData("鲸{1}", 5, "鲸{1} scored 5 in Shoal!")]
    [InlineData("", 0, "Player scored 0 in Shoal!")]
    public void Share_copies_the_name_and_best_score_and_says_so(string name, int best, string expected)
    {
        int me = Environment.CurrentManagedThreadId;
        var copied = new List<string>();
        var previous = Platform.ClipboardWriter;
        Platform.ClipboardWriter = text => { if (Environment.CurrentManagedThreadId == me) copied.Add(text); };
        try
        {
            using var g = GameOver(name, best);
            g.Click(Over + "/Share_Btn");
            Assert.Equal(new[] { expected }, copied);
            Assert.Equal(GameServices.Current.Texts.Get(TextIds.ShareCopied, 0, 0), ShownTip(g));
            Assert.Contains("点击分享", g.LogLines);
            Assert.True(g.Shown(Over));
            g.AssertNoExceptions();
        }
        finally { Platform.ClipboardWriter = previous; }
    }

    [Fact]
    public void Share_without_a_clipboard_says_it_could_not_copy()
    {
        var previous = Platform.ClipboardWriter;
        // A null writer stands for a machine without a clipboard; the click must then show the
        // other tip and throw nothing.
        Platform.ClipboardWriter = null;
        try
        {
            using var g = GameOver("Mia", 77);
            g.Click(Over + "/Share_Btn");
            Assert.Equal(GameServices.Current.Texts.Get(TextIds.ShareNotCopied, 0, 0), ShownTip(g));
            g.AssertNoExceptions();
        }
        finally
        {
            Platform.ClipboardWriter = previous;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_vibration_on_a_kill_shakes_the_screen_briefly_and_rumbles_and_with_it_off_neither(bool on)
    {
        int me = Environment.CurrentManagedThreadId, rumbles = 0;
        var previous = Platform.Vibrator;
        Platform.Vibrator = () => { if (Environment.CurrentManagedThreadId == me) rumbles++; };
        try
        {
            using var g = Flow.Open(d => d.VibrationOn = on);
            Flow.Start(g);
            g.Host.BuildDrawList = true;
            var school = GameServices.Current.School;
            var lead = school.Lead!;
            // A follower out to the side, and a static fish laid on it: the school loses it at the next step.
            var follower = Resources.Instantiate("Prefabs/Fishes/fish_4")!;
            follower.Transform.SetParent(school.Map.FreeFishContainer, worldPositionStays: true);
            follower.Transform.Position = lead.Transform.Position + new Vector3(0, 60, 0);
            // Waits at most five frames for the follower to join, since a fish outside the school
            // would not count as a loss.
            for (int i = 0; i < 5 && !follower.GetComponent<Fish>()!.InSchool; i++) g.Frame();
            // Moved well to the side after it has joined, so that the rock placed next to it hits
            // the follower and not the lead.
            follower.Transform.LocalPosition = new Vector3(250, 0, 0);
            g.Frame();
            // Measured before the kill, as the reference for checking at the end that the picture
            // came back to the same place.
            var still = Steady(g);
            var rock = Resources.Instantiate("Prefabs/BigStaticFish/BigStaticFish_1")!;
            rock.Transform.SetParent(school.Map.BigCreatureContainer, worldPositionStays: true);
            rock.Transform.Position = follower.Transform.Position + new Vector3(60, 0, 0);
            for (int i = 0; i < 20 && !g.Shown("Canvas/Play_Panel/Hurt_Image"); i++) g.Frame();
            Assert.True(g.Shown("Canvas/Play_Panel/Hurt_Image"), "the follower was not killed");

            var shaken = new List<float>();
            for (int i = 0; i < 30; i++)
            {
                var offset = g.Scene.Ui.DrawOffset;
                // Takes the larger of the two axes. The offset is read before the next frame runs,
                // so the first sample belongs to the frame in which the hurt image appeared.
                shaken.Add(MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)));
                g.Frame();
            }
            Assert.Equal(on ? 1 : 0, rumbles);
            if (on)
            {
                // The lower bound rejects a shake too small to notice, and the next line holds it
                // to ShakeUnits with a little room for rounding. After ShakeSeconds, counted in
                // frames and one more, the offset must be exactly 0.
                Assert.True(shaken.Max() > 3f, "the screen did not move: " + string.Join(",", shaken));
                Assert.True(shaken.Max() <= AudioManager.ShakeUnits + 0.01f, "shaken by " + shaken.Max());
                // Short: over within a quarter of a second, and the picture is back where it was.
                Assert.All(shaken.Skip((int)Math.Ceiling(AudioManager.ShakeSeconds / TestGame.Dt) + 1), d => Assert.Equal(0f, d));
            }
            else Assert.All(shaken, d => Assert.Equal(0f, d));
            Assert.Equal(still, Steady(g));
            g.AssertNoExceptions();
        }
        finally { Platform.Vibrator = previous; }
    }

    // Where the pause button is drawn: a widget that does not move by itself.
    static Vector2 Steady(TestGame g)
    {
        // The list is filled because the test turned BuildDrawList on. The button is recognised by
        // its sprite, and the first item that carries it is used.
        var list = g.Host.DrawList;
        var pause = g.Find("Canvas/Play_Panel/Puase_Btn").GetComponent<Image>();
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Sprite && list[i].Sprite == pause!.Sprite) return list[i].World.Translation;
        throw new InvalidOperationException("the pause button is not drawn");
    }

    [Fact]
    public void The_shops_video_species_offers_no_button_and_says_why()
    {
        using var g = ShopGame.Open();
        ShopGame.OpenShop(g);
        // Looked up by rule instead of a fixed index, so reordering the species does not break the
        // test.
        int videos = g.Data.Species.FindIndex(s => s.Unlock == UnlockRule.AdsWatched);
        ShopGame.Browse(g, videos);
        const string shop = "Canvas/Shop_Panel/";
        Assert.False(g.Shown(shop + "SeeADS_Btn"));
        Assert.Equal("Not on the desktop: it needs videos", g.TextAt(shop + "FishLockCondition_Text"));
        g.AssertNoExceptions();
    }
}
