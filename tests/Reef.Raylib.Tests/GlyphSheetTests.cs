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
            foreach (var cjk in "鱼群！")
            {
                var glyph = sheet.Entries.Single(e => e.Codepoint == cjk);
                Assert.True(glyph.Rect.Width > 0 && glyph.Rect.Height > 0, $"{cjk} has no picture");
            }
            // Uploaded with its mipmaps, made here rather than by the driver.
            Assert.Equal(Mipmaps.LevelCount(sheet.Width, sheet.Height), sheet.Image.Mipmaps);
        }
    }

    // The font has every one of these; each must get its own picture inside the sheet, whatever the mix. The first
    // set once lost its last glyphs to an atlas sized too small (the first one dropped got whatever rectangle the
    // allocator's memory held: none on a fresh worker thread, garbage elsewhere).
    public static TheoryData<string> GlyphSets => new()
    {
        " \u00A0AaPlay鱼群！",
        "鱼",
        "！",
        "The quick brown fox jumps over the lazy dog 0123456789",
        GameTexts(),
        string.Concat(Enumerable.Range(0x4E00, 1500).Select(c => (char)c)),
    };

    static string GameTexts()
    {
        var ascii = string.Concat(Enumerable.Range(32, 95).Select(c => (char)c));
        return ascii + File.ReadAllText(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(FontPath()))!, "LanguageData.json"));
    }

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void Every_glyph_asked_for_gets_its_own_picture_on_the_sheet(string text)
    {
        var font = File.ReadAllBytes(FontPath());
        var asked = Codepoints(text).Where(c => c > ' ' && c != 0x00A0 && c != 0x3000 && !char.IsControl((char)Math.Min(c, 0xFFFF))).ToArray();
        using var sheet = GlyphSheet.Rasterise(font, asked, GlyphAtlas.GlyphPixels)!;
        var rects = sheet.Entries.Select(e => e.Rect).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            Assert.True(r.Width > 0 && r.Height > 0, $"U+{asked[i]:X4} has no picture");
            Assert.True(r.X >= GlyphSheet.Padding && r.Y >= GlyphSheet.Padding
                && r.X + r.Width + GlyphSheet.Padding <= sheet.Width && r.Y + r.Height + GlyphSheet.Padding <= sheet.Height,
                $"U+{asked[i]:X4} lies outside the {sheet.Width}x{sheet.Height} sheet at {r}");
        }
        // No two pictures share a pixel (padding included), so none bleeds into another.
        var cells = rects.Select(r => (X0: r.X - GlyphSheet.Padding, Y0: r.Y - GlyphSheet.Padding,
            X1: r.X + r.Width + GlyphSheet.Padding, Y1: r.Y + r.Height + GlyphSheet.Padding)).OrderBy(c => c.Y0).ThenBy(c => c.X0).ToArray();
        for (int i = 0; i < cells.Length; i++)
            for (int j = i + 1; j < cells.Length && cells[j].Y0 < cells[i].Y1; j++)
                Assert.False(cells[i].X0 < cells[j].X1 && cells[j].X0 < cells[i].X1 && cells[i].Y0 < cells[j].Y1,
                    $"two glyph pictures overlap at {cells[i]} and {cells[j]}");
        // And each picture holds ink: the glyph was really drawn where its rectangle says.
        unsafe
        {
            var px = (byte*)sheet.Image.Data;
            for (int i = 0; i < rects.Length; i++)
            {
                var r = rects[i];
                int ink = 0;
                for (int y = (int)r.Y; y < r.Y + r.Height; y++)
                    for (int x = (int)r.X; x < r.X + r.Width; x++)
                        ink = Math.Max(ink, (int)px[(y * sheet.Width + x) * 2 + 1]);
                Assert.True(ink > 0, $"U+{asked[i]:X4}'s picture is blank");
            }
        }
    }

    [Fact]
    public void The_fonts_own_tables_read_headless_agree_with_the_rasterised_glyphs()
    {
        var bytes = File.ReadAllBytes(FontPath());
        var info = FontInfo.Read(bytes)!;
        // The game's texts, a few letters the font lacks (Arabic, an emoji) and the no-break space.
        var asked = Codepoints(GameTexts() + "علي🐟\u00A0…");
        using var sheet = GlyphSheet.Rasterise(bytes, asked, GlyphAtlas.GlyphPixels)!;
        foreach (var e in sheet.Entries)
        {
            string ch = char.ConvertFromUtf32(e.Codepoint);
            bool drawn = e.Rect.Width > 0 || e.Codepoint is ' ' or 0x00A0 or 0x3000;
            Assert.True(drawn == info.Has(e.Codepoint), $"U+{e.Codepoint:X4}: drawn {drawn}, font tables say {info.Has(e.Codepoint)}");
            if (drawn) Assert.Equal(e.Advance, info.Width(ch, FontInfo.BasePixels));
        }
        Assert.False(info.Has('ع'));
        Assert.False(info.Has(0x1F41F));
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
