using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Reef;

namespace Shoal.Bench;

/// <summary>
/// The cost of the school in the ocean, headless, on one thread. Every scene is built fresh in a process of its
/// own (the game keeps its single instances in statics, which a second scene in the same process would take
/// over), and the processes of one comparison run in turns: each configuration twice, in one order and then the
/// other, its frame times pooled. Every timed figure gives p50 and p99 of the per-frame times.
/// </summary>
static class Program
{
    const string Name = "School";
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    static readonly List<string[]> Table = new();

    static int Main(string[] args)
    {
        if (Array.IndexOf(args, "--scene") >= 0) return Child.Run(args);

        int frames = Bench.IntArg(args, "--frames", 600);
        int rounds = Bench.IntArg(args, "--rounds", 30);
        int block = Bench.IntArg(args, "--block", 20);
        int allocFrames = Bench.IntArg(args, "--alloc-frames", 1000);

        // Growth with the number of creatures round a school of 60, and with the size of the school among 300.
        var byCreatures = InTurns(new[] { 100, 300, 1000, 3000 }.Select(n => $"play --creatures {n} --school 60").ToArray(), frames);
        var bySchool = InTurns(new[] { 10, 60, 200, 500 }.Select(n => $"play --creatures 300 --school {n}").ToArray(), frames);
        var at300 = byCreatures[1];

        Both("frame of play: school 60, 300 creatures", at300, null, p50Goal: 2.0);
        Both("frame of play with 100 creatures vs 300", byCreatures[0], at300);
        Both("frame of play with 1000 creatures vs 300", byCreatures[2], at300, ratioGoal: 3.5);
        Both("frame of play with 3000 creatures vs 1000", byCreatures[3], byCreatures[2], ratioGoal: 3.5);
        // In the same stretch of sea three times the creatures make about nine times the pairs that touch and are
        // handled (predators against sleeping fish, mostly): the cost per such pair says whether the frame follows the work.
        Bench.Ratio(Name, $"frame of play per pair touching (p50), 3000 creatures ({byCreatures[3].Touching} pairs) vs 1000 ({byCreatures[2].Touching})",
            byCreatures[3].P50 * 1000 / Math.Max(1, byCreatures[3].Touching), byCreatures[2].P50 * 1000 / Math.Max(1, byCreatures[2].Touching), double.NaN, "µs");
        // Round the school the sea is only so big (creatures beyond the cull distance leave), so 3,000 there are three
        // times as crowded as 1,000. The same growth at the same density: the stretch cut into three units far enough
        // apart that no creature sees another unit, 1,000 creatures laid out in one of them against the same layout
        // in all three, so every creature has the same neighbours and edges in both.
        var sameDensity = InTurns(new[] { "play --creatures 1000 --school 60 --units 3 --used 1", "play --creatures 3000 --school 60 --units 3 --used 3" }, frames);
        Both("frame of play with 3000 creatures vs 1000 at the same density", sameDensity[1], sameDensity[0], ratioGoal: 3.5);
        Bench.Ratio(Name, $"contact events per frame, 3000 creatures vs 1000, same stretch of sea (the game's own work)",
            byCreatures[3].EventsPerFrame, byCreatures[2].EventsPerFrame, double.NaN, "");
        Bench.Ratio(Name, $"contact events per frame, 3000 creatures vs 1000, same density",
            sameDensity[1].EventsPerFrame, sameDensity[0].EventsPerFrame, double.NaN, "");
        Both("frame of play: school 500, 300 creatures", bySchool[3], null, p50Goal: 4.0);
        Both("frame of play with a school of 10 vs 60", bySchool[0], bySchool[1]);
        Both("frame of play with a school of 200 vs 60", bySchool[2], bySchool[1]);
        Bench.Note(Name, "Play: the real scene, a game started through the start button, free fish laid in rings round the lead joining it, "
            + "creatures laid out as the map lays them (ten of each 5 × 5 lattice, in the map's mix with its cap of one sleeping fish and one predator per ten, the lattice drawn closer to hold the crowd) in two strips above and below the school out of its reach; "
            + "between blocks of 20 frames, outside the timing, with 10 frames to settle, the crowd is put back as laid out (what was eaten, collected or joined the school made anew, what swam off put back in its place) and the school brought back to its size (fish that wandered in taken out again, the lost replaced, fish that joined out in the crowd as a free fish died beside them taken away), "
            + "so every block starts with the same crowd. From 1,000 creatures on the crowd is 25 to 150 times as dense as the map's own (ten to a screen): nearly every free fish lies in some predator's reach, and most are eaten or killed by a sleeping fish within the frames that settle, so the figures give the crowd alive over the timed frames. "
            + $"the pointer going round a small circle. {frames} frames of each, in two turns; every configuration in its own process. "
            + "Crowds: " + string.Join("; ", byCreatures.Concat(bySchool).Concat(sameDensity).Select(r => r.Describe())) + ".");

        // Comparisons within one scene, in alternating blocks: masks against every pair, the grid against all-pairs.
        var masks = Child.Launch($"compare masks --creatures 1000 --school 60 --rounds {rounds} --block {block}");
        Both("frame of play, 1000 creatures: pairs by mask vs every pair tracked", masks.A, masks.B);
        Bench.Note(Name, $"Masks: the same scene, blocks of {block} frames alternating over {rounds} rounds; pairs touching at the end: "
            + $"{masks.A.Touching} with masks, {masks.B.Touching} with every pair tracked.");
        var grid = Child.Launch($"compare allpairs --creatures 300 --school 60 --rounds {rounds} --block {block}");
        Both("frame of play, 300 creatures: contact grid vs all-pairs", grid.A, grid.B);

        var search = Child.Launch($"search --colliders 1000 --rounds {rounds} --block {block}");
        Bench.Ratio(Name, "contact search, 1,000 colliders, grid vs all-pairs (p50)", search.A.P50, search.B.P50, 0.2);
        foreach (int n in new[] { 100, 3000 })
        {
            var other = Child.Launch($"search --colliders {n} --rounds {rounds} --block {block}");
            Bench.Ratio(Name, $"contact search as crowded, {n:N0} colliders vs 1,000 (in proportion: {n / 1000.0:0.0}×) (p50)", other.A.P50, search.A.P50, double.NaN);
        }
        Bench.Note(Name, "Contact search: a scene holding only circles (radius 20–150, a tenth of them triggers, about as crowded as the sea "
            + "near the school, moving), one fixed step a frame; grid against all-pairs in alternating blocks.");

        foreach (var (what, crowd) in new[] { ("natural spawning", "--natural"), ("300 creatures", "--creatures 300 --school 60") })
        {
            var a = Child.Launch($"alloc {crowd} --frames {allocFrames}").A;
            Bench.Count(Name, $"bytes allocated per quiet frame of play, fresh scene, {what} ({a.Quiet} of {a.Measured} frames quiet)",
                a.Quiet == 0 ? double.NaN : (double)a.QuietBytes / a.Quiet, "B", goal: "0", verdict: a.Quiet > 0 && a.QuietBytes == 0 ? "met" : "not met");
            Bench.Count(Name, $"bytes allocated per frame of play, fresh scene, {what}, all frames", (double)a.TotalBytes / Math.Max(1, a.Measured), "B");
            Table.Add(new[] { $"quiet frames, {what}", $"{a.QuietBytes} B in {a.Quiet}", a.Types });
            if (a.Types.Length > 0) Bench.Note(Name, $"Allocation, {what}: quiet frames allocated {a.QuietBytes} B in all; sampled: {a.Types}.");
        }
        Bench.Note(Name, "Allocation: a scene of its own, GC.GetAllocatedBytesForCurrentThread around each frame after warm-up. A frame is quiet "
            + "when no fish joined or died, no object was made or removed and no routine or tween started; the others are the game's events "
            + "(a join makes its \"+N\" text and tweens, a death or a coin its timed routine, a spawn its creature).");

        PrintTable();
        return 0;
    }

