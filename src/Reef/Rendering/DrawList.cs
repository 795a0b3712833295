using System.Numerics;

namespace Reef;

public enum DrawKind : byte { Sprite, Text, Fill }

public enum TextAnchor : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One thing to draw, in canvas units (720 × 1280, origin at the centre, y up).
/// The quad is the rectangle [-Pivot·Size, (1-Pivot)·Size] mapped through <see cref="World"/>.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Sprite? Sprite;          // Sprite: the picture; Fill: none (a plain coloured quad)
    public Matrix3x2 World;
    public Vector2 Size;
    public Vector2 Pivot;
    public Color Color;             // tint with every alpha above it already multiplied in
    public float FillAmount;        // horizontal fill from the left, 0..1
    public float SliceBorder;       // a nine-slice picture: this many source pixels of each edge keep their size
    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public Color OutlineColor;
    public float OutlineWidth;
    /// <summary>Drawn only inside <see cref="Clip"/> (canvas units, axis-aligned), which an object above it set.</summary>
    public bool HasClip;
    public RectF Clip;
}

/// <summary>The frame's draw commands in back-to-front order; reused from frame to frame.</summary>
public sealed class DrawList
{
    DrawCommand[] _items = new DrawCommand[256];
    public int Count { get; private set; }

    public ref DrawCommand this[int i] => ref _items[i];
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so that destroyed sprites and texts can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>Drops the commands from <paramref name="count"/> on.</summary>
    public void Truncate(int count)
    {
        if (count >= Count) return;
        Array.Clear(_items, count, Count - count);
        Count = count;
    }

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }
}

/// <summary>What a host draws the frame with.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}
