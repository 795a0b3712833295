/*
 * Checks tweens by stepping a scene through frames of a fixed length and comparing the target with
 * values worked out by hand. A test makes its objects in a new scene, starts tweens through the
 * DO... extension methods, and advances time with Run or Scene.Frame; no real clock is involved,
 * so the results repeat. The scene holds the running tweens in Tweens and advances them after
 * Update and before LateUpdate, an order that the logging components below make visible. Much of
 * the arithmetic relies on OutQuad being the ease of a tween that was given none.
 */
using System.Numerics;

namespace Reef.Tests;

public class TweenTests
{
    /// <summary>Logs its Update and LateUpdate into a shared list, to see where in the frame things happen.</summary>
    public sealed class PhaseLog : Component, IUpdate, ILateUpdate
    {
        /// <summary>
        /// Can be replaced, so that a test can have the callbacks of its tweens write into the same
        /// list and read one common order.
        /// </summary>
        public List<string> Lines = new();
        public void Update() => Lines.Add("update");
        public void LateUpdate() => Lines.Add("late");
    }

    /// <summary>Starts a tween from its own Update, once, on the frame it is told to.</summary>
    public sealed class StartsTweenInUpdate : Component, IUpdate
    {
        public Action? Begin;
        public void Update()
        {
            // Cleared after the call, so the action runs in one frame only, however many follow.
            Begin?.Invoke();
            Begin = null;
        }
    }

    static Scene NewScene()
    {
        var s = new Scene();
        s.MakeCurrent();
        return s;
    }

