using System.Collections;
using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// A big predator: wanders in random directions, chases the closest prey its reach has seen,
/// turns back on bumping into a big static fish, and snaps its jaws when it has killed a fish of the school.
/// </summary>
public sealed class Predator : Component, IFixedUpdate, ILateUpdate
{
    const float WanderPeriod = 7f;
    static readonly WaitForSeconds AttackTime = new(0.5f);

    public List<Transform> Prey = new(64); // room for a whole school, so a hunt never grows it
    public Transform? Target;
    public float CruiseSpeed = 100f;
    public float ChaseSpeed = 150f;
    public bool HasArmature;
    public bool IsFastKind;
    public Armature? Armature;
    /// <summary>The sleeping fish it last turned away from.</summary>
    public Collider? TurnedFrom;
    /// <summary>How many times it has turned back at a sleeping fish.</summary>
    public int Turns;
    SphereCollider? jaws;
    bool turnedThisStep;

    protected override void Start()
    {
        InvokeRepeating(Wander, 0f, WanderPeriod);
        if (HasArmature) Armature = Transform.Find("Anim")?.GetComponent<Armature>();
    }

    // Moves after every frame, once the prey search of this frame is done.
    public void LateUpdate() => Hunt();

    void Hunt()
    {
        var school = this.Services().School;
        if (school == null || !school.IsPlaying) return;
        school.CullIfFar(GameObject); // removal is deferred, so the step goes on

        float speed;
        if (Prey.Count == 0)
        {
            speed = CruiseSpeed;
        }
        else if (Target.Alive())
        {
            var towards = Target!.Position - Transform.Position;
            if (towards.LengthSquared() > 0f) Transform.Up = Vector3.Normalize(towards);
            speed = ChaseSpeed;
        }
        else
        {
            KeepPlanarTurn(); // prey about but no target yet: wait
            return;
        }
        Transform.LocalPosition += Transform.Up * (speed * Scene.DeltaTime);
        KeepPlanarTurn();
    }

    void KeepPlanarTurn() => Transform.LocalEulerAngles = new Vector3(0, 0, Transform.LocalEulerAngles.Z);

    void Wander()
    {
        var school = this.Services().School;
        if (school == null || !school.IsPlaying || Target.Alive()) return;
        Transform.LocalEulerAngles = new Vector3(0, 0, Fish.RandomWanderAngle(Transform.Up));
    }

    public void StopWandering() => CancelInvoke(nameof(Wander));

    protected override void OnCollisionEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("StaticFish")) return;
        Prey.Clear();
        // A turn swings the jaws 120 units round to the other side of the root. It turns once for the sleeping fish
        // met in one step, and not at another one where turning would bring its jaws back against the one it turned
        // from: with one on each side, each turn would land them in a sleeping fish again, step after step.
        if (turnedThisStep) return;
        if (other != TurnedFrom && TurnedFrom.Alive() && TurnWouldMeet(TurnedFrom!)) return;
        Transform.Up = -Transform.Up;
        TurnedFrom = other;
        turnedThisStep = true;
        Turns++;
    }

    // Runs before each step's contacts are found.
    public void FixedUpdate() => turnedThisStep = false;

    // Would its jaws, turned round, come within a jaw's breadth of touching this collider? The margin covers the
    // steps it swims between two turns.
    bool TurnWouldMeet(Collider other)
    {
        if (!jaws.Alive() && (jaws = GetComponent<SphereCollider>()) == null) return false;
        var root = Transform.Position;
        var turned = 2 * new Vector2(root.X, root.Y) - jaws!.WorldCenter;
        float reach = 2 * jaws.WorldRadius + other.WorldRadius;
        return Vector2.DistanceSquared(turned, other.WorldCenter) < reach * reach;
    }

    public void PlayAttack()
    {
        if (Armature == null) return;
        Armature.Play(IsFastKind ? "DWX_attack" : "SY_attack");
        StartCoroutine(PlayNormalAnimation());
    }

    IEnumerator PlayNormalAnimation()
    {
        yield return AttackTime;
        if (Armature.Alive()) Armature!.Play(IsFastKind ? "DWX_swim" : "SY_swim");
    }
}
