/*
 * Tests ScrollRect together with GridLayout by driving a real scene frame by frame with simulated
 * pointer and wheel input. Rig builds the canvas, view, viewport and a content of square cells,
 * and its Frame, Run and Drag helpers advance the scene by a fixed time step. Tests then read the
 * content's local position, the scroll velocity or the cells' anchored positions. Distances are in
 * canvas units: a cell is 100 and the gap 20, so neighbours lie 120 apart.
 */
using System.Numerics;
using Reef;

namespace Reef.Tests;

public class ScrollTests
{
    /// <summary>
    /// A scroll view 400 units square in the middle of a 720x1280 canvas, with a list along one
    /// axis.
    /// </summary>
    sealed class Rig
    {
        public readonly Scene Scene = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly GridLayout Grid;
        /// <summary>
        /// Seconds per frame. The constructor has already run one frame at 1/60 by the time a test
        /// can change it.
        /// </summary>
        public float Dt = 1f / 60f;

        /// <summary>
        /// The list scrolls along one axis only, and the cells' images are no raycast targets, so
        /// the pointer hits the view behind them. The default 10 rows make a list longer than the
        /// view.
        /// </summary>
        public Rig(bool vertical = true, int rows = 10)
        {
            Scene.MakeCurrent();
            var canvas = new SceneObject("Canvas", rect: true);
            canvas.AddComponent<Canvas>();
            canvas.RectTransform.SizeDelta = new Vector2(720, 1280);
            var view = new SceneObject("Scroll View", rect: true);
            view.Transform.SetParent(canvas.Transform, false);
            view.RectTransform.SizeDelta = new Vector2(400, 400);
            view.AddComponent<Image>().RaycastTarget = true;
            var viewport = new SceneObject("Viewport", rect: true);
            viewport.Transform.SetParent(view.Transform, false);
            viewport.RectTransform.SizeDelta = new Vector2(400, 400);
            // With its pivot at the top centre and 200 units up, the viewport covers the view
            // exactly, and a vertical content at local y 0 has its top edge on the view's top
            // edge.
            viewport.RectTransform.Pivot = new Vector2(0.5f, 1f);
            viewport.RectTransform.AnchoredPosition = new Vector2(0, 200);
            var content = new SceneObject("Content", rect: true);
            content.Transform.SetParent(viewport.Transform, false);
            content.RectTransform.Pivot = vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
            Grid = content.AddComponent<GridLayout>();
            Grid.Axis = vertical ? LayoutAxis.Vertical : LayoutAxis.Horizontal;
            Grid.CellSize = new Vector2(100, 100);
            Grid.Spacing = 20;
            for (int i = 0; i < rows; i++)
            {
                var row = new SceneObject("Row " + i, rect: true);
                row.Transform.SetParent(content.Transform, false);
                row.AddComponent<Image>().RaycastTarget = false;
            }
            Content = content.RectTransform;
            Scroll = view.AddComponent<ScrollRect>(s => { s.Horizontal = !vertical; s.Vertical = vertical; });
            // One frame without input lays out the cells, so that tests start from a settled list.
            Frame();
        }

        /// <summary>
        /// The order matters: BeginFrame opens the input of the new frame, the callback then sets
        /// it, and Scene.Frame consumes it. Input set before BeginFrame would belong to the
        /// previous frame.
        /// </summary>
        public void Frame(Action<InputState>? input = null)
        {
            Scene.Input.BeginFrame();
            input?.Invoke(Scene.Input);
            Scene.Frame(Dt);
        }

        public void Run(float seconds)
        {
            // Rounded rather than cut off, because 1 / (1f / 60) may come out just below 60 and
            // would lose a frame.
            int n = (int)Math.Round(seconds / Dt);
            for (int i = 0; i < n; i++) Frame();
        }

        Vector2 Screen(Vector2 canvas) => Scene.Ui.CanvasToScreen(canvas);

        /// <summary>Presses at from, moves to to in even steps over the given time, then releases.</summary>
        public void Drag(Vector2 from, Vector2 to, float seconds, float holdStill = 0)
        {
            // Press, moves and release fall into separate frames, so a drag takes two frames more
            // than its time says.
            Frame(i => i.Press(Screen(from)));
            int steps = Math.Max(1, (int)Math.Round(seconds / Dt));
            // Counting from 1 to steps puts the last move exactly on the end point: 0.25 s at 60
            // frames a second is 15 moves.
            for (int k = 1; k <= steps; k++)
            {
                var p = Vector2.Lerp(from, to, k / (float)steps);
                Frame(i => i.PointerPosition = Screen(p));
            }
            Run(holdStill);
            Frame(i => i.Release());
        }

