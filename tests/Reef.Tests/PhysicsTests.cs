/*
 * Exercises the contact tracking of a scene: which circles touch, which callbacks their objects
 * receive, and in what order. A test builds a CircleWorld, adds circles with Circle and advances
 * time with Step. The ContactLog beside a collider writes its callbacks into the world's one list,
 * and Step returns just the lines that its frame added. Expected lists therefore depend on the
 * order in which the circles were created. The seeded tests at the end hold the grid search
 * against the all-pairs search, or against a count made in the test itself, on layouts that a seed
 * repeats exactly.
 */
using System.Numerics;

namespace Reef.Tests;

public class PhysicsTests
{
    /// <summary>Writes every contact callback of its object into a shared log, and can act on it.</summary>
    public sealed class ContactLog : Component
    {
        /// <summary>
        /// Circle replaces this list with the world's own, so lines from different objects
        /// interleave in the order the callbacks ran.
        /// </summary>
        public List<string> Lines = new();
        /// <summary>
        /// Runs for trigger enters and solid hits alike, not for exits; receives this log and the
        /// collider that was met.
        /// </summary>
        public Action<ContactLog, Collider>? OnEnter;

        protected override void OnTriggerEnter(Collider other)
        {
            // Logged before the action runs, so the line is there even when the action throws or
            // destroys one of the objects.
            Lines.Add($"{Name} enter {other.Name}");
            OnEnter?.Invoke(this, other);
        }

        protected override void OnTriggerExit(Collider other) => Lines.Add($"{Name} exit {other.Name}");

        protected override void OnCollisionEnter(Collider other)
        {
            Lines.Add($"{Name} hit {other.Name}");
            OnEnter?.Invoke(this, other);
        }
    }

    /// <summary>A scene of circles whose callbacks all land in one log; each Step is one frame of exactly one fixed step.</summary>
    public sealed class CircleWorld
    {
        public readonly Scene Scene = new();
        public readonly List<string> Log = new();

        public CircleWorld() => Scene.MakeCurrent();

        /// <summary>
        /// Builds one object with a log and a collider. With a parent, x and y are in the parent's
        /// space, because the parent is set first and the world position is not kept. The order of
        /// calls is the registration order that decides the order of callbacks, so reordering
        /// circles in a test changes its expected list.
        /// </summary>
        public SphereCollider Circle(string name, float x, float y, float radius, bool trigger = false, Transform? parent = null, bool body = false)
        {
            var o = new SceneObject(Scene, name);
            if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
            o.Transform.LocalPosition = new Vector3(x, y, 0);
            if (body) o.AddComponent<Rigidbody>();
            o.AddComponent<ContactLog>().Lines = Log;
            var c = o.AddComponent<SphereCollider>();
            c.Radius = radius;
            c.IsTrigger = trigger;
            return c;
        }

        /// <summary>
        /// Returns the new lines only; Log itself keeps growing, so a test can also count
        /// everything since the world was made.
        /// </summary>
        public List<string> Step()
        {
            int from = Log.Count;
            Scene.Frame(Scene.DefaultFixedStep);
            return Log.GetRange(from, Log.Count - from);
        }
    }

    /// <summary>
    /// One trigger in the pair is enough to make it a trigger contact; the remaining case, two
    /// solids, has its own test below.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_trigger_contact_reports_enter_and_exit_to_both_sides(bool aTrigger, bool bTrigger)
    {
        var w = new CircleWorld();
        w.Circle("A", 0, 0, 50, aTrigger);
        var b = w.Circle("B", 300, 0, 50, bTrigger);
        Assert.Empty(w.Step());

        // Reach is 50 + 50 = 100, so 90 apart overlaps while 300 apart does not.
        b.Transform.LocalPosition = new Vector3(90, 0, 0);
        Assert.Equal(new[] { "A enter B", "B enter A" }, w.Step());
        Assert.Empty(w.Step()); // still touching: nothing new

        b.Transform.LocalPosition = new Vector3(300, 0, 0);
        Assert.Equal(new[] { "A exit B", "B exit A" }, w.Step());
        Assert.Empty(w.Step());
    }

