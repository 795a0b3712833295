/*
 * Drives the main menu of a whole game and checks what the player sees, hears and has on disk. A
 * test usually hands TestGame an action from Records.With, which writes a changed player record
 * into the data folder; the game then runs for a second so the menu can settle before buttons are
 * clicked by their scene path. Checks compare panels, log lines, sounds and both copies of the
 * record: g.Data in memory and Records.OnDisk in the file. The hint test at the end needs no game:
 * it steps a bare scene with one HintPulse frame by frame.
 */
using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>Starting the game from a prepared player record.</summary>
internal static class Records
{
    /// <summary>
    /// Returns an action that does its work only when it is given the data folder. It reads
    /// user.json afresh on each call, so one test's change cannot leak into another, and a field
    /// the change leaves alone keeps the value from that file.
    /// </summary>
    public static Action<string> With(Action<PlayerRecord> change) => dir =>
    {
        var json = File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json"));
        var data = RecordJson.Deserialize<PlayerRecord>(json);
        change(data);
        // WriteAllText does not create folders, so this has to come first; it does nothing if the
        // folder exists.
        Directory.CreateDirectory(Path.Combine(dir, "DataJson"));
        File.WriteAllText(Path.Combine(dir, "DataJson", "user.txt"), RecordJson.Serialize(data));
    };

    /// <summary>
    /// Parses the file again on each call, so it shows what was really saved and not what g.Data
    /// holds.
    /// </summary>
    public static PlayerRecord OnDisk(TestGame g) => RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));

    /// <summary>
    /// Hands out the audio's own list, which grows as the game plays: keep its Count, not the list,
    /// to compare before and after. The cast throws if the scene runs with any other audio.
    /// </summary>
    public static List<string> Sounds(TestGame g) => ((SilentAudio)g.Scene.Audio).OneShots;
}

public class MenuTests
{
    const string Menu = "Canvas/Main_Panel/";

