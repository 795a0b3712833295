namespace Reef;

/// <summary>Touching a scene object or component after it was destroyed.</summary>
public sealed class ObjectDestroyedException : InvalidOperationException
{
    public ObjectDestroyedException(string what) : base($"{what} has been destroyed and can no longer be used") { }
}

/// <summary>
/// A named thing in the scene: a tag, an active flag, a transform with parent and children, and components.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    readonly Transform _transform;
    bool _activeSelf = true;
    string _name;

    public Scene Scene { get; }
    public string Tag { get; set; } = "Untagged";
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued;

    public SceneObject(string name, bool rect = false) : this(Scene.Current ?? throw new InvalidOperationException("No scene is running"), name, rect) { }

    public SceneObject(Scene scene, string name, bool rect = false)
    {
        Scene = scene;
        _name = name;
        _transform = rect ? new RectTransform(this) : new Transform(this);
        scene.AddRoot(this);
    }

    /// <summary>Builds a tree with waking held back until the whole tree exists, as instantiating a template does.</summary>
    public static SceneObject Build(Func<SceneObject> build)
    {
        var scene = Scene.Current ?? throw new InvalidOperationException("No scene is running");
        scene.BeginBuild();
        try { return build(); }
        finally { scene.EndBuild(); }
    }

    public string Name
    {
        get => _name;
        set { ThrowIfDestroyed(); _name = value; }
    }

    public Transform Transform { get { ThrowIfDestroyed(); return _transform; } }
    public RectTransform RectTransform => Transform as RectTransform ?? throw new InvalidOperationException($"'{_name}' has no rect transform");

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = _transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object; components below it are enabled or disabled at once.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Scene.ActivateTree(this);
        else Scene.DeactivateTree(this);
    }

    internal List<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component and lets the caller set it up before it wakes.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        ThrowIfDestroyed();
        var c = new T();
        Scene.BeginBuild();
        try
        {
            Attach(c);
            setup(c);
        }
        finally { Scene.EndBuild(); }
        return c;
    }

    void Attach(Component c)
    {
        c.Bind(this);
        _components.Add(c);
        Scene.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    /// <summary>The first component of this type on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(_transform, includeInactive);
    }

    static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var o = t.GameObject;
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) return null;
        var own = o.GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i), includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Queues the object and everything below it for removal at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        obj.Scene.QueueDestroy(obj);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDestroyedException($"The scene object '{_name}'");
    }

    /// <summary>An active object by name anywhere in the scene.</summary>
    public static SceneObject? Find(string name) => Scene.Current?.Find(name);

    /// <summary>An active object with this tag anywhere in the scene.</summary>
    public static SceneObject? FindWithTag(string tag) => Scene.Current?.FindWithTag(tag);

    public override string ToString() => IsDestroyed ? $"{_name} (destroyed)" : _name;
}

public static class SceneObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool Alive(this SceneObject? o) => o is { IsDestroyed: false };
    public static bool Alive(this Component? c) => c is { IsDestroyed: false };
    public static bool Alive(this Transform? t) => t is { GameObject.IsDestroyed: false };
}
