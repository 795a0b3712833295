using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Reef.Raylib;

/// <summary>
/// Decodes picture files into premultiplied images on worker threads: decoding needs no window (raylib's image
/// functions are CPU-only), so the first screen's pictures can be decoded while the window opens, and only the
/// upload waits for the main thread. Used from the main thread only; the work itself runs on the thread pool.
/// </summary>
public sealed unsafe class PictureDecoder : IDisposable
{
    readonly Dictionary<Texture, Task<RlImage>> _pending = new();

    public int PendingCount => _pending.Count;

    /// <summary>Starts decoding the texture's file, with its mipmaps if asked; false when it is already under way.</summary>
    public bool Start(Texture texture, bool mipmaps)
    {
        if (_pending.ContainsKey(texture)) return false;
        string path = texture.FilePath;
        _pending[texture] = Task.Run(() => Decode(path, mipmaps));
        return true;
    }

    /// <summary>The decoded image (waiting for it if need be), now the caller's to unload; null when it was never started.</summary>
    public RlImage? Take(Texture texture)
    {
        if (!_pending.Remove(texture, out var task)) return null;
        long waiting = StartupTrace.Begin();
        var image = task.GetAwaiter().GetResult();
        StartupTrace.End("waiting for a picture's decoding", waiting);
        return image;
    }

    /// <summary>
    /// Loads and premultiplies one file, and builds its mipmaps if asked (on the CPU: under a software GL, asking the
    /// driver for them costs the main thread far more); an image without data when the file is no picture.
    /// </summary>
    public static RlImage Decode(string path, bool mipmaps)
    {
        long decoding = StartupTrace.Begin();
        var image = RL.LoadImage(path);
        StartupTrace.End("picture decode", decoding);
        if (image.Data == null) return image;
        long preparing = StartupTrace.Begin();
        RL.ImageAlphaPremultiply(&image);
        if (mipmaps) Mipmaps.AddTo(ref image);
        StartupTrace.End(mipmaps ? "picture premultiply and mipmaps" : "picture premultiply", preparing);
        StartupTrace.Amount("decoded pictures", image.Mipmaps > 1 ? Mipmaps.ChainBytes(image.Width, image.Height, 4) : image.Width * image.Height * 4);
        return image;
    }

    public void Dispose()
    {
        foreach (var task in _pending.Values)
        {
            var image = task.GetAwaiter().GetResult();
            if (image.Data != null) RL.UnloadImage(image);
        }
        _pending.Clear();
    }
}
