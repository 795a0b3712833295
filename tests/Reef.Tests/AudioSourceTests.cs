/*
 * Drives AudioSource inside real scenes and checks what reaches the sound device. NewScene puts a
 * device into a fresh scene, the test adds sources and sets their fields in the AddComponent
 * callback, and the calls are then compared with the device's lists. RecordingAudio writes calls
 * down as text and can be made to throw; SilentAudio keeps the names of what would have sounded.
 * Destroyed objects are removed, and Chirp components run, only when the test calls the scene's
 * Frame.
 */
namespace Reef.Tests;

public class AudioSourceTests
{
    /// <summary>Remembers every call with its arguments; can be told to fail like a broken device.</summary>
    sealed class RecordingAudio : IAudioDevice
    {
        /// <summary>
        /// Holds calls in order of arrival. IsPlaying is not recorded, so tests may ask it freely
        /// without upsetting the expected list.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Keyed by the source object. Only Stop takes an entry out, so here even a clip without a
        /// loop counts as playing until it is stopped.
        /// </summary>
        readonly HashSet<object> _playing = new();
        public bool Broken;

        public bool Ready => !Broken;

        public void Play(object source, AudioClip clip, bool loop, float volume)
        {
            // Comes first, so that a broken device throws before it records a call or marks a
            // source as playing.
            Fail();
            Calls.Add($"play {clip.Name} loop={loop} volume={volume:0.##}");
            _playing.Add(source);
        }

        public void Stop(object source)
        {
            Fail();
            Calls.Add("stop");
            _playing.Remove(source);
        }

        public bool IsPlaying(object source)
        {
            Fail();
            return _playing.Contains(source);
        }

        public void PlayOneShot(AudioClip clip, float volume)
        {
            Fail();
            Calls.Add($"one-shot {clip.Name} volume={volume:0.##}");
        }

        /// <summary>
        /// Does not call Fail, so even a broken device gets through its update.
        /// </summary>
        public void Update() { }

        void Fail()
        {
            if (Broken) throw new InvalidOperationException("no sound device");
        }
    }

    /// <summary>
    /// RecordingAudio reads only the clip's name, so the path need not lead to a file.
    /// </summary>
    static readonly AudioClip Bgm = new("Audio/bgm", "/nowhere/bgm.wav");
    static readonly AudioClip Coin = new("Audio/se_get", "/nowhere/se_get.wav");

    static Scene NewScene(IAudioDevice? device = null)
    {
        var s = new Scene();
        // The device goes in before the scene is made current and before any source exists, so no
        // sound can reach another device first. Null keeps the device the scene came with.
        if (device != null) s.Audio = device;
        s.MakeCurrent();
        return s;
    }

    [Fact]
    public void Play_hands_the_clip_loop_and_volume_to_the_device_and_restarts_it()
    {
        var device = new RecordingAudio();
        var s = NewScene(device);
        var source = new SceneObject(s, "music").AddComponent<AudioSource>(a =>
        {
            a.Clip = Bgm;
            a.Loop = true;
            a.Volume = 0.55f;
        });
        Assert.Empty(device.Calls); // not playing on its own
        source.Play();
        // A second Play while the first still sounds must reach the device again, with no stop in
        // between.
        source.Play();
        Assert.True(source.IsPlaying);
        source.PlayOneShot(Coin, 0.5f);
        source.Stop();
        Assert.False(source.IsPlaying);
        // The one-shot's volume is multiplied by the source's own: 0.55 * 0.5 = 0.275, which the
        // recorder's two-decimal format shows as 0.28.
        Assert.Equal(new[]
        {
            "play Audio/bgm loop=True volume=0.55", "play Audio/bgm loop=True volume=0.55",
            "one-shot Audio/se_get volume=0.28", "stop",
        }, device.Calls);
    }

