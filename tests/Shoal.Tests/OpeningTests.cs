/*
 * Checks the sea a game opens with, in two ways. Started plays a real game up to its first moment
 * of play, and Watch then lets the unsteered school swim while AnyInView tells, frame by frame,
 * whether a creature is on screen. The placing rules are checked on an OceanFixture by calling
 * Map.FillOpening directly and looking at the creatures before a frame can move them. The last
 * test plays a game to its end and starts another, to show that the sea is emptied and filled
 * anew.
 */
using System.Numerics;
using Reef;
using Xunit.Abstractions;

namespace Shoal.Tests;

/// <summary>How a game opens: the sea round the school is full from the first frame, and clear where the school starts.</summary>
public sealed class OpeningTests
{
    /// <summary>
    /// 20 seconds at 60 frames each, so 1200 frames.
    /// </summary>
    const int FirstTwentySeconds = 20 * 60;
    const float HalfViewWidth = Map.TileWidth / 2, HalfViewHeight = Map.TileHeight / 2;

    readonly ITestOutputHelper _out;

    public OpeningTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Walks the live containers lazily and skips objects already destroyed but still hanging
    /// there. Call ToList to keep a result across frames.
    /// </summary>
    static IEnumerable<Transform> Creatures(Map map)
    {
        foreach (var holder in new[] { map.BigCreatureContainer, map.FreeFishContainer })
            for (int i = 0; i < holder.ChildCount; i++)
                if (holder.GetChild(i).GameObject is { IsDestroyed: false } c) yield return c.Transform;
    }

    // The screen is the 720 × 1280 canvas view, with the school at its centre.
    static bool AnyInView(SchoolManager school)
    {
        // Only a creature's centre counts: one 361 units to the side is out of view, even if part
        // of its body shows.
        var centre = school.SchoolContainer.Position;
        foreach (var c in Creatures(school.Map))
        {
            var d = c.Position - centre;
            if (MathF.Abs(d.X) <= HalfViewWidth && MathF.Abs(d.Y) <= HalfViewHeight) return true;
        }
        return false;
    }

    /// <summary>
    /// The record must be signed up, or the start button only shows a tip and no game begins. The
    /// caller owns the game and disposes of it.
    /// </summary>
    static TestGame Started(int seed)
    {
        var g = new TestGame(seed, Records.With(d => d.IsSignedUp = true));
        g.Run(1.0);
        g.Click("Canvas/Main_Panel/Star_Btn");
        Assert.True(GameServices.Current.School.IsPlaying);
        return g;
    }

    /// <summary>
    /// Plays the first 20 s of a game from the start button with the school left to swim on, counting the frames of
    /// play: the first with a creature in view, and those with none.
    /// </summary>
    static (int FirstInView, int Empty, int Played) Watch(int seed)
    {
        using var g = Started(seed);
        var school = GameServices.Current.School;
        int first = -1, empty = 0, played = 0;
        for (int frame = 0; frame < FirstTwentySeconds && school.IsPlaying; frame++)
        {
            // Looks before stepping, so frame 0 is the sea just as the start button left it.
            bool seen = AnyInView(school);
            if (seen && first < 0) first = frame;
            if (!seen) empty++;
            played++;
            g.Frame();
        }
        g.AssertNoExceptions();
        // If no creature was ever seen, the whole length of play stands for the first sighting, so
        // such a run counts as late and not as -1.
        return (first < 0 ? played : first, empty, played);
    }

    [Fact]
    public void Left_to_swim_on_the_school_sees_a_creature_within_a_second_seldom_sees_none_and_lives_past_two_seconds()
    {
        var runs = new[] { 1, 2, 3, 4, 5 }.Select(seed => (Seed: seed, Run: Watch(seed))).ToList();
        foreach (var (seed, run) in runs)
            _out.WriteLine($"seed {seed}: first creature in view after {run.FirstInView} frames; none in view in {run.Empty} of {run.Played} frames of play");

        var firsts = runs.Select(r => r.Run.FirstInView).Order().ToList();
        // The middle of five sorted values: 0, 0, 10, 70, 1200 would pass with 10, so two unlucky
        // seeds are allowed.
        Assert.True(firsts[2] <= 60, "median frames before the first creature in view: " + firsts[2]);
        foreach (var (seed, run) in runs)
        {
            // The share is taken of the frames really played: 180 of a full 1200, but only 18 if
            // the school is eaten after 120.
            Assert.True(run.Empty <= 0.15 * run.Played, $"seed {seed}: no creature in view in {run.Empty} of {run.Played} frames");
            // The clear space round the start: nothing the game opens with reaches the school before the player can steer.
            Assert.True(run.Played >= 120, $"seed {seed}: the school was eaten after {run.Played} frames");
        }
    }

