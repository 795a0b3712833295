using System.Numerics;
using System.Runtime.InteropServices;

namespace Reef;

/// <summary>
/// Contact detection between the scene's colliders, run after every fixed step's updates. Each step:
///   1. gather the registered colliders (skipping those whose object is being destroyed) with their circles
///   2. find the overlapping pairs (a uniform grid, or every pair when <see cref="UseAllPairs"/>) that one side's
///      mask asks for
///   3. compare with the contacts carried from the previous step: exits first, then enters, each sorted by the
///      pair's registration numbers so that a run with a fixed seed repeats exactly
///   4. report them; a callback may destroy, hide or add anything, so every event is checked again before it goes out
/// A contact whose collider left (disabled, hidden, destroyed, or registered anew since) ends without a word.
/// </summary>
public sealed partial class Physics
{
    struct Entry
    {
        public Collider Collider;
        public Vector2 Centre;
        public float Radius;
        public int Body;             // id of the nearest Rigidbody; 0: none
        public int Serial;
        public bool Trigger;
        public uint Category, Mask;
        public int X0, Y0, X1, Y1;   // the cells its bounding square covers
    }

    struct Contact
    {
        public Collider A, B;        // A has the lower registration number
        public int SerialA, SerialB;
        public bool Trigger;
    }

    enum EventKind : byte { TriggerExit, TriggerEnter, CollisionEnter }

    struct ContactEvent
    {
        public EventKind Kind;
        public Contact Contact;
    }

    readonly Scene _scene;
    readonly List<Collider> _colliders = new();
    int _nextSerial;

    Entry[] _entries = new Entry[64];
    int _entryCount;
    // Every pair touching, carried from step to step: a pair found again is updated in place, one not found ends.
    readonly ContactTable _contacts = new();
    int _step;
    int _foundThisStep;
    readonly List<ContactEvent> _events = new();
    ulong[] _eventOrder = new ulong[64];   // each event's place in the order of reporting
    readonly List<Component> _receivers = new();

    internal Physics(Scene scene) => _scene = scene;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Contact events reported since the scene began (enters and exits, before callbacks could cancel them).</summary>
    public long EventsReported { get; private set; }

    /// <summary>Tests every pair instead of using the grid: the baseline the grid is checked and measured against.</summary>
    public bool UseAllPairs { get; set; }

    /// <summary>False: every pair is tracked whatever the colliders' masks say, the baseline that masks are checked against.</summary>
    public bool UseMasks { get; set; } = true;

