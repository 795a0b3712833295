using System.Collections;

namespace Reef;

/// <summary>Yield this from a routine to wait a number of seconds of scene time.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Yield this to resume after this frame has been drawn (before destroyed objects go).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running routine; pass it to StopCoroutine.</summary>
public sealed class Coroutine
{
    internal Component Owner = null!;
    internal IEnumerator Body = null!;
    internal double ResumeAt;
    internal int ResumeFrame;      // for "next frame" waits
    internal bool AtEndOfFrame;
    internal bool Done;
    internal Coroutine? Waiting;
    public bool IsDone => Done;
}

/// <summary>
/// Routines written as C# iterators. A routine runs at once up to its first yield; after that it is resumed
/// in the routine phase of a frame (null: next frame; WaitForSeconds: when the time has come) or in the
/// end-of-frame phase (WaitForEndOfFrame). A routine yielding another routine waits for it to finish.
/// </summary>
public sealed class Routines
{
    // Frame times are floats; a deadline this close counts as reached so that 3 × 0.1 s meets a 0.3 s wait.
    internal const double TimeEpsilon = 1e-5;

    // Sized for a busy sea, so that they seldom grow during play.
    readonly List<Coroutine> _running = new(64);
    readonly List<Coroutine> _batch = new(64);
    readonly Scene _scene;

    internal Routines(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    /// <summary>Routines started since the scene began (a routine that starts as another ends leaves Count as it was).</summary>
    public long Started { get; private set; }

    internal Coroutine Start(Component owner, IEnumerator body)
    {
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"A routine cannot start on {owner}: its object is hidden or the component is disabled");
        Started++;
        var co = new Coroutine { Owner = owner, Body = body };
        _running.Add(co);
        (owner.OwnRoutines ??= new List<Coroutine>(2)).Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.Done = true;

    internal void StopAll(Component owner)
    {
        var own = owner.OwnRoutines;
        if (own == null) return;
        for (int i = 0; i < own.Count; i++) own[i].Done = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++) StopAll(list[i]);
    }

    void Advance(Coroutine co)
    {
        bool more;
        try { more = co.Body.MoveNext(); }
        catch (Exception e)
        {
            co.Done = true;
            _scene.ReportException(e, co.Owner);
            return;
        }
        if (!more) { co.Done = true; return; }
        co.AtEndOfFrame = false;
        co.ResumeAt = 0;
        co.ResumeFrame = 0;
        switch (co.Body.Current)
        {
            case WaitForSeconds w:
                co.ResumeAt = _scene.Time + w.Seconds;
                break;
            case WaitForEndOfFrame:
                co.AtEndOfFrame = true;
                // Yielded inside the end-of-frame phase itself: that means the next frame's end.
                co.ResumeFrame = _scene.InEndOfFrame ? _scene.FrameCount + 1 : _scene.FrameCount;
                break;
            case Coroutine inner:
                co.ResumeAt = double.NaN;
                co.Waiting = inner;
                break;
            default:
                co.ResumeFrame = _scene.FrameCount + 1;
                break;
        }
    }

    /// <summary>Resumes the routines whose wait is over (the routine phase of the frame).</summary>
    internal void RunFrame() => Run(endOfFrame: false);

    internal void RunEndOfFrame() => Run(endOfFrame: true);

    void Run(bool endOfFrame)
    {
        _batch.Clear();
        foreach (var co in _running) _batch.Add(co);
        foreach (var co in _batch)
        {
            if (co.Done) continue;
            if (co.Owner.IsDestroyed || !co.Owner.IsActiveAndEnabled) { co.Done = true; continue; }
            if (co.AtEndOfFrame != endOfFrame) continue;
            if (co.Waiting != null)
            {
                if (!co.Waiting.Done) continue;
                co.Waiting = null;
            }
            else if (endOfFrame)
            {
                if (co.ResumeFrame > _scene.FrameCount) continue;
            }
            else if (co.ResumeAt > 0)
            {
                if (co.ResumeAt > _scene.Time + TimeEpsilon) continue;
            }
            else if (co.ResumeFrame > _scene.FrameCount) continue;
            Advance(co);
        }
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.Done) co.Owner.OwnRoutines!.Remove(co);
            else _running[kept++] = co;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