    [Fact]
    public void Two_solid_colliders_report_a_collision_on_touching_and_no_trigger_calls()
    {
        var w = new CircleWorld();
        w.Circle("A", 0, 0, 50);
        var b = w.Circle("B", 90, 0, 50);
        Assert.Equal(new[] { "A hit B", "B hit A" }, w.Step());
        Assert.Empty(w.Step());

        b.Transform.LocalPosition = new Vector3(300, 0, 0);
        Assert.Empty(w.Step()); // no exit for solid pairs

        // A second hit proves the contact was dropped while the circles were apart, although
        // nothing was reported at that moment.
        b.Transform.LocalPosition = new Vector3(60, 0, 0);
        Assert.Equal(new[] { "A hit B", "B hit A" }, w.Step());
    }

    [Theory]
    [InlineData(99.9f, true)]
    [InlineData(100f, false)]   // touching edges is not overlapping
    [InlineData(100.1f, false)]
    public void Overlap_means_the_distance_is_below_the_sum_of_the_radii(float distance, bool touches)
    {
        var w = new CircleWorld();
        w.Circle("A", 0, 0, 40, trigger: true);
        // A 3-4-5 triangle puts B at exactly the given distance, off both axes. At 100 it sits at
        // (60, 80): both offsets are below the reach of 40 + 60, so a box test would wrongly
        // report a touch.
        w.Circle("B", distance * 0.6f, distance * 0.8f, 60);
        Assert.Equal(touches, w.Step().Count > 0);
    }

