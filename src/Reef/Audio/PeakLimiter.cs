namespace Reef;

/// <summary>
/// Keeps a mix of interleaved float samples below a ceiling: where a frame would cross it, the gain drops at once
/// to just what fits (nothing crosses, not even the first sample), then climbs back to 1 over a few tens of
/// milliseconds. A mix that stays below the ceiling passes through untouched. It runs on the sound device's own
/// thread, so it allocates nothing and holds no lock.
/// </summary>
public sealed class PeakLimiter
{
    float _gain = 1f;
    readonly float _recovery;

    public float Ceiling { get; }
    public int Channels { get; }

    /// <param name="ceiling">The largest magnitude let through, of 1 (full scale).</param>
    /// <param name="releaseSeconds">How long the gain takes to win back about two thirds of what it gave up.</param>
    public PeakLimiter(float ceiling, int channels, int sampleRate, float releaseSeconds)
    {
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling));
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!(releaseSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(releaseSeconds));
        Ceiling = ceiling;
        Channels = channels;
        _recovery = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame (1: none taken off).</summary>
    public float Gain => _gain;

    /// <summary>Limits whole frames in place; a trailing part frame is left as it is (a device never sends one).</summary>
    public void Process(Span<float> samples)
    {
        int channels = Channels;
        int end = samples.Length - samples.Length % channels;
        float gain = _gain;
        for (int i = 0; i < end; i += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float v = samples[i + c];
                // A broken value would poison the gain for ever; it is silenced instead.
                if (!float.IsFinite(v)) { samples[i + c] = 0f; continue; }
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            gain += (1f - gain) * _recovery;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            if (gain == 1f) continue;
            for (int c = 0; c < channels; c++) samples[i + c] *= gain;
        }
        _gain = gain;
    }
}
