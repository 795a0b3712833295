namespace Reef.Raylib.Tests;

/// <summary>
/// A picture made ready ahead goes to the GPU in bands of rows, a frame's share at a time: the bands must cover
/// every level of its chain exactly once, in order, each where the chain holds it, and keep to the share.
/// </summary>
public class TextureBandTests
{
    [Theory]
    [InlineData(1024, 1684, 1 << 20)]   // an atlas with its mipmaps, a frame's share at a time
    [InlineData(720, 1280, 1 << 20)]    // a backdrop, one level
    [InlineData(33, 17, 100)]           // odd sides: the levels round down; a share smaller than a row still moves a row
    [InlineData(5, 3, 1)]
    [InlineData(1, 1, 1 << 20)]
    [InlineData(300, 2, long.MaxValue)] // all at once: one band a level
    public void Bands_cover_the_whole_chain_once_in_order(int width, int height, long share)
    {
        bool mipmaps = width != 720;
        int levels = mipmaps ? Mipmaps.LevelCount(width, height) : 1;
        var cursor = new TextureUpload.BandCursor(width, height, levels, 4);
        var bands = new List<TextureUpload.Band>();
        while (cursor.Next(share, out var band)) bands.Add(band);

        Assert.True(cursor.Done);
        long expected = mipmaps ? Mipmaps.ChainBytes(width, height, 4) : (long)width * height * 4;
        Assert.Equal(expected, bands.Sum(b => b.Bytes));
        long offset = 0;
        int w = width, h = height;
        for (int level = 0; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            int row = 0;
            foreach (var b in bands.Where(b => b.Level == level))
            {
                Assert.Equal((row, w), (b.Row, b.Width));
                Assert.Equal(offset + (long)row * w * 4, b.Offset);
                Assert.Equal((long)b.Rows * w * 4, b.Bytes);
                Assert.True(b.Bytes <= share || b.Rows == 1, $"a band of {b.Rows} rows ({b.Bytes} bytes) is over the share of {share}");
                row += b.Rows;
            }
            Assert.Equal(h, row);
            offset += (long)w * h * 4;
        }
        Assert.Equal(bands.OrderBy(b => b.Offset), bands);
        Assert.False(cursor.Next(share, out _));
    }
}
