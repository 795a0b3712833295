/*
 * Types names into the sign-up field of the running game and follows them to the saved record and
 * to the labels that draw them. EmptyField opens the panel and clears the field, so a test knows
 * its whole content; Field and FieldText reach the input and its label. The field tests cover the
 * limit of 24 characters, what is left out, and erasing. The drawing tests compare a label's
 * ShownText and ShownFontSize with the width of its box, and DrawnLines asks the draw list whether
 * the label may wrap.
 */
using System.Globalization;
using Reef;

namespace Shoal.Tests;

/// <summary>The player's name: what the sign-up field keeps, what lands in user.txt, and how it shows in its rows.</summary>
public class NameTests
{
    const string Panel = "Canvas/Main_Panel/SeleState_Panel/";
    const string Rows = "Canvas/Top_Panel/Scroll View/Viewport/Content";

    static TestGame EmptyField()
    {
        var g = new TestGame();
        g.Run(1.0);
        g.Click("Canvas/Main_Panel/SeleState_Btn");
        g.Click(Panel + "InputField");
        // The field starts with a species name, which would otherwise stand before the typed text.
        // It is erased key by key, as a player would do it. The caller disposes the returned game.
        var field = Field(g);
        while (field.text.Length > 0) g.PressKey(Key.Backspace);
        return g;
    }

    static InputField Field(TestGame g) => g.Find(Panel + "InputField").GetComponent<InputField>()!;
    static Text FieldText(TestGame g) => g.Find(Panel + "InputField/Text").GetComponent<Text>()!;

    static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    static void AssertWholeAndDrawable(string name)
    {
        for (int i = 0; i < name.Length; i++)
        {
            // An emoji such as 👍 takes two chars, a high half and then a low one. The ++i steps
            // over the low half once the pair is confirmed, so a low half met by itself is an
            // error, as is a high half at the very end.
            if (char.IsHighSurrogate(name[i])) Assert.True(i + 1 < name.Length && char.IsLowSurrogate(name[++i]), $"half a character at {i} in '{name}'");
            else Assert.False(char.IsLowSurrogate(name[i]), $"half a character at {i} in '{name}'");
        }
        var font = FontInfo.Default!;
        // Goes by text element, so a letter and its combining accent are put to the font together.
        var e = StringInfo.GetTextElementEnumerator(name);
        while (e.MoveNext()) Assert.True(font.CanDraw((string)e.Current), $"'{e.Current}' in '{name}' cannot be drawn");
    }

