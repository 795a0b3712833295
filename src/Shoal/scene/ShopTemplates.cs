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

    // A carousel item: the species' picture, faded as a whole by its canvas group, over a glow that a purchase lights.
    static SceneObject Item(string name, string? sprite)
    {
        var item = Ui.Node(name, null, 0, 0, ItemSize, ItemSize);
        item.AddComponent<CanvasGroup>();
        // The glow comes first so that it lies behind the fish.
        var glow = Ui.Img("yu_baoxiang", item.Transform, "Particles/glow", 0, 0, ItemSize * 1.4f, ItemSize * 1.4f);
        glow.Color = Ui.Gold.WithAlpha(0.9f);
        glow.GameObject.SetActive(false);
        Ui.Img("Image", item.Transform, sprite, 0, 0, ItemSize, ItemSize);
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