    /// <summary>Frame times and what the scene held, as one child process reports them.</summary>
    sealed class Run
    {
        public readonly List<double> Times = new();
        public string Config = "";
        public int Colliders, Touching, School, Creatures, Exceptions, Quiet, Measured;
        public double EventsPerFrame;
        public long QuietBytes, TotalBytes;
        public string Types = "", Held = "";
        public double TurnsPerSecond;
        public double P50 => Bench.Median(Times);
        public double P99 => Bench.Percentile(Times, 0.99);
        public string Describe() => string.Create(Inv, $"{Config.Replace("play ", "")}: {Colliders} colliders, {Touching} pairs touching, {EventsPerFrame:0} contact events a frame, "
            + $"school {School}, {Creatures} creatures at the end; over the timed frames school and crowd {Held.Replace("-", "–")}; a predator turned at a sleeping fish {TurnsPerSecond:0.00} times a second");
    }

    // Each configuration twice, the second time in the reverse order, so that a busy spell of the machine falls on all alike.
    static Run[] InTurns(string[] configs, int frames)
    {
        var runs = configs.Select(c => new Run { Config = c }).ToArray();
        var order = Enumerable.Range(0, configs.Length).Concat(Enumerable.Range(0, configs.Length).Reverse());
        foreach (int i in order)
        {
            var r = Child.Launch($"{configs[i]} --frames {frames / 2}").A;
            runs[i].Times.AddRange(r.Times);
            (runs[i].Colliders, runs[i].Touching, runs[i].School, runs[i].Creatures, runs[i].EventsPerFrame) = (r.Colliders, r.Touching, r.School, r.Creatures, r.EventsPerFrame);
            // The scenes are seeded: both turns of a configuration hold the same crowd, and say so once.
            (runs[i].Held, runs[i].TurnsPerSecond) = (runs[i].Held == "" || runs[i].Held == r.Held ? r.Held : runs[i].Held + " and " + r.Held, r.TurnsPerSecond);
            runs[i].Exceptions += r.Exceptions;
        }
        foreach (var r in runs)
            if (r.Exceptions > 0) Bench.Note(Name, $"{r.Config}: the game threw {r.Exceptions} exception(s).");
        return runs;
    }

