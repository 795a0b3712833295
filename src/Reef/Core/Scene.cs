namespace Reef;

/// <summary>
/// The running scene and its clock. One frame, in this order:
///   1. input (the host has filled <see cref="Input"/>); pending Start calls
///   2. fixed steps of 0.02 s, as many as the accumulated time allows (at most <see cref="MaxFixedSteps"/>):
///      FixedUpdate of every <see cref="IFixedUpdate"/>, then contact detection and its callbacks
///   3. pending Start calls; Update of every <see cref="IUpdate"/>
///   4. due one-shot and repeating calls (Invoke)
///   5. routines whose wait is over
///   6. tweens
///   7. LateUpdate of every <see cref="ILateUpdate"/>
///   8. draw (the host's callback)
///   9. routines waiting for the end of the frame
///  10. objects destroyed during the frame are removed (OnDisable, OnDestroy, detached)
/// Each per-frame pass calls the components in the order they were added, skipping those not yet started or not
/// enabled; a component added during a pass waits for the next one.
/// </summary>
public sealed class Scene
{
    public const float DefaultFixedStep = 0.02f;
    public const int MaxFixedSteps = 8;

    [ThreadStatic] static Scene? _current;
    public static Scene? Current => _current;

    readonly List<SceneObject> _roots = new();
    readonly List<Component> _components = new();   // every live component, in the order they were added
    readonly List<Component> _pendingStart = new();
    readonly FrameHookList<IFixedUpdate> _fixedUpdates = new();
    readonly FrameHookList<IUpdate> _updates = new();
    readonly FrameHookList<ILateUpdate> _lateUpdates = new();
    readonly List<Component> _pendingAwake = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<SceneObject> _destroyBatch = new();
    int _buildDepth;
    int _liveCount;
    double _fixedAccumulator;

    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    public int FrameCount { get; private set; }
    public bool InEndOfFrame { get; private set; }
    public bool InFixedStep { get; private set; }

    public InputState Input { get; } = new();
    public Timers Timers { get; }
    public Routines Routines { get; }
    public Physics Physics { get; }
    public Tweens Tweens { get; }
    public UiSystem Ui { get; }
    public IAudioDevice Audio { get; set; } = new SilentAudio();
    /// <summary>The window the host runs the scene in; headless, a stand-in that keeps what the game asked of it.</summary>
    public IGameWindow Window { get; set; } = new HeadlessWindow();

    /// <summary>The size of the game's screen in pixels; the host maps its window onto it.</summary>
    public int ScreenWidth { get; set; } = 720;
    public int ScreenHeight { get; set; } = 1280;

    /// <summary>Raised once when the player closes the game (window closed, script quit); the game saves here.</summary>
    public event Action? Quitting;
    bool _quitNotified;