    /// <summary>
    /// The two flags steer different things: signing up swaps the sign-up button for the finger
    /// hint, and a first game brings out the lower buttons, the score and the gold.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_menu_follows_the_sign_up_and_first_game_flags(bool registered, bool playedBefore)
    {
        using var g = new TestGame(prepareDataDir: Records.With(d => { d.IsSignedUp = registered; d.FirstGameStarted = playedBefore; }));
        g.Run(1.0);

        Assert.Equal(!registered, g.Shown(Menu + "SeleState_Btn"));
        Assert.Equal(registered, g.Shown(Menu + "Star_Btn/Finger_Image"));
        Assert.Equal(playedBefore, g.Shown(Menu + "Image"));
        Assert.Equal(playedBefore, g.Shown(Menu + "ScoreImage"));
        Assert.Equal(playedBefore, g.Shown("Canvas/Gold"));
        Assert.True(g.Shown(Menu + "Set_Btn"));
        Assert.True(g.Shown(Menu + "ADS_Btn"));

        // Taken before the click, so that a refused start can be shown to leave the file
        // unchanged.
        string before = File.ReadAllText(g.RecordFile);
        g.Click(Menu + "Star_Btn");
        Assert.Equal(registered, g.Shown("Canvas/Play_Panel"));
        // The constant ends in a slash for joining; trimmed, it is the path of the panel itself,
        // "Canvas/Main_Panel".
        Assert.Equal(!registered, g.Shown(Menu.TrimEnd('/')));
        var tip = g.Scene.FindPath("Canvas/TipPrefab(Clone)");
        if (registered)
        {
            Assert.Null(tip);
            Assert.True(g.Data.FirstGameStarted);
            Assert.True(Records.OnDisk(g).FirstGameStarted);
        }
        else
        {
            // The expected tip comes from the text table, so rewording it there does not break the
            // test.
            Assert.Equal(GameServices.Current.Texts.Get(TextIds.StartBeforeSignUpTip, 0, 0), tip!.GetComponent<Text>()!.text);
            Assert.Equal(before, File.ReadAllText(g.RecordFile));
        }
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void The_first_start_shows_the_gold_counter_but_hides_its_add_gold_button_for_the_game()
    {
        using var g = new TestGame(prepareDataDir: Records.With(d => d.IsSignedUp = true));
        g.Run(1.0);
        // FirstGameStarted is not set above, so this also relies on user.json having it false.
        Assert.False(g.Shown("Canvas/Gold"));

        g.Click(Menu + "Star_Btn");
        Assert.True(g.Shown("Canvas/Gold"));
        Assert.True(g.Shown("Canvas/Gold/Gold_Text"));
        Assert.False(g.Shown("Canvas/Gold/AddGold_Btn"));
        // The menu panel is hidden during the game, so Shown cannot be used here. The objects' own
        // flags tell that they will appear once the menu is back.
        Assert.True(g.Find(Menu + "Image").ActiveSelf);
        Assert.True(g.Find(Menu + "ScoreImage").ActiveSelf);
        Assert.True(Records.OnDisk(g).FirstGameStarted);
        Assert.False(g.Game.Rules.Tasks.ChangeRequested);
        Assert.False(g.Game.Rules.Tasks.ChangeMade);
    }

    [Fact]
    public void After_a_game_the_menu_shows_the_gold_it_earned_and_the_stored_score()
    {
        // Starting from 7 and not from nothing proves that earned gold is added to the old amount
        // and does not replace it.
        using var g = new TestGame(prepareDataDir: Records.With(d => { d.IsSignedUp = true; d.Gold = 7; }));
        g.Run(1.0);
        g.Click(Menu + "Star_Btn");
        g.Run(1.0);
        for (int i = 0; i < 3; i++) g.Game.Rules.CoinCollected();
        Assert.Equal((7 + 3 * Purse.GoldPerCoin).ToString(), g.TextAt("Canvas/Gold/Gold_Text"));

        // The school is eaten: the game ends on its own and offers the way back to the menu.
        var school = GameServices.Current.School.SchoolContainer;
        // Counts down so that a child leaving the container cannot shift the index of one still to
        // be visited.
        for (int i = school.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(school.GetChild(i).GameObject);
        g.Run(0.5);
        Assert.False(g.Shown("Canvas/Play_Panel"));
        g.PressKey(Key.Escape);
        g.Run(0.5);

        Assert.True(g.Shown("Canvas/Main_Panel"));
        // The file, and not only the counter on screen, must hold the sum: 7 plus three coins'
        // worth.
        Assert.Equal(7 + 3 * Purse.GoldPerCoin, Records.OnDisk(g).Gold);
        Assert.Equal((7 + 3 * Purse.GoldPerCoin).ToString(), g.TextAt("Canvas/Gold/Gold_Text"));
        // The score depends on how the short game went, so it is compared with the record and not
        // with a fixed number.
        Assert.Equal(g.Data.BestScore.ToString(), g.TextAt(Menu + "ScoreImage/ScoreText"));
        Assert.True(g.Shown(Menu + "ScoreImage"));
        Assert.True(g.Shown("Canvas/Gold/AddGold_Btn"));
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void The_start_button_plays_no_sound()
    {
        using var g = new TestGame(prepareDataDir: Records.With(d => { d.IsSignedUp = true; d.FirstGameStarted = true; }));
        g.Run(1.0);
        // A number is kept because the list itself would grow along with any new sound and always
        // equal itself.
        int before = Records.Sounds(g).Count;
        g.Click(Menu + "Star_Btn");
        Assert.Equal(before, Records.Sounds(g).Count);
    }

    /// <summary>
    /// A null log line means that nothing is checked in the log for that button.
    /// </summary>
    [Theory]
    [InlineData("Set_Btn", "Canvas/Set_Panel", "打开设置面板")]
    [InlineData("Image/GetGold_Btn", "Canvas/Award_Panel", null)]
    [InlineData("Image/Shop_Btn", "Canvas/Shop_Panel", "打开商店界面")]
    [InlineData("ADS_Btn", "Canvas/NoADS_Panel", null)]
    [InlineData("Image/Rank_Btn", "Canvas/Top_Panel", null)]
    [InlineData("SeleState_Btn", "Canvas/Main_Panel/SeleState_Panel", null)]
    public void Each_dialog_button_plays_the_open_sound_and_opens_its_dialog_over_the_menu(string button, string dialog, string? logLine)
    {
        // IsSignedUp stays as user.json has it. The SeleState_Btn row needs it false, since that
        // button is hidden from a signed-up player.
        using var g = new TestGame(prepareDataDir: Records.With(d => d.FirstGameStarted = true));
        g.Run(1.0);
        var sounds = Records.Sounds(g);
        // Drops whatever start-up played, so the check below can demand exactly one sound.
        sounds.Clear();

        g.Click(Menu + button);
        Assert.True(g.Shown(dialog));
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.Equal(new[] { "Audio/se_open" }, sounds);
        if (logLine != null) Assert.Contains(logLine, g.LogLines);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Theory]
    [InlineData("Image/GetGold_Btn")]
    [InlineData("ADS_Btn")]
    public void Without_a_network_the_gold_and_no_ads_buttons_open_their_dialogs_which_need_none(string button)
    {
        using var g = new TestGame(prepareDataDir: Records.With(d => d.FirstGameStarted = true));
        g.Run(1.0);
        // Set only after the menu has run, so the loss of the network is met by the click and not
        // by start-up.
        Platform.ReachabilityOverride = () => NetworkReachability.NotReachable;

        g.Click(Menu + button);
        Assert.False(g.Shown("Canvas/NoNet_Panel"));
        Assert.True(g.Shown(button == "ADS_Btn" ? "Canvas/NoADS_Panel" : "Canvas/Award_Panel"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Add_gold_with_the_shop_open_swaps_the_shop_for_the_gold_dialog_with_or_without_a_network(bool network)
    {
        // The gold counter, and with it the add-gold button, shows on the menu only after a first
        // game.
        using var g = new TestGame(prepareDataDir: Records.With(d => { d.IsSignedUp = true; d.FirstGameStarted = true; }));
        g.Run(1.0);
        g.Click(Menu + "Image/Shop_Btn");
        Assert.True(g.Shown("Canvas/Shop_Panel"));
        if (!network) Platform.ReachabilityOverride = () => NetworkReachability.NotReachable;

        g.Click("Canvas/Gold/AddGold_Btn");
        Assert.False(g.Shown("Canvas/Shop_Panel"));
        Assert.True(g.Shown("Canvas/Award_Panel"));
        Assert.False(g.Shown("Canvas/NoNet_Panel"));
        Assert.Contains("添加金币按钮", g.LogLines);
        // The gold dialog hides the add-gold button while it is open.
        Assert.False(g.Shown("Canvas/Gold/AddGold_Btn"));
    }

    [Fact]
    public void The_name_field_starts_with_the_name_of_a_species_chosen_once_at_start_up()
    {
        using var g = new TestGame();
        g.Run(1.0);
        var field = g.Find(Menu + "SeleState_Panel/InputField").GetComponent<InputField>()!;
        // The choice may fall on any species, so the test accepts any of their names, looked up as
        // the game's texts are.
        var names = g.Data.Species.Select(s => GameServices.Current.Texts.Get(s.NameText, 0, 0)).ToList();
        Assert.Contains(field.text, names);
        Assert.NotEqual("", field.text);

        g.Click(Menu + "SeleState_Btn");
        g.Click(Menu + "SeleState_Panel/InputField");
        // The typed letter marks the text. If opening the panel chose a name again, the "x" would
        // be gone after closing and reopening it.
        g.Type("x");
        g.Click(Menu + "SeleState_Panel/Scroll View/BackSeleState_Btn");
        g.Click(Menu + "SeleState_Btn");
        Assert.EndsWith("x", field.text);
    }

    [Fact]
    public void The_dialog_buttons_are_labelled_from_the_text_table()
    {
        using var g = new TestGame(prepareDataDir: Records.With(d => d.FirstGameStarted = true));
        g.Run(1.0);
        Assert.Equal(GameServices.Current.Texts.Get(TextIds.RankButton, 0, 0), g.TextAt(Menu + "Image/Rank_Btn/Text"));
        Assert.Equal(GameServices.Current.Texts.Get(TextIds.GoldButton, 0, 0), g.TextAt(Menu + "Image/GetGold_Btn/Text"));
        Assert.Equal(GameServices.Current.Texts.Get(TextIds.ShopButton, 0, 0), g.TextAt(Menu + "Image/Shop_Btn/Text"));
        // This label is compared with a fixed word, unlike the three above, which follow the text
        // table.
        Assert.Equal("Play", g.TextAt(Menu + "Star_Btn/Text"));
    }

    /// <summary>
    /// Leaves the new scene current, so the caller must call Scene.ClearCurrent when done. The
    /// flags are set while the component is added, before any frame runs.
    /// </summary>
    static Scene FingerScene(out HintPulse finger, bool isLogo, bool isScore)
    {
        var scene = new Scene();
        scene.MakeCurrent();
        var o = new SceneObject("Finger", rect: true);
        finger = o.AddComponent<HintPulse>(f => { f.IsLogo = isLogo; f.IsScore = isScore; });
        return scene;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_hint_pulses_between_its_two_ends_every_half_second_without_end(bool isLogo, bool isScore)
    {
        var scene = FingerScene(out var finger, isLogo, isScore);
        var t = finger.Transform;
        // Each kind of hint moves another property: a logo its X position, a score its Z rotation,
        // any other its scale. The order of the tests matches the rule that the logo flag wins.
        float Value() => isLogo ? t.LocalPosition.X : isScore ? t.LocalEulerAngles.Z : t.LocalScale.X;
        float mix = isLogo ? -10f : isScore ? 0f : 0.7f;
        float max = isLogo ? 10f : isScore ? 20f : 1.2f;
        // A logo flag wins over the score flag.
        if (isLogo) Assert.Equal(0f, t.LocalEulerAngles.Z);

        // The first phase starts in the first frame; each later one starts as the one before completes.
        for (int i = 0; i < 31; i++) scene.Frame(1f / 60f);
        // Of the 31 frames one starts the phase and thirty of 1/60 s fill its half second, so the
        // value now rests at the first end.
        Assert.Equal(mix, Value(), 3);
        for (int cycle = 0; cycle < 3; cycle++)
        {
            for (int i = 0; i < 15; i++) scene.Frame(1f / 60f);
            // Halfway through a phase the value must be strictly between the ends, for a plain
            // hint between 0.701 and 1.199. This catches a hint that jumps from end to end.
            Assert.InRange(Value(), Math.Min(mix, max) + 1e-3f, Math.Max(mix, max) - 1e-3f);
            for (int i = 0; i < 15; i++) scene.Frame(1f / 60f);
            Assert.Equal(max, Value(), 3);
            for (int i = 0; i < 30; i++) scene.Frame(1f / 60f);
            Assert.Equal(mix, Value(), 3);
        }
        Scene.ClearCurrent();
    }
}