    // A p50 and a p99 row: against a baseline run, or held to a ceiling in milliseconds.
    static void Both(string figure, Run value, Run? baseline, double ratioGoal = double.NaN, double p50Goal = double.NaN)
    {
        if (baseline != null)
        {
            Bench.Ratio(Name, figure + " (p50)", value.P50, baseline.P50, ratioGoal);
            Bench.Ratio(Name, figure + " (p99)", value.P99, baseline.P99, ratioGoal);
            Table.Add(new[] { figure, $"p50 {Ms(value.P50)} vs {Ms(baseline.P50)}, p99 {Ms(value.P99)} vs {Ms(baseline.P99)}", "" });
            return;
        }
        bool held = !double.IsNaN(p50Goal);
        Bench.Count(Name, figure + " (p50)", value.P50, "ms", goal: held ? $"≤ {p50Goal} ms" : "—", verdict: !held ? "—" : value.P50 <= p50Goal ? "met" : "not met");
        Bench.Count(Name, figure + " (p99)", value.P99, "ms");
        Table.Add(new[] { figure, $"p50 {Ms(value.P50)}, p99 {Ms(value.P99)}", held ? $"goal p50 ≤ {p50Goal} ms" : "" });
    }

    static string Ms(double ms) => ms.ToString(ms < 0.1 ? "0.0000" : "0.000", Inv) + " ms";

    static void PrintTable()
    {
        int w0 = Table.Max(r => r[0].Length), w1 = Table.Max(r => r[1].Length);
        Console.Out.WriteLine();
        foreach (var r in Table) Console.Out.WriteLine($"{r[0].PadRight(w0)}  {r[1].PadLeft(w1)}  {r[2]}");
    }

