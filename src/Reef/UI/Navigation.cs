using System.Numerics;

namespace Reef;

/// <summary>
/// A widget other than a button or a field that takes the keyboard's focus (a list, a carousel): the arrows go to
/// it first and move inside it.
/// </summary>
public interface INavigable
{
    /// <summary>Moves one row or item along (x, y), each -1, 0 or 1, y up; false at its end, so the focus moves on.</summary>
    bool Step(int x, int y);

    /// <summary>What the focus ring goes round: the widget itself, or a part of it (the item in the middle).</summary>
    RectTransform? RingArea => null;
}

/// <summary>
/// Moving the focus among the widgets a panel shows: in reading order for Tab, by position for the arrows.
/// Works on the widgets' world centres, so it holds for any layout.
/// </summary>
public static class Navigation
{
    /// <summary>A widget that can hold the focus: a button, a text field or an <see cref="INavigable"/>.</summary>
    public static bool IsFocusable(Component c) => c switch
    {
        Button b => b.Interactable,
        InputField => true,
        INavigable => true,
        _ => false,
    };

    /// <summary>
    /// The focusable widgets under a root, in reading order (top to bottom, and left to right along a row), left
    /// in <paramref name="into"/>; only those the pointer could click count (shown, in front, not faded out).
    /// </summary>
    public static void Collect(Scene scene, SceneObject root, List<Component> into)
    {
        into.Clear();
        if (!root.ActiveInHierarchy) return;
        CollectUnder(root.Transform, into);
        scene.Ui.KeepReachable(into);
        into.Sort(ReadingOrder);
    }

    static void CollectUnder(Transform t, List<Component> into)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { Enabled: true } g && (g.Alpha <= 0f || !g.Interactable || !g.BlocksRaycasts)) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].Enabled || !IsFocusable(comps[i])) continue;
            into.Add(comps[i]);
            break; // one widget per object
        }
        for (int i = 0; i < t.ChildCount; i++) CollectUnder(t.GetChild(i), into);
    }

    // Rows are told apart by their centres: two widgets whose centres lie within half the lower one's height are on one row.
    static readonly Comparison<Component> ReadingOrder = static (a, b) =>
    {
        var pa = a.RectTransform.WorldCenter;
        var pb = b.RectTransform.WorldCenter;
        float rowGap = MathF.Min(a.RectTransform.SizeDelta.Y, b.RectTransform.SizeDelta.Y) / 2;
        if (MathF.Abs(pa.Y - pb.Y) > rowGap) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    };

    /// <summary>The next widget in reading order (or the previous one), round from the last to the first.</summary>
    public static Component? Next(List<Component> widgets, Component? from, bool backwards)
    {
        if (widgets.Count == 0) return null;
        int i = from == null ? -1 : widgets.IndexOf(from);
        if (i < 0) return backwards ? widgets[^1] : widgets[0];
        int n = widgets.Count;
        return widgets[(i + (backwards ? n - 1 : 1)) % n];
    }

    /// <summary>
    /// The nearest widget that lies that way from <paramref name="from"/> (direction y up), or null when none does.
    /// How far it lies beside the way counts double (nothing when the widget spans the line the arrow points
    /// along), so that the arrow keeps to the row or column it is on and finds a wide button just below.
    /// </summary>
    public static Component? Toward(List<Component> widgets, Component from, Vector2 direction)
    {
        var start = from.RectTransform.WorldCenter;
        var d = Vector2.Normalize(direction);
        var across = new Vector2(-d.Y, d.X);
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in widgets)
        {
            if (w == from) continue;
            var offset = w.RectTransform.WorldCenter - start;
            float along = Vector2.Dot(offset, d);
            if (along <= 1f) continue;
            var rt = w.RectTransform;
            var m = rt.WorldMatrix;
            var half = new Vector2(rt.SizeDelta.X * MathF.Abs(m.M11), rt.SizeDelta.Y * MathF.Abs(m.M22)) / 2;
            float reach = MathF.Abs(across.X) * half.X + MathF.Abs(across.Y) * half.Y;
            float beside = MathF.Max(0f, MathF.Abs(Vector2.Dot(offset, across)) - reach);
            float score = along + 2f * beside;
            if (score < bestScore)
            {
                bestScore = score;
                best = w;
            }
        }
        return best;
    }
}
