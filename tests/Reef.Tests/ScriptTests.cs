/*
 * Checks the three stages of a scripted run: reading the command line, parsing the script and
 * playing it in a scene without a window. Bad input has to fail while it is parsed, with a message
 * that says why, and for a script also where. A good script goes from ScriptRunner.Parse to
 * HeadlessHost.Run, which returns 0 for success or 1 for a failed step, whose reason is then in
 * Error.
 */
using System.Numerics;
using Reef;

namespace Reef.Tests;

public class ScriptTests
{
    /// <summary>
    /// The cases include values that are numbers but out of range: 3e9 is more than an int can hold
    /// (2147483647), and resize is tried both below and above its limits.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("wait -1", "0 or more")]
    [InlineData("frames 2.5", "whole numbers")]
    [InlineData("press 10", "takes 2 number(s)")]
    [InlineData("key F13", "'key' takes one of")]
    [InlineData("click", "needs a widget path")]
    [InlineData("screenshot", "needs a file name")]
    [InlineData("resize 32767 32767", "from 90x160 to 16384x16384")]
    [InlineData("resize 100000 100000", "from 90x160 to 16384x16384")]
    [InlineData("resize 40 40", "from 90x160 to 16384x16384")]
    [InlineData("frames 3e9", "whole numbers from 0")]
    [InlineData("stall -0.1", "0 or more")]
    [InlineData("stall 60", "at most 5 seconds")]
    public void A_bad_line_is_refused_with_its_file_and_line(string line, string why)
    {
        // The comment and the valid wait come first, so the bad line is the third; the prefix
        // "s.txt:3: " shows that comment lines are counted too.
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse("# a comment\nwait 1\n" + line + "\n", "s.txt"));
        Assert.StartsWith("s.txt:3: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// The odd frame lengths each get past a simpler check: 1e-45 parses to a tiny float that is
    /// still above 0, and NaN answers false to both "less than" and "greater than", so a test for
    /// being outside the range would let it in.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "x" }, "whole number")]
    [InlineData(new[] { "--fixed-frame", "0" }, "from 0.001 to 1")]
    [InlineData(new[] { "--fixed-frame", "1e-45" }, "from 0.001 to 1")]
    [InlineData(new[] { "--fixed-frame", "-0.02" }, "from 0.001 to 1")]
    [InlineData(new[] { "--fixed-frame", "NaN" }, "from 0.001 to 1")]
    [InlineData(new[] { "--fixed-frame", "1e30" }, "from 0.001 to 1")]
    [InlineData(new[] { "--size", "20x20" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a path, got an empty one")]
    [InlineData(new[] { "--log", "" }, "--log needs a path, got an empty one")]
    [InlineData(new[] { "--script", " " }, "--script needs a path, got an empty one")]
    [InlineData(new[] { "--data-dir", "a\0b" }, "--data-dir got a path the system cannot use")]
    public void A_bad_command_line_is_refused_with_a_reason(string[] args, string why)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void The_options_are_read()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--seed", "7", "--fixed-frame", "0.02", "--size", "600x1000", "--data-dir", "d", "--script", "s", "--log", "l" });
        Assert.True(o.Headless);
        Assert.Equal(7, o.Seed);
        Assert.Equal(0.02f, o.FixedFrame);
        Assert.Equal((600, 1000), (o.Width, o.Height));
        Assert.Equal(("d", "s", "l"), (o.DataDir, o.ScriptPath, o.LogPath));
    }

    /// <summary>
    /// Counts the clicks that reach the button, as proof that the pointer event was delivered and
    /// not merely reported as done.
    /// </summary>
    sealed class Counter : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEvent e) => Clicks++;
    }

    /// <summary>
    /// Builds a 200x100 button and, as a later sibling on the same canvas, a 720x1280 cover that
    /// takes the pointer in its place. The space in "My Button" also tests that a widget path may
    /// contain one.
    /// </summary>
    static (Scene, Counter, SceneObject) SceneWithButtonUnderCover()
    {
        var scene = new Scene();
        // The objects below are made without naming a scene, so the scene has to be current before
        // the first of them.
        scene.MakeCurrent();
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("My Button", rect: true);
        button.Transform.SetParent(canvas.Transform, false);
        button.RectTransform.SizeDelta = new Vector2(200, 100);
        button.AddComponent<Image>().RaycastTarget = true;
        var counter = button.AddComponent<Counter>();
        var cover = new SceneObject("Cover", rect: true);
        cover.Transform.SetParent(canvas.Transform, false);
        cover.RectTransform.SizeDelta = new Vector2(720, 1280);
        cover.AddComponent<Image>().RaycastTarget = true;
        return (scene, counter, cover);
    }

    [Fact]
    public void A_click_goes_through_the_real_pointer_and_a_covered_widget_stops_the_run()
    {
        var (scene, counter, cover) = SceneWithButtonUnderCover();
        var host = new HeadlessHost(scene);

        var blocked = ScriptRunner.Parse("wait 0.1\nclick Canvas/My Button\nquit\n", "s.txt");
        // The click is the second line, and its failure ends the run with 1 before quit is
        // reached.
        Assert.Equal(1, host.Run(blocked));
        Assert.Contains("s.txt:2: step 'click Canvas/My Button' failed: 'Canvas/My Button' is covered by 'Canvas/Cover'", blocked.Error);
        Assert.Equal(0, counter.Clicks);

        // With the cover inactive, the same host and scene take a second script, so the count goes
        // from 0 to exactly 2.
        cover.SetActive(false);
        var ok = ScriptRunner.Parse("click Canvas/My Button\nclick Canvas/My Button\nquit\n", "s.txt");
        Assert.Equal(0, host.Run(ok));
        Assert.Null(ok.Error);
        Assert.True(ok.QuitRequested);
        Assert.Equal(2, counter.Clicks);
    }

    [Fact]
    public void Wait_and_frames_advance_the_clock_as_written()
    {
        var scene = new Scene();
        scene.MakeCurrent();
        var host = new HeadlessHost(scene, 0.02f);
        var s = ScriptRunner.Parse("wait 0.5\nframes 10\n", "s.txt");
        Assert.Equal(0, host.Run(s));
        // At 0.02 s a frame, waiting 0.5 s takes 25 frames, and 10 more make 35. The script has no
        // quit: running out of steps also ends the run with 0.
        Assert.Equal(35, scene.FrameCount);
    }
}
