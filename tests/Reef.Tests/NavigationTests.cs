/*
 * Tests moving the focus with keys, the focus ring, hovering, and scripted key and pad presses on
 * a small scene. Rig builds a canvas with five buttons and runs one frame, so the layout is
 * settled before a test starts. Its Frame method feeds input, advances the scene and refills the
 * draw list that the ring and hover tests inspect. Collected fills the widget list that
 * Navigation.Next and Navigation.Toward then work on, so it has to run before them.
 */
using System.Numerics;
using Reef;

namespace Reef.Tests;

public class NavigationTests
{
    // A panel of buttons on a canvas, laid out as the keys should find them:
    //        Top (0, 300)
    //   Left (-200, 0)   Middle (0, 0)   Right (200, 0)
    //        Low (40, -300)
    sealed class Rig
    {
        public readonly Scene Scene = new();
        public readonly SceneObject Canvas, Panel;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<Component> Widgets = new();
        public readonly DrawList Drawn = new();

        public Rig()
        {
            // SceneObject is created without naming a scene, so this one is made current before
            // the first node.
            Scene.MakeCurrent();
            Canvas = Node("Canvas", null, 0, 0, 720, 1280);
            Canvas.AddComponent<Canvas>();
            Panel = Node("Panel", Canvas.Transform, 0, 0, 720, 1280);
            // Created in an order that differs from reading order, so a Collect that merely
            // followed the children would fail.
            foreach (var (name, x, y) in new[] { ("Low", 40f, -300f), ("Right", 200f, 0f), ("Top", 0f, 300f), ("Middle", 0f, 0f), ("Left", -200f, 0f) })
                Buttons[name] = Button(name, Panel.Transform, x, y);
            Frame();
        }

        public static SceneObject Node(string name, Transform? parent, float x, float y, float w, float h)
        {
            var o = new SceneObject(name, rect: true);
            if (parent != null) o.Transform.SetParent(parent, false);
            o.RectTransform.SizeDelta = new Vector2(w, h);
            o.RectTransform.AnchoredPosition = new Vector2(x, y);
            return o;
        }

        public static Button Button(string name, Transform parent, float x, float y)
        {
            var o = Node(name, parent, x, y, 120, 80);
            // The image gives the pointer something to hit; navigation takes only widgets the
            // pointer could click.
            o.AddComponent<Image>().RaycastTarget = true;
            return o.AddComponent<Button>();
        }

        public void Frame(Action<InputState>? input = null)
        {
            // BeginFrame comes first so that the input given next belongs to this frame; the draw
            // list is built in the callback of Scene.Frame, after that input was supplied.
            Scene.Input.BeginFrame();
            input?.Invoke(Scene.Input);
            Scene.Frame(1f / 60f, () => Scene.Ui.BuildDrawList(Drawn));
        }

        public Vector2 Screen(float x, float y) => Scene.Ui.CanvasToScreen(new Vector2(x, y));

        public List<string> Collected()
        {
            Navigation.Collect(Scene, Panel, Widgets);
            return Widgets.Select(w => w.GameObject.Name).ToList();
        }
    }

    [Fact]
    public void Tab_goes_round_in_reading_order_and_back()
    {
        var rig = new Rig();
        Assert.Equal(new[] { "Top", "Left", "Middle", "Right", "Low" }, rig.Collected());

        var order = new List<string>();
        Component? at = null;
        // Starts with nothing focused, which gives the first widget, and takes six steps over five
        // widgets so that the last one wraps round to Top.
        for (int i = 0; i < 6; i++)
        {
            at = Navigation.Next(rig.Widgets, at, backwards: false);
            order.Add(at!.GameObject.Name);
        }
        Assert.Equal(new[] { "Top", "Left", "Middle", "Right", "Low", "Top" }, order);
        Assert.Equal("Low", Navigation.Next(rig.Widgets, rig.Buttons["Top"], backwards: true)!.GameObject.Name);
        Assert.Equal("Top", Navigation.Next(rig.Widgets, null, backwards: false)!.GameObject.Name);
    }

