using System.Collections;
using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// A big predator: wanders in random directions, chases the closest prey its food area has seen,
/// turns back on bumping into a big static fish, and snaps its jaws when it has killed a fish of the school.
/// </summary>
public sealed class EnemyFish : Component
{
    const float WanderPeriod = 7f;
    static readonly WaitForSeconds AttackTime = new(0.5f);

    public List<Transform> foodFishes = new(64); // room for a whole school, so a hunt never grows it
    public Transform? Target;
    public float normalMoveSpeed = 100f;
    public float getFoodMoveSpped = 150f;
    public bool isHaveSpecialAnimation;
    public bool isLX;
    public Armature? animtor;

    protected override void Start()
    {
        InvokeRepeating(SetFish_AIDir, 0f, WanderPeriod);
        if (isHaveSpecialAnimation) animtor = Transform.Find("Anim")?.GetComponent<Armature>();
    }

    // Moves after every frame, once the prey search of this frame is done.
    protected override void LateUpdate() => BigFish_AI();

    void BigFish_AI()
    {
        var school = FishesManager._Instance;
        if (school == null || !school.isGameStart) return;
        school.CheckFishDistance(GameObject); // removal is deferred, so the step goes on

        float speed;
        if (foodFishes.Count == 0)
        {
            speed = normalMoveSpeed;
        }
        else if (Target.Alive())
        {
            var towards = Target!.Position - Transform.Position;
            if (towards.LengthSquared() > 0f) Transform.Up = Vector3.Normalize(towards);
            speed = getFoodMoveSpped;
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

    void SetFish_AIDir()
    {
        var school = FishesManager._Instance;
        if (school == null || !school.isGameStart || Target.Alive()) return;
        int turn = GameRandom.Range(-3, 4);
        int turnY = GameRandom.Range(-3, 4);
        Transform.LocalEulerAngles = new Vector3(0, 0, Fish.WanderAngle(Transform.Up, turn, turnY));
    }

    public void CancelSetFish_Dir() => CancelInvoke(nameof(SetFish_AIDir));

    protected override void OnCollisionEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("StaticFish")) return;
        foodFishes.Clear();
        Transform.Up = -Transform.Up;
    }

    public void PlayAttackAnimation()
    {
        if (animtor == null) return;
        animtor.Play(isLX ? "DWX_attack" : "SY_attack");
        StartCoroutine(PlayNormalAnimation());
    }

    IEnumerator PlayNormalAnimation()
    {
        yield return AttackTime;
        if (animtor.Alive()) animtor!.Play(isLX ? "DWX_swim" : "SY_swim");
    }
}
