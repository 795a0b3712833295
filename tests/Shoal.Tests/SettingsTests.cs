/*
 * Drives the settings panel, its switches, the rating dialog and the links through clicks in a
 * whole game. OpenSettings starts a game, optionally from a changed record, and opens the panel;
 * the tests then compare pictures, the sounds started, the live settings and the record on disk.
 * Tests of links replace the static Platform.UrlOpener with a recorder and put the previous one
 * back in a finally block, because the replacement would otherwise outlast the test.
 */
using Reef;

namespace Shoal.Tests;

public class SettingsTests
{
    const string Set = "Canvas/Set_Panel/";
    const string Rate = "Canvas/Rate_Panel/";

    /// <summary>
    /// Without a record change the game starts from its defaults, where all three switches are on.
    /// The second of running lets the start-up pass before the click. The caller owns the returned
    /// game and disposes it.
    /// </summary>
    static TestGame OpenSettings(Action<PlayerRecord>? record = null)
    {
        var g = new TestGame(prepareDataDir: record == null ? null : Records.With(record));
        g.Run(1.0);
        g.Click("Canvas/Main_Panel/Set_Btn");
        return g;
    }

    /// <summary>
    /// Returns null for an image without a sprite, but the object and its Image component have to
    /// exist. It also reads objects on a panel that is not open.
    /// </summary>
    static string? SpriteAt(TestGame g, string path) => g.Find(path).GetComponent<Image>()!.Sprite?.Name;

    static SceneObject Background(TestGame g) => g.Scene.FindPath("AudioManager")!;
    static bool MusicPlaying(TestGame g) => Background(g).GetComponent<AudioSource>()!.IsPlaying;
    /// <summary>
    /// Counts every start of the background track so far, which tells music that kept playing from
    /// music that was stopped and begun again. IsPlaying alone is true in both cases.
    /// </summary>
    static int MusicStarts(TestGame g) => ((SilentAudio)g.Scene.Audio).Started.Count(n => n == "Audio/bgm");

    /// <summary>
    /// With the switch stored as off, the track must have zero starts: starting it and stopping it
    /// straight away would fail.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_stored_music_switch_decides_from_start_up_whether_the_background_plays(bool music)
    {
        using var g = OpenSettings(d => d.MusicOn = music);
        Assert.Equal(music, MusicPlaying(g));
        Assert.Equal(music ? 1 : 0, MusicStarts(g));
        Assert.Equal(music ? "ChangeUI/Set/bt_on" : "ChangeUI/Set/bt_off", SpriteAt(g, Set + "Music_Btn"));
        Assert.Equal(music ? "ChangeUI/Set/icon_music1" : "ChangeUI/Set/icon_music2", SpriteAt(g, Set + "Music_Btn/Music_Image"));
    }

    [Fact]
    public void Switching_music_off_stops_the_background_at_once_and_on_plays_it_again_from_the_start()
    {
        using var g = OpenSettings();
        Assert.True(MusicPlaying(g));
        int starts = MusicStarts(g);
        g.Click(Set + "Music_Btn");
        Assert.False(MusicPlaying(g));
        g.Click(Set + "Music_Btn");
        Assert.True(MusicPlaying(g));
        Assert.True(MusicStarts(g) > starts);
    }

    /// <summary>
    /// The switch is clicked twice, off and on again, and the number of starts must not grow, so
    /// neither click may restart the track.
    /// </summary>
    [Theory]
    [InlineData("Shake_Btn")]
    [InlineData("Sound_Btn")]
    public void Toggling_another_switch_leaves_the_playing_music_where_it_is(string button)
    {
        using var g = OpenSettings();
        int starts = MusicStarts(g);
        g.Click(Set + button);
        g.Click(Set + button);
        Assert.True(MusicPlaying(g));
        Assert.Equal(starts, MusicStarts(g));
    }

    public static TheoryData<string, string, string, string> Switches => new()
    {
        { "Shake_Btn", "Shake_Image", "icon_vibation1", "icon_vibation2" },
        { "Music_Btn", "Music_Image", "icon_music1", "icon_music2" },
        { "Sound_Btn", "Sound_Image", "icon_sound1", "icon_sound2" },
    };

