namespace Reef;

// The per-frame hooks. A component takes part in a pass only by implementing its interface, so a component costs
// nothing for a pass it lacks, and there is no base method to call or forget: an override that calls its own
// base class's hook (a base class that implements one makes it virtual) runs every frame like any other.

/// <summary>Called every fixed step (0.02 s), before contact detection.</summary>
public interface IFixedUpdate { void FixedUpdate(); }

/// <summary>Called every frame, before timed calls, routines and tweens.</summary>
public interface IUpdate { void Update(); }

/// <summary>Called every frame, after timed calls, routines and tweens.</summary>
public interface ILateUpdate { void LateUpdate(); }

/// <summary>
/// The components that have one per-frame hook, in the order they were added to the scene, which is the order the
/// pass calls them in. A destroyed component stays in place (skipped) until holes outnumber the rest.
/// </summary>
internal sealed class FrameHookList<T> where T : class
{
    internal struct Entry
    {
        public Component Component;
        public T Hook;
    }

    Entry[] _entries = new Entry[64];
    int _count, _holes;

    public int Count => _count;
    public ref readonly Entry this[int i] => ref _entries[i];

    public void Add(Component c, T hook)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = new Entry { Component = c, Hook = hook };
    }

    /// <summary>Counts a destroyed member; compacting waits for the end of the frame.</summary>
    public void Forget() => _holes++;

    public void CompactIfSparse()
    {
        if (_holes <= _count / 2 || _count <= 64) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_entries[r].Component.SceneIndex >= 0) _entries[w++] = _entries[r];
        Array.Clear(_entries, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
