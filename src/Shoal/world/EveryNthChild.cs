using Reef;

namespace Shoal;

/// <summary>Shows one child out of every few: child i when i modulo the length is the index.</summary>
public sealed class EveryNthChild : Component
{
    public int Index;
    public int Period;

    protected override void Start()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            // A length of 0 shows just the child at the index.
            bool shown = Period == 0 ? i == Index : i % Period == Index;
            Transform.GetChild(i).GameObject.SetActive(shown);
        }
    }
}
