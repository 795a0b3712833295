using Reef;
using Reef.Raylib;

namespace Shoal.Tests;

/// <summary>A tip's words sit inside its rounded box, laid out line by line as the window lays them out.</summary>
public class TipTests
{
    // The box is a pill: its ends are rounded over half its height, so words that reach nearer than this to an
    // end run over the curve.
    const float EndRoom = 24f;

    public static TheoryData<string> Tips()
    {
        var texts = new TheoryData<string>();
        foreach (int id in new[]
                 {
                     TextIds.SignedUpTip, TextIds.StartBeforeSignUpTip, TextIds.CharacterNotShown, TextIds.CastNeedsGold,
                     TextIds.ShareCopied, TextIds.ShareNotCopied, TextIds.RateNeedsAStar, TextIds.RatingThanks,
                     TextIds.PageNotOpened, TextIds.MailNotOpened,
                     TextIds.SavedGameDamaged, TextIds.NeedsGold, TextIds.TaskComplete, TextIds.SavesFailing,
                 })
            texts.Add(id.ToString());
        return texts;
    }

    [Theory]
    [MemberData(nameof(Tips))]
    public void Every_line_of_a_tip_stays_clear_of_the_rounded_ends_and_the_lines_fit_the_box(string tip)
    {
        using var g = new TestGame();
        g.Run(1.0);
        // The damaged record's tip names the file kept aside, at its longest (a second one in the same second).
        string fill = tip == TextIds.SavedGameDamaged.ToString() ? Path.GetFileName(RecordStore.AsidePath("user.txt", DateTime.UtcNow)) + "-1" : "500";
        string text = int.TryParse(tip, out int id) ? GameServices.Current.Texts.Get(id, fill, 0) : tip;
        Tools.Tip(text);
        g.Frames(1);

        var box = g.Find("Canvas/TipPrefab(Clone)").RectTransform!.SizeDelta;
        var list = new DrawList();
        g.Scene.Ui.BuildDrawList(list);
        DrawCommand? drawn = null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Text && list[i].Text == text) drawn = list[i];
        Assert.NotNull(drawn);
        var d = drawn.Value;
        Assert.True(d.Wrap);

        var font = FontInfo.Default!;
        var codepoints = new List<int>();
        var advances = new List<float>();
        foreach (var rune in text.EnumerateRunes())
        {
            codepoints.Add(rune.Value);
            advances.Add(font.Width(rune.ToString(), d.FontSize));
        }
        var lines = new List<TextLine>();
        LineBreaker.Break(codepoints.ToArray(), advances.ToArray(), d.Size.X, lines);

        foreach (var line in lines)
            Assert.True(line.Width <= box.X - 2 * EndRoom,
                $"'{text}': a line {line.Width:0} wide leaves less than {EndRoom} to the ends of a box {box.X} wide");
        float block = (lines.Count - 1) * d.FontSize * TextLayout.LineSpacing + d.FontSize;
        Assert.True(block <= box.Y, $"'{text}': {lines.Count} lines are {block:0} high in a box {box.Y} high");
        g.AssertNoExceptions();
    }
}
