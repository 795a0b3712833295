namespace Reef.Raylib.Tests;

/// <summary>The game's glyphs rasterised without a window, on a worker thread while the window opens.</summary>
public class GlyphSheetTests
{
    static string FontPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "assets", RaylibHost.FontFile);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("the game's font is not in any folder above the tests");
    }

    static int[] Codepoints(string text) => text.EnumerateRunes().Select(r => r.Value).Distinct().Order().ToArray();

    [Fact]
    public async Task Glyphs_rasterised_on_a_worker_thread_cover_what_was_asked_with_a_wide_no_break_space()
    {
        var font = File.ReadAllBytes(FontPath());
        var asked = Codepoints(" \u00A0AaPlay鱼群！");
        var sheet = await Task.Run(() => GlyphSheet.Rasterise(font, asked, GlyphAtlas.GlyphPixels));
        Assert.NotNull(sheet);
        using (sheet)
        {
            Assert.Equal(asked, sheet.Entries.Select(e => e.Codepoint).ToArray());
            var space = sheet.Entries.Single(e => e.Codepoint == ' ');
            Assert.True(space.Advance > 0);
            Assert.Equal(space.Advance, sheet.Entries.Single(e => e.Codepoint == 0x00A0).Advance);
            var fish = sheet.Entries.Single(e => e.Codepoint == '鱼');
            Assert.True(fish.Rect.Width > 0 && fish.Rect.Height > 0);
            // Uploaded with its mipmaps, made here rather than by the driver.
            Assert.Equal(Mipmaps.LevelCount(sheet.Width, sheet.Height), sheet.Image.Mipmaps);
        }
    }

    [Theory]
    [InlineData("Play", "Play", true)]
    [InlineData("Play", "lay", true)]        // fewer characters wanted since: the sheet still serves
    [InlineData("Play", "Playing", false)]   // a text brought new ones: rasterise again
    [InlineData("Play", "", true)]
    public void A_sheet_made_ahead_serves_only_if_it_has_every_character_wanted_now(string ahead, string wanted, bool covers)
    {
        var font = File.ReadAllBytes(FontPath());
        using var sheet = GlyphSheet.Rasterise(font, Codepoints(ahead), 16)!;
        Assert.Equal(covers, sheet.Covers(Codepoints(wanted)));
    }

    [Fact]
    public void A_file_that_is_no_font_gives_no_sheet()
        => Assert.Null(GlyphSheet.Rasterise(new byte[1024], Codepoints("abc"), 16));
}
