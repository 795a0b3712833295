/*
 * Checks how the lead fish turns under pointer, keys and stick, how followers copy it, and how
 * promotion, free fish, culling and species bodies behave. The first class drives a small ocean
 * through OceanFixture frame by frame, and steering there needs School.IsPlaying set by the test.
 * The other two classes run the real game through TestGame or Flow and reach the school by
 * GameServices.Current. Headings are read from a transform's Up vector, while School.Heading holds
 * the opposite direction for the map. Pointer state carries over between frames, so Drag leaves
 * the finger down until a test releases it.
 */
using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>Steering the school: the lead follows the drag, every member copies it, and the map is told where to scroll.</summary>
public sealed class SchoolTests
{
    /// <summary>
    /// The angle runs counterclockwise from straight up: Dir(90) is (-1, 0, 0), to the left,
    /// Dir(-40) leans right and Dir(180) points down. Sine and cosine leave tiny remainders, so
    /// headings are compared with a tolerance.
    /// </summary>
    static Vector3 Dir(float degreesFromUp)
    {
        float a = degreesFromUp * MathF.PI / 180f;
        return new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
    }

    /// <summary>
    /// Measures the distance between the tips of two unit vectors. For small angles that is about
    /// the angle in radians, so the default 1e-4 allows roughly 0.006 degrees.
    /// </summary>
    static void AssertHeading(Vector3 expected, Transform t, float tolerance = 1e-4f)
    {
        var up = t.Up;
        Assert.True(Vector3.Distance(expected, up) < tolerance, $"{t.Name} heads {up}, expected {expected}");
    }

