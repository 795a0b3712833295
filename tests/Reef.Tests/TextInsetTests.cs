/*
 * Checks how a Text's Inset narrows the box its words are laid out in. A 300x60 label is placed on
 * a canvas, the draw list is built without running a frame, and the edges of its first entry are
 * compared with the label's own box.
 */
using System.Numerics;

namespace Reef.Tests;

public class TextInsetTests
{
    [Theory]
    // pivot x, inset: the words' box keeps the inset from both edges of the text's own box wherever its pivot lies
    [InlineData(0f, 40f)]
    [InlineData(0.5f, 40f)]
    [InlineData(1f, 40f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 200f)] // more inset than box: nothing left, centred
    public void An_inset_text_is_laid_out_in_its_box_less_the_inset_at_each_side(float pivotX, float inset)
    {
        var scene = new Scene();
        scene.MakeCurrent();
        var canvas = new SceneObject(scene, "Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject(scene, "label", rect: true);
        o.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        o.RectTransform.SizeDelta = new Vector2(300, 60);
        o.RectTransform.Pivot = new Vector2(pivotX, 0.5f);
        o.Transform.LocalPosition = new Vector3(100, 50, 0);
        var text = o.AddComponent<Text>();
        text.text = "words";
        text.Inset = inset;

        var list = new DrawList();
        scene.Ui.BuildDrawList(list);
        var d = list[0];
        // Size and Pivot are those of the drawn box, the pivot as a fraction of the size; World
        // then carries each edge to the canvas.
        float left = Vector2.Transform(new Vector2(-d.Pivot.X * d.Size.X, 0), d.World).X;
        float right = Vector2.Transform(new Vector2((1 - d.Pivot.X) * d.Size.X, 0), d.World).X;
        // The label's position is that of its pivot: at pivot 0.25 the box runs from 100 - 75 = 25
        // to 325.
        float boxLeft = 100 - pivotX * 300, boxRight = boxLeft + 300;
        // Each side can give up half the width at most, so an inset of 200 puts both edges on the
        // box's centre.
        float kept = MathF.Min(inset, 150);
        Assert.Equal(boxLeft + kept, left, 3);
        Assert.Equal(boxRight - kept, right, 3);
        Assert.Equal(60f, d.Size.Y);
    }
}
