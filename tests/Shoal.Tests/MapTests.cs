/*
 * Checks the three-by-three grid of tiles that follows the school by moving a row or column from
 * one side to the other. Map.Tiles is read row by row from the top, so index 4 is the centre and
 * row r starts at r * 3. Some tests place or scroll the map and let OceanFixture run frames;
 * others call the four move methods directly, with no frame in between. Snapshots from Grid,
 * compared through MoveBetween, tell which move was made, and Rows turns the tiles' pictures into
 * short strings to compare.
 */
using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>The endless map: when tiles are recycled, in which order, and how depth changes the backgrounds.</summary>
public sealed class MapTests
{
    // Where the centre tile starts on the screen relative to the school (the school's height on the screen).
    const float StartDy = -ShoalScene.SchoolY;

    /// <summary>
    /// Copies the order, so a later move cannot change a snapshot already taken.
    /// </summary>
    static SceneObject[] Grid(Map map) => map.Tiles.ToArray();

    /// <summary>Which move the last frame made, read from where the old tiles went.</summary>
    static string MoveBetween(SceneObject[] before, Map map)
    {
        // The tile now in the centre gives the move away: when the right column goes to the left
        // side, the old middle-left tile (3) becomes the centre. The names say which way the map
        // drifted, not the school, so "up" means that the top row went to the bottom and old tile
        // 7 is the centre.
        var now = Grid(map);
        if (now.SequenceEqual(before)) return "none";
        if (now[4] == before[3]) return "right";
        if (now[4] == before[5]) return "left";
        if (now[4] == before[7]) return "up";
        if (now[4] == before[1]) return "down";
        return "other";
    }

    static OceanFixture Running()
    {
        var o = new OceanFixture();
        o.School.IsPlaying = true; // Heading stays zero: the map only moves where a test puts it
        return o;
    }

    /// <summary>
    /// The limit is inclusive: 720 across or 1280 up or down makes a move, one unit less makes
    /// none. With both reached at once, the sideways move wins.
    /// </summary>
    [Theory]
    [InlineData(720f, 0f, "right")]
    [InlineData(719f, 0f, "none")]
    [InlineData(-720f, 0f, "left")]
    [InlineData(-719f, 0f, "none")]
    [InlineData(0f, 1280f, "up")]
    [InlineData(0f, 1279f, "none")]
    [InlineData(0f, -1280f, "down")]
    [InlineData(0f, -1279f, "none")]
    [InlineData(720f, 1280f, "right")]
    [InlineData(-720f, -1280f, "left")]
    public void A_tile_is_recycled_when_the_centre_is_a_full_screen_from_the_school(float dx, float dy, string move)
    {
        using var o = Running();
        var before = Grid(o.Map);
        // Taking StartDy off cancels the centre tile's starting offset, so dx and dy are its
        // distance from the school itself.
        o.Map.Transform.LocalPosition = new Vector3(dx, dy - StartDy, 0);
        o.Frame();
        Assert.Equal(move, MoveBetween(before, o.Map));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(-0.7f, 0.7f)]
    [InlineData(0.7f, -0.7f)]
    [InlineData(-0.7f, -0.7f)]
    [Trait("Speed", "Slow")]
    public void Wherever_the_school_swims_the_tiles_cover_the_whole_screen(float x, float y)
    {
        using var o = Running();
        // Over 400 frames a straight course covers 4800 units, more than six tile widths or three
        // tile heights, so tiles are recycled several times on each course.
        var step = new Vector3(x, y, 0) * 12f; // a fast frame of swimming
        for (int frame = 0; frame < 400; frame++)
        {
            o.Map.Transform.LocalPosition += step;
            o.Frame();
            // Samples 19 by 33 points, edges included, after every frame, so a gap that lasts a
            // single frame is caught if a sample falls in it.
            for (float sx = 0; sx <= 720; sx += 40)
                for (float sy = 0; sy <= 1280; sy += 40)
                    Assert.True(Covered(o, sx, sy), $"frame {frame}: the screen point ({sx}, {sy}) shows no tile");
        }
    }

