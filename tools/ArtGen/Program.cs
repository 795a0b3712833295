/*
 * Runs the art generators and writes their results under the repository's assets folder. Each
 * generator gets the same Assets, which collects pictures and packed sprites, and two also add to
 * previews. Atlases, previews and the contact sheet are written afterwards because they need what
 * the generators collected. An optional first argument limits the run to one group.
 */
using ArtGen;
using ArtGen.Art;
using ArtGen.Core;

var repo = FindRepo();
var assets = new Assets(Path.Combine(repo, "assets"));
// Must equal a generator's name exactly, case included.
var only = args.Length > 0 ? args[0] : null;

var previews = new List<(string, SkiaSharp.SKBitmap)>();
var generators = new (string Name, Action<Assets> Run)[]
{
    ("fish", FishArt.Write),
    ("predators", a => Predators.Write(a, previews)),
    ("static", BigStaticFish.Write),
    ("pickups", Pickups.Write),
    ("map", a => MapTiles.Write(a, previews)),
    ("ui", UiArt.Write),
    ("icons", Icons.Write),
    ("flags", Flags.Write),
    ("fishing", FishingArt.Write),
    ("icon", AppIcon.Write),
    ("sound", ArtGen.Sound.Sounds.Write),
};
foreach (var (name, run) in generators)
    if (only is null || only == name) run(assets);

// an atlas mixes groups, so a one-group run would write it with the other groups' sprites missing
if (only is null) assets.WriteAtlases();
else if (assets.Packed.Count > 0)
    Console.WriteLine($"{assets.Packed.Values.Sum(l => l.Count)} of these sprites belong in atlases ({string.Join(", ", assets.Packed.Keys.Order(StringComparer.Ordinal))}), which only a full run writes");

// previews (posed armatures, tiled maps) are for people only, so they go to artifacts/, never to assets/
var previewDir = Path.Combine(repo, "artifacts", "previews");
// Also creates artifacts/ itself, where the contact sheet goes.
Directory.CreateDirectory(previewDir);
foreach (var (title, bmp) in previews)
{
    using var data = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(Path.Combine(previewDir, title.Replace(' ', '_') + ".png"), data.ToArray());
}

// A one-group run gets its own file, such as contact-fish.png, so it does not overwrite the full
// sheet.
var sheet = Path.Combine(repo, "artifacts", only is null ? "contact-sheet.png" : $"contact-{only}.png");
ContactSheet.Write(sheet, assets.Pictures, previews, Path.Combine(repo, "assets", "Fonts", "WenQuanYiMicroHei.ttf"));
Console.WriteLine($"wrote {assets.Written.Count} files under {assets.Root}");
Console.WriteLine($"contact sheet: {sheet}");

static string FindRepo()
{
    // Climbs from the working directory first, then from the program's own folder, until a parent
    // holds Shoal.slnx.
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shoal.slnx"))) return dir.FullName;
    throw new InvalidOperationException("run ArtGen from inside the Shoal repository");
}