        /// <summary>
        /// Grows as a vertical list scrolls towards its later rows: 0 shows the start, and 240 has
        /// moved the content up by two rows.
        /// </summary>
        public float Y => Content.LocalPosition.Y;
        public float X => Content.LocalPosition.X;
    }

    [Fact]
    public void A_column_places_its_cells_top_down_from_the_padding_and_sizes_itself_to_hold_them()
    {
        var rig = new Rig(rows: 3);
        rig.Grid.Padding = 150;
        rig.Grid.Rebuild();
        var c = rig.Content;
        // The first centre lies padding plus half a cell down, 150 + 50 = 200, and the next ones
        // follow 120 apart.
        Assert.Equal(new Vector2(0, -200), ((RectTransform)c.GetChild(0)).AnchoredPosition);
        Assert.Equal(new Vector2(0, -320), ((RectTransform)c.GetChild(1)).AnchoredPosition);
        Assert.Equal(new Vector2(0, -440), ((RectTransform)c.GetChild(2)).AnchoredPosition);
        Assert.Equal(new Vector2(100, 100), ((RectTransform)c.GetChild(2)).SizeDelta);
        Assert.Equal(150 + 3 * 100 + 2 * 20 + 150, c.SizeDelta.Y);
    }

    [Fact]
    public void A_row_places_its_cells_left_to_right_and_skips_hidden_children_until_they_show()
    {
        var rig = new Rig(vertical: false, rows: 3);
        var c = rig.Content;
        c.GetChild(1).GameObject.SetActive(false);
        rig.Frame();
        // With the middle child hidden the third one takes its slot: 50 + 120 = 170, and the width
        // is 2 * 100 + 20 = 220.
        Assert.Equal(new Vector2(50, 0), ((RectTransform)c.GetChild(0)).AnchoredPosition);
        Assert.Equal(new Vector2(170, 0), ((RectTransform)c.GetChild(2)).AnchoredPosition);
        Assert.Equal(220, c.SizeDelta.X);

        c.GetChild(1).GameObject.SetActive(true);
        rig.Frame();
        Assert.Equal(new Vector2(170, 0), ((RectTransform)c.GetChild(1)).AnchoredPosition);
        Assert.Equal(new Vector2(290, 0), ((RectTransform)c.GetChild(2)).AnchoredPosition);
    }

    [Fact]
    public void A_column_two_cells_across_fills_each_line_left_to_right_before_the_next()
    {
        var rig = new Rig(rows: 3);
        rig.Grid.Across = 2;
        rig.Grid.Rebuild();
        var c = rig.Content;
        Assert.Equal(new Vector2(-60, -50), ((RectTransform)c.GetChild(0)).AnchoredPosition);
        Assert.Equal(new Vector2(60, -50), ((RectTransform)c.GetChild(1)).AnchoredPosition);
        Assert.Equal(new Vector2(-60, -170), ((RectTransform)c.GetChild(2)).AnchoredPosition);
        Assert.Equal(220, c.SizeDelta.Y);
    }

