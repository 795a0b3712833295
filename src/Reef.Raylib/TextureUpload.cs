using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Reef.Raylib;

/// <summary>
/// Uploads a picture with its mipmap chain into storage made once for every level (glTexStorage2D, then each level
/// copied in), where the driver allows it. raylib's LoadTextureFromImage specifies the levels one by one, and Mesa's
/// software GL then remakes the texture as the levels arrive, which was most of the main menu's first frame spent on
/// uploads (bench/Startup); the pixels are the same. The copy can also be spread over frames, rows at a time, for
/// pictures made ready before a screen needs them. Elsewhere, or for any other kind of image, raylib uploads.
/// Main thread only, with the window open.
/// </summary>
public static unsafe class TextureUpload
{
    const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401;
    const uint UnpackAlignment = 0x0CF5, Extensions = 0x1F03, NumExtensions = 0x821D;

    static bool _looked;
    static delegate* unmanaged<uint, int, uint, int, int, void> _texStorage2D;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    static delegate* unmanaged<int, uint*, void> _genTextures;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<uint, int, void> _pixelStorei;

    public static Texture2D Load(RlImage image)
    {
        if (image.Mipmaps > 1 && image.Format == PixelFormat.UncompressedR8G8B8A8 && Available()) return LoadWithStorage(image);
        return RL.LoadTextureFromImage(image);
    }

    static Texture2D LoadWithStorage(RlImage image)
    {
        var upload = Begin(image);
        upload.Continue(long.MaxValue);
        return upload.Texture;
    }

    /// <summary>
    /// Makes the texture's storage and returns an upload that copies the pixels in bit by bit
    /// (<see cref="Staged.Continue"/>), so that a large picture can go up over several frames; null where there is
    /// no such storage or the image is of another kind (then <see cref="Load"/> does it at once). The image must
    /// stay alive until the upload is done.
    /// </summary>
    public static Staged? TryBegin(RlImage image) =>
        image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Data != null && Available() ? Begin(image) : null;

    static Staged Begin(RlImage image)
    {
        Rlgl.DrawRenderBatchActive(); // binding a texture here must not disturb what the batch still has to draw
        uint id;
        _genTextures(1, &id);
        _bindTexture(Texture2D, id);
        _texStorage2D(Texture2D, image.Mipmaps, Rgba8, image.Width, image.Height);
        _bindTexture(Texture2D, 0);
        var texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
        return new Staged(texture, image);
    }

    /// <summary>A texture whose pixels are being copied in, rows at a time, level after level.</summary>
    public sealed class Staged
    {
        readonly RlImage _image;
        BandCursor _cursor;

        internal Staged(Texture2D texture, RlImage image)
        {
            Texture = texture;
            _image = image;
            _cursor = new BandCursor(image.Width, image.Height, image.Mipmaps, 4);
        }

        public Texture2D Texture { get; }
        public bool Done => _cursor.Done;

        /// <summary>Copies about this many bytes (whole rows, at least one); true once every level is in.</summary>
        public bool Continue(long bytes)
        {
            if (Done) return true;
            Rlgl.DrawRenderBatchActive();
            _bindTexture(Texture2D, Texture.Id);
            _pixelStorei(UnpackAlignment, 1);
            var chain = (byte*)_image.Data;
            while (bytes > 0 && _cursor.Next(bytes, out var band))
            {
                _texSubImage2D(Texture2D, band.Level, 0, band.Row, band.Width, band.Rows, Rgba, UnsignedByte, chain + band.Offset);
                bytes -= band.Bytes;
            }
            _bindTexture(Texture2D, 0);
            return Done;
        }
    }

    /// <summary>Rows of one level, and where they start in the image's chain of levels (each level right after the one above).</summary>
    public readonly record struct Band(int Level, int Row, int Rows, int Width, long Offset, long Bytes);

    /// <summary>
    /// Walks a mipmap chain in bands of whole rows, level after level, each as large as a budget allows (at least
    /// one row), so that a large picture can be copied in over several frames.
    /// </summary>
    public struct BandCursor
    {
        readonly int _levels, _bytesPerPixel;
        int _level, _row, _width, _height;
        long _offset; // of the current level's first byte

        public BandCursor(int width, int height, int levels, int bytesPerPixel)
        {
            _levels = levels;
            _bytesPerPixel = bytesPerPixel;
            _width = width;
            _height = height;
        }

        public readonly bool Done => _level >= _levels;

        /// <summary>The next band of at most this many bytes (one row if a row is larger); false when all is done.</summary>
        public bool Next(long bytes, out Band band)
        {
            if (Done)
            {
                band = default;
                return false;
            }
            long stride = (long)_width * _bytesPerPixel;
            int rows = (int)Math.Clamp(bytes / stride, 1, _height - _row);
            band = new Band(_level, _row, rows, _width, _offset + _row * stride, rows * stride);
            _row += rows;
            if (_row == _height)
            {
                _offset += stride * _height;
                _level++;
                _row = 0;
                _width = Math.Max(1, _width / 2);
                _height = Math.Max(1, _height / 2);
            }
            return true;
        }
    }

    // Immutable storage is core in OpenGL 4.2 and an extension before it (raylib asks for a 3.3 context); the
    // functions are looked up through GLX, which hands out an address for any name, so the extension is checked.
    static bool Available()
    {
        if (_looked) return _texStorage2D != null;
        _looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProcAddress)) return false;
        var lookUp = (delegate* unmanaged<byte*, nint>)getProcAddress;
        nint Find(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) return lookUp(b);
        }
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv");
        var getStringi = (delegate* unmanaged<uint, uint, byte*>)Find("glGetStringi");
        if (getIntegerv == null || getStringi == null) return false;
        int count = 0;
        getIntegerv(NumExtensions, &count);
        bool supported = false;
        for (uint i = 0; i < count && !supported; i++)
            supported = Marshal.PtrToStringAnsi((nint)getStringi(Extensions, i)) == "GL_ARB_texture_storage";
        if (!supported) return false;
        _genTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
        _pixelStorei = (delegate* unmanaged<uint, int, void>)Find("glPixelStorei");
        _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Find("glTexSubImage2D");
        if (_genTextures == null || _bindTexture == null || _pixelStorei == null || _texSubImage2D == null) return false;
        _texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glTexStorage2D");
        return _texStorage2D != null;
    }
}
