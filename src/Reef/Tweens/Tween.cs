using System.Numerics;

namespace Reef;

internal enum TweenKind : byte
{
    LocalMove, LocalMoveX, LocalMoveY, Move, Path, LocalRotate, Scale,
    GroupAlpha, GraphicAlpha, AnchorPos, AnchorPosX, AnchorPosY,
}

/// <summary>
/// One value animated over a duration. The value at scene time t is start + (end − start)·ease((t − startTime)/duration),
/// from the start value and start time taken when the tween was made, so it does not drift with the frame rate.
/// The setters are meant to be chained right after the tween is made (DOScale(1.5f, 0.25f).SetEase(...).OnComplete(...)).
/// Tweens are not pooled: game code may keep a finished tween and Kill it much later, which must stay harmless,
/// and a recycled object would let that kill someone else's tween. Running ones allocate nothing per frame.
/// </summary>
public sealed class Tween
{
    enum State : byte { Running, Completed, Killed }

    const double EndSlack = 1e-6; // seconds: a frame this close to the end counts as reaching it

    readonly Tweens _runner;
    readonly object _target;
    internal readonly TweenKind Kind;
    internal readonly SceneObject Host;
    readonly Vector3 _from;
    readonly Vector3 _to;
    readonly Vector3[]? _path;        // the start position, then the points
    readonly float[]? _pathDistance;  // distance along the path to each of them
    double _startTime;
    readonly float _duration;
    Ease _ease = Ease.OutQuad;
    int _loops = 1;
    LoopType _loopType;
    State _state;
    List<Action>? _onComplete;

    internal Tween(Tweens runner, TweenKind kind, SceneObject host, object target, Vector3 from, Vector3 to, float duration, Vector3[]? path = null)
    {
        _runner = runner;
        Kind = kind;
        Host = host;
        _target = target;
        _from = from;
        _to = to;
        _duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        _startTime = runner.Now;
        if (path != null)
        {
            _path = path;
            _pathDistance = new float[path.Length];
            for (int i = 1; i < path.Length; i++) _pathDistance[i] = _pathDistance[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        }
    }

    /// <summary>What is animated: the transform, canvas group or graphic the tween was made on.</summary>
    public object Target => _target;
    public float Duration => _duration;
    /// <summary>Still running: neither completed nor killed.</summary>
    public bool IsActive => _state == State.Running;
    /// <summary>Ran to its end (or was killed with completion).</summary>
    public bool IsComplete => _state == State.Completed;

    /// <summary>Called after the end value is set; several callbacks run in the order they were added.</summary>
    public Tween OnComplete(Action callback)
    {
        (_onComplete ??= new List<Action>(1)).Add(callback);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Number of cycles in all (-1: endless). With Yoyo an even number ends back at the start value.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    /// <summary>Holds the tween (and leaves the target alone) for this many seconds before it begins.</summary>
    public Tween SetDelay(float seconds)
    {
        if (_state == State.Running && float.IsFinite(seconds) && seconds > 0) _startTime += seconds;
        return this;
    }

    /// <summary>Stops the tween; with complete it first jumps to the end and runs its callbacks. A finished tween ignores it.</summary>
    public void Kill(bool complete = false)
    {
        if (_state != State.Running) return;
        if (!complete || Tweens.IsGone(Host))
        {
            _state = State.Killed;
            return;
        }
        Finish(_runner.Now);
    }

    internal void Die() => _state = State.Killed;

    internal void Advance(double now)
    {
        double elapsed = now - _startTime;
        if (elapsed < 0) return; // still in its delay
        if (_duration <= 0f) { Finish(_startTime); return; }
        if (_loops > 0)
        {
            double end = (double)_duration * _loops;
            if (elapsed >= end - EndSlack) { Finish(_startTime + end); return; }
        }
        double cycles = elapsed / _duration;
        double cycle = Math.Floor(cycles);
        float p = (float)(cycles - cycle);
        if (_loopType == LoopType.Yoyo && ((long)cycle & 1) == 1) p = 1f - p;
        Apply(Easing.Evaluate(_ease, p));
    }

    void Finish(double at)
    {
        _state = State.Completed;
        // A yoyo with an even number of cycles comes home to the start value.
        bool backAtStart = _loopType == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0;
        Apply(backAtStart ? 0f : 1f);
        if (_onComplete != null) _runner.RunCompletion(this, _onComplete, at);
    }

    void Apply(float e)
    {
        switch (Kind)
        {
            case TweenKind.LocalMove: ((Transform)_target).LocalPosition = Lerp(_from, _to, e); break;
            case TweenKind.LocalMoveX:
            {
                var t = (Transform)_target;
                var p = t.LocalPosition;
                t.LocalPosition = new Vector3(Lerp(_from.X, _to.X, e), p.Y, p.Z);
                break;
            }
            case TweenKind.LocalMoveY:
            {
                var t = (Transform)_target;
                var p = t.LocalPosition;
                t.LocalPosition = new Vector3(p.X, Lerp(_from.Y, _to.Y, e), p.Z);
                break;
            }
            case TweenKind.Move: ((Transform)_target).Position = Lerp(_from, _to, e); break;
            case TweenKind.Path: ((Transform)_target).Position = PathPoint(e); break;
            case TweenKind.LocalRotate: ((Transform)_target).LocalEulerAngles = Lerp(_from, _to, e); break;
            case TweenKind.Scale: ((Transform)_target).LocalScale = Lerp(_from, _to, e); break;
            case TweenKind.GroupAlpha: ((CanvasGroup)_target).Alpha = Lerp(_from.X, _to.X, e); break;
            case TweenKind.GraphicAlpha:
            {
                var g = (Graphic)_target;
                g.Color = g.Color with { A = Lerp(_from.X, _to.X, e) };
                break;
            }
            case TweenKind.AnchorPos: ((RectTransform)_target).AnchoredPosition = new Vector2(Lerp(_from.X, _to.X, e), Lerp(_from.Y, _to.Y, e)); break;
            case TweenKind.AnchorPosX:
            {
                var r = (RectTransform)_target;
                r.AnchoredPosition = new Vector2(Lerp(_from.X, _to.X, e), r.AnchoredPosition.Y);
                break;
            }
            case TweenKind.AnchorPosY:
            {
                var r = (RectTransform)_target;
                r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, Lerp(_from.Y, _to.Y, e));
                break;
            }
        }
    }

    // Exact at both ends, so a finished tween leaves precisely the value it was given.
    static float Lerp(float a, float b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;
    static Vector3 Lerp(Vector3 a, Vector3 b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;

    // Constant speed along straight segments; an overshooting ease runs on past the last (or before the first) segment.
    Vector3 PathPoint(float e)
    {
        var points = _path!;
        var distance = _pathDistance!;
        int last = points.Length - 1;
        if (last == 0) return points[0];
        if (e == 1f) return points[last];
        if (e == 0f) return points[0];
        float total = distance[last];
        if (total <= 0f) return points[last];
        float s = e * total;
        int k = 0;
        while (k < last - 1 && distance[k + 1] <= s) k++;
        // A run of zero-length segments at the end: step back to one that has a direction.
        while (k > 0 && distance[k + 1] == distance[k]) k--;
        float length = distance[k + 1] - distance[k];
        if (length <= 0f) return points[k];
        return points[k] + (points[k + 1] - points[k]) * ((s - distance[k]) / length);
    }
}
