/*
 * Turns the JSON text of an armature into plain objects that Armature builds from and samples
 * every late update. Parse is the way in: it opens the document and hands it to Read, which reads
 * the bones first, then resolves parents to indexes, and only then reads clips, because tracks are
 * stored by bone index. Damage to the structure throws FormatException, while a reference to an
 * unknown bone only adds a warning. Armature caches the result per file and shares it between
 * components, so nothing should change it after parsing.
 */
using System.Text.Json;

namespace Reef;

/// <summary>
/// An armature file read once: bones with their rest pose and picture, and clips whose keys are offsets from
/// the rest pose. Units are canvas units, y up, degrees counter-clockwise; bone values are relative to the parent bone.
/// </summary>
internal sealed class ArmatureData
{
    public sealed class Bone
    {
        public string Name = "";
        public int Parent = -1;        // index of the parent bone; -1: directly under the armature
        public float X, Y, Rotation, ScaleX = 1f, ScaleY = 1f;
        public string Sprite = "";
        public float PivotX = 0.5f, PivotY = 0.5f;
        public int Order;
    }

    /// <summary>Keys of one channel that have it, sorted by time.</summary>
    public sealed class Channel
    {
        public float[] Times = Array.Empty<float>();
        public float[] Values = Array.Empty<float>();

        /// <summary>
        /// Blends linearly between the two keys around t and holds the first or last value outside
        /// them. With no keys it returns rest, which the caller picks to change nothing: Armature
        /// passes 0 for position and rotation, which are added, and 1 for scale, which is
        /// multiplied.
        /// </summary>
        public float Sample(float t, float rest)
        {
            int n = Times.Length;
            if (n == 0) return rest;
            if (t <= Times[0]) return Values[0];
            if (t >= Times[n - 1]) return Values[n - 1];
            // Here t lies strictly between the first and last times, so the search stops before k
            // + 1 can pass the end. With times 1 and 3, values 10 and 20, t = 1.5 gives 10 + 10 *
            // 0.25 = 12.5.
            int k = 0;
            while (Times[k + 1] < t) k++;
            float span = Times[k + 1] - Times[k];
            if (span <= 0f) return Values[k + 1];
            return Values[k] + (Values[k + 1] - Values[k]) * ((t - Times[k]) / span);
        }
    }

    public sealed class Clip
    {
        public string Name = "";
        public float Duration;
        public bool Loop;
        // Per bone (by index): x, y, rotation, scaleX, scaleY; null for a bone the clip leaves at rest.
        public Channel[]?[] Tracks = Array.Empty<Channel[]?>();
    }

    /// <summary>
    /// Places in a track's channel array. They must keep the order of ChannelNames, since Read
    /// fills the array by that list and Armature reads it by these constants.
    /// </summary>
    public const int X = 0, Y = 1, Rotation = 2, ScaleX = 3, ScaleY = 4;
    static readonly string[] ChannelNames = { "x", "y", "rotation", "scaleX", "scaleY" };

    public string Name = "";
    public Bone[] Bones = Array.Empty<Bone>();
    public Clip[] Clips = Array.Empty<Clip>();

    /// <summary>
    /// Exact match; when clips share a name, the first in the file wins.
    /// </summary>
    public Clip? FindClip(string name)
    {
        foreach (var c in Clips)
            if (c.Name == name) return c;
        return null;
    }

    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads the file's text; throws FormatException with the reason when it is not an armature.</summary>
    public static ArmatureData Parse(string json, List<string> warnings)
    {
        try
        {
            // The elements are valid only until the document is disposed, so Read must copy
            // everything it keeps before returning.
            using var doc = JsonDocument.Parse(json, Options);
            return Read(doc.RootElement, warnings);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // A value of the wrong kind surfaces as InvalidOperationException. Folding it into
            // FormatException matters because that is the type Armature catches to log the file
            // and stay empty.
            throw new FormatException(e.Message, e);
        }
    }

    static ArmatureData Read(JsonElement root, List<string> warnings)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var data = new ArmatureData { Name = Str(root, "name", "") };