    [Theory]
    [InlineData("Middle", 0, 1, "Top")]
    [InlineData("Middle", 0, -1, "Low")]
    [InlineData("Middle", -1, 0, "Left")]
    [InlineData("Middle", 1, 0, "Right")]
    // Keeping to the row beats a nearer widget off it: Left's right is Middle, not the bottom one.
    [InlineData("Left", 1, 0, "Middle")]
    [InlineData("Low", 0, 1, "Middle")]
    [InlineData("Top", 0, -1, "Middle")]
    // Nothing that way: the focus stays.
    [InlineData("Top", 0, 1, null)]
    [InlineData("Left", -1, 0, null)]
    public void An_arrow_goes_to_the_nearest_widget_that_way(string from, int x, int y, string? expected)
    {
        var rig = new Rig();
        // Called only to fill Widgets; the returned names are not needed.
        rig.Collected();
        // Positive y is up. From Low, Middle lies 40 to the side and 300 up, while Left and Right
        // are equally high but 240 and 160 to the side, so Middle wins.
        var to = Navigation.Toward(rig.Widgets, rig.Buttons[from], new Vector2(x, y));
        Assert.Equal(expected, to?.GameObject.Name);
    }

    [Fact]
    public void Only_what_the_pointer_could_click_takes_the_focus()
    {
        var rig = new Rig();
        rig.Buttons["Top"].GameObject.SetActive(false);
        rig.Buttons["Left"].Interactable = false;
        // A faded-out group and a dialog frame over a button keep them out as well.
        var faded = Rig.Node("Faded", rig.Panel.Transform, 0, -500, 300, 100);
        faded.AddComponent<CanvasGroup>().Alpha = 0f;
        Rig.Button("Ghost", faded.Transform, 0, 0);
        // Added after Right and centred on it, the 200 by 200 cover lies over the whole 120 by 80
        // button.
        var cover = Rig.Node("Cover", rig.Panel.Transform, 200, 0, 200, 200);
        cover.AddComponent<Image>().RaycastTarget = true;
        // A field counts, and so does a list of one's own.
        var field = Rig.Node("Field", rig.Panel.Transform, 0, 150, 300, 60);
        field.AddComponent<Image>().RaycastTarget = true;
        field.AddComponent<InputField>();
        var list = Rig.Node("List", rig.Panel.Transform, -200, -300, 200, 100);
        list.AddComponent<Image>().RaycastTarget = true;
        list.AddComponent<StepCounter>();
        rig.Frame();

        // Top is inactive, Left not interactable, Ghost faded out and Right covered. The rest are
        // in reading order: Field at height 150, Middle at 0, then List before Low, both at -300
        // but List further left.
        Assert.Equal(new[] { "Field", "Middle", "List", "Low" }, rig.Collected());
    }

    /// <summary>
    /// Neither a button nor an input field, so implementing INavigable is what lets it take the
    /// focus.
    /// </summary>
    sealed class StepCounter : Component, INavigable
    {
        public bool Step(int x, int y) => false;
    }

    [Fact]
    public void The_ring_is_drawn_round_the_focused_widget_only_while_shown()
    {
        var rig = new Rig();
        var ui = rig.Scene.Ui;
        // The green of 0.8 is what picks the ring's bars out of the draw list below. With a clear
        // halo, the list is expected to grow by those four bars only.
        ui.FocusRing = new FocusRingLook { Padding = 10, Halo = Color.Clear, Color = new Color(1f, 0.8f, 0.2f, 1f) };
        ui.FocusedWidget = rig.Buttons["Right"];
        rig.Frame();
        // Counted with the focus already set but the ring not shown, so the difference afterwards
        // is the ring alone.
        int without = rig.Drawn.Count;

        ui.FocusRingShown = true;
        rig.Frame();
        var bars = rig.Drawn.Items.ToArray().Where(d => d.Kind == DrawKind.Fill && d.Color.G == 0.8f).ToList();
        Assert.Equal(without + 4, rig.Drawn.Count);
        Assert.Equal(4, bars.Count);
        // The bars frame the button 10 units out on each side: 140 x 100 round (200, 0).
        var xs = bars.Select(b => b.World.Translation.X).ToList();
        var ys = bars.Select(b => b.World.Translation.Y).ToList();
        float bar = bars.Min(b => MathF.Min(b.Size.X, b.Size.Y));
        // Half the button's width is 60, plus 10 of padding makes 70. The bar lies inside that
        // outer edge, so its centre is half a bar's thickness further in.
        Assert.Equal(200f - 70f + bar / 2, xs.Min(), 3);
        Assert.Equal(200f + 70f - bar / 2, xs.Max(), 3);
        Assert.Equal(-50f + bar / 2, ys.Min(), 3);
        Assert.Equal(50f - bar / 2, ys.Max(), 3);

        // A hidden widget wears no ring.
        rig.Buttons["Right"].GameObject.SetActive(false);
        rig.Frame();
        // One less than without the ring: the button's own image is gone, and so are all four
        // bars.
        Assert.Equal(without - 1, rig.Drawn.Count);
    }

