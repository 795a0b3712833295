using System.Numerics;
using Reef;
using Reef.Raylib;

namespace Reef.Raylib.Tests;

public class LetterboxTests
{
    [Theory]
    // window w, h -> scale, left, top of the 9:16 area
    [InlineData(540, 960, 0.75f, 0f, 0f)]      // exactly 9:16
    [InlineData(900, 700, 0.546875f, 253f, 0f)] // wide: borders left and right
    [InlineData(400, 1000, 0.5555556f, 0f, 144f)] // tall: borders above and below
    [InlineData(721, 1280, 1f, 0f, 0f)]         // one pixel too wide: the odd pixel goes right
    [InlineData(1920, 1080, 0.84375f, 656f, 0f)]
    public void The_canvas_is_as_large_as_fits_and_centred(int w, int h, float scale, float left, float top)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(left, box.X);
        Assert.Equal(top, box.Y);
        Assert.True(box.Width <= w + 0.01f && box.Height <= h + 0.01f);
        Assert.True(MathF.Abs(box.Width - w) < 1f || MathF.Abs(box.Height - h) < 1f, "one side fills the window");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 700)]
    [InlineData(400, 1000)]
    public void Canvas_corners_land_on_the_corners_of_the_area_with_y_turned_down(int w, int h)
    {
        var box = Letterbox.For(w, h);
        AssertNear(new Vector2(box.X, box.Y), box.ToWindow(new Vector2(-360, 640)));                       // top left
        AssertNear(new Vector2(box.X + box.Width, box.Y + box.Height), box.ToWindow(new Vector2(360, -640))); // bottom right
        AssertNear(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2), box.ToWindow(Vector2.Zero));
    }

    [Theory]
    [InlineData(900, 700, 123.5f, -321f)]
    [InlineData(400, 1000, -360f, 640f)]
    [InlineData(540, 960, 0f, 0f)]
    public void Window_to_canvas_undoes_canvas_to_window(int w, int h, float x, float y)
    {
        var box = Letterbox.For(w, h);
        AssertNear(new Vector2(x, y), box.ToCanvas(box.ToWindow(new Vector2(x, y))));
    }

    [Theory]
    // A pointer at a window point reaches the game as pixels of its own screen: origin bottom left, y up.
    [InlineData(900, 700, 0f, 1f, 0f, 0f)]       // bottom left of the area
    [InlineData(900, 700, 1f, 0f, 720f, 1280f)]  // top right
    [InlineData(400, 1000, 0.5f, 0.75f, 360f, 320f)]
    public void A_window_point_becomes_game_screen_pixels(int w, int h, float fx, float fy, float sx, float sy)
    {
        var box = Letterbox.For(w, h);
        var window = new Vector2(box.X + fx * box.Width, box.Y + fy * box.Height);
        var scene = new Scene();
        AssertNear(new Vector2(sx, sy), scene.Ui.CanvasToScreen(box.ToCanvas(window)));
    }

    [Fact]
    public void Game_screen_pixels_follow_the_scenes_screen_size()
    {
        var box = Letterbox.For(900, 700);
        var scene = new Scene { ScreenWidth = 1080, ScreenHeight = 1920 };
        var topRight = new Vector2(box.X + box.Width, box.Y);
        AssertNear(new Vector2(1080, 1920), scene.Ui.CanvasToScreen(box.ToCanvas(topRight)));
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
    [Theory]
    // window w, h; clip x, y, width, height (canvas units) -> scissor left, top, width, height (window pixels)
    [InlineData(540, 960, -291f, 30f, 582f, 340f, 51, 202, 438, 256)]     // the shop's carousel row at scale 0.75
    [InlineData(900, 700, -360f, -640f, 720f, 1280f, 253, 0, 394, 700)]   // the whole canvas is the letterbox
    [InlineData(900, 700, 300f, -100f, 400f, 200f, 613, 295, 34, 110)]    // past the right edge: cut at the canvas's
    [InlineData(540, 960, 0.5f, 0f, 0.2f, 0.2f, 270, 479, 1, 1)]          // a sliver keeps the pixel it touches
    [InlineData(540, 960, 400f, 0f, 100f, 100f, 540, 405, 0, 0)]          // wholly beyond the canvas: nothing
    [InlineData(540, 960, 0f, 0f, 0f, 100f, 270, 480, 0, 0)]              // empty: nothing
    [InlineData(540, 960, -1e30f, -1e30f, 3e30f, 3e30f, 0, 0, 540, 960)]  // absurdly large: the canvas, no overflow
    public void A_clip_becomes_the_window_pixels_it_touches_within_the_canvas(int w, int h, float x, float y, float cw, float ch,
        int left, int top, int width, int height)
    {
        var box = Letterbox.For(w, h);
        var r = box.PixelsOf(new RectF(x, y, cw, ch));
        if (width == 0) Assert.True(r.Width == 0 || r.Height == 0, $"{r} shows pixels");
        else Assert.Equal(new PixelRect(left, top, width, height), r);
    }
}
