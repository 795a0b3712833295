using System.Numerics;
using Reef;

namespace Reef.Tests;

/// <summary>
/// The pointer's presses and releases reach widgets one by one, in the order they came, however many fall into one
/// frame; a press held over several frames (a drag) goes as it always did.
/// </summary>
public class PointerTests
{
    // Writes every pointer event its widget receives into a shared log, as "A down", "A click" and so on.
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = null!;
        string Name => GameObject.Name;
        public void OnPointerDown(PointerEvent e) => Log.Add($"{Name} down");
        public void OnPointerUp(PointerEvent e) => Log.Add($"{Name} up");
        public void OnPointerClick(PointerEvent e) => Log.Add($"{Name} click");
        public void OnBeginDrag(PointerEvent e) => Log.Add($"{Name} begin");
        public void OnDrag(PointerEvent e) => Log.Add($"{Name} drag {e.Delta.X}");
        public void OnEndDrag(PointerEvent e) => Log.Add($"{Name} end");
    }

    sealed class Rig
    {
        public readonly Scene Scene = new();
        public readonly List<string> Log = new();
        public readonly Transform Canvas;
        public static readonly Vector2 A = new(-200, 0), B = new(200, 0);

        public Rig()
        {
            Scene.MakeCurrent();
            var canvas = new SceneObject("Canvas", rect: true);
            canvas.AddComponent<Canvas>();
            canvas.RectTransform.SizeDelta = new Vector2(720, 1280);
            Canvas = canvas.Transform;
            Widget("A", A).AddComponent<Recorder>().Log = Log;
            Widget("B", B).AddComponent<Recorder>().Log = Log;
            Frame("");
        }

        public SceneObject Widget(string name, Vector2 at, float size = 200)
        {
            var o = new SceneObject(name, rect: true);
            o.Transform.SetParent(Canvas, false);
            o.RectTransform.SizeDelta = new Vector2(size, size);
            o.RectTransform.AnchoredPosition = at;
            o.AddComponent<Image>().RaycastTarget = true;
            return o;
        }

        /// <summary>
        /// One frame of steps: "pA" presses at A (or B, or a point "p-200,40"), "m…" moves there, "r" releases.
        /// Returns what the widgets received in that frame, joined with ", ".
        /// </summary>
        public string Frame(string steps)
        {
            Log.Clear();
            var input = Scene.Input;
            input.BeginFrame();
            foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (step == "r") { input.Release(); continue; }
                var at = Scene.Ui.CanvasToScreen(Point(step[1..]));
                if (step[0] == 'p') input.Press(at);
                else input.PointerPosition = at;
            }
            Scene.Frame(1f / 60f);
            return string.Join(", ", Log);
        }

        static Vector2 Point(string s) => s switch
        {
            "A" => A,
            "B" => B,
            _ => new Vector2(float.Parse(s.Split(',')[0]), float.Parse(s.Split(',')[1])),
        };
    }

    // Frames are separated by '|'; each expected frame lists what the widgets received in it.
    [Theory]
    [InlineData("pA r", "A down, A up, A click")]
    [InlineData("pA | r", "A down | A up, A click")]
    [InlineData("pA r pA r", "A down, A up, A click, A down, A up, A click")]
    [InlineData("pA r pB r", "A down, A up, A click, B down, B up, B click")]
    [InlineData("pA r pB | r", "A down, A up, A click, B down | B up, B click")]
    [InlineData("pA | r pB | r", "A down | A up, A click, B down | B up, B click")]
    // A release away from where the press went is no click, even inside one frame.
    [InlineData("pA mB r", "A down, A up")]
    // Across frames the same moves are a drag; within one frame the pointer is seen only at the press and the release.
    [InlineData("pA | mB | r", "A down | A begin, A up, A drag 400 | A end")]
    [InlineData("pA m-160,0 r", "A down, A up, A click")]
    public void Each_press_and_release_of_a_frame_reaches_the_widgets_in_order(string frames, string expected)
    {
        var rig = new Rig();
        var got = frames.Split('|').Select(rig.Frame);
        Assert.Equal(expected, string.Join(" | ", got));
    }

    [Fact]
    public void A_drag_over_several_frames_begins_once_takes_the_press_from_the_button_and_ends_at_the_release()
    {
        var rig = new Rig();
        Assert.Equal("A down", rig.Frame("pA"));
        Assert.Equal("", rig.Frame("m-196,0"));                      // under the threshold: still a press
        Assert.Equal("A begin, A up, A drag 16", rig.Frame("m-180,0"));
        Assert.Equal("A drag 20", rig.Frame("m-160,0"));
        Assert.Equal("", rig.Frame("m-160,0"));                      // held still: no drag without a move
        Assert.Equal("A end", rig.Frame("r"));
        Assert.Equal("", rig.Frame(""));
    }

    [Fact]
    public void The_second_click_of_a_frame_meets_what_the_first_one_opened()
    {
        var rig = new Rig();
        // A panel in front of everything, shown by a click on the button under it.
        var panel = rig.Widget("Panel", Vector2.Zero, size: 720);
        panel.SetActive(false);
        var button = rig.Widget("Open", Rig.A);
        int clicks = 0;
        button.AddComponent<Button>().onClick.AddListener(() => { clicks++; panel.SetActive(true); });
        panel.Transform.SetAsLastSibling();

        rig.Frame("pA r pA r");

        Assert.Equal(1, clicks);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Panel", rig.Scene.Ui.Raycast(Rig.A)?.Name);
    }

    [Fact]
    public void The_pointer_state_of_a_frame_sums_its_changes_and_a_new_frame_forgets_them_but_not_the_hold()
    {
        var input = new InputState();
        input.Press(new Vector2(1, 1));
        input.Press(new Vector2(2, 2));   // already down: a move, not a second press
        input.Release();
        input.Release();                  // already up: nothing
        input.Press(new Vector2(3, 3));
        Assert.Equal(new[] { new PointerChange(true, new(1, 1)), new PointerChange(false, new(2, 2)), new PointerChange(true, new(3, 3)) },
            input.PointerChanges);
        Assert.True(input.PointerDown && input.PointerUp && input.PointerHeld);

        input.BeginFrame();
        Assert.Empty(input.PointerChanges);
        Assert.False(input.PointerDown || input.PointerUp);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(3, 3), input.PointerPosition);
    }
}
