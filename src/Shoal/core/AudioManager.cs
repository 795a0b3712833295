using Reef;

namespace Shoal;

/// <summary>Music and sound effects, each gated by the player's settings.</summary>
public sealed class AudioManager : Component, ILateUpdate
{
    AudioSource? musicSource;
    AudioSource? effectSource;


    protected override void Awake()
    {
        this.Services().Audio ??= this;
        Init();
    }

    public void Init()
    {
        musicSource = GetComponent<AudioSource>();
        effectSource = Transform.Find("Sound")?.GetComponent<AudioSource>();
    }

    SettingsDialog? Settings => this.Services().Game?.Settings;

    public void PlaySound(string clipName)
    {
        try
        {
            if (Settings is not { SoundOn: true }) return;
            var clip = Resources.LoadClip("Audio/" + clipName);
            if (clip == null || effectSource == null) return;
            effectSource.PlayOneShot(clip);
        }
        catch (Exception)
        {
            // A sound that cannot play is not worth interrupting the game for.
        }
    }

    /// <summary>Starts the music; music already playing goes on where it is (toggling any setting calls this).</summary>
    public void PlayMusic()
    {
        if (musicSource is { IsPlaying: false }) musicSource.Play();
    }

    public void StopMusic() => musicSource?.Stop();

    public void PlayMusic(AudioClip clip)
    {
        if (Settings is not { MusicOn: true } || musicSource == null) return;
        musicSource.PlayOnAwake = false;
        musicSource.Clip = clip;
        musicSource.Play();
    }

    /// <summary>How long the screen shakes when the school loses a fish, and how far at most along each axis.</summary>
    public const float ShakeSeconds = 0.25f, ShakeUnits = 14f;

    double _shakeStart = double.NegativeInfinity;

    /// <summary>With vibration on: a short screen shake, and a rumble of the gamepad if there is one. Off: neither.</summary>
    public void Shake()
    {
        if (Settings is not { VibrationOn: true }) return;
        Platform.Vibrate();
        _shakeStart = Scene.Time;
    }

    public bool IsShaking => Scene.Time - _shakeStart < ShakeSeconds;

    public void LateUpdate()
    {
        if (!IsShaking)
        {
            if (Scene.Ui.DrawOffset != System.Numerics.Vector2.Zero) Scene.Ui.DrawOffset = System.Numerics.Vector2.Zero;
            return;
        }
        // A fixed, fading wobble from the start time: the same at any frame rate, and no draw of the game's random source.
        float t = (float)(Scene.Time - _shakeStart);
        float fade = 1f - t / ShakeSeconds;
        Scene.Ui.DrawOffset = new System.Numerics.Vector2(MathF.Sin(t * 90f), MathF.Cos(t * 70f)) * (ShakeUnits * fade);
    }

    public void StopAll()
    {
        musicSource?.Stop();
        effectSource?.Stop();
    }

    public void ResumeAll()
    {
        musicSource?.Play();
        effectSource?.Play();
    }
}
