using Reef;

namespace Shoal;

/// <summary>The menus' templates: a row of the country list.</summary>
public static class MenuTemplates
{
    public static void Register()
    {
        Resources.RegisterTemplate("Prefabs/state", CountryRowTemplate);
    }

    // The list sizes the row to its cell; the flag is drawn big enough to tell at a glance.
    static SceneObject CountryRowTemplate()
    {
        var row = Ui.Img("state", null, "UI/list_row", 0, 0, 440, 110);
        row.Type = ImageType.Sliced;
        row.Border = 30;
        Ui.Img("Banner", row.Transform, null, 0, 0, 144, 90);
        return row.GameObject;
    }
}
