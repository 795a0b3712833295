/*
 * Checks TextLayout.Build with a made-up font whose round metrics let positions be worked out by
 * hand. Build asks the IGlyphSource for each character's glyph, scales it from BaseSize to the
 * text's size and returns placed glyphs with line widths. LineOffset and BlockOffset then align
 * that finished layout in a box, so the same layout serves any anchor.
 */
using Reef;
using Reef.Raylib;

namespace Reef.Raylib.Tests;

public class TextLayoutTests
{
    // A font made at 10 pixels: letters 6 wide with a 1-pixel picture inset, no-break space as wide as a space,
    // and no glyph at all for '☃'.
    sealed class FakeFont : IGlyphSource
    {
        public float BaseSize => 10f;

        public bool TryGetGlyph(int codepoint, out Glyph glyph)
        {
            glyph = default;
            if (codepoint == '☃') return false;
            bool blank = codepoint == ' ' || codepoint == LineBreaker.NoBreakSpace;
            // Codepoints from 0x3000 up, where CJK characters lie, are a full 10 wide.
            float advance = codepoint >= 0x3000 ? 10f : 6f;
            // Blanks advance the pen but have a picture of no size, which is how the layout can
            // tell that there is nothing to draw.
            glyph = blank ? new Glyph(advance, 0, 0, 0, 0, 0, 0, 0, 0) : new Glyph(advance, 1, 2, 4, 7, 0.1f, 0.2f, 0.3f, 0.4f);
            return true;
        }
    }

    [Fact]
    public void Glyphs_are_placed_along_the_line_at_the_texts_size()
    {
        var layout = TextLayout.Build("ab", 20f, float.PositiveInfinity, new FakeFont());
        Assert.Equal(2, layout.GlyphCount);
        var b = layout.Glyphs[1];
        // At size 20 the 10-pixel font is doubled: pen at 12, inset 2, picture 8 x 14.
        Assert.Equal((14f, 4f, 8f, 14f), (b.X, b.Y, b.W, b.H));
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f), (b.U0, b.V0, b.U1, b.V1));
        Assert.Equal(24f, layout.Width);
    }

    [Fact]
    public void Spaces_take_room_without_a_picture_and_missing_characters_take_neither()
    {
        var layout = TextLayout.Build("a\u00A0b☃c", 10f, float.PositiveInfinity, new FakeFont());
        Assert.Equal(3, layout.GlyphCount);
        // The pen stands at 0 for "a", at 12 for "b" after the no-break space, and at 18 for "c",
        // as the missing snowman moves nothing. The inset adds 1 to each.
        Assert.Equal(new[] { 1f, 13f, 19f }, layout.Glyphs[..3].Select(g => g.X));
        Assert.Equal(24f, layout.Width);
    }

    [Fact]
    public void Wrapped_lines_stack_one_line_height_apart()
    {
        // Two letters take 12 of the 13 units; the space after them hangs past the edge without
        // counting, so each pair gets its own line.
        var layout = TextLayout.Build("aa aa aa", 10f, 13f, new FakeFont());
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2 }, layout.Glyphs[..layout.GlyphCount].Select(g => g.Line));
        Assert.Equal(2 + 2 * 10f * TextLayout.LineSpacing, layout.Glyphs[4].Y, 4);
        // The last line adds only its own height of 10, without the spacing below it.
        Assert.Equal(2 * 10f * TextLayout.LineSpacing + 10f, layout.BlockHeight, 4);
    }

    [Theory]
    // box 100 x 50, one line 24 wide and 10 high
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 38f, 0f)]
    [InlineData(TextAnchor.MiddleRight, 76f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 38f, 20f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 40f)]
    [InlineData(TextAnchor.LowerRight, 76f, 40f)]
    public void Alignment_places_each_line_and_the_block_inside_the_box(TextAnchor anchor, float lineX, float blockY)
    {
        var layout = TextLayout.Build("abcd", 10f, float.PositiveInfinity, new FakeFont());
        // The free room is 100 - 24 = 76 across and 50 - 10 = 40 down: none of it goes before the
        // text at the left or top, half in the middle, all at the right or bottom.
        Assert.Equal(lineX, layout.LineOffset(0, 100f, anchor), 4);
        Assert.Equal(blockY, layout.BlockOffset(50f, anchor), 4);
    }

    [Fact]
    public void Centred_lines_of_different_widths_are_each_centred()
    {
        var layout = TextLayout.Build("abcd ab", 10f, 30f, new FakeFont());
        Assert.Equal(new[] { 24f, 12f }, layout.LineWidths[..layout.LineCount]);
        Assert.Equal(3f, layout.LineOffset(0, 30f, TextAnchor.MiddleCenter), 4);
        Assert.Equal(9f, layout.LineOffset(1, 30f, TextAnchor.MiddleCenter), 4);
    }
}
