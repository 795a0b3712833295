using System.Runtime.InteropServices;
using Reef;
using Reef.Raylib;

namespace Reef.Raylib.Tests;

public class WindowSettingsTests
{
    /// <summary>
    /// The two screens stand side by side: this one covers x from 0 to 1920, the other x from 1920
    /// to 3200 at a height of only 1024. The placement rows are worked out from these edges.
    /// </summary>
    static readonly ScreenArea Laptop = new(0, 0, 1920, 1080);
    static readonly ScreenArea RightOfIt = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Compares the text character by character, so key names, key order and the absence of spaces
    /// are fixed for writing, while reading is held only to the values.
    /// </summary>
    [Fact]
    public void A_placement_is_kept_as_one_compact_line_and_read_back_unchanged()
    {
        var p = new WindowPlacement(-12, 40, 450, 800, true);
        string text = WindowSettings.Serialize(p);
        Assert.Equal("""{"x":-12,"y":40,"width":450,"height":800,"fullscreen":true}""", text);
        Assert.True(WindowSettings.TryParse(text, out var back, out _));
        Assert.Equal(p, back);
        // Spacing, key order and keys of a later version do not matter.
        Assert.True(WindowSettings.TryParse("{ \"fullscreen\": false,\n \"height\": 960, \"width\": 540, \"y\": 0, \"x\": 7, \"monitor\": 2 }", out back, out _));
        Assert.Equal(new WindowPlacement(7, 0, 540, 960, false), back);
    }

