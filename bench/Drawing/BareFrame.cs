using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Reef;
using Reef.Raylib;
using RL = Raylib_cs.Raylib;

namespace Shoal.Bench;

/// <summary>
/// The same frame as a draw list, drawn the plain Raylib-cs way: DrawTexturePro (DrawTextureNPatch for sliced
/// pictures), DrawRectanglePro for fills and DrawTextEx for texts, with every outline copy the game draws.
/// Everything that does not change from frame to frame (rectangles, UTF-8 texts, text positions) is worked out
/// once, as a careful hand-written program would; what is left per frame is the calls.
/// </summary>
sealed unsafe class BareFrame : IDisposable
{
    enum Kind : byte { Picture, Patch, Rect, Text }

    struct Op
    {
        public Kind Kind;
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public NPatchInfo Patch;
        public Vector2 Origin;
        public float Rotation;
        public Raylib_cs.Color Tint;
        public IntPtr Text;
        public Vector2 Position;
        public float FontPixels;
    }

    static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    readonly List<Op> _ops = new();
    readonly Op[] _frame;
    readonly Dictionary<Reef.Texture, Texture2D> _textures = new();
    readonly List<GCHandle> _pinned = new();
    readonly Font _font;

    public int DrawCalls { get; }
    public int TextureSwitches { get; }
    public int Calls => _frame.Length;

    public BareFrame(DrawList list, Letterbox box, string fontPath)
    {
        _font = LoadFont(list, fontPath);
        var toWindow = box.CanvasToWindow;
        foreach (ref readonly var d in list.Items)
        {
            var m = d.World * toWindow;
            switch (d.Kind)
            {
                case DrawKind.Sprite when d.Sprite != null: AddPicture(in d, in m); break;
                case DrawKind.Fill: AddFill(in d, in m); break;
                case DrawKind.Text when !string.IsNullOrEmpty(d.Text): AddText(in d, in m); break;
            }
        }
        _frame = _ops.ToArray();

        // A draw call per run of one texture, as rlgl batches them.
        uint last = uint.MaxValue;
        int calls = 0, switches = 0;
        uint white = Rlgl.GetTextureIdDefault();
        foreach (var op in _frame)
        {
            uint id = op.Kind switch { Kind.Rect => white, Kind.Text => _font.Texture.Id, _ => op.Texture.Id };
            if (id == last) continue;
            if (last != uint.MaxValue) switches++;
            last = id;
            calls++;
        }
        DrawCalls = calls;
        TextureSwitches = switches;
    }

    public void Draw()
    {
        var ops = _frame;
        for (int i = 0; i < ops.Length; i++)
        {
            ref readonly var op = ref ops[i];
            switch (op.Kind)
            {
                case Kind.Picture: RL.DrawTexturePro(op.Texture, op.Source, op.Dest, op.Origin, op.Rotation, op.Tint); break;
                case Kind.Patch: RL.DrawTextureNPatch(op.Texture, op.Patch, op.Dest, op.Origin, op.Rotation, op.Tint); break;
                case Kind.Rect: RL.DrawRectanglePro(op.Dest, op.Origin, op.Rotation, op.Tint); break;
                case Kind.Text: RL.DrawTextEx(_font, (sbyte*)op.Text, op.Position, op.FontPixels, 0f, op.Tint); break;
            }
        }
    }

