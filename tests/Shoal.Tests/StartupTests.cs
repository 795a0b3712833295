/*
 * Checks what a player meets when the game starts: the files put into the data folder, the shop's
 * unseen warm-up, the first clicks, a damaged record and the tip shown before signing up. Each
 * test builds its own TestGame, passing prepareDataDir where DataJson/user.txt must exist
 * beforehand, then advances scene time with Run or RunUntil and reads back the scene, the log or
 * the files. The widget test differs: it runs no frame and walks the scene with Collect, using
 * HandedOver to tell by reflection which components take widgets.
 */
using System.Reflection;
using System.Text.Json;
using Reef;

namespace Shoal.Tests;

public class StartupTests
{
    [Fact]
    public void A_fresh_data_folder_gets_both_records_and_the_saved_record_is_compact_in_field_order()
    {
        using var g = new TestGame();
        g.Run(1.0);
        g.AssertNoExceptions();

        // Compares bytes rather than text, so a change of encoding or line endings in the copy
        // fails too.
        Assert.Equal(File.ReadAllBytes(Path.Combine(TestGame.AssetsFolder, "Jsons", "state.json")), File.ReadAllBytes(g.CountryFile));
        string user = File.ReadAllText(g.RecordFile);
        // Indented JSON would bring line breaks and a space after each colon. The check covers
        // values as well, so a text containing ": " in the default record would also fail it.
        Assert.DoesNotContain("\n", user);
        Assert.DoesNotContain(": ", user);
        using var doc = JsonDocument.Parse(user);
        // EnumerateObject yields properties in document order, so comparing the two sequences
        // fails on a reordered field as well as on a missing or added one.
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[]
        {
            "HaveGold", "HaveScore", "GameNum", "SeeADSNum", "isFirst", "StateType", "UserName", "Isregister",
            "IsMusic", "IsShake", "IsSound", "TaskIndex", "Cur_FishIndex", "ShopItem", "TaskItem", "MoneyFishItem",
        }, keys);
        // The expected counts are read from the shipped defaults, so species or tasks can be added
        // there without editing this test. The log line is compared up to its opening brace.
        var defaults = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json")));
        Assert.Contains(g.LogLines, l => l.StartsWith($"鱼列表：{defaults.Species.Count}  任务列表：{defaults.Tasks.Count}  {{", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shop_is_warmed_up_unseen_for_half_a_second_and_then_hidden()
    {
        using var g = new TestGame();
        var shop = g.Find("Canvas/Shop_Panel");
        var group = shop.GetComponent<CanvasGroup>()!;
        Assert.False(shop.ActiveSelf);

        g.RunUntil(0.03);
        Assert.True(shop.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        g.RunUntil(0.5);
        Assert.True(shop.ActiveSelf);
        Assert.Equal(0f, group.Alpha);

        // Two frames of slack past 0.51 seconds let the hiding take effect. Alpha has to be back
        // at 1 by then, or the shop would be invisible when the player opens it.
        g.RunUntil(0.51 + 2 * TestGame.Dt);
        Assert.False(shop.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
    }

    // The shop is warmed up unseen during the first half second; the player's first clicks go to what they see.
    [Theory]
    [InlineData("Canvas/Main_Panel/Star_Btn", "Canvas/Play_Panel")]
    [InlineData("Canvas/Main_Panel/Image/Shop_Btn", "Canvas/Shop_Panel")]
    [InlineData("Canvas/Main_Panel/Set_Btn", "Canvas/Set_Panel")]
    public void A_click_in_the_first_frames_reaches_the_menu_and_what_it_opens_stays_open(string button, string opens)
    {
        // The player has to be signed up here, because Star_Btn otherwise shows a tip and leaves
        // the play panel closed.
        using var g = new TestGame(prepareDataDir: Records.With(d => { d.IsSignedUp = true; d.FirstGameStarted = true; }));
        g.RunUntil(0.03); // the record is read and the menu built; the shop's warm-up has begun
        Assert.True(g.Shown("Canvas/Shop_Panel"));

        g.Click(button);
        Assert.True(g.Shown(opens), opens + " did not open");
        // One second runs past the end of the warm-up at about half a second, so a warm-up that
        // still hid the shop after the click would be caught by the next check.
        g.Run(1.0);
        Assert.True(g.Shown(opens), opens + " closed by itself");
        // A panel without a CanvasGroup counts as opaque. For the shop, this proves that the
        // warm-up's alpha of 0 was undone.
        Assert.Equal(1f, g.Find(opens).GetComponent<CanvasGroup>()?.Alpha ?? 1f);
        if (opens == "Canvas/Play_Panel")
        {
            // The game goes on with a lead of the player's species.
            Assert.True(GameServices.Current.School.IsPlaying);
            Assert.Equal("fish_1(Clone)", GameServices.Current.School.Lead?.Name);
            Assert.Equal(1, GameServices.Current.School.SchoolContainer.ChildCount);
            Assert.False(g.Shown("Canvas/Over_Panel"));
        }
        else
        {
            Assert.False(g.Shown("Canvas/Play_Panel"));
        }
        g.AssertNoExceptions();
    }

    [Fact]
    public void After_start_up_the_menu_shows_the_record_and_only_the_main_menu_is_up()
    {
        using var g = new TestGame(prepareDataDir: dir =>
        {
            var json = File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json"));
            var data = RecordJson.Deserialize<PlayerRecord>(json);
            data.Gold = 321;
            data.BestScore = 45;
            Directory.CreateDirectory(Path.Combine(dir, "DataJson"));
            File.WriteAllText(Path.Combine(dir, "DataJson", "user.txt"), RecordJson.Serialize(data));
        });
        g.Run(1.0);

        Assert.Equal(321, g.Game.Rules.Purse.Shown);
        Assert.Equal(45, g.Game.Store.Record.BestScore);
        Assert.Equal("321", g.TextAt("Canvas/Gold/Gold_Text"));
        Assert.Equal("45", g.TextAt("Canvas/Main_Panel/ScoreImage/ScoreText"));
        var canvas = g.Find("Canvas").Transform;
        // Looks at the direct children of Canvas, so a new panel that starts active there fails
        // this test until it is named in the exception below.
        for (int i = 0; i < canvas.ChildCount; i++)
        {
            var child = canvas.GetChild(i).GameObject;
            if (child.Name is "Main_Panel" or "Gold") continue;
            Assert.False(child.ActiveSelf, child.Name + " should start hidden");
        }
        Assert.True(g.Shown("Canvas/Main_Panel"));
        g.AssertNoExceptions();
    }

    /// <summary>
    /// The cases are an empty file, text that is not JSON, JSON of the wrong kind, and an object
    /// with a single field. The last one parses, so being valid JSON is not enough for a record to
    /// be accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"HaveGold\":5}")]
    public void A_damaged_record_is_kept_aside_and_the_game_starts_from_the_defaults(string damaged)
    {
        using var g = new TestGame(prepareDataDir: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "DataJson"));
            File.WriteAllText(Path.Combine(dir, "DataJson", "user.txt"), damaged);
        });
        g.Run(1.0);

        var aside = Directory.GetFiles(Path.Combine(g.DataDir, "DataJson"), "user.txt.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.Equal(RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json"))).Species.Count, g.Data.Species.Count);
        Assert.True(g.Shown("Canvas/Main_Panel"));
        g.AssertNoExceptions();
        // There is no assertion: the test fails here if the replacement record is missing or
        // cannot be read.
        RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));
    }

    [Fact]
    public void Starting_before_signing_up_shows_a_tip_and_saves_nothing()
    {
        using var g = new TestGame();
        g.Run(1.0);
        // Taken after start-up has written the record, so a later difference could come only from
        // the click.
        var before = File.ReadAllText(g.RecordFile);
        g.Click("Canvas/Main_Panel/Star_Btn");
        Assert.False(g.Shown("Canvas/Play_Panel"));
        var tip = g.Find("Canvas/TipPrefab(Clone)");
        Assert.Equal(GameServices.Current.Texts.Get(TextIds.StartBeforeSignUpTip, 0, 0), tip.GetComponent<Text>()!.text);
        Assert.NotEqual("", tip.GetComponent<Text>()!.text);
        Assert.Equal(before, File.ReadAllText(g.RecordFile));
        g.Run(1.1);
        Assert.Null(g.Scene.FindPath("Canvas/TipPrefab(Clone)"));
    }

    // A screen that was never handed its widgets fails only when it is first shown, which may be far into a game.
    [Fact]
    public void Every_screen_is_handed_all_its_widgets_by_its_builder_before_the_first_frame()
    {
        using var g = new TestGame();
        var handed = new HashSet<Type>();
        var components = new List<Component>();
        foreach (var root in g.Scene.Roots) Collect(root.Transform, components);
        foreach (var c in components)
        {
            var type = c.GetType();
            if (HandedOver(type) is not { } widgetsType) continue;
            // Single makes the convention strict: a screen keeps its widgets in exactly one
            // non-public instance field of that type, and none or two would throw.
            var field = type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Single(f => f.FieldType == widgetsType);
            var widgets = field.GetValue(c);
            Assert.True(widgets != null, $"{type.Name} on '{c.Name}' was not handed its {widgetsType.Name}");
            // A member fails when it is null or is a component that was already destroyed. Values
            // that are not components need only be present.
            foreach (var member in widgetsType.GetProperties())
                Assert.True(member.GetValue(widgets) is { } w && w is not Component { IsDestroyed: true },
                    $"{type.Name} on '{c.Name}' was handed no {member.Name}");
            handed.Add(type);
        }

        // Every kind of screen that takes its widgets from a builder is in the scene the game builds.
        var kinds = typeof(GameManager).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component)) && HandedOver(t) != null);
        // Sorting by name makes the two sets comparable. A screen class that the scene never
        // builds shows up as a missing name.
        Assert.Equal(kinds.Select(t => t.Name).Order(), handed.Select(t => t.Name).Order());
    }

    /// <summary>
    /// A nested type called Widgets or Panels is what marks a component as a screen. GetNestedType
    /// with just a name finds public types, so a private one would go unnoticed.
    /// </summary>
    static Type? HandedOver(Type component) => component.GetNestedType("Widgets") ?? component.GetNestedType("Panels");

    /// <summary>
    /// Visits children whether or not they are active, so hidden panels are reached. One list is
    /// passed down the whole tree, which relies on GetComponents adding to it rather than replacing
    /// its contents.
    /// </summary>
    static void Collect(Transform t, List<Component> into)
    {
        t.GameObject.GetComponents(into);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
