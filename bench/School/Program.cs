using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Reef;

namespace Shoal.Bench;

/// <summary>
/// The cost of the school in the ocean, headless, on one thread: a frame of play with a school of 60 and 300
/// creatures on the map (the real scene, a game started through the real start button, the pointer going round in
/// circles), the same frames with the all-pairs contact search, growth with the number of creatures, the contact
/// search alone over 1,000 colliders, and the bytes allocated per frame of play. Timed figures are medians of
/// per-frame times, the two sides measured in alternating blocks of the same run.
/// </summary>
static class Program
{
    const string Name = "School";
    const float Dt = 1f / 60f;
    const int SchoolSize = 60;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    static readonly List<string[]> Table = new();
    static string _dataRoot = "";
    static int _runs;

    static int Main(string[] args)
    {
        int rounds = Bench.IntArg(args, "--rounds", 30);
        int block = Bench.IntArg(args, "--block", 20);
        int allocFrames = Bench.IntArg(args, "--frames", 1000);
        _dataRoot = Path.Combine(Path.GetTempPath(), "shoal-bench-school-" + Environment.ProcessId);
        try
        {
            Log.ToStandardError = false;
            Resources.Root = Path.Combine(Bench.RepoRoot, "assets");
            Platform.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;

            var play = new Play(creatures: 300);
            var (grid, allPairs) = play.Alternate(rounds, block);
            Report("frame of play: school 60, 300 creatures", grid, "ms", "≤ 2 ms", grid <= 2.0);
            Bench.Ratio(Name, "frame of play, contact grid vs all-pairs", grid, allPairs, double.NaN);
            Table.Add(new[] { "the same frame with all-pairs contacts", Ms(allPairs), "grid / all-pairs " + (grid / allPairs).ToString("0.00", Inv) });
            Bench.Note(Name, $"Play: the real scene, a game started through the start button, the school topped up to {SchoolSize} before each block of frames (at the start of a block: median {Bench.Median(play.BlockSchools)}, smallest {play.BlockSchools.Min()}), "
                + $"{play.CreatureCount} creatures spread over the map out of the school's reach, the pointer going round a small circle; "
                + $"{play.Colliders} colliders. Median of per-frame times over {rounds} blocks of {block} frames each way.");

            // Growth from 100 to 1,000 creatures. They share the same stretch of sea (the school culls what lies
            // beyond it), so more creatures also means more of them touching: the note gives the pairs.
            var crowd = new List<string> { $"300 creatures: {play.Colliders} colliders, {play.Touching} pairs touching" };
            foreach (int n in new[] { 100, 600, 1000 })
            {
                var other = new Play(creatures: n);
                double ms = other.Median(rounds * block / 2);
                crowd.Add($"{n} creatures: {other.Colliders} colliders, {other.Touching} pairs touching");
                Bench.Ratio(Name, $"frame of play with {n} creatures vs 300", ms, grid, double.NaN);
                Table.Add(new[] { $"frame of play: school 60, {n} creatures", Ms(ms), $"vs 300: {(ms / grid).ToString("0.00", Inv)}×" });
                other.Close();
            }

            Bench.Note(Name, "Growth: the creatures lie in the same stretch of sea whatever their number (beyond it the school culls them), "
                + "so the pairs touching, and the contacts beginning and ending every step as predators chase, grow faster than the creatures: "
                + string.Join("; ", crowd) + ".");

            var (searchGrid, searchAll) = ContactSearch(colliders: 1000, rounds, block);
            Bench.Ratio(Name, "contact search, 1,000 colliders, grid vs all-pairs", searchGrid, searchAll, 0.2);
            Table.Add(new[] { "contact search, 1,000 colliders (grid)", Ms(searchGrid), "" });
            Table.Add(new[] { "contact search, 1,000 colliders (all pairs)", Ms(searchAll),
                $"all-pairs / grid {(searchAll / searchGrid).ToString("0.0", Inv)} (goal ≥ 5) {(searchAll / searchGrid >= 5 ? "met" : "NOT MET")}" });

            // The same search as crowded, from 100 to 3,000 colliders: linear when the time follows the count.
            foreach (int n in new[] { 100, 3000 })
            {
                var (other, _) = ContactSearch(colliders: n, rounds, block);
                Bench.Ratio(Name, $"contact search as crowded, {n:N0} colliders vs 1,000 (in proportion: {n / 1000.0:0.0}×)", other, searchGrid, double.NaN);
                Table.Add(new[] { $"contact search as crowded, {n:N0} colliders", Ms(other), $"vs 1,000: {(other / searchGrid).ToString("0.00", Inv)}×" });
            }

            var a = play.Allocation(allocFrames);
            double quietBytes = a.Quiet == 0 ? double.NaN : (double)a.QuietBytes / a.Quiet;
            Bench.Count(Name, $"bytes allocated per quiet frame of play ({a.Quiet} of {allocFrames} frames)", quietBytes, "B", goal: "0",
                verdict: a.QuietBytes == 0 ? "met" : "not met");
            Bench.Count(Name, $"bytes allocated per frame of play, all {allocFrames} frames", (double)a.Total / allocFrames, "B");
            Table.Add(new[] { "bytes allocated per quiet frame of play", quietBytes.ToString("0.#", Inv) + " B",
                $"{a.Quiet} of {allocFrames} frames quiet; goal 0, {(a.QuietBytes == 0 ? "met" : "NOT MET")}" });
            Table.Add(new[] { "bytes allocated per frame of play, all frames", ((double)a.Total / allocFrames).ToString("0.#", Inv) + " B",
                $"{a.Allocating} frames allocated, the most {a.Most} B in one" });
            Bench.Note(Name, $"Allocation: {allocFrames} frames after warm-up, GC.GetAllocatedBytesForCurrentThread around each frame. A frame is quiet "
                + "when no fish joined or died, no object was made or removed and no routine or tween started; the others are the game's events "
                + "(a join makes its \"+N\" text and tweens, a death or a coin its timed routine, a fish-count task saves the record).");
            Bench.Note(Name, $"Faults reported by the scenes: {play.Exceptions}.");
            play.Close();

            PrintTable();
            return 0;
        }
        finally
        {
            Platform.ReachabilityOverride = null;
            if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
        }
    }

