using System.Numerics;

namespace Reef;

/// <summary>
/// A small bone armature: <see cref="Load"/> builds one child object per bone (a RectTransform and an Image with the
/// bone's picture, pivoted as the file says), parented as the bones are, siblings in draw order by "order"
/// (see BuildBones for a bone drawn over its own children);
/// <see cref="Play"/> runs a named clip. Every late update the clip is sampled at the time since Play and each bone
/// is set to rest + offset (position and rotation added, scale multiplied). A clip that plays a set number of times
/// holds its last pose at the end. A file that is missing or broken is logged and leaves an empty armature.
/// Bone pictures do not catch the pointer, so a fish never steals a drag from what lies behind it.
/// </summary>
public sealed class Armature : Component, ILateUpdate
{
    static readonly Dictionary<string, ArmatureData?> Cache = new();

    ArmatureData? _data;
    Transform[] _bones = Array.Empty<Transform>();
    ArmatureData.Clip? _clip;
    double _playStart;
    int _cycles;        // -1: endless
    bool _playing;

    /// <summary>The resource path last loaded ("Armatures/BigDynamicFish_1").</summary>
    public string? Source { get; private set; }
    public string ArmatureName => _data?.Name ?? "";
    public string? CurrentClip => _clip?.Name;
    public bool IsPlaying => _playing;
    public int BoneCount => _bones.Length;

    public bool HasClip(string name) => _data?.FindClip(name) != null;

    /// <summary>The object of a bone, by its name in the file.</summary>
    public Transform? Bone(string name)
    {
        if (_data == null) return null;
        for (int i = 0; i < _data.Bones.Length; i++)
            if (_data.Bones[i].Name == name) return _bones[i];
        return null;
    }

    /// <summary>Reads assets/&lt;path&gt;.json (once per file for the whole process) and builds the bones, replacing any built before.</summary>
    public void Load(string resourcePath)
    {
        ClearBones();
        Source = resourcePath;
        _data = ReadData(resourcePath);
        if (_data == null) return;
        BuildBones(_data);
    }

    static ArmatureData? ReadData(string resourcePath)
    {
        string file = Resources.FilePath(resourcePath + ".json");
        if (Cache.TryGetValue(file, out var cached))
        {
            if (cached == null) Log.Error($"Armature '{resourcePath}' could not be read earlier; it stays empty");
            return cached;
        }
        ArmatureData? data = null;
        try
        {
            if (!File.Exists(file)) Log.Error($"Armature '{resourcePath}' has no file at {file}; it stays empty");
            else
            {
                var warnings = new List<string>();
                data = ArmatureData.Parse(File.ReadAllText(file), warnings);
                foreach (var w in warnings) Log.Warning($"Armature '{resourcePath}': {w}");
            }
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Armature '{resourcePath}' could not be read: {e.Message}; it stays empty");
        }
        Cache[file] = data;
        return data;
    }

    void ClearBones()
    {
        foreach (var b in _bones)
            if (b.Alive()) Destroy(b.GameObject);
        _bones = Array.Empty<Transform>();
        _clip = null;
        _playing = false;
    }

