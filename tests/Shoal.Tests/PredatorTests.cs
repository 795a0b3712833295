using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>Predators hunting, the static creatures, and the small presentation components.</summary>
public sealed class PredatorTests
{
    const float Dt = OceanFixture.Dt;

    /// <summary>
    /// The kind number completes the prefab name, and with it selects the clip set the predator
    /// plays.
    /// </summary>
    static Predator Predator(OceanFixture o, Vector2 at, int kind = 1) =>
        o.Spawn("Prefabs/BigDynamicFish/BigDynamicFish_" + kind, at).GetComponent<Predator>()!;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Spawned free, outside the school: a school member does not list predators at all, so the
    /// flight tests depend on this flag.
    /// </summary>
    static Fish Prey(OceanFixture o, Vector2 at, int species = 3) =>
        o.Spawn("Prefabs/Fishes/fish_" + species, at, free: true).GetComponent<Fish>()!;

    [Fact]
    public void Without_prey_a_predator_cruises_straight_and_with_a_target_turns_to_it_at_its_chasing_speed()
    {
        using var o = new OceanFixture();
        var hunter = Predator(o, new Vector2(0, 0));
        o.School.IsPlaying = true;
        o.Frame(); // the first wander call picks a heading

        // Heading and start are read after the heading has been picked. The straight-line sum
        // below holds only while no new heading is drawn during the ten frames.
        var up = hunter.Transform.Up;
        var start = hunter.Transform.LocalPosition;
        o.Frames(10);
        Assert.True(Vector3.Distance(start + up * (hunter.CruiseSpeed * Dt * 10), hunter.Transform.LocalPosition) < 1e-2f);

        // Prey is listed and chosen: the predator heads for it.
        var prey = Prey(o, Flat(hunter.Transform.LocalPosition) + new Vector2(150, 100));
        // This frame only lists the prey, about 180 units away, and chooses it. The turn and the
        // faster speed are measured on the next one.
        o.Frame();
        Assert.Contains(prey.Transform, hunter.Prey);
        Assert.Same(prey.Transform, hunter.Target);
        var before = hunter.Transform.LocalPosition;
        // Taken between the two frames, because the step under test aims from where both stand
        // when it begins.
        var towards = Vector3.Normalize(prey.Transform.Position - hunter.Transform.Position);
        o.Frame();
        Assert.True(Vector3.Distance(towards, hunter.Transform.Up) < 1e-3f);
        Assert.True(Vector3.Distance(before + towards * (hunter.ChaseSpeed * Dt), hunter.Transform.LocalPosition) < 1e-2f);
    }

    [Fact]
    public void Prey_listed_but_not_yet_chosen_holds_the_predator_still()
    {
        using var o = new OceanFixture();
        var hunter = Predator(o, Vector2.Zero);
        o.Frame();
        o.School.IsPlaying = true;
        var still = hunter.Transform.LocalPosition;
        hunter.Prey.Add(o.Fishes); // listed before the prey search of this frame has chosen anything
        hunter.Target = null;
        // With the reach area off, no search can fill Target during the frame, so the state of a
        // non-empty list without a target lasts until the predator moves.
        hunter.GetComponentInChildren<ReachArea>()!.Enabled = false;
        o.Frame();
        Assert.Equal(still, hunter.Transform.LocalPosition);
    }

    /// <summary>
    /// Both orders are run so that the result cannot come from one side being preferred. A frame
    /// between the two spawns fixes the order of the list.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_prey_at_the_same_distance_make_the_later_one_the_target(bool leftFirst)
    {
        using var o = new OceanFixture();
        var hunter = Predator(o, Vector2.Zero);
        o.Frame();
        var left = new Vector2(-150, 80);
        var right = new Vector2(150, 80);
        var first = Prey(o, leftFirst ? left : right);
        o.Frame();
        var second = Prey(o, leftFirst ? right : left);
        o.Frame();

        Assert.Equal(new[] { first.Transform, second.Transform }, hunter.Prey);
        Assert.Same(second.Transform, hunter.Target);
        // Both prey are sqrt(150² + 80²) = 170 away. The second replaces the first at an equal
        // distance, so a tie has to count as a better match in the search.
        Assert.Equal(MathF.Sqrt(150 * 150 + 80 * 80), hunter.GetComponentInChildren<ReachArea>()!.MinDistance, 3);
    }