    static string Ms(double ms) => ms.ToString(ms < 0.1 ? "0.0000" : "0.000", Inv) + " ms";

    static void Report(string figure, double value, string unit, string goal, bool met)
    {
        Bench.Count(Name, figure, value, unit, goal: goal, verdict: met ? "met" : "not met");
        Table.Add(new[] { figure, Ms(value), "goal " + goal + (met ? ", met" : ", NOT MET") });
    }

    static void PrintTable()
    {
        int w0 = Table.Max(r => r[0].Length), w1 = Table.Max(r => r[1].Length);
        Console.Out.WriteLine();
        foreach (var r in Table) Console.Out.WriteLine($"{r[0].PadRight(w0)}  {r[1].PadLeft(w1)}  {r[2]}");
    }

    sealed class Allocations
    {
        public int Frames, Allocating, Quiet;
        public long Total, Most, QuietBytes;
    }

    /// <summary>A game in progress: the real scene with a school of 60 and creatures spread over the map.</summary>
    sealed class Play
    {
        readonly Scene _scene;
        readonly Vector2[] _circle = new Vector2[12];
        int _target;
        int _frame;
        public int SchoolCount => FishesManager._Instance.masterOfFishes?.selfFishes.Count ?? 0;
        public int CreatureCount => LiveCreatures();
        public int Colliders => _scene.Physics.ColliderCount;
        public int Touching => _scene.Physics.ContactCount;
        /// <summary>The school each timed block began with (it is topped up before each).</summary>
        public readonly List<double> BlockSchools = new();
        public int Exceptions => _scene.ExceptionCount;

        public Play(int creatures)
        {
            string dir = Path.Combine(_dataRoot, "run" + ++_runs);
            Directory.CreateDirectory(dir);
            Platform.PersistentDataPath = dir;
            GameRandom.Seed(7);
            _scene = ShoalScene.Create();
            for (int i = 0; i < 60; i++) Frame(null);

            // Start a game as a player does: sign-up done, the start button pressed and released.
            GameManager._Instance.dataManager.Usedata.Isregister = true;
            var star = _scene.FindPath("Canvas/Main_Panel/Star_Btn") ?? throw new InvalidOperationException("no start button");
            var at = _scene.Ui.CanvasToScreen(star.RectTransform.WorldCenter);
            Frame(at, press: true);
            Frame(null, release: true);
            var school = FishesManager._Instance;
            if (!school.isGameStart) throw new InvalidOperationException("the game did not start");

            // The pointer goes round a small circle, so the school turns all the time but stays near its start.
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI / 6;
                _circle[i] = _scene.Ui.CanvasToScreen(new Vector2(200 * MathF.Cos(a), -350 + 200 * MathF.Sin(a)));
            }

            GrowSchool(school);
            _target = creatures;
            TopUp();
            for (int i = 0; i < 120; i++) Steer();
        }

