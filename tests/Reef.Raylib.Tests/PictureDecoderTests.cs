/*
 * Checks PictureDecoder against small PNG files that raylib itself writes to a temporary folder. A
 * test calls Start for a texture, then Take, which hands over the finished image; from then on the
 * test owns it and must unload it. Decode is the direct route, used to show that decoding ahead
 * changes nothing. Images live in raylib's unmanaged memory, hence the finally blocks around the
 * assertions.
 */
using Raylib_cs;
using Reef;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib.Tests;

/// <summary>
/// Pictures decoded and premultiplied on worker threads while the window opens; none of it may need a window,
/// which these tests do not open.
/// </summary>
public sealed unsafe class PictureDecoderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own folder, and Dispose
    /// removes it with the pictures inside.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "reef-decoder-" + Guid.NewGuid().ToString("N"));

    public PictureDecoderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A straight-alpha PNG with one colour, as the art tools write them.
    Texture Png(string name, int width, int height, Raylib_cs.Color colour)
    {
        string path = Path.Combine(_dir, name + ".png");
        var image = RL.GenImageColor(width, height, colour);
        // ExportImage reports failure by its result only; unchecked, it would surface later as a
        // puzzling decoding error.
        Assert.True(RL.ExportImage(image, path));
        RL.UnloadImage(image);
        return new Texture(path, width, height);
    }

    static Raylib_cs.Color PixelAt(Raylib_cs.Image image, int x, int y) => RL.GetImageColor(image, x, y);

    [Fact]
    public void Pictures_decoded_on_worker_threads_come_back_premultiplied_with_their_mipmaps()
    {
        // The widths run from 40 to 47, so a picture handed back for the wrong texture fails the
        // size check.
        var textures = Enumerable.Range(0, 8).Select(i => Png("fish" + i, 40 + i, 30, new Raylib_cs.Color(200, 100, 50, 128))).ToList();
        using var decoder = new PictureDecoder();
        foreach (var t in textures) Assert.True(decoder.Start(t, mipmaps: true));
        Assert.False(decoder.Start(textures[0], mipmaps: true)); // already under way

        foreach (var t in textures)
        {
            var image = decoder.Take(t);
            Assert.NotNull(image);
            var decoded = image.Value;
            try
            {
                Assert.Equal((t.Width, 30), (decoded.Width, decoded.Height));
                Assert.Equal(Mipmaps.LevelCount(t.Width, 30), decoded.Mipmaps);
                var c = PixelAt(decoded, 3, 3);
                // Each channel is scaled by alpha: 200 × 128 / 255 is 100.4, giving 100; likewise
                // 100 gives 50 and 50 gives 25. Alpha itself stays 128.
                Assert.Equal((100, 50, 25, 128), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
            }
            finally { RL.UnloadImage(decoded); }
        }
        Assert.Equal(0, decoder.PendingCount);
        Assert.Null(decoder.Take(textures[0])); // taken once: the caller owns it now
    }

    [Fact]
    public void A_picture_decoded_ahead_is_the_same_as_one_decoded_when_drawn()
    {
        var t = Png("coin", 33, 17, new Raylib_cs.Color(90, 180, 255, 77));
        using var decoder = new PictureDecoder();
        decoder.Start(t, mipmaps: false);
        var ahead = decoder.Take(t)!.Value;
        var now = PictureDecoder.Decode(t.FilePath, mipmaps: false);
        try
        {
            Assert.Equal((ahead.Width, ahead.Height, ahead.Format, ahead.Mipmaps), (now.Width, now.Height, now.Format, now.Mipmaps));
            // Without mipmaps the data is the top level alone, so this size covers all the bytes
            // to compare.
            int bytes = RL.GetPixelDataSize(ahead.Width, ahead.Height, ahead.Format);
            Assert.True(new ReadOnlySpan<byte>(ahead.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(now.Data, bytes)));
        }
        finally
        {
            RL.UnloadImage(ahead);
            RL.UnloadImage(now);
        }
    }

    [Fact]
    public void A_missing_or_broken_file_decodes_to_an_image_without_data()
    {
        string broken = Path.Combine(_dir, "broken.png");
        // The first four bytes of the PNG signature followed by junk: the file exists and begins
        // like a PNG, but cannot be decoded.
        File.WriteAllBytes(broken, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 });
        using var decoder = new PictureDecoder();
        var missing = new Texture(Path.Combine(_dir, "nowhere.png"), 4, 4);
        var bad = new Texture(broken, 4, 4);
        decoder.Start(missing, mipmaps: true);
        decoder.Start(bad, mipmaps: true);
        // A failure still comes back as an image, unlike a texture that is not under way, for
        // which Take gives null. Callers therefore have to look at Data as well.
        Assert.True(decoder.Take(missing)!.Value.Data == null);
        Assert.True(decoder.Take(bad)!.Value.Data == null);
    }

    [Fact]
    public void Pictures_never_taken_are_freed_with_the_decoder()
    {
        // Disposed by hand rather than with using, because the count is read after Dispose.
        var decoder = new PictureDecoder();
        decoder.Start(Png("unused", 64, 64, new Raylib_cs.Color(1, 2, 3, 255)), mipmaps: true);
        decoder.Dispose();
        Assert.Equal(0, decoder.PendingCount);
    }
}
