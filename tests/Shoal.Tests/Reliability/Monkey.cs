using System.Numerics;
using Reef;

namespace Shoal.Tests.Reliability;

/// <summary>
/// A seeded player that does random things every frame with the real pointer and keyboard: clicks the centre of
/// whatever button is shown and not covered, drags from anywhere to anywhere, holds and lets go of keys, types.
/// It keeps counts of what it did and the last few actions, for the report and for a failure's message.
/// </summary>
public sealed class Monkey
{
    const int TraceLength = 60;
    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly Key[] SteeringKeys = { Key.Left, Key.Right, Key.Up, Key.Down, Key.W, Key.A, Key.S, Key.D };

    readonly TestGame _g;
    readonly Random _random;
    readonly List<Button> _buttons = new();
    readonly Action<Component> _collect;
    readonly Queue<string> _trace = new();
    readonly Dictionary<Key, int> _heldUntil = new();
    readonly List<Key> _keyScratch = new();
    readonly List<Key> _keysDown = new();
    readonly List<Key> _keysUp = new();
    char? _typed;
    bool _clicky;
    int _moodEnds;

    // The gesture in progress: a press that moves from one point to another over some frames, then lets go.
    bool _pressing;
    Vector2 _from, _to;
    int _gestureFrame, _gestureLength;

    public readonly Dictionary<string, int> Clicks = new();
    public int Drags, KeyPresses, Idle, Typed;
    /// <summary>Frames spent with each panel in front (the last shown child of the canvas), and in a running game.</summary>
    public readonly Dictionary<string, int> ScreenFrames = new();
    public int FramesInRunningGame;
    /// <summary>Every species that was the one in use at the end of some frame.</summary>
    public readonly HashSet<int> SpeciesUsed = new();
    public int Frame { get; private set; }

    public Monkey(TestGame g, int seed)
    {
        _g = g;
        _random = new Random(seed);
        _collect = c => { if (c is Button b) _buttons.Add(b); };
        // Keys go in after the host has cleared the frame's events, as TestGame does for the pointer: make sure
        // TestGame's own hook is in place first, then run ours after it.
        g.MoveTo(Vector2.Zero);
        // Build what a window would draw every frame, so drawing meets every state the monkey reaches too.
        g.Host.BuildDrawList = true;
        var inner = g.Host.BeforeFrame;
        g.Host.BeforeFrame = () => { inner?.Invoke(); ApplyKeys(); };
    }

    /// <summary>The last actions, oldest first.</summary>
    public string Trace => string.Join("\n", _trace);

    void Note(string what)
    {
        if (_trace.Count == TraceLength) _trace.Dequeue();
        _trace.Enqueue($"frame {Frame}: {what}");
    }

    /// <summary>Decides this frame's input and runs the frame.</summary>
    public void Step()
    {
        Frame++;
        ReleaseDueKeys();
        if (Frame >= _moodEnds)
        {
            // Spells of clicking around and spells of only steering: a pause button that is always in reach
            // would otherwise stop every game within a second, and no game would ever be played to its end.
            _clicky = _random.Next(5) < 2;
            _moodEnds = Frame + 300 + _random.Next(1200);
            // Now and then the network goes away for a spell, so the screens that say so are played too.
            bool offline = _random.Next(4) == 0;
            Platform.ReachabilityOverride = offline ? static () => NetworkReachability.NotReachable : static () => NetworkReachability.ReachableViaLocalAreaNetwork;
            Note((_clicky ? "clicking around" : "only steering") + (offline ? ", offline" : ""));
        }
        if (_pressing) ContinueGesture();
        else
        {
            int roll = _random.Next(100);
            if (_clicky && roll < 8) ClickSomeButton();
            else if (roll < 14) StartDrag();
            else if (roll < 17) PressSomeKey();
            else if (_clicky && roll < 18) TypeSomething();
            else Idle++;
        }
        _g.Frame();
        CountScreen();
    }

    void CountScreen()
    {
        SpeciesUsed.Add(_g.Data.LeadSpecies);
        if (GameServices.Current.School is { IsPlaying: true }) FramesInRunningGame++;
        var canvas = _g.Scene.FindPath("Canvas")?.Transform;
        if (canvas == null) return;
        for (int i = canvas.ChildCount - 1; i >= 0; i--)
        {
            var panel = canvas.GetChild(i).GameObject;
            if (!panel.ActiveSelf || panel.Name == "Gold" || panel.GetComponent<FloatingTip>() != null) continue;
            if (panel.GetComponent<CanvasGroup>() is { Alpha: <= 0f }) continue;
            ScreenFrames[panel.Name] = ScreenFrames.GetValueOrDefault(panel.Name) + 1;
            return;
        }
    }

