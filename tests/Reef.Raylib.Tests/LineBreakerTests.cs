/*
 * Runs LineBreaker.Break on short strings in which a printed character is one unit wide, so a
 * limit of 7 means seven characters. Lines turns the string into codepoints and advances, lets
 * Break fill a list of TextLine ranges, and cuts the codepoints back into strings for the theories
 * to compare. Spaces at a break stay in the range of the line they end, so the expected strings
 * show them; the last test reads the ranges and widths themselves.
 */
using Reef.Raylib;

namespace Reef.Raylib.Tests;

public class LineBreakerTests
{
    // Every character one unit wide, so that a width is a count of characters.
    static string[] Lines(string text, float width)
    {
        var cps = new List<int>();
        // Runes rather than chars, so that a surrogate pair is one entry and TextLine's Start and
        // End index codepoints.
        foreach (var r in text.EnumerateRunes()) cps.Add(r.Value);
        var advances = new float[cps.Count];
        // A newline has no width of its own, and it belongs to no range: "a\nb" comes back as "a"
        // and "b".
        for (int i = 0; i < advances.Length; i++) advances[i] = cps[i] == '\n' ? 0f : 1f;
        var lines = new List<TextLine>();
        LineBreaker.Break(cps.ToArray(), advances, width, lines);
        return lines.Select(l => string.Concat(cps.Skip(l.Start).Take(l.End - l.Start).Select(char.ConvertFromUtf32))).ToArray();
    }

    [Theory]
    [InlineData("hello world", 7f, new[] { "hello ", "world" })]
    [InlineData("the quick brown fox", 10f, new[] { "the quick ", "brown fox" })]
    [InlineData("abcdefgh", 3f, new[] { "abc", "def", "gh" })]                 // a word wider than the line is cut
    [InlineData("a\nb", 10f, new[] { "a", "b" })]
    [InlineData("a\n\nb", 10f, new[] { "a", "", "b" })]
    [InlineData("fits exactly", 12f, new[] { "fits exactly" })]
    [InlineData("no limit at all here", float.PositiveInfinity, new[] { "no limit at all here" })]
    [InlineData("well-known", 6f, new[] { "well-", "known" })]
    public void Latin_text_breaks_after_spaces(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Theory]
    [InlineData("小鱼们一起游", 4f, new[] { "小鱼们一", "起游" })]
    [InlineData("一二三！", 3f, new[] { "一二", "三！" })]                 // "！" never starts a line
    [InlineData("一二，三四", 2f, new[] { "一", "二，", "三四" })]
    [InlineData("一二（三", 3f, new[] { "一二", "（三" })]                 // "（" never ends one
    [InlineData("Gold金币", 5f, new[] { "Gold金", "币" })]
    [InlineData("金币Gold", 3f, new[] { "金币", "Gol", "d" })]
    public void Chinese_text_breaks_between_any_two_characters_but_not_before_closing_marks(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Theory]
    [InlineData("Be\u00A0Short Of", 9f, new[] { "Be\u00A0Short ", "Of" })]
    [InlineData("Of Be\u00A0Short", 8f, new[] { "Of ", "Be\u00A0Short" })]
    [InlineData("Be\u00A0Short\u00A0Of\u00A0Gold\u00A0Coins！！！", 30f, new[] { "Be\u00A0Short\u00A0Of\u00A0Gold\u00A0Coins！！！" })]
    [InlineData("Be\u00A0Short", 4f, new[] { "Be\u00A0S", "hort" })]   // nowhere to break: cut where it overflows
    public void A_no_break_space_holds_its_words_together(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Line_widths_leave_out_trailing_spaces_and_the_next_line_starts_after_them()
    {
        var cps = "ab   cd".Select(c => (int)c).ToArray();
        var advances = Enumerable.Repeat(1f, cps.Length).ToArray();
        var lines = new List<TextLine>();
        LineBreaker.Break(cps, advances, 4f, lines);
        // The three spaces reach position 5, past the limit of 4, yet they hang on the first line:
        // its range is 0 to 5 but its width only 2, and "cd" starts at 5.
        Assert.Equal(new[] { new TextLine(0, 5, 2f), new TextLine(5, 7, 2f) }, lines);
    }
}
