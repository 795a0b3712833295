namespace Reef;

/// <summary>
/// Plays a clip through the scene's audio device. Every call is safe with no clip, on the silent device and on a
/// device that is not ready: the game stays quiet and goes on. Stops when the component is destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    bool _playedOnAwake;
    float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Plays the clip when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0..1; read when a clip starts.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool IsPlaying
    {
        get
        {
            if (IsDestroyed) return false;
            try { return Scene.Audio.IsPlaying(this); }
            catch (Exception e) { DeviceFailed(e); return false; }
        }
    }

    protected internal override void OnEnable()
    {
        if (_playedOnAwake) return;
        _playedOnAwake = true;
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays the clip from its start, replacing whatever this source played.</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip == null || IsDestroyed) return;
        try { Scene.Audio.Play(this, clip, Loop, _volume); }
        catch (Exception e) { DeviceFailed(e); }
    }

    public void Stop()
    {
        if (IsDestroyed) return;
        try { Scene.Audio.Stop(this); }
        catch (Exception e) { DeviceFailed(e); }
    }

    /// <summary>Plays a clip over whatever this source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed) return;
        float v = _volume * (float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f);
        try { Scene.Audio.PlayOneShot(clip, v); }
        catch (Exception e) { DeviceFailed(e); }
    }

    // Runs before the object is marked destroyed, so the device is still reachable.
    protected internal override void OnDestroy()
    {
        try { Scene.Audio.Stop(this); }
        catch (Exception e) { DeviceFailed(e); }
    }

    static void DeviceFailed(Exception e) => Log.Warning($"Sound device failed: {e.Message}; going on without that sound");
}
