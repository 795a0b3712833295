using System.Text;
using SkiaSharp;

namespace ArtGen.Core;

// Writes the files under assets/ and remembers every picture for the contact sheet.
public sealed class Assets(string root)
{
    public string Root { get; } = root;
    public List<(string Name, string Group, SKBitmap Bitmap)> Pictures { get; } = [];
    public List<string> Written { get; } = [];

    public void Png(string name, SKBitmap bitmap, string? group = null)
    {
        var path = PathOf(name + ".png");
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
        using (var file = File.Create(path))
            data.SaveTo(file);
        Pictures.Add((name, group ?? name.Split('/')[0], bitmap));
        Written.Add(path);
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
