using System.Numerics;
using System.Text.RegularExpressions;
using Reef;
using Reef.Raylib;

namespace Shoal.Tests;

/// <summary>
/// What the player sees stays inside the frame drawn round it: the shop's carousel inside the shop's frame, the task
/// card inside its dialog, and the words on the card, the banner and the task-finished panel inside their borders,
/// in English and in Chinese, laid out as the window lays them out.
/// </summary>
public class FrameTests
{
    const string Shop = ShopGame.Shop;
    const string Card = "Canvas/Puase_Panel/GameObject/TaskItem(Clone)";
    const string Banner = "Canvas/Play_Panel/TaskItem";

    // ---- where things are on the canvas ----

    static RectF Rect(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);

    static RectF OnCanvas(RectTransform rt) => BoundsOf(rt.Rect, rt.WorldMatrix);

    static RectF BoundsOf(RectF r, Matrix3x2 m)
    {
        Span<Vector2> corners = stackalloc Vector2[]
        {
            Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m), Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m),
        };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return Rect(x0, y0, x1, y1);
    }

    static RectF Bounds(in DrawCommand d) => BoundsOf(new RectF(-d.Pivot.X * d.Size.X, -d.Pivot.Y * d.Size.Y, d.Size.X, d.Size.Y), d.World);

    static RectF Inset(RectF r, float left, float right, float top, float bottom) =>
        Rect(r.X + left, r.Y + bottom, r.X + r.Width - right, r.Y + r.Height - top);

    static RectF Intersection(RectF a, RectF b) =>
        Rect(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.X + a.Width, b.X + b.Width), MathF.Min(a.Y + a.Height, b.Y + b.Height));

    static bool Overlap(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    static void AssertWithin(RectF outer, RectF inner, string what) =>
        Assert.True(inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f
                    && inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f,
            $"{what}: {Show(inner)} is not inside {Show(outer)}");

    static string Show(RectF r) => $"x {r.X:0.#}..{r.X + r.Width:0.#}, y {r.Y:0.#}..{r.Y + r.Height:0.#}";

    /// <summary>The light inside of a dialog frame, where its contents belong.</summary>
    static RectF FrameInside(TestGame g, string frame) =>
        Inset(OnCanvas(g.Find(frame).RectTransform), Ui.FrameRim, Ui.FrameRim, Ui.FrameRimTop, Ui.FrameRimBottom);

    /// <summary>A button's raised face: its picture's rim at the sides and top and its darker lip below.</summary>
    static RectF ButtonFace(TestGame g, string button)
    {
        var r = OnCanvas(g.Find(button).RectTransform);
        return Inset(r, r.Width * 10 / 300, r.Width * 10 / 300, r.Height * 8 / 110, r.Height * 18 / 110);
    }

    // ---- words as the window lays them out ----

    // The font's advances, as the window's atlas has them; each glyph's picture is taken as its whole cell, so the
    // laid-out block is as wide as its longest line and as tall as its lines.
    sealed class FontCells : IGlyphSource
    {
        readonly FontInfo _font = FontInfo.Default ?? throw new InvalidOperationException("The game's font is missing");
        public float BaseSize => FontInfo.BasePixels;

        public bool TryGetGlyph(int codepoint, out Glyph glyph)
        {
            glyph = default;
            if (!_font.Has(codepoint)) return false;
            float advance = _font.Width(char.ConvertFromUtf32(codepoint), BaseSize);
            glyph = new Glyph(advance, 0, 0, advance, BaseSize, 0, 0, 0, 0);
            return true;
        }
    }

    static readonly FontCells Font = new();

    /// <summary>The rectangle the text's lines fill on the canvas, its outline included.</summary>
    static RectF Words(in DrawCommand d)
    {
        var layout = TextLayout.Build(d.Text!, d.FontSize, d.Wrap ? d.Size.X : float.PositiveInfinity, Font);
        float left = -d.Pivot.X * d.Size.X;
        float top = (1f - d.Pivot.Y) * d.Size.Y - layout.BlockOffset(d.Size.Y, d.Alignment);
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < layout.LineCount; i++)
        {
            float at = left + layout.LineOffset(i, d.Size.X, d.Alignment);
            x0 = MathF.Min(x0, at);
            x1 = MathF.Max(x1, at + layout.LineWidths[i]);
        }
        float o = d.OutlineWidth > 0f && d.OutlineColor.A > 0f ? d.OutlineWidth : 0f;
        return BoundsOf(Rect(x0 - o, top - layout.BlockHeight - o, x1 + o, top + o), d.World);
    }

    /// <summary>The words a text widget draws now, found in a fresh draw list by its text and place.</summary>
    static RectF WordsOf(TestGame g, string path)
    {
        var text = g.Find(path).GetComponent<Text>()!;
        var centre = text.RectTransform.WorldCenter;
        var list = new DrawList();
        g.Scene.Ui.BuildDrawList(list);
        foreach (var d in list.Items)
        {
            if (d.Kind != DrawKind.Text || d.Text != text.ShownText) continue;
            var box = Bounds(in d);
            if (Vector2.Distance(centre, new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2)) < 0.5f) return Words(in d);
        }
        throw new InvalidOperationException($"'{path}' draws nothing");
    }

    // ---- the texts a widget can show ----

    /// <summary>The same words in the table's Chinese column, with the same numbers; words from no row are kept.</summary>
    static string InChinese(string english)
    {
        foreach (var row in GameServices.Current.Texts.Rows)
        {
            if (row.EnglishText.Length == 0) continue;
            var pattern = "^" + Regex.Escape(row.EnglishText).Replace(@"\{0}", "(?<a>.*?)").Replace(@"\{1}", "(?<b>.*?)") + "$";
            var m = Regex.Match(english, pattern);
            if (!m.Success) continue;
            return row.ChineseText.Replace("{0}", m.Groups["a"].Value).Replace("{1}", m.Groups["b"].Value);
        }
        return english;
    }

    /// <summary>Every task kind's name and progress at its longest among the built-in tasks, and the all-done line.</summary>
    static List<(string Name, string Progress)> LongestTasks()
    {
        var texts = GameServices.Current.Texts;
        var longest = new List<(string, string)>();
        foreach (var group in Flow.DefaultRecord().Tasks.GroupBy(t => t.Kind))
        {
            var task = group.MaxBy(t => t.Target)!;
            longest.Add((texts.Get(task.NameText, task.Target, 0), PlayPanel.Progress(task.Target, task.Target)));
        }
        Assert.Equal(4, longest.Count);
        longest.Add((texts.Get(TextIds.AllTasksDone, 0, 0), ""));
        return longest;
    }

    /// <summary>Calls the check with every text in English and in Chinese put in the widgets, then puts theirs back.</summary>
    static void InBothLanguages(TestGame g, string[] paths, List<string[]> cases, Action<string> check)
    {
        var widgets = paths.Select(p => g.Find(p).GetComponent<Text>()!).ToArray();
        var kept = widgets.Select(w => w.text).ToArray();
        foreach (var texts in cases)
            foreach (bool chinese in new[] { false, true })
            {
                for (int i = 0; i < widgets.Length; i++) widgets[i].text = chinese ? InChinese(texts[i]) : texts[i];
                // Words (not bare numbers) have a Chinese row: a text the table cannot put in Chinese is a fault here.
                if (chinese && texts.Any(t => t.Any(char.IsAsciiLetter)))
                    Assert.Contains(widgets, w => w.text.Any(c => c >= 0x3000));
                check(string.Join(" | ", widgets.Select(w => "'" + w.text + "'")));
            }
        for (int i = 0; i < widgets.Length; i++) widgets[i].text = kept[i];
    }

    // ---- the shop ----

    static void AssertCarouselInside(TestGame g, RectF inside, int pictures, int cut)
    {
        var list = new DrawList();
        g.Scene.Ui.BuildDrawList(list);
        int drawn = 0, reaching = 0;
        foreach (var d in list.Items)
        {
            if (d.Sprite?.Name.StartsWith("FishItem/", StringComparison.Ordinal) != true) continue;
            drawn++;
            Assert.True(d.HasClip, d.Sprite.Name + " is drawn unclipped");
            AssertWithin(inside, d.Clip, d.Sprite.Name + "'s clip");
            var whole = Bounds(in d);
            var shown = Intersection(whole, d.Clip);
            Assert.True(shown.Width > 0 && shown.Height > 0, d.Sprite.Name + " is drawn but shows nothing");
            AssertWithin(inside, shown, d.Sprite.Name);
            if (whole.X < inside.X || whole.X + whole.Width > inside.X + inside.Width) reaching++;
        }
        Assert.Equal((pictures, cut), (drawn, reaching));
        // The species further out lie wholly beyond the clip and are left out of the list.
        Assert.True(g.Scene.Ui.LastClipped > 0);
    }

    [Fact]
    public void The_carousel_shows_nothing_beyond_the_inside_of_the_shop_frame_and_its_rim_does_not_take_the_drag()
    {
        using var g = ShopGame.Open(d => { d.Species[4].IsOwned = true; d.LeadSpecies = 4; });
        ShopGame.OpenShop(g);
        var inside = FrameInside(g, Shop + "Frame");
        var carousel = ShopGame.Carousel(g);

        // At rest the species on either side of the middle one stand across the frame's edges, and those further
        // out beyond them; held a third of a cell on, the middle one and the one following are drawn, that one cut.
        const float row = 200;
        AssertCarouselInside(g, inside, pictures: 3, cut: 2);
        g.Press(new Vector2(100, row));
        g.Frame();
        for (int i = 1; i <= 10; i++)
        {
            g.MoveTo(new Vector2(100 - 10 * i, row));
            g.Frame();
        }
        AssertCarouselInside(g, inside, pictures: 2, cut: 1);

        g.Release();
        g.Frames(120);
        float settled = carousel.Grid.Transform.LocalPosition.X;
        int current = carousel.CurrentIndex;

        // Where a side species lies under the rim, the pointer reaches the frame; a drag from there moves nothing.
        var onRim = new Vector2(inside.X + inside.Width + Ui.FrameRim / 2, row);
        Assert.Equal("Frame", g.Scene.Ui.Raycast(onRim)?.Name);
        g.Press(onRim);
        g.Frame();
        for (int i = 1; i <= 10; i++)
        {
            g.MoveTo(onRim - new Vector2(30 * i, 0));
            g.Frame();
        }
        g.Release();
        g.Frames(60);
        Assert.Equal(settled, carousel.Grid.Transform.LocalPosition.X);
        Assert.Equal(current, carousel.CurrentIndex);
        g.AssertNoExceptions();
    }

    // ---- the task card, the banner and the task-finished panel ----

    static TestGame GameWithTasks() => Flow.Open(d => Flow.Tasks(d,
        Flow.MakeTask(TaskKind.Survive, 120, progress: 119, changesAllowed: 2),
        Flow.MakeTask(TaskKind.Gather, 100)));

    [Fact]
    public void The_task_card_sits_inside_the_pause_panel_and_its_words_inside_the_card_at_every_tasks_longest_in_both_languages()
    {
        using var g = GameWithTasks();
        g.Click("Canvas/Main_Panel/Star_Btn");
        g.Click("Canvas/Play_Panel/Puase_Btn");
        Assert.True(g.Shown(Card + "/SeeADS_Btn"));

        var frame = FrameInside(g, "Canvas/Puase_Panel/Frame");
        var cardRect = OnCanvas(g.Find(Card).RectTransform);
        // The card's picture: a light border 5 in from its ends, 3 from its top and 9 from its bottom; the words go
        // on the white inside that border, clear of the icon's well and of the change button.
        var card = Inset(cardRect, 5, 5, 3, 9);
        AssertWithin(frame, card, "the card");
        var cardInside = Inset(cardRect, 10, 10, 8, 14);
        var icon = OnCanvas(g.Find(Card + "/Icon").RectTransform);
        var change = OnCanvas(g.Find(Card + "/SeeADS_Btn").RectTransform);
        AssertWithin(cardInside, change, "the change button");
        AssertWithin(cardInside, icon, "the icon");

        var cases = LongestTasks().Select(t => new[] { t.Name, t.Progress }).ToList();
        InBothLanguages(g, new[] { Card + "/TaskName_Text", Card + "/Plan_Text" }, cases, shown =>
        {
            foreach (var path in new[] { Card + "/TaskName_Text", Card + "/Plan_Text" })
            {
                if (g.Find(path).GetComponent<Text>()!.text.Length == 0) continue;
                var words = WordsOf(g, path);
                AssertWithin(cardInside, words, shown);
                Assert.False(Overlap(words, icon), $"{shown} runs over the icon");
                Assert.False(Overlap(words, change), $"{shown} runs under the change button");
            }
        });

        var label = Card + "/SeeADS_Btn/Text";
        InBothLanguages(g, new[] { label }, new List<string[]> { new[] { g.TextAt(label) } },
            shown => AssertWithin(ButtonFace(g, Card + "/SeeADS_Btn"), WordsOf(g, label), shown));
        g.AssertNoExceptions();
    }

    [Fact]
    public void The_task_card_sits_inside_the_game_over_panel()
    {
        using var g = GameWithTasks();
        Flow.Start(g);
        Flow.EndGame(g);
        const string over = "Canvas/Over_Panel/OvreItems/TaskItem(Clone)";
        // The panel shows one of its views at random; the task card is one of them.
        for (int i = 0; i < 200 && !g.Shown(over); i++)
        {
            g.Game.GameOver.GameObject.SetActive(false);
            var items = g.Find("Canvas/Over_Panel/OvreItems").Transform;
            for (int k = 0; k < items.ChildCount; k++) items.GetChild(k).GameObject.SetActive(false);
            g.Game.GameOver.GameObject.SetActive(true);
            g.Frame();
        }
        Assert.True(g.Shown(over));
        AssertWithin(FrameInside(g, "Canvas/Over_Panel/Frame"), Inset(OnCanvas(g.Find(over).RectTransform), 5, 5, 3, 9), "the card");
    }

    [Fact]
    public void The_banners_words_stay_inside_its_gold_line_and_clear_of_its_studs_at_every_tasks_longest_in_both_languages()
    {
        using var g = GameWithTasks();
        g.Click("Canvas/Main_Panel/Star_Btn");
        g.Frames(2);
        Assert.True(g.Shown(Banner));

        // The banner's picture (640 x 120): its gold line runs 25.5 in from its ends, 23.5 from its top and 29.5
        // from its bottom, its corners rounded 33.5; a stud of radius 13.5 sits 48 in from each end, 57 down.
        var r = OnCanvas(g.Find(Banner).RectTransform);
        Assert.Equal((640f, 120f), (r.Width, r.Height));
        var line = Inset(r, 25.5f, 25.5f, 23.5f, 29.5f);
        const float radius = 33.5f;
        var studs = new[] { new Vector2(r.X + 48, r.Y + r.Height - 57), new Vector2(r.X + r.Width - 48, r.Y + r.Height - 57) };

        var paths = new[] { Banner + "/TaskName_Text", Banner + "/TaskProgress_Text" };
        var cases = LongestTasks().Select(t => new[] { t.Name, t.Progress }).ToList();
        InBothLanguages(g, paths, cases, shown =>
        {
            foreach (var path in paths)
            {
                if (g.Find(path).GetComponent<Text>()!.text.Length == 0) continue;
                var words = WordsOf(g, path);
                AssertWithin(line, words, shown);
                // The rounded corners: no corner of the words lies beyond the arc there.
                foreach (var corner in new[] { new Vector2(words.X, words.Y), new Vector2(words.X + words.Width, words.Y),
                             new Vector2(words.X, words.Y + words.Height), new Vector2(words.X + words.Width, words.Y + words.Height) })
                {
                    var centre = new Vector2(Math.Clamp(corner.X, line.X + radius, line.X + line.Width - radius),
                        Math.Clamp(corner.Y, line.Y + radius, line.Y + line.Height - radius));
                    Assert.True(Vector2.Distance(corner, centre) <= radius, $"{shown}: a corner of {path} crosses the gold line's round end");
                }
                foreach (var stud in studs)
                {
                    var nearest = new Vector2(Math.Clamp(stud.X, words.X, words.X + words.Width), Math.Clamp(stud.Y, words.Y, words.Y + words.Height));
                    Assert.True(Vector2.Distance(nearest, stud) > 13.5f, $"{shown}: {path} runs over a stud");
                }
            }
        });
        g.AssertNoExceptions();
    }

    [Fact]
    public void The_task_finished_panels_words_stay_inside_its_frame_and_buttons_at_every_tasks_longest_in_both_languages()
    {
        using var g = Flow.Open(d => Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 1, reward: 400), Flow.MakeTask(TaskKind.Score, 40)));
        Flow.Start(g);
        g.Game.Rules.Tasks.Joined(2);
        Flow.EndGame(g);
        const string panel = "Canvas/TaskFInish_Panel";
        Assert.True(g.Shown(panel + "/TimeType"));
        var frame = FrameInside(g, panel + "/Frame");

        InBothLanguages(g, new[] { panel + "/TimeType/TaskName_Text" }, LongestTasks().Select(t => new[] { t.Name }).ToList(),
            shown => AssertWithin(frame, WordsOf(g, panel + "/TimeType/TaskName_Text"), shown));
        foreach (var button in new[] { panel + "/TimeType/Keep_Btn" })
            InBothLanguages(g, new[] { button + "/Text" }, new List<string[]> { new[] { g.TextAt(button + "/Text") } },
                shown => AssertWithin(ButtonFace(g, button), WordsOf(g, button + "/Text"), shown));

        g.Click(panel + "/TimeType/Keep_Btn");
        Assert.True(g.Shown(panel + "/Award"));
        // The largest reward there is, tripled.
        int most = Flow.DefaultRecord().Tasks.Max(t => t.Reward) * 3;
        InBothLanguages(g, new[] { panel + "/Award/Glod_Text" }, new List<string[]> { new[] { "+" + most } },
            shown => AssertWithin(frame, WordsOf(g, panel + "/Award/Glod_Text"), shown));
        foreach (var button in new[] { panel + "/Award/Triple_Btn", panel + "/Award/Back_Btn" })
            InBothLanguages(g, new[] { button + "/Text" }, new List<string[]> { new[] { g.TextAt(button + "/Text") } },
                shown => AssertWithin(ButtonFace(g, button), WordsOf(g, button + "/Text"), shown));
        g.AssertNoExceptions();
    }
}
