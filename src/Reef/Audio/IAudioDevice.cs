namespace Reef;

/// <summary>A sound file, loaded by the device on first use.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public string FilePath { get; }
    /// <summary>Streamed rather than loaded whole (background music).</summary>
    public bool Stream { get; init; }
    public object? Native { get; set; }

    public AudioClip(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }
}

/// <summary>
/// What plays sound. Every call must be safe when there is no sound card: the game stays silent and goes on.
/// A voice is the host's handle of one playing source.
/// </summary>
public interface IAudioDevice
{
    bool Ready { get; }
    /// <summary>Starts a clip on a source (looping or not) and returns a handle; replaces what the source played.</summary>
    void Play(object source, AudioClip clip, bool loop, float volume);
    void Stop(object source);
    bool IsPlaying(object source);
    /// <summary>
    /// Fire and forget: overlaps whatever plays already. A clip already started as a one-shot in this frame (since
    /// the last <see cref="Update"/>) is not started again: at the same moment it would only double itself.
    /// </summary>
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Called once a frame, at the end of the frame's updates: collects what has ended and opens a new frame.</summary>
    void Update();
}

/// <summary>No sound at all; remembers what would have played (the latest ones) so that tests can ask.</summary>
public sealed class SilentAudio : IAudioDevice
{
    // A long headless run plays sounds for hours; keep only the recent ones.
    const int Remembered = 512;

    // The loops that would be playing, with what they play: a device that joins later takes them over.
    readonly Dictionary<object, (AudioClip Clip, float Volume)> _playing = new(ReferenceEqualityComparer.Instance);
    readonly OneShotsThisFrame _thisFrame = new();
    public readonly List<string> OneShots = new();
    public readonly List<string> Started = new();

    public bool Ready => false;

    public void Play(object source, AudioClip clip, bool loop, float volume)
    {
        Remember(Started, clip.Name);
        if (loop) _playing[source] = (clip, volume); // a one-off clip would have ended; only loops keep playing
    }

    public void Stop(object source) => _playing.Remove(source);
    public bool IsPlaying(object source) => _playing.ContainsKey(source);

    /// <summary>
    /// Starts on a device that has just become ready every loop that would be playing here (the music, say), so
    /// that the game can go on with it as if it had been there all along. One-shots already fired are not replayed.
    /// </summary>
    public void HandOver(IAudioDevice device)
    {
        foreach (var (source, (clip, volume)) in _playing) device.Play(source, clip, loop: true, volume);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (_thisFrame.First(clip)) Remember(OneShots, clip.Name);
    }

    static void Remember(List<string> list, string name)
    {
        if (list.Count >= Remembered) list.RemoveRange(0, Remembered / 2);
        list.Add(name);
    }
    public void Update() => _thisFrame.NextFrame();
}
