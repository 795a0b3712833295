namespace Reef;

/// <summary>
/// Flips the Image on its object through <see cref="Frames"/>, looping, at a rate. The frame shown is worked out
/// from scene time, so it never drifts; a random start offset keeps a school from wiggling in lockstep.
/// </summary>
public sealed class SpriteAnimator : Component, IUpdate
{
    Image? _image;
    float _offset;
    bool _offsetChosen;
    int _shown = -1;

    public Sprite[] Frames { get; set; } = Array.Empty<Sprite>();
    public float FramesPerSecond { get; set; } = 10f;
    /// <summary>Start somewhere random in the loop (drawn from GameRandom the first time there are frames to show).</summary>
    public bool RandomStart { get; set; } = true;

    /// <summary>Seconds into the loop at scene time zero; setting it overrides the random start.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            _offsetChosen = true;
        }
    }

    public int CurrentFrame => FrameAt(Scene.Time);

    int FrameAt(double time)
    {
        int n = Frames.Length;
        if (n == 0 || !(FramesPerSecond > 0f)) return 0;
        double f = Math.Floor((time + _offset) * FramesPerSecond);
        if (!double.IsFinite(f)) return 0;
        int i = (int)(f % n);
        return i < 0 ? i + n : i;
    }

    public void Update()
    {
        if (Frames.Length == 0) return;
        _image ??= GetComponent<Image>();
        if (_image == null) return;
        if (!_offsetChosen)
        {
            _offsetChosen = true;
            if (RandomStart && FramesPerSecond > 0f) _offset = GameRandom.Range(0f, Frames.Length / FramesPerSecond);
        }
        int i = FrameAt(Scene.Time);
        if (i == _shown && _image.Sprite == Frames[i]) return;
        _shown = i;
        _image.Sprite = Frames[i];
    }
}
