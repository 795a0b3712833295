/*
 * Checks which graphics a 720 × 1280 canvas keeps in its draw list. The test places pictures
 * around the edges through the Picture helper, builds the list with culling on and compares names,
 * order and culled count, then builds again with culling off. Half the canvas is 360 by 640 and
 * half a picture is 50, so an upright picture is out from 410 sideways or 690 up or down.
 */
using System.Numerics;

namespace Reef.Tests;

public class CullingTests
{
    static readonly Texture Sheet = new("/nowhere/sheet.png", 64, 64);

    // A 100 × 100 picture on the canvas (720 × 1280, origin at the centre), named for what the test expects of it.
    static void Picture(SceneObject canvas, string name, float x, float y, float degrees = 0, float scale = 1)
    {
        var o = new SceneObject(canvas.Scene, name, rect: true);
        o.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        o.RectTransform.SizeDelta = new Vector2(100, 100);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        o.AddComponent<Image>().Sprite = new Sprite(name, Sheet, new RectF(0, 0, 64, 64));
    }

    [Fact]
    public void Pictures_wholly_outside_the_canvas_are_left_out_and_all_others_drawn_in_order()
    {
        var scene = new Scene();
        scene.MakeCurrent();
        var canvas = new SceneObject(scene, "Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        Picture(canvas, "inside", 0, 0);
        Picture(canvas, "left gone", -411, 0);       // its right edge at -361
        Picture(canvas, "left edge", -409, 0);       // one unit still on the canvas
        Picture(canvas, "right gone", 411, 0);
        Picture(canvas, "right touching", 410, 0);   // its left edge on the canvas's: no pixel of it shows
        Picture(canvas, "top touching", 0, 690);
        Picture(canvas, "top gone", 0, 691);
        Picture(canvas, "bottom edge", 0, -689);
        Picture(canvas, "bottom gone", 0, -691);
        // The canvas corner is 42.4 units from this centre, towards a side 50 away. None of the
        // picture's own corners is on the canvas, so testing only those would drop it.
        Picture(canvas, "corner turned in", 390, 670, degrees: 45); // the canvas's corner lies inside it
        // 100 × 20 gives 2000 units a side: it spans y from 500 to 2500 and overlaps the top 140
        // units.
        Picture(canvas, "far and big", 0, 1500, scale: 20);         // reaches back over the whole canvas
        Picture(canvas, "far corner gone", 2000, -2000, degrees: 30);
        var label = new SceneObject(scene, "label", rect: true);
        label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // Beyond the top edge at 640, yet the text is expected in the list.
        label.Transform.LocalPosition = new Vector3(0, 900, 0);
        label.AddComponent<Text>().text = "may reach in";

        var list = new DrawList();
        scene.Ui.BuildDrawList(list);
        var drawn = new List<string>();
        foreach (var d in list.Items) drawn.Add(d.Kind == DrawKind.Text ? "text" : d.Sprite!.Name);
        Assert.Equal(new[] { "inside", "left edge", "bottom edge", "corner turned in", "far and big", "text" }, drawn);
        Assert.Equal(7, scene.Ui.LastCulled);

        scene.Ui.CullOutsideCanvas = false;
        // The same list is reused: 13 is twelve pictures and the text, so a build replaces the
        // earlier items.
        scene.Ui.BuildDrawList(list);
        Assert.Equal(13, list.Count);
        Assert.Equal(0, scene.Ui.LastCulled);
    }
}