    // A sound device that answers after the game has started takes over what the silent stand-in was playing.
    [Fact]
    public void A_device_that_joins_late_takes_over_the_loops_still_playing_and_nothing_else()
    {
        var silent = new SilentAudio();
        var s = NewScene(silent);
        AudioSource Source(string name, bool loop, float volume) => new SceneObject(s, name).AddComponent<AudioSource>(a =>
        {
            a.Clip = Bgm;
            a.Loop = loop;
            a.Volume = volume;
        });
        var music = Source("music", loop: true, 0.55f);
        var stopped = Source("stopped", loop: true, 0.9f);
        var once = Source("once", loop: false, 0.7f);
        music.Play();
        stopped.Play();
        stopped.Stop();
        once.Play();
        // A one-shot on the source that is looping: the handover must bring back the loop but not
        // this.
        music.PlayOneShot(Coin, 0.5f);

        var device = new RecordingAudio();
        // The new device is told of the loop by HandOver itself, before the scene switches to it;
        // no source calls Play again.
        silent.HandOver(device);
        s.Audio = device;
        Assert.Equal(new[] { "play Audio/bgm loop=True volume=0.55" }, device.Calls);
        // True only if HandOver passed on the same source object, since the recorder looks sources
        // up by it.
        Assert.True(music.IsPlaying);
        Assert.False(stopped.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_when_the_source_is_first_enabled_and_only_then()
    {
        var silent = new SilentAudio();
        var s = NewScene(silent);
        var holder = new SceneObject(s, "holder");
        // Hidden before the child is attached, so the source is added to an object that is already
        // inactive through its parent.
        holder.SetActive(false);
        var o = new SceneObject(s, "music");
        o.Transform.SetParent(holder.Transform);
        var source = o.AddComponent<AudioSource>(a =>
        {
            a.Clip = Bgm;
            a.Loop = true;
            a.PlayOnAwake = true;
        });
        Assert.Empty(silent.Started); // hidden: not enabled yet
        holder.SetActive(true);
        Assert.Equal(new[] { "Audio/bgm" }, silent.Started);
        Assert.True(source.IsPlaying);

        // Hiding and showing again enables the source a second time, yet the clip must not start
        // again.
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Single(silent.Started);
    }

    [Fact]
    public void Every_call_is_safe_without_a_clip()
    {
        var silent = new SilentAudio();
        var s = NewScene(silent);
        // With PlayOnAwake set and no clip, the automatic start is tried without one too, not just
        // the calls below.
        var source = new SceneObject(s, "sound").AddComponent<AudioSource>(a => a.PlayOnAwake = true);
        source.Play();
        source.PlayOneShot(null);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(silent.Started);
        Assert.Empty(silent.OneShots);
    }

    [Fact]
    public void A_failing_device_leaves_the_game_silent_and_running()
    {
        // Broken from the start, so the play on awake already meets the exception while the
        // component is being added.
        var device = new RecordingAudio { Broken = true };
        var s = NewScene(device);
        var logged = new List<string>();
        void Record(LogLevel level, string line) => logged.Add(line);
        // Log.Written is static and outlives the test, so the handler must come off in the finally
        // block, or later tests would still write to this list.
        Log.Written += Record;
        try
        {
            var source = new SceneObject(s, "music").AddComponent<AudioSource>(a =>
            {
                a.Clip = Bgm;
                a.PlayOnAwake = true;
            });
            source.Play();
            source.PlayOneShot(Coin);
            source.Stop();
            Assert.False(source.IsPlaying);
            // Removing a source stops its sound, so the frame below takes the failing device
            // through that path as well.
            SceneObject.Destroy(source.GameObject);
            s.Frame(0.1f);
        }
        finally { Log.Written -= Record; }
        // The device's exception must be dealt with before the scene counts it, and the log line
        // shows that it was not swallowed unseen.
        Assert.Equal(0, s.ExceptionCount);
        Assert.Contains(logged, l => l.Contains("no sound device"));
    }

    [Fact]
    public void Destroying_the_source_stops_what_it_plays()
    {
        var device = new RecordingAudio();
        var s = NewScene(device);
        var source = new SceneObject(s, "music").AddComponent<AudioSource>(a =>
        {
            a.Clip = Bgm;
            a.Loop = true;
        });
        source.Play();
        SceneObject.Destroy(source.GameObject);
        Assert.True(device.IsPlaying(source)); // removal waits for the end of the frame
        s.Frame(0.1f);
        // The device is asked directly, because the source could answer false by itself while the
        // sound went on.
        Assert.False(device.IsPlaying(source));
        Assert.False(source.IsPlaying);
        source.Play(); // a destroyed source stays quiet
        Assert.False(device.IsPlaying(source));
    }

    [Fact]
    public void The_silent_device_records_what_would_have_played()
    {
        var silent = new SilentAudio();
        var s = NewScene(silent);
        var source = new SceneObject(s, "sound").AddComponent<AudioSource>(a => a.Clip = Coin);
        source.Play();
        Assert.False(source.IsPlaying); // a one-off clip on no device is over at once
        // One-shots go to a list of their own, so Started keeps only what Play began.
        source.PlayOneShot(Bgm);
        Assert.Equal(new[] { "Audio/se_get" }, silent.Started);
        Assert.Equal(new[] { "Audio/bgm" }, silent.OneShots);
    }

    // A fish that plays its clip every frame, as each of two fish dying in one frame plays its own sound.
    sealed class Chirp : Component, IUpdate
    {
        public AudioClip? Clip;
        /// <summary>
        /// Needs an AudioSource on the same object; without one the call throws.
        /// </summary>
        public void Update() => GetComponent<AudioSource>()!.PlayOneShot(Clip);
    }

    [Fact]
    public void The_same_clip_asked_for_twice_in_one_frame_starts_once_and_again_the_next_frame()
    {
        var silent = new SilentAudio();
        var s = NewScene(silent);
        var die = new AudioClip("Audio/se_die", "/nowhere/se_die.wav");
        // Another name but the same path, so this clip is recognised as a repeat only if clips are
        // matched by file.
        var sameFile = new AudioClip("Audio/se_die copy", "/nowhere/se_die.wav");
        foreach (var clip in new[] { die, die, sameFile, Coin })
        {
            var o = new SceneObject(s, "fish");
            o.AddComponent<AudioSource>();
            o.AddComponent<Chirp>(c => c.Clip = clip);
        }
        s.Frame(0.02f);
        // Four fish ask and two sounds start: the second die and the copy are dropped, and the
        // name listed is that of the first to ask.
        Assert.Equal(new[] { "Audio/se_die", "Audio/se_get" }, silent.OneShots);
        s.Frame(0.02f);
        // The list is never cleared between frames, so the second frame's two sounds follow the
        // first's.
        Assert.Equal(new[] { "Audio/se_die", "Audio/se_get", "Audio/se_die", "Audio/se_get" }, silent.OneShots);
    }
}
