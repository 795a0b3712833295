namespace Reef;

/// <summary>One-shot and repeating calls of components' methods, due by scene time.</summary>
public sealed class Timers
{
    sealed class Entry
    {
        public Component Owner = null!;
        public Action Method = null!;
        public string Name = "";
        public double Due;
        public float Rate;      // negative: once
        public long Order;      // ties fire in the order they were scheduled
        public bool Cancelled;
    }

    // Sized for a busy sea, so that they seldom grow during play.
    readonly List<Entry> _entries = new(256);
    readonly List<Entry> _due = new(64);
    readonly Stack<Entry> _pool = new(256);
    readonly Scene _scene;
    long _order;

    internal Timers(Scene scene) => _scene = scene;

    public int Count => _entries.Count;

    internal void Add(Component owner, Action method, float delay, float rate)
    {
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Owner = owner;
        e.Method = method;
        e.Name = method.Method.Name;
        e.Due = _scene.Time + Math.Max(0f, delay);
        e.Rate = rate;
        e.Order = _order++;
        e.Cancelled = false;
        _entries.Add(e);
        owner.PendingTimers++;
    }

    internal void Cancel(Component owner, string? name)
    {
        if (owner.PendingTimers == 0) return;
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsPending(Component owner, string name)
    {
        if (owner.PendingTimers == 0) return false;
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    /// <summary>Fires every call that is due, earliest first; a repeating call fires at most once a frame.</summary>
    internal void Run()
    {
        double now = _scene.Time;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.Due <= now + Routines.TimeEpsilon) _due.Add(e);
        if (_due.Count == 0) { Sweep(); return; }
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Rate < 0) e.Cancelled = true;
            else e.Due += e.Rate > 0 ? e.Rate : 1e-6; // a zero rate means every frame
            _scene.Guard(e.Method, e.Owner);
        }
        Sweep();
    }

    void Sweep()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Cancelled && !e.Owner.IsDestroyed) continue;
            _entries.RemoveAt(i);
            e.Owner.PendingTimers--;
            e.Owner = null!;
            e.Method = null!;
            _pool.Push(e);
        }
    }
}
