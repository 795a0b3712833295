using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// What the country list and the ranking list share each frame: rows shrink with their distance from the middle of
/// the view, the row within the centre zone becomes current, and a slow list creeps to its current row.
/// </summary>
public static class SnappingColumn
{
    public const float SnapBelowSpeed = 200f, DeadZone = 5f, CurrentScale = 0.92f;

    /// <summary>
    /// Puts the row that lies that many rows from the current one (down the list for a positive count) in the
    /// middle of the view at once, as the arrow keys do; false when there is no such row.
    /// </summary>
    public static bool StepTo(List<RectTransform> rows, Transform grid, ScrollRect view, float viewHeight, ref int curIndex, int by)
    {
        int target = curIndex + by;
        if (by == 0 || target < 0 || target >= rows.Count) return false;
        var p = grid.LocalPosition;
        grid.LocalPosition = p with { Y = -viewHeight / 2 - rows[target].AnchoredPosition.Y };
        view.Velocity = Vector2.Zero;
        // The row is current now, not on the next frame's look at the middle, so a second press moves on from it.
        curIndex = target;
        return true;
    }

    /// <summary>A step of the arrow keys: <see cref="StepTo"/>, telling <paramref name="changed"/> of a new current row.</summary>
    public static bool Step(List<RectTransform> rows, Transform grid, ScrollRect view, float viewHeight, ref int curIndex, int by, Action<int>? changed)
    {
        int before = curIndex;
        if (!StepTo(rows, grid, view, viewHeight, ref curIndex, by)) return false;
        if (curIndex != before) changed?.Invoke(curIndex);
        return true;
    }

    /// <param name="middle">the row y that lies at the middle of the view (grid space)</param>
    public static void ScaleAndSnap(List<RectTransform> rows, Transform grid, ScrollRect view, float viewHeight, float stepScale,
        float middle, ref int curIndex, Action<int>? changed, bool dragging, float snapSpeed, float fixedStep)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            float d = MathF.Abs(rows[i].AnchoredPosition.Y - middle) / viewHeight;
            float s = MathF.Pow(1 - stepScale, d);
            rows[i].LocalScale = new Vector3(s, s, s);
            if (s > CurrentScale && i != curIndex)
            {
                curIndex = i;
                changed?.Invoke(i);
            }
        }

        if (dragging || MathF.Abs(view.Velocity.Y) >= SnapBelowSpeed) return;
        view.Velocity = Vector2.Zero;
        float e = middle - rows[curIndex].AnchoredPosition.Y;
        if (e > -DeadZone && e < DeadZone) return;
        float step = fixedStep * snapSpeed;
        var p = grid.LocalPosition;
        grid.LocalPosition = p with { Y = e > 0 ? p.Y + step : p.Y - step };
    }
}
