/*
 * Tests armatures, which build a tree of bone objects from a JSON file and move it by keyframed
 * clips, and sprite animators, which step an image through frames. The armature tests share one
 * setup: the constructor makes the scene current and writes TestFish and its pictures under a
 * temporary resource root, Load attaches an armature to a new object, and scene.Frame advances the
 * clip. TempAssets redirects the process-wide Resources.Root and collects log lines until Dispose.
 * Expected poses combine the file's rest pose with the sampled keys: offsets and rotations are
 * added, scales multiplied.
 */
using System.Numerics;

namespace Reef.Tests;

public class ArmatureTests : IDisposable
{
    /// <summary>A resource folder of its own for the length of a test, and the log lines written meanwhile.</summary>
    public sealed class TempAssets : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body replaces Resources.Root, so this
        /// holds the old root and Dispose can restore it.
        /// </summary>
        readonly string _previousRoot = Resources.Root;
        public readonly string Root = Path.Combine(Path.GetTempPath(), "reef-assets-" + Guid.NewGuid().ToString("N"));
        public readonly List<(LogLevel Level, string Line)> Logged = new();

        public TempAssets()
        {
            Directory.CreateDirectory(Root);
            Resources.Root = Root;
            Log.Written += Record;
        }

        void Record(LogLevel level, string line) => Logged.Add((level, line));

