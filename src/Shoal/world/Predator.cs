using System.Collections;
using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// A big predator: wanders in random directions, chases the closest prey its reach has seen,
/// turns back on bumping into a big static fish, and snaps its jaws when it has killed a fish of the school.
/// </summary>
public sealed class Predator : Component, ILateUpdate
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
        Transform.Up = -Transform.Up;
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
