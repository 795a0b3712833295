using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>
/// Draws a frame's draw list with textured quads through rlgl, back to front. Every corner goes through the command's
/// matrix and the canvas-to-window mapping, so turned, stretched and mirrored pictures come out exactly.
/// Colours are drawn premultiplied (textures are premultiplied on upload), so filtered edges have no dark fringe;
/// the host sets the blend mode to match.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    const int CacheFrames = 300;    // a text not drawn for this long leaves the layout cache
    const int CanvasWidth = 720, CanvasHeight = 1280;

    sealed class GpuTexture
    {
        public Texture2D Handle;
        public bool Failed;
        // Made ready ahead: its pixels are still going up, a band each frame, from this image.
        public TextureUpload.Staged? Staging;
        public Raylib_cs.Image Image;
        public bool Mipmaps;
    }

    /// <summary>Pictures decoded ahead and waiting for their upload at a time; more would only hold memory.</summary>
    const int DecodedAhead = 2;

    readonly record struct LayoutKey(string Text, float Size, float Width);

    // Texts are looked up by the string object first, which costs no string work; a new string with the same
    // characters (a label set again to the same value) finds its layout by content.
    sealed class SameString : IEqualityComparer<LayoutKey>
    {
        public bool Equals(LayoutKey a, LayoutKey b) => ReferenceEquals(a.Text, b.Text) && a.Size.Equals(b.Size) && a.Width.Equals(b.Width);
        public int GetHashCode(LayoutKey k) => HashCode.Combine(RuntimeHelpers.GetHashCode(k.Text), k.Size, k.Width);
    }

    static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    readonly GlyphAtlas _font;
    readonly PictureDecoder _decoder = new();
    readonly List<Texture> _uploaded = new();
    readonly List<Sprite> _later = new();
    readonly List<Sprite> _preloaded = new(); // the first screen's, decoding since before the window opened
    readonly List<string> _laterTexts = new();
    int _laterNext;
    GpuTexture? _staging;
    readonly Dictionary<LayoutKey, TextLayout> _byString = new(new SameString());
    readonly Dictionary<LayoutKey, TextLayout> _byContent = new();
    readonly QuadPiece[] _pieces = new QuadPiece[QuadGeometry.MaxPieces];
    TextLayout?[] _layouts = new TextLayout?[256];
    int _frame;
    uint _texture;
    bool _batchCut;         // the last scissor change sent the batch: the next quad starts a new draw call
    int _drawCalls, _switches, _quads, _scissors;
    bool _clipped;
    RectF _clip;

    public RaylibRenderer(string fontPath) => _font = new GlyphAtlas(fontPath);

    /// <summary>Where the canvas sits in the window for this frame.</summary>
    public Letterbox Box { get; set; } = Letterbox.For(720, 1280);

    /// <summary>Batches sent to the GPU in the last frame: one per run of quads on the same texture, plus full batches.</summary>
    public int LastFrameDrawCalls { get; private set; }
    /// <summary>Changes of texture between consecutive quads in the last frame.</summary>
    public int LastFrameTextureSwitches { get; private set; }
    public int LastFrameQuads { get; private set; }
    /// <summary>Changes of clip rectangle in the last frame (each one sends the batch drawn so far).</summary>
    public int LastFrameScissorChanges { get; private set; }
    public int CachedLayouts => _byString.Count;
    public GlyphAtlas Font => _font;

    /// <summary>
    /// Starts decoding the pictures and rasterising the glyphs that a draw list needs, on worker threads; needs no
    /// window, so the host calls it with the first screen's list while the window opens. Drawing the list later
    /// only uploads them. What a later list adds beyond it is loaded when drawn, as without this.
    /// </summary>
    public void Preload(DrawList list)
    {
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            if (d.Kind == DrawKind.Sprite && d.Sprite is { } sprite && sprite.Texture.Native == null)
            {
                if (_decoder.Start(sprite.Texture, NeedsMipmaps(sprite))) _preloaded.Add(sprite);
            }
            else if (d.Kind == DrawKind.Text && !string.IsNullOrEmpty(d.Text)) _font.Want(d.Text);
        }
        if (_font.NeedsRebuild) _font.RasteriseAhead();
    }

    /// <summary>
    /// Uploads what <see cref="Preload"/> made ready, once the window is open: the host does it before the first
    /// frame, which then only draws.
    /// </summary>
    public void UploadPreloaded()
    {
        foreach (var sprite in _preloaded) Upload(sprite);
        _preloaded.Clear();
        if (_font.NeedsRebuild) _font.Rebuild();
    }

    /// <summary>
    /// Every other picture the game can show (one sprite for each texture, in the order they are likely to be
    /// needed): after the first frame they are decoded with their mipmaps on a worker, a couple at a time, and
    /// uploaded for about <see cref="UploadTimePerFrame"/> a frame, so that no screen's first opening waits for its
    /// pictures. Each decoded image is freed as soon as its upload is done.
    /// </summary>
    public void PrepareLater(IEnumerable<Sprite> pictures) => _later.AddRange(pictures);

    /// <summary>
    /// Texts that screens not yet shown will draw (their labels): after the first frame their glyphs are rasterised
    /// on a worker, and the atlas takes them at the first frame after that is done.
    /// </summary>
    public void PrepareTextsLater(IEnumerable<string> texts) => _laterTexts.AddRange(texts);

    /// <summary>
    /// Starts decoding the first of the pictures to prepare now, behind the first screen's, for one that the
    /// first frames already show (the ocean's creatures appear a few frames after the menu): it is then uploaded
    /// in bands from the second frame on, as the others.
    /// </summary>
    public void StartPreparing(int count)
    {
        for (int i = 0; i < _later.Count && count > 0; i++)
        {
            var texture = _later[i].Texture;
            if (_decoder.IsStarted(texture)) continue;
            _decoder.Start(texture, NeedsMipmaps(_later[i]));
            count--;
        }
    }

    /// <summary>
    /// How long a frame may spend sending the pictures made ready ahead to the GPU (at least one piece goes each
    /// frame). Under a software GL a megabyte costs a few milliseconds; a GPU's driver takes far more in the time.
    /// </summary>
    public TimeSpan UploadTimePerFrame { get; set; } = TimeSpan.FromMilliseconds(1.5);

    /// <summary>The size of one piece of such an upload: whole rows of about this many bytes.</summary>
    public long UploadPieceBytes { get; set; } = 256 << 10;

    public void Render(DrawList list)
    {
        _frame++;
        if (_frame > 1) PrepareAhead();
        _drawCalls = _switches = _quads = _scissors = 0;
        _texture = uint.MaxValue;
        _batchCut = false;
        var items = list.Items;
        PrepareTexts(items);

        // The host scissors the frame to the canvas; clipped runs narrow that and put it back after.
        _clipped = false;
        var toWindow = Box.CanvasToWindow;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            if (d.HasClip != _clipped || (d.HasClip && d.Clip != _clip)) SetClip(d.HasClip, d.Clip);
            var m = d.World * toWindow;
            switch (d.Kind)
            {
                case DrawKind.Sprite: DrawSprite(in d, in m); break;
                case DrawKind.Fill: DrawFill(in d, in m); break;
                case DrawKind.Text:
                    var layout = _layouts[i];
                    if (layout != null) DrawText(in d, in m, layout);
                    break;
            }
        }
        Array.Clear(_layouts, 0, items.Length);
        if (_clipped) SetClip(false, default);

        LastFrameDrawCalls = _drawCalls;
        LastFrameTextureSwitches = _switches;
        LastFrameQuads = _quads;
        LastFrameScissorChanges = _scissors;
        if (_frame % CacheFrames == 0) ForgetUnusedLayouts();
    }

    // Commands come in draw order, so a clip is set once for each run that shares it; setting the scissor sends
    // the quads batched so far, which were meant for the one before.
    void SetClip(bool on, RectF clip)
    {
        var r = on ? Box.PixelsOf(clip) : Box.Pixels;
        RL.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        _clipped = on;
        _clip = clip;
        _batchCut = true;
        _scissors++;
    }

    // ---- texts ----

    void PrepareTexts(ReadOnlySpan<DrawCommand> items)
    {
        if (_layouts.Length < items.Length) _layouts = new TextLayout?[Math.Max(items.Length, _layouts.Length * 2)];
        bool missing = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            if (d.Kind != DrawKind.Text || string.IsNullOrEmpty(d.Text)) continue;
            if (_byString.TryGetValue(KeyOf(in d), out var layout) && layout.Generation == _font.Generation)
            {
                layout.LastUsedFrame = _frame;
                _layouts[i] = layout;
                continue;
            }
            missing = true;
            _font.Want(d.Text);
        }
        if (_font.RebuildDue)
        {
            // The batch may still hold quads on the old atlas: send them before it goes.
            Rlgl.DrawRenderBatchActive();
            _font.Rebuild();
            _byString.Clear();
            _byContent.Clear();
            Array.Clear(_layouts, 0, items.Length);
            missing = true;
        }
        if (!missing) return;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            if (d.Kind != DrawKind.Text || string.IsNullOrEmpty(d.Text) || _layouts[i] != null) continue;
            _layouts[i] = LayoutFor(KeyOf(in d));
        }
    }

    static LayoutKey KeyOf(in DrawCommand d) => new(d.Text!, d.FontSize, d.Wrap ? d.Size.X : float.PositiveInfinity);

    TextLayout LayoutFor(LayoutKey key)
    {
        if (!_byContent.TryGetValue(key, out var layout) || layout.Generation != _font.Generation)
        {
            layout = TextLayout.Build(key.Text, key.Size, key.Width, _font);
            layout.Generation = _font.Generation;
            _byContent[key] = layout;
        }
        layout.LastUsedFrame = _frame;
        _byString[key] = layout;
        return layout;
    }

    void ForgetUnusedLayouts()
    {
        int oldest = _frame - CacheFrames;
        foreach (var (key, layout) in _byString)
            if (layout.LastUsedFrame < oldest) _byString.Remove(key);
        foreach (var (key, layout) in _byContent)
            if (layout.LastUsedFrame < oldest) _byContent.Remove(key);
    }

    void DrawText(in DrawCommand d, in Matrix3x2 m, TextLayout layout)
    {
        float left = -d.Pivot.X * d.Size.X;
        float top = (1f - d.Pivot.Y) * d.Size.Y - layout.BlockOffset(d.Size.Y, d.Alignment);
        uint atlas = _font.Texture.Id;
        // Every outline copy goes down before the letters, so that no outline covers a neighbouring letter.
        if (d.OutlineWidth > 0f && d.OutlineColor.A > 0f)
        {
            var outline = Premultiplied(d.OutlineColor);
            foreach (var dir in OutlineDirections)
                DrawGlyphs(in d, in m, layout, atlas, left + dir.X * d.OutlineWidth, top + dir.Y * d.OutlineWidth, outline);
        }
        DrawGlyphs(in d, in m, layout, atlas, left, top, Premultiplied(d.Color));
    }

    void DrawGlyphs(in DrawCommand d, in Matrix3x2 m, TextLayout layout, uint atlas, float left, float top, Raylib_cs.Color c)
    {
        var glyphs = layout.Glyphs;
        for (int g = 0; g < layout.GlyphCount; g++)
        {
            ref readonly var q = ref glyphs[g];
            float x0 = left + layout.LineOffset(q.Line, d.Size.X, d.Alignment) + q.X;
            float y1 = top - q.Y;
            Quad(atlas, in m, x0, y1 - q.H, x0 + q.W, y1, q.U0, q.V0, q.U1, q.V1, c);
        }
    }

    // ---- pictures ----

    void DrawSprite(in DrawCommand d, in Matrix3x2 m)
    {
        var sprite = d.Sprite;
        if (sprite == null) return;
        var gpu = Upload(sprite);
        if (gpu == null) return;
        var c = Premultiplied(d.Color);
        int n = QuadGeometry.Build(in d, sprite.Region, gpu.Handle.Width, gpu.Handle.Height, _pieces);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _pieces[i];
            Quad(gpu.Handle.Id, in m, p.X0, p.Y0, p.X1, p.Y1, p.U0, p.V0, p.U1, p.V1, c);
        }
    }

    void DrawFill(in DrawCommand d, in Matrix3x2 m)
    {
        var c = Premultiplied(d.Color);
        int n = QuadGeometry.Build(in d, new RectF(0, 0, 1, 1), 1, 1, _pieces, sliced: false);
        uint white = Rlgl.GetTextureIdDefault();
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _pieces[i];
            Quad(white, in m, p.X0, p.Y0, p.X1, p.Y1, p.U0, p.V0, p.U1, p.V1, c);
        }
    }

    GpuTexture? Upload(Sprite sprite)
    {
        var texture = sprite.Texture;
        if (texture.Native is GpuTexture known)
        {
            // Needed before its bands are all up (a player quicker than the preparing): the rest goes now.
            if (known.Staging != null) FinishStaging(known);
            return known.Failed ? null : known;
        }
        var gpu = new GpuTexture();
        texture.Native = gpu;
        _uploaded.Add(texture);
        bool mipmaps = NeedsMipmaps(sprite);
        // Decoded ahead or here, it comes with its mipmaps made on the CPU: the driver's cost a software GL far more.
        var image = _decoder.Take(texture) ?? PictureDecoder.Decode(texture.FilePath, mipmaps);
        if (!Decoded(gpu, texture, image)) return null;
        long uploading = StartupTrace.Begin();
        gpu.Handle = TextureUpload.Load(image);
        RL.UnloadImage(image);
        Finish(gpu, mipmaps);
        StartupTrace.End("texture upload", uploading);
        return gpu;
    }

    static unsafe bool Decoded(GpuTexture gpu, Texture texture, Raylib_cs.Image image)
    {
        if (image.Data != null) return true;
        gpu.Failed = true;
        Log.Warning($"Picture '{texture.FilePath}' could not be loaded; it is not drawn");
        return false;
    }

    static void Finish(GpuTexture gpu, bool mipmaps)
    {
        var t = gpu.Handle;
        StartupTrace.Amount("textures", t.Mipmaps > 1 ? Mipmaps.ChainBytes(t.Width, t.Height, 4) : t.Width * t.Height * 4);
        if (mipmaps)
        {
            // Only an image of a kind the CPU chain does not cover comes without them.
            if (gpu.Handle.Mipmaps <= 1) RL.GenTextureMipmaps(ref gpu.Handle);
            RL.SetTextureFilter(gpu.Handle, TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(gpu.Handle, TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu.Handle, TextureWrap.Clamp);
    }

    // One frame's share of the preparing: keeps a couple of pictures decoding, and sends part of one to the GPU.
    void PrepareAhead()
    {
        if (_laterTexts.Count > 0)
        {
            foreach (var text in _laterTexts) _font.WantLater(text);
            _laterTexts.Clear();
            if (_font.NeedsRebuild) _font.RasteriseAhead();
        }
        if (_laterNext >= _later.Count && _staging == null) return;
        int started = 0;
        for (int i = _laterNext; i < _later.Count && started < DecodedAhead; i++)
        {
            var texture = _later[i].Texture;
            if (texture.Native != null) continue;
            if (!_decoder.IsStarted(texture)) _decoder.Start(texture, NeedsMipmaps(_later[i]));
            started++;
        }
        long began = Stopwatch.GetTimestamp();
        do
        {
            if (_staging == null) BeginStaging();
            if (_staging == null) return;
            if (_staging.Staging!.Continue(UploadPieceBytes)) EndStaging(_staging);
        }
        while (Stopwatch.GetElapsedTime(began) < UploadTimePerFrame);
    }

    // The next picture in order whose decoding is done goes up, a band at a time from the next frame on.
    void BeginStaging()
    {
        while (_laterNext < _later.Count && _later[_laterNext].Texture.Native != null) _laterNext++;
        if (_laterNext >= _later.Count) return;
        var sprite = _later[_laterNext];
        var texture = sprite.Texture;
        if (!_decoder.IsDecoded(texture)) return;
        _laterNext++;
        var gpu = new GpuTexture { Mipmaps = NeedsMipmaps(sprite) };
        texture.Native = gpu;
        _uploaded.Add(texture);
        var image = _decoder.Take(texture)!.Value;
        if (!Decoded(gpu, texture, image)) return;
        var staged = TextureUpload.TryBegin(image);
        if (staged == null)
        {
            gpu.Handle = TextureUpload.Load(image); // no storage to fill in bands: all at once, as when drawn
            RL.UnloadImage(image);
            Finish(gpu, gpu.Mipmaps);
            return;
        }
        gpu.Handle = staged.Texture;
        gpu.Staging = staged;
        gpu.Image = image;
        _staging = gpu;
    }

    void FinishStaging(GpuTexture gpu)
    {
        gpu.Staging!.Continue(long.MaxValue);
        EndStaging(gpu);
    }

    void EndStaging(GpuTexture gpu)
    {
        gpu.Staging = null;
        RL.UnloadImage(gpu.Image);
        gpu.Image = default;
        Finish(gpu, gpu.Mipmaps);
        if (_staging == gpu) _staging = null;
    }

    /// <summary>Whether this texture is on the GPU with mipmaps (false while it has not been drawn or is still going up).</summary>
    public static bool UploadedWithMipmaps(Texture texture) => texture.Native is GpuTexture { Failed: false, Staging: null } gpu && gpu.Handle.Mipmaps > 1;

    /// <summary>
    /// A picture that fills its whole file and is at least the canvas's size (a backdrop) is drawn near 1:1 and never
    /// much smaller, so it does without mipmaps: building them is most of its upload. An atlas as large keeps them,
    /// since its small pictures are drawn at every scale.
    /// </summary>
    public static bool NeedsMipmaps(Sprite sprite) => NeedsMipmaps(sprite.Region, sprite.Texture.Width, sprite.Texture.Height);

    public static bool NeedsMipmaps(RectF region, int width, int height)
    {
        bool wholeFile = region.X <= 0f && region.Y <= 0f && region.Width >= width && region.Height >= height;
        return !wholeFile || width < CanvasWidth || height < CanvasHeight;
    }

    // ---- quads ----

    // A rectangle of the local plane (x0, y0 bottom left; y up) with its texture part (v0 at the top edge).
    void Quad(uint texture, in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        var tl = Vector2.Transform(new Vector2(x0, y1), m);
        var bl = Vector2.Transform(new Vector2(x0, y0), m);
        var br = Vector2.Transform(new Vector2(x1, y0), m);
        var tr = Vector2.Transform(new Vector2(x1, y1), m);

        if (Rlgl.CheckRenderBatchLimit(4)) _drawCalls++;
        if (texture != _texture || _batchCut)
        {
            if (texture != _texture && _texture != uint.MaxValue) _switches++;
            _texture = texture;
            _batchCut = false;
            _drawCalls++;
        }
        _quads++;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    public static Raylib_cs.Color Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Raylib_cs.Color(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        foreach (var t in _uploaded)
        {
            if (t.Native is GpuTexture { Staging: not null } staging)
            {
                RL.UnloadImage(staging.Image);
                staging.Staging = null;
            }
            if (t.Native is GpuTexture { Failed: false } gpu) RL.UnloadTexture(gpu.Handle);
            t.Native = null; // the handles die with the window; a later window uploads again
        }
        _uploaded.Clear();
        _staging = null;
        _laterNext = 0;
        _decoder.Dispose();
        _font.Dispose();
        _byString.Clear();
        _byContent.Clear();
    }
}
