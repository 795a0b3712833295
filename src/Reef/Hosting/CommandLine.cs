/*
 * Turns the argument list into a HostOptions in one pass from left to right, throwing
 * UsageException at the first argument it cannot accept. Parse picks the option, its local Value
 * takes the word that follows, and PathValue vets the words that name files or folders. Nothing is
 * kept between calls. The window size rule is shared with the script's resize step, so changing it
 * here changes which scripts load.
 */
using System.Globalization;

namespace Reef;

/// <summary>A command line that cannot be understood; the program prints it and exits with status 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

public static class CommandLine
{
    /// <summary>
    /// The defaults quoted here are plain text: 540x960 repeats HostOptions.Width and Height, and
    /// 1/60 repeats HeadlessHost.DefaultFrame. Change them together.
    /// </summary>
    public const string Usage =
        "usage: Shoal [--data-dir DIR] [--headless] [--seed N] [--fixed-frame SECONDS]\n" +
        "             [--script FILE] [--log FILE] [--size WxH] [--version] [--help]\n" +
        "  --data-dir DIR        keep the player's record in DIR/DataJson/ (default: the system's data folder)\n" +
        "  --headless            run without a window (needs --script, or runs until killed)\n" +
        "  --seed N              seed the game's random source, for a repeatable run\n" +
        "  --fixed-frame SECONDS advance every frame by this much time (headless default 1/60)\n" +
        "  --script FILE         play the steps in FILE (wait, frames, click, press, move, release,\n" +
        "                        drag, key, type, screenshot, resize, stall, quit)\n" +
        "  --log FILE            also write the game's log lines to FILE\n" +
        "  --size WxH            the window's size in pixels (default 540x960)\n" +
        "  --version             print the game's version and exit\n" +
        "  --help                show this text\n";

    // Below a millisecond the clock no longer moves in float seconds (1e-45 s never adds up to a step); above a
    // second a frame skips whole moves of the game.
    public const float MinFixedFrame = 0.001f, MaxFixedFrame = 1f;

    public const int MinWindowWidth = 90, MinWindowHeight = 160, MaxWindowSide = 16384;
    /// <summary>
    /// Error messages here and in ScriptRunner quote this text, which is not built from the limits
    /// above; keep the numbers equal.
    /// </summary>
    public const string WindowSizes = "from 90x160 to 16384x16384";

    /// <summary>The window sizes that --size and a script's resize accept.</summary>
    public static bool IsWindowSize(long width, long height) =>
        width >= MinWindowWidth && height >= MinWindowHeight && width <= MaxWindowSide && height <= MaxWindowSide;

    // A path the system can take: not empty (which would mean the working folder, or nothing) and without NUL.
    static string PathValue(string option, string value)
    {
        if (value.Trim().Length == 0) throw new UsageException($"{option} needs a path, got an empty one");
        try
        {
            // Called only for the exceptions it throws; the result is dropped, so the option keeps
            // the path as typed. Whether anything exists there is not checked.
            Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option} got a path the system cannot use: {e.Message}");
        }
        // .NET hands over such bytes as U+FFFD: the game would quietly use another path than the one given.
        if (IsNotUtf8(value))
            throw new UsageException($"{option} got a path whose bytes are not valid UTF-8; rename it or give another one");
        return value;
    }

    /// <summary>True when this argument reached the process as bytes that are not UTF-8 (read back on Linux).</summary>
    static bool IsNotUtf8(string value)
    {
        // U+FFFD can also be typed on purpose, so finding it only starts the check of the raw
        // bytes.
        if (!value.Contains('\uFFFD') || !OperatingSystem.IsLinux()) return false;
        byte[] all;
        // When the raw arguments cannot be read there is no proof of bad bytes, and the path is
        // accepted.
        try { all = File.ReadAllBytes("/proc/self/cmdline"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var strict = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        // The arguments lie in this file one after another, each ended by a zero byte.
        foreach (var range in all.AsSpan().Split((byte)0))
        {
            var raw = all.AsSpan(range);
            try { strict.GetString(raw); }
            catch (System.Text.DecoderFallbackException)
            {
                if (System.Text.Encoding.UTF8.GetString(raw) == value) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// An option given twice keeps its last value; one not given keeps the HostOptions default.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i onto the value so the loop does not read it as an option; call it once per
            // option. "--log --headless" fails as a missing value, while "--seed -5" works because
            // one dash is allowed.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = PathValue(a, Value()); break;
                case "--headless": o.Headless = true; break;
                case "--seed":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                            throw new UsageException($"--seed needs a whole number, got '{v}'");
                        o.Seed = seed;
                        break;
                    }
                case "--fixed-frame":
                    {
                        string v = Value();
                        // Written as !(f >= MinFixedFrame) so that NaN, which fails every
                        // comparison, is refused too.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !(f >= MinFixedFrame) || f > MaxFixedFrame)
                            throw new UsageException($"--fixed-frame needs a number of seconds from {MinFixedFrame} to {MaxFixedFrame}, got '{v}'");
                        o.FixedFrame = f;
                        break;
                    }
                case "--script": o.ScriptPath = PathValue(a, Value()); break;
                case "--log": o.LogPath = PathValue(a, Value()); break;
                case "--size":
                    {
                        string v = Value();
                        var parts = v.Split('x', 'X');
                        // NumberStyles.None takes digits only: "540X960" passes, but "-540x960",
                        // "540 x 960" and "540x960x2" do not.
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                            || !IsWindowSize(w, h))
                            throw new UsageException($"--size needs WIDTHxHEIGHT in pixels ({WindowSizes}), got '{v}'");
                        o.Width = w;
                        o.Height = h;
                        // Needed because "--size 540x960" leaves the same Width and Height as no
                        // option at all.
                        o.SizeGiven = true;
                        break;
                    }
                case "--version": o.Version = true; break;
                // Parsing goes on after this, so a bad argument later in the line still throws.
                case "--help": case "-h": o.Help = true; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        return o;
    }
}