    [Fact]
    public void Prey_entering_and_leaving_is_followed_and_its_join_area_is_a_trigger_only_while_inside()
    {
        using var o = new OceanFixture();
        var hunter = Predator(o, Vector2.Zero);
        var prey = Prey(o, new Vector2(0, 900));
        o.Frame();
        var area = prey.Transform.Find("JoinFishArea")!.GetComponent<SphereCollider>()!;
        Assert.False(area.IsTrigger);

        // Moving the prey by hand from 900 to 190 crosses the edge of the reach area in one step.
        // Entry, trigger switch and choice must then all happen within the single frame that
        // follows.
        prey.Transform.LocalPosition = new Vector3(0, 190, 0);
        o.Frame();
        Assert.Equal(new[] { prey.Transform }, hunter.Prey);
        Assert.True(area.IsTrigger);
        Assert.Same(prey.Transform, hunter.Target);

        prey.Transform.LocalPosition = new Vector3(0, 900, 0);
        o.Frame();
        Assert.Empty(hunter.Prey);
        Assert.False(area.IsTrigger);
        Assert.Null(hunter.Target); // cleared by the next search
    }

    [Fact]
    public void A_prey_destroyed_while_listed_empties_the_list_without_a_fault()
    {
        using var o = new OceanFixture();
        var hunter = Predator(o, Vector2.Zero);
        var a = Prey(o, new Vector2(-120, 120));
        var b = Prey(o, new Vector2(120, 120));
        o.Frame();
        Assert.Equal(2, hunter.Prey.Count);

        SceneObject.Destroy(a.GameObject); // leaves silently: no exit reaches the reach area
        // One frame runs with the game stopped and one with it playing, so that both the search
        // and the swimming meet the destroyed entry.
        o.Frame();
        o.School.IsPlaying = true;
        o.Frame();
        Assert.Equal(0, o.Scene.ExceptionCount);
        // A destroyed object still leaves a non-null reference in a list, hence Alive() instead of
        // a null check. Only dead entries are looked for here.
        Assert.DoesNotContain(hunter.Prey, t => !t.Alive());
    }

    [Fact]
    public void A_free_fish_flees_from_the_later_of_two_equally_near_predators_until_that_one_leaves()
    {
        using var o = new OceanFixture();
        var fish = Prey(o, new Vector2(0, 100));
        // Both come in at the same step; the distances compared are those of their local positions, equal here.
        Predator(o, new Vector2(-200, 100));
        Predator(o, new Vector2(200, 100));
        o.Frame();
        Assert.Equal(2, fish.NearbyPredators.Count);
        // Both predators enter in the same step, so "later" is taken from the order of the list
        // and not from the order of spawning.
        var later = fish.NearbyPredators[1];
        Assert.Same(later, fish.FleeFrom);
        var earlier = fish.NearbyPredators[0];

        // A nearer one coming in does not change a choice already made.
        var nearer = Predator(o, new Vector2(-120, -60));
        o.Frame();
        Assert.Equal(3, fish.NearbyPredators.Count);
        Assert.Same(later, fish.FleeFrom);

        // Once the chosen one leaves, the next search picks the nearest of those left.
        later.LocalPosition = new Vector3(650, 1500, 0);
        o.Frame();
        Assert.Equal(new[] { earlier, nearer.Transform }, fish.NearbyPredators);
        // The frame of the exit shortens the list. The new choice is read after one more frame,
        // which gives the search a run on the shortened list.
        o.Frame();
        Assert.Same(nearer.Transform, fish.FleeFrom);
        Assert.False(fish.IsDestroyed);
    }

    [Fact]
    public void A_school_member_takes_no_notice_of_predators()
    {
        using var o = new OceanFixture();
        var lead = o.LoadLead();
        var member = o.AddFollower(lead, new Vector2(0, 400));
        // Adding SchoolY brings the predator level with the member, whose position is given
        // relative to the school. It stands 200 to the side, the same offset at which the free
        // fish in the test above lists its predators, so distance does not explain the empty list.
        Predator(o, new Vector2(-200, 400 + ShoalScene.SchoolY));
        o.Frames(2);
        Assert.Empty(member.NearbyPredators);
        Assert.Null(member.FleeFrom);
    }

    [Fact]
    public void A_predator_that_hits_a_static_fish_turns_back_and_forgets_its_prey_even_while_chasing()
    {
        using var o = new OceanFixture();
        var hunter = Predator(o, Vector2.Zero);
        var prey = Prey(o, new Vector2(0, 200));
        o.Frame();
        o.School.IsPlaying = true;
        o.Frame();
        Assert.Same(prey.Transform, hunter.Target);
        // The heading must be straight up first: the sleeping fish is then placed exactly ahead,
        // and turning back means exactly down.
        Assert.True(Vector3.Distance(Vector3.UnitY, hunter.Transform.Up) < 1e-3f);

        // A sleeping fish right in front of its jaws.
        o.Spawn("Prefabs/BigStaticFish/BigStaticFish_2", Flat(hunter.Transform.LocalPosition) + new Vector2(0, 190));
        o.Frame();
        Assert.Empty(hunter.Prey);
        Assert.Null(hunter.Target);
        Assert.True(Vector3.Distance(-Vector3.UnitY, hunter.Transform.Up) < 1e-3f);

        // It swims away at its normal speed and does not take the prey up again while it stays inside.
        var y = hunter.Transform.LocalPosition.Y;
        o.Frames(5);
        Assert.Equal(y - hunter.CruiseSpeed * Dt * 5, hunter.Transform.LocalPosition.Y, 2);
        Assert.Empty(hunter.Prey);
    }

