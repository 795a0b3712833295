namespace Reef;

/// <summary>
/// The running tweens of the scene, advanced once a frame (after routines, before late updates) from their
/// stored start times. A tween completes in the first tween phase whose time reaches its end: it sets the exact
/// end value, then runs its callbacks. Tweens started from a callback begin at the moment the finished one
/// ended, and run in the same phase, so chains land on the same values at any frame rate. A tween whose object
/// is destroyed dies without a callback. Kills only mark a tween; the list is swept at the end of the phase.
/// </summary>
public sealed class Tweens
{
    // Zero-length tweens started from callbacks all run in the phase they were made in; this stops a runaway chain.
    const int MaxStartedPerPhase = 10_000;

    readonly Scene _scene;
    readonly List<Tween> _tweens = new();
    int _callbackDepth;
    double _callbackClock;

    internal Tweens(Scene scene) => _scene = scene;

    /// <summary>The moment a new tween begins: now, or the end of the tween whose callback is running.</summary>
    internal double Now => _callbackDepth > 0 ? _callbackClock : _scene.Time;

    /// <summary>Tweens still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    internal static Tweens Of(SceneObject host)
    {
        host.ThrowIfDestroyed();
        return host.Scene.Tweens;
    }

    /// <summary>Tweens started since the scene began.</summary>
    public long Started { get; private set; }

    internal Tween Add(Tween t)
    {
        Started++;
        _tweens.Add(t);
        return t;
    }

    /// <summary>Kills every tween on this target (a transform, graphic or canvas group; a scene object means all of its own).</summary>
    public int KillAll(object target, bool complete = false)
    {
        int killed = 0;
        int n = _tweens.Count; // tweens started by completion callbacks below are left alone
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || (t.Target != target && t.Host != target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal void Run()
    {
        double now = _scene.Time;
        int limit = _tweens.Count + MaxStartedPerPhase;
        for (int i = 0; i < _tweens.Count && i < limit; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (IsGone(t.Host)) { t.Die(); continue; }
            t.Advance(now);
        }
        Sweep();
    }

    void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    internal void RunCompletion(Tween t, List<Action> callbacks, double at)
    {
        double saved = _callbackClock;
        _callbackDepth++;
        _callbackClock = at;
        try
        {
            int n = callbacks.Count;
            for (int i = 0; i < n && i < callbacks.Count; i++)
            {
                try { callbacks[i](); }
                catch (Exception e) { _scene.ReportException(e, t.Target as Component); }
            }
        }
        finally
        {
            _callbackDepth--;
            _callbackClock = saved;
        }
    }

    /// <summary>Destroyed, or on its way out (Destroy was called on it or above it this frame).</summary>
    internal static bool IsGone(SceneObject o)
    {
        if (o.IsDestroyed) return true;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.DestroyQueued) return true;
        return false;
    }
}