    /// <summary>
    /// Whatever is not the vibration or the music button is read as the sound switch.
    /// </summary>
    static bool Stored(PlayerRecord d, string button) => button switch
    {
        "Shake_Btn" => d.VibrationOn,
        "Music_Btn" => d.MusicOn,
        _ => d.SoundOn,
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_changes_its_pictures_is_saved_at_once_and_is_shown_so_after_a_restart(string button, string icon, string on, string off)
    {
        using (var g = OpenSettings())
        {
            Assert.True(Stored(g.Data, button));
            Assert.Equal("ChangeUI/Set/" + on, SpriteAt(g, Set + button + "/" + icon));
            int sounds = Records.Sounds(g).Count;

            g.Click(Set + button);
            // Read from the file and not from the live record, which proves that the click itself
            // saved, with no closing of the panel or the game in between.
            Assert.False(Stored(Records.OnDisk(g), button));
            Assert.Equal("ChangeUI/Set/bt_off", SpriteAt(g, Set + button));
            Assert.Equal("ChangeUI/Set/" + off, SpriteAt(g, Set + button + "/" + icon));
            // The switches themselves make no sound.
            Assert.Equal(sounds, Records.Sounds(g).Count);
            // Keep the record for the second run.
            File.Copy(g.RecordFile, Path.Combine(Path.GetTempPath(), "shoal-settings-" + button + ".txt"), overwrite: true);
        }

        string saved = Path.Combine(Path.GetTempPath(), "shoal-settings-" + button + ".txt");
        using (var again = new TestGame(prepareDataDir: d =>
        {
            Directory.CreateDirectory(Path.Combine(d, "DataJson"));
            File.Copy(saved, Path.Combine(d, "DataJson", "user.txt"));
        }))
        {
            // The settings are not opened in this run: the pictures must already match the stored
            // record after start-up.
            again.Run(1.0);
            Assert.Equal("ChangeUI/Set/bt_off", SpriteAt(again, Set + button));
            Assert.Equal("ChangeUI/Set/" + off, SpriteAt(again, Set + button + "/" + icon));
            var live = again.Game.Settings;
            Assert.False(button switch { "Shake_Btn" => live.VibrationOn, "Music_Btn" => live.MusicOn, _ => live.SoundOn });
        }
        File.Delete(saved);
    }

    [Fact]
    public void Turning_sound_off_silences_every_later_effect_including_the_rating_dialog()
    {
        using var g = OpenSettings();
        var sounds = Records.Sounds(g);
        // The opening sound shows that effects were audible before the switch, so the silence
        // afterwards means something.
        Assert.Equal("Audio/se_open", sounds[^1]);
        g.Click(Set + "Sound_Btn");
        Assert.False(g.Game.Settings.SoundOn);
        // The list is live and grows as sounds start, so comparing its later length with this
        // number covers all the clicks below and the direct PlaySound call.
        int before = sounds.Count;

        g.Click(Set + "Rate_Btn");
        g.Click(Rate + "Parent/Star_3");
        g.Click(Rate + "Back_Btn");
        g.Click(Set + "Back_Btn");
        g.Click("Canvas/Main_Panel/ADS_Btn");
        g.Click("Canvas/NoADS_Panel/Back_Btn");
        GameServices.Current.Audio.PlaySound("se_get");
        Assert.Equal(before, sounds.Count);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    /// <summary>
    /// Clicks are zero-based. A click on an unlit star lights everything up to it; one on a lit
    /// star puts out that star and those after it. So 4 then 1 lights five and leaves one, 1 then 4
    /// goes from two to five, and 2 twice goes from three to two.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 3)]
    [InlineData(new[] { 2, 2 }, 2)]
    [InlineData(new[] { 0, 0 }, 0)]
    [InlineData(new[] { 4, 1 }, 1)]
    [InlineData(new[] { 1, 4 }, 5)]
    [InlineData(new[] { 4, 2, 0 }, 0)]
    public void Stars_light_up_to_the_clicked_one_and_a_lit_one_goes_out_with_those_after_it(int[] clicks, int rating)
    {
        using var g = OpenSettings();
        g.Click(Set + "Rate_Btn");
        Assert.True(g.Shown("Canvas/Rate_Panel"));
        Assert.True(g.Shown("Canvas/Set_Panel"));
        foreach (int k in clicks) g.Click(Rate + "Parent/Star_" + (k + 1));

        var panel = g.Game.Rating;
        Assert.Equal(rating, panel.CountLitStars());
        // Checks each star as well as the count, so that the lit ones are known to be the first in
        // the row, without gaps.
        for (int i = 0; i < 5; i++) Assert.Equal(i < rating, g.Shown(Rate + "Parent/Star_" + (i + 1) + "/On"));
        // The count taken at the end of the click's frame agrees.
        Assert.Equal(rating, panel.LastLitCount);
    }

    /// <summary>
    /// Star_4 lights four stars. They must still be lit after closing and reopening, and the Rate
    /// button must then count the same four.
    /// </summary>
    [Fact]
    public void The_rating_dialog_keeps_its_stars_between_openings_and_closing_it_leaves_the_settings_open()
    {
        using var g = OpenSettings();
        g.Click(Set + "Rate_Btn");
        g.Click(Rate + "Parent/Star_4");
        g.Click(Rate + "Back_Btn");
        Assert.False(g.Shown("Canvas/Rate_Panel"));
        Assert.True(g.Shown("Canvas/Set_Panel"));
        g.Click(Set + "Rate_Btn");
        Assert.Equal(4, g.Game.Rating.CountLitStars());
        g.Click(Rate + "Rate_Btn");
        Assert.Equal(4, g.Game.Rating.LastLitCount);
    }

    /// <summary>
    /// With no star lit the dialog asks for one and stays open; otherwise it thanks with the number
    /// lit and closes. Clicking the third star twice leaves two, so the thanks must name the final
    /// count, not the highest one reached.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 2 }, 3)]
    [InlineData(new[] { 4 }, 5)]
    [InlineData(new[] { 2, 2 }, 2)]
    public void Rate_thanks_the_player_for_the_stars_lit_and_closes_or_asks_for_a_star_first(int[] clicks, int rating)
    {
        using var g = OpenSettings();
        g.Click(Set + "Rate_Btn");
        foreach (int k in clicks) g.Click(Rate + "Parent/Star_" + (k + 1));
        g.Click(Rate + "Rate_Btn");

        var texts = GameServices.Current.Texts;
        string expected = rating == 0 ? texts.Get(TextIds.RateNeedsAStar, 0, 0) : texts.Get(TextIds.RatingThanks, rating, 0);
        Assert.Equal(expected, g.TextAt("Canvas/TipPrefab(Clone)"));
        Assert.Equal(rating == 0, g.Shown("Canvas/Rate_Panel"));
        Assert.True(g.Shown("Canvas/Set_Panel"));
        g.AssertNoExceptions();
    }

    [Theory]
    [InlineData("Terms_Btn")]
    [InlineData("Privacy_Btn")]
    public void Terms_and_privacy_open_the_one_configured_https_page(string button)
    {
        var opened = new List<string>();
        // The opener is static and shared by whatever else runs in the process, so the old one is
        // kept for the finally block.
        var previous = Platform.UrlOpener;
        Platform.UrlOpener = opened.Add;
        try
        {
            using var g = OpenSettings();
            int sounds = Records.Sounds(g).Count;
            g.Click(Set + button);
            string configured = SettingsDialog.LinkAddress()!;
            Assert.StartsWith("https://", configured);
            // The configured text is put through Uri before comparing, since AbsoluteUri may
            // normalise it, for example by adding a slash after a bare host. The list also shows
            // that one click opens one page.
            Assert.Equal(new[] { new Uri(configured).AbsoluteUri }, opened);
            Assert.Equal(sounds, Records.Sounds(g).Count);
        }
        finally { Platform.UrlOpener = previous; }
    }

    [Theory]
    [InlineData("Terms_Btn", TextIds.PageNotOpened)]
    [InlineData("Privacy_Btn", TextIds.PageNotOpened)]
    [InlineData("Email_Btn", TextIds.MailNotOpened)]
    public void A_link_the_desktop_cannot_open_says_so_and_one_it_opens_says_nothing(string button, int why)
    {
        int me = Environment.CurrentManagedThreadId;
        bool refuse = true;
        var previous = Platform.UrlOpener;
        // Only calls on this test's own thread are refused or swallowed; others go on to the
        // previous opener, so tests running beside this one are not disturbed. The refusal is the
        // kind of exception that starting a missing program raises. The lambda reads refuse at
        // each call, so changing the variable later switches its behaviour.
        Platform.UrlOpener = url =>
        {
            if (Environment.CurrentManagedThreadId != me) previous(url);
            else if (refuse) throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        };
        try
        {
            using var g = OpenSettings();
            g.Click(Set + button);
            Assert.Equal(GameServices.Current.Texts.Get(why, 0, 0), g.TextAt("Canvas/TipPrefab(Clone)"));
            // The first tip must be gone before the second click, or the search for a tip below
            // would find the old one.
            g.Run(1.5); // the tip has floated away
            refuse = false;
            g.Click(Set + button);
            Assert.Null(g.Scene.FindPath("Canvas/TipPrefab(Clone)"));
            Assert.True(g.Shown("Canvas/Set_Panel"));
            g.AssertNoExceptions();
        }
        finally { Platform.UrlOpener = previous; }
    }

    [Fact]
    public void Back_closes_the_settings_with_the_close_sound()
    {
        using var g = OpenSettings();
        var sounds = Records.Sounds(g);
        // Drops the sound of opening the panel, so that the list afterwards holds only what the
        // Back button started.
        sounds.Clear();
        g.Click(Set + "Back_Btn");
        Assert.False(g.Shown("Canvas/Set_Panel"));
        Assert.Equal(new[] { "Audio/se_close" }, sounds);
    }

    [Fact]
    public void Email_hands_the_configured_address_to_the_mail_program_as_a_mailto_address()
    {
        var opened = new List<string>();
        var previous = Platform.UrlOpener;
        Platform.UrlOpener = opened.Add;
        try
        {
            using var g = OpenSettings();
            int sounds = Records.Sounds(g).Count;
            g.Click(Set + "Email_Btn");
            var only = Assert.Single(opened);
            // The pattern demands one address with a dotted domain and nothing behind it, such as
            // a query with further fields.
            Assert.Matches(@"^mailto:[a-z0-9.+_-]+@[a-z0-9-]+(\.[a-z0-9-]+)+$", only);
            Assert.Equal(sounds, Records.Sounds(g).Count);
        }
        finally { Platform.UrlOpener = previous; }
    }

    // What the e-mail button hands on: one plain address, or nothing at all.
    [Theory]
    [InlineData("hello@example.com", "mailto:hello@example.com")]
    [InlineData("mailto:first.last+shoal@mail.example.org", "mailto:first.last+shoal@mail.example.org")]
    [InlineData("hello@example.com?cc=all@example.com", null)]
    [InlineData("hello@example.com&body=x", null)]
    [InlineData("a@b@example.com", null)]
    [InlineData("-oProxyCommand=x@example.com", null)]
    [InlineData("hello world@example.com", null)]
    [InlineData("hello@localhost", null)]
    [InlineData("hello@exa_mple.com", null)]
    [InlineData("javascript:alert(1)//@example.com", null)]
    [InlineData("", null)]
    public void Only_one_plain_mail_address_is_opened(string address, string? opens)
    {
        var opened = new List<string>();
        var previous = Platform.UrlOpener;
        Platform.UrlOpener = opened.Add;
        try
        {
            // OpenMail reports whether it accepted the address. An accepted one is handed on once
            // with a single mailto prefix, whether or not it came with one; a refused one must not
            // reach the opener. Refused are, for example, a second @, a space, a query, a leading
            // dash, an underscore in the domain and a domain without a dot.
            Assert.Equal(opens != null, Platform.OpenMail(address));
            Assert.Equal(opens == null ? Array.Empty<string>() : new[] { opens }, opened);
        }
        finally { Platform.UrlOpener = previous; }
    }
}
