using Reef;

namespace Shoal;

/// <summary>The templates of the resource folder, registered under their paths.</summary>
public static class Templates
{
    public static void Register()
    {
        Resources.RegisterTemplate("Prefabs/Tip/TipPrefab", Tip);
        GameTemplates.Register();
        OceanTemplates.Register();
        MenuTemplates.Register();
        ShopTemplates.Register();
    }

    static SceneObject Tip()
    {
        var bg = Ui.Img("TipPrefab", null, "UI/tip", 0, 120, 600, 96);
        var label = bg.GameObject.AddComponent<Text>();
        label.FontSize = 34;
        // Clear of the pill's rounded ends.
        label.Inset = 32;
        label.Color = Color.White;
        bg.GameObject.AddComponent<FloatingTip>();
        return bg.GameObject;
    }
}
