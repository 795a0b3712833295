/*
 * Checks how the map puts creatures on a tile and removes them again, using an OceanFixture that
 * holds a map and a scene. Fill calls FillTile and returns just the creatures that call added, and
 * KindOf sorts them so that tests can check caps and shares. The removal tests compare the map's
 * Creatures list with what was made, and run a frame where a destruction has to take effect. The
 * last test replaces shared templates and must put them back.
 */
using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>Filling recycled tiles with creatures, and taking creatures away again.</summary>
public sealed class SpawnTests
{
    enum Kind { Static, Predator, Small, Coin }

    /// <summary>
    /// Three kinds are known by tag and small fish by their Fish component; anything else throws,
    /// so an unexpected creature cannot be counted as a small fish.
    /// </summary>
    static Kind KindOf(SceneObject o) => o.Tag switch
    {
        "StaticFish" => Kind.Static,
        "BigFish" => Kind.Predator,
        "Coin" => Kind.Coin,
        _ => o.GetComponent<Fish>() != null ? Kind.Small : throw new InvalidOperationException("unknown creature " + o.Name),
    };

    /// <summary>
    /// Relies on FillTile adding to the end of Creatures: with 10 present, the new ones start at
    /// index 10. ToList takes a copy, so later removals do not change the result.
    /// </summary>
    static List<SceneObject> Fill(OceanFixture o, SceneObject tile)
    {
        int before = o.Map.Creatures.Count;
        o.Map.FillTile(tile);
        return o.Map.Creatures.Skip(before).ToList();
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 0)]
    [InlineData(3, 8)]
    [InlineData(4, 2)]
    public void A_filled_tile_gets_ten_creatures_on_distinct_lattice_points_in_their_containers(int seed, int tileIndex)
    {
        // Caps of 1 let big creatures appear as well, so both containers can be checked.
        using var o = new OceanFixture(seed, setUp: m => { m.MaxStaticFishPerTile = 1; m.MaxPredatorsPerTile = 1; });
        var tile = o.Map.Tiles[tileIndex];
        tile.Transform.LocalPosition += new Vector3(1440, -2560, 0); // anywhere: creatures are placed around the tile
        var centre = tile.Transform.LocalPosition;

        var made = Fill(o, tile);
        Assert.Equal(10, made.Count);
        var points = new HashSet<(int, int)>();
        foreach (var c in made)
        {
            var offset = c.Transform.LocalPosition - centre;
            // Lattice points lie 120 apart across and 256 apart down. The ranges below allow -2 to
            // 2 on each axis, which is 25 points for 10 creatures.
            float lx = offset.X / 120f, ly = offset.Y / 256f;
            Assert.Equal(MathF.Round(lx), lx);
            Assert.Equal(MathF.Round(ly), ly);
            Assert.InRange(offset.X, -240f, 240f);
            Assert.InRange(offset.Y, -512f, 512f);
            // Add returns false for a pair already in the set, which is how a shared point is
            // found.
            Assert.True(points.Add(((int)lx, (int)ly)), "two creatures on one lattice point");
            Assert.Equal(Vector3.One, c.Transform.LocalScale);
            var expected = KindOf(c) == Kind.Small ? o.Map.FreeFishContainer : o.Map.BigCreatureContainer;
            Assert.Same(expected, c.Transform.Parent);
        }
    }

    [Fact]
    public void With_both_caps_at_zero_a_tile_holds_only_small_fish_and_coins()
    {
        using var o = new OceanFixture(seed: 9);
        var kinds = new List<Kind>();
        // Twenty fills of ten give 200 creatures, so the range below accepts 130 to 170 small
        // fish.
        for (int i = 0; i < 20; i++) kinds.AddRange(Fill(o, o.Map.Tiles[i % 9]).Select(KindOf));
        Assert.DoesNotContain(Kind.Static, kinds);
        Assert.DoesNotContain(Kind.Predator, kinds);
        Assert.Contains(Kind.Small, kinds);
        Assert.Contains(Kind.Coin, kinds);
        // A big fish's quarter goes to the small fish: about three in four creatures are small.
        double small = kinds.Count(k => k == Kind.Small) / (double)kinds.Count;
        Assert.InRange(small, 0.65, 0.85);
    }

    [Fact]
    public void The_caps_hold_per_tile_while_tiles_filled_one_after_another_each_get_their_own()
    {
        using var o = new OceanFixture(seed: 3, setUp: m => { m.MaxStaticFishPerTile = 1; m.MaxPredatorsPerTile = 1; });
        int tilesWithBoth = 0;
        var all = new List<Kind>();
        for (int i = 0; i < 40; i++)
        {
            var kinds = Fill(o, o.Map.Tiles[i % 9]).Select(KindOf).ToList();
            // The cap counts per fill, not per tile object: tile 0 is filled at i = 0, 9, 18 and
            // so on, and may get a big creature each time.
            Assert.True(kinds.Count(k => k == Kind.Static) <= 1);
            Assert.True(kinds.Count(k => k == Kind.Predator) <= 1);
            if (kinds.Contains(Kind.Static) && kinds.Contains(Kind.Predator)) tilesWithBoth++;
            all.AddRange(kinds);
        }
        Assert.True(tilesWithBoth > 20, "most tiles should get one of each");
        // Of 400 creatures, this accepts 72 to 128 coins, around a quarter.
        Assert.InRange(all.Count(k => k == Kind.Coin) / (double)all.Count, 0.18, 0.32);
    }

    [Fact]
    public void The_lattice_is_always_found_even_when_draws_repeat_points()
    {
        Assert.True(Map.IsUsed(new Vector2(-2, 1), new List<Vector2> { new(0, 0), new(-2, 1) }));
        // Both coordinates must match: these points share only Y, only X, or neither with the one
        // asked for.
        Assert.False(Map.IsUsed(new Vector2(1, -2), new List<Vector2> { new(-1, -2), new(1, 2), new(2, -1) }));
        Assert.False(Map.IsUsed(Vector2.Zero, new List<Vector2>()));
    }

    [Fact]
    public void Destroying_a_creature_takes_it_off_the_list_and_a_second_time_changes_nothing()
    {
        using var o = new OceanFixture();
        var made = Fill(o, o.Map.Tiles[4]);
        var victim = made[3];

        o.Map.DestroyCreature(victim);
        // Called again before the frame and once more after it, covering both a pending and a
        // completed destruction.
        o.Map.DestroyCreature(victim);
        o.Frame();
        o.Map.DestroyCreature(victim);
        Assert.True(victim.IsDestroyed);
        Assert.Equal(made.Where(c => c != victim), o.Map.Creatures);

        // This coin never joined the map's list, yet it must still be destroyed without disturbing
        // the 10 - 1 = 9 that remain.
        var stray = o.Spawn("Prefabs/GoldCoin/GoldCoin_4", new Vector2(30, 30));
        o.Map.DestroyCreature(stray);
        o.Frame();
        Assert.True(stray.IsDestroyed);
        Assert.Equal(9, o.Map.Creatures.Count);
        Assert.Equal(0, o.Scene.ExceptionCount);
    }

    [Fact]
    public void Clearing_all_creatures_skips_the_ones_already_gone_and_the_next_fill_starts_a_new_list()
    {
        using var o = new OceanFixture();
        var made = Fill(o, o.Map.Tiles[0]).Concat(Fill(o, o.Map.Tiles[8])).ToList();
        // Destroyed without going through the map, so the list still holds them when it is
        // cleared. Index 15 is the sixth creature of the second tile.
        SceneObject.Destroy(made[0]);
        SceneObject.Destroy(made[15]);
        o.Frame();

        o.Map.DestroyAllCreatures();
        o.Frame();
        Assert.All(made, c => Assert.True(c.IsDestroyed));
        Assert.Empty(o.Map.Creatures);
        Assert.Contains("从新刷新所有野怪", o.LogLines);

        var next = Fill(o, o.Map.Tiles[2]);
        Assert.Equal(next, o.Map.Creatures);
        Assert.Equal(0, o.Scene.ExceptionCount);
    }

    [Fact]
    public void A_creature_that_cannot_be_built_is_logged_and_its_point_stays_empty()
    {
        using var o = new OceanFixture(seed: 4);
        // Both big caps are zero by default, so with the small fish failing, coins are all that
        // can be built.
        for (int n = 1; n <= 10; n++)
            Resources.RegisterTemplate("Prefabs/Fishes/fish_" + n, () => throw new FileNotFoundException("fish art"));
        try
        {
            var made = Fill(o, o.Map.Tiles[4]);
            Assert.NotEmpty(made);
            Assert.All(made, c => Assert.Equal(Kind.Coin, KindOf(c)));
            // Each failed point logs once and is not retried: 3 coins would mean 7 log lines.
            Assert.Equal(10 - made.Count, o.LogLines.Count(l => l.Contains("could not be built")));
            o.Frames(3);
            Assert.Equal(0, o.Scene.ExceptionCount);
        }
        finally
        {
            // Templates are shared beyond this fixture, so they are registered again even when an
            // assertion fails; otherwise later tests could not build fish.
            OceanTemplates.Register();
        }
    }
}
