using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>A predator's reach: lists the prey inside it and picks the closest one for the predator to chase.</summary>
public sealed class ReachArea : Component, IUpdate
{
    public Predator Owner = null!;
    public float MinDistance;

    protected override void Awake() => Owner = Transform.Parent!.GetComponent<Predator>()!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("food")) return;
        Owner.Prey.Add(other.Transform);
        other.GetComponent<Fish>()?.BecomeEdible();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("food")) return;
        Owner.Prey.Remove(other.Transform);
        other.GetComponent<Fish>()?.StopBeingEdible();
    }

    // Runs whether or not a game is on. Distances compare local positions as they are, each in its own
    // parent's space; ties go to the later prey.
    public void Update()
    {
        var prey = Owner.Prey;
        if (prey.Count == 0)
        {
            MinDistance = 0;
            Owner.Target = null;
            return;
        }
        var own = Transform.LocalPosition;
        for (int i = 0; i < prey.Count; i++)
        {
            var t = prey[i];
            if (!t.Alive())
            {
                // A prey that vanished: forget them all; the target found so far stays until the next frame.
                prey.Clear();
                return;
            }
            float d = Vector3.Distance(t.LocalPosition, own);
            if (i == 0) MinDistance = d;
            if (d <= MinDistance)
            {
                MinDistance = d;
                Owner.Target = t;
            }
        }
    }
}