    // Press at a point, then move the held pointer along a direction, one frame each.
    static void Drag(OceanFixture o, Vector2 from, Vector3 direction, float length = 200f)
    {
        // Converts the start from ocean to screen coordinates, then adds direction and length in
        // screen units without flipping Y, so a drag up the screen means a heading up in the
        // ocean.
        var start = o.ScreenOf(from);
        // Two frames are needed: the first press gives the drag its starting point, the second
        // gives a displacement to measure from it.
        o.Frame(i => i.Press(start));
        var end = start + new Vector2(direction.X, direction.Y) * length;
        o.Frame(i => i.Press(end));
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 24.9 keeps the old heading and 25.5 turns. The row
    /// at -40 shows that a deviation to the right counts too, and 180 that a full reversal is
    /// accepted at once.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(24.9f, false)]
    [InlineData(25.5f, true)]
    [InlineData(-40f, true)]
    [InlineData(90f, true)]
    [InlineData(180f, true)]
    public void Lead_turns_only_when_the_drag_deviates_more_than_25_degrees_and_every_member_copies_it(float degrees, bool turns)
    {
        using var o = new OceanFixture();
        var lead = o.LoadLead();
        var a = o.AddFollower(lead, new Vector2(-80, -60));
        var b = o.AddFollower(lead, new Vector2(90, -40));
        a.Transform.Up = Dir(150); // a member that lost its heading is brought back into line
        // Without this flag the drag below would be ignored, as Nothing_steers_while_no_game_runs
        // shows.
        o.School.IsPlaying = true;

        var drag = Dir(degrees);
        Drag(o, new Vector2(0, -300), drag);

        // The lead starts facing up, so UnitY means "not turned". Members are aligned even then:
        // in the 10 degree row, a goes from 150 degrees back to 0 although the lead kept its
        // heading.
        var expected = turns ? drag : Vector3.UnitY;
        AssertHeading(expected, lead.Transform);
        AssertHeading(expected, a.Transform);
        AssertHeading(expected, b.Transform);
        // The school's Heading is minus the lead's: a school swimming up has the map slide down.
        // It is written even when the drag was too small to turn the lead.
        Assert.True(Vector3.Distance(-expected, o.School.Heading) < 1e-4f);
        Assert.True(lead.FirstTouch);
    }

    [Fact]
    public void A_still_pointer_writes_nothing_and_a_release_hands_the_last_heading_to_the_map()
    {
        using var o = new OceanFixture();
        var lead = o.LoadLead();
        o.School.IsPlaying = true;
        Drag(o, new Vector2(0, -300), Dir(90));
        AssertHeading(Dir(90), lead.Transform);

        var held = o.Scene.Input.PointerPosition;
        var marker = new Vector3(3, 4, 5);
        // Steering writes unit vectors with Z at 0, so this marker cannot be mistaken for one, and
        // a single write during the ten still frames would replace it.
        o.School.Heading = marker;
        for (int i = 0; i < 10; i++) o.Frame(inp => inp.PointerPosition = held);
        Assert.Equal(marker, o.School.Heading);
        AssertHeading(Dir(90), lead.Transform);

        // The release clears FirstTouch and writes the heading again, replacing the marker with
        // minus Dir(90), which is (1, 0, 0).
        o.Frame(inp => inp.Release());
        Assert.False(lead.FirstTouch);
        Assert.True(Vector3.Distance(-Dir(90), o.School.Heading) < 1e-4f);
    }

    [Fact]
    public void Nothing_steers_while_no_game_runs()
    {
        using var o = new OceanFixture();
        var lead = o.LoadLead();
        // During a game 120 degrees is far past the limit, so an unchanged lead and a zero Heading
        // show that the drag was ignored, not that it was too small.
        Drag(o, new Vector2(0, -300), Dir(120));
        AssertHeading(Vector3.UnitY, lead.Transform);
        Assert.Equal(Vector3.Zero, o.School.Heading);
    }

    [Fact]
    public void A_promoted_lead_takes_over_the_pointer_so_a_finger_held_still_does_not_turn_the_school()
    {
        using var o = new OceanFixture();
        var lead = o.LoadLead();
        var heir = o.AddFollower(lead, new Vector2(60, -60));
        o.School.IsPlaying = true;
        Drag(o, new Vector2(0, -300), Dir(90));
        var held = o.Scene.Input.PointerPosition;

        // The lead leaves the school; the only member left takes over while the finger stays down.
        lead.Members.Remove(lead.Transform);
        // Passing null asks the school to pick a lead from the remaining Members. A lead stands in
        // its own list, so it is taken out first, which leaves heir as the sole candidate.
        o.School.SetLead(null);
        Assert.Same(heir, o.School.Lead);
        // The heir takes the pointer's present position as its last point. Otherwise the resting
        // finger would look like a jump from an older point and could turn the school.
        Assert.Equal(new Vector3(held, 0), heir.LastPointer);
        var heading = o.School.Heading;

        o.Frames(3);
        Assert.Equal(heading, o.School.Heading);
        AssertHeading(Dir(90), heir.Transform);

        // The finger moves on: the new lead follows it from where it was.
        o.Frame(i => i.Press(held + new Vector2(0, -200)));
        // The school heads left and the finger moves 200 straight down, 90 degrees off, so the
        // turn is allowed. The result is vertical because the move is measured from held.
        AssertHeading(Dir(180), heir.Transform);
    }

    [Fact]
    public void A_new_lead_is_drawn_from_the_survivors_and_the_whole_school_points_to_it()
    {
        // A fixed seed makes the random draw repeatable, yet the checks below hold whichever
        // member wins.
        using var o = new OceanFixture(seed: 5);
        var lead = o.LoadLead();
        var members = new List<Fish>();
        for (int i = 0; i < 5; i++) members.Add(o.AddFollower(lead, new Vector2(i * 70 - 140, -80)));
        // Copied before the change, because lead.Members itself is altered next.
        var order = lead.Members.Where(t => t != lead.Transform).ToList();

        lead.Members.Remove(lead.Transform);
        o.School.SetLead(null);

        var heir = o.School.Lead!;
        Assert.Contains(heir, members);
        Assert.Equal(Steering.Player, heir.SteeredBy);
        // The heir gets the same entries in the same order but in a list of its own, so a later
        // change to one fish's Members does not reach the other's. Every member, the heir
        // included, then names the heir as Lead.
        Assert.Equal(order, heir.Members);
        Assert.NotSame(lead.Members, heir.Members);
        Assert.All(members, m => Assert.Same(heir, m.Lead));
    }

    [Fact]
    public void With_nobody_left_no_lead_is_promoted()
    {
        using var o = new OceanFixture();
        var lead = o.LoadLead();
        lead.Members.Remove(lead.Transform);
        o.School.SetLead(null);
        // With Members empty there is nobody to promote, and the former lead stays in place
        // instead of Lead becoming null.
        Assert.Same(lead, o.School.Lead);
        Assert.Empty(lead.Members);
    }

    /// <summary>
    /// None of these directions is near the starting heading: left and right are 90 degrees off and
    /// down is 180, so one frame with the key held is enough to turn.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Down, 0f, -1f)]
    public void Keys_steer_as_a_drag_in_their_direction(Key key, float x, float y)
    {
        using var o = new OceanFixture();
        var lead = o.LoadLead();
        var member = o.AddFollower(lead, new Vector2(-70, -50));
        o.School.IsPlaying = true;

        o.Frame(i => i.KeyDown(key));
        var d = new Vector3(x, y, 0);
        AssertHeading(d, lead.Transform);
        AssertHeading(d, member.Transform);
        Assert.True(Vector3.Distance(-d, o.School.Heading) < 1e-4f);
    }

    [Fact]
    public void Keys_and_the_stick_keep_the_25_degree_rule()
    {
        using var o = new OceanFixture();
        var lead = o.LoadLead();
        o.School.IsPlaying = true;

        // Up and right together point 45 degrees off: a turn.
        o.Frame(i => { i.KeyDown(Key.Up); i.KeyDown(Key.Right); });
        AssertHeading(Vector3.Normalize(new Vector3(1, 1, 0)), lead.Transform);
        // The keys are let go in a frame of their own, so that they do not mix with the stick's
        // direction.
        o.Frame(i => { i.KeyUp(Key.Up); i.KeyUp(Key.Right); });

        // A stick 20 degrees off the heading is not enough; one 60 degrees off is.
        var heading = lead.Transform.Up;
        // These angles are in radians, counterclockwise from the X axis. The heading is at 45
        // degrees, so h is about 0.785; h + 0.35 points 20 degrees to its left, and h - 1.05
        // points 60 degrees to its right, about 15 degrees below the X axis.
        float h = MathF.Atan2(heading.Y, heading.X);
        o.Frame(i => i.Stick = new Vector2(MathF.Cos(h + 0.35f), MathF.Sin(h + 0.35f)));
        AssertHeading(heading, lead.Transform);
        var sixty = new Vector2(MathF.Cos(h - 1.05f), MathF.Sin(h - 1.05f));
        o.Frame(i => i.Stick = sixty);
        AssertHeading(new Vector3(sixty, 0), lead.Transform);
    }

    [Fact]
    public void A_free_fish_swims_at_100_waits_while_predators_are_unsorted_and_flees_at_150_along_the_chosen_one()
    {
        using var o = new OceanFixture();
        var free = o.Spawn("Prefabs/Fishes/fish_4", new Vector2(0, 400), free: true).GetComponent<Fish>()!;
        // At 650 across and 1500 down the hunter is inside the culling limits of 720 and 2560, so
        // it stays alive for the later steps.
        var hunter = o.Spawn("Prefabs/BigDynamicFish/BigDynamicFish_1", new Vector2(650, -1500)); // out of reach, not yet culled
        o.Frame();
        o.School.IsPlaying = true;

        // Read after a first frame has run, so that the distance checked below covers exactly one
        // frame: 100 * Dt along the fish's own Up.
        var start = free.Transform.LocalPosition;
        var up = free.Transform.Up;
        o.Frame();
        Assert.True(Vector3.Distance(start + up * (100f * OceanFixture.Dt), free.Transform.LocalPosition) < 1e-3f);

        // A listed predator with no FleeFrom makes the fish wait. The position is compared
        // exactly, since not even a small step may be taken.
        free.NearbyPredators.Add(hunter.Transform);
        free.GetComponentInChildren<AlertArea>()!.FleeTargetChosen = true; // listed, but no choice made
        var still = free.Transform.LocalPosition;
        o.Frame();
        Assert.Equal(still, free.Transform.LocalPosition);

        // Fleeing copies the predator's own heading and does not aim away from its position. The
        // fish turns to Dir(135) and swims 150 * Dt along it within the same frame.
        hunter.Transform.Up = Dir(135);
        free.FleeFrom = hunter.Transform;
        o.Frame();
        AssertHeading(Dir(135), free.Transform);
        Assert.True(Vector3.Distance(still + Dir(135) * (150f * OceanFixture.Dt), free.Transform.LocalPosition) < 1e-3f);
    }

    /// <summary>
    /// The map's position is added to the creature's: 500 + 220 reaches 720 and removes it, 500 -
    /// 300 gives 200 and keeps it, and 2000 + 600 passes 2560. The limits are inclusive, the sign
    /// does not matter, and one axis is enough.
    /// </summary>
    [Theory]
    [InlineData(719f, 0f, 0f, 0f, false)]
    [InlineData(720f, 0f, 0f, 0f, true)]
    [InlineData(-720f, 0f, 0f, 0f, true)]
    [InlineData(0f, 2559f, 0f, 0f, false)]
    [InlineData(0f, -2560f, 0f, 0f, true)]
    [InlineData(500f, 0f, 220f, 0f, true)]
    [InlineData(500f, 0f, -300f, 0f, false)]
    [InlineData(0f, 2000f, 0f, 600f, true)]
    public void A_creature_is_removed_once_its_offset_from_the_school_reaches_720_across_or_2560_up_or_down(
        float x, float y, float mapX, float mapY, bool removed)
    {
        using var o = new OceanFixture();
        var free = o.Spawn("Prefabs/Fishes/fish_2", new Vector2(x, y), free: true);
        o.Map.Creatures.Add(free);
        o.Map.Transform.LocalPosition = new Vector3(mapX, mapY, 0);

        o.School.CullIfFar(free);
        o.Frame();

        Assert.Equal(removed, free.IsDestroyed);
        Assert.Equal(!removed, o.Map.Creatures.Contains(free));
    }

    /// <summary>
    /// A remainder of 0 means body 10, not 0: species 10 uses fish_10, while 11 wraps round to
    /// fish_1.
    /// </summary>
    [Theory]
    [InlineData(1, "fish_1")]
    [InlineData(9, "fish_9")]
    [InlineData(10, "fish_10")]
    [InlineData(11, "fish_1")]
    [InlineData(12, "fish_2")]
    public void A_fish_finds_its_animated_body_by_its_species_modulo_ten(int species, string body)
    {
        using var o = new OceanFixture();
        var fish = o.Spawn("Prefabs/Fishes/fish_" + species, Vector2.Zero, free: true).GetComponent<Fish>()!;
        o.Frame();
        Assert.Equal(body, fish.Body!.Name);
        Assert.Equal("siwang", fish.DeathEffect!.Name);
        Assert.Equal(ShoalScene.FishSortingOrder, fish.Body.GetComponent<Canvas>()!.SortingOrder);
    }

    [Theory]
    [InlineData(13, 3)]
    [InlineData(20, 10)]
    [InlineData(30, 10)]
    [InlineData(7, 7)]
    public void Species_above_ten_use_the_body_digit_of_their_number_modulo_ten(int species, int digit)
    {
        // The number comes from the object's name, with the "(Clone)" suffix of an instance
        // ignored: fish_13(Clone) gives 13, whose body digit is 3, and 20 gives 10.
        Assert.Equal(species, Fish.SpeciesOf("fish_" + species + "(Clone)"));
        Assert.Equal(digit, Fish.BodyDigit(species));
    }

    [Fact]
    public void The_lead_registers_itself_when_it_first_runs_and_its_join_area_becomes_a_trigger()
    {
        using var o = new OceanFixture();
        var lead = o.LoadLead(3);
        Assert.Same(lead, o.School.Lead);
        Assert.Same(lead, lead.Lead);
        Assert.True(lead.InSchool);
        // A fresh lead is the first entry in its own Members, so a school of one has a count of 1.
        Assert.Equal(new[] { lead.Transform }, lead.Members);
        Assert.True(lead.Transform.Find("JoinFishArea")!.GetComponent<SphereCollider>()!.IsTrigger);
    }
}

/// <summary>The school manager in the real game: loading the lead of the chosen species, and the fishing targets.</summary>
public sealed class SchoolManagerTests
{
    /// <summary>
    /// LeadSpecies counts from zero while prefab names count from one: 9 loads fish_10(Clone).
    /// Index 11 loads fish_12(Clone), whose body is fish_2 by the remainder rule.
    /// </summary>
    [Theory]
    [InlineData(9, "fish_10(Clone)", "fish_10")]
    [InlineData(11, "fish_12(Clone)", "fish_2")]
    public void The_lead_is_replaced_by_a_fresh_fish_of_the_current_species(int index, string name, string body)
    {
        using var g = new TestGame();
        g.Run(1.0);
        var school = GameServices.Current.School;
        // Kept because school.Lead names the new fish after LoadLead, and the old one must still
        // be checked for destruction.
        var old = school.Lead!;
        Assert.Equal("fish_1(Clone)", old.Name);
        Assert.Contains("Cur_FishIndex:1", g.LogLines);

        g.Data.LeadSpecies = index;
        school.LoadLead();
        g.Frame();
        Assert.True(old.IsDestroyed);
        var lead = school.Lead!;
        Assert.Equal(name, lead.Name);
        Assert.Equal(body, lead.Body!.Name);
        Assert.Same(school.SchoolContainer, lead.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, lead.Transform.LocalPosition);
        Assert.Equal(Steering.Player, lead.SteeredBy);
        Assert.Contains("Cur_FishIndex:" + (index + 1), g.LogLines);
        // A single child shows that the old fish was not left beside the new one.
        Assert.Equal(1, school.SchoolContainer.ChildCount);
    }

