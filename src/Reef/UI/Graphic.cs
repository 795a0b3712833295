using System.Numerics;

namespace Reef;

/// <summary>Something drawn in a rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer stops at this graphic (and goes to the widget it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    internal abstract void Emit(DrawList list, float alpha);

    protected void FillQuad(ref DrawCommand d, float alpha)
    {
        var rt = RectTransform;
        d.World = rt.WorldMatrix;
        d.Size = rt.SizeDelta;
        d.Pivot = rt.Pivot;
        var c = Color;
        d.Color = c with { A = c.A * alpha };
    }
}

public enum ImageType : byte { Simple, FilledHorizontal, Sliced }

public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    /// <summary>For filled images: the part shown, from the left, 0..1.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Sliced images keep this many pixels of each edge unstretched.</summary>
    public float Border { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    internal override void Emit(DrawList list, float alpha)
    {
        if (Color.A * alpha <= 0.001f) return;
        ref var d = ref list.Add();
        d.Kind = Sprite == null ? DrawKind.Fill : DrawKind.Sprite;
        d.Sprite = Sprite;
        FillQuad(ref d, alpha);
        d.FillAmount = Type == ImageType.FilledHorizontal ? Math.Clamp(FillAmount, 0f, 1f) : 1f;
        d.SliceBorder = Type == ImageType.Sliced ? Border : 0f;
    }
}

public sealed class Text : Graphic
{
    string _text = "";

    public Text() => RaycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 36f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    internal override void Emit(DrawList list, float alpha)
    {
        if (_text.Length == 0 || Color.A * alpha <= 0.001f) return;
        ref var d = ref list.Add();
        d.Kind = DrawKind.Text;
        FillQuad(ref d, alpha);
        d.Text = _text;
        d.FontSize = FontSize;
        d.Alignment = Alignment;
        d.Wrap = Wrap;
        d.OutlineColor = OutlineColor with { A = OutlineColor.A * alpha };
        d.OutlineWidth = OutlineWidth;
    }
}
