using System.Numerics;

namespace Reef;

/// <summary>
/// Place, turn and size of a scene object relative to its parent. Everything lies in the canvas plane:
/// x right, y up, rotation about z. Euler x and y are kept (a spin about y shows as a narrowing picture)
/// but only z turns things in the plane.
/// </summary>
public class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Vector3 _localEuler;
    Vector3 _localScale = Vector3.One;

    public SceneObject GameObject { get; }
    public Transform? Parent { get; private set; }

    internal Transform(SceneObject owner) => GameObject = owner;

    public string Name => GameObject.Name;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Degrees. Only z turns the object in the plane.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set => _localEuler = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Maps this object's local plane into its parent's: scale, then turn, then move.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            // Most things keep their turn from frame to frame: the cosine and sine are worked out again only when it changes.
            if (_turnCachedFor != _localEuler.Z)
            {
                var r = Matrix3x2.CreateRotation(_localEuler.Z * MathF.PI / 180f);
                _cos = r.M11;
                _sin = r.M12;
                _turnCachedFor = _localEuler.Z;
            }
            float sx = _localScale.X, sy = _localScale.Y;
            return new Matrix3x2(sx * _cos, sx * _sin, -(sy * _sin), sy * _cos, _localPosition.X, _localPosition.Y);
        }
    }
    float _turnCachedFor, _cos = 1f, _sin;

    /// <summary>Maps this object's local plane into the canvas.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector3 Position
    {
        get
        {
            var m = Parent?.WorldMatrix ?? Matrix3x2.Identity;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), m);
            return new Vector3(p, WorldZ());
        }
        set
        {
            if (Parent == null) { _localPosition = value; return; }
            if (!Matrix3x2.Invert(Parent.WorldMatrix, out var inv)) return; // a zero scale above: nowhere to put it
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            _localPosition = new Vector3(p, value.Z - Parent.WorldZ());
        }
    }

    float WorldZ()
    {
        float z = _localPosition.Z;
        for (var p = Parent; p != null; p = p.Parent) z += p._localPosition.Z;
        return z;
    }

    /// <summary>World Euler angles, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get
        {
            var e = _localEuler;
            for (var p = Parent; p != null; p = p.Parent) e += p._localEuler;
            return new Vector3(Wrap360(e.X), Wrap360(e.Y), Wrap360(e.Z));
        }
        set
        {
            var parent = Parent?.EulerAngles ?? Vector3.Zero;
            _localEuler = value - parent;
        }
    }

    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0) r += 360f;
        return r >= 360f ? 0f : r;
    }

    /// <summary>
    /// The direction of local +y in the canvas, a unit vector. Setting it turns the object about z
    /// so that its +y points along the given planar vector (a zero vector leaves it as it is).
    /// </summary>
    public Vector3 Up
    {
        get
        {
            float a = EulerAngles.Z * MathF.PI / 180f;
            return new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
        }
        set
        {
            if (value.X * value.X + value.Y * value.Y < 1e-12f) return;
            float worldZ = MathF.Atan2(-value.X, value.Y) * 180f / MathF.PI;
            EulerAngles = new Vector3(0, 0, Wrap360(worldZ));
        }
    }

    public Vector3 Right
    {
        get
        {
            float a = EulerAngles.Z * MathF.PI / 180f;
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), WorldMatrix);
        return new Vector3(p, WorldZ() + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return Vector3.Zero;
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p, world.Z - WorldZ());
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Moves this object under another parent (or to the scene's roots). With worldPositionStays the object
    /// keeps its place, turn and size on the canvas; otherwise it keeps its local values.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        GameObject.ThrowIfDestroyed();
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");

        Vector3 pos = default, euler = default;
        Vector2 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            euler = EulerAngles;
            scale = LossyScale2();
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        if (Parent != null) Parent._children.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else GameObject.Scene.AddRoot(GameObject);

        if (worldPositionStays)
        {
            EulerAngles = euler;
            var ps = parent?.LossyScale2() ?? Vector2.One;
            _localScale = new Vector3(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y, _localScale.Z);
            Position = pos;
        }
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    Vector2 LossyScale2()
    {
        var s = new Vector2(_localScale.X, _localScale.Y);
        for (var p = Parent; p != null; p = p.Parent) s *= new Vector2(p._localScale.X, p._localScale.Y);
        return s;
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = LossyScale2();
            return new Vector3(s, 1);
        }
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene.RootIndex(GameObject);

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    /// <summary>A descendant by slash path ("ScoreImage/OnceScore_Text"); inactive ones are found too.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in cur._children)
            {
                if (!c.GameObject.IsDestroyed && part.SequenceEqual(c.Name)) { next = c; break; }
            }
            cur = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
