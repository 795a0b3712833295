using System.Collections;

namespace Reef;

/// <summary>
/// A behaviour attached to a scene object. The hooks are called in this order:
///   Awake       once, when the object is first active (after the whole template tree was built)
///   OnEnable    each time the component becomes enabled and its object active
///   Start       once, before the component's first FixedUpdate or Update
///   FixedUpdate every fixed step (0.02 s), then contacts: OnTriggerEnter/Exit, OnCollisionEnter
///   Update      every frame
///   LateUpdate  every frame, after timed calls, routines and tweens
///   OnDisable   each time it stops being enabled and active (also before OnDestroy)
///   OnDestroy   once, at the end of the frame in which its object was destroyed
/// The per-frame three are opt-in: a component that implements <see cref="IFixedUpdate"/>, <see cref="IUpdate"/>
/// or <see cref="ILateUpdate"/> is called by that pass, and one that does not is never visited by it.
/// Hiding an object disables its components and stops the routines that run on them.
/// Timed calls (Invoke) keep their schedule while the object is hidden and end with the component.
/// </summary>
public abstract class Component
{
    SceneObject? _gameObject;
    bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;   // OnEnable ran and OnDisable has not yet
    internal int SceneIndex = -1;  // slot in the scene's component list
    // Its routines in the scene's list, and how many timed calls it has there, so that stopping or cancelling
    // those of one component (every one a destroyed creature holds) does not walk the lists of a busy sea.
    internal List<Coroutine>? OwnRoutines;
    internal int PendingTimers;

    public SceneObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;
    public RectTransform RectTransform => GameObject.RectTransform;
    public bool IsDestroyed => _gameObject == null || _gameObject.IsDestroyed;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    protected Scene Scene => GameObject.Scene;

    internal void Bind(SceneObject o) => _gameObject = o;

    /// <summary>Enabled and on an active object: its hooks run.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is { } o && o.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject == null || !_gameObject.ActiveInHierarchy) return;
            if (value) Scene.EnableComponent(this);
            else Scene.DisableComponent(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    // ---- timed calls ----

    /// <summary>Calls the method once after the delay; CancelInvoke(nameof(method)) cancels it.</summary>
    public void Invoke(Action method, float delay) => Scene.Timers.Add(this, method, delay, -1f);

    /// <summary>Calls the method after the delay and then every rate seconds until cancelled.</summary>
    public void InvokeRepeating(Action method, float delay, float rate) => Scene.Timers.Add(this, method, delay, rate);

    public void CancelInvoke(string methodName) => Scene.Timers.Cancel(this, methodName);
    public void CancelInvoke() => Scene.Timers.Cancel(this, null);
    public bool IsInvoking(string methodName) => Scene.Timers.IsPending(this, methodName);

    // ---- routines ----

    /// <summary>Runs the routine at once up to its first wait; it belongs to this component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scene.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Scene.Routines.Stop(routine); }
    public void StopAllCoroutines() => Scene.Routines.StopAll(this);

    public static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);

    public override string ToString() => $"{GetType().Name} on {_gameObject?.ToString() ?? "nothing"}";
}
