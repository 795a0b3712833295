using System.Globalization;
using System.Numerics;

namespace Reef;

/// <summary>A script line that cannot be read or a step that cannot be done.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}

/// <summary>
/// Plays a script of steps into the scene's input, one decision per frame, through the same pointer path the
/// player uses. Positions are canvas units (origin at the centre, y up).
/// </summary>
public sealed class ScriptRunner
{
    enum Op { Wait, Frames, Click, Press, Move, Release, Drag, Key, Pad, Type, Screenshot, Quit, Resize, Stall }

    /// <summary>
    /// Numbers is laid out by Op: one value for Wait and Frames, x and y for Press and Move, width
    /// and height for Resize, and x1, y1, x2, y2, seconds for Drag. Arg holds the path, text or key
    /// name of the other steps. Source is the line without its comment, for messages.
    /// </summary>
    sealed record Step(Op Op, int Line, string Source, float[] Numbers, string Arg);

    readonly List<Step> _steps;
    readonly string _file;
    int _index;
    int _phase;            // progress inside the current step
    /// <summary>
    /// Wait and Drag share this field. Each sets it in its phase 0 before reading it, and only one
    /// step plays at a time.
    /// </summary>
    double _startTime;
    int _startFrame;
    Vector2 _from, _to;

    /// <summary>
    /// Set when the steps run out, at a quit step and on failure alike; QuitRequested and Error
    /// tell these apart.
    /// </summary>
    public bool Finished { get; private set; }

    /// <summary>The step being played, as messages name it ("FILE:LINE: step 'SOURCE'"); null once finished.</summary>
    public string? CurrentStep => Finished || _index >= _steps.Count ? null : $"{_file}:{_steps[_index].Line}: step '{_steps[_index].Source}'";
    public bool QuitRequested { get; private set; }
    /// <summary>Why the script stopped early, naming the step and its line; null while all is well.</summary>
    public string? Error { get; private set; }

    ScriptRunner(List<Step> steps, string file)
    {
        _steps = steps;
        _file = file;
    }

    /// <summary>What a script file may weigh: far beyond any script written or generated (a few MB), short of what exhausts memory.</summary>
    public const int MaxScriptBytes = 64 << 20;

    public const float MaxStallSeconds = 5f;

