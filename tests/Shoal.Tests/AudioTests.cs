/*
 * Tests sound effects, music and the short tip messages against a running TestGame. The effect
 * tests call the audio service directly and compare with the list of sounds the test helper
 * recorded. One test swaps in a device that throws and clicks through the menus to show that play
 * goes on. The tip tests advance the scene's clock in measured steps and check position and
 * lifetime.
 */
using Reef;

namespace Shoal.Tests;

public class AudioTests
{
    [Theory]
    [InlineData(true, "se_get", true)]
    [InlineData(false, "se_get", false)]
    [InlineData(true, "no_such_clip", false)]
    public void An_effect_plays_once_only_when_sounds_are_on_and_the_clip_exists(bool soundOn, string clip, bool plays)
    {
        using var g = new TestGame(prepareDataDir: Records.With(d => d.SoundOn = soundOn));
        g.Run(1.0);
        var sounds = Records.Sounds(g);
        // Drops whatever start-up played. The same list is read again after the call, so the test
        // relies on it being the live record and not a snapshot.
        sounds.Clear();
        GameServices.Current.Audio.PlaySound(clip);
        Assert.Equal(plays ? new[] { "Audio/" + clip } : Array.Empty<string>(), sounds);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void An_effect_asked_for_before_the_settings_are_read_is_skipped_quietly()
    {
        using var g = new TestGame();
        // No frame has run yet, so the settings are still null; this confirms the precondition
        // before the effect is asked for.
        Assert.Null(GameServices.Current.Game.Settings);
        GameServices.Current.Audio.PlaySound("se_open");
        Assert.Empty(Records.Sounds(g));
    }

    [Fact]
    public void Effects_overlap_on_the_effects_source_without_touching_the_music()
    {
        using var g = new TestGame();
        g.Run(1.0);
        var music = g.Scene.FindPath("AudioManager")!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        GameServices.Current.Audio.PlaySound("se_open");
        GameServices.Current.Audio.PlaySound("se_close");
        // Only the last two entries are compared, so sounds from start-up don't matter.
        Assert.Equal(new[] { "Audio/se_open", "Audio/se_close" }, Records.Sounds(g).TakeLast(2));
        Assert.True(music.IsPlaying);
        // The effects source has no clip of its own, which is what lets the second effect start
        // without replacing the first.
        Assert.Null(g.Scene.FindPath("AudioManager/Sound")!.GetComponent<AudioSource>()!.Clip);
    }

    /// <summary>A sound device that fails at every call, as a broken driver would.</summary>
    sealed class BrokenAudio : IAudioDevice
    {
        /// <summary>
        /// Answers true so that code which asks first still goes on to the calls that throw.
        /// </summary>
        public bool Ready => true;
        public void Play(object source, AudioClip clip, bool loop, float volume) => throw new IOException("device gone");
        public void Stop(object source) => throw new IOException("device gone");
        public bool IsPlaying(object source) => throw new IOException("device gone");
        public void PlayOneShot(AudioClip clip, float volume) => throw new IOException("device gone");
        public void Update() { }
    }

    [Fact]
    public void A_sound_device_that_fails_leaves_the_menus_working_and_silent()
    {
        using var g = new TestGame(prepareDataDir: Records.With(d => d.FirstGameStarted = true));
        // Swapped in before the first frame, so sound started during start-up meets the broken
        // device too.
        g.Scene.Audio = new BrokenAudio();
        g.Run(1.0);
        g.Click("Canvas/Main_Panel/Set_Btn");
        // The two clicks turn the music off and on again, so both the stopping and the starting
        // path run, and MusicOn must be true at the end.
        g.Click("Canvas/Set_Panel/Music_Btn");
        g.Click("Canvas/Set_Panel/Music_Btn");
        g.Click("Canvas/Set_Panel/Back_Btn");
        g.Click("Canvas/Main_Panel/Image/Rank_Btn");
        g.Click("Canvas/Top_Panel/Back_Btn");
        Assert.True(g.Shown("Canvas/Main_Panel"));
        Assert.False(g.Shown("Canvas/Set_Panel"));
        Assert.True(g.Data.MusicOn);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void Two_tips_made_within_a_second_both_rise_and_each_vanishes_one_second_after_it_was_made()
    {
        using var g = new TestGame();
        g.Run(1.0);
        Tools.Tip("first");
        var first = g.Find("Canvas/TipPrefab(Clone)");
        float startY = first.Transform.LocalPosition.Y;
        g.Run(0.5);
        Tools.Tip("second");
        var canvas = g.Find("Canvas").Transform;
        // Both tips are clones with the same name, so a search by name could return the first. The
        // newest is taken as the canvas's last child, and its text confirms the choice.
        var second = canvas.GetChild(canvas.ChildCount - 1).GameObject;
        Assert.Equal("second", second.GetComponent<Text>()!.text);

        g.Run(0.25);
        Assert.True(first.Transform.LocalPosition.Y > startY);
        Assert.True(second.Transform.LocalPosition.Y > startY);
        Assert.True(first.Transform.LocalPosition.Y > second.Transform.LocalPosition.Y);

        // The first tip is now 1.05 seconds old and the second 0.55, so only the first may be
        // gone. The last step brings the second to 1.05.
        g.Run(0.3);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.True(second.Transform.LocalPosition.Y < 400f);

        g.Run(0.5);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void A_tip_rises_to_400_with_the_default_ease_out()
    {
        using var g = new TestGame();
        g.Run(1.0);
        Tools.Tip("hello");
        var tip = g.Find("Canvas/TipPrefab(Clone)");
        float from = tip.Transform.LocalPosition.Y;
        // The tip starts rising in the first frame after it was made.
        g.Frame();
        double made = g.Scene.Time;
        g.RunUntil(made + 0.5);
        // Progress comes from the scene's real time, since whole frames may overshoot the half
        // second asked for.
        float half = (float)((g.Scene.Time - made) / 1.0);
        // Quadratic ease-out: halfway through the second the tip has covered 1 - 0.5 × 0.5 = 0.75
        // of its way. The final comparison allows 1 unit of error.
        float eased = 1 - (1 - half) * (1 - half);
        Assert.Equal(from + (400f - from) * eased, tip.Transform.LocalPosition.Y, 1f);
    }
}