    [Fact]
    public void The_circle_follows_the_world_transform_and_the_larger_absolute_scale()
    {
        var w = new CircleWorld();
        var parent = new SceneObject(w.Scene, "parent");
        parent.Transform.LocalPosition = new Vector3(1000, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The negative, uneven scale checks two things at once: the sign must not reach the
        // radius, and the largest axis must win.
        parent.Transform.LocalScale = new Vector3(-3, 1, 1);
        var a = w.Circle("A", 0, 0, 10, trigger: true, parent: parent.Transform);
        a.Center = new Vector3(0, 20, 0); // local +y turned 90° is -x on the canvas: (980, 0)

        Assert.Equal(980f, a.WorldCenter.X, 3);
        Assert.Equal(0f, a.WorldCenter.Y, 3);
        // 10 times the larger of |-3| and 1.
        Assert.Equal(30f, a.WorldRadius, 3);

        w.Circle("near", 980, 75, 50);   // 75 < 30 + 50
        w.Circle("far", 980, -85, 50);   // 85 > 30 + 50
        Assert.Equal(new[] { "A enter near", "near enter A" }, w.Step());
    }

    public static TheoryData<string> WaysToLeave => new() { "destroy", "destroy parent", "hide", "hide parent", "disable collider" };

    /// <summary>
    /// The two parent ways need an object that has a parent, which is why the test hangs the fish
    /// under a holder. A name missing from the switch would do nothing, so a new entry in
    /// WaysToLeave needs a case here.
    /// </summary>
    static void Leave(SceneObject o, string how)
    {
        switch (how)
        {
            case "destroy": SceneObject.Destroy(o); break;
            case "destroy parent": SceneObject.Destroy(o.Transform.Parent!.GameObject); break;
            case "hide": o.SetActive(false); break;
            case "hide parent": o.Transform.Parent!.GameObject.SetActive(false); break;
            case "disable collider": o.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
    }

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_collider_that_leaves_ends_its_contacts_without_an_exit(string how)
    {
        var w = new CircleWorld();
        var holder = new SceneObject(w.Scene, "holder");
        var area = w.Circle("area", 0, 0, 100, trigger: true);
        var fish = w.Circle("fish", 50, 0, 30, parent: holder.Transform);
        // 100 away from the fish with a reach of 60, so these two do not touch. The area touches
        // both, which makes two contacts and four lines.
        var other = w.Circle("other", -50, 0, 30);
        Assert.Equal(4, w.Step().Count);

        Leave(fish.GameObject, how);
        // Whatever happens next, nobody hears that the fish left: not the area, not the fish.
        Assert.Empty(w.Step());
        // The area's other contact must have survived the fish leaving, so it still ends with a
        // normal exit.
        other.Transform.LocalPosition = new Vector3(-500, 0, 0);
        Assert.Equal(new[] { "area exit other", "other exit area" }, w.Step());
        Assert.Empty(w.Step());
        Assert.Equal(0, w.Scene.ExceptionCount);

        // A destroyed object cannot return; only the hidden and disabled ones go on to the second
        // half.
        if (how.StartsWith("destroy")) return;
        // Back again it is a new contact.
        if (how == "disable collider") fish.Enabled = true;
        else if (how == "hide") fish.GameObject.SetActive(true);
        else holder.SetActive(true);
        // Had the old contact been kept through the absence, this step would report nothing.
        Assert.Equal(new[] { "area enter fish", "fish enter area" }, w.Step());
        Assert.True(area.IsActiveAndEnabled);
    }

    [Fact]
    public void A_collider_destroyed_between_steps_of_one_frame_stops_touching_at_once()
    {
        var w = new CircleWorld();
        w.Circle("area", 0, 0, 100, trigger: true);
        var fish = w.Circle("fish", 50, 0, 30);
        w.Step();
        SceneObject.Destroy(fish.GameObject);
        // Far outside the area's reach of 130: a collider still being tracked would now produce a
        // pair of exits.
        fish.Transform.LocalPosition = new Vector3(900, 0, 0);
        // Three fixed steps in one frame, the object still queued for removal during all of them.
        w.Scene.Frame(3 * Scene.DefaultFixedStep);
        // Still the two enters of the first step, so none of the three later steps added a line.
        Assert.Equal(2, w.Log.Count);
        Assert.True(fish.IsDestroyed);
    }

    [Fact]
    public void Flipping_the_trigger_flag_while_touching_starts_a_contact_of_the_new_kind()
    {
        var w = new CircleWorld();
        w.Circle("body", 0, 0, 60);
        var area = w.Circle("area", 30, 0, 60);
        Assert.Equal(new[] { "body hit area", "area hit body" }, w.Step());

        area.IsTrigger = true;
        // The solid contact ends silently, so only the enters of the new kind appear.
        Assert.Equal(new[] { "body enter area", "area enter body" }, w.Step());
        Assert.Empty(w.Step());

        area.IsTrigger = false;
        // The trigger contact does report its end, and the exits come before the hits of the
        // contact that replaces it.
        Assert.Equal(new[] { "body exit area", "area exit body", "body hit area", "area hit body" }, w.Step());
    }

    [Fact]
    public void Colliders_under_the_same_rigidbody_never_touch_each_other()
    {
        var w = new CircleWorld();
        var fish = w.Circle("fish", 0, 0, 40, body: true);
        w.Circle("mouth", 30, 0, 20, trigger: true, parent: fish.Transform);
        w.Circle("eye", 10, 0, 20, trigger: true, parent: fish.Transform);
        // A child with a body of its own is a separate body: it touches its parent's colliders.
        w.Circle("pet", 5, 0, 20, trigger: true, parent: fish.Transform, body: true);
        // Fish, mouth and eye overlap one another but share the fish's body, so only their three
        // contacts with the pet are listed.
        Assert.Equal(new[] { "fish enter pet", "pet enter fish", "mouth enter pet", "pet enter mouth", "eye enter pet", "pet enter eye" }, w.Step());

        // Colliders with no body at all touch everything, each other included.
        var loose1 = w.Circle("loose1", 200, 0, 30);
        var loose2 = w.Circle("loose2", 210, 0, 30, trigger: true);
        Assert.Equal(new[] { "loose1 enter loose2", "loose2 enter loose1" }, w.Step());

        // 45 from the mouth, within 20 + 30; 75 from the fish, beyond 40 + 30; the eye at 65 and
        // the pet at 70 are also beyond their reach of 50.
        loose1.Transform.LocalPosition = new Vector3(75, 0, 0); // onto the mouth, clear of the body
        loose2.Transform.LocalPosition = new Vector3(900, 0, 0);
        Assert.Equal(new[] { "loose1 exit loose2", "loose2 exit loose1", "mouth enter loose1", "loose1 enter mouth" }, w.Step());
    }

    [Theory]
    // category and mask of A, then of B
    [InlineData(Collider.DefaultCategory, Collider.Everything, Collider.DefaultCategory, Collider.Everything, true)]
    [InlineData(2u, 4u, 4u, 0u, true)]                       // A reacts to B's kind: both hear of it
    [InlineData(2u, 0u, 4u, 2u, true)]                       // B reacts to A's kind
    [InlineData(2u, 8u | 16u, 4u, 8u, false)]                // neither reacts to the other
    [InlineData(2u, 0u, 4u, 0u, false)]                      // neither reacts to anything
    [InlineData(2u, 0u, Collider.DefaultCategory, Collider.Everything, true)] // a collider left as it was hears everything
    public void A_pair_is_tracked_only_when_one_sides_mask_holds_the_others_category(uint catA, uint maskA, uint catB, uint maskB, bool tracked)
    {
        // The masks must give the same answer whichever way pairs are searched.
        foreach (bool allPairs in new[] { false, true })
        {
            var w = new CircleWorld();
            w.Scene.Physics.UseAllPairs = allPairs;
            var a = w.Circle("A", 0, 0, 50, trigger: true);
            var b = w.Circle("B", 60, 0, 50);
            (a.Category, a.Mask, b.Category, b.Mask) = (catA, maskA, catB, maskB);
            string[] enter = { "A enter B", "B enter A" };
            Assert.Equal(tracked ? enter : Array.Empty<string>(), w.Step());
            // Counts pairs, not callbacks: one contact stands behind the two lines.
            Assert.Equal(tracked ? 1 : 0, w.Scene.Physics.ContactCount);

            // Without masks every pair is tracked: an untracked pair begins as it would have all along.
            w.Scene.Physics.UseMasks = false;
            // The expectation turns round: a pair already tracked has nothing new to say, while a
            // pair the masks held back enters now.
            Assert.Equal(tracked ? Array.Empty<string>() : enter, w.Step());
            Assert.Equal(1, w.Scene.Physics.ContactCount);
        }
    }

    [Fact]
    public void Enters_come_in_the_order_the_colliders_were_registered_wherever_they_are()
    {
        var w = new CircleWorld();
        // Laid out right to left and bottom to top, so space order and registration order disagree.
        w.Circle("c1", 600, 600, 500, trigger: true);
        w.Circle("c2", 400, 400, 500);
        w.Circle("c3", 200, 200, 500);
        w.Circle("c4", 0, 0, 500);
        // The farthest pair, c1 and c4, is about 849 apart with a reach of 1000, so all six pairs
        // touch. They come sorted by the first collider, then by the second, and only those with
        // the trigger c1 are enters.
        Assert.Equal(new[]
        {
            "c1 enter c2", "c2 enter c1", "c1 enter c3", "c3 enter c1", "c1 enter c4", "c4 enter c1",
            "c2 hit c3", "c3 hit c2", "c2 hit c4", "c4 hit c2", "c3 hit c4", "c4 hit c3",
        }, w.Step());
    }

    [Fact]
    public void A_callback_that_destroys_the_other_object_silences_it_for_the_rest_of_the_step()
    {
        var w = new CircleWorld();
        var shark = w.Circle("shark", 0, 0, 100, trigger: true);
        // The handler runs inside the shark's own callback, before the fish's side of the same
        // contact has been told.
        shark.GetComponent<ContactLog>()!.OnEnter = static (_, prey) =>
        {
            if (prey.Name.StartsWith("fish")) SceneObject.Destroy(prey.GameObject);
        };
        w.Circle("fish1", 40, 0, 20);
        w.Circle("fish2", -40, 0, 20);
        var bystander = w.Circle("bystander", 60, 0, 20, trigger: true); // touches fish1 too

        // The eaten fish hear nothing more: not the enter on their own side, not the bystander, never an exit.
        Assert.Equal(new[] { "shark enter fish1", "shark enter fish2", "shark enter bystander", "bystander enter shark" }, w.Step());
        // Neither an exit for the eaten fish nor a late enter between fish1 and the bystander may
        // turn up in the next step.
        Assert.Empty(w.Step());
        Assert.Null(w.Scene.Find("fish1"));

        bystander.Transform.LocalPosition = new Vector3(500, 0, 0);
        Assert.Equal(new[] { "shark exit bystander", "bystander exit shark" }, w.Step());
        Assert.Equal(0, w.Scene.ExceptionCount);
    }

    [Fact]
    public void Callbacks_may_hide_add_and_throw_without_breaking_the_step()
    {
        var w = new CircleWorld();
        var a = w.Circle("a", 0, 0, 50, trigger: true);
        var b = w.Circle("b", 10, 0, 50);
        var c = w.Circle("c", -10, 0, 50);
        a.GetComponent<ContactLog>()!.OnEnter = (self, other) =>
        {
            if (other.Name == "b")
            {
                // From here a takes no further part in the step, even though its contact with c
                // has not been reported yet.
                self.GameObject.SetActive(false);  // hides the trigger itself
                w.Circle("late", 0, 0, 50, trigger: true);
            }
        };
        c.GetComponent<ContactLog>()!.OnEnter = static (_, _) => throw new InvalidOperationException("game bug");

        var first = w.Step();
        Assert.Equal("a enter b", first[0]);
        Assert.DoesNotContain("b enter a", first);       // a is hidden now: the rest of its contacts go quietly
        Assert.DoesNotContain("a enter c", first);
        Assert.Contains("b hit c", first);
        Assert.Equal(1, w.Scene.ExceptionCount);        // c's callback threw on hitting b; reported, step went on
        // The line was written before the throw, so it shows the callback did run.
        Assert.Contains("c hit b", first);

        var second = w.Step();
        // The circle added during the first step makes its contacts only now, and as the newest it
        // is second in each pair. The log on c throws again on meeting late, yet late still hears
        // its own side.
        Assert.Equal(new[] { "b enter late", "late enter b", "c enter late", "late enter c" }, second);
        Assert.False(a.IsActiveAndEnabled);
    }

    public static TheoryData<int> Seeds => new() { 1, 7, 42, 1234, 90210 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_grid_finds_exactly_the_contacts_that_testing_every_pair_finds(int seed)
    {
        // Each world comes with its own move action, bound to its own circles; the same seed gives
        // both the same layout and the same moves.
        var grid = RandomOcean(seed, allPairs: false, out var gridMoves);
        var every = RandomOcean(seed, allPairs: true, out var everyMoves);
        int contacts = 0;
        for (int step = 0; step < 12; step++)
        {
            // Compares the lists as they stand, so the grid must match the order of the callbacks
            // as well as the set of contacts.
            Assert.Equal(every.Step(), grid.Step());
            Assert.Equal(every.Scene.Physics.ContactCount, grid.Scene.Physics.ContactCount);
            contacts += grid.Scene.Physics.ContactCount;
            gridMoves(step);
            everyMoves(step);
        }
        // Guards against an empty success: two searches that both find next to nothing would agree
        // too.
        Assert.True(contacts > 100, $"the layout should be crowded enough to matter, had {contacts}");
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_crowded_cell_of_mixed_kinds_finds_exactly_the_pairs_that_testing_every_pair_finds(int seed)
    {
        // Dozens of circles in one cell, of kinds that listen to some others: runs of kinds nobody listens to are
        // stepped over, and the step must land exactly at the next run.
        List<string> Contacts(bool allPairs)
        {
            // Seeded anew on each call, so both worlds draw the same numbers. Adding or reordering
            // a draw in the loop changes the layout for every seed.
            var rng = new Random(seed);
            var w = new CircleWorld();
            w.Scene.Physics.UseAllPairs = allPairs;
            for (int i = 0; i < 60; i++)
            {
                var c = w.Circle($"c{i}", rng.Next(0, 120), rng.Next(0, 120), rng.Next(10, 60), trigger: rng.Next(2) == 0);
                c.Category = 1u << rng.Next(1, 6);
                // About a third listen to nothing and can be tracked only through the other side's
                // mask.
                c.Mask = rng.Next(3) == 0 ? 0u : 1u << rng.Next(1, 6);
            }
            return w.Step();
        }
        var every = Contacts(allPairs: true);
        Assert.True(every.Count > 100, $"the cell should be crowded, had {every.Count} contact calls");
        Assert.Equal(every, Contacts(allPairs: false));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [Trait("Speed", "Slow")]
    public void Contacts_carried_between_steps_match_a_pair_by_pair_count_through_heavy_churn(int seed)
    {
        // Hundreds of pairs start and end every step, so the contact store grows and removes in bulk.
        var rng = new Random(seed);
        var w = new CircleWorld();
        var all = new List<SphereCollider>();
        // All are triggers because solid pairs report no exit, and exits are half of what is
        // checked here.
        for (int i = 0; i < 400; i++) all.Add(w.Circle($"c{i}", rng.Next(-1500, 1500), rng.Next(-1500, 1500), rng.Next(20, 151), trigger: true));

        var before = new HashSet<string>();
        for (int step = 0; step < 40; step++)
        {
            var now = new HashSet<string>();
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                {
                    var a = all[i].Transform.LocalPosition; var b = all[j].Transform.LocalPosition;
                    float reach = all[i].Radius + all[j].Radius;
                    // Strictly below, as in the overlap rule. Positions and radii are whole
                    // numbers and the reach is at most 300, so squares near the limit are exact
                    // and rounding cannot tip a pair that just touches.
                    if (Vector3.DistanceSquared(a, b) < reach * reach) now.Add($"{all[i].Name}|{all[j].Name}");
                }
            var expected = new List<string>();
            // Pairs in the new set only have entered; pairs in the old set only have exited.
            foreach (var pair in now) if (!before.Contains(pair)) expected.AddRange(Both(pair, "enter"));
            foreach (var pair in before) if (!now.Contains(pair)) expected.AddRange(Both(pair, "exit"));

            var reported = w.Step();
            // Sorted on both sides because a HashSet promises no order; this test checks which
            // calls come, not their sequence.
            Assert.Equal(expected.OrderBy(x => x, StringComparer.Ordinal), reported.OrderBy(x => x, StringComparer.Ordinal));
            Assert.Equal(now.Count, w.Scene.Physics.ContactCount);
            before = now;
            // Moves about a third of the circles after the comparison, so the next step has both
            // starts and ends to report.
            foreach (var c in all)
                if (rng.Next(3) == 0) c.Transform.LocalPosition = new Vector3(rng.Next(-1500, 1500), rng.Next(-1500, 1500), 0);
        }

        static IEnumerable<string> Both(string pair, string what)
        {
            var names = pair.Split('|');
            yield return $"{names[0]} {what} {names[1]}";
            yield return $"{names[1]} {what} {names[0]}";
        }
    }

    // Creatures of radius 20..150 (a few huge ones) over a few screens, some sharing bodies, moving each step.
    static CircleWorld RandomOcean(int seed, bool allPairs, out Action<int> move)
    {
        var rng = new Random(seed);
        var w = new CircleWorld();
        w.Scene.Physics.UseAllPairs = allPairs;
        var kinds = new Random(seed * 17 + 3); // apart from rng, so the layout is the same as before masks existed
        var all = new List<SphereCollider>();
        for (int i = 0; i < 300; i++)
        {
            // About one in twenty is huge, from 400 to 19999, and can cover much or all of the
            // layout.
            float r = rng.Next(20) == 0 ? rng.Next(400, 20000) : rng.Next(20, 151);
            float x = rng.Next(-2500, 2500), y = rng.Next(-2500, 2500);
            bool trigger = rng.Next(3) == 0;
            Transform? parent = null;
            bool body = rng.Next(4) == 0;
            // About one in five hangs under an earlier circle, which rules out cycles. Its
            // position is drawn again, as a small offset from the parent.
            if (all.Count > 0 && rng.Next(5) == 0) { parent = all[rng.Next(all.Count)].Transform; x = rng.Next(-100, 100); y = rng.Next(-100, 100); }
            var c = w.Circle($"c{i}", x, y, r, trigger, parent, body);
            // Half keep the defaults; the rest get one of four kinds (now and then two, or none) and react to some of them.
            if (kinds.Next(2) == 0)
            {
                // Category 0 fits no mask, so such a circle is tracked only through its own. The
                // two-kind case may draw the same bit twice and end up with one.
                c.Category = kinds.Next(8) switch { 0 => 0u, 1 => (1u << kinds.Next(1, 5)) | (1u << kinds.Next(1, 5)), _ => 1u << kinds.Next(1, 5) };
                // Keeps bits 1 to 4 and clears bit 0: a draw of 31 becomes 30, a draw of 1 becomes
                // 0.
                c.Mask = (uint)kinds.Next(0, 32) & ~1u;
            }
            all.Add(c);
        }
        var moveRng = new Random(seed * 31 + 5);
        // All moves are drawn in advance, 60 for each of 12 steps, so the action accepts only 0 to
        // 11. An index may come up twice in a step, and its moves then add up.
        var steps = new (int Index, Vector3 Delta)[12][];
        for (int s = 0; s < steps.Length; s++)
        {
            steps[s] = new (int, Vector3)[60];
            for (int k = 0; k < 60; k++) steps[s][k] = (moveRng.Next(all.Count), new Vector3(moveRng.Next(-300, 300), moveRng.Next(-300, 300), 0));
        }
        move = s =>
        {
            // The shift is local, so circles hanging under a moved one are carried along.
            foreach (var (i, d) in steps[s]) all[i].Transform.LocalPosition += d;
            // Changes the kind of live contacts in the middle of the run, and later hides a circle
            // with whatever hangs under it, so both searches must also agree on these events.
            if (s == 5) all[3].IsTrigger = !all[3].IsTrigger;
            if (s == 7) all[10].GameObject.SetActive(false);
        };
        return w;
    }
}