    [Fact]
    public void A_cell_added_later_is_laid_out_before_the_frame_is_drawn()
    {
        var rig = new Rig(rows: 2);
        var late = new SceneObject("Late", rect: true);
        late.Transform.SetParent(rig.Content, false);
        rig.Frame();
        // It becomes the third row: -50 - 2 * 120 = -290. No Rebuild is called; the frame itself
        // notices the new child.
        Assert.Equal(new Vector2(0, -290), late.RectTransform.AnchoredPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_moves_the_content_along_its_own_axis_only(bool vertical)
    {
        var rig = new Rig(vertical);
        rig.Scroll.Inertia = false;
        // The pointer moves on both axes at once, so movement on the wrong axis would show.
        rig.Drag(new Vector2(0, 0), new Vector2(90, 120), 0.5f, holdStill: 0.2f);
        // The first few units only tell a drag from a click; the rest moves the content.
        if (vertical)
        {
            Assert.Equal(0, rig.X);
            Assert.InRange(rig.Y, 105, 120);
        }
        else
        {
            Assert.Equal(0, rig.Y);
            Assert.InRange(rig.X, 80, 90);
        }
    }

    [Fact]
    public void A_fling_goes_on_after_release_and_keeps_0_135_of_its_speed_after_one_second()
    {
        var rig = new Rig();
        // 300 units in 0.25 s is a pointer speed of 1200 units a second; the range below leaves
        // room for smoothing of the measured speed.
        rig.Drag(new Vector2(0, -150), new Vector2(0, 150), 0.25f);
        float released = rig.Scroll.Velocity.Y;
        float atRelease = rig.Y;
        Assert.InRange(released, 600, 1400);

        rig.Run(1f);
        Assert.True(rig.Y > atRelease + 100, "the content should coast on");
        Assert.Equal(released * 0.135f, rig.Scroll.Velocity.Y, released * 0.02f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_set_speed_coasts_the_same_distance_at_any_frame_rate(int fps)
    {
        var rig = new Rig { };
        rig.Dt = 1f / fps;
        // Setting the speed directly leaves out the measuring of a drag, so the coasting alone is
        // compared. The expected way is 500 / 2.0025, about 249.7 units.
        rig.Scroll.Velocity = new Vector2(0, 500);
        rig.Run(6f);
        // v / -ln(0.135) is the whole way a speed of v coasts.
        float expected = 500f / -MathF.Log(0.135f);
        Assert.Equal(expected, rig.Y, 1.0f);
        // Decay alone would leave about 0.003 after 6 s, so exact zero shows that a very small
        // speed is cut to a stop.
        Assert.Equal(Vector2.Zero, rig.Scroll.Velocity);
    }

    [Fact]
    public void A_drag_held_still_before_release_leaves_almost_no_speed()
    {
        var rig = new Rig();
        // The drag itself runs at 1000 units a second; the 0.6 s of holding still must bring that
        // under 20 before the release.
        rig.Drag(new Vector2(0, -150), new Vector2(0, 100), 0.25f, holdStill: 0.6f);
        Assert.InRange(MathF.Abs(rig.Scroll.Velocity.Y), 0, 20);
    }

    [Fact]
    public void Without_inertia_the_content_stops_where_it_was_let_go()
    {
        var rig = new Rig();
        rig.Scroll.Inertia = false;
        rig.Drag(new Vector2(0, -150), new Vector2(0, 150), 0.25f);
        float atRelease = rig.Y;
        rig.Run(0.5f);
        Assert.Equal(atRelease, rig.Y);
    }

    /// <summary>
    /// A notch is worth 40 units. Turning up (positive) lowers y on a vertical list but raises x on
    /// a horizontal one. The -40 lies before the list's start, so this also relies on Clamped being
    /// left unset.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0f, -40f)]
    [InlineData(true, -2f, 0f, 80f)]
    [InlineData(false, 1f, 40f, 0f)]
    public void The_wheel_moves_the_content_a_step_per_notch(bool vertical, float wheel, float dx, float dy)
    {
        var rig = new Rig(vertical);
        var at = rig.Scene.Ui.CanvasToScreen(Vector2.Zero);
        rig.Frame(i => { i.PointerPosition = at; i.Wheel = wheel; });
        Assert.Equal(dx, rig.X);
        Assert.Equal(dy, rig.Y);
    }

    [Fact]
    public void The_wheel_over_something_else_leaves_the_list_alone()
    {
        var rig = new Rig();
        // The view's top edge is at y 200, so 500 is on the canvas but well above the view.
        var outside = rig.Scene.Ui.CanvasToScreen(new Vector2(0, 500));
        rig.Frame(i => { i.PointerPosition = outside; i.Wheel = 1; });
        Assert.Equal(0, rig.Y);
    }

    [Fact]
    public void Culling_hides_the_rows_whose_centre_is_outside_the_view_and_shows_them_when_they_come_in()
    {
        var rig = new Rig();
        rig.Scroll.CullOutside = true;
        rig.Frame();
        var c = rig.Content;
        Image Row(int i) => c.GetChild(i).GameObject.GetComponent<Image>()!;
        // Rows at -50, -170, -290 lie inside a 400-tall view; -410 and below do not.
        Assert.True(Row(2).Enabled);
        Assert.False(Row(3).Enabled);

        // Moved up by 240, row 0 has its centre at 190, above the view's top, and row 4 goes from
        // -530 to -290, inside it.
        rig.Content.LocalPosition = new Vector3(0, 240, 0);
        rig.Frame();
        Assert.False(Row(0).Enabled);
        Assert.True(Row(4).Enabled);
    }

    [Theory]
    [InlineData(1f, 780f)]   // 10 rows make 1180 units of content in a 400-unit view
    [InlineData(-1f, 0f)]
    public void A_clamped_list_stops_with_its_end_at_the_edge_of_the_view_and_loses_its_speed(float direction, float limit)
    {
        var rig = new Rig();
        rig.Scroll.Clamped = true;
        // Unclamped, this speed would carry the content more than 2000 units in the second, far
        // past either limit.
        rig.Scroll.Velocity = new Vector2(0, direction * 5000);
        rig.Run(1f);
        Assert.Equal(limit, rig.Y, 0.01f);
        Assert.Equal(0, rig.Scroll.Velocity.Y);

        var at = rig.Scene.Ui.CanvasToScreen(Vector2.Zero);
        // The wheel pushes on in the same direction, by 3 * 40 = 120 units, and must not get past
        // the limit either.
        rig.Frame(i => { i.PointerPosition = at; i.Wheel = direction > 0 ? -3 : 3; });
        Assert.Equal(limit, rig.Y, 0.01f);
    }
}
