/*
 * Checks that a ClipRect limits both what the UI draws and where the pointer lands. Each test
 * builds a small tree under a 720 x 1280 canvas centred on the origin, with y pointing up, and
 * works out by hand which rectangle should be left. Drawn then rebuilds the draw list and keys its
 * commands by sprite name or text, so names must differ within one scene. The pointer test instead
 * asks Raycast directly and then plays a press and a release through a HeadlessHost.
 */
using System.Numerics;

namespace Reef.Tests;

public class ClipTests
{
    /// <summary>
    /// Shared by the sprites of each test; the tests compare names, clips and positions, so the
    /// picture's contents play no part.
    /// </summary>
    static readonly Texture Sheet = new("/nowhere/sheet.png", 64, 64);

    sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEvent e) => Count++;
    }

    /// <summary>
    /// Hands back the canvas as the root to hang nodes on. It spans x -360..360 and y -640..640,
    /// and test objects must stay inside that range if only a clip is to hide them.
    /// </summary>
    static Scene NewScene(out SceneObject canvas)
    {
        var scene = new Scene();
        scene.MakeCurrent();
        canvas = new SceneObject(scene, "Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        canvas.RectTransform.SizeDelta = new Vector2(720, 1280);
        return scene;
    }

    /// <summary>
    /// The position is set after parenting with worldPositionStays off, so x and y are the offset
    /// of this node's centre from its parent's centre. A node 100 wide at x 50 under a parent at x
    /// 200 covers 200..300 on the canvas.
    /// </summary>
    static SceneObject Node(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(parent.Scene, name, rect: true);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.RectTransform.SizeDelta = new Vector2(w, h);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    static Image Picture(SceneObject parent, string name, float x, float y, float w = 100, float h = 100)
    {
        var image = Node(parent, name, x, y, w, h).AddComponent<Image>();
        image.Sprite = new Sprite(name, Sheet, new RectF(0, 0, 64, 64));
        return image;
    }

    /// <summary>
    /// A text command is identified by the string it shows and other kinds by their sprite, so a
    /// label's wording has to differ from the picture names.
    /// </summary>
    static string NameOf(in DrawCommand d) => d.Kind == DrawKind.Text ? d.Text! : d.Sprite!.Name;

    /// <summary>
    /// Builds a fresh list on each call, so changes made to the scene between two calls show up. A
    /// later command with the same name would replace the earlier one, and draw order is not
    /// checked, which is why tests with several names sort them.
    /// </summary>
    static Dictionary<string, DrawCommand> Drawn(Scene scene)
    {
        var list = new DrawList();
        scene.Ui.BuildDrawList(list);
        var drawn = new Dictionary<string, DrawCommand>();
        foreach (var d in list.Items) drawn[NameOf(in d)] = d;
        return drawn;
    }

    [Fact]
    public void A_clip_marks_its_subtree_leaves_out_pictures_wholly_outside_it_and_nested_clips_intersect()
    {
        var scene = NewScene(out var canvas);
        // A 400 x 200 strip round the centre: x -200..200, y -100..100.
        var strip = Node(canvas, "strip", 0, 0, 400, 200);
        strip.AddComponent<ClipRect>();
        Picture(strip, "inside", 0, 0);
        Picture(strip, "half out", 230, 0);          // x 180..280: its left part shows
        Picture(strip, "beyond", 260, 0);            // x 210..310: none of it
        Picture(strip, "touching", 250, 0);          // x 200..300: only its edge meets the clip's
        Picture(strip, "above", 0, 160);             // y 110..210
        Node(strip, "label", 300, 0, 100, 60).AddComponent<Text>().text = "a line may reach in";
        // A smaller clip inside (x 100..300, y -100..0) reaching past the strip's right edge: x 100..200 is left.
        var inner = Node(strip, "inner", 200, -50, 200, 100);
        inner.AddComponent<ClipRect>();
        Picture(inner, "inner item", -50, 0);              // x 100..200: shows
        Picture(inner, "inner, past the strip", 50, 0);    // x 200..300: in the inner clip but not the strip's
        Picture(canvas, "unclipped", 300, 0);         // beside the strip, not under it

        var drawn = Drawn(scene);
        Assert.Equal(new[] { "inside", "half out", "a line may reach in", "inner item", "unclipped" }.Order(), drawn.Keys.Order());
        // The four are "beyond", "touching", "above" and "inner, past the strip". The label at x
        // 250..350 is outside the strip too, but text is kept and only marked with the clip.
        // Nothing leaves the canvas, so the separate culled count stays 0.
        Assert.Equal(4, scene.Ui.LastClipped);
        Assert.Equal(0, scene.Ui.LastCulled);

        var stripRect = new RectF(-200, -100, 400, 200);
        foreach (var name in new[] { "inside", "half out", "a line may reach in" })
        {
            Assert.True(drawn[name].HasClip, name);
            Assert.Equal(stripRect, drawn[name].Clip);
        }
        Assert.True(drawn["inner item"].HasClip);
        // RectF takes the lowest corner and then the size. Strip x -200..200, y -100..100 met with
        // inner x 100..300, y -100..0 leaves x 100..200, y -100..0.
        Assert.Equal(new RectF(100, -100, 100, 100), drawn["inner item"].Clip);
        Assert.False(drawn["unclipped"].HasClip);
    }

    [Fact]
    public void Clips_that_do_not_meet_show_nothing_and_a_disabled_clip_clips_nothing()
    {
        var scene = NewScene(out var canvas);
        var left = Node(canvas, "left", -200, 0, 100, 100);
        var clip = left.AddComponent<ClipRect>();
        // Its offset counts from the left node, so it is centred at -200 + 400 = 200 and covers x
        // 150..250, while the left clip covers -250..-150.
        var right = Node(left, "right", 400, 0, 100, 100);
        right.AddComponent<ClipRect>();
        Picture(right, "lost", 0, 0);
        Picture(left, "kept", 0, 0);

        // "lost" fits wholly in its own clip, yet that clip shares no area with the one above it,
        // so the intersection is empty.
        Assert.Equal(new[] { "kept" }, Drawn(scene).Keys);

        // With the outer clip off, "kept" has no clip left, while "lost" is still held by the
        // right node's own rectangle.
        clip.Enabled = false;
        var drawn = Drawn(scene);
        Assert.Equal(new[] { "lost", "kept" }.Order(), drawn.Keys.Order());
        Assert.False(drawn["kept"].HasClip);
        Assert.Equal(new RectF(150, -50, 100, 100), drawn["lost"].Clip);
    }

    [Fact]
    public void A_turned_or_scaled_clip_clips_to_its_bounds_on_the_canvas_and_a_shake_moves_the_clip_with_the_picture()
    {
        var scene = NewScene(out var canvas);
        var turned = Node(canvas, "turned", 100, 50, 200, 100);
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        turned.Transform.LocalScale = new Vector3(2, 1, 1);
        turned.AddComponent<ClipRect>();
        Picture(turned, "p", 0, 0, 10, 10);

        var d = Drawn(scene)["p"];
        // 400 wide along the turned x (now vertical), 100 along y (now horizontal).
        Assert.Equal(50f, d.Clip.X, 3);
        Assert.Equal(-150f, d.Clip.Y, 3);
        Assert.Equal(100f, d.Clip.Width, 3);
        Assert.Equal(400f, d.Clip.Height, 3);

        // The offset must reach the clip and the picture alike, or a shaken picture would slide
        // under a still window. The clip corner goes from (50, -150) to (57, -153), and the
        // picture's centre from x 100 to 107.
        scene.Ui.DrawOffset = new Vector2(7, -3);
        d = Drawn(scene)["p"];
        Assert.Equal(57f, d.Clip.X, 3);
        Assert.Equal(-153f, d.Clip.Y, 3);
        Assert.Equal(107f, d.World.M31, 3);
    }

    [Fact]
    public void A_canvas_sorted_on_its_own_under_a_clip_is_still_clipped()
    {
        var scene = NewScene(out var canvas);
        var strip = Node(canvas, "strip", 0, 0, 200, 200);
        strip.AddComponent<ClipRect>();
        var front = Node(strip, "front", 0, 0, 100, 100);
        // Sorting on its own changes when this canvas is drawn, not what it hangs under, so the
        // strip's clip must still apply to its children.
        front.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = 5; });
        Picture(front, "in front, inside", 0, 0);
        Picture(front, "in front, outside", 300, 0);

        var drawn = Drawn(scene);
        Assert.Equal(new[] { "in front, inside" }, drawn.Keys);
        Assert.Equal(new RectF(-100, -100, 200, 200), drawn["in front, inside"].Clip);
    }

    [Theory]
    // canvas point, what takes it: the button is 300 wide (x -150..150) in a clip of x -100..100
    [InlineData(0f, 0f, "button")]
    [InlineData(95f, 0f, "button")]
    [InlineData(130f, 0f, "backdrop")]   // the button's clipped-away part: the pointer reaches what lies behind
    [InlineData(-130f, 0f, "backdrop")]
    [InlineData(0f, 80f, "backdrop")]    // above the clip, though inside the button's own rectangle
    public void The_pointer_reaches_a_widget_only_where_its_clip_shows_it(float x, float y, string taker)
    {
        var scene = NewScene(out var canvas);
        // Fills the canvas and is added before the strip, so it lies behind the button and takes
        // whatever the button does not.
        var backdrop = Picture(canvas, "backdrop", 0, 0, 720, 1280);
        backdrop.RaycastTarget = true;
        var behind = backdrop.GameObject.AddComponent<Clicks>();
        var strip = Node(canvas, "strip", 0, 0, 200, 100);
        strip.AddComponent<ClipRect>();
        var button = Picture(strip, "button", 0, 0, 300, 200);
        button.RaycastTarget = true;
        var clicks = button.GameObject.AddComponent<Clicks>();
        var host = new HeadlessHost(scene);
        Action<InputState>? next = null;
        // The host calls this before each frame and it reads next at that moment, so assigning
        // next chooses the input for the following Frame call.
        host.BeforeFrame = () => next?.Invoke(scene.Input);

        Assert.Equal(taker, scene.Ui.Raycast(new Vector2(x, y))?.Name);
        // Raycast takes canvas points but the input state takes screen points, so the same spot
        // has to be converted before it is pressed.
        var screen = scene.Ui.CanvasToScreen(new Vector2(x, y));
        next = i => i.Press(screen);
        host.Frame();
        next = i => i.Release();
        host.Frame();
        // Exactly one of the two gets exactly one click. At (130, 0) the point is inside the
        // button's -150..150 but outside the clip's -100..100, so the counts are (0, 1).
        Assert.Equal(taker == "button" ? (1, 0) : (0, 1), (clicks.Count, behind.Count));
    }
}
