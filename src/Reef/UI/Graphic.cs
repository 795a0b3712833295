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
    /// <summary>A fitted text is drawn no smaller than this part of its size; beyond that it is cut.</summary>
    public const float MinFitScale = 0.6f;
    const string Ellipsis = "\u2026";

    string _text = "";
    // The last fit, kept until the text, its size or its box changes (a fit measures every character).
    string? _fitFor;
    float _fitSize, _fitWidth;
    string _shown = "";
    float _shownSize;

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

    /// <summary>
    /// Keeps the text on one line inside its box: drawn smaller, down to <see cref="MinFitScale"/> of its size, and
    /// beyond that cut at a whole character with an ellipsis. Characters the font lacks are shown as "?".
    /// </summary>
    public bool FitToBox { get; set; }
    /// <summary>A fitted text that must be cut keeps its end rather than its start (a field being typed into).</summary>
    public bool FitKeepsEnd { get; set; }
    /// <summary>Room kept clear at the left and the right of the box: the words wrap and fit inside what is left.</summary>
    public float Inset { get; set; }

    /// <summary>What is drawn: the text itself, or its fitted form.</summary>
    public string ShownText
    {
        get
        {
            if (!FitToBox) return _text;
            Fit();
            return _shown;
        }
    }

    /// <summary>The size it is drawn at.</summary>
    public float ShownFontSize
    {
        get
        {
            if (!FitToBox) return FontSize;
            Fit();
            return _shownSize;
        }
    }

    void Fit()
    {
        float width = InnerWidth;
        if (ReferenceEquals(_fitFor, _text) && _fitSize == FontSize && _fitWidth == width) return;
        _fitFor = _text;
        _fitSize = FontSize;
        _fitWidth = width;
        _shown = _text;
        _shownSize = FontSize;
        if (FontInfo.Default is not { } font || _text.Length == 0) return;

        string t = font.Drawable(_text);
        _shown = t;
        float full = font.Width(t, FontSize);
        if (full <= width) return;
        float smallest = FontSize * MinFitScale;
        _shownSize = MathF.Max(smallest, FontSize * width / full);
        if (font.Width(t, _shownSize) <= width) return;

        // Cut at whole characters, as many as fit beside the ellipsis.
        float room = width - font.Width(Ellipsis, _shownSize);
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(t);
        float used = 0f;
        if (FitKeepsEnd)
        {
            int from = t.Length;
            for (int i = starts.Length - 1; i >= 0; i--)
            {
                float w = font.Width(t.AsSpan(starts[i], from - starts[i]), _shownSize);
                if (used + w > room) break;
                used += w;
                from = starts[i];
            }
            _shown = Ellipsis + t[from..];
        }
        else
        {
            int keep = 0;
            for (int i = 0; i < starts.Length; i++)
            {
                int end = i + 1 < starts.Length ? starts[i + 1] : t.Length;
                float w = font.Width(t.AsSpan(starts[i], end - starts[i]), _shownSize);
                if (used + w > room) break;
                used += w;
                keep = end;
            }
            _shown = t[..keep] + Ellipsis;
        }
    }

    float InnerWidth => MathF.Max(0f, RectTransform.SizeDelta.X - 2 * Inset);

    internal override void Emit(DrawList list, float alpha)
    {
        if (_text.Length == 0 || Color.A * alpha <= 0.001f) return;
        ref var d = ref list.Add();
        d.Kind = DrawKind.Text;
        FillQuad(ref d, alpha);
        if (Inset > 0f)
        {
            // The narrower quad keeps its edges where the inset puts them, whatever the pivot.
            float shift = (d.Size.X - InnerWidth) / 2 * (1 - 2 * d.Pivot.X);
            d.Size.X = InnerWidth;
            d.World = Matrix3x2.CreateTranslation(shift, 0) * d.World;
        }
        d.Text = ShownText;
        d.FontSize = ShownFontSize;
        d.Alignment = Alignment;
        d.Wrap = Wrap && !FitToBox;
        d.OutlineColor = OutlineColor with { A = OutlineColor.A * alpha };
        d.OutlineWidth = OutlineWidth;
    }
}
