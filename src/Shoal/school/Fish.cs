using System.Globalization;
using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// One fish: the lead (steered by the player), a follower (turns with the lead), or a free fish in the sea
/// (wanders, flees predators, joins the school on touching it). All are built from the same templates.
/// </summary>
public sealed class Fish : Component, IFixedUpdate
{
    const float TurnThreshold = 25f;     // degrees a drag must deviate before the lead turns
    const float WanderPeriod = 7f;
    const float FreeSpeed = 100f;
    const float FleeSpeed = 150f;
    const float StickDeadZone = 0.3f;

    public Steering SteeredBy = Steering.Nobody;
    public bool InSchool;
    public List<Transform> Members = new();
    public Fish? Lead;
    public Transform? FleeFrom;
    public List<Transform> NearbyPredators = new(8);
    public SceneObject? DeathEffect;
    public bool FirstTouch;
    public Transform? Body;
    public Vector3 LastPointer;

    SphereCollider? _joinArea;

    protected override void Start()
    {
        DeathEffect = Transform.Find("siwang")?.GameObject;
        Body = Transform.Find("fish_" + BodyDigit(SpeciesOf(Name)));

        if (SteeredBy == Steering.Nobody)
        {
            Wander();
            InvokeRepeating(Wander, WanderPeriod, WanderPeriod);
        }
        else
        {
            Members.Add(Transform);
            InSchool = true;
            this.Services().School.SetLead(this);
            Lead = this.Services().School.Lead;
        }
    }

    /// <summary>The species number in an object name such as "fish_13(Clone)".</summary>
    public static int SpeciesOf(string objectName) =>
        int.Parse(objectName.Replace("(Clone)", "").Replace("fish_", ""), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The digit of the body child: the species modulo 10, with 0 read as 10.</summary>
    public static int BodyDigit(int species)
    {
        int k = species % 10;
        return k == 0 ? 10 : k;
    }

    public void FixedUpdate()
    {
        var manager = this.Services().School;
        if (manager == null || !manager.IsPlaying) return;
        if (Transform.Parent is { } parent && parent.Name == "freeFishes") InSchool = false;

        if (SteeredBy == Steering.Nobody)
        {
            if (InSchool) return;
            manager.CullIfFar(GameObject);
            SwimFree();
        }
        else
        {
            Steer(manager);
        }
    }

    // The lead turns towards the drag, snapping only when the drag deviates by more than 25 degrees.
    void Steer(SchoolManager manager)
    {
        var input = Scene.Input;
        if (input.PointerDown) LastPointer = new Vector3(input.PointerPosition, 0);
        if (input.PointerHeld)
        {
            var p = new Vector3(input.PointerPosition, 0);
            var moved = p - LastPointer;
            if (moved.LengthSquared() < 1e-10f) return; // a still pointer leaves Heading as it was
            TurnTowards(Vector3.Normalize(moved));
            FirstTouch = true;
            LastPointer = p;
            CopyHeadingToSchool();
        }
        else if (HeldDirection(input, out var d))
        {
            // Keys and the stick steer as a drag in their direction would.
            TurnTowards(d);
            CopyHeadingToSchool();
        }
        if (input.PointerUp) FirstTouch = false;
        manager.Heading = -Transform.Up;
    }

    void TurnTowards(Vector3 d)
    {
        if (AngleBetween(Transform.Up, d) > TurnThreshold) Transform.Up = d;
    }

    void CopyHeadingToSchool()
    {
        var up = Transform.Up;
        if (this.Services().School is { } school) school.PlayerSteered = true;
        for (int i = 0; i < Members.Count; i++)
        {
            var member = Members[i];
            if (!member.Alive()) continue; // destroyed this frame: skip it, the rest still turn
            member.Up = up;
        }
    }

    static bool HeldDirection(InputState input, out Vector3 direction)
    {
        var held = input.Held;
        float x = 0, y = 0;
        if (held.Contains(Key.Left) || held.Contains(Key.A)) x -= 1;
        if (held.Contains(Key.Right) || held.Contains(Key.D)) x += 1;
        if (held.Contains(Key.Up) || held.Contains(Key.W)) y += 1;
        if (held.Contains(Key.Down) || held.Contains(Key.S)) y -= 1;
        if (x == 0 && y == 0 && input.Stick.LengthSquared() >= StickDeadZone * StickDeadZone)
        {
            x = input.Stick.X;
            y = input.Stick.Y;
        }
        if (x == 0 && y == 0)
        {
            direction = default;
            return false;
        }
        direction = Vector3.Normalize(new Vector3(x, y, 0));
        return true;
    }

    void SwimFree()
    {
        float speed = FreeSpeed;
        if (NearbyPredators.Count > 0)
        {
            if (!FleeFrom.Alive()) return; // predators about but none chosen yet: hold still
            Transform.Up = FleeFrom!.Up;   // flee along the predator's own heading
            speed = FleeSpeed;
        }
        Transform.LocalPosition += Transform.Up * (speed * Scene.DeltaTime);
    }

    /// <summary>The unsigned angle in degrees between two directions; 0 when either is zero.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    /// <summary>
    /// A new wander heading from a random lattice direction. The result depends on the current heading,
    /// so it is not the direction drawn; predators turn the same way.
    /// </summary>
    public static float WanderAngle(Vector3 up, int x, int y)
    {
        var v = new Vector3(x, y, 0);
        if (v != Vector3.Zero) v = Vector3.Normalize(v);
        float a = AngleBetween(up, v);
        return y >= 1 ? 90f - a : a + 90f;
    }

    /// <summary>The wander heading from a lattice direction drawn at random, -3 to 3 each way.</summary>
    public static float RandomWanderAngle(Vector3 up)
    {
        int x = GameRandom.Range(-3, 4);
        int y = GameRandom.Range(-3, 4);
        return WanderAngle(up, x, y);
    }

    void Wander()
    {
        if (FleeFrom.Alive()) return; // fleeing
        Transform.LocalEulerAngles = new Vector3(0, 0, RandomWanderAngle(Transform.Up));
    }

    public void FollowLead(Fish fish) => Lead = fish;

    public void StopWandering() => CancelInvoke(nameof(Wander));

    SphereCollider? JoinAreaCollider =>
        _joinArea.Alive() ? _joinArea : _joinArea = Transform.Find("JoinFishArea")?.GetComponent<SphereCollider>();

    /// <summary>Inside a predator's reach a free fish's join area turns into a trigger, so the predator can touch it.</summary>
    public void BecomeEdible()
    {
        if (InSchool) return;
        if (JoinAreaCollider is { } c) c.IsTrigger = true;
    }

    public void StopBeingEdible()
    {
        if (InSchool) return;
        if (JoinAreaCollider is { } c) c.IsTrigger = false;
    }

    /// <summary>True from its death until its object goes, two frames later.</summary>
    public bool IsDying { get; private set; }

    public void PlayDeathEffect()
    {
        IsDying = true;
        if (DeathEffect == null || DeathEffect.IsDestroyed) return;
        DeathEffect.SetActive(true);
        DeathEffect.GetComponent<ParticleSystem>()?.Play();
    }

}
