using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Reef.Raylib;

/// <summary>
/// Decodes picture files into premultiplied images on a worker thread: decoding needs no window (raylib's image
/// functions are CPU-only), so the first screen's pictures can be decoded while the window opens, and only the
/// upload waits for the main thread. Used from the main thread only; the work itself runs on the thread pool.
/// </summary>
public sealed unsafe class PictureDecoder : IDisposable
{
    readonly Dictionary<Texture, Task<RlImage>> _pending = new();

    public int PendingCount => _pending.Count;
    Task _last = Task.CompletedTask;

    /// <summary>Starts decoding the texture's file, with its mipmaps if asked; false when it is already under way.</summary>
    public bool Start(Texture texture, bool mipmaps)
    {
        if (_pending.ContainsKey(texture)) return false;
        string path = texture.FilePath;
        // One after another, in the order asked (the order they are drawn), on one worker at a time: side by side,
        // they slowed the window's opening on the main thread by more than they saved (bench/Startup).
        var task = _last.ContinueWith(_ => Decode(path, mipmaps), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _last = task;
        _pending[texture] = task;
        return true;
    }

    public bool IsStarted(Texture texture) => _pending.ContainsKey(texture);

    /// <summary>Whether the texture's decoding has finished, so that taking it costs no wait.</summary>
    public bool IsDecoded(Texture texture) => _pending.TryGetValue(texture, out var task) && task.IsCompleted;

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
        // The game's own kind of PNG is read (and premultiplied) by the quicker decoder; anything else by raylib.
        if (!PngDecoder.TryDecode(path, premultiply: true, roomForMipmaps: mipmaps, out var image))
        {
            image = RL.LoadImage(path);
            if (image.Data == null) return image;
            RL.ImageAlphaPremultiply(&image);
        }
        StartupTrace.End("picture decode", decoding);
        if (mipmaps)
        {
            long building = StartupTrace.Begin();
            Mipmaps.AddTo(ref image);
            StartupTrace.End("picture mipmaps", building);
        }
        StartupTrace.Amount("decoded pictures", image.Mipmaps > 1 ? Mipmaps.ChainBytes(image.Width, image.Height, 4) : image.Width * image.Height * 4);
        return image;
    }

    // What is still being decoded is freed when it is done: the window closing does not wait for pictures it will
    // never show (a start-up traced to its first frame closed 30 ms later for the one decoding then).
    public void Dispose()
    {
        foreach (var task in _pending.Values)
            task.ContinueWith(static t =>
            {
                if (t.IsCompletedSuccessfully && t.Result.Data != null) RL.UnloadImage(t.Result);
            }, TaskContinuationOptions.ExecuteSynchronously);
        _pending.Clear();
    }
}