    /// <summary>
    /// The limit counts characters, not chars: 23 letters and an accented e are 25 chars but fit. A
    /// character left out takes no room, so the b after the emoji still becomes the 24th. Cutting
    /// at the limit and dropping control characters such as the tab give no tip.
    /// </summary>
    public static TheoryData<string, string, bool> Typed => new()
    {
        // typed, what the record keeps, whether a tip says something was left out
        { Repeat("a", 30), Repeat("a", 24), false },
        { Repeat("鱼", 30), Repeat("鱼", 24), false },
        // The 24th character is an emoji the font lacks: left out whole, never half of it.
        { Repeat("a", 23) + "👍b", Repeat("a", 23) + "b", true },
        { "Ali علي 🐟", "Ali  ", true },
        // A letter with its accent as a second code point is one character: kept or dropped together.
        { Repeat("a", 23) + "e\u0301", Repeat("a", 23) + "e\u0301", false },
        { Repeat("a", 24) + "e\u0301", Repeat("a", 24), false },
        { "Zoë\tMa\u0007x", "ZoëMax", false },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void The_field_keeps_whole_characters_it_can_draw_and_the_record_gets_exactly_that(string typed, string kept, bool tip)
    {
        using var g = EmptyField();
        g.Type(typed);
        Assert.Equal(kept, Field(g).text);
        string tipText = GameServices.Current.Texts.Get(TextIds.CharacterNotShown, 0, 0);
        // No tip, or a tip with another text, counts as false here.
        Assert.Equal(tip, g.Scene.FindPath("Canvas/TipPrefab(Clone)")?.GetComponent<Text>()?.text == tipText);

        g.Click(Panel + "Ensure_Btn");
        string saved = Records.OnDisk(g).UserName;
        Assert.Equal(kept, saved);
        AssertWholeAndDrawable(saved);
        // Looks at the raw text as well, so the key's spelling in the file is checked too, not
        // only what the deserializer makes of it.
        Assert.Contains("\"UserName\":", File.ReadAllText(g.RecordFile));
        g.AssertNoExceptions();
    }

    [Fact]
    public void A_backspace_and_a_letter_in_the_same_frame_erase_first_and_keep_the_letter()
    {
        using var g = EmptyField();
        g.Type("Ab");
        // Both reach the game in one frame, as a quick correction under a 60 fps cap does.
        g.Host.BeforeFrame = () => { g.Scene.Input.KeyDown(Key.Backspace); g.Scene.Input.Typed.Add('d'); };
        g.Frame();
        // Replaces the callback, which would otherwise add another d in this frame. Erasing first
        // turns Ab into A and then Ad; the other order would give Ab again.
        g.Host.BeforeFrame = () => g.Scene.Input.KeyUp(Key.Backspace);
        g.Frame();
        Assert.Equal("Ad", Field(g).text);
    }

    /// <summary>
    /// The text is four chars but three characters: the first key takes the fish, the second the e
    /// together with its accent.
    /// </summary>
    [Fact]
    public void Backspace_takes_off_a_whole_character()
    {
        using var g = EmptyField();
        g.Type("ae\u0301鱼");
        g.PressKey(Key.Backspace);
        Assert.Equal("ae\u0301", Field(g).text);
        g.PressKey(Key.Backspace);
        Assert.Equal("a", Field(g).text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_huge_paste_or_burst_of_typing_leaves_a_full_field_and_the_game_running(bool paste)
    {
        using var g = EmptyField();
        var huge = new string('x', 300_000);
        if (paste)
        {
            // Offers the text only when no paste is waiting, and the callback is removed after one
            // frame, so the field gets one paste.
            g.Host.BeforeFrame += () => g.Scene.Input.Pasted ??= huge;
            g.Frame();
            g.Host.BeforeFrame = null;
        }
        else g.Type(huge);
        Assert.Equal(Repeat("x", 24), Field(g).text);
        g.Frames(3);
        g.AssertNoExceptions();
    }

    [Fact]
    public void A_long_name_stays_on_one_line_inside_the_sign_up_field_with_its_end_in_view()
    {
        using var g = EmptyField();
        // 24 characters, just at the limit, so the field keeps them all and any cut in ShownText
        // comes from fitting the label.
        g.Type(Repeat("鲸", 23) + "尾");
        var label = FieldText(g);
        var font = FontInfo.Default!;
        float box = label.RectTransform.SizeDelta.X;
        Assert.True(font.Width(label.ShownText, label.ShownFontSize) <= box, $"'{label.ShownText}' at {label.ShownFontSize} is wider than {box}");
        Assert.True(label.ShownFontSize >= label.FontSize * Text.MinFitScale);
        // The caret's end is what the player is typing at.
        Assert.Contains("尾", label.ShownText);
        Assert.StartsWith("\u2026", label.ShownText);
        Assert.Equal(1, DrawnLines(g, label));
    }

    // What the draw list says for this label: one line means it was not asked to wrap.
    static int DrawnLines(TestGame g, Text label)
    {
        var list = new DrawList();
        g.Scene.Ui.BuildDrawList(list);
        // Finds the label by its string object, so equal text elsewhere does not count. The result
        // is 1 for no wrapping, 2 when wrapping is allowed, whatever the real number of lines, and
        // 0 when the label is not drawn.
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Text && ReferenceEquals(list[i].Text, label.ShownText)) return list[i].Wrap ? 2 : 1;
        return 0;
    }

    /// <summary>
    /// The names go straight into the record, past the field's own rules, so one may be longer than
    /// 24 characters or hold emoji. A null second value means that only a smaller font is required.
    /// Two emoji give two question marks, one for each character and not for each of their four
    /// chars.
    /// </summary>
    [Theory]
    [InlineData("Mia", "Mia")]
    [InlineData("Bartholomew Fishington III", null)]
    [InlineData("鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸鲸", null)]
    // Saved by an older version that took any character: shown with stand-ins, never as nothing.
    [InlineData("🐟🐟", "??")]
    public void A_name_fits_its_ranking_row(string name, string? shownExactly)
    {
        using var g = new TestGame(prepareDataDir: Records.With(d =>
        {
            d.FirstGameStarted = true;
            d.IsSignedUp = true;
            d.UserName = name;
        }));
        g.Run(1.0);
        g.Click("Canvas/Main_Panel/Image/Rank_Btn");
        g.Frame();
        var label = g.Find(Rows + "/Row/Name").GetComponent<Text>()!;
        Assert.Equal(name, label.text);
        float box = label.RectTransform.SizeDelta.X;
        var font = FontInfo.Default!;
        Assert.True(font.Width(label.ShownText, label.ShownFontSize) <= box, $"'{label.ShownText}' at {label.ShownFontSize} is wider than {box}");
        Assert.True(label.ShownFontSize >= label.FontSize * Text.MinFitScale);
        // Rules out a label that was cut down to nothing but the ellipsis.
        Assert.NotEqual("", label.ShownText.Trim('\u2026'));
        if (shownExactly != null) Assert.Equal(shownExactly, label.ShownText);
        else Assert.True(label.ShownFontSize < label.FontSize, "a long name is drawn smaller before it is cut");
        Assert.Equal(1, DrawnLines(g, label));
    }
}
