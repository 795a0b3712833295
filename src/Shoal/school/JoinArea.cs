using System.Collections;
using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// A fish's join area: through it the school takes in free fish, is killed by big fish and picks up coins.
/// A school member's area is a trigger; a free fish's is solid except inside a predator's reach.
/// </summary>
public sealed class JoinArea : Component
{
    const float ScoreDrift = 70f;
    const float ScoreStep = 0.25f;
    static readonly WaitForSeconds SparkleTime = new(0.1f);

    Fish owner = null!;
    ParticleSystem? joinSparks;

    protected override void Start()
    {
        owner = Transform.Parent!.GetComponent<Fish>()!;
        if (owner.SteeredBy == Steering.Player && GetComponent<SphereCollider>() is { } own)
        {
            own.IsTrigger = true;
            ContactCategories.JoinSchool(own, AlertAreaOf(owner));
        }
        joinSparks = Transform.Parent!.Find("yu_join")?.GetComponent<ParticleSystem>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (owner == null) return; // touched before its first frame
        string tag = other.GameObject.Tag;
        if (tag == "SmallFish") TakeIn(other);
        else if (tag == "BigFish" || tag == "StaticFish") Die(other);
        else if (tag == "Coin" && owner.InSchool) PickUp(other);
    }

    // Another fish's join area touched this one: a free fish joins this fish's school.
    void TakeIn(Collider other)
    {
        var g = other.Transform.Parent?.GetComponent<Fish>();
        if (g == null || g.InSchool) return;
        var lead = owner.Lead;
        if (owner.IsDying)
        {
            // A dead lead still points to itself and its old list, which nobody steers any more: what touches
            // a dying fish joins the school that goes on, or stays free when none does.
            lead = this.Services().School?.Lead;
            if (!lead.Alive() || lead!.IsDying) return;
        }
        g.InSchool = true;
        try
        {
            g.StopWandering();
            // A free fish has no lead to join: the rest is skipped, and its next step clears the mark again.
            if (lead == null) return;
            lead.Members.Add(g.Transform);
            g.FollowLead(lead);
            if (other is SphereCollider area)
            {
                area.IsTrigger = true;
                ContactCategories.JoinSchool(area, AlertAreaOf(g));
            }
            g.Transform.SetParent(owner.Transform.Parent, worldPositionStays: true);
            g.Transform.Up = lead.Transform.Up;
            this.Services().Rules?.Tasks.Joined(lead.Members.Count);
            other.GetComponent<JoinArea>()!.PlayJoinEffect(g.Transform);
            this.Services().Audio.PlaySound("se_get");
        }
        catch (Exception e)
        {
            // Whatever failed, the join goes no further; the game goes on, and the log keeps the trace.
            Scene.ReportException(e, this);
        }
    }

    static Collider? AlertAreaOf(Fish fish) => fish.Transform.Find("AlertArea")?.GetComponent<SphereCollider>();

    // A big fish touched this fish: it dies, and a lead that dies hands the school over.
    void Die(Collider other)
    {
        var fish = owner;
        // A body waiting to be removed dies no second time: a dead lead would hand the school over again.
        if (fish.IsDying) return;
        var enemy = other.GetComponent<Predator>();
        if (fish.Lead != fish)
        {
            // A free fish has no lead: it just dies, with no attack and no damage flash.
            if (fish.Lead != null)
            {
                try
                {
                    fish.Lead.Members.Remove(fish.Transform);
                    if (enemy != null)
                    {
                        enemy.Prey.Remove(fish.Transform);
                        enemy.PlayAttack();
                    }
                    this.Services().Game?.Play.Hurt();
                }
                catch (Exception e)
                {
                    // The fish dies all the same; the log keeps the trace.
                    Scene.ReportException(e, this);
                }
            }
            fish.PlayDeathEffect();
            StartCoroutine(DestroyFish());
        }
        else
        {
            fish.Members.Remove(fish.Transform);
            if (enemy != null)
            {
                enemy.Prey.Remove(fish.Transform);
                enemy.PlayAttack();
            }
            this.Services().School.SetLead(null);
            this.Services().Audio?.PlaySound("se_die");
            fish.PlayDeathEffect();
            StartCoroutine(DestroyFish());
        }
    }

    void PickUp(Collider other)
    {
        this.Services().Audio?.PlaySound("se_get");
        try
        {
            other.GetComponent<CoinPickup>()!.PickUp();
        }
        catch (Exception e)
        {
            // A coin that cannot play its effect is simply not collected; the log keeps the trace.
            Scene.ReportException(e, this);
        }
    }

    /// <summary>The join effect, played on the joined fish's own area: particles, the drifting "+N" and the score icon's pulse.</summary>
    public void PlayJoinEffect(Transform parent)
    {
        joinSparks?.Play();
        DriftFont(parent);
        // The score icon lives on the in-game display; one left from an earlier scene of this process does not count.
        if (this.Services().ScoreIcon is { IsDestroyed: false } icon && icon.GameObject.Scene == GameObject.Scene) icon.Pulse();
        StartCoroutine(HideJoinEffect());
    }

    void DriftFont(Transform parent)
    {
        var score = Resources.Instantiate("Prefabs/ScoreText");
        if (score == null)
        {
            Log.Error("The score text template is missing");
            return;
        }
        var text = score.GetComponent<Text>();
        int count = owner.Lead?.Members.Count ?? 0;
        if (text != null) text.text = "+" + count;
        // Kept upright while it rides on the turned fish.
        score.Transform.SetParent(parent, worldPositionStays: true);
        score.Transform.LocalScale = Vector3.One;
        score.Transform.LocalPosition = Vector3.Zero;
        var drift = ScoreDrift * (parent.Parent?.Up ?? Vector3.UnitY);
        score.Transform.DOLocalMove(drift, ScoreStep).OnComplete(() =>
        {
            if (text == null || text.IsDestroyed) return;
            text.DOFade(0f, ScoreStep).OnComplete(() => Destroy(score));
        });
    }

    IEnumerator HideJoinEffect()
    {
        yield return SparkleTime;
        joinSparks?.Stop();
    }

    // The dead fish keeps its place and its death effect for two frames.
    IEnumerator DestroyFish()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        Destroy(owner.GameObject);
    }
}
