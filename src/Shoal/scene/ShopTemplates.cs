using Reef;

namespace Shoal;

/// <summary>The shop's carousel items and the fishing game's figures, one of each per species.</summary>
public static class ShopTemplates
{
    public const int Species = 12;
    public const float ItemSize = 300;

    public static void Register()
    {
        Resources.RegisterTemplate("Prefabs/FishItem/FishItem", () => Item("FishItem", null));
        for (int n = 1; n <= Species; n++)
        {
            string name = "fish_" + n;
            Resources.RegisterTemplate("Prefabs/FishItem/" + name, () => Item(name, "FishItem/" + name));
            Resources.RegisterTemplate("Prefabs/FishingFish/" + name, () => Figure(name, "FishingFish/" + name));
        }
    }

    // A carousel item: the species' picture, faded as a whole by its canvas group, and in front of it a burst of
    // sparks that a purchase lets off.
    static SceneObject Item(string name, string? sprite)
    {
        var item = Ui.Node(name, null, 0, 0, ItemSize, ItemSize);
        item.AddComponent<CanvasGroup>();
        Ui.Img("Image", item.Transform, sprite, 0, 0, ItemSize, ItemSize);
        var effect = Ui.Node("yu_baoxiang", item.Transform, 0, 0, ItemSize, ItemSize);
        var sparks = effect.AddComponent<ParticleSystem>();
        sparks.Sprite = Resources.LoadSprite("Particles/star");
        sparks.StartColor = Ui.Gold;
        sparks.EndColor = Color.White.WithAlpha(0f);
        sparks.StartSize = new MinMax(24f, 44f);
        sparks.EndSizeFactor = 0.4f;
        sparks.Lifetime = new MinMax(0.7f, 1.2f);
        sparks.Speed = new MinMax(120f, 280f);
        sparks.Spread = 360f;
        sparks.EmitRadius = 50f;
        sparks.EmissionRate = 20f;
        sparks.Duration = 0.6f;
        sparks.Loop = false;
        sparks.Bursts.Add(new ParticleBurst(28));
        sparks.PlayOnAwake = true;
        effect.SetActive(false);
        return item;
    }

    // A fishing figure; its first child is the target's mark, which flips with the figure so that it stays readable.
    static SceneObject Figure(string name, string sprite)
    {
        var figure = Ui.Img(name, null, sprite, 0, 0, 180, 120);
        var mark = Ui.Label("Text", figure.Transform, "", 32, 0, 86, 220, 50, Ui.Gold);
        mark.GameObject.AddComponent<LocalizedText>(c => c.Id = TextIds.TargetMark);
        mark.GameObject.SetActive(false);
        return figure.GameObject;
    }
}
