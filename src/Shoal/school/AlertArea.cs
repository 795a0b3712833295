using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>A free fish's lookout: notes the predators that come near and picks the one to flee from.</summary>
public sealed class AlertArea : Component
{
    public Fish parentFish = null!;
    public bool isGetClosetFish;
    float minDistance;

    protected override void Awake() => parentFish = Transform.Parent!.GetComponent<Fish>()!;

    // The choice, once made, stays until that predator leaves. Distances compare local positions as they
    // are, each in its own parent's space; ties go to the later entry.
    protected override void Update()
    {
        var enemies = parentFish.EnemyFishes;
        if (parentFish.isOneOfFishes || enemies.Count == 0)
        {
            minDistance = 0;
            parentFish.FleeFrom = null;
            return;
        }
        if (isGetClosetFish) return;

        var own = Transform.LocalPosition;
        for (int i = 0; i < enemies.Count; i++)
        {
            var p = enemies[i];
            if (!p.Alive())
            {
                // A predator that vanished without leaving: start the list afresh.
                enemies.Clear();
                return;
            }
            float d = Vector3.Distance(p.LocalPosition, own);
            if (i == 0) minDistance = d;
            if (d <= minDistance)
            {
                minDistance = d;
                parentFish.FleeFrom = p;
                isGetClosetFish = true;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("BigFish") && !parentFish.isOneOfFishes) parentFish.EnemyFishes.Add(other.Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("BigFish") || parentFish.isOneOfFishes) return;
        if (other.Transform == parentFish.FleeFrom) isGetClosetFish = false;
        parentFish.EnemyFishes.Remove(other.Transform);
    }
}