    public void NotifyQuitting()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        var previous = _current;
        _current = this;
        try { Quitting?.Invoke(); }
        catch (Exception e) { ReportException(e, null); }
        finally { _current = previous ?? this; }
    }

    /// <summary>Exceptions from game code land here instead of ending the frame loop.</summary>
    public event Action<Exception, Component?>? UnhandledException;
    public int ExceptionCount { get; private set; }

    public Scene()
    {
        Timers = new Timers(this);
        Routines = new Routines(this);
        Physics = new Physics(this);
        Tweens = new Tweens(this);
        Ui = new UiSystem(this);
        _wakeIfActive = c => { if (c.GameObject.ActiveInHierarchy) WakeAndEnable(c); };
        _awakeLater = c => { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); };
        _disable = DisableComponent;
    }

    // Made once: showing and hiding objects happens during play and must not allocate.
    readonly Action<Component> _wakeIfActive, _awakeLater, _disable;

    /// <summary>Makes this the scene that new objects, Find and the static helpers use.</summary>
    public void MakeCurrent() => _current = this;

    public static void ClearCurrent() => _current = null;

    public IReadOnlyList<SceneObject> Roots => _roots;
    public int ComponentCount => _liveCount;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    // ---- building and waking ----

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Wake what was built, in the order it was added, once the whole tree exists.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) WakeAndEnable(c);
        }
        _pendingAwake.Clear();
    }

    internal void Register(Component c)
    {
        c.SceneIndex = _components.Count;
        _components.Add(c);
        _liveCount++;
        // The per-frame passes a component takes part in are fixed by its class, once.
        if (c is IFixedUpdate f) _fixedUpdates.Add(c, f);
        if (c is IUpdate u) _updates.Add(c, u);
        if (c is ILateUpdate l) _lateUpdates.Add(c, l);
        if (_buildDepth > 0) { _pendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    void WakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(static c => c.Awake(), c);
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (!c.Awoken) { WakeAndEnable(c); return; }
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        if (!c.Started) _pendingStart.Add(c);
        Guard(static c => c.OnEnable(), c);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Routines.StopAll(c);
        Guard(static c => c.OnDisable(), c);
    }

    internal void ActivateTree(SceneObject root)
    {
        if (_buildDepth > 0)
        {
            // Woken at the end of the build; just make sure they are in the list.
            Visit(root, _awakeLater);
            return;
        }
        Visit(root, _wakeIfActive);
    }

    internal void DeactivateTree(SceneObject root) => Visit(root, _disable);

    static void Visit(SceneObject o, Action<Component> act)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++) act(list[i]);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.IsDestroyed) Visit(child, act);
        }
    }

    // ---- finding ----

    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindActive(r, name, byTag: false);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindActive(r, tag, byTag: true);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string key, bool byTag)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return null;
        if (byTag ? o.Tag == key : o.Name == key) return o;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindActive(t.GetChild(i).GameObject, key, byTag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>An object by slash path from the roots ("Canvas/Main_Panel/Star_Btn"), hidden ones too.</summary>
    public SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.IsDestroyed || r.Name != first) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject o)
    {
        o.DestroyQueued = true;
        _destroyQueue.Add(o);
    }

    void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyBatch)
            {
                if (o.IsDestroyed) continue;
                RemoveTree(o, detach: true);
            }
        }
        if (_liveCount < _components.Count / 2 && _components.Count > 64) Compact();
        _fixedUpdates.CompactIfSparse();
        _updates.CompactIfSparse();
        _lateUpdates.CompactIfSparse();
    }

    void RemoveTree(SceneObject o, bool detach)
    {
        var t = o.Transform;
        // Children first go down with their parent; no callback sees a half-removed tree from above.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.IsDestroyed) RemoveTree(child, detach: false);
        }
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.EnabledCalled) DisableComponent(c);
            if (c.Awoken) Guard(static c => c.OnDestroy(), c);
        }
        Routines.StopAllOn(o);
        Physics.ForgetObject(o);
        if (detach)
        {
            if (t.Parent != null) t.Parent.Children.Remove(t);
            else _roots.Remove(o);
        }
        foreach (var c in list)
        {
            if (c.SceneIndex >= 0 && c.SceneIndex < _components.Count && _components[c.SceneIndex] == c)
            {
                _components[c.SceneIndex] = null!;
                _liveCount--;
                if (c is IFixedUpdate) _fixedUpdates.Forget();
                if (c is IUpdate) _updates.Forget();
                if (c is ILateUpdate) _lateUpdates.Forget();
            }
            c.SceneIndex = -1;
        }
        o.MarkDestroyed();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _components.Count; r++)
        {
            var c = _components[r];
            if (c == null) continue;
            c.SceneIndex = w;
            _components[w++] = c;
        }
        _components.RemoveRange(w, _components.Count - w);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of dt seconds; draw is called between the late updates and the end of the frame.</summary>
    public void Frame(float dt, Action? draw = null)
    {
        var previous = _current;
        _current = this;
        try { RunFrame(dt, draw); }
        finally { _current = previous ?? this; }
    }

    void RunFrame(float dt, Action? draw)
    {
        FrameCount++;
        DeltaTime = dt;
        Time += dt;

        Ui.ProcessInput();
        RunStarts();

        _fixedAccumulator += dt;
        int steps = 0;
        var saved = DeltaTime;
        while (_fixedAccumulator >= FixedDeltaTime - 1e-7 && steps < MaxFixedSteps)
        {
            _fixedAccumulator -= FixedDeltaTime;
            steps++;
            InFixedStep = true;
            DeltaTime = FixedDeltaTime;
            RunFixedUpdates();
            Physics.Step();
            InFixedStep = false;
        }
        if (steps == MaxFixedSteps) _fixedAccumulator = 0; // a long stall: drop the backlog instead of spiralling
        DeltaTime = saved;

        RunStarts();
        RunUpdates();
        Timers.Run();
        Routines.RunFrame();
        Tweens.Run();
        RunLateUpdates();
        Audio.Update();

        draw?.Invoke();

        InEndOfFrame = true;
        Routines.RunEndOfFrame();
        InEndOfFrame = false;
        FlushDestroyed();
    }

    void RunStarts()
    {
        // Start may add components; those start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(static c => c.Start(), c);
        }
        // Keep the ones that could not start yet (hidden again before their first frame).
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    // The three passes are written out: one interface call each, no delegate or switch in between.
    void RunFixedUpdates()
    {
        int n = _fixedUpdates.Count; // components added during the pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            ref readonly var e = ref _fixedUpdates[i];
            if (!Runs(e.Component)) continue;
            try { e.Hook.FixedUpdate(); }
            catch (Exception x) { ReportException(x, e.Component); }
        }
    }

    void RunUpdates()
    {
        int n = _updates.Count;
        for (int i = 0; i < n; i++)
        {
            ref readonly var e = ref _updates[i];
            if (!Runs(e.Component)) continue;
            try { e.Hook.Update(); }
            catch (Exception x) { ReportException(x, e.Component); }
        }
    }

    void RunLateUpdates()
    {
        int n = _lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            ref readonly var e = ref _lateUpdates[i];
            if (!Runs(e.Component)) continue;
            try { e.Hook.LateUpdate(); }
            catch (Exception x) { ReportException(x, e.Component); }
        }
    }

    // Removed components keep their place in the lists until the end of the frame compacts them.
    static bool Runs(Component c) => c.SceneIndex >= 0 && c.Started && c.EnabledCalled;

    internal void Guard(Action<Component> call, Component c)
    {
        try { call(c); }
        catch (Exception e) { ReportException(e, c); }
    }

    internal void Guard(Action call, Component? owner)
    {
        try { call(); }
        catch (Exception e) { ReportException(e, owner); }
    }

    /// <summary>Logs an exception from game code; the frame goes on with the next component.</summary>
    public void ReportException(Exception e, Component? where)
    {
        ExceptionCount++;
        Log.Error($"Exception in {where?.ToString() ?? "the scene"}: {e}");
        UnhandledException?.Invoke(e, where);
    }

    /// <summary>Walks every live component (for tests and tools).</summary>
    public void ForEachComponent(Action<Component> visit)
    {
        foreach (var c in _components)
            if (c != null) visit(c);
    }
}