    internal void Add(Collider c)
    {
        if (c.PhysicsId >= 0) return;
        c.PhysicsId = _colliders.Count;
        c.PhysicsSerial = ++_nextSerial;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (c.PhysicsId < 0) return;
        int i = c.PhysicsId;
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].PhysicsId = i;
        _colliders.RemoveAt(last);
        c.PhysicsId = -1;
    }

    /// <summary>Drops an object that is being removed; its contacts end silently at the next step.</summary>
    internal void ForgetObject(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c) Remove(c);
    }

    internal void Step()
    {
        Gather();
        _events.Clear();
        if (_step == int.MaxValue - 1) { _contacts.RestartSteps(); _step = 0; } // a year and more of play
        _step++;
        _foundThisStep = 0;
        if (UseAllPairs) SearchAllPairs();
        else SearchGrid();
        CollectExits();
        SortEvents();
        EventsReported += _events.Count;
        Dispatch();
    }

    // ---- gathering ----

    void Gather()
    {
        if (_entries.Length < _colliders.Count) _entries = new Entry[Math.Max(_colliders.Count, _entries.Length * 2)];
        _entryCount = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!ResolveBody(c, out var body)) continue;
            c.GetWorldCircle(out var centre, out float radius);
            ref var e = ref _entries[_entryCount++];
            e.Collider = c;
            e.Body = body?.Id ?? 0;
            e.Centre = centre;
            e.Radius = radius > 0 ? radius : 0;
            e.Serial = c.PhysicsSerial;
            e.Trigger = c.IsTrigger;
            e.Category = c.Category;
            e.Mask = UseMasks ? c.Mask : Collider.Everything;
        }
        // Let go of colliders gathered in a busier step.
        for (int i = _entryCount; i < _entries.Length && _entries[i].Collider != null; i++) _entries[i] = default;
    }

    // False for a collider in a tree that is being destroyed: from Destroy on it no longer touches anything.
    static bool ResolveBody(Collider c, out Rigidbody? body)
    {
        body = null;
        var o = c.GameObject;
        if (o.IsDestroyed) return false;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject;
            if (g.DestroyQueued) return false;
            if (body != null) continue;
            var list = g.ComponentList;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Rigidbody rb) { body = rb; break; }
        }
        return true;
    }

    static bool InDestroyedTree(SceneObject o)
    {
        if (o.IsDestroyed) return true;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.DestroyQueued) return true;
        return false;
    }

    static bool IsLive(Collider c, int serial) => c.PhysicsId >= 0 && c.PhysicsSerial == serial && !InDestroyedTree(c.GameObject);

    // ---- pair search ----

    void SearchAllPairs()
    {
        for (int i = 0; i < _entryCount; i++)
            for (int j = i + 1; j < _entryCount; j++) TestPair(i, j);
    }

    void TestPair(int i, int j)
    {
        ref var a = ref _entries[i];
        ref var b = ref _entries[j];
        if (a.Body != 0 && a.Body == b.Body) return;
        if (((a.Category & b.Mask) | (b.Category & a.Mask)) == 0) return;
        float dx = a.Centre.X - b.Centre.X, dy = a.Centre.Y - b.Centre.Y;
        float reach = a.Radius + b.Radius;
        if (dx * dx + dy * dy < reach * reach) AddContact(i, j);
    }

    void AddContact(int i, int j)
    {
        ref var a = ref _entries[i];
        ref var b = ref _entries[j];
        bool aFirst = a.Serial < b.Serial;
        ref var lo = ref aFirst ? ref a : ref b;
        ref var hi = ref aFirst ? ref b : ref a;
        bool trigger = lo.Trigger || hi.Trigger;
        ulong key = Key(lo.Serial, hi.Serial);
        int slot = _contacts.FindOrAdd(key, out bool touching);
        ref var found = ref _contacts.SlotAt(slot);
        found.Step = _step;
        _foundThisStep++;
        if (touching)
        {
            if (found.Trigger == trigger) return;
            // The trigger flag flipped while touching: the old contact ends, a new one of the other kind begins.
            if (found.Trigger) AddEvent(key, EventKind.TriggerExit, _contacts.ContactAt(slot));
        }
        found.Trigger = trigger;
        var contact = new Contact { A = lo.Collider, B = hi.Collider, SerialA = lo.Serial, SerialB = hi.Serial, Trigger = trigger };
        _contacts.ContactAt(slot) = contact;
        AddEvent(key, trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, contact);
    }

    static ulong Key(int lo, int hi) => ((ulong)(uint)lo << 32) | (uint)hi;

    // ---- reporting ----

    // Pairs not found in this step end: a trigger contact reports its exit unless a side left silently.
    void CollectExits()
    {
        if (_foundThisStep == _contacts.Count) return; // every pair carried over was found again
        for (int slot = 0; slot < _contacts.Capacity; slot++)
        {
            if (_contacts.SlotAt(slot).Step >= _step) continue; // found in this step, or free
            ulong key = _contacts.SlotAt(slot).Key;
            var before = _contacts.ContactAt(slot);
            _contacts.RemoveAt(slot);
            slot--; // a later entry of the run may have moved into this slot
            if (!before.Trigger) continue;
            if (!IsLive(before.A, before.SerialA) || !IsLive(before.B, before.SerialB)) continue; // left silently
            AddEvent(key, EventKind.TriggerExit, before);
        }
    }

    // Exits sort before enters, then by the pair: the order key is the pair's key with the top bit set for enters
    // (registration numbers stay below 2^31, so a pair's key never uses that bit).
    void AddEvent(ulong key, EventKind kind, in Contact contact)
    {
        if (_eventOrder.Length == _events.Count) Array.Resize(ref _eventOrder, _eventOrder.Length * 2);
        _eventOrder[_events.Count] = kind == EventKind.TriggerExit ? key : key | 1UL << 63;
        _events.Add(new ContactEvent { Kind = kind, Contact = contact });
    }

    void SortEvents()
    {
        if (_events.Count < 2) return;
        _eventOrder.AsSpan(0, _events.Count).Sort(CollectionsMarshal.AsSpan(_events));
    }

    void Dispatch()
    {
        // Index loop: nothing below adds events, but callbacks may register and remove colliders freely.
        for (int i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            var c = ev.Contact;
            if (!IsLive(c.A, c.SerialA) || !IsLive(c.B, c.SerialB)) continue;
            Send(c.A, c.B, ev.Kind);
            // The first side's callbacks may have destroyed or hidden either collider.
            if (!IsLive(c.A, c.SerialA) || !IsLive(c.B, c.SerialB)) continue;
            Send(c.B, c.A, ev.Kind);
        }
        _events.Clear();
    }

    void Send(Collider to, Collider other, EventKind kind)
    {
        // Copy the receivers first: a callback may add or remove components on this very object.
        int from = _receivers.Count;
        var list = to.GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++) _receivers.Add(list[i]);
        int end = _receivers.Count;
        for (int i = from; i < end; i++)
        {
            var r = _receivers[i];
            if (!r.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: r.OnTriggerEnter(other); break;
                    case EventKind.TriggerExit: r.OnTriggerExit(other); break;
                    default: r.OnCollisionEnter(other); break;
                }
            }
            catch (Exception e) { _scene.ReportException(e, r); }
        }
        _receivers.RemoveRange(from, end - from);
    }
}