    public static ScriptRunner Load(string path)
    {
        // A directory is refused here as well, because File.Exists is false for it.
        if (!File.Exists(path)) throw new ScriptException($"Script '{path}' does not exist");
        // A pipe is fine (--script <(...)), but an endless device is not: read at most the limit.
        string text;
        try
        {
            text = TextFiles.ReadAtMost(path, MaxScriptBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // FileTooLargeException is an IOException, so an oversized script is reported this way
            // too.
            throw new ScriptException($"Script '{path}' cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static readonly IReadOnlyDictionary<string, Key> KeyNames = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["left"] = Key.Left, ["right"] = Key.Right, ["up"] = Key.Up, ["down"] = Key.Down,
        ["w"] = Key.W, ["a"] = Key.A, ["s"] = Key.S, ["d"] = Key.D,
        ["space"] = Key.Space, ["enter"] = Key.Enter, ["return"] = Key.Enter, ["escape"] = Key.Escape, ["esc"] = Key.Escape,
        ["backspace"] = Key.Backspace, ["delete"] = Key.Delete, ["tab"] = Key.Tab, ["home"] = Key.Home, ["end"] = Key.End,
        ["shift"] = Key.LeftShift,
    };

    /// <summary>The gamepad buttons a script's <c>pad</c> step presses: the face buttons by letter or by place, the d-pad by direction.</summary>
    public static readonly IReadOnlyDictionary<string, PadButton> PadNames = new Dictionary<string, PadButton>(StringComparer.OrdinalIgnoreCase)
    {
        ["a"] = PadButton.South, ["south"] = PadButton.South, ["b"] = PadButton.East, ["east"] = PadButton.East,
        ["x"] = PadButton.West, ["west"] = PadButton.West, ["y"] = PadButton.North, ["north"] = PadButton.North,
        ["start"] = PadButton.Start, ["back"] = PadButton.Back,
        ["up"] = PadButton.Up, ["down"] = PadButton.Down, ["left"] = PadButton.Left, ["right"] = PadButton.Right,
        ["lb"] = PadButton.LeftShoulder, ["rb"] = PadButton.RightShoulder,
    };

    public static ScriptRunner Parse(string text, string fileName)
    {
        var steps = new List<Step>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string raw = lines[i];
            int hash = raw.IndexOf('#');
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            int sp = line.IndexOf(' ');
            string verb = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
            string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            string[] words = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);

            float[] Numbers(int count)
            {
                if (words.Length != count)
                    throw new ScriptException($"{fileName}:{lineNo}: '{verb}' takes {count} number(s), got '{rest}'");
                var n = new float[count];
                for (int k = 0; k < count; k++)
                    if (!float.TryParse(words[k], NumberStyles.Float, CultureInfo.InvariantCulture, out n[k]) || !float.IsFinite(n[k]))
                        throw new ScriptException($"{fileName}:{lineNo}: '{words[k]}' is not a number");
                return n;
            }

            Step step = verb switch
            {
                "wait" => new Step(Op.Wait, lineNo, line, NonNegative(Numbers(1)), ""),
                "frames" => new Step(Op.Frames, lineNo, line, WholeNumber(Numbers(1)), ""),
                // A path may hold spaces ("Canvas/.../Scroll View/..."): it is the rest of the line.
                "click" => rest.Length > 0 ? new Step(Op.Click, lineNo, line, Array.Empty<float>(), rest)
                    : throw new ScriptException($"{fileName}:{lineNo}: 'click' needs a widget path"),
                "press" => new Step(Op.Press, lineNo, line, Numbers(2), ""),
                "move" => new Step(Op.Move, lineNo, line, Numbers(2), ""),
                "release" => words.Length == 0 ? new Step(Op.Release, lineNo, line, Array.Empty<float>(), "")
                    : throw new ScriptException($"{fileName}:{lineNo}: 'release' takes nothing"),
                "drag" => new Step(Op.Drag, lineNo, line, DragNumbers(Numbers(5)), ""),
                // A chord is its keys joined by '+' ("shift+tab"), held down together.
                "key" => words.Length == 1 && Array.TrueForAll(words[0].Split('+'), KeyNames.ContainsKey) ? new Step(Op.Key, lineNo, line, Array.Empty<float>(), words[0])
                    : throw new ScriptException($"{fileName}:{lineNo}: 'key' takes one of {string.Join(", ", KeyNames.Keys)}; got '{rest}'"),
                "pad" => words.Length == 1 && PadNames.ContainsKey(words[0]) ? new Step(Op.Pad, lineNo, line, Array.Empty<float>(), words[0])
                    : throw new ScriptException($"{fileName}:{lineNo}: 'pad' takes one of {string.Join(", ", PadNames.Keys)}; got '{rest}'"),
                "type" => rest.Length > 0 ? new Step(Op.Type, lineNo, line, Array.Empty<float>(), rest)
                    : throw new ScriptException($"{fileName}:{lineNo}: 'type' needs some text"),
                "screenshot" => rest.Length > 0 ? new Step(Op.Screenshot, lineNo, line, Array.Empty<float>(), rest)
                    : throw new ScriptException($"{fileName}:{lineNo}: 'screenshot' needs a file name"),
                "resize" => new Step(Op.Resize, lineNo, line, WindowSize(WholeNumber(Numbers(2))), ""),
                "quit" => new Step(Op.Quit, lineNo, line, Array.Empty<float>(), ""),
                "stall" => new Step(Op.Stall, lineNo, line, StallLength(NonNegative(Numbers(1))), ""),
                _ => throw new ScriptException($"{fileName}:{lineNo}: unknown step '{verb}' (known: wait, frames, click, press, move, release, drag, key, pad, type, screenshot, resize, stall, quit)"),
            };
            steps.Add(step);

            float[] NonNegative(float[] n) => n[0] >= 0 ? n : throw new ScriptException($"{fileName}:{lineNo}: '{verb}' needs a number of 0 or more");
            float[] WholeNumber(float[] n)
            {
                foreach (var v in n)
                    if (v < 0 || v != MathF.Floor(v) || v >= int.MaxValue)
                        throw new ScriptException($"{fileName}:{lineNo}: '{verb}' needs whole numbers from 0 to {int.MaxValue - 127}");
                return n;
            }
            float[] WindowSize(float[] n) => CommandLine.IsWindowSize((long)n[0], (long)n[1]) ? n
                : throw new ScriptException($"{fileName}:{lineNo}: 'resize' needs a window size {CommandLine.WindowSizes}, got '{rest}'");
            // A stall is a test's slow frame; past a few seconds it is a typo, not a frame.
            float[] StallLength(float[] n) => n[0] <= MaxStallSeconds ? n : throw new ScriptException($"{fileName}:{lineNo}: 'stall' holds a frame up for at most {MaxStallSeconds} seconds");
            float[] DragNumbers(float[] n) => n[4] >= 0 ? n : throw new ScriptException($"{fileName}:{lineNo}: a drag needs a duration of 0 or more seconds");
        }
        return new ScriptRunner(steps, fileName);
    }

    /// <summary>
    /// Sets this frame's input from the script. Call it after <see cref="InputState.BeginFrame"/> and before the frame.
    /// Returns false once the script has finished, asked to quit or failed (see <see cref="Error"/>).
    /// </summary>
    public bool BeforeFrame(Scene scene, IScriptHost host)
    {
        // Loops because a finished step uses up no frame. After "press" has had its frame, the
        // next call finds it done and starts the following step in that same call, so "press" and
        // "release" on successive lines act in successive frames.
        while (!Finished)
        {
            // An empty script finishes here on its first call.
            if (_index >= _steps.Count) { Finished = true; break; }
            var step = _steps[_index];
            try
            {
                if (Run(step, scene, host)) return true; // the step needs this frame
            }
            catch (ScriptException e)
            {
                // Only ScriptException becomes a script failure; other exceptions pass on to the
                // caller. The message is built before Finished is set, while the step is still at
                // hand.
                Error = $"{_file}:{step.Line}: step '{step.Source}' failed: {e.Message}";
                Finished = true;
                return false;
            }
            _index++;
            // Without this reset the next step would start past phase 0 and skip its action.
            _phase = 0;
        }
        return false;
    }

    /// <summary>
    /// Scripts speak in canvas units, but the input's pointer is in screen units, so positions pass
    /// through here before they reach it.
    /// </summary>
    static Vector2 Screen(Scene scene, float x, float y) => scene.Ui.CanvasToScreen(new Vector2(x, y));

    // True: the step goes on in this frame (and later ones); false: the step is done, go to the next one now.
    bool Run(Step s, Scene scene, IScriptHost host)
    {
        var input = scene.Input;
        switch (s.Op)
        {
            case Op.Wait:
                if (_phase == 0) { _startTime = scene.Time; _phase = 1; }
                return scene.Time - _startTime < s.Numbers[0] - Routines.TimeEpsilon;
            case Op.Frames:
                if (_phase == 0) { _startFrame = scene.FrameCount; _phase = 1; }
                return scene.FrameCount - _startFrame < (int)s.Numbers[0];
            case Op.Press:
                if (_phase == 0) input.Press(Screen(scene, s.Numbers[0], s.Numbers[1]));
                return Once();
            case Op.Move:
                if (_phase == 0) input.PointerPosition = Screen(scene, s.Numbers[0], s.Numbers[1]);
                return Once();
            case Op.Release:
                if (_phase == 0) input.Release();
                return Once();
            case Op.Click:
                return Click(s, scene);
            case Op.Drag:
                return Drag(s, scene);
            case Op.Key:
                foreach (var name in s.Arg.Split('+'))
                {
                    if (_phase == 0) input.KeyDown(KeyNames[name]);
                    else input.KeyUp(KeyNames[name]);
                }
                return Once();
            case Op.Pad:
                if (_phase == 0)
                {
                    input.PadDown(PadNames[s.Arg]);
                    _phase = 1;
                    return true;
                }
                input.PadUp(PadNames[s.Arg]);
                return false;
            case Op.Type:
                if (_phase == 0) foreach (var ch in s.Arg) input.Typed.Add(ch);
                return Once();
            case Op.Screenshot:
                if (!host.CanScreenshot)
                {
                    Log.Warning($"{_file}:{s.Line}: screenshot skipped: there is no window (--headless)");
                    return false;
                }
                if (_phase == 0) host.Screenshot(s.Arg);
                return Once();
            case Op.Resize:
                if (_phase == 0) host.Resize((int)s.Numbers[0], (int)s.Numbers[1]);
                return Once();
            case Op.Stall:
                // The whole frame is held up, as a slow frame would be: what must go on meanwhile (the music) shows it.
                if (_phase == 0) Thread.Sleep(TimeSpan.FromSeconds(s.Numbers[0]));
                return Once();
            case Op.Quit:
                QuitRequested = true;
                Finished = true;
                return false;
        }
        return false;
    }

    // A step that takes exactly one frame: its action happens in phase 0, and the next call moves on.
    bool Once()
    {
        // The caller acts while _phase is still 0 and calls this afterwards; the step's second
        // call finds 1 and lets the script go on.
        if (_phase == 0) { _phase = 1; return true; }
        return false;
    }

    /// <summary>
    /// Presses in one frame and releases in the next; a third call reports it done. The target is
    /// looked up only in phase 0, so it may vanish in response to the press without failing the
    /// step.
    /// </summary>
    bool Click(Step s, Scene scene)
    {
        var input = scene.Input;
        if (_phase == 0)
        {
            var target = scene.FindPath(s.Arg) ?? throw new ScriptException($"there is no widget '{s.Arg}'");
            if (!target.ActiveInHierarchy) throw new ScriptException($"'{s.Arg}' is hidden");
            if (target.Transform is not RectTransform rt) throw new ScriptException($"'{s.Arg}' is not a widget");
            var centre = rt.WorldCenter;
            // Asks what the pointer would really hit, so a covered widget fails the step instead
            // of the click landing on something else. A hit on a descendant counts, such as a
            // label inside a button.
            var hit = scene.Ui.Raycast(centre);
            if (hit == null || !IsUnder(hit, target))
                throw new ScriptException(hit == null ? $"nothing under the pointer at '{s.Arg}' takes a click" : $"'{s.Arg}' is covered by '{PathOf(hit)}'");
            input.Press(scene.Ui.CanvasToScreen(centre));
            _phase = 1;
            return true;
        }
        if (_phase == 1)
        {
            input.Release();
            _phase = 2;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Phase 0 presses at the start, phase 1 moves once per frame, phase 2 releases, and phase 3
    /// reports the step done.
    /// </summary>
    bool Drag(Step s, Scene scene)
    {
        var input = scene.Input;
        var n = s.Numbers;
        if (_phase == 0)
        {
            _from = new Vector2(n[0], n[1]);
            _to = new Vector2(n[2], n[3]);
            _startTime = scene.Time;
            input.Press(Screen(scene, _from.X, _from.Y));
            _phase = 1;
            return true;
        }
        if (_phase == 1)
        {
            // With a duration of 1 and frames of 0.25 s, the first move comes 0.25 s after the
            // press and adds the coming 0.25 s, giving t = 0.5, then 0.75, then 1. A duration of 0
            // jumps to the end on the first move, without a division by zero.
            float duration = n[4];
            // The frame about to run will have advanced by about one frame; aim for where the pointer should be then.
            float t = duration <= 0 ? 1f : (float)Math.Min(1.0, (scene.Time + scene.DeltaTime - _startTime) / duration);
            var p = Vector2.Lerp(_from, _to, t);
            input.PointerPosition = Screen(scene, p.X, p.Y);
            // The release waits for the next call, so the end point gets a frame with the pointer
            // still down.
            if (t >= 1f) _phase = 2;
            return true;
        }
        if (_phase == 2)
        {
            input.Release();
            _phase = 3;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Starts at the object itself, so an object counts as under itself.
    /// </summary>
    static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Walks from the object up to its root and then reverses, giving a slash path with the root
    /// first.
    /// </summary>
    static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) parts.Add(t.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
