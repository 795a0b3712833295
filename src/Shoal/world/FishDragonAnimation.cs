using Reef;

namespace Shoal;

/// <summary>Shows one child out of every few: child i when i modulo the length is the index.</summary>
public sealed class FishDragonAnimation : Component
{
    public int aniationIndex;
    public int animationLength;

    protected override void Start()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            // A length of 0 shows just the child at the index.
            bool shown = animationLength == 0 ? i == aniationIndex : i % animationLength == aniationIndex;
            Transform.GetChild(i).GameObject.SetActive(shown);
        }
    }
}
