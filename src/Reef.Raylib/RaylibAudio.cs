using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>
/// Sound through raylib's miniaudio. Without a sound device every call does nothing and the game stays silent.
/// Clips marked <see cref="AudioClip.Stream"/> play as music streams, fed by a thread of their own so that no frame,
/// however long, starves them; the others are loaded once and played through aliases, so that the same clip can
/// sound on several sources and overlap itself (but starts once a frame). Every voice plays at <see cref="MixGain"/>
/// of its volume, and a limiter on the whole mix keeps a pile-up of them below full scale.
/// Machines without a sound card (CI, Xvfb) can still run this path: point ALSA_CONFIG_PATH at a file that makes the
/// default device a null one (tests/e2e/lib.sh, e2e_audio_null); that device is not paced, so sounds end at once.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    const int MaxOneShots = 32;    // past this the oldest one-shot is cut, so that a burst cannot pile up voices

    /// <summary>
    /// What every voice's volume is scaled by, the same for music and effects so that they keep their balance. The
    /// loudest effect file peaks at 0.75 of full scale and the music file at 0.70, played at 0.55: one effect over
    /// the music reaches at most (0.75 + 0.385) × 0.7 = 0.79, below the limiter's ceiling, so the limiter only acts
    /// when several effects pile up.
    /// </summary>
    public const float MixGain = 0.7f;

    /// <summary>The mix never goes past this (−1.5 dBFS): room for what lies between samples once converted.</summary>
    public const float Ceiling = 0.84f;

    const float LimiterReleaseSeconds = 0.05f;

    /// <summary>
    /// Frames in each half of a music stream's buffer, at the file's rate (raylib's default is a 30th of a second at
    /// the device's rate). The feeding thread refills a half once it has played, so one half at least is always
    /// ahead: 16384 frames of the 22.05 kHz music are 0.74 s, far beyond a pause of the feeding thread itself.
    /// </summary>
    public const int MusicBufferFrames = 16384;

    /// <summary>How often the feeding thread looks at the music streams: a few times a half, and rarely enough that a
    /// minimised game (which plays its music on) stays asleep.</summary>
    public static readonly TimeSpan FeedInterval = TimeSpan.FromMilliseconds(100);

    // raylib's mixer calls the limiter on its own thread; one device per process, so one limiter.
    static PeakLimiter? s_limiter;

    sealed class LoadedClip
    {
        public Sound Sound;
        public bool Failed;
    }

    sealed class Voice
    {
        public Sound Alias;
        public Music Music;
        public bool IsMusic;
        public bool Loop;
    }

    readonly Dictionary<object, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly List<Sound> _oneShots = new();
    readonly List<AudioClip> _loaded = new();
    readonly OneShotsThisFrame _thisFrame = new();
    // The music streams the feeder refills. It and raylib's calls on them are under this lock; raylib's own lock
    // (taken inside UpdateMusicStream) keeps the mixer apart.
    readonly List<Voice> _streams = new();
    readonly object _streamLock = new();
    Thread? _feeder;
    volatile bool _closed;
    bool _limiting;

    public bool Ready { get; }

    public RaylibAudio()
    {
        if (UnreadableAlsaConfiguration() is { } file)
        {
            Log.Warning($"The sound configuration {file} (ALSA_CONFIG_PATH) is not a plain file; the game stays silent");
            return;
        }
        RL.InitAudioDevice();
        Ready = RL.IsAudioDeviceReady();
        if (!Ready)
        {
            Log.Warning("No sound device could be opened; the game stays silent");
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        StartLimiter();
    }

    unsafe void StartLimiter()
    {
        // raylib mixes in stereo float at the device's rate.
        int rate = OutputRate();
        s_limiter = new PeakLimiter(Ceiling, 2, rate, LimiterReleaseSeconds);
        RL.AttachAudioMixedProcessor(&Limit);
        _limiting = true;
    }

    // raylib does not say at what rate its device runs (44.1 or 48 kHz here and on most systems); it only sets how fast
    // the gain recovers, which those two rates change by a tenth.
    static int OutputRate() => 44100;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void Limit(void* buffer, uint frames)
    {
        var limiter = s_limiter;
        if (limiter == null || buffer == null) return;
        limiter.Process(new Span<float>(buffer, checked((int)frames * limiter.Channels)));
    }

    // ALSA reads every file this variable lists (separated by ':' or ' ') before it opens a device, and never
    // gives up on a pipe or an endless device: on /dev/zero its memory grew by 50 MB a second, for ever.
    static string? UnreadableAlsaConfiguration()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not { Length: > 0 } files) return null;
        foreach (var file in files.Split(AlsaPathSeparators, StringSplitOptions.RemoveEmptyEntries))
            if (!NativeFiles.IsRegularFile(file)) return file;
        return null;
    }

    static readonly char[] AlsaPathSeparators = { ':', ' ' };

    public void Play(object source, AudioClip clip, bool loop, float volume)
    {
        if (!Ready) return;
        Stop(source);
        volume = Math.Clamp(volume, 0f, 1f) * MixGain;
        if (clip.Stream)
        {
            var music = RL.LoadMusicStream(clip.FilePath);
            if (!RL.IsMusicValid(music))
            {
                Log.Warning($"Music '{clip.FilePath}' could not be loaded");
                return;
            }
            music.Looping = loop;
            var voice = new Voice { Music = music, IsMusic = true, Loop = loop };
            lock (_streamLock)
            {
                RL.SetMusicVolume(music, volume);
                RL.PlayMusicStream(music);
                // The first half is filled now, not a feed later: the music starts with sound.
                RL.UpdateMusicStream(music);
                _streams.Add(voice);
            }
            _voices[source] = voice;
            StartFeeder();
            return;
        }
        var loaded = Load(clip);
        if (loaded == null) return;
        var alias = RL.LoadSoundAlias(loaded.Sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        _voices[source] = new Voice { Alias = alias, Loop = loop };
    }

    void StartFeeder()
    {
        if (_feeder != null) return;
        _feeder = new Thread(Feed) { IsBackground = true, Name = "music feeder", Priority = ThreadPriority.AboveNormal };
        _feeder.Start();
    }

    // Refills what has played of every music stream, whatever the frame loop is doing (a long frame, a sleep while
    // minimised). UpdateMusicStream refills only the halves that have played, so calling it often costs nothing.
    void Feed()
    {
        while (!_closed)
        {
            lock (_streamLock)
            {
                if (_closed) return;
                foreach (var voice in _streams) RL.UpdateMusicStream(voice.Music);
            }
            Thread.Sleep(FeedInterval);
        }
    }

    public void Stop(object source)
    {
        if (!Ready || !_voices.Remove(source, out var voice)) return;
        Release(voice);
    }

    public bool IsPlaying(object source)
    {
        if (!Ready || !_voices.TryGetValue(source, out var voice)) return false;
        if (voice.IsMusic)
        {
            lock (_streamLock) return RL.IsMusicStreamPlaying(voice.Music);
        }
        return voice.Loop || RL.IsSoundPlaying(voice.Alias);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Ready || !_thisFrame.First(clip)) return;
        var loaded = Load(clip);
        if (loaded == null) return;
        if (_oneShots.Count >= MaxOneShots)
        {
            RL.StopSound(_oneShots[0]);
            RL.UnloadSoundAlias(_oneShots[0]);
            _oneShots.RemoveAt(0);
        }
        var alias = RL.LoadSoundAlias(loaded.Sound);
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f) * MixGain);
        RL.PlaySound(alias);
        _oneShots.Add(alias);
    }

    public void Update()
    {
        _thisFrame.NextFrame();
        if (!Ready) return;
        foreach (var voice in _voices.Values)
            if (!voice.IsMusic && voice.Loop && !RL.IsSoundPlaying(voice.Alias)) RL.PlaySound(voice.Alias);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (RL.IsSoundPlaying(_oneShots[i])) continue;
            RL.UnloadSoundAlias(_oneShots[i]);
            _oneShots.RemoveAt(i);
        }
    }

    /// <summary>Voices alive now (looping and one-off sources, and one-shots not yet collected).</summary>
    public int VoiceCount => _voices.Count + _oneShots.Count;

    LoadedClip? Load(AudioClip clip)
    {
        if (clip.Native is LoadedClip known) return known.Failed ? null : known;
        var loaded = new LoadedClip { Sound = RL.LoadSound(clip.FilePath) };
        loaded.Failed = !RL.IsSoundValid(loaded.Sound);
        if (loaded.Failed) Log.Warning($"Sound '{clip.FilePath}' could not be loaded; it stays silent");
        clip.Native = loaded;
        _loaded.Add(clip);
        return loaded.Failed ? null : loaded;
    }

    void Release(Voice voice)
    {
        if (voice.IsMusic)
        {
            lock (_streamLock)
            {
                _streams.Remove(voice);
                RL.StopMusicStream(voice.Music);
                RL.UnloadMusicStream(voice.Music);
            }
        }
        else
        {
            RL.StopSound(voice.Alias);
            RL.UnloadSoundAlias(voice.Alias);
        }
    }

    public unsafe void Dispose()
    {
        if (_closed) return;
        lock (_streamLock) _closed = true; // the feeder stops before the streams go
        _feeder?.Join();
        if (Ready)
        {
            foreach (var voice in _voices.Values) Release(voice);
            foreach (var alias in _oneShots) RL.UnloadSoundAlias(alias);
            foreach (var clip in _loaded)
                if (clip.Native is LoadedClip { Failed: false } loaded) RL.UnloadSound(loaded.Sound);
        }
        _voices.Clear();
        _oneShots.Clear();
        foreach (var clip in _loaded) clip.Native = null; // loaded sounds die with the device
        _loaded.Clear();
        if (_limiting)
        {
            RL.DetachAudioMixedProcessor(&Limit);
            _limiting = false;
        }
        if (Ready) RL.CloseAudioDevice();
        s_limiter = null;
    }
}