        var bones = new List<Bone>();
        var parents = new List<string>();
        var index = new Dictionary<string, int>();
        if (root.TryGetProperty("bones", out var bonesJson))
        {
            foreach (var b in Objects(bonesJson, "bones"))
            {
                var bone = new Bone
                {
                    Name = Str(b, "name", ""),
                    X = Num(b, "x", 0f), Y = Num(b, "y", 0f), Rotation = Num(b, "rotation", 0f),
                    ScaleX = Num(b, "scaleX", 1f), ScaleY = Num(b, "scaleY", 1f),
                    Sprite = Str(b, "sprite", ""),
                    PivotX = Num(b, "pivotX", 0.5f), PivotY = Num(b, "pivotY", 0.5f),
                    Order = (int)Num(b, "order", 0f),
                };
                if (bone.Name.Length == 0) throw new FormatException($"bone {bones.Count} has no name");
                // Parents and tracks refer to bones by name, so names must be unique. The count
                // before the add is the index this bone is about to get.
                if (!index.TryAdd(bone.Name, bones.Count)) throw new FormatException($"two bones are called '{bone.Name}'");
                bones.Add(bone);
                parents.Add(Str(b, "parent", ""));
            }
        }
        // A second pass, because a child may be listed before its parent. An unresolved parent
        // leaves Parent at -1.
        for (int i = 0; i < bones.Count; i++)
        {
            if (parents[i].Length == 0) continue;
            if (index.TryGetValue(parents[i], out int p)) bones[i].Parent = p;
            else warnings.Add($"bone '{bones[i].Name}' has an unknown parent '{parents[i]}'; it hangs from the armature");
        }
        // A loop of parents has no top: cut it at the bone where it was found.
        for (int i = 0; i < bones.Count; i++)
        {
            int steps = 0;
            for (int p = bones[i].Parent; p >= 0; p = bones[p].Parent)
            {
                // A chain without a loop has fewer parents than there are bones, so more steps
                // than bones proves a circle. Two bones that name each other throw at step 3, and
                // the whole file is rejected.
                if (++steps <= bones.Count) continue;
                throw new FormatException($"the parents of bone '{bones[i].Name}' go round in a circle");
            }
        }
        data.Bones = bones.ToArray();

        var clips = new List<Clip>();
        if (root.TryGetProperty("animations", out var animsJson))
        {
            foreach (var a in Objects(animsJson, "animations"))
            {
                var clip = new Clip { Name = Str(a, "name", ""), Loop = Bool(a, "loop", false), Tracks = new Channel[]?[bones.Count] };
                float lastKey = 0f;
                if (a.TryGetProperty("tracks", out var tracksJson))
                {
                    foreach (var tr in Objects(tracksJson, "tracks"))
                    {
                        string boneName = Str(tr, "bone", "");
                        if (!index.TryGetValue(boneName, out int bi))
                        {
                            warnings.Add($"clip '{clip.Name}' animates an unknown bone '{boneName}'");
                            // Skipped before its keys are seen, so this track cannot lengthen the
                            // clip.
                            continue;
                        }
                        var keys = tr.TryGetProperty("keys", out var keysJson) ? Objects(keysJson, "keys") : new List<JsonElement>();
                        var channels = new Channel[ChannelNames.Length];
                        for (int c = 0; c < channels.Length; c++) channels[c] = ReadChannel(keys, ChannelNames[c]);
                        foreach (var k in keys) lastKey = MathF.Max(lastKey, Num(k, "t", 0f));
                        // A second track for the same bone replaces the first, though the keys of
                        // both count towards lastKey.
                        clip.Tracks[bi] = channels;
                    }
                }
                // Without a "duration" the clip ends at its latest key; an explicit null counts as
                // 0.
                clip.Duration = a.TryGetProperty("duration", out _) ? Num(a, "duration", 0f) : lastKey;
                if (!(clip.Duration >= 0f) || !float.IsFinite(clip.Duration)) throw new FormatException($"clip '{clip.Name}' has a bad duration");
                clips.Add(clip);
            }
        }
        data.Clips = clips.ToArray();
        return data;
    }

    static Channel ReadChannel(List<JsonElement> keys, string name)
    {
        var pairs = new List<(float T, float V)>();
        // A key may leave out channels. It adds no point to those, so they blend straight across
        // it.
        foreach (var k in keys)
            if (k.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number) pairs.Add((Num(k, "t", 0f), v.GetSingle()));
        pairs.Sort(static (a, b) => a.T.CompareTo(b.T));
        var ch = new Channel { Times = new float[pairs.Count], Values = new float[pairs.Count] };
        for (int i = 0; i < pairs.Count; i++)
        {
            ch.Times[i] = pairs[i].T;
            ch.Values[i] = pairs[i].V;
        }
        return ch;
    }

    static List<JsonElement> Objects(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"'{what}' is not a list");
        var list = new List<JsonElement>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"an entry of '{what}' is not an object");
            list.Add(item);
        }
        return list;
    }

    /// <summary>
    /// Missing and null both give the fallback; any other kind that is not a string throws.
    /// </summary>
    static string Str(JsonElement e, string name, string fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetString() ?? fallback : fallback;

    static float Num(JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        float f = v.GetSingle();
        if (!float.IsFinite(f)) throw new FormatException($"'{name}' is not a finite number");
        return f;
    }

    /// <summary>
    /// Unlike Str and Num, a value of the wrong kind gives the fallback instead of throwing.
    /// </summary>
    static bool Bool(JsonElement e, string name, bool fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;
}
