using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>A free fish's lookout: notes the predators that come near and picks the one to flee from.</summary>
public sealed class AlertArea : Component, IUpdate
{
    public Fish Owner = null!;
    public bool FleeTargetChosen;
    float minDistance;

    protected override void Awake() => Owner = Transform.Parent!.GetComponent<Fish>()!;

    // The choice, once made, stays until that predator leaves. Distances compare local positions as they
    // are, each in its own parent's space; ties go to the later entry.
    public void Update()
    {
        var enemies = Owner.NearbyPredators;
        if (Owner.InSchool || enemies.Count == 0)
        {
            minDistance = 0;
            Owner.FleeFrom = null;
            return;
        }
        if (FleeTargetChosen) return;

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
                Owner.FleeFrom = p;
                FleeTargetChosen = true;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("BigFish") && !Owner.InSchool) Owner.NearbyPredators.Add(other.Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("BigFish") || Owner.InSchool) return;
        if (other.Transform == Owner.FleeFrom) FleeTargetChosen = false;
        Owner.NearbyPredators.Remove(other.Transform);
    }
}