    /// <summary>
    /// Turns seconds into whole frames of equal length. It rounds because a product such as 1/6 s
    /// times 30 may come out just under 5, and a plain cast would then drop a frame.
    /// </summary>
    static void Run(Scene s, float fps, double seconds)
    {
        int frames = (int)Math.Round(seconds * fps);
        for (int i = 0; i < frames; i++) s.Frame(1f / fps);
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below, which throws for a name it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "local move", "local move x", "local move y", "move", "local rotate", "scale", "scale uniform",
        "fade group", "fade graphic", "anchor pos", "anchor pos x", "anchor pos y",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_tween_ends_exactly_on_its_end_value(string kind)
    {
        var s = NewScene();
        // The parent is moved, turned by 30 degrees and scaled by 2, so local and world
        // coordinates differ and a tween that mixes them up misses its end.
        var parent = new SceneObject(s, "parent", rect: true);
        parent.Transform.LocalPosition = new Vector3(100, -50, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var o = new SceneObject(s, "o", rect: true);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Three different values that are not zero, so a tween of one axis shows whether it left
        // the other two alone.
        o.Transform.LocalPosition = new Vector3(3, 4, 5);
        var t = o.Transform;
        var rt = o.RectTransform;
        var group = o.AddComponent<CanvasGroup>();
        var image = o.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        // Most checks compare floats exactly on purpose: computing start + (end - start) can miss
        // the end by a rounding error, so the last step has to give the end value itself.
        Func<bool> ended;
        Tween tween;
        switch (kind)
        {
            case "local move": tween = t.DOLocalMove(new Vector3(10.1f, 20.3f, 7), 0.3f); ended = () => t.LocalPosition == new Vector3(10.1f, 20.3f, 7); break;
            case "local move x": tween = t.DOLocalMoveX(-33.3f, 0.3f); ended = () => t.LocalPosition == new Vector3(-33.3f, 4, 5); break;
            case "local move y": tween = t.DOLocalMoveY(71.7f, 0.3f); ended = () => t.LocalPosition == new Vector3(3, 71.7f, 5); break;
            case "move":
                tween = t.DOMove(new Vector3(-200, 300, 0), 0.3f);
                // The world position passes through the turned and scaled parent, which rounds, so
                // this kind alone gets a tolerance.
                ended = () => Vector3.Distance(t.Position, new Vector3(-200, 300, 0)) < 1e-3f;
                break;
            // The angle has to read back as 270.5, not as the equivalent -89.5.
            case "local rotate": tween = t.DOLocalRotate(new Vector3(0, 0, 270.5f), 0.3f); ended = () => t.LocalEulerAngles == new Vector3(0, 0, 270.5f); break;
            case "scale": tween = t.DOScale(new Vector3(1.5f, 0.5f, 1), 0.3f); ended = () => t.LocalScale == new Vector3(1.5f, 0.5f, 1); break;
            case "scale uniform": tween = t.DOScale(1.3f, 0.3f); ended = () => t.LocalScale == new Vector3(1.3f, 1.3f, 1.3f); break;
            case "fade group": tween = group.DOFade(0.15f, 0.3f); ended = () => group.Alpha == 0.15f; break;
            case "fade graphic": tween = image.DOFade(0.35f, 0.3f); ended = () => image.Color == new Color(0.2f, 0.4f, 0.6f, 0.35f); break;
            // Also checks z: an anchor tween moves x and y and must keep the depth of 5.
            case "anchor pos": tween = rt.DOAnchorPos(new Vector2(-7.7f, 8.8f), 0.3f); ended = () => rt.LocalPosition == new Vector3(-7.7f, 8.8f, 5); break;
            case "anchor pos x": tween = rt.DOAnchorPosX(12.5f, 0.3f); ended = () => rt.AnchoredPosition == new Vector2(12.5f, 4); break;
            case "anchor pos y": tween = rt.DOAnchorPosY(-12.5f, 0.3f); ended = () => rt.AnchoredPosition == new Vector2(3, -12.5f); break;
            default: throw new ArgumentException(kind);
        }

        // 9 frames make 0.15 s, half of the duration. The 12 frames further down bring it to 0.35
        // s, safely past the end at 0.3 s.
        Run(s, 60, 0.15);
        Assert.True(tween.IsActive);
        Assert.False(ended(), "half way it should not be there yet");
        Run(s, 60, 0.2);
        Assert.True(ended());
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // A completed tween must also leave the scene's list, or finished ones would pile up
        // there.
        Assert.Equal(0, s.Tweens.Count);
    }

    [Fact]
    public void The_start_value_is_the_one_at_creation()
    {
        var s = NewScene();
        var o = new SceneObject(s, "o");
        o.Transform.DOLocalMoveX(100, 1f).SetEase(Ease.Linear);
        o.Transform.LocalPosition = new Vector3(-500, 0, 0); // moved before the tween ever ran: ignored
        Run(s, 10, 0.5);
        // Half of the way from 0 to 100. Had the start been read at the first frame, half way from
        // -500 to 100 would give -200.
        Assert.Equal(50f, o.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// With t = 0.5, InQuad gives 0.5 * 0.5 = 0.25, OutQuad 1 - 0.25 = 0.75, and OutSine the sine
    /// of 45 degrees, 0.7071. OutBack is already past its end, at 108.77 of 100, so the eased value
    /// must not be clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutSine, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    public void Eases_have_their_shape_at_half_time(Ease ease, float expected)
    {
        var s = NewScene();
        var o = new SceneObject(s, "o");
        var t = o.Transform.DOLocalMoveX(100, 1f);
        if (ease != Ease.OutQuad) t.SetEase(ease); // OutQuad is what a tween has without being told
        Run(s, 20, 0.5);
        Assert.Equal(100 * expected, o.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Five decimals, since eases built on sines or powers may round slightly at either
            // end.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    /// <summary>
    /// The first tween ends at 0.25 s, which is 15 frames at 60 fps and 36 at 144, but 7.5 at 30.
    /// At 30 fps the half frame left over has to be handed to the tween started in the callback;
    /// otherwise that one would run late and the second sample would differ.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_pulse_chained_from_the_completion_lands_on_the_same_values_at_any_frame_rate(float fps)
    {
        var s = NewScene();
        var o = new SceneObject(s, "fish");
        var t = o.Transform;
        float seenAtCompletion = 0;
        Tween? back = null;
        t.DOScale(1.5f, 0.25f).OnComplete(() =>
        {
            seenAtCompletion = t.LocalScale.X;
            back = t.DOScale(1f, 0.25f);
        });
        // Also an unchained one on the side, with another ease.
        var side = new SceneObject(s, "side");
        side.Transform.DOLocalMoveY(60, 0.5f).SetEase(Ease.InOutSine);

        Run(s, fps, 1 / 6.0);
        // 1/6 s is 2/3 of the 0.25 s, and OutQuad gives 1 - (1/3)^2 = 8/9, so the scale is about
        // 1.444.
        Assert.Equal(1f + 0.5f * (1 - 1 / 9f), t.LocalScale.X, 3);
        // 1/6 s is a third of 0.5 s, so InOutSine gives (1 - cos 60°) / 2 = 0.25, and y is 15.
        Assert.Equal(60 * (1 - MathF.Cos(MathF.PI / 3)) / 2, side.Transform.LocalPosition.Y, 2);
        Run(s, fps, 1 / 6.0);
        Assert.Equal(1.5f, seenAtCompletion);                 // the end value is set before the callback runs
        // At 1/3 s the way back has run for 1/12 s, a third of its time: 1 - (2/3)^2 = 5/9, so the
        // scale is about 1.222.
        Assert.Equal(1.5f - 0.5f * (1 - 4 / 9f), t.LocalScale.X, 3);
        Run(s, fps, 1 / 6.0);
        // The frames add up to just 0.5 s, the very end of both tweens, so rounding in the summed
        // frame times must not leave either of them a frame short.
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(60f, side.Transform.LocalPosition.Y);
        Assert.True(back!.IsComplete);
    }

    [Fact]
    public void A_tween_completes_in_the_tween_phase_of_the_first_frame_past_its_end()
    {
        var s = NewScene();
        var o = new SceneObject(s, "o");
        var log = new List<string>();
        o.AddComponent<PhaseLog>().Lines = log;
        var order = new List<int>();
        // Frames of 0.1 s reach 0.3 s, the first time past 0.25 s, in the third one. A tween that
        // keeps a single callback would fail here, as each has two.
        o.Transform.DOLocalMoveX(5, 0.25f).OnComplete(() => log.Add("done")).OnComplete(() => order.Add(1));
        o.Transform.DOLocalMoveY(5, 0.25f).OnComplete(() => order.Add(2)).OnComplete(() => order.Add(3));
        s.Frame(0.1f);
        s.Frame(0.1f);
        Assert.DoesNotContain("done", log);
        // Drops the update and late lines of the first two frames, leaving the third on its own.
        log.Clear();
        s.Frame(0.1f);
        Assert.Equal(new[] { "update", "done", "late" }, log);
        Assert.Equal(new[] { 1, 2, 3 }, order); // tweens in the order they were made, callbacks in the order added
    }

    [Fact]
    public void A_zero_duration_tween_finishes_in_the_frame_it_was_made()
    {
        var s = NewScene();
        var o = new SceneObject(s, "o");
        var log = new List<string>();
        o.AddComponent<PhaseLog>().Lines = log;
        // One frame passes first, so that the logging component is already running when the tween
        // is started.
        s.Frame(0.1f);
        log.Clear();
        // With a duration of 0 there is no elapsed share to divide out, yet the end value and the
        // callback must still come, and in this same frame.
        o.AddComponent<StartsTweenInUpdate>().Begin = () => o.Transform.DOScale(3f, 0f).OnComplete(() => log.Add("done"));
        s.Frame(0.1f);
        Assert.Equal(new[] { "update", "done", "late" }, log); // made in Update, done before LateUpdate
        Assert.Equal(new Vector3(3, 3, 3), o.Transform.LocalScale);
    }

    [Fact]
    public void Kill_stops_without_completing_and_a_finished_tween_ignores_it()
    {
        var s = NewScene();
        var o = new SceneObject(s, "o");
        int calls = 0;
        var moving = o.Transform.DOLocalMoveX(100, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        Run(s, 10, 0.5);
        moving.Kill();
        Run(s, 10, 1.0);
        Assert.Equal(50f, o.Transform.LocalPosition.X, 3);
        Assert.Equal(0, calls);
        Assert.False(moving.IsActive);
        Assert.False(moving.IsComplete);
        moving.Kill(complete: true);            // already dead: nothing
        Assert.Equal(50f, o.Transform.LocalPosition.X, 3);
        Assert.Equal(0, calls);

        var finishing = o.Transform.DOLocalMoveY(10, 1f).OnComplete(() => calls++);
        // No frame runs between creating this tween and killing it, so the jump to 10 and the
        // callback both happen inside Kill.
        finishing.Kill(complete: true);        // jumps to the end and runs the callback once
        Assert.Equal(10f, o.Transform.LocalPosition.Y);
        Assert.Equal(1, calls);
        // Moved away from the end value, so that a second jump to it would be noticed.
        o.Transform.LocalPosition = Vector3.Zero;
        finishing.Kill(complete: true);
        Run(s, 10, 0.5);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DOKill_kills_only_the_tweens_of_that_target()
    {
        var s = NewScene();
        var a = new SceneObject(s, "a");
        var b = new SceneObject(s, "b");
        var image = a.AddComponent<Image>();
        a.Transform.DOLocalMoveX(100, 1f);
        a.Transform.DOScale(2f, 1f);
        var fade = image.DOFade(0f, 1f);
        var other = b.Transform.DOLocalMoveX(100, 1f);
        // The target of a tween is the component it was started on: the move and the scale count
        // for the transform, while the fade belongs to the image and goes on.
        Assert.Equal(2, a.Transform.DOKill());
        Assert.True(fade.IsActive);
        Assert.True(other.IsActive);
        Assert.Equal(1, s.Tweens.KillAll(a)); // a scene object means everything on it
        Assert.False(fade.IsActive);
        Run(s, 10, 1.1);
        // The tweens of a were killed before their first frame, so its position is still zero,
        // while b has had 1.1 s for a move of 1 s.
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
        Assert.Equal(100f, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void Killing_from_a_callback_during_the_tween_phase_is_safe()
    {
        var s = NewScene();
        var o = new SceneObject(s, "o");
        // Given a value first because the callback captures both variables, and the compiler
        // refuses to capture one that is unassigned. The callback reads them when it runs, by
        // which time they hold the real tweens.
        Tween later = default!;
        Tween first = default!;
        first = o.Transform.DOLocalMoveX(10, 0.1f).OnComplete(() =>
        {
            later.Kill();
            first.Kill(complete: true);   // itself, already complete: nothing
            o.Transform.DOKill();         // everything else on the transform, including a chain made below
            o.Transform.DOLocalMoveY(-10, 0.2f);
        });
        // Made second, so it comes after the first in the tween phase and is killed while its turn
        // in that frame is still to come.
        later = o.Transform.DOScale(5f, 0.5f);
        Run(s, 10, 1.0);
        Assert.Equal(10f, o.Transform.LocalPosition.X);
        Assert.Equal(-10f, o.Transform.LocalPosition.Y); // made after the DOKill, so it ran
        Assert.True(o.Transform.LocalScale.X < 5f);
        Assert.Equal(0, s.Tweens.Count);
        // Checked as well because the scene may count an exception thrown within a frame without
        // passing it on to the test.
        Assert.Equal(0, s.ExceptionCount);
    }

    /// <summary>
    /// Destroying the parent has to end the tween too, since the child goes with it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_dies_silently_with_its_target(bool destroyParent)
    {
        var s = NewScene();
        var parent = new SceneObject(s, "parent");
        var o = new SceneObject(s, "o");
        o.Transform.SetParent(parent.Transform);
        int calls = 0;
        var tween = o.Transform.DOLocalMoveX(100, 0.3f).OnComplete(() => calls++);
        Run(s, 10, 0.2);
        SceneObject.Destroy(destroyParent ? parent : o);
        // The tween had 0.1 s left, so this would have completed it and run the callback had it
        // survived.
        Run(s, 10, 0.5);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, calls);
        Assert.Equal(0, s.Tweens.Count);
        Assert.Throws<ObjectDestroyedException>(() => o.Transform.DOScale(1f, 1f));
    }

    /// <summary>
    /// At 1.25 s a quarter of the second cycle is done: Restart is at 25, Yoyo is coming back at
    /// 75. Two swings end at 0 and three at 100. At 7.25 s the eighth cycle runs, again on the way
    /// back. NaN marks the endless case, which has no final value.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1.25, 25f, 100f)]
    [InlineData(2, LoopType.Yoyo, 1.25, 75f, 0f)]   // on its way back; ends where it started
    [InlineData(3, LoopType.Yoyo, 1.25, 75f, 100f)]
    [InlineData(-1, LoopType.Yoyo, 7.25, 75f, float.NaN)] // endless
    public void Loops_restart_or_swing_back(int loops, LoopType type, double sampleAt, float expected, float final)
    {
        var s = NewScene();
        var o = new SceneObject(s, "o");
        var t = o.Transform.DOLocalMoveX(100, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        Run(s, 20, sampleAt);
        Assert.Equal(expected, o.Transform.LocalPosition.X, 2);
        Run(s, 20, 10);
        if (float.IsNaN(final)) Assert.True(t.IsActive);
        else
        {
            Assert.Equal(final, o.Transform.LocalPosition.X);
            Assert.True(t.IsComplete);
        }
    }

    [Fact]
    public void A_delay_leaves_the_target_alone_until_it_is_over()
    {
        var s = NewScene();
        var o = new SceneObject(s, "o");
        o.Transform.DOLocalMoveX(100, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(s, 10, 0.4);
        o.Transform.LocalPosition = new Vector3(-3, 0, 0); // free to move meanwhile
        Run(s, 10, 0.2);
        // At 0.6 s the tween is 0.1 s past its delay, a tenth of the way from 0 to 100. Starting
        // from the -3 set meanwhile would give 7.3.
        Assert.Equal(10f, o.Transform.LocalPosition.X, 3);   // resumed from the start value taken at creation
    }

    /// <summary>
    /// The points are world positions although the coin sits under a moved and scaled parent, so
    /// each step has to be converted.
    /// </summary>
    [Fact]
    public void A_path_passes_through_each_point_in_order_at_constant_speed()
    {
        var s = NewScene();
        var parent = new SceneObject(s, "parent");
        parent.Transform.LocalPosition = new Vector3(50, 50, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var coin = new SceneObject(s, "coin");
        coin.Transform.SetParent(parent.Transform, worldPositionStays: false);
        coin.Transform.LocalPosition = new Vector3(25, 25, 0); // (100, 100) on the canvas
        // Segments of 100, 200, 100 and 200 units: 600 in 0.6 s.
        var points = new[] { new Vector3(200, 100, 0), new Vector3(200, 300, 0), new Vector3(100, 300, 0), new Vector3(100, 100, 0) };
        // The speed is 1000 units a second, or 50 a frame, so corners fall exactly on frames.
        // Splitting the time evenly by segment would give 0.15 s to each and miss the samples
        // below.
        coin.Transform.DOPath(points, 0.6f).SetEase(Ease.Linear);

        var seen = new List<Vector3>();
        for (int i = 0; i < 12; i++)
        {
            s.Frame(0.05f);
            // Entry i is the position after (i + 1) * 0.05 s, so seen[1] belongs to 0.1 s and
            // seen[11] to 0.6 s.
            seen.Add(coin.Transform.Position);
        }
        AssertNear(points[0], seen[1]);                     // 0.1 s
        AssertNear(new Vector3(200, 200, 0), seen[3]);      // 0.2 s: half way up the long side
        AssertNear(points[1], seen[5]);                     // 0.3 s
        AssertNear(points[2], seen[7]);                     // 0.4 s
        AssertNear(points[3], seen[11]);                    // 0.6 s
        // Stricter than AssertNear, 0.001 against 0.05, because the end of the path has to be met
        // more closely than the points on the way.
        Assert.Equal(points[3], coin.Transform.Position, new Vector3Near());
        // Between the samples it never strays from the straight segments.
        for (int i = 0; i < seen.Count; i++)
            Assert.True(seen[i].X is >= 99.99f and <= 200.01f && seen[i].Y is >= 99.99f and <= 300.01f, $"{seen[i]} left the path");
    }

    /// <summary>
    /// At 50 units a frame, 0.05 allows for a thousandth of a frame, which covers rounding but not
    /// a corner met a frame early or late.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, was {actual}");

    sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must have the same hash, and no hash of the coordinates can
        /// promise that for values that are merely close.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
