using System.Numerics;

namespace Reef;

/// <summary>
/// The ring drawn round the focused widget: a nine-sliced picture a little larger than the widget, over a dark halo
/// of the same picture so that it reads on light frames and dark water alike. Without a picture it is four bars.
/// </summary>
public sealed class FocusRingLook
{
    public Sprite? Sprite { get; set; }
    public float Border { get; set; } = 40f;
    /// <summary>How far the ring stands out from the widget's edges, on every side.</summary>
    public float Padding { get; set; } = 14f;
    public Color Color { get; set; } = Color.White;
    public Color Halo { get; set; } = new(0f, 0f, 0f, 0.5f);
    /// <summary>How much larger than the ring the halo is, on every side.</summary>
    public float HaloWidth { get; set; } = 5f;

    internal void Emit(DrawList list, RectTransform rect, float alpha)
    {
        var size = rect.SizeDelta;
        var p = rect.Pivot;
        // The widget's centre, whatever its pivot.
        var world = Matrix3x2.CreateTranslation((0.5f - p.X) * size.X, (0.5f - p.Y) * size.Y) * rect.WorldMatrix;
        if (Halo.A > 0f) Frame(list, world, size + new Vector2(2 * (Padding + HaloWidth)), Halo, alpha);
        Frame(list, world, size + new Vector2(2 * Padding), Color, alpha);
    }

    void Frame(DrawList list, Matrix3x2 world, Vector2 size, Color color, float alpha)
    {
        var tint = color with { A = color.A * alpha };
        if (Sprite != null)
        {
            ref var d = ref list.Add();
            d.Kind = DrawKind.Sprite;
            d.Sprite = Sprite;
            d.World = world;
            d.Size = size;
            d.Pivot = new Vector2(0.5f, 0.5f);
            d.Color = tint;
            d.FillAmount = 1f;
            // A small widget cannot hold the picture's whole corners: they shrink to fit.
            d.SliceBorder = MathF.Min(Border, MathF.Min(size.X, size.Y) / 2);
            return;
        }
        float bar = MathF.Max(3f, Padding / 2);
        Bar(list, world, new Vector2(0, (size.Y - bar) / 2), new Vector2(size.X, bar), tint);
        Bar(list, world, new Vector2(0, -(size.Y - bar) / 2), new Vector2(size.X, bar), tint);
        Bar(list, world, new Vector2(-(size.X - bar) / 2, 0), new Vector2(bar, size.Y - 2 * bar), tint);
        Bar(list, world, new Vector2((size.X - bar) / 2, 0), new Vector2(bar, size.Y - 2 * bar), tint);
    }

    static void Bar(DrawList list, Matrix3x2 world, Vector2 at, Vector2 size, Color color)
    {
        ref var d = ref list.Add();
        d.Kind = DrawKind.Fill;
        d.World = Matrix3x2.CreateTranslation(at) * world;
        d.Size = size;
        d.Pivot = new Vector2(0.5f, 0.5f);
        d.Color = color;
        d.FillAmount = 1f;
    }
}