    void ClickSomeButton()
    {
        _buttons.Clear();
        _g.Scene.ForEachComponent(_collect);
        _buttons.RemoveAll(b => !b.IsActiveAndEnabled || !b.Interactable);
        // A few tries at a button that the pointer can reach; the raycast is what a player's finger meets.
        for (int attempt = 0; attempt < 6 && _buttons.Count > 0; attempt++)
        {
            var b = _buttons[_random.Next(_buttons.Count)];
            if (b.GameObject.Transform is not RectTransform rt) continue;
            var centre = rt.WorldCenter;
            var hit = _g.Scene.Ui.Raycast(centre);
            if (!IsUnder(hit, b.GameObject)) continue;
            string name = PathOf(b.GameObject);
            Clicks[name] = Clicks.GetValueOrDefault(name) + 1;
            Note("click " + name);
            Begin(centre, centre, length: 1);
            return;
        }
        Idle++;
    }

    void StartDrag()
    {
        var from = RandomPoint();
        var to = RandomPoint();
        Drags++;
        Note($"drag {from.X:0} {from.Y:0} -> {to.X:0} {to.Y:0}");
        Begin(from, to, length: 2 + _random.Next(25));
    }

    void Begin(Vector2 from, Vector2 to, int length)
    {
        _pressing = true;
        _from = from;
        _to = to;
        _gestureFrame = 0;
        _gestureLength = length;
        _g.Press(from);
    }

    void ContinueGesture()
    {
        _gestureFrame++;
        if (_gestureFrame >= _gestureLength)
        {
            _g.MoveTo(_to);
            _g.Release();
            _pressing = false;
            return;
        }
        _g.MoveTo(Vector2.Lerp(_from, _to, _gestureFrame / (float)_gestureLength));
    }

    void PressSomeKey()
    {
        var key = _clicky ? Keys[_random.Next(Keys.Length)] : SteeringKeys[_random.Next(SteeringKeys.Length)];
        if (_heldUntil.ContainsKey(key)) { Idle++; return; }
        // Mostly taps; now and then a long hold, as when steering with the arrows.
        int hold = _random.Next(4) == 0 ? 10 + _random.Next(90) : 1;
        _heldUntil[key] = Frame + hold;
        _keysDown.Add(key);
        KeyPresses++;
        Note($"key {key} for {hold} frame(s)");
    }

    void TypeSomething()
    {
        const string Letters = "abcxyz 鱼é7";
        _typed = Letters[_random.Next(Letters.Length)];
        Typed++;
        Note($"type '{_typed}'");
    }

    void ReleaseDueKeys()
    {
        _keyScratch.Clear();
        foreach (var (key, until) in _heldUntil)
            if (until <= Frame) _keyScratch.Add(key);
        foreach (var key in _keyScratch)
        {
            _heldUntil.Remove(key);
            _keysUp.Add(key);
        }
    }

    void ApplyKeys()
    {
        var input = _g.Scene.Input;
        foreach (var k in _keysUp) input.KeyUp(k);
        foreach (var k in _keysDown) input.KeyDown(k);
        _keysUp.Clear();
        _keysDown.Clear();
        if (_typed is char c) input.Typed.Add(c);
        _typed = null;
    }

    /// <summary>Lets go of the pointer and every key, for a quiet end.</summary>
    public void LetGo()
    {
        if (_pressing) _g.Release();
        _pressing = false;
        foreach (var key in _heldUntil.Keys) _keysUp.Add(key);
        _heldUntil.Clear();
        _g.Frame();
    }

    /// <summary>What is wrong with the indices the game is using now, or null.</summary>
    public static string? WrongIndex(TestGame g)
    {
        var d = g.Data;
        if (d.LeadSpecies < 0 || d.LeadSpecies >= d.Species.Count) return $"Cur_FishIndex {d.LeadSpecies} is outside the {d.Species.Count} species";
        if (!d.Species[d.LeadSpecies].IsOwned) return $"Cur_FishIndex {d.LeadSpecies} points at a species that is not owned";
        if (g.Game.Rules.Tasks.CurrentIndex < 0 || g.Game.Rules.Tasks.CurrentIndex >= d.Tasks.Count) return $"TaskIndex {g.Game.Rules.Tasks.CurrentIndex} is outside the {d.Tasks.Count} tasks";
        if (d.TaskIndex < 0 || d.TaskIndex >= d.Tasks.Count) return $"the record's TaskIndex {d.TaskIndex} is outside the {d.Tasks.Count} tasks";
        return null;
    }

    Vector2 RandomPoint() => new(_random.Next(-360, 361), _random.Next(-640, 641));

    static bool IsUnder(SceneObject? o, SceneObject ancestor)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