        // Free fish laid out in rings round the lead join it one after another, as they would at sea. Called again
        // between timed blocks, it brings a school that predators have thinned back to its size.
        void GrowSchool(FishesManager school, bool strict = true)
        {
            var lead = school.masterOfFishes ?? throw new InvalidOperationException("no lead fish");
            int missing = SchoolSize - lead.selfFishes.Count;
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
                    fish.Transform.SetParent(school.parentOfFish, worldPositionStays: true);
                    fish.Transform.LocalPosition = centre + new Vector3(58 * ring * MathF.Cos(a), 58 * ring * MathF.Sin(a), 0);
                }
            }
            // The lead may change meanwhile (a predator's catch promotes another): count the school of the lead now.
            int Members() => school.masterOfFishes?.selfFishes.Count ?? 0;
            for (int i = 0; i < 300 && Members() < SchoolSize; i++) Frame(null);
            if (strict && Members() < SchoolSize) throw new InvalidOperationException($"only {Members()} fish joined");
            BlockSchools.Add(Members());
        }

        // Creatures of the map's own mix, placed above and below the school, beyond the reach of its circle. Those
        // eaten or gone since the last call are replaced, so every block is timed with the same crowd.
        void TopUp()
        {
            if (FishesManager._Instance.isGameStart) GrowSchool(FishesManager._Instance, strict: false);
            var map = FishesManager._Instance.map;
            map.monsterItems.RemoveAll(static c => !c.Alive());
            for (int i = map.monsterItems.Count; i < _target; i++)
            {
                if (i % Map.CreaturesPerTile == 0) { map.bigStaFishCount = 0; map.bigDyFishCount = 0; }
                map.GetBuildMonster(out var template, out var parent);
                var creature = template == null ? null : Resources.Instantiate(template);
                if (creature == null || parent == null) continue;
                float x = GameRandom.Range(-650f, 650f) - map.Transform.LocalPosition.X;
                float y = GameRandom.Range(1000f, 2450f) * (i % 2 == 0 ? 1 : -1) - map.Transform.LocalPosition.Y;
                creature.Transform.SetParent(parent, worldPositionStays: true);
                creature.Transform.LocalPosition = new Vector3(x, y, 0);
                map.monsterItems.Add(creature);
            }
        }

        void Frame(Vector2? pointer, bool press = false, bool release = false)
        {
            var input = _scene.Input;
            input.BeginFrame();
            if (pointer is { } p)
            {
                if (press) input.Press(p);
                else input.PointerPosition = p;
            }
            if (release) input.Release();
            _scene.Frame(Dt);
        }

        void Steer()
        {
            var input = _scene.Input;
            input.BeginFrame();
            var p = _circle[(_frame / 15) % 12];
            if (!input.PointerHeld) input.Press(p);
            else input.PointerPosition = p;
            _frame++;
            _scene.Frame(Dt);
        }

        public double Median(int frames)
        {
            var times = new List<double>(frames);
            for (int i = 0; i < frames; i++)
            {
                if (i % 20 == 0) TopUp();
                long t = Stopwatch.GetTimestamp();
                Steer();
                times.Add(Bench.Ms(Stopwatch.GetTimestamp() - t));
            }
            return Bench.Median(times);
        }

        public (double Grid, double AllPairs) Alternate(int rounds, int block)
        {
            var grid = new List<double>();
            var all = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                foreach (bool allPairs in new[] { false, true })
                {
                    TopUp();
                    _scene.Physics.UseAllPairs = allPairs;
                    var into = allPairs ? all : grid;
                    for (int i = 0; i < block; i++)
                    {
                        long t = Stopwatch.GetTimestamp();
                        Steer();
                        into.Add(Bench.Ms(Stopwatch.GetTimestamp() - t));
                    }
                }
            }
            _scene.Physics.UseAllPairs = false;
            return (Bench.Median(grid), Bench.Median(all));
        }

        /// <summary>
        /// Bytes per frame over all frames, and over the quiet ones: frames in which nothing joined, died, spawned,
        /// started a routine or a tween (a join makes its "+N" text and its tweens, a death its timed removal, a coin
        /// its timed pay).
        /// </summary>
        public Allocations Allocation(int frames)
        {
            for (int i = 0; i < 120; i++) Steer();
            TopUp();
            var a = new Allocations { Frames = frames };
            int members = SchoolCount, creatures = LiveCreatures(), components = _scene.ComponentCount;
            long routines = _scene.Routines.Started, tweens = _scene.Tweens.Started;
            for (int i = 0; i < frames; i++)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                Steer();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
                int m = SchoolCount, c = LiveCreatures(), k = _scene.ComponentCount;
                long r = _scene.Routines.Started, t = _scene.Tweens.Started;
                bool quiet = m == members && c == creatures && k == components && r == routines && t == tweens;
                (members, creatures, components, routines, tweens) = (m, c, k, r, t);
                a.Total += bytes;
                if (bytes > 0) a.Allocating++;
                a.Most = Math.Max(a.Most, bytes);
                if (quiet) { a.Quiet++; a.QuietBytes += bytes; }
            }
            return a;
        }

        int LiveCreatures()
        {
            int n = 0;
            foreach (var c in FishesManager._Instance.map.monsterItems)
                if (c.Alive()) n++;
            return n;
        }

        public void Close() => _scene.NotifyQuitting();
    }

    /// <summary>
    /// 1,000 circles of radius 20 to 150 (a tenth of them triggers) over a 6 × 6-screen area, about as crowded as
    /// the sea near the school, moved a little each frame; each frame is one fixed step, so its time is the contact
    /// search and the callbacks it reports. Other numbers of circles get an area in proportion, as crowded.
    /// </summary>
    static (double Grid, double AllPairs) ContactSearch(int colliders, int rounds, int block)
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
        Bench.Note(Name, $"Contact search: {colliders} colliders, {scene.Physics.ContactCount} pairs touching at the end; "
            + "each frame is one fixed step of a scene holding only the colliders (the frame's other phases are empty).");
        Scene.ClearCurrent();
        return (Bench.Median(grid), Bench.Median(all));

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
