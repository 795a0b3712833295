using System.Numerics;

namespace Reef;

/// <summary>
/// A circle in the canvas plane that reports contacts. A contact is reported to both colliders when at least one
/// of them is a trigger (OnTriggerEnter/OnTriggerExit); two solid colliders report OnCollisionEnter on touching.
/// A collider that is destroyed, disabled or hidden leaves its contacts silently: nobody hears an exit.
/// Colliders under the same <see cref="Rigidbody"/> never touch each other, and a pair is only tracked when one
/// side's <see cref="Mask"/> holds the other side's <see cref="Category"/>.
/// </summary>
public abstract class Collider : Component
{
    internal int PhysicsId = -1;     // slot in the physics list while registered
    internal int PhysicsSerial;      // registration number; a new one each time it is registered

    /// <summary>Read at every fixed step; flipping it while touching makes the pair a new contact of the new kind.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>What kind of collider this is, as one bit (or several) that other colliders' masks can name.</summary>
    public uint Category { get; set; } = DefaultCategory;

    /// <summary>
    /// The categories whose contacts this collider's object reacts to. Two colliders pair when either one's mask
    /// holds the other's category; a pair that neither reacts to is never tracked, so it costs nothing and reports
    /// nothing. Read at every step, like the trigger flag.
    /// </summary>
    public uint Mask { get; set; } = Everything;

    public const uint DefaultCategory = 1, Everything = uint.MaxValue;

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