    /// <summary>
    /// The half unit of slack on each side keeps rounding at the seam between two neighbouring
    /// tiles from counting as a gap.
    /// </summary>
    static bool Covered(OceanFixture o, float sx, float sy)
    {
        foreach (var tile in o.Map.Tiles)
        {
            var c = o.Scene.Ui.WorldToScreenPoint(tile.Transform.Position);
            if (MathF.Abs(sx - c.X) <= Map.TileWidth / 2 + 0.5f && MathF.Abs(sy - c.Y) <= Map.TileHeight / 2 + 0.5f) return true;
        }
        return false;
    }

    [Fact]
    public void A_diagonal_drift_moves_horizontally_first_and_vertically_in_a_later_frame()
    {
        using var o = Running();
        // Both limits are reached at once, yet a frame makes only one move: the sideways one
        // brings x back to 0, the next frame brings y back, and the third finds nothing to do.
        o.Map.Transform.LocalPosition = new Vector3(-720, 1280 - StartDy, 0);
        var g0 = Grid(o.Map);
        o.Frame();
        Assert.Equal("left", MoveBetween(g0, o.Map));
        var g1 = Grid(o.Map);
        o.Frame();
        Assert.Equal("up", MoveBetween(g1, o.Map));
        var g2 = Grid(o.Map);
        o.Frame();
        Assert.Equal("none", MoveBetween(g2, o.Map));
    }

    [Theory]
    [InlineData("right")]
    [InlineData("left")]
    [InlineData("up")]
    [InlineData("down")]
    public void Each_move_keeps_the_grid_a_grid_and_fills_the_three_moved_tiles_with_ten_creatures_each(string move)
    {
        using var o = new OceanFixture(setUp: m => { m.MaxStaticFishPerTile = 1; m.MaxPredatorsPerTile = 1; });
        var before = Grid(o.Map);
        switch (move)
        {
            case "right": o.Map.MoveRightColumnLeft(); break;
            case "left": o.Map.MoveLeftColumnRight(); break;
            case "up": o.Map.MoveTopRowDown(); break;
            default: o.Map.MoveBottomRowUp(); break;
        }
        var shift = move switch
        {
            "right" => new Vector3(-720, 0, 0),
            "left" => new Vector3(720, 0, 0),
            "up" => new Vector3(0, -1280, 0),
            _ => new Vector3(0, 1280, 0),
        };
        // The grid is the starting grid moved by one pitch towards where the school went.
        for (int i = 0; i < 9; i++) Assert.Equal(Map.StartPosition(i) + shift, o.Map.Tiles[i].Transform.LocalPosition);
        // Sorted by name, the two lists show that the same nine tiles are still there, none lost
        // or listed twice.
        Assert.Equal(before.OrderBy(t => t.Name), Grid(o.Map).OrderBy(t => t.Name));

        Assert.Equal(30, o.Map.Creatures.Count);
        var moved = Grid(o.Map).Where(t => !IsStill(before, t, o.Map)).ToList();
        Assert.Equal(3, moved.Count);
        foreach (var creature in o.Map.Creatures)
        {
            var p = creature.Transform.LocalPosition;
            // The bounds keep creatures off the tile's edges: half of 720 by 1280 is 360 by 640,
            // which leaves a margin of 120 at the sides and 128 at top and bottom.
            Assert.Contains(moved, t => MathF.Abs(p.X - t.Transform.LocalPosition.X) <= 240 && MathF.Abs(p.Y - t.Transform.LocalPosition.Y) <= 512);
        }
        // Only the left move writes this line, and just once.
        Assert.Equal(move == "left" ? 1 : 0, o.LogLines.Count(l => l == "野怪左刷新"));
    }

    /// <summary>
    /// Works only for one move from a fresh grid, because it takes the tile's old index as its
    /// starting place.
    /// </summary>
    static bool IsStill(SceneObject[] before, SceneObject tile, Map map)
    {
        int was = Array.IndexOf(before, tile);
        return Map.StartPosition(was) == tile.Transform.LocalPosition;
    }

