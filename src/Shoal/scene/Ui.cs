using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>Small helpers that lay out the scene's widgets: every widget is a rect object under a parent.</summary>
public static class Ui
{
    public static readonly Color Ink = Color.FromRgb(0x0B2A45);
    public static readonly Color Cream = Color.FromRgb(0xFFF6E0);
    public static readonly Color Gold = Color.FromRgb(0xFFD24A);
    public static readonly Color Navy = Color.FromRgb(0x071A2B);

    public static SceneObject Node(string name, Transform? parent, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var o = new SceneObject(name, rect: true);
        if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
        var rt = o.RectTransform;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    /// <summary>An image; without a size it takes the sprite's own size.</summary>
    public static Image Img(string name, Transform? parent, string? sprite, float x = 0, float y = 0, float w = 0, float h = 0, bool raycast = false)
    {
        var o = Node(name, parent, x, y, w, h);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite == null ? null : Resources.LoadSprite(sprite);
        img.RaycastTarget = raycast;
        if ((w <= 0 || h <= 0) && img.Sprite != null)
        {
            float sw = img.Sprite.Width, sh = img.Sprite.Height;
            if (w > 0) { sh = sh * w / sw; sw = w; }
            else if (h > 0) { sw = sw * h / sh; sh = h; }
            o.RectTransform.SizeDelta = new Vector2(sw, sh);
        }
        return img;
    }

    public static Text Label(string name, Transform? parent, string text, float size, float x = 0, float y = 0, float w = 400, float h = 60,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool outline = true)
    {
        var o = Node(name, parent, x, y, w, h);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.Alignment = align;
        if (outline)
        {
            t.OutlineColor = Ink.WithAlpha(0.85f);
            t.OutlineWidth = Math.Max(1.5f, size / 14f);
        }
        return t;
    }

    /// <summary>
    /// A label whose words come from the text table. Dark text on the light frames is drawn without an outline;
    /// light text keeps it.
    /// </summary>
    public static Text Words(string name, Transform parent, int id, float size, float x, float y, float w = 400, float h = 60, Color? color = null)
    {
        var c = color ?? Cream;
        var t = Label(name, parent, "", size, x, y, w, h, c, outline: c != Ink);
        t.GameObject.AddComponent<LocalizedText>(l => l.Id = id);
        return t;
    }

    /// <summary>A button whose label comes from the text table; labelX moves the label aside for an icon.</summary>
    public static Button WordsBtn(string name, Transform parent, string sprite, float x, float y, float w, float h, int id, float size = 40,
        float labelX = 0, float labelY = 4)
    {
        var b = Btn(name, parent, sprite, x, y, w, h);
        Caption(b, "", size, labelX, labelY).GameObject.AddComponent<LocalizedText>(l => l.Id = id);
        return b;
    }

    /// <summary>A dialog's title on its ribbon.</summary>
    public static void Title(Transform dialog, int id, float y)
    {
        Img("Ribbon", dialog, "UI/title_ribbon", 0, y, 520, 110);
        Words("Title", dialog, id, 46, 0, y + 8, 440, 76);
    }

    /// <summary>The round close button of a dialog's corner.</summary>
    public static Button CloseBtn(string name, Transform dialog, float x, float y) => IconBtn(name, dialog, "UI/icon_close", x, y, 96);

    /// <summary>A button: an image that takes the pointer, with its label in the child "Text".</summary>
    public static Button Btn(string name, Transform? parent, string sprite, float x, float y, float w = 0, float h = 0, string? label = null, float labelSize = 40)
    {
        var img = Img(name, parent, sprite, x, y, w, h, raycast: true);
        var b = img.GameObject.AddComponent<Button>();
        if (label != null) Caption(b, label, labelSize);
        return b;
    }

    /// <summary>A button's label: the child "Text", as wide as the button less its rim.</summary>
    public static Text Caption(Button button, string text, float size, float x = 0, float y = 4)
    {
        var box = button.RectTransform.SizeDelta;
        return Label("Text", button.Transform, text, size, x, y, box.X - 20, box.Y - 10);
    }

    /// <summary>A round button with an icon on it.</summary>
    public static Button IconBtn(string name, Transform? parent, string icon, float x, float y, float size = 120)
    {
        var b = Btn(name, parent, "UI/btn_round", x, y, size, size);
        Img("Icon", b.Transform, icon, 0, 2, size * 0.66f, size * 0.66f);
        return b;
    }

    /// <summary>A full-screen panel; with dim it darkens what lies behind and stops the pointer from reaching it.</summary>
    public static SceneObject Panel(string name, Transform parent, bool dim, bool active = false)
    {
        var p = Node(name, parent, 0, 0, 720, 1280);
        if (dim)
        {
            var d = p.AddComponent<Image>();
            d.Sprite = null;
            d.Color = Navy.WithAlpha(0.55f);
            d.RaycastTarget = true;
        }
        p.SetActive(active);
        return p;
    }

    /// <summary>
    /// How far a frame's rim reaches in from each side and from its top and bottom edges (canvas units, whatever the
    /// frame's size: the rim keeps its size), to the light inside where a dialog's contents belong.
    /// </summary>
    public const float FrameRim = 39, FrameRimTop = 43, FrameRimBottom = 49;

    /// <summary>A dialog frame centred on the screen.</summary>
    public static Image Frame(string name, Transform parent, float x, float y, float w, float h, string sprite = "UI/panel")
    {
        var f = Img(name, parent, sprite, x, y, w, h, raycast: true);
        f.Type = ImageType.Sliced;
        f.Border = 60;
        return f;
    }
}
