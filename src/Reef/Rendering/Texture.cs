using System.Buffers.Binary;

namespace Reef;

/// <summary>An image file on disk; the host uploads it once and keeps its handle in <see cref="Native"/>.</summary>
public sealed class Texture
{
    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The host's own object for this texture (a GPU texture in the window, nothing headless).</summary>
    public object? Native { get; set; }

    public Texture(string filePath, int width, int height)
    {
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>Reads the size from a PNG header without decoding the image.</summary>
    public static Texture? FromPng(string filePath)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(filePath);
        if (f.Read(head) < 24) return null;
        // 8-byte signature, then the IHDR chunk: length, "IHDR", width, height.
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H') return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return new Texture(filePath, w, h);
    }
}

/// <summary>A rectangle in pixels or canvas units, origin at the bottom left unless said otherwise.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}

/// <summary>A picture: a region of a texture (the whole texture, or a cell of an atlas).</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>The region in texture pixels, origin at the top left as image files store them.</summary>
    public RectF Region { get; }

    public Sprite(string name, Texture texture, RectF region)
    {
        Name = name;
        Texture = texture;
        Region = region;
    }

    public float Width => Region.Width;
    public float Height => Region.Height;
}
