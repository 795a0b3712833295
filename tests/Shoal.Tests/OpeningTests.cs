using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>How a game opens: the sea round the school is full, and clear where the school starts.</summary>
public sealed class OpeningTests
{
    const float HalfViewWidth = Map.TileWidth / 2, HalfViewHeight = Map.TileHeight / 2;

    [Theory]
    [InlineData(1, 0f, 0f, 0f)]
    [InlineData(2, -300f, 0f, 0f)]
    [InlineData(3, 400f, 0f, 0f)]
    [InlineData(4, 0f, 150f, -700f)]
    public void The_opening_fills_every_tile_as_a_recycled_one_but_nothing_within_the_clear_radius_of_the_school(int seed, float schoolY, float mapX, float mapY)
    {
        using var o = new OceanFixture(seed, schoolY, m => { m.MaxStaticFishPerTile = 1; m.MaxPredatorsPerTile = 1; });
        o.Map.Transform.LocalPosition = new Vector3(mapX, mapY, 0);
        var school = new Vector2(0, schoolY) - new Vector2(mapX, mapY); // where the school is, in the map's space

        o.Map.FillOpening(o.Fishes.Position); // checked before a frame: creatures far to the side leave at their first

        foreach (var tile in o.Map.Tiles)
        {
            var centre = tile.Transform.LocalPosition;
            var onTile = o.Map.Creatures.Where(c => MathF.Abs(c.Transform.LocalPosition.X - centre.X) <= 240 && MathF.Abs(c.Transform.LocalPosition.Y - centre.Y) <= 512).ToList();
            int free = 0;
            for (int x = -2; x <= 2; x++)
                for (int y = -2; y <= 2; y++)
                    if (Vector2.Distance(new Vector2(centre.X + 120 * x, centre.Y + 256 * y), school) >= Map.OpeningClearRadius) free++;
            Assert.Equal(Math.Min(10, free), onTile.Count);
            Assert.Equal(onTile.Count, onTile.Select(c => c.Transform.LocalPosition).Distinct().Count());
            Assert.True(onTile.Count(c => c.CompareTag("StaticFish")) <= 1);
            Assert.True(onTile.Count(c => c.CompareTag("BigFish")) <= 1);
        }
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
        Assert.Equal(new[] { (-240f, -512f), (-240f, 512f), (240f, -512f), (240f, 512f) }, near);
    }
}
