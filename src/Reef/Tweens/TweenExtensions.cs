using System.Numerics;

namespace Reef;

/// <summary>
/// Starting tweens: each takes its start value now and runs in the scene of its target.
/// Rotations interpolate the Euler degrees as given, so 360 about z is one full turn.
/// </summary>
public static class TweenExtensions
{
    static Tween Start(SceneObject host, TweenKind kind, object target, Vector3 from, Vector3 to, float duration)
    {
        var tweens = Tweens.Of(host);
        return tweens.Add(new Tween(tweens, kind, host, target, from, to, duration));
    }

    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) =>
        Start(t.GameObject, TweenKind.LocalMove, t, t.LocalPosition, to, duration);

    public static Tween DOLocalMoveX(this Transform t, float x, float duration) =>
        Start(t.GameObject, TweenKind.LocalMoveX, t, t.LocalPosition, new Vector3(x, 0, 0), duration);

    public static Tween DOLocalMoveY(this Transform t, float y, float duration) =>
        Start(t.GameObject, TweenKind.LocalMoveY, t, t.LocalPosition, new Vector3(0, y, 0), duration);

    /// <summary>Moves in canvas space, whatever the parent does meanwhile.</summary>
    public static Tween DOMove(this Transform t, Vector3 worldTo, float duration) =>
        Start(t.GameObject, TweenKind.Move, t, t.Position, worldTo, duration);

    /// <summary>
    /// Straight segments from the current canvas position through the points in order, at constant speed;
    /// the ease applies to the whole path.
    /// </summary>
    public static Tween DOPath(this Transform t, Vector3[] worldPoints, float duration)
    {
        var host = t.GameObject;
        var tweens = Tweens.Of(host);
        var start = t.Position;
        var path = new Vector3[worldPoints.Length + 1];
        path[0] = start;
        Array.Copy(worldPoints, 0, path, 1, worldPoints.Length);
        var end = path[^1];
        return tweens.Add(new Tween(tweens, TweenKind.Path, host, t, start, end, duration, path));
    }

    public static Tween DOLocalRotate(this Transform t, Vector3 euler, float duration) =>
        Start(t.GameObject, TweenKind.LocalRotate, t, t.LocalEulerAngles, euler, duration);

    public static Tween DOScale(this Transform t, Vector3 to, float duration) =>
        Start(t.GameObject, TweenKind.Scale, t, t.LocalScale, to, duration);

    public static Tween DOScale(this Transform t, float to, float duration) =>
        Start(t.GameObject, TweenKind.Scale, t, t.LocalScale, new Vector3(to, to, to), duration);

    public static Tween DOFade(this CanvasGroup g, float alpha, float duration) =>
        Start(g.GameObject, TweenKind.GroupAlpha, g, new Vector3(g.Alpha, 0, 0), new Vector3(alpha, 0, 0), duration);

    /// <summary>Fades the colour's alpha of an image or text.</summary>
    public static Tween DOFade(this Graphic g, float alpha, float duration) =>
        Start(g.GameObject, TweenKind.GraphicAlpha, g, new Vector3(g.Color.A, 0, 0), new Vector3(alpha, 0, 0), duration);

    public static Tween DOAnchorPos(this RectTransform r, Vector2 to, float duration) =>
        Start(r.GameObject, TweenKind.AnchorPos, r, new Vector3(r.AnchoredPosition, 0), new Vector3(to, 0), duration);

    public static Tween DOAnchorPosX(this RectTransform r, float x, float duration) =>
        Start(r.GameObject, TweenKind.AnchorPosX, r, new Vector3(r.AnchoredPosition, 0), new Vector3(x, 0, 0), duration);

    public static Tween DOAnchorPosY(this RectTransform r, float y, float duration) =>
        Start(r.GameObject, TweenKind.AnchorPosY, r, new Vector3(r.AnchoredPosition, 0), new Vector3(0, y, 0), duration);

    /// <summary>Kills the tweens on this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => t.GameObject.Scene.Tweens.KillAll(t, complete);

    /// <summary>Kills the tweens on this graphic or canvas group; returns how many.</summary>
    public static int DOKill(this Component c, bool complete = false) => c.GameObject.Scene.Tweens.KillAll(c, complete);
}