    Font LoadFont(DrawList list, string fontPath)
    {
        var codepoints = new HashSet<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        foreach (ref readonly var d in list.Items)
            if (d.Kind == DrawKind.Text && d.Text != null)
                foreach (var r in d.Text.EnumerateRunes()) codepoints.Add(r.Value);
        var all = codepoints.ToArray();
        var font = RL.LoadFontEx(fontPath, GlyphAtlas.GlyphPixels, all, all.Length);
        // The game's glyph atlas is mipmapped and filtered trilinearly (its texts are drawn at many sizes): the same here.
        var texture = font.Texture;
        RL.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    // Where the command's rectangle lands: size in pixels, the turn, and whether the matrix mirrors it.
    static (float w, float h, float degrees, bool mirrored) Placement(in DrawCommand d, in Matrix3x2 m)
    {
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        // The canvas-to-window map flips y, so an unmirrored picture has a negative determinant here.
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 > 0;
        if (mirrored) ax = -ax;
        return (d.Size.X * ax.Length(), d.Size.Y * ay.Length(), MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI, mirrored);
    }

    void AddPicture(in DrawCommand d, in Matrix3x2 m)
    {
        var sprite = d.Sprite!;
        var texture = TextureOf(sprite);
        var (w, h, degrees, mirrored) = Placement(in d, in m);
        var r = sprite.Region;
        var source = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float fill = float.IsNaN(d.FillAmount) ? 1f : Math.Clamp(d.FillAmount, 0f, 1f);
        var origin = new Vector2((mirrored ? 1f - d.Pivot.X : d.Pivot.X) * w, (1f - d.Pivot.Y) * h);
        var dest = new Rectangle(m.M31, m.M32, w * fill, h);
        source.Width *= fill;
        if (mirrored) source.Width = -source.Width;
        var tint = ToRaylib(d.Color);
        if (d.SliceBorder > 0f)
        {
            int b = (int)d.SliceBorder;
            var patch = new NPatchInfo { Source = source, Left = b, Top = b, Right = b, Bottom = b, Layout = NPatchLayout.NinePatch };
            _ops.Add(new Op { Kind = Kind.Patch, Texture = texture, Patch = patch, Dest = dest, Origin = origin, Rotation = degrees, Tint = tint });
        }
        else
            _ops.Add(new Op { Kind = Kind.Picture, Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = degrees, Tint = tint });
    }

    void AddFill(in DrawCommand d, in Matrix3x2 m)
    {
        var (w, h, degrees, mirrored) = Placement(in d, in m);
        var origin = new Vector2((mirrored ? 1f - d.Pivot.X : d.Pivot.X) * w, (1f - d.Pivot.Y) * h);
        _ops.Add(new Op { Kind = Kind.Rect, Dest = new Rectangle(m.M31, m.M32, w, h), Origin = origin, Rotation = degrees, Tint = ToRaylib(d.Color) });
    }

    void AddText(in DrawCommand d, in Matrix3x2 m)
    {
        float scale = new Vector2(m.M11, m.M12).Length();
        float px = d.FontSize * scale;
        var bytes = Encoding.UTF8.GetBytes(d.Text + "\0");
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        _pinned.Add(handle);
        var text = handle.AddrOfPinnedObject();
        var size = RL.MeasureTextEx(_font, (sbyte*)text, px, 0f);

        // The text's box in the window, and the block placed in it as the alignment says (texts are not turned).
        var topLeft = Vector2.Transform(new Vector2(-d.Pivot.X * d.Size.X, (1f - d.Pivot.Y) * d.Size.Y), m);
        float w = d.Size.X * scale, h = d.Size.Y * scale;
        int column = (int)d.Alignment % 3, row = (int)d.Alignment / 3;
        var at = topLeft + new Vector2((w - size.X) * column / 2f, (h - size.Y) * row / 2f);

        if (d.OutlineWidth > 0f && d.OutlineColor.A > 0f)
        {
            var outline = ToRaylib(d.OutlineColor);
            foreach (var dir in OutlineDirections)
                _ops.Add(new Op { Kind = Kind.Text, Text = text, Position = at + dir * d.OutlineWidth * scale, FontPixels = px, Tint = outline });
        }
        _ops.Add(new Op { Kind = Kind.Text, Text = text, Position = at, FontPixels = px, Tint = ToRaylib(d.Color) });
    }

    Texture2D TextureOf(Sprite sprite)
    {
        var t = sprite.Texture;
        if (_textures.TryGetValue(t, out var known)) return known;
        // Filtered as the game's renderer uploaded it (mipmaps and trilinear filtering, or neither), read from the
        // renderer once it has drawn the frame, so that both sample alike.
        var texture = RL.LoadTexture(t.FilePath);
        if (RaylibRenderer.UploadedWithMipmaps(t))
        {
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[t] = texture;
        return texture;
    }

    static Raylib_cs.Color ToRaylib(Reef.Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        foreach (var t in _textures.Values) RL.UnloadTexture(t);
        _textures.Clear();
        RL.UnloadFont(_font);
        foreach (var h in _pinned) h.Free();
        _pinned.Clear();
    }
}