    [Fact]
    public void The_button_under_a_moving_pointer_is_hovered_and_drawn_larger()
    {
        var rig = new Rig();
        var ui = rig.Scene.Ui;
        // The host's first report of the pointer is where it already was: no hover yet.
        rig.Frame(i => i.PointerPosition = rig.Screen(0, 0));
        Assert.Null(ui.Hovered);
        Assert.Equal(1f, MiddleScale());

        rig.Frame(i => i.PointerPosition = rig.Screen(5, 0));
        Assert.True(ui.PointerMoved);
        Assert.Same(rig.Buttons["Middle"], ui.Hovered);
        Assert.Equal(1.06f, MiddleScale(), 4);
        // Pressed beats hovered.
        rig.Frame(i => i.Press(rig.Screen(5, 0)));
        Assert.Equal(0.94f, MiddleScale(), 4);
        rig.Frame(i => i.Release());

        // A still pointer keeps the hover without looking again; off every button it ends.
        rig.Frame(i => i.PointerPosition = rig.Screen(5, 0));
        // The pointer was already at this spot during the press, so reporting it again is no
        // movement.
        Assert.False(ui.PointerMoved);
        Assert.Same(rig.Buttons["Middle"], ui.Hovered);
        rig.Frame(i => i.PointerPosition = rig.Screen(-100, -150));
        Assert.Null(ui.Hovered);
        Assert.Equal(1f, MiddleScale());

        // Finds the Middle button as the one fill centred on the origin; Single throws if another
        // fill is ever placed there. M11 is the horizontal scale, 1 when neither hovered nor
        // pressed.
        float MiddleScale() => rig.Drawn.Items.ToArray().Single(d => d.Kind == DrawKind.Fill && d.World.Translation == Vector2.Zero).World.M11;
    }

    [Fact]
    public void Script_steps_press_chords_and_pad_buttons_for_one_frame()
    {
        var rig = new Rig();
        var script = ScriptRunner.Parse("key shift+tab\npad a\npad Start\n", "s.txt");
        var seen = new List<string>();
        while (!script.Finished)
        {
            rig.Scene.Input.BeginFrame();
            // Steps run between BeginFrame and Scene.Frame, so their presses count as this frame's
            // input.
            script.BeforeFrame(rig.Scene, new HeadlessHost(rig.Scene));
            var i = rig.Scene.Input;
            // A plus marks what went down in this frame; names without one are held. A fresh press
            // therefore appears twice.
            seen.Add(string.Join(",", i.Pressed.Select(k => "+" + k).Concat(i.Held.Select(k => k.ToString()))
                .Concat(i.PadPressed.Select(b => "+" + b)).Concat(i.PadHeld.Select(b => b.ToString()))));
            rig.Scene.Frame(1f / 60f);
        }
        // Each press is let go as the next step begins, in the frame after its own.
        Assert.Equal(new[] { "+LeftShift,+Tab,LeftShift,Tab", "+South,South", "+Start,Start", "" }, seen);
        Assert.Null(script.Error);

        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse("pad z\n", "s.txt"));
        Assert.Contains("'pad' takes one of", e.Message);
        // A chord with nothing after the plus is refused while parsing, before any step has run.
        Assert.Throws<ScriptException>(() => ScriptRunner.Parse("key shift+\n", "s.txt"));
    }
}
