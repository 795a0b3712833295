using System.Numerics;

namespace Reef;

public enum LayoutAxis : byte { Vertical, Horizontal }

/// <summary>
/// Places the active children of its object in one column (top down) or one row (left to right), each in a cell
/// of <see cref="CellSize"/>, <see cref="Spacing"/> apart, starting <see cref="Padding"/> inside the first edge.
/// The object's own rectangle is sized along the axis to hold them all; give it a pivot on its first edge
/// (top or left) so that the first cell stays put as cells are added. Layout happens when the children change
/// (checked in the late update) or at once through <see cref="Rebuild"/>.
/// </summary>
public sealed class GridLayout : Component, ILateUpdate
{
    int _laidOutCount = -1;
    bool _dirty = true;

    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public Vector2 CellSize { get; set; } = new(100, 100);
    public float Spacing { get; set; }
    public float Padding { get; set; }
    /// <summary>Cells per row (vertical) or per column (horizontal).</summary>
    public int Across { get; set; } = 1;

    /// <summary>How far one cell is from the next along the axis.</summary>
    public float Pitch => (Axis == LayoutAxis.Vertical ? CellSize.Y : CellSize.X) + Spacing;

    public void SetDirty() => _dirty = true;

    /// <summary>Lays the children out now.</summary>
    public void Rebuild()
    {
        var rt = RectTransform;
        var t = Transform;
        int across = Math.Max(1, Across);
        int count = ActiveChildCount();
        int lines = (count + across - 1) / across;
        float length = 2 * Padding + lines * Pitch - (lines > 0 ? Spacing : 0);
        rt.SizeDelta = Axis == LayoutAxis.Vertical ? rt.SizeDelta with { Y = length } : rt.SizeDelta with { X = length };

        var rect = rt.Rect;
        int placed = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf || child is not RectTransform crt) continue;
            int line = placed / across, slot = placed % across;
            crt.SizeDelta = CellSize;
            var cellCentre = Axis == LayoutAxis.Vertical
                ? new Vector2(rect.X + rect.Width / 2 + (slot - (across - 1) / 2f) * (CellSize.X + Spacing),
                              rect.Y + rect.Height - Padding - CellSize.Y / 2 - line * Pitch)
                : new Vector2(rect.X + Padding + CellSize.X / 2 + line * Pitch,
                              rect.Y + rect.Height / 2 - (slot - (across - 1) / 2f) * (CellSize.Y + Spacing));
            // A child with another pivot is shifted so that it fills the same cell.
            var offset = new Vector2((crt.Pivot.X - 0.5f) * CellSize.X, (crt.Pivot.Y - 0.5f) * CellSize.Y);
            crt.AnchoredPosition = cellCentre + offset;
            placed++;
        }
        _laidOutCount = count;
        _dirty = false;
    }

    int ActiveChildCount()
    {
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.ActiveSelf) n++;
        return n;
    }

    protected internal override void OnEnable() => _dirty = true;

    public void LateUpdate()
    {
        if (_dirty || ActiveChildCount() != _laidOutCount) Rebuild();
    }
}