    /// <summary>A row as "background overlay1 overlay2", each overlay "-" when hidden, after checking its three tiles agree.</summary>
    static string Row(Map map, int row)
    {
        string Of(SceneObject tile)
        {
            string Overlay(string name)
            {
                // Reads the overlay's own active flag, and the overlay must exist even when
                // hidden.
                var o = tile.Transform.Find(name)!.GameObject;
                return o.ActiveSelf ? Short(o.GetComponent<Image>()!.Sprite) : "-";
            }
            return Short(tile.GetComponent<Image>()!.Sprite) + " " + Overlay("TransitionImag_1") + " " + Overlay("TransitionImag_2");
        }
        var first = Of(map.Tiles[row * 3]);
        Assert.Equal(first, Of(map.Tiles[row * 3 + 1]));
        Assert.Equal(first, Of(map.Tiles[row * 3 + 2]));
        return first;
    }

    static string Short(Sprite? s) => s?.Name.Replace("mapbackItem/", "") ?? "none";

    static string[] Rows(Map map) => new[] { Row(map, 0), Row(map, 1), Row(map, 2) };

    [Fact]
    public void Swimming_down_four_screens_counts_2_to_5_and_from_3_on_lays_deep_water_without_overlays()
    {
        using var o = new OceanFixture();
        Assert.Equal(new[] { "bg_1 - -", "bg_2 bg_q -", "bg_3 bg_q -" }, Rows(o.Map));

        // The steps build on each other. The top row shows the picture of the current depth and
        // the new bottom row that of depth + 2, both stopping at bg_4: at depth 2 they are bg_2
        // and bg_4. The row above the new one can change too, as bg_3 gains bg_s at depth 2.
        var expected = new[]
        {
            (2, new[] { "bg_2 bg_q -", "bg_3 bg_q bg_s", "bg_4 - -" }),
            (3, new[] { "bg_3 bg_q bg_s", "bg_4 - -", "bg_4 - -" }),
            (4, new[] { "bg_4 - -", "bg_4 - -", "bg_4 - -" }),
            (5, new[] { "bg_4 - -", "bg_4 - -", "bg_4 - -" }),
        };
        foreach (var (depth, rows) in expected)
        {
            o.Map.MoveTopRowDown();
            Assert.Equal(depth, o.Map.Depth);
            Assert.Equal(rows, Rows(o.Map));
        }

        // And back up again: each table cell on the way.
        var rising = new[]
        {
            (4, new[] { "bg_4 - -", "bg_4 - bg_s", "bg_4 - -" }),
            (3, new[] { "bg_3 - bg_s", "bg_4 - -", "bg_4 - bg_s" }),
            (2, new[] { "bg_2 - -", "bg_3 bg_q bg_s", "bg_4 - -" }),
            (1, new[] { "bg_1 - -", "bg_2 bg_q bg_s", "bg_3 bg_q bg_s" }),
        };
        // The overlays depend on the route, not on depth alone: back at depth 1 the lower rows
        // also carry bg_s, which they lacked at the start.
        foreach (var (depth, rows) in rising)
        {
            o.Map.MoveBottomRowUp();
            Assert.Equal(depth, o.Map.Depth);
            Assert.Equal(rows, Rows(o.Map));
        }
    }

    [Fact]
    public void Rising_above_the_start_goes_below_zero_and_the_way_down_changes_nothing_until_zero()
    {
        using var o = new OceanFixture();
        for (int depth = 0; depth >= -2; depth--)
        {
            o.Map.MoveBottomRowUp();
            Assert.Equal(depth, o.Map.Depth);
            Assert.Equal("bg_1 - -", Row(o.Map, 0));
        }
        // Three rises have replaced all three rows, so no picture from the start is left.
        var shallow = Rows(o.Map);
        Assert.Equal(new[] { "bg_1 - -", "bg_1 - -", "bg_1 - -" }, shallow);

        o.Map.MoveTopRowDown();
        Assert.Equal(-1, o.Map.Depth);
        Assert.Equal(shallow, Rows(o.Map));

        // At depth 0 the new bottom row is bg_2 again, the first picture to change on the way
        // down.
        o.Map.MoveTopRowDown();
        Assert.Equal(0, o.Map.Depth);
        Assert.Equal(new[] { "bg_1 - -", "bg_1 - -", "bg_2 bg_q -" }, Rows(o.Map));
    }

