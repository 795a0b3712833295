using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib.Tests;

public unsafe class MipmapTests
{
    // raylib uploads as many levels as the image says, each half the one above; a chain of another length or
    // layout would upload garbage into the small levels.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(5, 3)]
    [InlineData(512, 512)]
    [InlineData(720, 1280)]
    [InlineData(1536, 1888)]
    public void The_chain_has_the_levels_and_size_that_raylib_gives_its_own(int width, int height)
    {
        var image = RL.GenImageColor(width, height, new Raylib_cs.Color(10, 20, 30, 40));
        try
        {
            RL.ImageMipmaps(&image);
            Assert.Equal(image.Mipmaps, Mipmaps.LevelCount(width, height));
            int raylibBytes = 0;
            for (int i = 0, w = width, h = height; i < image.Mipmaps; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                raylibBytes += RL.GetPixelDataSize(w, h, PixelFormat.UncompressedR8G8B8A8);
            Assert.Equal(raylibBytes, Mipmaps.ChainBytes(width, height, 4));
        }
        finally { RL.UnloadImage(image); }
    }

    [Fact]
    public void Levels_average_premultiplied_pixels_without_brightening_soft_edges()
    {
        // One opaque white pixel among three clear ones: a quarter-covered grey below, not white at quarter alpha.
        var chain = new byte[Mipmaps.ChainBytes(2, 2, 4)];
        chain[0] = chain[1] = chain[2] = chain[3] = 255;
        Mipmaps.Fill(chain, 2, 2, 4);
        Assert.Equal(new byte[] { 64, 64, 64, 64 }, chain[16..20]);

        // Any premultiplied picture stays premultiplied at every level: no channel above its alpha.
        var random = new Random(7);
        int w = 37, h = 23;
        chain = new byte[Mipmaps.ChainBytes(w, h, 4)];
        for (int p = 0; p < w * h; p++)
        {
            int a = random.Next(256);
            chain[p * 4 + 3] = (byte)a;
            for (int k = 0; k < 3; k++) chain[p * 4 + k] = (byte)random.Next(a + 1);
        }
        Mipmaps.Fill(chain, w, h, 4);
        for (int p = 0; p < chain.Length / 4; p++)
            for (int k = 0; k < 3; k++)
                Assert.True(chain[p * 4 + k] <= chain[p * 4 + 3], $"pixel {p}: channel {k} above its alpha");
    }

    [Fact]
    public void An_odd_edge_is_averaged_in_rather_than_dropped()
    {
        // 3 × 1 grey: the last pixel shares the only pixel below with the other two.
        var chain = new byte[Mipmaps.ChainBytes(3, 1, 1)];
        chain[0] = 0; chain[1] = 0; chain[2] = 255;
        Mipmaps.Fill(chain, 3, 1, 1);
        Assert.Equal(85, chain[3]);

        // 5 × 5 with a bright last row and column: they reach the 1 × 1 level.
        chain = new byte[Mipmaps.ChainBytes(5, 5, 1)];
        for (int i = 0; i < 5; i++) chain[4 * 5 + i] = chain[i * 5 + 4] = 250;
        Mipmaps.Fill(chain, 5, 5, 1);
        Assert.Equal(3, Mipmaps.LevelCount(5, 5));
        Assert.True(chain[^1] > 0, "the bright edge vanished from the last level");
    }

    // Every level, at sizes even and odd, one pixel wide or high, is the rounded mean of the pixels above that fall
    // in each of its pixels, worked out here the slow way, pixel by pixel.
    [Theory]
    [InlineData(2, 2, 4)]
    [InlineData(8, 6, 4)]
    [InlineData(7, 5, 4)]
    [InlineData(37, 23, 4)]
    [InlineData(1, 9, 4)]
    [InlineData(9, 1, 3)]
    [InlineData(64, 33, 1)]
    [InlineData(31, 64, 2)]
    public void Every_level_is_the_rounded_mean_of_the_pixels_above_it(int width, int height, int bpp)
    {
        var random = new Random(width * 1000 + height);
        var chain = new byte[Mipmaps.ChainBytes(width, height, bpp)];
        random.NextBytes(chain.AsSpan(0, width * height * bpp));
        Mipmaps.Fill(chain, width, height, bpp);

        int offset = 0;
        for (int w = width, h = height; w > 1 || h > 1; )
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            int below = offset + w * h * bpp;
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                    for (int k = 0; k < bpp; k++)
                    {
                        int sum = 0, n = 0;
                        // Pixel x below covers x·w/dw up to (x+1)·w/dw above: two, or three at an odd end.
                        for (int sy = y * h / dh; sy < (y + 1) * h / dh; sy++)
                            for (int sx = x * w / dw; sx < (x + 1) * w / dw; sx++) { sum += chain[offset + (sy * w + sx) * bpp + k]; n++; }
                        Assert.True(n > 0, $"{w}×{h}: pixel ({x}, {y}) below has nothing above it");
                        Assert.Equal((sum + n / 2) / n, (int)chain[below + (y * dw + x) * bpp + k]);
                    }
            offset = below;
            w = dw;
            h = dh;
        }
    }

    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, 4)]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 2)]   // the glyph atlas comes this way
    [InlineData(PixelFormat.UncompressedR8G8B8, 3)]
    public void A_raylib_image_gets_its_whole_chain_in_place(PixelFormat format, int bytesPerPixel)
    {
        var image = RL.GenImageColor(6, 4, new Raylib_cs.Color(200, 200, 200, 200));
        RL.ImageFormat(&image, format);
        try
        {
            Assert.True(Mipmaps.AddTo(ref image));
            Assert.Equal(Mipmaps.LevelCount(6, 4), image.Mipmaps);
            // A flat picture stays flat down to the last level, which is the chain's last bytes.
            var chain = new ReadOnlySpan<byte>(image.Data, Mipmaps.ChainBytes(6, 4, bytesPerPixel));
            Assert.Equal(chain[0], chain[^1]);
            Assert.Equal(chain[..bytesPerPixel].ToArray(), chain[^bytesPerPixel..].ToArray());
        }
        finally { RL.UnloadImage(image); }
    }

    [Fact]
    public void Formats_it_cannot_average_are_left_to_the_driver()
    {
        var image = RL.GenImageColor(4, 4, new Raylib_cs.Color(1, 2, 3, 4));
        RL.ImageFormat(&image, PixelFormat.UncompressedR32G32B32A32);
        try
        {
            Assert.False(Mipmaps.AddTo(ref image));
            Assert.Equal(1, image.Mipmaps);
        }
        finally { RL.UnloadImage(image); }
    }

    [Theory]
    [InlineData(0, 0, 720, 1280, 720, 1280, false)]     // a backdrop, drawn near 1:1
    [InlineData(0, 0, 1536, 1888, 1536, 1888, false)]   // a larger backdrop
    [InlineData(10, 20, 300, 200, 1536, 1888, true)]    // a picture of a large atlas is drawn at every scale
    [InlineData(0, 0, 512, 512, 512, 512, true)]        // smaller than the canvas: drawn smaller too
    [InlineData(0, 0, 1280, 720, 1280, 720, true)]      // lying on its side: not a backdrop
    public void Only_whole_backdrops_go_without_mipmaps(float x, float y, float w, float h, int width, int height, bool expected)
        => Assert.Equal(expected, RaylibRenderer.NeedsMipmaps(new RectF(x, y, w, h), width, height));
}
