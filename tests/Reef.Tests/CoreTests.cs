/*
 * Exercises the scene's core: object and component lifetimes, the order of phases in a frame,
 * delayed calls, coroutines, lookup by name and transforms. Small components defined between the
 * tests log or count the hooks called on them, and the tests advance time by hand with scene.Frame
 * before comparing the log with what should have run. An object built from a name alone joins the
 * current scene, so tests that do this call NewScene first.
 */
using System.Collections;
using Reef;

namespace Reef.Tests;

public class CoreTests
{
    /// <summary>
    /// Making the scene current matters as much as creating it: the one-argument SceneObject
    /// constructor has no other way to know where it belongs.
    /// </summary>
    static Scene NewScene()
    {
        var s = new Scene();
        s.MakeCurrent();
        return s;
    }

    /// <summary>
    /// Logs each hook by name in call order. OnUpdate runs after "Update" is logged, so a test can
    /// act in mid-frame, or throw, without losing the entry.
    /// </summary>
    sealed class Recorder : Component, IFixedUpdate, IUpdate, ILateUpdate
    {
        public readonly List<string> Calls = new();
        public Action<Recorder>? OnUpdate;
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        public void FixedUpdate() => Calls.Add("FixedUpdate");
        public void Update() { Calls.Add("Update"); OnUpdate?.Invoke(this); }
        public void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        public void Tick() => Calls.Add("Invoke");
        /// <summary>
        /// Has one part for each place a routine can run: inside StartCoroutine, in the next
        /// frame's routine phase, and after drawing.
        /// </summary>
        public IEnumerator Routine()
        {
            Calls.Add("Routine:start");
            yield return null;
            Calls.Add("Routine:next");
            yield return WaitForEndOfFrame.Instance;
            Calls.Add("Routine:end-of-frame");
        }
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(90f, 1f, 1f)]
    [InlineData(180f, -1f, 1f)]
    [InlineData(-90f, 2f, 0.5f)]
    [InlineData(33.3f, 1.5f, -0.75f)]
    [InlineData(719.9f, 0f, 3f)]
    public void A_transform_maps_points_as_scale_then_turn_then_move_and_keeps_doing_so_after_a_turn(float degrees, float sx, float sy)
    {
        var scene = new Scene();
        var t = new SceneObject(scene, "t").Transform;
        t.LocalPosition = new System.Numerics.Vector3(12.5f, -40f, 0);
        t.LocalScale = new System.Numerics.Vector3(sx, sy, 1);
        // Turning away and back again shows that the matrix follows each new angle and does not
        // keep an earlier result.
        foreach (float turn in new[] { degrees, degrees + 45f, degrees })
        {
            t.LocalEulerAngles = new System.Numerics.Vector3(0, 0, turn);
            // Matrix3x2 works on row vectors, so the leftmost factor applies first: scale, turn,
            // move. The comparison below has no tolerance, so LocalMatrix must round exactly as
            // this product does, also for a zero or negative scale.
            var reference = System.Numerics.Matrix3x2.CreateScale(sx, sy)
                * System.Numerics.Matrix3x2.CreateRotation(turn * MathF.PI / 180f)
                * System.Numerics.Matrix3x2.CreateTranslation(12.5f, -40f);
            Assert.Equal(reference, t.LocalMatrix);
        }
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_documented_order()
    {
        var scene = NewScene();
        var r = new SceneObject("r").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        // A delay of zero still waits for the next frame's timer phase, after Update, and does not
        // call at once.
        r.Invoke(r.Tick, 0f);
        r.StartCoroutine(r.Routine());
        // Drops "Awake", "OnEnable" and "Routine:start". The last was logged by StartCoroutine
        // itself, which runs a routine up to its first yield, so it is absent from the frame's
        // list below.
        r.Calls.Clear();

        // A step of 0.02 s yields exactly one FixedUpdate here, which lets the expected list name
        // it once.
        scene.Frame(0.02f, () => r.Calls.Add("Draw"));

        Assert.Equal(new[] { "Start", "FixedUpdate", "Update", "Invoke", "Routine:next", "LateUpdate", "Draw", "Routine:end-of-frame" }, r.Calls);
    }

    /// <summary>
    /// Implements no hook interface itself, so a plain Counter serves as the control whose counts
    /// must stay zero.
    /// </summary>
    class Counter : Component
    {
        public int Fixed, Updates, Lates;
    }
    sealed class UpdatesOnly : Counter, IUpdate { public void Update() => Updates++; }
    class LatesOnly : Counter, ILateUpdate { public void LateUpdate() => Lates++; }
    /// <summary>
    /// Gets its late hook only through its base class, so finding hooks on the declared type alone
    /// would miss it.
    /// </summary>
    sealed class FixedAndInheritedLate : LatesOnly, IFixedUpdate { public void FixedUpdate() => Fixed++; }

    [Fact]
    public void Each_per_frame_hook_that_a_class_or_its_base_implements_runs_every_frame_across_hiding_and_showing()
    {
        var scene = NewScene();
        var plain = new SceneObject("plain").AddComponent<Counter>();
        var updates = new SceneObject("u").AddComponent<UpdatesOnly>();
        var lates = new SceneObject("l").AddComponent<LatesOnly>();
        var both = new SceneObject("b").AddComponent<FixedAndInheritedLate>();
        for (int i = 0; i < 3; i++) scene.Frame(0.02f);
        // Hidden for exactly one frame, which must add nothing to any count.
        foreach (var c in new Component[] { updates, lates, both }) c.GameObject.SetActive(false);
        scene.Frame(0.02f);
        foreach (var c in new Component[] { updates, lates, both }) c.GameObject.SetActive(true);
        // A second component of a class whose first one has run for a while.
        var later = new SceneObject("u2").AddComponent<UpdatesOnly>();
        for (int i = 0; i < 3; i++) scene.Frame(0.02f);

        Assert.Equal((0, 0, 0), (plain.Fixed, plain.Updates, plain.Lates));
        // Three frames before hiding plus three after showing make 6; 7 would mean the hidden
        // frame counted, and 9 that showing registered the hook twice.
        Assert.Equal((0, 6, 0), (updates.Fixed, updates.Updates, updates.Lates));
        Assert.Equal((0, 0, 6), (lates.Fixed, lates.Updates, lates.Lates));
        Assert.Equal((6, 0, 6), (both.Fixed, both.Updates, both.Lates));
        // The class was already known to the scene when this one was added, and it still gets each
        // of its own three frames.
        Assert.Equal(3, later.Updates);
    }

    // A base class with every per-frame hook, and a subclass that extends each the usual way, calling the base's.
    class Swimmer : Component, IFixedUpdate, IUpdate, ILateUpdate
    {
        public int Fixed, Updates, Lates;
        public virtual void FixedUpdate() => Fixed++;
        public virtual void Update() => Updates++;
        public virtual void LateUpdate() => Lates++;
    }
    sealed class Diver : Swimmer
    {
        /// <summary>
        /// Shared by the three overrides, so five frames give 5 x 3 = 15. If the scene called the
        /// base hook separately as well, the base counters would exceed 5.
        /// </summary>
        public int Extended;
        public override void FixedUpdate() { base.FixedUpdate(); Extended++; }
        public override void Update() { base.Update(); Extended++; }
        public override void LateUpdate() { base.LateUpdate(); Extended++; }
    }

    [Fact]
    public void An_override_that_calls_its_base_hook_runs_with_it_every_frame()
    {
        var scene = NewScene();
        var diver = new SceneObject("d").AddComponent<Diver>();
        for (int i = 0; i < 5; i++) scene.Frame(0.02f);
        Assert.Equal((5, 5, 5, 15), (diver.Fixed, diver.Updates, diver.Lates, diver.Extended));
    }

    /// <summary>
    /// Appends its Id to a list shared with the other logs of its kind, so the list shows the order
    /// of calls across objects. Into has to be set when the component is added, as Update uses it
    /// unchecked.
    /// </summary>
    sealed class UpdateLog : Component, IUpdate
    {
        public List<int> Into = null!;
        public int Id;
        public void Update() => Into.Add(Id);
    }
    sealed class LateLog : Component, ILateUpdate
    {
        public List<int> Into = null!;
        public int Id;
        public void LateUpdate() => Into.Add(Id);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Per_frame_hooks_keep_the_order_components_were_added_in_while_hundreds_come_and_go(int seed)
    {
        var scene = NewScene();
        // A fixed seed replays the same mix of additions and removals, so a failing case can be
        // repeated.
        var random = new Random(seed);
        var updates = new List<int>();
        var lates = new List<int>();
        var all = new List<Component>();
        int next = 0;
        // The setup callbacks read the shared counter next, not a copy, so they must run inside
        // AddComponent, before the loop raises it. Ids are not reused, which makes them show the
        // order of adding.
        void Add(int n)
        {
            for (int i = 0; i < n; i++, next++)
            {
                var o = new SceneObject($"c{next}");
                all.Add(random.Next(2) == 0
                    ? o.AddComponent<UpdateLog>(c => (c.Into, c.Id) = (updates, next))
                    : o.AddComponent<LateLog>(c => (c.Into, c.Id) = (lates, next)));
            }
        }
        Add(300);
        for (int frame = 0; frame < 40; frame++)
        {
            // Worked out before anything is destroyed, because objects destroyed below still get
            // this frame's calls. Those destroyed in earlier frames are skipped, and the rest stay
            // in the order they were added.
            var expectUpdates = new List<int>();
            var expectLates = new List<int>();
            foreach (var c in all)
            {
                if (c.IsDestroyed) continue;
                if (c is UpdateLog u) expectUpdates.Add(u.Id);
                else expectLates.Add(((LateLog)c).Id);
            }
            // Destroyed now, removed at the end of this frame: still called in it.
            foreach (var c in all)
                if (!c.IsDestroyed && random.Next(3) == 0) SceneObject.Destroy(c.GameObject);
            // Leaves only the coming frame's calls in the logs.
            updates.Clear();
            lates.Clear();

            scene.Frame(0.02f);

            Assert.Equal(expectUpdates, updates);
            Assert.Equal(expectLates, lates);
            // Adds 10 to 59 more, as the upper bound is exclusive. They join after the survivors,
            // so gaps left by removed components must not be filled out of order.
            Add(random.Next(10, 60));
        }
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_later_use_throws()
    {
        var scene = NewScene();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        bool aliveDuringFrame = false;
        // Destroys the parent from inside the child's own Update, then checks at once that both
        // the child and the parent's link to it are intact.
        r.OnUpdate = self =>
        {
            SceneObject.Destroy(parent);
            aliveDuringFrame = !child.IsDestroyed && parent.Transform.ChildCount == 1;
        };
        scene.Frame(1 / 60f);

        Assert.True(aliveDuringFrame);
        Assert.True(child.IsDestroyed);
        Assert.Contains("OnDestroy", r.Calls);
        // The two calls must be neighbours. A missing OnDisable cannot pass by accident: its index
        // of -1 plus 1 is 0, and "Awake" holds that place.
        Assert.Equal(r.Calls.IndexOf("OnDisable") + 1, r.Calls.IndexOf("OnDestroy"));
        Assert.Null(scene.Find("parent"));
        var e = Assert.Throws<ObjectDestroyedException>(() => child.Transform);
        // The message names the destroyed object, so whoever reads it can tell which one was used
        // too late.
        Assert.Contains("child", e.Message);
    }

    /// <summary>
    /// Notes the scene time during each call. That is the time FrameTimes reads once the frame is
    /// over, so the two can be compared without a tolerance.
    /// </summary>
    sealed class Timed : Component
    {
        public readonly List<double> Fired = new();
        public void Once() => Fired.Add(Scene.Time);
        public void Every() => Fired.Add(Scene.Time);
    }

    // Runs frames of dt until the scene's time reaches the end; the times the frames ran at.
    static List<double> FrameTimes(Scene scene, float dt, double until)
    {
        var times = new List<double>();
        // The time is tested before each frame, so the last frame may end somewhat past the limit.
        while (scene.Time < until) { scene.Frame(dt); times.Add(scene.Time); }
        return times;
    }

    // The frame a call due at that moment must fire in: none earlier, and not one later.
    static double FirstAtOrAfter(List<double> times, double moment) => times.First(t => t >= moment - 1e-6);

    [Theory]
    [InlineData(1 / 60f, 0.5f)]
    [InlineData(1 / 30f, 0.5f)]
    [InlineData(1 / 60f, 0.7f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(0.07f, 0.5f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(1 / 144f, 1.3f)]
    public void A_delayed_call_fires_in_the_first_frame_at_or_after_its_time(float dt, float delay)
    {
        var scene = NewScene();
        var t = new SceneObject("t").AddComponent<Timed>();
        // With frames of 0.3 s and a delay of 0.5 s, the frame at 0.3 is too early and the one at
        // 0.6 must fire it.
        t.Invoke(t.Once, delay);
        // Runs a second past the due time, so a call that wrongly fired again would break the
        // Single check.
        var times = FrameTimes(scene, dt, delay + 1);
        Assert.Equal(FirstAtOrAfter(times, delay), Assert.Single(t.Fired));
    }

    [Fact]
    public void Repeating_calls_keep_their_schedule_and_are_cancelled_by_name()
    {
        var scene = NewScene();
        var t = new SceneObject("t").AddComponent<Timed>();
        // The first call is due at 1 s and the next ones a second apart. Stopping at 3.5 s leaves
        // room for three of them, with the single call at 2.5 s falling between the last two.
        t.InvokeRepeating(t.Every, 1f, 1f);
        t.Invoke(t.Once, 2.5f);
        var times = FrameTimes(scene, 1 / 60f, 3.5);
        Assert.Equal(new[] { 1, 2, 2.5, 3 }.Select(m => FirstAtOrAfter(times, m)), t.Fired);
        Assert.True(t.IsInvoking(nameof(Timed.Every)));
        t.CancelInvoke(nameof(Timed.Every));
        Assert.False(t.IsInvoking(nameof(Timed.Every)));
        // Two more seconds would cover the calls due at 4 and 5 s, so a count still at 4 shows
        // that cancelling took effect.
        for (int i = 0; i < 120; i++) scene.Frame(1 / 60f);
        Assert.Equal(4, t.Fired.Count);
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// Stays at -1 until the wait is over, a value the scene's time does not take, so tests can
        /// tell "not resumed" from "resumed at the start".
        /// </summary>
        public double ResumedAt = -1;
        public IEnumerator Wait(float s)
        {
            yield return new WaitForSeconds(s);
            ResumedAt = Scene.Time;
        }
    }

    [Fact]
    public void A_routine_waits_its_seconds_and_stops_when_its_object_is_hidden()
    {
        var scene = NewScene();
        var a = new SceneObject("a").AddComponent<Waiter>();
        var b = new SceneObject("b").AddComponent<Waiter>();
        a.StartCoroutine(a.Wait(0.3f));
        b.StartCoroutine(b.Wait(0.3f));
        scene.Frame(0.1f);
        // Hidden after one frame, with about 0.2 s of its wait to go, while the other routine runs
        // on undisturbed.
        b.GameObject.SetActive(false);
        for (int i = 0; i < 5; i++) scene.Frame(0.1f);
        Assert.InRange(a.ResumedAt, 0.3 - 1e-6, 0.3 + 1e-6);
        Assert.Equal(-1, b.ResumedAt);
        b.GameObject.SetActive(true);
        // One long frame, far past the time the wait would have ended.
        scene.Frame(1f);
        Assert.Equal(-1, b.ResumedAt); // a stopped routine does not come back
    }

    [Fact]
    public void Stopping_and_cancelling_still_reach_what_was_started_after_earlier_routines_and_calls_ended()
    {
        var scene = NewScene();
        var w = new SceneObject("w").AddComponent<Waiter>();
        var t = w.GameObject.AddComponent<Timed>();
        // Routines and calls that end on their own, stopped ones, and cancels of what is not there.
        w.StartCoroutine(w.Wait(0.1f));
        // StopCoroutine takes the handle that StartCoroutine returned, so only this second routine
        // is stopped; the next line ends the first.
        w.StopCoroutine(w.StartCoroutine(w.Wait(0.1f)));
        w.StopAllCoroutines();
        t.Invoke(t.Once, 0.1f);
        // Nothing of that name is pending, and the Once call queued just above must survive the
        // attempt.
        t.CancelInvoke(nameof(Timed.Every));
        for (int i = 0; i < 5; i++) scene.Frame(0.1f);
        Assert.Single(t.Fired);

        w.ResumedAt = -1;
        w.StartCoroutine(w.Wait(0.2f));
        // This routine was started after earlier ones had ended and been stopped, so whatever
        // keeps track of a component's routines must still find it.
        w.StopAllCoroutines();
        t.InvokeRepeating(t.Every, 0.1f, 0.1f);
        Assert.True(t.IsInvoking(nameof(Timed.Every)));
        t.CancelInvoke();
        Assert.False(t.IsInvoking(nameof(Timed.Every)));
        for (int i = 0; i < 5; i++) scene.Frame(0.1f);
        Assert.Equal(-1, w.ResumedAt);
        // Still the one call from the first round: the repeating one was cancelled before any
        // frame ran.
        Assert.Single(t.Fired);

        // Destroyed, an object's routines and calls end with it, whichever of its components holds them.
        double start = scene.Time;
        var other = new SceneObject("other").AddComponent<Waiter>();
        var otherTimed = other.GameObject.AddComponent<Timed>();
        other.StartCoroutine(other.Wait(0.2f));
        otherTimed.InvokeRepeating(otherTimed.Every, 0.1f, 0.1f);
        w.StartCoroutine(w.Wait(0.2f));
        // Only marks the object until the next frame ends, but its routine is not due until the
        // second frame, so it must never resume.
        SceneObject.Destroy(w.GameObject);
        for (int i = 0; i < 5; i++) scene.Frame(0.1f);
        Assert.Equal(-1, w.ResumedAt);
        Assert.InRange(other.ResumedAt, start + 0.2 - 1e-6, start + 0.2 + 1e-6);
        // Five frames of 0.1 s hold five due calls; asking for four leaves room for the last to
        // miss by rounding.
        Assert.True(otherTimed.Fired.Count >= 4);
        // The one timer left is the repeating call on "other", which has no end. Its routine has
        // finished and the one on "w" went with its object, so no routines remain.
        Assert.Equal(1, scene.Timers.Count);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void Waiting_for_the_end_of_frame_twice_spans_two_frames()
    {
        var scene = NewScene();
        var w = new SceneObject("w").AddComponent<Waiter>();
        int endsSeen = 0;
        IEnumerator TwoEnds()
        {
            yield return WaitForEndOfFrame.Instance;
            endsSeen = scene.FrameCount;
            yield return WaitForEndOfFrame.Instance;
            endsSeen = scene.FrameCount;
        }
        // Brings FrameCount to 1 before the routine starts, so the first end of frame it can see
        // is that of frame 2.
        scene.Frame(1 / 60f);
        w.StartCoroutine(TwoEnds());
        // StartCoroutine has run only as far as the first yield, so nothing is noted yet.
        Assert.Equal(0, endsSeen);
        scene.Frame(1 / 60f);
        Assert.Equal(2, endsSeen);
        scene.Frame(1 / 60f);
        // Had the second wait been met by the same end of frame as the first, the value would have
        // stayed at 2.
        Assert.Equal(3, endsSeen);
    }

    [Fact]
    public void Finding_by_name_sees_active_objects_and_paths_see_hidden_ones()
    {
        var scene = NewScene();
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var button = new SceneObject("Star_Btn") { Tag = "Button" };
        button.Transform.SetParent(panel.Transform);
        // The button's own active flag is untouched; it counts as hidden because its parent is.
        panel.SetActive(false);

        Assert.Null(scene.Find("Star_Btn"));
        Assert.Null(scene.FindWithTag("Button"));
        // This path starts below the root, while FindPath on the scene includes the root's name.
        // Both follow parent and child links, so a hidden panel does not stop them.
        Assert.Same(button, root.Transform.Find("Panel/Star_Btn")!.GameObject);
        Assert.Same(button, scene.FindPath("Canvas/Panel/Star_Btn"));
        Assert.Null(root.Transform.Find("Panel/Nope"));
        panel.SetActive(true);
        Assert.Same(button, scene.Find("Star_Btn"));
        Assert.Same(button, scene.FindWithTag("Button"));
    }

    [Fact]
    public void Components_built_in_one_tree_wake_after_the_whole_tree_exists()
    {
        NewScene();
        SceneObject? seen = null;
        // Build holds back Awake until the delegate returns. Otherwise FindsChild would wake
        // inside AddComponent, before Found is assigned and before "kid" exists, and seen would
        // stay null.
        var tree = SceneObject.Build(() =>
        {
            var root = new SceneObject("root");
            root.AddComponent<FindsChild>().Found = o => seen = o;
            var child = new SceneObject("kid");
            child.Transform.SetParent(root.Transform);
            return root;
        });
        Assert.NotNull(seen);
        Assert.Equal("kid", seen!.Name);
        Assert.Same(tree.Transform.GetChild(0).GameObject, seen);
    }

    /// <summary>
    /// Reports what its Awake can see: the child named "kid", or null if there is none yet.
    /// </summary>
    sealed class FindsChild : Component
    {
        public Action<SceneObject?>? Found;
        protected override void Awake() => Found?.Invoke(Transform.Find("kid")?.GameObject);
    }

    [Fact]
    public void Hidden_objects_wake_when_first_shown_and_an_exception_does_not_stop_the_frame()
    {
        var scene = NewScene();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var r = hidden.AddComponent<Recorder>();
        // Adding a component to a hidden object does not wake it; Awake and OnEnable wait for
        // SetActive(true).
        Assert.Empty(r.Calls);
        var thrower = new SceneObject("t").AddComponent<Recorder>();
        // Throws in the Update phase of the same frame, in which the other object must still get
        // its Update and LateUpdate.
        thrower.OnUpdate = _ => throw new InvalidOperationException("boom");
        hidden.SetActive(true);
        scene.Frame(1 / 60f);
        // FixedUpdate is left out because the number of fixed steps in a 1/60 s frame is not what
        // is tested here.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls.Where(c => c != "FixedUpdate"));
        Assert.Equal(1, scene.ExceptionCount);
    }

    [Fact]
    public void Hiding_and_showing_an_object_during_play_allocates_nothing()
    {
        var scene = NewScene();
        var flash = new SceneObject("flash");
        // Gives the object a child, so switching it has a tree to walk and not just one node.
        new SceneObject("kid").Transform.SetParent(flash.Transform, false);
        var r = flash.AddComponent<Switches>();
        scene.Frame(1 / 60f);
        flash.SetActive(false); // the first time round pays for what is made once
        flash.SetActive(true);
        scene.Frame(1 / 60f);

        // Counts this thread's allocations only, so work on other threads does not disturb it.
        // Keep asserts and logging out of the loop, as anything they allocate would be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            flash.SetActive(false);
            flash.SetActive(true);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Enabled once when added, once in the warm-up and ten times in the loop, making 12.
        // Disabled in the warm-up and the loop only, making 11.
        Assert.Equal((12, 11), (r.Enables, r.Disables));
    }

    // Counts without a list, whose growth would allocate.
    sealed class Switches : Component
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Up_turns_the_object_so_its_y_axis_points_along_the_vector()
    {
        NewScene();
        var parent = new SceneObject("p");
        parent.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 30);
        var o = new SceneObject("o");
        o.Transform.SetParent(parent.Transform, false);
        // Turning by an angle a takes the y axis to (-sin a, cos a), which is (1, 0) at -90
        // degrees, that is 270.
        o.Transform.Up = new System.Numerics.Vector3(1, 0, 0);
        var up = o.Transform.Up;
        Assert.Equal(1f, up.X, 4);
        Assert.Equal(0f, up.Y, 4);
        Assert.Equal(270f, o.Transform.EulerAngles.Z, 3);
        // The parent already turns by 30, so the local angle is 270 - 30 = 240. Wrapping makes an
        // equal angle such as -120 pass as well.
        Assert.Equal(240f, Transform.Wrap360(o.Transform.LocalEulerAngles.Z), 3);
    }
}
