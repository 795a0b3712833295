/*
 * Builds the scene over a temporary directory, lets a short script click its way to the name
 * field, then times single frames there. Main owns the setup and the clean-up; Run does the
 * measuring and needs the script to have finished, since it takes over the host's BeforeFrame
 * hook. Each kind of frame collects its own list of milliseconds, and only the medians are
 * compared.
 */
using System.Diagnostics;
using Reef;

namespace Shoal.Bench;

/// <summary>
/// What typing into the sign-up name field costs, headless on the real scene: the frame in which a paste lands
/// against a frame with no input, in turns. A paste of 300,000 characters must cost about what a short one does
/// (the field stops reading once it is full), and one the font refuses throughout must grow in step with its length,
/// not with its square.
/// </summary>
static class Program
{
    const string Name = "Typing";
    const string Field = "Canvas/Main_Panel/SeleState_Panel/InputField";

    static int Main(string[] args)
    {
        int rounds = Bench.IntArg(args, "--rounds", 60);
        // The process id keeps two runs at the same time out of each other's directory, which the
        // finally block deletes whole.
        string dir = Path.Combine(Path.GetTempPath(), "shoal-bench-typing-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            Bench.UseGameFiles(dir);
            GameRandom.Seed(1);
            var scene = ShoalScene.Create();
            var host = new HeadlessHost(scene) { BuildDrawList = true };
            var script = ScriptRunner.Parse($"wait 1\nclick Canvas/Main_Panel/SeleState_Btn\nclick {Field}\nwait 0.2\n", "typing.txt");
            host.BeforeFrame = () => script.BeforeFrame(scene, host);
            while (!script.Finished) host.Frame();
            if (script.Error != null)
            {
                Bench.Note(Name, "not measured: " + script.Error);
                return 1;
            }
            Run(scene, host, rounds);
            scene.NotifyQuitting();
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static void Run(Scene scene, HeadlessHost host, int rounds)
    {
        var field = scene.FindPath(Field)!.GetComponent<InputField>()!;
        // Each U+1F600 takes two UTF-16 chars, so 1,500 repeats make 3,000 characters and 150,000
        // make 300,000.
        var pastes = new (string Label, string Text)[]
        {
            ("a 24-character paste", new string('x', 24)),
            ("a 300,000-character paste", new string('x', 300_000)),
            ("3,000 characters the font refuses", string.Concat(Enumerable.Repeat("\U0001F600", 1_500))),
            ("300,000 characters the font refuses", string.Concat(Enumerable.Repeat("\U0001F600", 150_000))),
        };
        var idle = new List<double>();
        var timed = pastes.Select(_ => new List<double>()).ToArray();
        string? pasting = null;
        // Replaces the script's hook. The lambda captures the variable, not its value, so
        // assigning pasting below decides what the next frame receives.
        host.BeforeFrame = () => scene.Input.Pasted = pasting;
        // Rounds -5 to -1 warm up and are not recorded: 60 rounds run 65 times and leave 60
        // samples per list.
        for (int round = -5; round < rounds; round++)
        {
            for (int p = -1; p < pastes.Length; p++)
            {
                // Emptied before the clock starts: a field still full from the previous paste
                // would have no room to take this one.
                field.text = "";
                pasting = p < 0 ? null : pastes[p].Text;
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                double ms = Bench.Ms(Stopwatch.GetTimestamp() - t0);
                if (round < 0) continue;
                (p < 0 ? idle : timed[p]).Add(ms);
                // Both pastes of x must leave exactly 24 characters, which proves that the timed
                // frame really took the paste.
                if (p >= 0 && p < 2 && field.text.Length != Math.Min(24, pastes[p].Text.Length))
                    throw new InvalidOperationException($"the field kept {field.text.Length} characters of {pastes[p].Label}");
            }
        }
        pasting = null;
        double baseline = Bench.Median(idle);
        for (int p = 0; p < pastes.Length; p++)
            Bench.Ratio(Name, $"frame with {pastes[p].Label}, against a frame with no input", Bench.Median(timed[p]), baseline,
                p == 1 ? 2.0 : double.NaN);
        // Taking off the idle frame leaves the paste's own cost: with medians of 1.0 idle, 1.1 and
        // 11 ms, 0.1 against 10 gives 100×. Quadratic growth would give about 10,000×, far over
        // the 200 passed below.
        double small = Bench.Median(timed[2]) - baseline, large = Bench.Median(timed[3]) - baseline;
        Bench.Ratio(Name, "refused paste: 300,000 characters against 3,000 (the paste's own cost; 100× is linear)", large, small, 200.0);
        Bench.Note(Name, $"Median of {rounds} rounds; each round times a frame with no input and one frame per paste, the field emptied before each. " +
            "The 300,000-character paste is held to twice an idle frame: the field reads only what it keeps (24 characters).");
    }
}
