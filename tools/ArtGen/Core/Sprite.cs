using SkiaSharp;

namespace ArtGen.Core;

public static class Sprite
{
    public static SKBitmap Draw(int width, int height, Action<SKCanvas> paint)
    {
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        paint(canvas);
        canvas.Flush();
        return bmp;
    }

    // Scales and centres the canvas so a design drawn inside `design` fills `target` without distortion.
    public static void Fit(SKCanvas c, SKRect design, SKRect target)
    {
        float s = MathF.Min(target.Width / design.Width, target.Height / design.Height);
        c.Translate(target.MidX, target.MidY);
        c.Scale(s);
        c.Translate(-design.MidX, -design.MidY);
    }
}
