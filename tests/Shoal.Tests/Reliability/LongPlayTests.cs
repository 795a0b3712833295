using Reef;
using Xunit.Abstractions;

namespace Shoal.Tests.Reliability;

/// <summary>Long random play from a fresh start: nothing throws, no index leaves its list, the record stays good, memory stays flat.</summary>
public sealed class LongPlayTests
{
    const int Frames = 20_000;
    const int SettledFrame = 5_000;
    // What the live objects may gain between the two measurements: a few score rows and cached texts, not a leak.
    const long MemoryMargin = 4 * 1024 * 1024;

    readonly ITestOutputHelper _out;

    public LongPlayTests(ITestOutputHelper output) => _out = output;

    // MONKEY_SEEDS=FIRST-LAST plays those seeds too, to hunt for faults outside the fixed run.
    public static TheoryData<int> MoreSeeds
    {
        get
        {
            var seeds = new TheoryData<int>();
            var range = Environment.GetEnvironmentVariable("MONKEY_SEEDS")?.Split('-');
            if (range is [var first, var last] && int.TryParse(first, out int a) && int.TryParse(last, out int b))
                for (int s = a; s <= b; s++) if (s != 3) seeds.Add(s);
            return seeds;
        }
    }

    static long MemoryAfterFullCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Theory]
    // Seed 3 plays a game to a finished task and passes through ten screens in its twenty thousand frames.
    [InlineData(3)]
    [MemberData(nameof(MoreSeeds))]
    public void A_monkey_plays_twenty_thousand_frames_without_a_fault(int seed)
    {
        var opened = new List<string>();
        var openerWas = Platform.UrlOpener;
        Platform.UrlOpener = opened.Add;
        try
        {
            using var g = new TestGame(seed);
            var monkey = new Monkey(g, seed);
            long settled = 0;
            int mostExceptions = 0;
            for (int f = 1; f <= Frames; f++)
            {
                monkey.Step();
                if (g.Scene.ExceptionCount > mostExceptions)
                    Assert.Fail($"seed {seed}, frame {f}: the game threw\n{g.Errors}\n\nwhat the monkey did last:\n{monkey.Trace}");
                string? wrong = Monkey.WrongIndex(g);
                if (wrong != null) Assert.Fail($"seed {seed}, frame {f}: {wrong}\n\nwhat the monkey did last:\n{monkey.Trace}");
                if (f % 1000 == 0) ForgetHarnessRecords(g);
                if (f == SettledFrame) settled = MemoryAfterFullCollection();
                mostExceptions = g.Scene.ExceptionCount;
            }
            monkey.LetGo();
            long end = MemoryAfterFullCollection();

            Assert.Equal(0, g.Scene.ExceptionCount);
            var onDisk = PlainJson.Deserialize<Userdata>(File.ReadAllText(g.UserFile));
            Assert.Equal(12, onDisk.ShopItem.Count);
            Assert.Equal(20, onDisk.TaskItem.Count);
            Assert.InRange(onDisk.Cur_FishIndex, 0, 11);
            Assert.True(onDisk.ShopItem[onDisk.Cur_FishIndex].IsLock, "the saved fish in use is not owned");
            Assert.InRange(onDisk.TaskIndex, 0, 19);
            Assert.Empty(Directory.GetFiles(Path.Combine(g.DataDir, "DataJson"), "*.corrupt-*"));

            _out.WriteLine($"seed {seed}: {Frames} frames; memory after a full collection {settled / 1024} KiB at frame {SettledFrame}, {end / 1024} KiB at the end");
            _out.WriteLine($"{monkey.Clicks.Values.Sum()} clicks on {monkey.Clicks.Count} buttons, {monkey.Drags} drags, {monkey.KeyPresses} key presses, {monkey.Typed} characters typed; "
                + $"{opened.Count} links opened; gold {onDisk.HaveGold}, games {onDisk.GameNum}, best score {onDisk.HaveScore}, signed up {onDisk.Isregister}");
            foreach (var (button, n) in monkey.Clicks.OrderByDescending(p => p.Value)) _out.WriteLine($"  {n,5} {button}");
            _out.WriteLine($"{monkey.FramesInRunningGame} frames in a running game; frames by the panel in front: "
                + string.Join(", ", monkey.ScreenFrames.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
            Assert.True(end - settled <= MemoryMargin, $"memory grew from {settled} to {end} bytes between frame {SettledFrame} and the end");
        }
        finally
        {
            Platform.UrlOpener = openerWas;
        }
    }

    // The harness keeps the log and, in the silent audio device, every sound played: both would grow without end
    // and hide what the game itself holds on to. Every frame has been checked by the time they are dropped.
    static void ForgetHarnessRecords(TestGame g)
    {
        lock (g.LogLines) g.LogLines.Clear();
        if (g.Scene.Audio is SilentAudio audio)
        {
            audio.OneShots.Clear();
            audio.Started.Clear();
        }
    }
}
