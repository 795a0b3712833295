/*
 * Checks PngDecoder.TryDecode against raylib byte for byte, on the game's own pictures and on
 * small PNGs built in memory. For the latter a test fills a buffer from a fixed seed, Encode
 * filters, compresses and wraps it in chunks, and the file goes into a temporary folder that lives
 * as long as the test instance. AssertSameAsRaylib then loads the file both ways. Encode's
 * optional arguments each spoil one property, which gives the files that must be declined. Decoded
 * images hold native memory, so they are unloaded in finally blocks, after their pixels are
 * compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Reef.Raylib.Tests;

/// <summary>
/// The quick PNG decoder must give exactly what raylib gives (LoadImage, then ImageAlphaPremultiply), or decline
/// the file so that raylib reads it.
/// </summary>
public sealed unsafe class PngDecoderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases that write the same file name, such
    /// as declined.png, never meet in one folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "reef-png-" + Guid.NewGuid().ToString("N"));

    public PngDecoderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static string AssetsDir
    {
        get
        {
            // Climbs from the test binaries to the folder that holds Shoal.slnx, so the tests must
            // run from somewhere below it.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Shoal.slnx"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "assets");
        }
    }

    /// <summary>
    /// Copies native memory, so the count must stay within the image's own buffer.
    /// </summary>
    static byte[] Pixels(RlImage image, int bytes) => new ReadOnlySpan<byte>(image.Data, bytes).ToArray();

    static void AssertSameAsRaylib(string path, bool premultiply)
    {
        var expected = RL.LoadImage(path);
        Assert.True(expected.Data != null, path);
        // Works in place, so the size and format compared below are those after premultiplying.
        if (premultiply) RL.ImageAlphaPremultiply(&expected);
        Assert.True(PngDecoder.TryDecode(path, premultiply, roomForMipmaps: false, out var actual), path + " was declined");
        try
        {
            Assert.Equal((expected.Width, expected.Height, expected.Format, 1), (actual.Width, actual.Height, actual.Format, actual.Mipmaps));
            // This count serves for both images, and only because the assertion above has shown
            // size and format to be equal; otherwise the copy could run past the end of the
            // smaller buffer.
            int bytes = RL.GetPixelDataSize(expected.Width, expected.Height, expected.Format);
            var want = Pixels(expected, bytes);
            var got = Pixels(actual, bytes);
            // A loop of its own, so that a failure names the file and the first byte that differs.
            for (int i = 0; i < bytes; i++)
                if (want[i] != got[i])
                    Assert.Fail($"{Path.GetFileName(path)}: byte {i} (pixel {i / 4}) is {got[i]}, raylib gives {want[i]}");
        }
        finally
        {
            RL.UnloadImage(expected);
            RL.UnloadImage(actual);
        }
    }

    [Fact]
    [Trait("Speed", "Slow")]
    public void Every_picture_of_the_game_decodes_to_raylibs_pixels_premultiplied_and_straight()
    {
        var files = Directory.GetFiles(AssetsDir, "*.png", SearchOption.AllDirectories);
        // Without this, a folder with no pictures would pass with nothing compared.
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            AssertSameAsRaylib(path, premultiply: true);
            AssertSameAsRaylib(path, premultiply: false);
        }
    }

    // Every filter a PNG row can carry, every alpha, RGB and RGBA, odd sizes: rows written here by hand.
    [Theory]
    [InlineData(4, 37, 23)]
    [InlineData(4, 1, 5)]
    [InlineData(3, 19, 11)]
    public void Each_row_filter_and_every_alpha_decode_as_raylib_decodes_them(int channels, int width, int height)
    {
        // A fixed seed, 37 * 31 + 4 = 1151 in the first case, gives the same bytes on each run, so
        // a failure can be repeated.
        var random = new Random(width * 31 + channels);
        // 37 x 23 x 4 is 3404 bytes: the first 1702 become a slow ramp from 0 to 243, the rest
        // stay noise.
        var raw = new byte[width * height * channels];
        random.NextBytes(raw);
        // Smooth stretches as well as noise, so that each filter meets neighbours alike and far apart.
        for (int i = 0; i < raw.Length / 2; i++) raw[i] = (byte)(i / 7);
        string path = Path.Combine(_dir, $"filters-{channels}.png");
        File.WriteAllBytes(path, Encode(raw, width, height, channels));
        AssertSameAsRaylib(path, premultiply: true);
        AssertSameAsRaylib(path, premultiply: false);
    }

    [Fact]
    public void Room_for_the_mipmaps_leaves_the_picture_as_it_is_and_takes_the_chain_in_place()
    {
        string path = Path.Combine(_dir, "chain.png");
        var raw = new byte[13 * 9 * 4];
        new Random(3).NextBytes(raw);
        File.WriteAllBytes(path, Encode(raw, 13, 9, 4));
        Assert.True(PngDecoder.TryDecode(path, premultiply: true, roomForMipmaps: true, out var image));
        Assert.True(PngDecoder.TryDecode(path, premultiply: true, roomForMipmaps: false, out var plain));
        try
        {
            // Compared before AddTo, which takes the image by reference, so this checks the
            // decoder's output alone. Only the 468 bytes of the first level count; the spare room
            // behind them is left out.
            Assert.Equal(Pixels(plain, 13 * 9 * 4), Pixels(image, 13 * 9 * 4));
            Assert.True(Mipmaps.AddTo(ref image));
            Assert.Equal(Mipmaps.LevelCount(13, 9), image.Mipmaps);
        }
        finally
        {
            RL.UnloadImage(image);
            RL.UnloadImage(plain);
        }
    }

    // Kinds it does not read go to raylib: palette, 16-bit, interlaced, grey, a transparency chunk; and damaged files.
    [Theory]
    [InlineData("palette")]
    [InlineData("16-bit")]
    [InlineData("interlaced")]
    [InlineData("grey")]
    [InlineData("transparency chunk")]
    [InlineData("cut short")]
    [InlineData("bad filter")]
    [InlineData("not a png")]
    public void Files_of_another_kind_or_damaged_are_declined(string kind)
    {
        var raw = new byte[6 * 4 * 4];
        new Random(5).NextBytes(raw);
        // The first four kinds change header bytes only; their rows are still 8-bit RGBA. "cut
        // short" promises 4 rows but holds 2, which is 50 bytes of the expected 100 (25 a row with
        // its filter byte).
        byte[] file = kind switch
        {
            "palette" => Encode(raw, 6, 4, 4, colourType: 3),
            "16-bit" => Encode(raw, 6, 4, 4, depth: 16),
            "interlaced" => Encode(raw, 6, 4, 4, interlace: 1),
            "grey" => Encode(raw, 6, 4, 4, colourType: 0),
            "transparency chunk" => Encode(raw, 6, 4, 3, extraChunk: "tRNS"),
            "cut short" => Encode(raw, 6, 4, 4, cutRows: 2),
            "bad filter" => Encode(raw, 6, 4, 4, filterOverride: 9),
            _ => "GIF89a this is no picture"u8.ToArray(),
        };
        string path = Path.Combine(_dir, "declined.png");
        File.WriteAllBytes(path, file);
        Assert.False(PngDecoder.TryDecode(path, premultiply: true, roomForMipmaps: false, out var image));
        // A declined file must leave no pixels behind, since the caller has no reason to unload
        // anything after false.
        Assert.True(image.Data == null);
    }

    // A PNG of the given rows, each row filtered with the next filter in turn (0 to 4).
    static byte[] Encode(byte[] raw, int width, int height, int channels, byte depth = 8, byte colourType = 0xff,
        byte interlace = 0, string? extraChunk = null, int cutRows = 0, int filterOverride = -1)
    {
        // 0xff means "choose by channels": 6 is RGBA and 2 is RGB. Other values, 0 included, go
        // into the header as given.
        if (colourType == 0xff) colourType = channels == 4 ? (byte)6 : (byte)2;
        int stride = width * channels;
        var filtered = new MemoryStream();
        // Starts as zeros, which is what PNG prescribes for the row above the first.
        var above = new byte[stride];
        for (int y = 0; y < height - cutRows; y++)
        {
            var row = raw.AsSpan(y * stride, stride);
            int filter = y % 5;
            // An override changes only the byte written; the row is still predicted with y % 5.
            // Five rows or more are needed to meet all the filters.
            filtered.WriteByte((byte)(filterOverride >= 0 ? filterOverride : filter));
            for (int i = 0; i < stride; i++)
            {
                // Left means the same channel one pixel back, hence i - channels; before the row's
                // first pixel it counts as 0.
                int left = i >= channels ? row[i - channels] : 0, up = above[i], upLeft = i >= channels ? above[i - channels] : 0;
                int predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => PaethOf(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps modulo 256: 5 with a prediction of 250 is stored as 11, and
                // 250 + 11 wraps back to 5.
                filtered.WriteByte((byte)(row[i] - predicted));
            }
            row.CopyTo(above);
        }
        var compressed = new MemoryStream();
        // Closing the ZLibStream writes its last block and checksum, so it must end before the
        // compressed bytes are taken.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filtered.ToArray());

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        header[8] = depth; header[9] = colourType; header[12] = interlace;
        Chunk(png, "IHDR", header);
        // tRNS has to come before the image data; for RGB its body is three 16-bit samples, hence
        // 6 bytes.
        if (extraChunk != null) Chunk(png, extraChunk, new byte[6]);
        // Split in two, as encoders do with long data: the chunks must be read in turn.
        var data = compressed.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static uint Crc32(byte[] bytes)
    {
        // The CRC-32 that PNG asks for, bit by bit: the register starts as all ones and is
        // inverted at the end.
        uint crc = 0xffffffff;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xedb88320 : crc >> 1;
        }
        return ~crc;
    }

    static int PaethOf(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to left, then up, then upper left, and a decoder must use the same order. For
        // 10, 20, 12 the estimate is 18, the distances are 8, 2 and 6, so up is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream png, string type, byte[] body)
    {
        Span<byte> length = stackalloc byte[4];
        // The length counts the body alone, while the checksum covers type and body.
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        png.Write(length);
        var typeAndBody = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        png.Write(typeAndBody);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typeAndBody));
        png.Write(crc);
    }
}
