using Reef;

namespace Shoal;

/// <summary>Music and sound effects, each gated by the player's settings.</summary>
public sealed class AudioManager : Component
{
    AudioSource? AudioBGSource;
    AudioSource? AudioSoundSource;

    public static AudioManager _Instance = null!;

    protected override void Awake()
    {
        if (_Instance == null) _Instance = this;
        Init();
    }

    public void Init()
    {
        AudioBGSource = GetComponent<AudioSource>();
        AudioSoundSource = Transform.Find("Sound")?.GetComponent<AudioSource>();
    }

    static Set_Panel? Settings => GameManager._Instance?.set_Panel;

    public void PlaySound(string clipName)
    {
        try
        {
            if (Settings is not { IsSound: true }) return;
            var clip = Resources.LoadClip("Audio/" + clipName);
            if (clip == null || AudioSoundSource == null) return;
            AudioSoundSource.PlayOneShot(clip);
        }
        catch (Exception)
        {
            // A sound that cannot play is not worth interrupting the game for.
        }
    }

    /// <summary>Starts the music; music already playing goes on where it is (toggling any setting calls this).</summary>
    public void PlayBg()
    {
        if (AudioBGSource is { IsPlaying: false }) AudioBGSource.Play();
    }

    public void StopBg() => AudioBGSource?.Stop();

    public void PlayBgm(AudioClip bgmName)
    {
        if (Settings is not { IsMusic: true } || AudioBGSource == null) return;
        AudioBGSource.PlayOnAwake = false;
        AudioBGSource.Clip = bgmName;
        AudioBGSource.Play();
    }

    public void Shake()
    {
        if (Settings is { IsShake: true }) Platform.Vibrate();
    }

    public void StopAllMusic()
    {
        AudioBGSource?.Stop();
        AudioSoundSource?.Stop();
    }

    public void RePlayAllMusic()
    {
        AudioBGSource?.Play();
        AudioSoundSource?.Play();
    }
}