    [Fact]
    public void A_long_swim_sideways_never_changes_the_depth_or_a_picture()
    {
        using var o = new OceanFixture(setUp: m => m.Speed = 400f);
        o.School.IsPlaying = true;
        var start = Rows(o.Map);
        var moves = new HashSet<string>();
        foreach (var direction in new[] { 1f, -1f })
        {
            o.School.Heading = new Vector3(direction, 0, 0);
            for (int i = 0; i < 300; i++)
            {
                var before = Grid(o.Map);
                o.Frame();
                moves.Add(MoveBetween(before, o.Map));
                Assert.Equal(1, o.Map.Depth);
                Assert.Equal(start, Rows(o.Map));
            }
        }
        // Proves that the loop really recycled columns both ways; without it the checks above
        // could pass on a map that never moved a tile.
        Assert.Contains("right", moves);
        Assert.Contains("left", moves);
        Assert.DoesNotContain("up", moves);
        Assert.DoesNotContain("down", moves);
    }

    [Fact]
    public void The_map_scrolls_by_the_heading_times_speed_times_frame_time_and_the_camera_the_other_way()
    {
        using var o = new OceanFixture(setUp: m => m.Speed = 230f);
        // The direction is (0.6, -0.8), so at speed 230 the map goes 138 to the right and 184 down
        // per second.
        var dir = Vector3.Normalize(new Vector3(3, -4, 0));
        o.School.Heading = dir;
        o.Frames(5);
        Assert.Equal(Vector3.Zero, o.Map.Transform.LocalPosition); // no game, no scroll

        o.School.IsPlaying = true;
        o.Frames(10);
        var moved = dir * (230f * OceanFixture.Dt * 10);
        // The tolerance takes up the rounding of ten added steps. The five idle frames must leave
        // nothing behind, or the distance would be too long.
        Assert.True(Vector3.Distance(moved, o.Map.Transform.LocalPosition) < 1e-2f);
        Assert.True(Vector3.Distance(-moved, o.Camera.Position) < 1e-2f);
    }

    [Fact]
    public void After_a_reset_the_grid_pictures_depth_and_position_are_back_and_no_creature_is_left()
    {
        using var o = new OceanFixture(setUp: m => { m.MaxStaticFishPerTile = 1; m.MaxPredatorsPerTile = 1; m.Speed = 300f; });
        // The tiles' parent keeps its children in starting order, which lets the end of the test
        // check that each tile object is back in its own slot.
        var tiles = o.Map.Transform.GetChild(0);
        var start = Rows(o.Map);
        o.School.IsPlaying = true;
        // Vertical, sideways and diagonal courses shuffle both rows and columns before the reset.
        foreach (var v in new[] { new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, -1, 0), new Vector3(-0.6f, 0.8f, 0) })
        {
            o.School.Heading = v;
            o.Frames(400);
        }
        Assert.NotEmpty(o.Map.Creatures);
        var eaten = o.Map.Creatures[0];
        SceneObject.Destroy(eaten); // already gone elsewhere: the reset skips it
        o.Frame();

        // Play stops first because the last heading is still set: the frame after the reset would
        // otherwise scroll the map off zero.
        o.School.IsPlaying = false;
        o.Map.ResetMap();
        o.Frame();

        for (int i = 0; i < 9; i++)
        {
            Assert.Same(tiles.GetChild(i).GameObject, o.Map.Tiles[i]);
            Assert.Equal(Map.StartPosition(i), o.Map.Tiles[i].Transform.LocalPosition);
        }
        Assert.Equal(start, Rows(o.Map));
        Assert.Equal(1, o.Map.Depth);
        Assert.Equal(Vector3.Zero, o.Map.Transform.LocalPosition);
        Assert.Empty(o.Map.Creatures);
        // An empty list alone would not show that the creatures have left the scene, so their
        // containers are counted as well.
        Assert.Equal(0, o.Map.BigCreatureContainer.ChildCount);
        Assert.Equal(0, o.Map.FreeFishContainer.ChildCount);
        Assert.Contains("从新刷新所有野怪", o.LogLines);
        Assert.Equal(0, o.Scene.ExceptionCount);
    }
}