    /// <summary>
    /// One scene in a process of its own. The parent starts this program again with `--scene` and the
    /// configuration; the child writes what it measured to a file the parent names, one `key value` a line.
    /// </summary>
    static class Child
    {
        public static (Run A, Run B) Launch(string config)
        {
            string outFile = Path.Combine(Path.GetTempPath(), $"shoal-bench-school-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
            try
            {
                int status = Bench.RunSelf(new[] { "--scene", outFile }.Concat(config.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
                if (status != 0 || !File.Exists(outFile)) throw new InvalidOperationException($"the scene '{config}' exited with {status}");
                var a = new Run { Config = config };
                var b = new Run { Config = config };
                foreach (var line in File.ReadLines(outFile))
                {
                    var (key, value) = (line[..line.IndexOf(' ')], line[(line.IndexOf(' ') + 1)..]);
                    // A key ending in B belongs to the second side of a comparison.
                    bool second = key.EndsWith('B');
                    var into = second ? b : a;
                    switch (second ? key[..^1] : key)
                    {
                        case "time": into.Times.Add(double.Parse(value, Inv)); break;
                        case "colliders": into.Colliders = int.Parse(value, Inv); break;
                        case "touching": into.Touching = int.Parse(value, Inv); break;
                        case "events": into.EventsPerFrame = double.Parse(value, Inv); break;
                        case "school": into.School = int.Parse(value, Inv); break;
                        case "creatures": into.Creatures = int.Parse(value, Inv); break;
                        case "exceptions": into.Exceptions = int.Parse(value, Inv); break;
                        case "quiet": into.Quiet = int.Parse(value, Inv); break;
                        case "measured": into.Measured = int.Parse(value, Inv); break;
                        case "quietbytes": into.QuietBytes = long.Parse(value, Inv); break;
                        case "totalbytes": into.TotalBytes = long.Parse(value, Inv); break;
                        case "types": into.Types = value; break;
                        case "held": into.Held = value; break;
                        case "turns": into.TurnsPerSecond = double.Parse(value, Inv); break;
                    }
                }
                return (a, b);
            }
            finally { File.Delete(outFile); }
        }

        public static int Run(string[] args)
        {
            string outFile = args[Array.IndexOf(args, "--scene") + 1];
            string kind = args[Array.IndexOf(args, "--scene") + 2];
            string dataDir = Path.Combine(Path.GetTempPath(), "shoal-bench-school-" + Environment.ProcessId);
            Directory.CreateDirectory(dataDir);
            var lines = new List<string>();
            try
            {
                Log.ToStandardError = false;
                Resources.Root = Path.Combine(Bench.RepoRoot, "assets");
                Platform.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
                Platform.PersistentDataPath = dataDir;
                int creatures = Bench.IntArg(args, "--creatures", 300), school = Bench.IntArg(args, "--school", 60);
                int frames = Bench.IntArg(args, "--frames", 300), rounds = Bench.IntArg(args, "--rounds", 30), block = Bench.IntArg(args, "--block", 20);
                switch (kind)
                {
                    case "play":
                    {
                        var play = new Play(creatures, school, Bench.IntArg(args, "--units", 1), Bench.IntArg(args, "--used", 1));
                        Times(lines, "time", play.Times(frames));
                        play.Describe(lines, "");
                        lines.Add(string.Create(Inv, $"events {play.EventsPerFrame}"));
                        play.Close();
                        break;
                    }
                    case "compare":
                    {
                        var play = new Play(creatures, school);
                        string what = args[Array.IndexOf(args, "compare") + 1];
                        var physics = play.Scene.Physics;
                        var (a, b) = play.Alternate(rounds, block, on => { if (what == "masks") physics.UseMasks = on; else physics.UseAllPairs = !on; });
                        Times(lines, "time", a);
                        Times(lines, "timeB", b);
                        play.Frames(1);
                        play.Describe(lines, "");
                        if (what == "masks") physics.UseMasks = false; else physics.UseAllPairs = true;
                        play.Frames(1);
                        play.Describe(lines, "B");
                        play.Close();
                        break;
                    }
                    case "search":
                    {
                        var (grid, all, touching) = ContactSearch(Bench.IntArg(args, "--colliders", 1000), rounds, block);
                        Times(lines, "time", grid);
                        Times(lines, "timeB", all);
                        lines.Add($"touching {touching}");
                        break;
                    }
                    case "alloc":
                    {
                        var play = new Play(Array.IndexOf(args, "--natural") >= 0 ? -1 : creatures, school);
                        play.Allocation(frames, lines);
                        play.Describe(lines, "");
                        play.Close();
                        break;
                    }
                    default: throw new ArgumentException("unknown scene " + kind);
                }
                File.WriteAllLines(outFile, lines);
                return 0;
            }
            finally
            {
                Platform.ReachabilityOverride = null;
                Directory.Delete(dataDir, recursive: true);
            }
        }

        static void Times(List<string> lines, string key, List<double> times)
        {
            foreach (var t in times) lines.Add(key + " " + t.ToString("R", Inv));
        }
    }

    /// <summary>
    /// A game in progress: the real scene, a school of the given size and creatures spread over the map (kept at
    /// that number), or, with a negative number of creatures, only those the map spawns by itself.
    /// </summary>
    sealed class Play
    {
        const float Dt = 1f / 60f;
        const int SettleFrames = 10;
        // Round the school the sea is only so big: creatures 720 across or 2,560 up or down from it leave. The crowd
        // lies in two strips of that stretch, above and below the school and out of its reach.
        const float StripLeft = -650f, StripWidth = 1300f, StripNear = 1000f, StripFar = 2450f;
        // Units of the crowd lie this far apart, farther than any two colliders reach (a free fish's alert area
        // meets a predator's jaws 300 units away, 360 from the predator's root), so no creature sees another unit.
        const float UnitGap = 370f;
        const float FarFromTheSchool = 700f;
        public readonly Scene Scene;
        readonly Vector2[] _circle = new Vector2[12];
        readonly int _school;
        readonly int _target;
        int _frame;
        long _timedEvents;
        // Every creature's place round the school and its template; what stands there now.
        readonly List<(string Template, bool Free, Vector2 At)> _slots = new();
        readonly List<SceneObject?> _standing = new();
        int _schoolLow = int.MaxValue, _schoolHigh, _crowdLow = int.MaxValue, _crowdHigh;
        long _turns;
        double _predatorSeconds;

        /// <summary>Contact events (the enters and exits that handlers are told of) per timed frame.</summary>
        public double EventsPerFrame { get; private set; }

        /// <summary>
        /// A game with a school of the given size and a crowd of creatures round it. The stretch of sea is cut into
        /// <paramref name="units"/> equal units, apart; the crowd is laid out in the first <paramref name="used"/>
        /// of them, the same layout in each, so that 1,000 creatures in one of three units and 3,000 in all three
        /// are at the same density with the same edges.
        /// </summary>
        public Play(int creatures, int school, int units = 1, int used = 1)
        {
            GameRandom.Seed(7);
            Scene = ShoalScene.Create();
            _school = school;
            _target = creatures;
            for (int i = 0; i < 60; i++) Frame(null);

            // Start a game as a player does: sign-up done, the start button pressed and released.
            GameServices.Current.Game.Store.Record.IsSignedUp = true;
            var star = Scene.FindPath("Canvas/Main_Panel/Star_Btn") ?? throw new InvalidOperationException("no start button");
            var at = Scene.Ui.CanvasToScreen(star.RectTransform.WorldCenter);
            Frame(at, press: true);
            Frame(null, release: true);
            if (!GameServices.Current.School.IsPlaying) throw new InvalidOperationException("the game did not start");
            // The crowd is laid out below, out of the school's reach, or (at the natural density) brought by the
            // recycled tiles. The creatures a game opens with are within the reach of a school laid in rings round
            // the lead: they would eat a school of 60 within seconds, before a frame is measured.
            GameServices.Current.School.Map.DestroyAllCreatures();
            if (creatures > 0) LayOut(creatures / used, units, used);

            // The pointer goes round a small circle, so the school turns all the time but stays near its start.
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI / 6;
                _circle[i] = Scene.Ui.CanvasToScreen(new Vector2(200 * MathF.Cos(a), -350 + 200 * MathF.Sin(a)));
            }
            TopUp();
            for (int i = 0; i < 120; i++) Steer();
        }

        // The map's own spacing: ten creatures on distinct points of each 5 × 5 lattice (points 120 across and 256
        // apart on a tile, here drawn closer in the same proportions to hold the crowd), in the map's own mix with
        // its cap of big fish per ten. Half the unit lies above the school and half below.
        void LayOut(int perUnit, int units, int used)
        {
            var map = GameServices.Current.School.Map;
            float height = (StripFar - StripNear - (units - 1) * UnitGap) / units;
            var unit = new List<(string, bool, Vector2)>();
            for (int side = 0; side < 2; side++)
            {
                int count = perUnit / 2 + (side == 0 ? perUnit % 2 : 0);
                int blocks = Math.Max(1, (count + Map.CreaturesPerTile - 1) / Map.CreaturesPerTile);
                int across = Math.Clamp((int)MathF.Round(MathF.Sqrt(blocks * StripWidth / height * Map.LatticeY / Map.LatticeX)), 1, blocks);
                int rows = (blocks + across - 1) / across;
                float blockW = StripWidth / across, blockH = height / rows;
                int cells = across * rows;
                var taken = new List<Vector2>(25);
                for (int b = 0; b < cells; b++)
                {
                    int here = count / cells + (b < count % cells ? 1 : 0);
                    map.StaticFishCount = 0;
                    map.PredatorCount = 0;
                    taken.Clear();
                    while (taken.Count < here)
                    {
                        var point = new Vector2(GameRandom.Range(0, 5), GameRandom.Range(0, 5));
                        if (Map.IsUsed(point, taken)) continue;
                        taken.Add(point);
                        map.ChooseCreature(out var template, out var parent);
                        if (template == null || parent == null) continue;
                        float x = StripLeft + (b % across + (point.X + 0.5f) / 5f) * blockW;
                        float y = StripNear + (b / across + (point.Y + 0.5f) / 5f) * blockH;
                        unit.Add((template, parent == map.FreeFishContainer, new Vector2(x, side == 0 ? y : -y)));
                    }
                }
            }
            for (int u = 0; u < used; u++)
            {
                float shift = u * (height + UnitGap);
                foreach (var (template, free, at) in unit)
                {
                    _slots.Add((template, free, new Vector2(at.X, at.Y + MathF.Sign(at.Y) * shift)));
                    _standing.Add(null);
                }
            }
        }

        // The fish of the school alive: the lead's list may still hold fish that joined as they died.
        int SchoolCount
        {
            get
            {
                int n = 0;
                if (GameServices.Current.School.Lead is { } lead)
                    foreach (var m in lead.Members)
                        if (m.Alive()) n++;
                return n;
            }
        }

        // Free fish laid out in rings round the lead join it one after another, as they would at sea. Called again
        // between timed blocks, it brings a school that predators have thinned back to its size.
        void GrowSchool()
        {
            var school = GameServices.Current.School;
            if (!school.IsPlaying || school.Lead is not { } lead) return;
            // A free fish that was dying when it touched the school joined it all the same and is gone now: the
            // game leaves it in the list until a new lead takes over, so the school is counted by those alive. And
            // what touches a free fish as it dies joins the school wherever that happens, out in the crowd: those
            // are no part of the school round the lead, and go.
            var home = lead.Transform.Position;
            for (int i = lead.Members.Count - 1; i >= 0; i--)
            {
                var member = lead.Members[i];
                if (member.Alive() && (member == lead.Transform || Vector3.Distance(member.Position, home) < FarFromTheSchool)) continue;
                lead.Members.RemoveAt(i);
                if (member.Alive()) SceneObject.Destroy(member.GameObject);
            }
            // Free fish that wandered into the school since the last call joined it: they leave again, so that
            // the figure stays one of a school of this size (the lead is the first member and stays).
            for (int i = lead.Members.Count - 1; i >= _school; i--)
            {
                var extra = lead.Members[i];
                lead.Members.RemoveAt(i);
                if (extra.Alive() && extra != lead.Transform) SceneObject.Destroy(extra.GameObject);
            }
            int missing = _school - lead.Members.Count;
            if (missing <= 0) return;
            var centre = lead.Transform.LocalPosition;
            int placed = 0;
            for (int ring = 1; placed < missing; ring++)
            {
                int around = 6 * ring;
                for (int k = 0; k < around && placed < missing; k++, placed++)
                {
                    float a = MathF.Tau * k / around;
                    var fish = Resources.Instantiate("Prefabs/Fishes/fish_" + (1 + placed % 10))!;
                    fish.Transform.SetParent(school.SchoolContainer, worldPositionStays: true);
                    fish.Transform.LocalPosition = centre + new Vector3(58 * ring * MathF.Cos(a), 58 * ring * MathF.Sin(a), 0);
                }
            }
            for (int i = 0; i < 300 && SchoolCount < _school; i++) Frame(null);
        }

        // Between timed blocks the crowd is put back as it was laid out, round the school wherever the sea has
        // moved: what was eaten, collected, left or joined the school is made anew, and whatever swam off goes back
        // to its place. Every block is timed with the same crowd.
        void TopUp()
        {
            GrowSchool();
            var map = GameServices.Current.School.Map;
            if (_target > 0)
            {
                map.Creatures.RemoveAll(static c => !c.Alive());
                var sea = map.Transform.LocalPosition;
                for (int i = 0; i < _slots.Count; i++)
                {
                    var (template, free, at) = _slots[i];
                    var creature = _standing[i];
                    var container = free ? map.FreeFishContainer : map.BigCreatureContainer;
                    if (!creature.Alive() || creature!.Transform.Parent != container)
                    {
                        creature = Resources.Instantiate(template);
                        if (creature == null) continue;
                        creature.Transform.SetParent(container, worldPositionStays: true);
                        map.Creatures.Add(creature);
                        _standing[i] = creature;
                    }
                    creature.Transform.LocalPosition = new Vector3(at.X - sea.X, at.Y - sea.Y, 0);
                }
            }
            // Hundreds of creatures put down at once meet and eat each other at once, far more than the sea ever
            // spawns in a frame (ten to a tile): those frames are the top-up's, not play, and are not timed; nor is
            // the collection of the garbage they and the new creatures leave.
            for (int i = 0; i < SettleFrames; i++) Steer();
            GC.Collect();
        }

        void Frame(Vector2? pointer, bool press = false, bool release = false)
        {
            var input = Scene.Input;
            input.BeginFrame();
            if (pointer is { } p)
            {
                if (press) input.Press(p);
                else input.PointerPosition = p;
            }
            if (release) input.Release();
            Scene.Frame(Dt);
        }

        void Steer()
        {
            var input = Scene.Input;
            input.BeginFrame();
            // Round a small circle; at the natural density a wide one (a turn of 30° every four seconds), so that the
            // sea moves on and the map recycles its tiles and spawns their creatures as in play.
            var p = _circle[(_frame / (_target < 0 ? 240 : 15)) % 12];
            if (!input.PointerHeld) input.Press(p);
            else input.PointerPosition = p;
            _frame++;
            Scene.Frame(Dt);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Steer();
        }

        public List<double> Times(int frames)
        {
            var times = new List<double>(frames);
            for (int i = 0; i < frames; i++)
            {
                if (i % 20 == 0)
                {
                    if (i > 0) CountTurns(after: true);
                    TopUp();
                    CountTurns(after: false);
                }
                long events = Scene.Physics.EventsReported;
                long t = Stopwatch.GetTimestamp();
                Steer();
                times.Add(Bench.Ms(Stopwatch.GetTimestamp() - t));
                _timedEvents += Scene.Physics.EventsReported - events;
                int members = SchoolCount, crowd = LiveCreatures();
                (_schoolLow, _schoolHigh) = (Math.Min(_schoolLow, members), Math.Max(_schoolHigh, members));
                (_crowdLow, _crowdHigh) = (Math.Min(_crowdLow, crowd), Math.Max(_crowdHigh, crowd));
            }
            CountTurns(after: true);
            EventsPerFrame = (double)_timedEvents / Math.Max(1, times.Count);
            return times;
        }

        // The predators' turns at sleeping fish over a timed block: those standing at its start, counted at its end.
        readonly Dictionary<Predator, int> _turnsAtStart = new();
        double _blockStart;

        void CountTurns(bool after)
        {
            if (!after)
            {
                _turnsAtStart.Clear();
                _blockStart = Scene.Time;
                foreach (var o in _standing)
                    if (o.Alive() && o!.GetComponent<Predator>() is { } p) _turnsAtStart[p] = p.Turns;
                return;
            }
            double seconds = Scene.Time - _blockStart;
            foreach (var (p, turns) in _turnsAtStart)
            {
                if (!p.Alive()) continue;
                _turns += p.Turns - turns;
                _predatorSeconds += seconds;
            }
        }

        /// <summary>Blocks of frames with the switch on, then off, in turns.</summary>
        public (List<double> On, List<double> Off) Alternate(int rounds, int block, Action<bool> set)
        {
            var on = new List<double>();
            var off = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                foreach (bool state in new[] { true, false })
                {
                    TopUp();
                    set(state);
                    var into = state ? on : off;
                    for (int i = 0; i < block; i++)
                    {
                        long t = Stopwatch.GetTimestamp();
                        Steer();
                        into.Add(Bench.Ms(Stopwatch.GetTimestamp() - t));
                    }
                }
            }
            set(true);
            return (on, off);
        }

        public void Describe(List<string> lines, string suffix)
        {
            lines.Add($"colliders{suffix} {Scene.Physics.ColliderCount}");
            lines.Add($"touching{suffix} {Scene.Physics.ContactCount}");
            lines.Add($"school{suffix} {SchoolCount}");
            lines.Add($"creatures{suffix} {LiveCreatures()}");
            lines.Add($"exceptions{suffix} {Scene.ExceptionCount}");
            if (_schoolHigh > 0) lines.Add($"held{suffix} {_schoolLow}-{_schoolHigh} {_crowdLow}-{_crowdHigh}");
            if (_predatorSeconds > 0) lines.Add(string.Create(Inv, $"turns{suffix} {_turns / _predatorSeconds}"));
        }

        /// <summary>
        /// Bytes per frame over all frames and over the quiet ones (nothing joined, died, spawned, started a routine
        /// or a tween); where quiet frames allocate, a longer run samples the types.
        /// </summary>
        public void Allocation(int frames, List<string> lines)
        {
            for (int i = 0; i < 120; i++) Steer();
            TopUp();
            long quietBytes = 0, total = 0;
            int quiet = 0;
            int members = SchoolCount, creatures = LiveCreatures(), components = Scene.ComponentCount;
            long routines = Scene.Routines.Started, tweens = Scene.Tweens.Started;
            int measured = 0;
            for (int i = 0; i < frames && GameServices.Current.School.IsPlaying; i++, measured++)
            {
                if (i > 0 && i % 300 == 0)
                {
                    TopUp();
                    (members, creatures, components) = (SchoolCount, LiveCreatures(), Scene.ComponentCount);
                    (routines, tweens) = (Scene.Routines.Started, Scene.Tweens.Started);
                }
                long start = GC.GetAllocatedBytesForCurrentThread();
                Steer();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
                int m = SchoolCount, c = LiveCreatures(), k = Scene.ComponentCount;
                long r = Scene.Routines.Started, t = Scene.Tweens.Started;
                bool isQuiet = m == members && c == creatures && k == components && r == routines && t == tweens;
                (members, creatures, components, routines, tweens) = (m, c, k, r, t);
                total += bytes;
                if (isQuiet) { quiet++; quietBytes += bytes; }
            }
            lines.Add($"measured {measured}");
            lines.Add($"quiet {quiet}");
            lines.Add($"quietbytes {quietBytes}");
            lines.Add($"totalbytes {total}");
            if (quietBytes > 0)
            {
                using var sampler = new AllocationSampler();
                for (int i = 0; i < frames * 20 && GameServices.Current.School.IsPlaying; i++) Steer();
                lines.Add("types " + sampler.Summary());
            }
        }

        int LiveCreatures()
        {
            int n = 0;
            foreach (var c in GameServices.Current.School.Map.Creatures)
                if (c.Alive()) n++;
            return n;
        }

        public void Close() => Scene.NotifyQuitting();
    }