    // "order" is the draw order of the whole armature, lower first, while a child object is always drawn after its
    // parent. So a bone that must cover some of its own children (a body over the roots of its fins) carries its
    // picture on an extra child "<bone>_picture" that sorts among the bone's children by the bone's order.
    // Siblings are sorted by order (ties: file order); this matches the file's order whenever subtrees do not interleave.
    void BuildBones(ArmatureData data)
    {
        var bones = data.Bones;
        int n = bones.Length;
        _bones = new Transform[n];
        var coversChild = new bool[n];
        for (int i = 0; i < n; i++)
            if (bones[i].Parent >= 0 && bones[i].Order < bones[bones[i].Parent].Order) coversChild[bones[i].Parent] = true;

        // Everything to place: the bones, then the separate pictures, each with its parent and its place in the order.
        var nodes = new List<(Transform Node, Transform Parent, int Order, int Index)>();
        for (int i = 0; i < n; i++) _bones[i] = new SceneObject(Scene, bones[i].Name, rect: true).RectTransform;
        for (int i = 0; i < n; i++)
        {
            var b = bones[i];
            var joint = (RectTransform)_bones[i];
            nodes.Add((joint, b.Parent >= 0 ? _bones[b.Parent] : Transform, b.Order, i));
            var sprite = LoadPicture(b);
            if (sprite == null) { joint.SizeDelta = Vector2.Zero; continue; }
            var holder = joint;
            if (coversChild[i])
            {
                holder = new SceneObject(Scene, b.Name + "_picture", rect: true).RectTransform;
                joint.SizeDelta = Vector2.Zero;
                nodes.Add((holder, joint, b.Order, i));
            }
            holder.Pivot = new Vector2(b.PivotX, b.PivotY);
            var image = holder.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            image.SetNativeSize();
        }
        nodes.Sort(static (x, y) => x.Order != y.Order ? x.Order.CompareTo(y.Order) : x.Index.CompareTo(y.Index));
        foreach (var (node, parent, _, _) in nodes) node.SetParent(parent, worldPositionStays: false);
        for (int i = 0; i < n; i++) Pose(i, 0, 0, 0, 1, 1);
    }

    Sprite? LoadPicture(ArmatureData.Bone b)
    {
        if (b.Sprite.Length == 0) return null;
        var sprite = Resources.LoadSprite(b.Sprite);
        if (sprite == null) Log.Warning($"Armature '{Source}': bone '{b.Name}' has no picture '{b.Sprite}'");
        return sprite;
    }

    /// <summary>
    /// Starts a clip from its beginning. playTimes 0 follows the clip's own loop setting, -1 loops forever,
    /// n plays it n times. An unknown clip is logged and the current one goes on.
    /// </summary>
    public void Play(string clipName, int playTimes = 0)
    {
        var clip = _data?.FindClip(clipName);
        if (clip == null)
        {
            Log.Warning($"Armature '{Source ?? Name}' has no clip '{clipName}'; it keeps playing {CurrentClip ?? "nothing"}");
            return;
        }
        _clip = clip;
        _cycles = playTimes == 0 ? (clip.Loop ? -1 : 1) : playTimes < 0 ? -1 : playTimes;
        _playStart = Scene.Time;
        _playing = true;
        Sample(0f);
    }

    public void LateUpdate()
    {
        if (!_playing || _clip == null) return;
        double t = Scene.Time - _playStart;
        float d = _clip.Duration;
        if (d <= 0f || (_cycles > 0 && t >= (double)d * _cycles))
        {
            _playing = false;
            Sample(d); // holds the last pose
            return;
        }
        Sample((float)(t % d));
    }

    void Sample(float t)
    {
        var clip = _clip!;
        for (int i = 0; i < _bones.Length; i++)
        {
            var track = clip.Tracks[i];
            if (track == null) { Pose(i, 0, 0, 0, 1, 1); continue; }
            Pose(i,
                track[ArmatureData.X].Sample(t, 0f),
                track[ArmatureData.Y].Sample(t, 0f),
                track[ArmatureData.Rotation].Sample(t, 0f),
                track[ArmatureData.ScaleX].Sample(t, 1f),
                track[ArmatureData.ScaleY].Sample(t, 1f));
        }
    }

    void Pose(int i, float dx, float dy, float rotation, float sx, float sy)
    {
        var t = _bones[i];
        if (!t.Alive()) return;
        var rest = _data!.Bones[i];
        t.LocalPosition = new Vector3(rest.X + dx, rest.Y + dy, 0);
        t.LocalEulerAngles = new Vector3(0, 0, rest.Rotation + rotation);
        t.LocalScale = new Vector3(rest.ScaleX * sx, rest.ScaleY * sy, 1);
    }
}