    // A predator heading up at the origin, its wander turn spent outside a game, with sleeping fish laid against its
    // jaws: gap < 0 overlaps them by that much. Where the jaws sit once it has turned round, a fish "behind".
    static (Predator Hunter, List<SphereCollider> Sleeping) Meeting(OceanFixture o, params (float Across, float Gap, bool Behind)[] fish)
    {
        var hunter = Predator(o, Vector2.Zero);
        o.Frame(); // the first wander call, which does nothing between games
        var sleeping = new List<SphereCollider>();
        var jaws = hunter.GetComponent<SphereCollider>()!;
        foreach (var (across, gap, behind) in fish)
        {
            var s = o.Spawn("Prefabs/BigStaticFish/BigStaticFish_3", new Vector2(0, 5000)).GetComponent<SphereCollider>()!;
            float along = OceanTemplates.PredatorBodyAhead + MathF.Sqrt(MathF.Pow(jaws.Radius + s.Radius + gap, 2) - across * across);
            s.Transform.LocalPosition = new Vector3(across, behind ? -along : along, 0);
            sleeping.Add(s);
        }
        hunter.Transform.Up = Vector3.UnitY;
        o.School.IsPlaying = true;
        return (hunter, sleeping);
    }

    // Counts what a player sees: the frames in which the predator faces the other way than in the frame before.
    static int TurnsSeen(OceanFixture o, Predator hunter, int frames)
    {
        int turns = 0;
        var up = hunter.Transform.Up;
        for (int i = 0; i < frames; i++)
        {
            o.Frame();
            if (Vector3.Dot(up, hunter.Transform.Up) < -0.5f) turns++;
            up = hunter.Transform.Up;
        }
        return turns;
    }

    public static TheoryData<string, (float, float, bool)[]> SleepingFishLayouts => new()
    {
        // turned round, its jaws land on the second one: without care it turns on the spot every step
        { "one ahead, one behind", new[] { (0f, -10f, false), (0f, -10f, true) } },
        { "one ahead, one behind, off to a side", new[] { (40f, -4f, false), (-30f, -2f, true) } },
        // met in the same step: turning once for each would leave it facing them
        { "two ahead at once", new[] { (-50f, -10f, false), (50f, -10f, false) } },
        { "three ahead at once", new[] { (-60f, -10f, false), (0f, -10f, false), (60f, -10f, false) } },
    };

    [Theory]
    [MemberData(nameof(SleepingFishLayouts))]
    public void A_predator_meeting_sleeping_fish_turns_round_once_and_swims_on(string layout, (float, float, bool)[] fish)
    {
        using var o = new OceanFixture();
        var (hunter, _) = Meeting(o, fish);
        var start = hunter.Transform.LocalPosition;

        int turns = TurnsSeen(o, hunter, 250); // five seconds, before its next wander turn
        Assert.True(turns == 1, $"{layout}: turned round {turns} times");
        Assert.True(Vector3.Distance(-Vector3.UnitY, hunter.Transform.Up) < 1e-3f, layout);
        // It left at its cruising speed, not held on the spot.
        Assert.True(start.Y - hunter.Transform.LocalPosition.Y > hunter.CruiseSpeed * 4.9f, layout);
        Assert.Equal(1, hunter.Turns);
        Assert.Equal(0, o.Scene.ExceptionCount);
    }

    [Fact]
    public void A_predator_turns_again_each_time_it_comes_back_to_the_same_sleeping_fish()
    {
        using var o = new OceanFixture();
        var (hunter, sleeping) = Meeting(o, (0f, -10f, false));
        Assert.Equal(1, TurnsSeen(o, hunter, 50));
        Assert.Same(sleeping[0], hunter.TurnedFrom);

        // A wander turn sends it back the way it came: its jaws meet the same fish again and it turns again.
        hunter.Transform.Up = Vector3.UnitY;
        Assert.Equal(1, TurnsSeen(o, hunter, 100));
        Assert.True(Vector3.Distance(-Vector3.UnitY, hunter.Transform.Up) < 1e-3f);

        // Beside it, turned either way its jaws touch it: it still turns at the new meeting, and only once.
        hunter.Transform.LocalPosition = new Vector3(sleeping[0].WorldRadius + 40f, sleeping[0].Transform.LocalPosition.Y - 600f, 0);
        o.Frames(2);
        hunter.Transform.LocalPosition = new Vector3(sleeping[0].WorldRadius + 40f, sleeping[0].Transform.LocalPosition.Y, 0);
        Assert.Equal(1, TurnsSeen(o, hunter, 100));
        Assert.Equal(3, hunter.Turns);
    }