    [Theory]
    [InlineData(1, 0f, 0f, 0f)]
    [InlineData(2, -300f, 0f, 0f)]
    [InlineData(3, 400f, 0f, 0f)]
    [InlineData(4, 0f, 150f, -700f)]
    public void The_opening_fills_every_tile_as_a_recycled_one_but_nothing_within_the_clear_radius_of_the_school(int seed, float schoolY, float mapX, float mapY)
    {
        using var o = new OceanFixture(seed, schoolY, m => { m.MaxStaticFishPerTile = 1; m.MaxPredatorsPerTile = 1; });
        o.Map.Transform.LocalPosition = new Vector3(mapX, mapY, 0);
        // Moving the map one way moves the school the other way within it: the last row gives (0,
        // 0) - (150, -700) = (-150, 700).
        var school = new Vector2(0, schoolY) - new Vector2(mapX, mapY); // where the school is, in the map's space

        o.Map.FillOpening(o.Fishes.Position); // checked before a frame: creatures far to the side leave at their first

        foreach (var tile in o.Map.Tiles)
        {
            var centre = tile.Transform.LocalPosition;
            // The outermost spots lie 240 and 512 from a tile's centre. The next tile's nearest
            // spots are 480 or 768 away, so no creature is counted for two tiles.
            var onTile = o.Map.Creatures.Where(c => MathF.Abs(c.Transform.LocalPosition.X - centre.X) <= 240 && MathF.Abs(c.Transform.LocalPosition.Y - centre.Y) <= 512).ToList();
            int free = 0;
            for (int x = -2; x <= 2; x++)
                for (int y = -2; y <= 2; y++)
                    if (Vector2.Distance(new Vector2(centre.X + 120 * x, centre.Y + 256 * y), school) >= Map.OpeningClearRadius) free++;
            // A tile has 25 spots, five by five, and gets ten creatures, or one on each free spot
            // if fewer are free. With four free spots the count must be four.
            Assert.Equal(Math.Min(10, free), onTile.Count);
            // No two creatures may share a spot.
            Assert.Equal(onTile.Count, onTile.Select(c => c.Transform.LocalPosition).Distinct().Count());
            Assert.True(onTile.Count(c => c.CompareTag("StaticFish")) <= 1);
            Assert.True(onTile.Count(c => c.CompareTag("BigFish")) <= 1);
        }
        // The map's list and its two containers must agree, or a creature was placed without being
        // listed, or the reverse.
        Assert.Equal(o.Map.Creatures.Count, o.Map.BigCreatureContainer.ChildCount + o.Map.FreeFishContainer.ChildCount);
        foreach (var c in o.Map.Creatures)
        {
            var p = c.Transform.LocalPosition;
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), school) >= Map.OpeningClearRadius, $"{c.Name} at {p} is too near the school");
        }
        Assert.Equal(0, o.Scene.ExceptionCount);
    }

    [Fact]
    public void With_the_school_at_the_centre_only_the_corners_of_its_screen_are_filled_and_each_gets_a_creature()
    {
        using var o = new OceanFixture();
        o.Map.FillOpening(o.Fishes.Position);
        var near = o.Map.Creatures.Select(c => c.Transform.LocalPosition)
            .Where(p => MathF.Abs(p.X) <= HalfViewWidth && MathF.Abs(p.Y) <= HalfViewHeight)
            .Select(p => (p.X, p.Y)).Order().ToList();
        // Sorted by X, then Y, as the tuples above are. A corner is about 565 units from the
        // tile's centre and the next farthest spots, such as (120, 512), about 526, so the clear
        // radius has to fall between them.
        Assert.Equal(new[] { (-240f, -512f), (-240f, 512f), (240f, -512f), (240f, 512f) }, near);
    }

    [Fact]
    public void Every_game_opens_on_a_full_sea_not_only_the_first()
    {
        using var g = Started(seed: 6);
        var school = GameServices.Current.School;
        // Copied now, because the containers are emptied before the comparison with the second
        // sea.
        var firstSea = Creatures(school.Map).ToList();
        Assert.True(AnyInView(school));
        // Gives the school up to a minute of play to be eaten; the check below fails if it still
        // lives.
        for (int i = 0; i < 60 * 60 && school.IsPlaying; i++) g.Frame();
        Assert.False(school.IsPlaying, "the school left to swim on should have been eaten");
        g.Click("Canvas/Over_Panel/Back_Btn");
        g.Frame();
        Assert.Empty(Creatures(school.Map));

        g.Click("Canvas/Main_Panel/Star_Btn");
        Assert.True(school.IsPlaying);
        Assert.True(AnyInView(school));
        // The second sea must be made of new creatures, with none left over from the first.
        Assert.DoesNotContain(Creatures(school.Map), firstSea.Contains);
        var start = school.SchoolContainer.Position;
        // A frame has passed since the fill: the quickest creature has moved less than 3 units.
        Assert.All(Creatures(school.Map), c => Assert.True(Vector3.Distance(c.Position, start) > Map.OpeningClearRadius - 3));
        g.AssertNoExceptions();
    }
}
