using System.Numerics;

namespace Reef;

/// <summary>
/// A circle in the canvas plane that reports contacts. A contact is reported to both colliders when at least one
/// of them is a trigger (OnTriggerEnter/OnTriggerExit); two solid colliders report OnCollisionEnter on touching.
/// A collider that is destroyed, disabled or hidden leaves its contacts silently: nobody hears an exit.
/// Colliders under the same <see cref="Rigidbody"/> never touch each other.
/// </summary>
public abstract class Collider : Component
{
    internal int PhysicsId = -1;     // slot in the physics list while registered
    internal int PhysicsSerial;      // registration number; a new one each time it is registered

    /// <summary>Read at every fixed step; flipping it while touching makes the pair a new contact of the new kind.</summary>
    public bool IsTrigger { get; set; }

    // Sealed so that registration cannot be skipped by a subclass that forgets the base call.
    protected internal sealed override void OnEnable() => Scene.Physics.Add(this);
    protected internal sealed override void OnDisable() => Scene.Physics.Remove(this);

    /// <summary>The centre on the canvas.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            GetWorldCircle(out var centre, out _);
            return centre;
        }
    }

    /// <summary>The radius on the canvas (scaled with the object).</summary>
    public float WorldRadius
    {
        get
        {
            GetWorldCircle(out _, out var radius);
            return radius;
        }
    }

    internal abstract void GetWorldCircle(out Vector2 centre, out float radius);
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 50f;
    /// <summary>Offset from the object's origin, in its local units.</summary>
    public Vector3 Center { get; set; }

    internal override void GetWorldCircle(out Vector2 centre, out float radius)
    {
        var t = Transform;
        centre = Vector2.Transform(new Vector2(Center.X, Center.Y), t.WorldMatrix);
        var s = t.LossyScale;
        radius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
