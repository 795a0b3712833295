/*
 * Checks the game's picture files from two sides. One group of tests gathers sprite paths from
 * string literals in the source, from JSON data and from numbered families, and loads each through
 * Resources, whose Root has to be set first. The other reads each atlas's JSON regions and
 * compares them with the PNG: bounds, spacing, border pixels and unique names. The border test
 * decodes the PNG itself with the small nested reader, because it needs raw pixel values. Between
 * the two, one test walks a running scene and checks the sprites its images really show.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using System.Text.RegularExpressions;
using Reef;

namespace Shoal.Tests;

/// <summary>
/// The pictures the game asks for are there, and the atlases that hold most of them are laid out so that the
/// host's filtering never samples a neighbour.
/// </summary>
public sealed partial class AssetTests
{
    // What ArtGen leaves around every region: its edge pixels repeated this far, then transparent space.
    const int Extrude = 2;

    static string Source => Path.Combine(TestGame.RepoRoot, "src", "Shoal");
    static string AtlasFolder => Path.Combine(TestGame.AssetsFolder, "Atlases");

    /// <summary>
    /// Matches a quoted string that starts with one of these folders, and captures the path without
    /// its quotes. Braces are excluded, so "Coin/GoldCoin_3" is found while an interpolated
    /// "Fish/fish_{n}" is not. A new sprite folder has to be added here or its literals go
    /// unchecked.
    /// </summary>
    [GeneratedRegex("\"((?:UI|ChangeUI|Fish|FishItem|FishingFish|Coin|Particles|Fishing|mapbackItem|BigStaticFish|BigDynamicFish)/[^\"{}]*)\"")]
    private static partial Regex SpriteLiteral();

    // Every whole path written in the game's code; the ones that end in "/" or "_" are completed at run time and
    // are listed by family below.
    static string[] LiteralPaths()
    {
        // A path written in several places is kept once, and ordinal sorting keeps the failure
        // message in a stable order.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Source, "*.cs", SearchOption.AllDirectories))
        {
            // Build folders can hold generated C# files, which are not the game's own source.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ||
                file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in SpriteLiteral().Matches(File.ReadAllText(file)))
            {
                string path = m.Groups[1].Value;
                if (!path.EndsWith('/') && !path.EndsWith('_')) found.Add(path);
            }
        }
        return found.ToArray();
    }

    /// <summary>
    /// The names are turned into an array before the method returns, because the JSON elements
    /// can't be read once the document is disposed.
    /// </summary>
    static string[] Countries()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "state.json")));
        return doc.RootElement.GetProperty("StatedList").EnumerateArray().Select(s => s.GetProperty("StateName").GetString()!).ToArray();
    }

    /// <summary>
    /// Collects the sprite paths of the five big fish armatures. A bone with no sprite, or with an
    /// empty one, is passed over; a missing file or "bones" property throws and fails the test.
    /// </summary>
    static string[] ArmatureParts()
    {
        var parts = new List<string>();
        for (int n = 1; n <= 5; n++)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Armatures", $"BigDynamicFish_{n}.json")));
            foreach (var bone in doc.RootElement.GetProperty("bones").EnumerateArray())
                if (bone.TryGetProperty("sprite", out var s) && s.GetString() is { Length: > 0 } path) parts.Add(path);
        }
        return parts.ToArray();
    }

    /// <summary>
    /// The second argument of Range is a count, so this gives 1 to 12 with both ends included.
    /// </summary>
    static IEnumerable<int> Species => Enumerable.Range(1, 12);

    /// <summary>
    /// Each label is both the test case's name and the key PathsOf switches on, so a new family
    /// needs an entry in both; a label without an arm throws.
    /// </summary>
    public static TheoryData<string> Families => new()
    {
        "literals", "Fish/fish_{n}_{frame}", "FishItem/fish_{n}", "FishingFish/fish_{n}", "ChangeUI/Fish/{n}",
        "BigStaticFish/BigStaticFish_{n}", "Coin/GoldCoin_{look}", "ChangeUI/State/{country}", "armature parts",
    };

    /// <summary>
    /// Expands a family label into full paths. The swimming fish, for example, have 12 species with
    /// frames 0 to 3, which makes 48 paths from Fish/fish_1_0 to Fish/fish_12_3.
    /// </summary>
    static string[] PathsOf(string family) => family switch
    {
        "literals" => LiteralPaths(),
        "Fish/fish_{n}_{frame}" => Species.SelectMany(n => Enumerable.Range(0, 4).Select(f => $"Fish/fish_{n}_{f}")).ToArray(),
        "FishItem/fish_{n}" => Species.Select(n => $"FishItem/fish_{n}").ToArray(),
        "FishingFish/fish_{n}" => Species.Select(n => $"FishingFish/fish_{n}").ToArray(),
        "ChangeUI/Fish/{n}" => Species.Select(n => $"ChangeUI/Fish/{n}").ToArray(),
        "BigStaticFish/BigStaticFish_{n}" => Enumerable.Range(1, 5).Select(n => $"BigStaticFish/BigStaticFish_{n}").ToArray(),
        "Coin/GoldCoin_{look}" => new[] { "Coin/GoldCoin_3", "Coin/GoldCoin_4" },
        "ChangeUI/State/{country}" => Countries().Select(c => $"ChangeUI/State/{c}").ToArray(),
        "armature parts" => ArmatureParts(),
        _ => throw new ArgumentOutOfRangeException(nameof(family)),
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_sprite_path_the_game_asks_for_resolves(string family)
    {
        // The resource folder is static state, so it is set here rather than left to whichever
        // test ran before.
        Resources.Root = TestGame.AssetsFolder;
        var paths = PathsOf(family);
        Assert.NotEmpty(paths);
        // All missing paths are gathered before asserting, so one failure names the whole list.
        // The NotEmpty check above keeps a family that finds no paths from passing with nothing
        // tested.
        var missing = paths.Where(p => Resources.LoadSprite(p) == null).ToList();
        Assert.True(missing.Count == 0, $"{family}: no sprite for {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_scenes_images_show_regions_inside_their_textures_and_the_menu_draws_from_an_atlas()
    {
        using var g = new TestGame();
        g.Run(1.0);
        g.AssertNoExceptions();

        var images = new List<Image>();
        foreach (var root in g.Scene.Roots) Collect(root.Transform, images);
        // An image without a sprite is legitimate and is left out; the check that follows makes
        // sure some remain.
        var shown = images.Where(i => i.Sprite != null).Select(i => (i.GameObject.Name, Sprite: i.Sprite!)).ToList();
        Assert.NotEmpty(shown);
        foreach (var (name, sprite) in shown)
        {
            var r = sprite.Region;
            Assert.True(File.Exists(sprite.Texture.FilePath), $"{name}: '{sprite.Name}' comes from {sprite.Texture.FilePath}, which is not there");
            // The far edges are exclusive, so a region whose X + Width equals the texture's width
            // still fits.
            Assert.True(r.Width > 0 && r.Height > 0 && r.X >= 0 && r.Y >= 0 && r.X + r.Width <= sprite.Texture.Width && r.Y + r.Height <= sprite.Texture.Height,
                $"{name}: '{sprite.Name}' region {r} is outside its {sprite.Texture.Width} × {sprite.Texture.Height} texture");
        }
        Assert.Contains(shown, s => s.Sprite.Texture.FilePath.StartsWith(AtlasFolder, StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks depth first, handling a transform before its children and handing the same list down
    /// the whole tree.
    /// </summary>
    static void Collect(Transform t, List<Image> into)
    {
        t.GameObject.GetComponents(into);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>
    /// Sorted, because the order in which the file system lists files is not fixed.
    /// </summary>
    static string[] AtlasNames() =>
        Directory.GetFiles(AtlasFolder, "*.json").Order(StringComparer.Ordinal).Select(f => Path.GetFileNameWithoutExtension(f)).ToArray();

    public static TheoryData<string> Atlases() => new(AtlasNames());

    /// <summary>
    /// A rectangle in image pixels: X and Y are its first column and row, while X + W and Y + H lie
    /// one past its last.
    /// </summary>
    readonly record struct Region(string Name, int X, int Y, int W, int H);

    static List<Region> RegionsOf(string atlas)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AtlasFolder, atlas + ".json")));
        return doc.RootElement.GetProperty("sprites").EnumerateArray().Select(s => new Region(
            s.GetProperty("name").GetString()!, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
            s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32())).ToList();
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Atlas_regions_lie_inside_the_image_with_their_padding_and_apart_from_each_other(string atlas)
    {
        var image = Texture.FromPng(Path.Combine(AtlasFolder, atlas + ".png"));
        Assert.NotNull(image);
        var regions = RegionsOf(atlas);
        Assert.NotEmpty(regions);
        // The border has to fit as well as the picture. A 60 × 60 region at 2,2 needs an image of
        // at least 64 × 64.
        foreach (var r in regions)
            Assert.True(r.W > 0 && r.H > 0 && r.X >= Extrude && r.Y >= Extrude && r.X + r.W + Extrude <= image.Width && r.Y + r.H + Extrude <= image.Height,
                $"{atlas}: '{r.Name}' at {r.X},{r.Y} {r.W} × {r.H} with its {Extrude} px border is outside the {image.Width} × {image.Height} image");
        // Starting j after i compares each pair once and never a region with itself.
        for (int i = 0; i < regions.Count; i++)
        for (int j = i + 1; j < regions.Count; j++)
        {
            Region a = regions[i], b = regions[j];
            // Each region owns a border of 2, so the gap must be at least 4, and being clear on
            // one axis is enough. With a.X = 2 and a.W = 10, b.X must be 16 or more unless another
            // of the four conditions holds.
            bool apart = a.X + a.W + 2 * Extrude <= b.X || b.X + b.W + 2 * Extrude <= a.X ||
                         a.Y + a.H + 2 * Extrude <= b.Y || b.Y + b.H + 2 * Extrude <= a.Y;
            Assert.True(apart, $"{atlas}: '{a.Name}' and '{b.Name}' are closer than their borders allow");
        }
    }

    // A sprite's border ring repeats its nearest edge pixel, so bilinear filtering at the region's edge blends the
    // sprite with itself and never with a neighbour or with the transparent gap.
    [Theory]
    [MemberData(nameof(Atlases))]
    public void Atlas_regions_repeat_their_edge_pixels_into_the_border(string atlas)
    {
        var (width, pixels) = Png.ReadRgba(Path.Combine(AtlasFolder, atlas + ".png"));
        // Pixels are stored row by row, four bytes each in the order R, G, B, A. Reading them
        // big-endian makes the X8 text in the message read RRGGBBAA. Only y is caught by the
        // array's bounds: an x outside the image would silently read from a neighbouring row.
        uint At(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(pixels.AsSpan((y * width + x) * 4, 4));
        foreach (var r in RegionsOf(atlas))
            for (int y = r.Y - Extrude; y < r.Y + r.H + Extrude; y++)
            for (int x = r.X - Extrude; x < r.X + r.W + Extrude; x++)
            {
                bool inside = x >= r.X && x < r.X + r.W && y >= r.Y && y < r.Y + r.H;
                if (inside) continue;
                // Clamping finds the nearest pixel of the picture. For X = 10 and W = 5, column 8
                // maps to 10 and column 16 to 14. In the corners both axes clamp, so each 2 × 2
                // corner block must repeat the corner pixel.
                int ex = Math.Clamp(x, r.X, r.X + r.W - 1), ey = Math.Clamp(y, r.Y, r.Y + r.H - 1);
                Assert.True(At(x, y) == At(ex, ey), $"{atlas}: '{r.Name}' border pixel {x},{y} is {At(x, y):X8}, its edge pixel {ex},{ey} is {At(ex, ey):X8}");
            }
    }

    // An atlas entry wins over a PNG of the same path, so a picture in both places would be a stale copy, and a
    // name in two atlases would depend on the order they are read in.
    [Fact]
    public void Each_picture_lives_in_one_place()
    {
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var atlas in AtlasNames())
        {
            foreach (var r in RegionsOf(atlas))
            {
                // The lookup has to come before the name is stored, or every name would collide
                // with itself. A name listed twice in one atlas fails here too, with that atlas
                // named on both sides.
                Assert.False(owner.TryGetValue(r.Name, out var other), $"'{r.Name}' is in the atlases {other} and {atlas}");
                owner[r.Name] = atlas;
                Assert.False(File.Exists(Path.Combine(TestGame.AssetsFolder, r.Name + ".png")), $"'{r.Name}' is in the atlas {atlas} and also a PNG file");
            }
        }
        // Without this, an atlas folder with no JSON files would pass.
        Assert.NotEmpty(owner);
    }

    // Just enough PNG for the atlases ArtGen writes: 8-bit RGBA, not interlaced.
    static class Png
    {
        /// <summary>
        /// Walks the file's chunks, takes the size from IHDR and joins the IDAT data, then
        /// decompresses and unfilters it. Checksums are not verified, and a pixel format it can't
        /// handle fails the test instead of giving wrong pixels.
        /// </summary>
        public static (int Width, byte[] Rgba) ReadRgba(string file)
        {
            var bytes = File.ReadAllBytes(file);
            // The first 8 bytes are the PNG signature; the chunks start after it.
            int pos = 8, width = 0, height = 0;
            using var idat = new MemoryStream();
            while (pos < bytes.Length)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
                var data = bytes.AsSpan(pos + 8, length);
                if (type == "IHDR")
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    Assert.True(data[8] == 8 && data[9] == 6 && data[12] == 0, $"{file} is not 8-bit RGBA without interlacing");
                }
                else if (type == "IDAT") idat.Write(data);
                // A chunk is 4 bytes of length, 4 of type, the data and 4 of checksum, so the next
                // one starts 12 + length further on.
                pos += 12 + length;
            }
            // Writing left the position at the end, where the decompressor would find nothing to
            // read.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            return (width, Unfilter(raw.ToArray(), width, height));
        }

        /// <summary>
        /// Undoes PNG's row filters. Each row of raw is one filter byte followed by width × 4 data
        /// bytes. Predictions come from bytes already restored in outp, so rows must run from top
        /// to bottom and bytes from left to right.
        /// </summary>
        static byte[] Unfilter(byte[] raw, int width, int height)
        {
            int stride = width * 4;
            var outp = new byte[stride * height];
            for (int y = 0; y < height; y++)
            {
                int filter = raw[y * (stride + 1)];
                int src = y * (stride + 1) + 1, dst = y * stride;
                for (int i = 0; i < stride; i++)
                {
                    // a is the same channel of the pixel to the left, b of the one above and c of
                    // the one above left. Neighbours outside the image count as 0.
                    int a = i >= 4 ? outp[dst + i - 4] : 0;
                    int b = y > 0 ? outp[dst - stride + i] : 0;
                    int c = i >= 4 && y > 0 ? outp[dst - stride + i - 4] : 0;
                    int pred = filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => throw new InvalidDataException($"PNG filter {filter}"),
                    };
                    // PNG adds modulo 256, and the cast keeps the low 8 bits: 200 + 100 gives 44.
                    outp[dst + i] = (byte)(raw[src + i] + pred);
                }
            }
            return outp;
        }

        /// <summary>
        /// Picks whichever of a, b and c is nearest to a + b - c, with ties going to a, then b, as
        /// the PNG format requires. For a = 10, b = 20, c = 10 the estimate is 20, so b is chosen.
        /// </summary>
        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
