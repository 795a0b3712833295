/*
 * Synthesises the short effect sounds in code and hands them, with the looping music, to the asset
 * writer as 16-bit samples. Each effect method takes a fresh non-circular buffer, adds overlapping
 * tones, bells or noise to it, and finishes with ToPcm16. That last step scales the loudest sample
 * to the given peak, so amplitudes inside a sound only set its balance, while the peak sets its
 * level.
 */
using ArtGen.Core;

namespace ArtGen.Sound;

public static class Sounds
{
    private const int Rate = 22050;

    public static void Write(Assets a)
    {
        a.Wav("Audio/se_open", Open(), Rate);
        a.Wav("Audio/se_close", Close(), Rate);
        a.Wav("Audio/se_buy", Buy(), Rate);
        a.Wav("Audio/se_chose", Chose(), Rate);
        a.Wav("Audio/se_get", Get(), Rate);
        a.Wav("Audio/se_die", Die(), Rate);
        a.Wav("Audio/se_gameSuccess", Success(), Rate);
        // The music brings its own rate, since its beat length is counted in samples at that rate.
        a.Wav("Audio/bgm", Music.Render(), Music.Rate);
    }

    /// <summary>
    /// The length is cut to whole samples, so 0.45 s gives 9922. Anything placed past the end is
    /// dropped, so leave room for the last note's start plus its duration.
    /// </summary>
    private static Synth New(float seconds) => new(Rate, (int)(seconds * Rate));

    // Two bubbles rising, then a soft chime.
    private static short[] Open()
    {
        var s = New(0.45f);
        s.Tone(0, 0.14f, 320, 880, 0.6f, 0.004f, 14);
        s.Tone(0.06f, 0.14f, 480, 1250, 0.45f, 0.004f, 16);
        s.Bell(0.1f, Synth.Midi(84), 0.25f, 0.34f);
        return s.ToPcm16(0.7f);
    }

    // The same bubble falling back down.
    private static short[] Close()
    {
        var s = New(0.3f);
        s.Tone(0, 0.16f, 900, 330, 0.6f, 0.004f, 12);
        s.Tone(0.07f, 0.16f, 640, 240, 0.35f, 0.004f, 14);
        return s.ToPcm16(0.65f);
    }

    // A bright coin jingle: two quick metallic notes and a shimmer.
    private static short[] Buy()
    {
        var s = New(0.7f);
        s.Bell(0, Synth.Midi(83), 0.5f, 0.5f);
        s.Bell(0.08f, Synth.Midi(88), 0.55f, 0.6f);
        s.Noise(0.08f, 0.25f, 0.012f, 3500, 7, 0.005f, 14);
        // Four notes 40 ms apart climb in whole tones: 96, 98, 100, 102.
        for (int i = 0; i < 4; i++) s.Tone(0.16f + i * 0.04f, 0.08f, Synth.Midi(96 + i * 2), Synth.Midi(96 + i * 2), 0.08f, 0.002f, 30);
        return s.ToPcm16(0.75f);
    }

    // A soft select pop.
    private static short[] Chose()
    {
        var s = New(0.16f);
        s.Tone(0, 0.12f, 600, 1000, 0.6f, 0.002f, 28);
        s.Tone(0, 0.05f, 1800, 1800, 0.12f, 0.001f, 60);
        return s.ToPcm16(0.6f);
    }

    // A rising three-note sparkle for picking something up.
    private static short[] Get()
    {
        var s = New(0.6f);
        float[] notes = [84, 88, 91];
        // The last bell starts at 0.12 s and ends at 0.57 s, just inside the buffer.
        for (int i = 0; i < notes.Length; i++) s.Bell(i * 0.06f, Synth.Midi(notes[i]), 0.4f, 0.45f);
        s.Bubble(0, 700, 0.2f);
        return s.ToPcm16(0.7f);
    }

    // A sad little descending blip, wobbling as it sinks.
    private static short[] Die()
    {
        var s = New(0.85f);
        // Vibrato swings the gliding pitch 3% either way, seven times a second.
        s.Tone(0, 0.7f, 560, 170, 0.6f, 0.01f, 2.8f, Synth.SoftTri, 0.03f, 7);
        s.Tone(0.05f, 0.6f, 280, 90, 0.3f, 0.01f, 3.5f, Synth.SoftTri);
        s.Tone(0.5f, 0.3f, 200, 120, 0.25f, 0.005f, 8);
        return s.ToPcm16(0.7f);
    }

    // A little fanfare: an arpeggio up to a held chord with sparkles on top.
    private static short[] Success()
    {
        var s = New(1.6f);
        float[] up = [72, 76, 79];
        for (int i = 0; i < up.Length; i++)
            s.Tone(i * 0.13f, 0.2f, Synth.Midi(up[i]), Synth.Midi(up[i]), 0.35f, 0.005f, 6, Synth.SoftSquare);
        foreach (var n in new float[] { 72, 76, 79, 84 })
            s.Tone(0.4f, 1.1f, Synth.Midi(n), Synth.Midi(n), 0.2f, 0.01f, 2.2f, Synth.SoftTri, 0.006f, 5.5f);
        // The modulo repeats the climb: 91, 94, 97, 91, 94.
        for (int i = 0; i < 5; i++) s.Bell(0.42f + i * 0.09f, Synth.Midi(91 + (i % 3) * 3), 0.12f, 0.4f);
        s.Tone(0.4f, 0.6f, Synth.Midi(48), Synth.Midi(48), 0.3f, 0.01f, 3);
        // Echo copies what is already in the buffer, so it must follow every note; the two repeats
        // have gains 0.3 and 0.09.
        s.Echo(0.16f, 0.3f, 2);
        return s.ToPcm16(0.75f);
    }
}
