using ArtGen.Core;

namespace ArtGen.Sound;

// A calm underwater loop. At 84 beats a minute a beat is exactly 15750 samples at 22050 Hz, so the loop is a
// whole number of bars; everything is written into a circular buffer, so tails and echoes that pass the end
// come back in at the start and the loop joins without a click.
public static class Music
{
    public const int Rate = 22050;
    private const int SamplesPerBeat = Rate * 60 / 84;
    private const int Bars = 12;

    // Chords as MIDI notes: a slow, dreamy walk in F major.
    private static readonly int[][] Chords =
    [
        [53, 57, 60, 64], [50, 53, 57, 60], [46, 50, 53, 57], [48, 52, 55, 57],
        [53, 57, 60, 64], [45, 48, 52, 55], [46, 50, 53, 57], [48, 53, 55, 60],
        [50, 53, 57, 60], [46, 50, 53, 57], [43, 46, 50, 53], [48, 53, 55, 58],
    ];

    // The melody, in beats: (bar, beat, MIDI note, length in beats).
    private static readonly (int Bar, float Beat, int Note, float Len)[] Melody =
    [
        (0, 0, 72, 1.5f), (0, 1.5f, 74, 0.5f), (0, 2, 76, 2), (1, 0, 74, 1), (1, 1, 72, 1), (1, 2, 69, 2),
        (2, 0, 70, 1.5f), (2, 1.5f, 72, 0.5f), (2, 2, 74, 2), (3, 0, 72, 3),
        (4, 0, 72, 1), (4, 1, 76, 1), (4, 2, 79, 2), (5, 0, 77, 1), (5, 1, 76, 1), (5, 2, 72, 2),
        (6, 0, 74, 1.5f), (6, 1.5f, 72, 0.5f), (6, 2, 70, 2), (7, 0, 72, 3),
        (8, 0, 69, 1), (8, 1, 72, 1), (8, 2, 74, 2), (9, 0, 77, 2), (9, 2, 74, 2),
        (10, 0, 74, 1), (10, 1, 70, 1), (10, 2, 67, 2), (11, 0, 72, 2), (11, 2, 70, 2),
    ];

    public static short[] Render()
    {
        int length = Bars * 4 * SamplesPerBeat;
        var s = new Synth(Rate, length, circular: true);
        float beat = SamplesPerBeat / (float)Rate;
        float bar = beat * 4;

        for (int b = 0; b < Bars; b++)
        {
            var chord = Chords[b];
            float t0 = b * bar;
            // pads swell across each bar and overlap into the next
            foreach (var n in chord) s.Pad(t0 - beat * 0.5f, bar + beat, Synth.Midi(n), 0.07f);
            // a soft bass on beats one and three
            s.Tone(t0, beat * 1.8f, Synth.Midi(chord[0] - 12), Synth.Midi(chord[0] - 12), 0.22f, 0.02f, 1.6f);
            s.Tone(t0 + 2 * beat, beat * 1.8f, Synth.Midi(chord[0] - 12), Synth.Midi(chord[0] - 12), 0.16f, 0.02f, 1.8f);
            // a gentle arpeggio of bells in eighth notes
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            for (int i = 0; i < 8; i++)
                s.Bell(t0 + i * beat / 2, Synth.Midi(chord[order[i]] + 12), i % 2 == 0 ? 0.07f : 0.045f, 0.9f);
        }
        foreach (var (b, bt, n, len) in Melody)
            s.Tone(b * bar + bt * beat, len * beat + 0.3f, Synth.Midi(n), Synth.Midi(n), 0.12f, 0.03f, 1.1f, Synth.SoftTri, 0.004f, 5f);

        // bubbles drift up now and then
        var rng = new Rng(84);
        for (int i = 0; i < 40; i++)
            s.Bubble(rng.Range(0, Bars * bar), rng.Range(400, 900), rng.Range(0.02f, 0.05f), 0.06f);

        s.Echo(beat * 0.75f, 0.32f, 4);
        Wash(s, length);
        return s.ToPcm16(0.7f);
    }

    // A slow ocean wash: low-passed noise breathing in and out a whole number of times per loop.
    private static void Wash(Synth s, int length)
    {
        var rng = new Rng(4242);
        var noise = new float[length];
        for (int i = 0; i < length; i++) noise[i] = rng.Next() * 2 - 1;
        float a = MathF.Exp(-MathF.Tau * 500f / Rate), y = 0;
        // two passes round the circle, so the filter's state at the end is the state it starts with
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < length; i++)
            {
                y = a * y + (1 - a) * noise[i];
                if (pass == 1) noise[i] = y;
            }
        const int breaths = 6;
        for (int i = 0; i < length; i++)
        {
            float swell = 0.5f - 0.5f * MathF.Cos(MathF.Tau * breaths * i / length);
            s.Buffer[i] += noise[i] * (0.05f + 0.12f * swell);
        }
    }
}
