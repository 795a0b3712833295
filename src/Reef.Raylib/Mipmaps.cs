using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Reef.Raylib;

/// <summary>
/// Mipmap chains built on the CPU, so that a worker thread can make them before the upload (under a software GL the
/// driver's own take most of a texture's upload on the main thread). Each level averages 2 × 2 pixels of the one
/// above, channel by channel, which is right for premultiplied pictures; raylib's ImageMipmaps weighs colour by alpha
/// as for straight alpha, and so brightens the soft edges of premultiplied ones.
/// </summary>
public static unsafe class Mipmaps
{
    /// <summary>Levels down to 1 × 1, each half the one above (rounded down, at least 1), as raylib uploads them.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    public static int ChainBytes(int width, int height, int bytesPerPixel)
    {
        int total = 0, levels = LevelCount(width, height);
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * bytesPerPixel;
        return total;
    }

    /// <summary>Fills the levels after the first, which the chain holds at its start; the chain is <see cref="ChainBytes"/> long.</summary>
    public static void Fill(Span<byte> chain, int width, int height, int bytesPerPixel)
    {
        int srcOffset = 0, w = width, h = height;
        int levels = LevelCount(width, height);
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            int dstOffset = srcOffset + w * h * bytesPerPixel;
            Halve(chain.Slice(srcOffset, w * h * bytesPerPixel), w, h, chain.Slice(dstOffset, dw * dh * bytesPerPixel), dw, dh, bytesPerPixel);
            srcOffset = dstOffset;
            w = dw;
            h = dh;
        }
    }

    // Each pixel below averages the pixels above that fall in it: 2 × 2, or 3 wide (or high) at the end of an odd
    // row (or column), so that no pixel is dropped at the edge. The 2 × 2 ones, nearly all of them, take a quick
    // path (this runs on the start-up's longest chain of work); the edges the general one.
    static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int bpp)
    {
        int pairedColumns = PairedCount(sw, dw), pairedRows = PairedCount(sh, dh);
        int srcStride = sw * bpp, dstStride = dw * bpp;
        for (int y = 0; y < dh; y++)
        {
            int x = 0;
            if (y < pairedRows)
            {
                var top = src.Slice(2 * y * srcStride, srcStride);
                var bottom = src.Slice((2 * y + 1) * srcStride, srcStride);
                var row = dst.Slice(y * dstStride, dstStride);
                int end = pairedColumns * bpp;
                for (int o = 0, i = 0; o < end; o += bpp, i += 2 * bpp)
                    for (int k = 0; k < bpp; k++)
                        row[o + k] = (byte)((top[i + k] + top[i + bpp + k] + bottom[i + k] + bottom[i + bpp + k] + 2) >> 2);
                x = pairedColumns;
            }
            for (; x < dw; x++) Average(src, sw, sh, dst, dw, dh, bpp, x, y);
        }
    }

    // How many pixels below take exactly two above: all when the side halves evenly, all but the last (three wide)
    // when it is odd, none when it is one pixel.
    static int PairedCount(int source, int halved) => source == 1 ? 0 : source % 2 == 0 ? halved : halved - 1;

    static void Average(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int bpp, int x, int y)
    {
        int ys = y * sh / dh, ye = (y + 1) * sh / dh;
        int xs = x * sw / dw, xe = (x + 1) * sw / dw;
        int n = (ye - ys) * (xe - xs);
        int o = (y * dw + x) * bpp;
        for (int k = 0; k < bpp; k++)
        {
            int sum = 0;
            for (int sy = ys; sy < ye; sy++)
                for (int sx = xs; sx < xe; sx++)
                    sum += src[(sy * sw + sx) * bpp + k];
            dst[o + k] = (byte)((sum + n / 2) / n);
        }
    }

    /// <summary>
    /// Gives an image of 8-bit channels its whole chain in place (raylib's allocator, so UnloadImage frees it);
    /// false for other formats, which are left as they are for the driver to do.
    /// </summary>
    public static bool AddTo(ref RlImage image)
    {
        int bpp = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bpp == 0 || image.Data == null || image.Mipmaps > 1) return false;
        int bytes = ChainBytes(image.Width, image.Height, bpp);
        var data = RL.MemRealloc(image.Data, (uint)bytes);
        if (data == null) return false;
        image.Data = data;
        Fill(new Span<byte>(data, bytes), image.Width, image.Height, bpp);
        image.Mipmaps = LevelCount(image.Width, image.Height);
        return true;
    }
}
