using Reef;

namespace Shoal;

/// <summary>The menus' templates: a row of the country list and the book list's item.</summary>
public static class MenuTemplates
{
    public static void Register()
    {
        Resources.RegisterTemplate("Prefabs/state", CountryRowTemplate);
        Resources.RegisterTemplate("Prefabs/BookItem", BookItem);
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

    static SceneObject BookItem()
    {
        var item = Ui.Img("BookItem", null, "UI/list_row", 0, 0, 520, 120);
        Ui.Img("bg", item.Transform, null, -180, 0, 96, 96);
        Ui.Label("Text", item.Transform, "", 34, 60, 0, 320, 60, Ui.Cream);
        return item.GameObject;
    }
}