        /// <summary>
        /// Creates the folders of the path first, since WriteAllText does not. An existing file is
        /// overwritten, which the caching test relies on.
        /// </summary>
        public void Write(string relative, string text)
        {
            var file = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        /// <summary>Just enough of a PNG for its size to be read.</summary>
        public void Png(string relative, int width, int height)
        {
            var file = Path.Combine(Root, relative + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // 33 bytes hold the 8-byte signature and one IHDR chunk of 4 + 4 + 13 + 4 bytes. Width
            // sits at offset 16 and height at 20, both big-endian. There is no pixel data, so the
            // picture can be measured but not decoded.
            var bytes = new byte[33];
            new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
            File.WriteAllBytes(file, bytes);
        }

        public void Dispose()
        {
            Log.Written -= Record;
            Resources.Root = _previousRoot;
            // An IOException here leaves the folder behind rather than failing a test whose
            // assertions have passed.
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }

    readonly TempAssets _assets = new();
    readonly Scene _scene = new();

    // body at the root, tail and fin under it; fin drawn behind the body's other children.
    const string Fish = """
    { "name": "TestFish",
      "bones": [
        { "name": "body", "parent": "", "x": 0, "y": 0, "rotation": 0, "scaleX": 1, "scaleY": 1,
          "sprite": "Parts/body", "pivotX": 0.5, "pivotY": 0.5, "order": 0 },
        { "name": "tail", "parent": "body", "x": -40, "y": 0, "rotation": 10, "scaleX": 2, "scaleY": 1,
          "sprite": "Parts/tail", "pivotX": 1, "pivotY": 0.5, "order": 2 },
        { "name": "fin", "parent": "body", "x": 10, "y": -20, "sprite": "Parts/fin", "pivotX": 0.5, "pivotY": 1, "order": 1 }
      ],
      "animations": [
        { "name": "swim", "duration": 1.0, "loop": true,
          "tracks": [
            { "bone": "tail", "keys": [ { "t": 0, "rotation": 0, "scaleX": 1 }, { "t": 0.5, "rotation": 20, "scaleX": 1.5 }, { "t": 1.0, "rotation": 0, "scaleX": 1 } ] },
            { "bone": "fin", "keys": [ { "t": 0, "x": 0 }, { "t": 0.25, "y": 8 }, { "t": 1.0, "x": 40, "y": 0 } ] }
          ] },
        { "name": "bite", "duration": 0.5, "loop": false,
          "tracks": [ { "bone": "body", "keys": [ { "t": 0, "x": 0 }, { "t": 0.5, "x": 30, "rotation": -5 } ] } ] }
      ] }
    """;

    public ArmatureTests()
    {
        _scene.MakeCurrent();
        _assets.Write("Armatures/TestFish.json", Fish);
        _assets.Png("Parts/body", 120, 60);
        _assets.Png("Parts/tail", 40, 30);
        _assets.Png("Parts/fin", 20, 16);
    }

    public void Dispose() => _assets.Dispose();

    Armature Load(string path = "Armatures/TestFish")
    {
        var o = new SceneObject(_scene, "fish", rect: true);
        var a = o.AddComponent<Armature>();
        a.Load(path);
        return a;
    }

    /// <summary>
    /// The file lists the tail before the fin, yet the fin becomes child 0 because its order 1 is
    /// below the tail's 2.
    /// </summary>
    [Fact]
    public void Loading_builds_a_child_object_per_bone_parented_and_ordered_as_the_file_says()
    {
        var a = Load();
        Assert.Equal(3, a.BoneCount);
        Assert.Equal("TestFish", a.ArmatureName);
        var body = a.Transform.Find("body")!;
        Assert.Equal(1, a.Transform.ChildCount);
        Assert.Equal(new[] { "fin", "tail" }, new[] { body.GetChild(0).Name, body.GetChild(1).Name }); // by "order"
        Assert.Same(a.Bone("tail"), a.Transform.Find("body/tail"));

        var tail = (RectTransform)a.Bone("tail")!;
        Assert.Equal(new Vector3(-40, 0, 0), tail.LocalPosition);
        Assert.Equal(10f, tail.LocalEulerAngles.Z);
        Assert.Equal(new Vector3(2, 1, 1), tail.LocalScale);
        Assert.Equal(new Vector2(1, 0.5f), tail.Pivot);
        // The size comes from the picture's header, which the constructor wrote as 40 by 30.
        Assert.Equal(new Vector2(40, 30), tail.SizeDelta);
        var image = tail.GetComponent<Image>()!;
        Assert.Equal("Parts/tail", image.Sprite!.Name);
        Assert.False(image.RaycastTarget);
        // Bone values are relative to the parent bone.
        body.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(new Vector3(20, 10, 0), a.Bone("fin")!.Position, new Near());
    }

    /// <summary>
    /// Each property is interpolated only between the keys that give it. At 0.5 s the fin's y is
    /// one third of the way from 8 at 0.25 s to 0 at 1 s, hence 8 × 2/3, while x passes over the
    /// key at 0.25 s and has reached 20. The tail then turns 10 + 20 = 30 and scales 2 × 1.5 = 3.
    /// </summary>
    public static TheoryData<float, float, float, float, float> SwimSamples => new()
    {
        // time, tail rotation (rest 10 + key), tail scale x (rest 2 × key), fin x, fin y
        { 0.25f, 20f, 2.5f, 10f, 8f },   // fin y has a key here; fin x interpolates 0 → 40 across it
        { 0.5f, 30f, 3f, 20f, 8 * (2 / 3f) },
        { 0.75f, 20f, 2.5f, 30f, 8 * (1 / 3f) },
        { 0.125f, 15f, 2.25f, 5f, 8f },  // before the first y key: that key's value
        { 1.25f, 20f, 2.5f, 10f, 8f },   // the loop wrapped
    };

    [Theory]
    [MemberData(nameof(SwimSamples))]
    public void A_clip_is_sampled_between_its_keys_on_top_of_the_rest_pose(float time, float tailRotation, float tailScaleX, float finX, float finY)
    {
        var a = Load();
        a.Play("swim");
        Assert.True(a.IsPlaying);
        // 0.125 is exact in binary, so the steps add up without drift and land right on the
        // sampled time; 1.25 s takes 10 frames.
        int frames = (int)Math.Round(time / 0.125f);
        for (int i = 0; i < frames; i++) _scene.Frame(0.125f);

        var tail = a.Bone("tail")!;
        var fin = a.Bone("fin")!;
        Assert.Equal(tailRotation, tail.LocalEulerAngles.Z, 3);
        Assert.Equal(tailScaleX, tail.LocalScale.X, 3);
        Assert.Equal(1f, tail.LocalScale.Y, 3);           // no scaleY keys: stays at rest
        Assert.Equal(-40f, tail.LocalPosition.X, 3);      // no x keys on the tail: stays at rest
        Assert.Equal(10 + finX, fin.LocalPosition.X, 3);
        Assert.Equal(-20 + finY, fin.LocalPosition.Y, 3);
        Assert.Equal(Vector3.Zero, a.Bone("body")!.LocalPosition); // not in this clip
        Assert.True(a.IsPlaying);
    }

    /// <summary>
    /// Eight frames of 0.25 s make 2 s, four times the clip's length. CurrentClip keeps the name
    /// after the end; only IsPlaying turns false.
    /// </summary>
    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose()
    {
        var a = Load();
        a.Play("bite");
        for (int i = 0; i < 8; i++) _scene.Frame(0.25f);
        var body = a.Bone("body")!;
        Assert.Equal(30f, body.LocalPosition.X, 3);
        Assert.Equal(-5f, body.LocalEulerAngles.Z, 3);
        Assert.False(a.IsPlaying);
        Assert.Equal("bite", a.CurrentClip);
    }

    /// <summary>
    /// The count is in whole passes, and -1 goes on looping. Three passes of the 0.5 s bite end at
    /// 1.5 s, so it still plays at 1.25 s and has stopped at exactly 1.5 s.
    /// </summary>
    [Theory]
    [InlineData("swim", 2, 2.5, false)]  // a looping clip played twice ends
    [InlineData("bite", -1, 2.125, true)] // a one-shot clip told to loop keeps going
    [InlineData("bite", 3, 1.25, true)]
    [InlineData("bite", 3, 1.5, false)]
    public void Play_times_override_the_clip_s_own_loop_setting(string clip, int times, double after, bool stillPlaying)
    {
        var a = Load();
        a.Play(clip, times);
        int frames = (int)Math.Round(after / 0.125);
        for (int i = 0; i < frames; i++) _scene.Frame(0.125f);
        Assert.Equal(stillPlaying, a.IsPlaying);
        // Body x runs from 0 to 30 in 0.5 s. After 2.125 s the fifth pass is at 0.125 s, which
        // gives 7.5; after 1.25 s the third is at 0.25 s, which gives 15.
        if (clip == "bite" && stillPlaying) Assert.Equal(after % 0.5 == 0.125 ? 7.5f : 15f, a.Bone("body")!.LocalPosition.X, 3);
    }

    [Fact]
    public void An_unknown_clip_is_logged_and_the_current_one_goes_on()
    {
        var a = Load();
        a.Play("swim");
        _scene.Frame(0.25f);
        // The frames before and after this call put swim at 0.5 s, where the tail shows 10 + 20 =
        // 30. Had the call restarted the clip, it would show 20.
        a.Play("dance");
        Assert.Equal("swim", a.CurrentClip);
        Assert.True(a.IsPlaying);
        Assert.False(a.HasClip("dance"));
        Assert.True(a.HasClip("bite"));
        _scene.Frame(0.25f);
        Assert.Equal(30f, a.Bone("tail")!.LocalEulerAngles.Z, 3); // 0.5 s into swim: the clock was not reset
        Assert.Contains(_assets.Logged, l => l.Level == LogLevel.Warning && l.Line.Contains("dance"));
    }

    /// <summary>
    /// In order: cut-off text, a root that is no object, bones that are no array, a bone without a
    /// name, text for a number, parents in a circle, a negative duration, and null for no file at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"x\", \"bones\": [ ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"bones\": { \"name\": \"body\" } }")]
    [InlineData("{ \"bones\": [ { \"x\": 3 } ] }")]
    [InlineData("{ \"bones\": [ { \"name\": \"a\", \"x\": \"far\" } ] }")]
    [InlineData("{ \"bones\": [ { \"name\": \"a\", \"parent\": \"b\" }, { \"name\": \"b\", \"parent\": \"a\" } ] }")]
    [InlineData("{ \"bones\": [ { \"name\": \"a\" } ], \"animations\": [ { \"name\": \"s\", \"duration\": -1 } ] }")]
    [InlineData(null)]
    public void A_missing_or_broken_file_leaves_an_empty_armature_and_logs_an_error(string? text)
    {
        // Loaded files are remembered by path, so a fresh name keeps one row's result from
        // reaching another. It also makes the log line easy to pick out.
        string path = "Armatures/Broken" + Guid.NewGuid().ToString("N");
        if (text != null) _assets.Write(path + ".json", text);
        var a = Load(path);
        Assert.Equal(0, a.BoneCount);
        Assert.Equal(0, a.Transform.ChildCount);
        Assert.Contains(_assets.Logged, l => l.Level == LogLevel.Error && l.Line.Contains(path));
        // Playing on an empty armature must neither throw nor set a current clip, so callers need
        // not check whether loading worked.
        a.Play("swim");
        _scene.Frame(0.1f);
        Assert.False(a.IsPlaying);
        Assert.Null(a.CurrentClip);
        Assert.Equal(0, _scene.ExceptionCount);
    }

    [Fact]
    public void A_file_is_read_once_per_path_and_each_armature_gets_its_own_bones()
    {
        var first = Load();
        // The new content has no bones, so the three found next can only come from what was
        // remembered for this path.
        _assets.Write("Armatures/TestFish.json", "{ \"bones\": [] }");
        var second = Load();
        Assert.Equal(3, second.BoneCount);
        Assert.NotSame(first.Bone("tail"), second.Bone("tail"));
        second.Play("swim");
        _scene.Frame(0.25f);
        Assert.Equal(10f, first.Bone("tail")!.LocalEulerAngles.Z); // the other one is not moved
    }

    /// <summary>
    /// A bone's order is weighed against its siblings and its parent, not across the whole tree. A
    /// flat sort would put the jaw (0) before the tail (1), but the jaw goes with the head (4), so
    /// it comes after the tail and just before the head. The body's 5 puts it over both. The spine
    /// has no sprite and adds no item.
    /// </summary>
    [Fact]
    public void Bones_are_drawn_in_the_order_of_the_file_even_over_their_own_children()
    {
        // As the predator files have it: the body on top, the head over its jaw.
        _assets.Write("Armatures/Layered.json", """
        { "bones": [
            { "name": "body", "sprite": "Parts/body", "order": 5 },
            { "name": "head", "parent": "body", "y": 70, "sprite": "Parts/fin", "order": 4 },
            { "name": "tail", "parent": "body", "y": -80, "sprite": "Parts/tail", "order": 1 },
            { "name": "jaw", "parent": "head", "y": 60, "sprite": "Parts/fin", "pivotY": 0.25, "order": 0 },
            { "name": "spine", "parent": "body", "order": 9 }
          ] }
        """);
        var canvas = new SceneObject(_scene, "Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var a = Load("Armatures/Layered");
        a.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        a.Transform.LocalPosition = new Vector3(100, 0, 0);

        var list = new DrawList();
        _scene.Ui.BuildDrawList(list);
        var drawn = new List<string>();
        // Head and jaw share a picture, so the height is added to tell them apart: the jaw is at
        // 70 + 60 = 130.
        foreach (var d in list.Items) drawn.Add(d.Sprite!.Name + "@" + d.World.Translation.Y);
        Assert.Equal(new[] { "Parts/tail@-80", "Parts/fin@130", "Parts/fin@70", "Parts/body@0" }, drawn);
        // The picture sits exactly on its bone, pivoted as the file says, and moves with it.
        Assert.Equal(new Vector2(0.5f, 0.25f), a.Bone("jaw")!.GetComponent<Image>()!.RectTransform.Pivot);
        a.Play("none");
        a.Bone("body")!.LocalPosition = new Vector3(0, 10, 0);
        _scene.Ui.BuildDrawList(list);
        // The body is drawn last, so it is the last item. Its y comes from the bone just moved,
        // its x from the armature's own position.
        Assert.Equal(10f, list.Items[^1].World.Translation.Y, 3);
        Assert.Equal(100f, list.Items[^1].World.Translation.X, 3);
    }

    [Fact]
    public void Reloading_replaces_the_bones()
    {
        var a = Load();
        _assets.Write("Armatures/Small.json", "{ \"name\": \"Small\", \"bones\": [ { \"name\": \"only\" } ] }");
        a.Load("Armatures/Small");
        // Destroyed objects stay in the tree until the end of a frame, so one has to pass before
        // the children are counted.
        _scene.Frame(0.1f);
        Assert.Equal(1, a.BoneCount);
        Assert.Equal(1, a.Transform.ChildCount);
        Assert.Equal("only", a.Transform.GetChild(0).Name);
        Assert.Null(a.Transform.GetChild(0).GetComponent<Image>()); // no picture given
    }

    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that compare as equal must share a hash code, and a hash of the coordinates
        /// could differ between near neighbours, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class SpriteAnimatorTests
{
    /// <summary>
    /// Cuts a strip into n cells of 10 by 10 pixels. The texture's path need not exist, because the
    /// tests read only sprite names.
    /// </summary>
    static Sprite[] Frames(int n)
    {
        var tex = new Texture("/nowhere/strip.png", 10 * n, 10);
        var frames = new Sprite[n];
        for (int i = 0; i < n; i++) frames[i] = new Sprite($"frame{i}", tex, new RectF(10 * i, 0, 10, 10));
        return frames;
    }

    /// <summary>
    /// An offset of 0.25 s at 8 frames per second starts at index 2, and each step of 0.125 s adds
    /// one. The first frame therefore shows index 3, and the next wraps to 0.
    /// </summary>
    [Fact]
    public void The_picture_follows_scene_time_looping_from_its_offset()
    {
        var s = new Scene();
        s.MakeCurrent();
        var o = new SceneObject(s, "fish", rect: true);
        var image = o.AddComponent<Image>();
        var frames = Frames(4);
        o.AddComponent<SpriteAnimator>(a =>
        {
            a.Frames = frames;
            a.FramesPerSecond = 8;
            a.Offset = 0.25f; // two frames in
        });
        var shown = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            s.Frame(0.125f);
            shown.Add(image.Sprite!.Name);
        }
        Assert.Equal(new[] { "frame3", "frame0", "frame1", "frame2", "frame3", "frame0" }, shown);
    }

    /// <summary>
    /// No Offset is set, so the starts come from the random source, and the seed makes them repeat
    /// from run to run. The step of 0.02 s is only 0.24 of a picture at 12 per second, so the
    /// spread comes from the starts and not from the time passed.
    /// </summary>
    [Fact]
    public void A_school_with_random_starts_does_not_wiggle_in_lockstep()
    {
        var s = new Scene();
        s.MakeCurrent();
        GameRandom.Seed(5);
        var frames = Frames(8);
        var images = new List<Image>();
        for (int i = 0; i < 12; i++)
        {
            var o = new SceneObject(s, $"fish{i}", rect: true);
            images.Add(o.AddComponent<Image>());
            o.AddComponent<SpriteAnimator>(a => { a.Frames = frames; a.FramesPerSecond = 12; });
        }
        s.Frame(0.02f);
        Assert.True(images.Select(im => im.Sprite!.Name).Distinct().Count() > 3);
    }
}
