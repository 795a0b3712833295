using System.Diagnostics;
using Reef;
using Xunit.Abstractions;

namespace Shoal.Tests.Reliability;

/// <summary>Long random play from a fresh start or with gold: nothing throws, no index leaves its list, the record stays good, memory stays flat.</summary>
[Trait("Speed", "Slow")]
public sealed class LongPlayTests
{
    const int Frames = 100_000;
    // Memory is measured at the end of the first stretch, when the panels met early have been opened and their texts
    // cached, and again at the end.
    const int FirstStretch = 10_000;
    // What the live objects may gain between the two measurements: a few score rows and cached texts, not a leak.
    // Seeds 1 to 32 (and 1 to 16 with gold) gained at most 0.3 MiB; keeping one of the smallest objects (24 bytes) per frame would gain 2 MiB.
    const long MemoryMargin = 1024 * 1024;

    readonly ITestOutputHelper _out;

    public LongPlayTests(ITestOutputHelper output) => _out = output;

    // MONKEY_SEEDS=FIRST-LAST plays those seeds too, from both starts, to hunt for faults outside the fixed runs.
    public static TheoryData<int, bool> MoreSeeds
    {
        get
        {
            var seeds = new TheoryData<int, bool>();
            var range = Environment.GetEnvironmentVariable("MONKEY_SEEDS")?.Split('-');
            if (range is [var first, var last] && int.TryParse(first, out int a) && int.TryParse(last, out int b))
                for (int s = a; s <= b; s++)
                {
                    if (s != 3) seeds.Add(s, false);
                    if (s != 5) seeds.Add(s, true);
                }
            return seeds;
        }
    }

    // A signed-up player with gold to spare: the shop's purchases, the fishing game and its catches are in reach,
    // and the species in use changes. A new player earns too little gold in a monkey's hands to get there.
    static Action<string>? Start(bool rich) =>
        rich ? Records.With(d => { d.FirstGameStarted = true; d.IsSignedUp = true; d.UserName = "Ada"; d.Gold = 50_000; }) : null;

    static long MemoryAfterFullCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Theory]
    // Seed 3 from a fresh start signs up, plays five games, finishes tasks and opens every dialog of the menus;
    // seed 5 with gold also goes fishing and buys, and swims with five species in turn.
    [InlineData(3, false)]
    [InlineData(5, true)]
    [MemberData(nameof(MoreSeeds))]
    public void A_monkey_plays_a_hundred_thousand_frames_without_a_fault(int seed, bool rich)
    {
        var opened = new List<string>();
        var openerWas = Platform.UrlOpener;
        Platform.UrlOpener = opened.Add;
        try
        {
            string run = rich ? $"seed {seed} with gold" : $"seed {seed}";
            var clock = Stopwatch.StartNew();
            using var g = new TestGame(seed, Start(rich));
            var monkey = new Monkey(g, seed);
            long settled = 0;
            int mostExceptions = 0;
            for (int f = 1; f <= Frames; f++)
            {
                monkey.Step();
                if (g.Scene.ExceptionCount > mostExceptions)
                    Assert.Fail($"{run}, frame {f}: the game threw\n{g.Errors}\n\nwhat the monkey did last:\n{monkey.Trace}");
                string? wrong = Monkey.WrongIndex(g);
                if (wrong != null) Assert.Fail($"{run}, frame {f}: {wrong}\n\nwhat the monkey did last:\n{monkey.Trace}");
                if (f % 1000 == 0) ForgetHarnessRecords(g);
                if (f == FirstStretch) settled = MemoryAfterFullCollection();
                mostExceptions = g.Scene.ExceptionCount;
            }
            monkey.LetGo();
            ForgetHarnessRecords(g);
            long end = MemoryAfterFullCollection();
            clock.Stop();

            Assert.Equal(0, g.Scene.ExceptionCount);
            var onDisk = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));
            var defaults = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json")));
            Assert.Equal(defaults.Species.Count, onDisk.Species.Count);
            Assert.Equal(defaults.Tasks.Count, onDisk.Tasks.Count);
            Assert.InRange(onDisk.LeadSpecies, 0, onDisk.Species.Count - 1);
            Assert.True(onDisk.Species[onDisk.LeadSpecies].IsOwned, "the saved fish in use is not owned");
            Assert.InRange(onDisk.TaskIndex, 0, 19);
            Assert.Empty(Directory.GetFiles(Path.Combine(g.DataDir, "DataJson"), "*.corrupt-*"));

            _out.WriteLine($"{run}: {monkey.Frame} frames played in {clock.Elapsed.TotalSeconds:0.0} s; memory after a full collection "
                + $"{settled / 1024} KiB at frame {FirstStretch}, {end / 1024} KiB at the end ({(end - settled) / 1024:+0;-0} KiB, margin {MemoryMargin / 1024} KiB)");
            _out.WriteLine($"{monkey.Clicks.Values.Sum()} clicks on {monkey.Clicks.Count} buttons, {monkey.Drags} drags, {monkey.KeyPresses} key presses, {monkey.Typed} characters typed; "
                + $"{opened.Count} links opened; gold {onDisk.Gold}, games {onDisk.GamesPlayed}, best score {onDisk.BestScore}, task {onDisk.TaskIndex}, signed up {onDisk.IsSignedUp}; species used {string.Join(" ", monkey.SpeciesUsed.Order())}, owned {OwnedCount(onDisk)}");
            _out.WriteLine("clicks by screen: " + string.Join(", ", ClicksByScreen(monkey.Clicks).Select(p => $"{p.Key} {p.Value}")));
            foreach (var (button, n) in monkey.Clicks.OrderByDescending(p => p.Value)) _out.WriteLine($"  {n,5} {button}");
            _out.WriteLine($"{monkey.FramesInRunningGame} frames in a running game; frames by the panel in front: "
                + string.Join(", ", monkey.ScreenFrames.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
            Assert.True(end - settled <= MemoryMargin, $"{run}: memory grew from {settled} to {end} bytes between frame {FirstStretch} and the end");
        }
        finally
        {
            Platform.UrlOpener = openerWas;
        }
    }

    static int OwnedCount(PlayerRecord d)
    {
        int n = 0;
        foreach (var item in d.Species) if (item.IsOwned) n++;
        return n;
    }

    // A button's screen is the panel under the canvas that holds it: "Canvas/Shop_Panel/Back_Btn" is on Shop_Panel.
    static IEnumerable<KeyValuePair<string, int>> ClicksByScreen(Dictionary<string, int> clicks)
    {
        var byScreen = new Dictionary<string, int>();
        foreach (var (path, n) in clicks)
        {
            var parts = path.Split('/');
            string screen = parts.Length > 1 ? parts[1] : parts[0];
            byScreen[screen] = byScreen.GetValueOrDefault(screen) + n;
        }
        return byScreen.OrderByDescending(p => p.Value);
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
