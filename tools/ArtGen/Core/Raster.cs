using System.Runtime.InteropServices;
using SkiaSharp;

namespace ArtGen.Core;

// Per-pixel pictures. Every pixel depends only on its own coordinates, so rows can run in parallel
// and the result is still the same on every run.
public static class Raster
{
    public readonly record struct Rgba(float R, float G, float B, float A);

    public static SKBitmap Make(int width, int height, Func<int, int, Rgba> pixel)
    {
        var buf = new byte[width * height * 4];
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                var p = pixel(x, y);
                float a = Math.Clamp(p.A, 0, 1);
                int i = (y * width + x) * 4;
                buf[i] = ToByte(p.R * a);
                buf[i + 1] = ToByte(p.G * a);
                buf[i + 2] = ToByte(p.B * a);
                buf[i + 3] = ToByte(a);
            }
        });
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Marshal.Copy(buf, 0, bmp.GetPixels(), buf.Length);
        bmp.NotifyPixelsChanged();
        return bmp;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    public static Rgba Of(SKColor c, float alpha = 1) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f * alpha);

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Rgba Add(Rgba a, float k, Rgba light) => new(a.R + light.R * k, a.G + light.G * k, a.B + light.B * k, a.A);

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // Draws `draw` at the nine positions that make a tile of size w × h wrap around.
    public static void Wrapped(SKCanvas c, float w, float h, Action<SKCanvas> draw)
    {
        for (int j = -1; j <= 1; j++)
        for (int i = -1; i <= 1; i++)
        {
            c.Save();
            c.Translate(i * w, j * h);
            draw(c);
            c.Restore();
        }
    }
}