    [Fact]
    public void Opening_the_fishing_game_lists_the_species_to_catch_and_those_owned_and_hides_the_lead()
    {
        using var g = new TestGame();
        g.Run(1.0);
        var shop = g.Data.Species;
        // Three cases: index 3 is not owned and unlocked by fishing, so it is to be caught; 5 is
        // not owned but costs gold, so it is not; 7 is owned and counts as such whatever its
        // Unlock says.
        shop[3].IsOwned = false; shop[3].Unlock = UnlockRule.Fishing;
        shop[5].IsOwned = false; shop[5].Unlock = UnlockRule.Gold;
        shop[7].IsOwned = true; shop[7].Unlock = UnlockRule.Fishing;
        // The expected lists are worked out from the record because other species may qualify as
        // well. Ids are one above the index, so index 3 appears below as 4 and index 5 as 6.
        var need = shop.Where(s => !s.IsOwned && s.Unlock == UnlockRule.Fishing).Select(s => s.Id).ToList();
        var owned = shop.Where(s => s.IsOwned).Select(s => s.Id).ToList();
        var school = GameServices.Current.School;
        school.SpeciesToCatch.Add(99); // stale entries from an earlier visit go

        school.OpenFishing();

        Assert.Equal(need, school.SpeciesToCatch);
        Assert.Contains(4, school.SpeciesToCatch);
        Assert.DoesNotContain(6, school.SpeciesToCatch);
        Assert.Equal(owned, school.OwnedSpecies);
        Assert.True(g.Shown("Canvas/FishingPanel"));
        Assert.Contains("打开钓鱼界面", g.LogLines);
        Assert.Equal(ShoalScene.FishSortingOrder, school.Lead!.Body!.GetComponent<Canvas>()!.SortingOrder);
    }
}

/// <summary>Steering in the real game, through the real pointer, at the frame rates of real screens.</summary>
public sealed class TouchSteeringTests
{
    // A fixed step is 0.02 s: at 60 Hz one frame in six has none, at 144 Hz about two in three.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_touch_that_does_not_move_never_turns_the_lead(float frameTime)
    {
        // A frame covers about 0.83 of a fixed step at 60 Hz and 0.35 at 144 Hz, so a press or
        // release can fall in a frame that runs no step.
        using var g = Flow.Open(frameTime: frameTime);
        Flow.Start(g);
        var lead = GameServices.Current.School.Lead!;

        // A drag to the right leaves the lead heading right and the pointer's last point at the drag's end.
        g.Press(new Vector2(-200, -300));
        g.Run(0.1);
        g.MoveTo(new Vector2(100, -300));
        g.Run(0.1);
        g.Release();
        g.Run(0.1);
        Assert.True(Vector3.Distance(Vector3.UnitX, lead.Transform.Up) < 1e-4f, $"the drag left the lead heading {lead.Transform.Up}");

        // Sixty still touches all over the sea, held and let go after different numbers of frames so that
        // their presses land at every point of the fixed-step rhythm.
        var turned = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            // Each touch is 2.4 radians, about 137.5 degrees, on from the last, and the radius
            // cycles through 120, 177.5, 235, 292.5 and 350, so neighbouring touches lie far
            // apart.
            float angle = i * 2.4f, radius = 120f + 230f * (i % 5) / 4f;
            var at = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius - 50f);
            // Read anew for each touch, so that one wrong turn is counted once and not again for
            // the touches after it.
            var before = lead.Transform.Up;
            g.Press(at);
            // Holds last 2 to 8 frames and gaps 1 to 3, so a pairing repeats only after 21
            // touches.
            g.Frames(2 + i % 7);
            g.Release();
            g.Frames(1 + i % 3);
            if (Vector3.Distance(before, lead.Transform.Up) > 1e-4f) turned.Add(i);
        }