    /// <summary>
    /// The reason must point at the fault: the key in quotes, the size limit or the syntax. Parsing
    /// is strict, so a trailing comma, a comment, a number in quotes and 1.5 for a whole number are
    /// refused, and so is 9999999999, which exceeds int's 2147483647.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"x\":1,\"y\":2,\"wid", "not valid JSON")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":false,}", "not valid JSON")]
    [InlineData("// moved\n{\"x\":1,\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":false}", "not valid JSON")]
    [InlineData("[1,2,540,960]", "not a JSON object")]
    [InlineData("{\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":false}", "\"x\"")]
    [InlineData("{\"x\":\"1\",\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":false}", "\"x\"")]
    [InlineData("{\"x\":1.5,\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":false}", "\"x\"")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540,\"height\":9999999999,\"fullscreen\":false}", "\"height\"")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540,\"height\":960}", "\"fullscreen\"")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":1}", "\"fullscreen\"")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":0,\"height\":0,\"fullscreen\":false}", "below the smallest")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":-540,\"height\":960,\"fullscreen\":false}", "below the smallest")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":179,\"height\":960,\"fullscreen\":false}", "below the smallest")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540,\"height\":20000,\"fullscreen\":false}", "larger than any screen")]
    public void A_damaged_or_absurd_file_is_refused_with_its_reason(string text, string reason)
    {
        Assert.False(WindowSettings.TryParse(text, out _, out string why));
        Assert.Contains(reason, why);
    }

    /// <summary>
    /// A placement passes while enough of it lies on a screen. At x = -476 the right edge is at
    /// -476 + 540 = 64, which still counts; at -477 it is 63 and the window is lost. On the other
    /// side, 3137 leaves only 3200 - 3137 = 63 pixels.
    /// </summary>
    [Theory]
    // x, y, width, height -> what is wrong (null: fine) on a 1920x1080 screen with a 1280x1024 one to its right
    [InlineData(100, 60, 540, 960, null)]
    [InlineData(2000, 10, 540, 960, null)]               // on the second screen
    [InlineData(1700, 100, 540, 960, null)]              // across both
    [InlineData(-476, -300, 540, 960, null)]             // mostly off the left and top edges, 64 pixels still there
    [InlineData(-477, 100, 540, 960, "off every screen")] // one pixel less than that
    [InlineData(3137, 100, 540, 960, "off every screen")] // past the right edge of the second screen
    [InlineData(100, 1016, 540, 960, null)]                // 64 pixels above the bottom edge
    [InlineData(100, 1025, 540, 960, "off every screen")] // below both
    [InlineData(-2000000000, 5, 540, 960, "off every screen")]
    [InlineData(2147483000, 5, 540, 960, "off every screen")] // its right edge is past int's range
    [InlineData(0, 0, 3800, 2100, null)]                 // larger than the screens, but a player can make that
    [InlineData(0, 0, 7000, 960, "far larger")]
    [InlineData(0, 0, 540, 2200, "far larger")]
    public void A_placement_that_would_lose_the_window_is_found_out(int x, int y, int width, int height, string? wrong)
    {
        string? why = WindowSettings.Misfit(new WindowPlacement(x, y, width, height, false), new[] { Laptop, RightOfIt });
        if (wrong == null) Assert.Null(why);
        else Assert.Contains(wrong, why);
    }

    [Theory]
    // width, height on a 1920x1080 screen -> the window opened
    [InlineData(540, 960, 540, 960)]
    [InlineData(16384, 16384, 1920, 1080)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(3000, 700, 1920, 700)]   // each way on its own: the letterbox takes care of the shape
    [InlineData(700, 3000, 700, 1080)]
    public void A_window_size_is_capped_to_the_screen(int width, int height, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSettings.Cap(width, height, 1920, 1080));
    }

    [Fact]
    public void A_screen_too_small_for_the_smallest_window_or_of_no_size_leaves_the_smallest_or_the_size()
    {
        Assert.Equal((180, 320), WindowSettings.Cap(16384, 16384, 100, 100)); // the smallest window
        Assert.Equal((16384, 16384), WindowSettings.Cap(16384, 16384, 0, 0));
    }

    [Theory]
    // x, y, width, height -> the size kept, on a 1920x1080 screen with a 1280x1024 one to its right
    [InlineData(100, 60, 540, 960, 540, 960)]
    [InlineData(0, 0, 3800, 2100, 1920, 1080)]    // larger than both: capped to the one it mostly covers
    [InlineData(2000, 0, 1500, 1500, 1280, 1024)] // on the second screen: capped to that one
    [InlineData(1800, 0, 1500, 1000, 1280, 1000)] // mostly on the second one
    [InlineData(-5000, 0, 2500, 1200, 1920, 1080)] // on neither: the first one
    public void A_remembered_size_is_capped_to_the_screen_that_shows_most_of_it(int x, int y, int width, int height, int expectedWidth, int expectedHeight)
    {
        var fitted = WindowSettings.Fit(new WindowPlacement(x, y, width, height, true), new[] { Laptop, RightOfIt });
        Assert.Equal(new WindowPlacement(x, y, expectedWidth, expectedHeight, true), fitted);
    }

    /// <summary>
    /// An empty list gives nothing to measure against, so even a position far outside the two
    /// screens above is accepted.
    /// </summary>
    [Fact]
    public void With_no_screen_reported_the_placement_is_taken_as_it_is()
    {
        Assert.Null(WindowSettings.Misfit(new WindowPlacement(-5000, 9000, 540, 960, false), Array.Empty<ScreenArea>()));
    }

    [Fact]
    public void A_damaged_file_is_ignored_with_a_log_line_and_nothing_beside_it_is_touched()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shoal-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            WithLog(lines => ADamagedFileIsIgnored(dir, lines));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static void ADamagedFileIsIgnored(string dir, List<string> lines)
    {
        string file = Path.Combine(dir, WindowSettings.FileName);
        Assert.Null(WindowSettings.Load(file));
        Assert.Empty(lines); // no file yet: nothing to say

        string record = Path.Combine(dir, "user.txt");
        byte[] recordBytes = "{\"HaveGold\":5}"u8.ToArray();
        File.WriteAllBytes(record, recordBytes);
        File.WriteAllText(file, "{\"x\":10,\"y\":");
        Assert.Null(WindowSettings.Load(file));
        var line = Assert.Single(lines);
        Assert.StartsWith($"Window settings {file} ignored: it is not valid JSON", line);
        Assert.Equal(recordBytes, File.ReadAllBytes(record));
        Assert.Equal(new[] { record, file }.Order(), Directory.GetFiles(dir).Order());

        // The next placement replaces it whole.
        var placement = new WindowPlacement(30, 40, 450, 800, false);
        WindowSettings.Save(file, placement);
        SaveQueue.Flush();
        Assert.Equal(placement, WindowSettings.Load(file));
        Assert.Equal(new[] { record, file }.Order(), Directory.GetFiles(dir).Order());
        Assert.Equal(recordBytes, File.ReadAllBytes(record));
    }

    // Runs the body with the log's lines collected for it, and kept off standard error.
    static void WithLog(Action<List<string>> body)
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        Log.Written += Listen;
        bool toStandardError = Log.ToStandardError;
        Log.ToStandardError = false;
        try { body(lines); }
        finally
        {
            Log.Written -= Listen;
            Log.ToStandardError = toStandardError;
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo(string path, uint mode);

    // Each of these once held the start-up before the window appeared: for ever (a pipe nobody writes to, an
    // endless device), or until the memory ran out (a huge file, a link to /dev/zero).
    [Theory]
    [InlineData("pipe", "not a plain file")]
    [InlineData("link to /dev/zero", "not a plain file")]
    [InlineData("link to /dev/urandom", "not a plain file")]
    [InlineData("folder", "not a plain file")]
    [InlineData("3 GB file", "more than 4096 bytes")]
    [InlineData("valid placement padded past 4 KB", "more than 4096 bytes")]
    public void A_file_that_is_no_plain_small_file_is_ignored_with_one_log_line_without_waiting(string kind, string reason)
    {
        if (!OperatingSystem.IsLinux()) return; // pipes and devices as named here are Linux's
        string dir = Directory.CreateTempSubdirectory("shoal-window-").FullName;
        string file = Path.Combine(dir, WindowSettings.FileName);
        switch (kind)
        {
            case "pipe": Assert.Equal(0, MakeFifo(file, 0b110_000_000)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(file, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(file); break;
            case "3 GB file":
                using (var f = File.Create(file)) f.SetLength(3L << 30); // sparse: it takes no room on the disk
                break;
            default:
                File.WriteAllText(file, WindowSettings.Serialize(new WindowPlacement(1, 2, 540, 960, false)) + new string(' ', WindowSettings.MaxFileBytes));
                break;
        }
        try
        {
            WithLog(lines =>
            {
                // Run aside, so that a read that never returns fails the test instead of holding the run.
                var load = Task.Run(() => WindowSettings.Load(file));
                Assert.True(load.Wait(TimeSpan.FromSeconds(30)), $"reading a {kind} as window settings did not return");
                Assert.Null(load.Result);
                var line = Assert.Single(lines);
                Assert.StartsWith($"Window settings {file} ignored: ", line);
                Assert.Contains(reason, line);
            });
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
