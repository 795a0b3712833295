using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Reef.Raylib;

/// <summary>
/// Uploads a picture with its mipmap chain into storage made once for every level (glTexStorage2D, then each level
/// copied in), where the driver allows it. raylib's LoadTextureFromImage specifies the levels one by one, and Mesa's
/// software GL then remakes the texture as the levels arrive, which was most of the main menu's first frame spent on
/// uploads (bench/Startup); the pixels are the same. Elsewhere, or for any other kind of image, raylib uploads.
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
        Rlgl.DrawRenderBatchActive(); // binding a texture here must not disturb what the batch still has to draw
        uint id;
        _genTextures(1, &id);
        _bindTexture(Texture2D, id);
        _pixelStorei(UnpackAlignment, 1);
        _texStorage2D(Texture2D, image.Mipmaps, Rgba8, image.Width, image.Height);
        var level = (byte*)image.Data;
        for (int i = 0, w = image.Width, h = image.Height; i < image.Mipmaps; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            _texSubImage2D(Texture2D, i, 0, 0, w, h, Rgba, UnsignedByte, level);
            level += w * h * 4;
        }
        _bindTexture(Texture2D, 0);
        return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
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