        // If the lead had been replaced, the loop would have been watching a fish that no longer
        // steers.
        Assert.Same(lead, GameServices.Current.School.Lead);
        Assert.True(turned.Count == 0, $"{turned.Count} of 60 still touches turned the lead: {string.Join(", ", turned)}");
        g.AssertNoExceptions();
    }

    [Fact]
    public void A_touch_made_while_paused_and_held_into_the_game_is_measured_from_its_own_point()
    {
        using var g = Flow.Open();
        Flow.Start(g);
        var lead = GameServices.Current.School.Lead!;
        g.Press(new Vector2(0, -300));
        g.Run(0.1);
        // This drag keeps the heading up and leaves the pointer's last point at (0, 0), which the
        // paused touch must not be measured from.
        g.MoveTo(new Vector2(0, 0));
        g.Run(0.1);
        g.Release();
        g.Run(0.1);
        Assert.True(Vector3.Distance(Vector3.UnitY, lead.Transform.Up) < 1e-4f);

        // The finger goes down to the side while nothing moves and stays there as the game goes on.
        GameServices.Current.School.Pause();
        // Seen from the old point (0, 0), this touch lies about 124 degrees from up and would turn
        // the lead once the game resumes.
        g.Press(new Vector2(300, -200));
        g.Run(0.1);
        GameServices.Current.School.Resume();
        g.Run(0.2);
        Assert.True(Vector3.Distance(Vector3.UnitY, lead.Transform.Up) < 1e-4f, $"the lead turned to {lead.Transform.Up}");

        // Moving it then steers from where it went down.
        g.MoveTo(new Vector2(300, -500));
        g.Run(0.1);
        // From (300, -200) to (300, -500) is straight down. Measured from (0, 0) the heading would
        // slant to the right, about 149 degrees from up.
        Assert.True(Vector3.Distance(-Vector3.UnitY, lead.Transform.Up) < 1e-4f, $"the lead heads {lead.Transform.Up}");
    }
}
