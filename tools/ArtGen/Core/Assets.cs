using System.Text;
using SkiaSharp;

namespace ArtGen.Core;

// Writes the files under assets/ and remembers every picture for the contact sheet. The small sprites are
// held back for the atlases (see Atlas.For), which WriteAtlases packs once every group has drawn its pictures.
public sealed class Assets(string root)
{
    public string Root { get; } = root;
    public List<(string Name, string Group, SKBitmap Bitmap)> Pictures { get; } = [];
    public List<string> Written { get; } = [];
    public Dictionary<string, List<(string Name, SKBitmap Bitmap)>> Packed { get; } = [];

    public void Png(string name, SKBitmap bitmap, string? group = null)
    {
        Pictures.Add((name, group ?? name.Split('/')[0], bitmap));
        if (Atlas.For(name, bitmap.Width, bitmap.Height) is { } atlas)
        {
            if (!Packed.TryGetValue(atlas, out var list)) Packed[atlas] = list = [];
            list.Add((name, bitmap));
            return;
        }
        WritePng(PathOf(name + ".png"), bitmap);
    }

    void WritePng(string path, SKBitmap bitmap)
    {
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
        using (var file = File.Create(path))
            data.SaveTo(file);
        Written.Add(path);
    }

    // Writes Atlases/NAME.png and .json for every atlas, and removes what they replace: the loose PNG of each
    // packed sprite (left by an older run) and any atlas that is no longer made. Only a full run may call this,
    // since an atlas holds the pictures of several groups.
    public void WriteAtlases()
    {
        var dir = Path.Combine(Root, "Atlases");
        Directory.CreateDirectory(dir);
        var made = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (atlas, sprites) in Packed.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var (cells, width, height) = Atlas.Pack(sprites);
            using (var bmp = Atlas.Compose(cells, width, height)) WritePng(Path.Combine(dir, atlas + ".png"), bmp);
            Text("Atlases/" + atlas + ".json", Atlas.Json(cells));
            made.Add(atlas + ".png"); made.Add(atlas + ".json");
            Console.WriteLine($"atlas {atlas}: {cells.Count} sprites in {width} × {height}");
            foreach (var (name, _) in sprites) RemoveStale(name + ".png");
        }
        foreach (var file in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
            if (!made.Contains(Path.GetFileName(file))) File.Delete(file);
    }

    void RemoveStale(string relative)
    {
        var path = Path.Combine(Root, relative);
        if (!File.Exists(path)) return;
        File.Delete(path);
        // empty folders are left behind by the move into an atlas; git does not see them, people do
        for (var d = Path.GetDirectoryName(path); d is not null && d.Length > Root.Length && !Directory.EnumerateFileSystemEntries(d).Any(); d = Path.GetDirectoryName(d))
            Directory.Delete(d);
    }

    public void Png(string name, int width, int height, Action<SKCanvas> paint, string? group = null) =>
        Png(name, Sprite.Draw(width, height, paint), group);

    // Mono PCM16.
    public void Wav(string name, short[] samples, int rate)
    {
        var path = PathOf(name + ".wav");
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        Written.Add(path);
    }

    public void Text(string name, string content)
    {
        var path = PathOf(name);
        File.WriteAllText(path, content, new UTF8Encoding(false));
        Written.Add(path);
    }

    private string PathOf(string relative)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
