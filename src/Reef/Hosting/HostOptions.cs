namespace Reef;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public string? DataDir;
    public bool Headless;
    public int? Seed;
    /// <summary>Seconds per frame for a deterministic run; headless defaults to 1/60.</summary>
    public float? FixedFrame;
    public string? ScriptPath;
    public string? LogPath;
    public int Width = 540;
    public int Height = 960;
    /// <summary>The size came from the command line: it wins over the size the window had when it last closed.</summary>
    public bool SizeGiven;
    public bool Help;
    public bool Version;
}

/// <summary>What a script needs from the host it runs in.</summary>
public interface IScriptHost
{
    /// <summary>False without a window.</summary>
    bool CanScreenshot { get; }
    /// <summary>Writes a PNG of the frame about to be drawn to this path.</summary>
    void Screenshot(string path);
    /// <summary>Resizes the window (no effect headless).</summary>
    void Resize(int width, int height);
}