    /// <summary>
    /// Circles of radius 20 to 150 (a tenth of them triggers), 1,000 over a 6 × 6-screen area and other numbers in
    /// proportion, moved a little each frame; each frame is one fixed step, so its time is the contact search and
    /// the callbacks it reports.
    /// </summary>
    static (List<double> Grid, List<double> AllPairs, int Touching) ContactSearch(int colliders, int rounds, int block)
    {
        float spread = MathF.Sqrt(colliders / 1000f);
        float HalfW = 3 * 720f * spread, HalfH = 3 * 1280f * spread;
        GameRandom.Seed(3);
        var scene = new Scene();
        scene.MakeCurrent();
        var bodies = new Transform[colliders];
        var velocity = new Vector2[colliders];
        for (int i = 0; i < colliders; i++)
        {
            var o = new SceneObject(scene, "c" + i);
            var c = o.AddComponent<SphereCollider>();
            c.Radius = GameRandom.Range(20f, 150f);
            c.IsTrigger = i % 10 == 0;
            o.Transform.LocalPosition = new Vector3(GameRandom.Range(-HalfW, HalfW), GameRandom.Range(-HalfH, HalfH), 0);
            bodies[i] = o.Transform;
            velocity[i] = new Vector2(GameRandom.Range(-2f, 2f), GameRandom.Range(-2f, 2f));
        }
        var grid = new List<double>();
        var all = new List<double>();
        for (int warm = 0; warm < 20; warm++) Step();
        for (int r = 0; r < rounds; r++)
        {
            foreach (bool allPairs in new[] { false, true })
            {
                scene.Physics.UseAllPairs = allPairs;
                var into = allPairs ? all : grid;
                for (int i = 0; i < block; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    Step();
                    into.Add(Bench.Ms(Stopwatch.GetTimestamp() - t));
                }
            }
        }
        int touching = scene.Physics.ContactCount;
        Scene.ClearCurrent();
        return (grid, all, touching);

        void Step()
        {
            for (int i = 0; i < colliders; i++)
            {
                var p = bodies[i].LocalPosition;
                p.X += velocity[i].X;
                p.Y += velocity[i].Y;
                if (p.X < -HalfW || p.X > HalfW) velocity[i].X = -velocity[i].X;
                if (p.Y < -HalfH || p.Y > HalfH) velocity[i].Y = -velocity[i].Y;
                bodies[i].LocalPosition = p;
            }
            scene.Frame(Scene.DefaultFixedStep);
        }
    }
}
