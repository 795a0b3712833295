/*
 * Checks how QuadGeometry.Build turns a draw command into textured rectangles. Command makes a
 * sprite with an identity transform, so positions are relative to the pivot, and Build returns
 * just the pieces that were written. Y grows upwards while V grows downwards from the top of the
 * atlas: the top left piece has the highest Y and the lowest V. Sliced pictures come row by row
 * from the top left, which is why tests can pick pieces by index.
 */
using System.Numerics;
using Reef;
using Reef.Raylib;

namespace Reef.Raylib.Tests;

public class QuadGeometryTests
{
    /// <summary>
    /// The defaults give a full, unsliced picture around its centre, so each test names only what
    /// it changes.
    /// </summary>
    static DrawCommand Command(float w, float h, float fill = 1f, float border = 0f, float pivotX = 0.5f, float pivotY = 0.5f) => new()
    {
        Kind = DrawKind.Sprite,
        World = Matrix3x2.Identity,
        Size = new Vector2(w, h),
        Pivot = new Vector2(pivotX, pivotY),
        Color = Color.White,
        FillAmount = fill,
        SliceBorder = border,
    };

    static QuadPiece[] Build(DrawCommand d, RectF region, float tw, float th, bool sliced = true)
    {
        var pieces = new QuadPiece[QuadGeometry.MaxPieces];
        // The buffer has room for the largest result; the returned count says how much of it was
        // filled.
        int n = QuadGeometry.Build(in d, region, tw, th, pieces, sliced);
        return pieces[..n];
    }

    [Fact]
    public void A_plain_picture_is_one_quad_around_its_pivot_showing_its_atlas_cell()
    {
        // The right cell of a 128 x 64 atlas; regions count from the top left as image files do.
        var p = Assert.Single(Build(Command(80, 40, pivotX: 0.25f, pivotY: 1f), new RectF(64, 0, 64, 64), 128, 64));
        // A pivot a quarter along a width of 80 puts the left edge at -20 and the right at 60; a
        // pivot at the top puts the whole height below 0.
        Assert.Equal((-20f, -40f, 60f, 0f), (p.X0, p.Y0, p.X1, p.Y1));
        Assert.Equal((0.5f, 0f, 1f, 1f), (p.U0, p.V0, p.U1, p.V1));
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.25f)]
    [InlineData(0.25f, -50f, 0.125f)]
    [InlineData(1f, 100f, 0.5f)]
    public void A_filled_picture_shows_the_left_part_of_the_quad_and_of_the_texture(float fill, float right, float u1)
    {
        // At a fill of 0.25 the quad keeps 50 of its 200 units, from -100 to -50. The region
        // covers half the atlas, so U ends at 0.25 × 0.5 = 0.125.
        var p = Assert.Single(Build(Command(200, 40, fill), new RectF(0, 0, 50, 10), 100, 10));
        Assert.Equal(-100f, p.X0);
        Assert.Equal(right, p.X1, 4);
        Assert.Equal(0f, p.U0);
        Assert.Equal(u1, p.U1, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void An_empty_fill_draws_nothing(float fill)
    {
        // Zero and negative amounts alike give no pieces, rather than a quad of no width or one
        // turned inside out.
        Assert.Empty(Build(Command(200, 40, fill), new RectF(0, 0, 50, 10), 50, 10));
    }

    [Fact]
    public void A_sliced_picture_keeps_its_corners_and_stretches_edges_and_centre()
    {
        var pieces = Build(Command(300, 100, border: 24), new RectF(0, 0, 96, 96), 96, 96);
        Assert.Equal(9, pieces.Length);
        // Top left corner: 24 canvas units square, the 24-pixel corner of the picture.
        var corner = pieces[0];
        Assert.Equal((-150f, 26f, -126f, 50f), (corner.X0, corner.Y0, corner.X1, corner.Y1));
        Assert.Equal((0f, 0f, 0.25f, 0.25f), (corner.U0, corner.V0, corner.U1, corner.V1));
        // Centre: everything between the borders, the middle half of the picture.
        var centre = pieces[4];
        Assert.Equal((-126f, -26f, 126f, 26f), (centre.X0, centre.Y0, centre.X1, centre.Y1));
        Assert.Equal((0.25f, 0.25f, 0.75f, 0.75f), (centre.U0, centre.V0, centre.U1, centre.V1));
        // Bottom right corner: the bottom right of the picture.
        var last = pieces[8];
        Assert.Equal((126f, -50f, 150f, -26f), (last.X0, last.Y0, last.X1, last.Y1));
        Assert.Equal((0.75f, 0.75f, 1f, 1f), (last.U0, last.V0, last.U1, last.V1));
    }

    [Fact]
    public void A_sliced_picture_smaller_than_its_borders_shrinks_them_so_the_corners_meet()
    {
        // Two borders of 24 need 48 units but only 30 are there, so each shrinks to 15. The middle
        // row and column are left with no size and yield no pieces.
        var pieces = Build(Command(30, 30, border: 24), new RectF(0, 0, 96, 96), 96, 96);
        Assert.Equal(4, pieces.Length); // only the corners have room
        foreach (var p in pieces)
        {
            Assert.Equal(15f, p.X1 - p.X0, 4);
            Assert.Equal(15f, p.Y1 - p.Y0, 4);
            Assert.Equal(0.25f, p.U1 - p.U0, 4); // each still shows a whole corner of the picture
        }
    }

    [Fact]
    public void A_filled_sliced_picture_is_cut_through_its_pieces()
    {
        var pieces = Build(Command(300, 100, fill: 0.5f, border: 24), new RectF(0, 0, 96, 96), 96, 96);
        Assert.Equal(6, pieces.Length); // the right column is gone, the centre column cut at the middle
        Assert.All(pieces, p => Assert.True(p.X1 <= 0f + 1e-4f));
        // With two pieces to a row, index 1 is the top piece of the centre column. It is cut at X
        // 0, halfway from -126 to 126, so U stops halfway from 0.25 to 0.75.
        var centre = pieces[1];
        Assert.Equal(0f, centre.X1, 4);
        Assert.Equal(0.5f, centre.U1, 4);
    }

    [Fact]
    public void A_plain_colour_ignores_the_slice_border()
    {
        // With sliced false the border of 24 has no effect, and one quad comes back instead of
        // nine.
        Assert.Single(Build(Command(300, 100, border: 24), new RectF(0, 0, 1, 1), 1, 1, sliced: false));
    }
}