    /// <summary>
    /// The expected angle is 90 minus the angle between heading and draw when b is at least 1,
    /// otherwise 90 plus it. For (0, 2) at 30 degrees the heading points to 120 and the result is
    /// 60; for (0, -2) the result is 120.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 90f)]            // a zero draw points the fish along x
    [InlineData(0, 2, 30f, 60f)]           // b = 2, heading 30 degrees from d
    [InlineData(0, -2, 30f, 120f)]         // b = -2
    [InlineData(3, 0, 90f, 180f)]          // b = 0 counts as below 1
    public void The_wander_turn_depends_on_the_current_heading(int a, int b, float degreesFromD, float z)
    {
        // Normalizing a zero vector gives NaN, so the zero draw borrows the y axis to build a
        // heading. WanderAngle itself still receives the plain zeros.
        var d = Vector3.Normalize(new Vector3(a, b, 0) + (a == 0 && b == 0 ? Vector3.UnitY : Vector3.Zero));
        float angle = MathF.Atan2(d.Y, d.X) + degreesFromD * MathF.PI / 180f;
        var up = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        Assert.Equal(z, Fish.WanderAngle(up, a, b), 3);
    }

    [Fact]
    public void The_attack_plays_then_swimming_resumes_half_a_second_later_once_per_call()
    {
        using var o = new OceanFixture();
        var hunter = Predator(o, Vector2.Zero, kind: 1);
        o.Frame();
        var armature = hunter.Armature!;
        Assert.Equal("DWX_swim", armature.CurrentClip);

        hunter.PlayAttack();
        Assert.Equal("DWX_attack", armature.CurrentClip);
        o.Frames(10); // 0.2 s
        hunter.PlayAttack();
        o.Frames(14); // 0.48 s after the first call
        Assert.Equal("DWX_attack", armature.CurrentClip);
        // Now 0.52 s after the first call but only 0.32 s after the second: a new call does not
        // prolong the wait already running.
        o.Frames(2);
        Assert.Equal("DWX_swim", armature.CurrentClip);

        // The second call's own wait still ends in swimming.
        armature.Play("DWX_attack");
        // The clip was started on the armature directly, which begins no new wait. These frames
        // reach 0.72 s, just past the end of the second call's wait at 0.7 s, so that wait must be
        // what restores swimming.
        o.Frames(10);
        Assert.Equal("DWX_swim", armature.CurrentClip);
    }

    [Fact]
    public void A_slow_kind_uses_the_other_clips_and_a_predator_without_armature_does_nothing()
    {
        using var o = new OceanFixture();
        var slow = Predator(o, new Vector2(-300, 0), kind: 2);
        var plain = Predator(o, new Vector2(300, 0), kind: 3);
        // Switched off before the first frame, so the predator starts up without an armature and
        // PlayAttack has to cope with null.
        plain.HasArmature = false;
        o.Frame();
        slow.PlayAttack();
        Assert.Equal("SY_attack", slow.Armature!.CurrentClip);
        Assert.Null(plain.Armature);
        plain.PlayAttack();
        o.Frames(30);
        Assert.Equal("SY_swim", slow.Armature.CurrentClip);
        Assert.Equal(0, o.Scene.ExceptionCount);
    }

    /// <summary>
    /// IsPlaying stays unset throughout. The fish at 600 stays and the one at 720 goes, so the
    /// sideways limit lies between the two.
    /// </summary>
    [Fact]
    public void Static_fish_and_coins_leave_by_the_distance_check_even_between_games()
    {
        using var o = new OceanFixture();
        var near = o.Spawn("Prefabs/BigStaticFish/BigStaticFish_1", new Vector2(600, 0));
        var far = o.Spawn("Prefabs/BigStaticFish/BigStaticFish_3", new Vector2(720, 0));
        var coin = o.Spawn("Prefabs/GoldCoin/GoldCoin_3", new Vector2(0, -2600));
        o.Frames(2);
        Assert.False(near.IsDestroyed);
        Assert.True(far.IsDestroyed);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void A_coin_picture_spins_about_y_at_100_degrees_a_second()
    {
        using var o = new OceanFixture();
        var coin = o.Spawn("Prefabs/GoldCoin/GoldCoin_4", Vector2.Zero);
        var spin = coin.Transform.Find("Coin")!;
        o.Frame();
        float y0 = spin.EulerAngles.Y;
        o.Frames(25);
        // 25 frames of 0.02 s make half a second, so 50 degrees. The sum is wrapped because a
        // start above 310 would pass 360.
        Assert.Equal(Transform.Wrap360(y0 + 100f * 25 * Dt), spin.EulerAngles.Y, 2);
    }
}
