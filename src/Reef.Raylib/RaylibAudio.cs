using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>
/// Sound through raylib's miniaudio. Without a sound device every call does nothing and the game stays silent.
/// Clips marked <see cref="AudioClip.Stream"/> play as music streams (fed in <see cref="Update"/>); the others are
/// loaded once and played through aliases, so that the same clip can sound on several sources and overlap itself.
/// Machines without a sound card (CI, Xvfb) can still run this path: point ALSA_CONFIG_PATH at a file that makes the
/// default device a null one (tests/e2e/lib.sh, e2e_audio_null); that device is not paced, so sounds end at once.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    const int MaxOneShots = 32;    // past this the oldest one-shot is cut, so that a burst cannot pile up voices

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
    bool _closed;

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
        if (!Ready) Log.Warning("No sound device could be opened; the game stays silent");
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
        volume = Math.Clamp(volume, 0f, 1f);
        if (clip.Stream)
        {
            var music = RL.LoadMusicStream(clip.FilePath);
            if (!RL.IsMusicValid(music))
            {
                Log.Warning($"Music '{clip.FilePath}' could not be loaded");
                return;
            }
            music.Looping = loop;
            RL.SetMusicVolume(music, volume);
            RL.PlayMusicStream(music);
            _voices[source] = new Voice { Music = music, IsMusic = true, Loop = loop };
            return;
        }
        var loaded = Load(clip);
        if (loaded == null) return;
        var alias = RL.LoadSoundAlias(loaded.Sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        _voices[source] = new Voice { Alias = alias, Loop = loop };
    }

    public void Stop(object source)
    {
        if (!Ready || !_voices.Remove(source, out var voice)) return;
        Release(voice);
    }

    public bool IsPlaying(object source)
    {
        if (!Ready || !_voices.TryGetValue(source, out var voice)) return false;
        if (voice.IsMusic) return RL.IsMusicStreamPlaying(voice.Music);
        return voice.Loop || RL.IsSoundPlaying(voice.Alias);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Ready) return;
        var loaded = Load(clip);
        if (loaded == null) return;
        if (_oneShots.Count >= MaxOneShots)
        {
            RL.StopSound(_oneShots[0]);
            RL.UnloadSoundAlias(_oneShots[0]);
            _oneShots.RemoveAt(0);
        }
        var alias = RL.LoadSoundAlias(loaded.Sound);
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(alias);
        _oneShots.Add(alias);
    }

    public void Update()
    {
        if (!Ready) return;
        foreach (var voice in _voices.Values)
        {
            if (voice.IsMusic) RL.UpdateMusicStream(voice.Music);
            else if (voice.Loop && !RL.IsSoundPlaying(voice.Alias)) RL.PlaySound(voice.Alias);
        }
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

    static void Release(Voice voice)
    {
        if (voice.IsMusic)
        {
            RL.StopMusicStream(voice.Music);
            RL.UnloadMusicStream(voice.Music);
        }
        else
        {
            RL.StopSound(voice.Alias);
            RL.UnloadSoundAlias(voice.Alias);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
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
        if (Ready) RL.CloseAudioDevice();
    }
}
