using ArtGen.Core;

namespace ArtGen.Sound;

// A tiny additive synthesiser writing into float buffers. Buffers can be circular: a sound that runs past
// the end continues at the start, which is how the music loop joins itself without a click.
public sealed class Synth(int rate, int length, bool circular = false)
{
    public int Rate { get; } = rate;
    public float[] Buffer { get; } = new float[length];

    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    private void Put(int i, float v)
    {
        if (circular) Buffer[((i % Buffer.Length) + Buffer.Length) % Buffer.Length] += v;
        else if (i >= 0 && i < Buffer.Length) Buffer[i] += v;
    }

    // A tone whose frequency glides from f0 to f1; the amplitude has a short attack and an exponential decay.
    public void Tone(float start, float duration, float f0, float f1, float amp, float attack = 0.005f, float decay = 6f,
        Func<float, float>? wave = null, float vibrato = 0, float vibratoRate = 5)
    {
        wave ??= MathF.Sin;
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            float f = f0 * MathF.Pow(f1 / f0, u) * (1 + vibrato * MathF.Sin(MathF.Tau * vibratoRate * t));
            phase += f / Rate;
            float env = MathF.Min(1, t / attack) * MathF.Exp(-decay * t);
            // the last 5 ms always fade to zero, so no note ends on a step
            float tailFade = MathF.Min(1, (n - i) / (0.005f * Rate));
            Put(s0 + i, amp * env * tailFade * wave((float)(phase % 1.0) * MathF.Tau));
        }
    }

    // A bell: a few inharmonic partials that die away at different speeds.
    public void Bell(float start, float freq, float amp, float duration = 1.2f)
    {
        Tone(start, duration, freq, freq, amp, 0.002f, 4.5f);
        Tone(start, duration * 0.6f, freq * 2.76f, freq * 2.76f, amp * 0.28f, 0.002f, 9f);
        Tone(start, duration * 0.4f, freq * 5.4f, freq * 5.4f, amp * 0.1f, 0.001f, 16f);
    }

    // A soft pad: detuned triangle-ish voices with a slow swell in and out.
    public void Pad(float start, float duration, float freq, float amp)
    {
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        float[] detune = [0.997f, 1f, 1.004f];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            float env = MathF.Sin(MathF.PI * u);
            env *= env;
            float v = 0;
            foreach (var d in detune) v += SoftTri(MathF.Tau * freq * d * t);
            Put(s0 + i, amp * env * v / detune.Length);
        }
    }

    public static float SoftTri(float x)
    {
        // a triangle with its top rounded off: warm, no harsh harmonics
        return MathF.Sin(x) * 0.85f + MathF.Sin(3 * x) * -0.09f;
    }

    public static float SoftSquare(float x) => MathF.Tanh(2.2f * MathF.Sin(x)) * 0.8f;

    // A rising bubble: a sine chirp that pops.
    public void Bubble(float start, float f0, float amp, float duration = 0.08f) =>
        Tone(start, duration, f0, f0 * 2.4f, amp, 0.002f, 22f);

    public void Noise(float start, float duration, float amp, float cutoff, ulong seed, float attack = 0.01f, float decay = 8f)
    {
        var rng = new Rng(seed);
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        float a = MathF.Exp(-MathF.Tau * cutoff / Rate), y = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            y = a * y + (1 - a) * (rng.Next() * 2 - 1);
            float env = MathF.Min(1, t / attack) * MathF.Exp(-decay * t) * MathF.Min(1, (n - i) / (0.005f * Rate));
            Put(s0 + i, amp * env * y * 3);
        }
    }

    // Echoes as a few delayed copies; in a circular buffer they wrap like everything else.
    public void Echo(float delay, float gain, int taps)
    {
        var dry = (float[])Buffer.Clone();
        int d = (int)(delay * Rate);
        for (int k = 1; k <= taps; k++)
        {
            float g = MathF.Pow(gain, k);
            for (int i = 0; i < dry.Length; i++)
            {
                int j = i + d * k;
                if (circular) Buffer[j % dry.Length] += dry[i] * g;
                else if (j < dry.Length) Buffer[j] += dry[i] * g;
            }
        }
    }

    public short[] ToPcm16(float peak = 0.85f)
    {
        float max = 1e-6f;
        foreach (var v in Buffer) max = MathF.Max(max, MathF.Abs(v));
        var pcm = new short[Buffer.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(Buffer[i] / max * peak, -1, 1) * 32767);
        return pcm;
    }
}
