namespace ArtGen.Art;

// Swim: the tail and fins sway around a 1 s loop. Attack: the jaw drops open, the head pushes and the whole
// fish lunges forward along +y and settles back. SY is the slower, heavier variant of DWX.
public static class PredatorClips
{
    public static Clip[] For(PredatorLook k)
    {
        float amp = k.SwimAmp;
        float jawOpen = k.HeadLen * 0.42f;
        return
        [
            Swim("DWX_swim", 1.0f, 14 * amp, 14, 3 * amp),
            Attack("DWX_attack", 0.5f, 46, jawOpen, 0.2f),
            Swim("SY_swim", 1.2f, 20 * amp, 20, 4.5f * amp),
            Attack("SY_attack", 0.6f, 64, jawOpen * 1.15f, 0.28f),
        ];
    }

    private static Clip Swim(string name, float d, float tail, float fin, float head) => new(name, d, true,
    [
        new Track("tail", Sine(d, tail, 0)),
        new Track("fin_l", Sine(d, fin, 0.25f)),
        new Track("fin_r", Sine(d, -fin, 0.25f)),
        new Track("head", Sine(d, -head, 0)),
        new Track("body", [new Key(0, Y: 0), new Key(d * 0.25f, Y: 3), new Key(d * 0.5f, Y: 0), new Key(d * 0.75f, Y: 3), new Key(d, Y: 0)]),
    ]);

    // Five rotation keys of one sine period, starting at `phase` (in periods); the last equals the first so it loops.
    private static Key[] Sine(float d, float amp, float phase)
    {
        var keys = new Key[9];
        for (int i = 0; i < 9; i++)
        {
            float u = i / 8f;
            keys[i] = new Key(d * u, Rotation: amp * MathF.Round(MathF.Sin((u + phase) * MathF.Tau), 4));
        }
        return keys;
    }

    private static Clip Attack(string name, float d, float lunge, float jaw, float peak) => new(name, d, false,
    [
        new Track("body",
        [
            new Key(0, Y: 0, ScaleX: 1, ScaleY: 1), new Key(peak * 0.35f, Y: -6, ScaleX: 1.04f, ScaleY: 0.96f),
            new Key(peak, Y: lunge, ScaleX: 0.96f, ScaleY: 1.06f), new Key(peak + (d - peak) * 0.4f, Y: lunge * 0.8f),
            new Key(d, Y: 0, ScaleX: 1, ScaleY: 1),
        ]),
        new Track("head",
        [
            new Key(0, Y: 0, ScaleX: 1, ScaleY: 1), new Key(peak, Y: 12, ScaleX: 1.08f, ScaleY: 1.08f),
            new Key(peak + (d - peak) * 0.5f, Y: 6, ScaleX: 1.04f, ScaleY: 1.04f), new Key(d, Y: 0, ScaleX: 1, ScaleY: 1),
        ]),
        new Track("jaw",
        [
            new Key(0, Y: 0, Rotation: 0, ScaleX: 1, ScaleY: 1), new Key(peak * 0.6f, Y: jaw, Rotation: 4, ScaleX: 1.18f, ScaleY: 1.1f),
            new Key(peak + (d - peak) * 0.35f, Y: jaw, Rotation: -4, ScaleX: 1.18f, ScaleY: 1.1f),
            new Key(d * 0.9f, Y: 0, Rotation: 0, ScaleX: 1, ScaleY: 1), new Key(d, Y: 0, Rotation: 0, ScaleX: 1, ScaleY: 1),
        ]),
        new Track("tail", [new Key(0, Rotation: 0), new Key(peak * 0.35f, Rotation: 18), new Key(peak, Rotation: -22), new Key(peak + (d - peak) * 0.5f, Rotation: 8), new Key(d, Rotation: 0)]),
        new Track("fin_l", [new Key(0, Rotation: 0), new Key(peak, Rotation: 28), new Key(d, Rotation: 0)]),
        new Track("fin_r", [new Key(0, Rotation: 0), new Key(peak, Rotation: -28), new Key(d, Rotation: 0)]),
    ]);
}
