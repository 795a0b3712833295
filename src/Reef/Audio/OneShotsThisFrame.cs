namespace Reef;

/// <summary>
/// The clips started as one-shots in the current frame. The same sample started twice at the same moment only
/// doubles its own waveform (two deaths in one frame clipped the mix), so a device starts a clip once a frame.
/// </summary>
public sealed class OneShotsThisFrame
{
    // By file: two clips of one file are one sample.
    readonly HashSet<string> _started = new(StringComparer.Ordinal);

    /// <summary>True the first time a clip is asked for in this frame.</summary>
    public bool First(AudioClip clip) => _started.Add(clip.FilePath);

    /// <summary>A new frame: every clip may start again.</summary>
    public void NextFrame() => _started.Clear();
}
