/*
 * Describes a jointed figure as bones and keyframed clips, writes it out as JSON and draws it in a
 * given pose. ToJson walks bones, clips, tracks and keys in list order. Render picks a clip,
 * samples each bone's track through Channel, chains the bone matrices from parent to child, then
 * draws the sprites by their Order. Positions are in a y-up space, so Render flips the view and
 * each sprite.
 */
using System.Globalization;
using System.Text;
using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Art;

/// <summary>
/// X and Y are the offset from the parent bone. PivotX and PivotY are fractions of the sprite's
/// size measured from its bottom left corner, so 0.5 and 0.5 is the centre.
/// </summary>
public sealed record Bone(string Name, string Parent, float X, float Y, string Sprite, float PivotX, float PivotY, int Order);

// A key names only the channels it moves; the others are interpolated from neighbouring keys that name them.
public sealed record Key(float T, float? X = null, float? Y = null, float? Rotation = null, float? ScaleX = null, float? ScaleY = null);

/// <summary>
/// Keys must be in ascending T, because Channel finds the neighbours of a time by scanning in list
/// order.
/// </summary>
public sealed record Track(string Bone, Key[] Keys);

/// <summary>
/// Duration and Loop go to the JSON only; Render takes its time as given and doesn't wrap it.
/// </summary>
public sealed record Clip(string Name, float Duration, bool Loop, Track[] Tracks);

public sealed class Armature(string name, IReadOnlyList<Bone> bones, IReadOnlyList<Clip> clips)
{
    public string Name { get; } = name;
    public IReadOnlyList<Bone> Bones { get; } = bones;
    public IReadOnlyList<Clip> Clips { get; } = clips;

    /// <summary>
    /// Rounds to three decimals with a point in any locale. A tiny negative such as -0.0004 rounds
    /// to minus zero, which equals 0 and so is written "0", not "-0".
    /// </summary>
    private static string F(float v)
    {
        v = MathF.Round(v, 3);
        return v == 0 ? "0" : v.ToString("0.###", CultureInfo.InvariantCulture);
    }

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"name\": \"").Append(Name).Append("\",\n  \"bones\": [\n");
        for (int i = 0; i < Bones.Count; i++)
        {
            var b = Bones[i];
            sb.Append("    { \"name\": \"").Append(b.Name).Append("\", \"parent\": \"").Append(b.Parent)
              .Append("\", \"x\": ").Append(F(b.X)).Append(", \"y\": ").Append(F(b.Y))
              .Append(", \"rotation\": 0, \"scaleX\": 1, \"scaleY\": 1, \"sprite\": \"").Append(b.Sprite)
              .Append("\", \"pivotX\": ").Append(F(b.PivotX)).Append(", \"pivotY\": ").Append(F(b.PivotY))
              .Append(", \"order\": ").Append(b.Order).Append(" }").Append(i < Bones.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"animations\": [\n");
        for (int i = 0; i < Clips.Count; i++)
        {
            var c = Clips[i];
            sb.Append("    { \"name\": \"").Append(c.Name).Append("\", \"duration\": ").Append(F(c.Duration))
              .Append(", \"loop\": ").Append(c.Loop ? "true" : "false").Append(",\n      \"tracks\": [\n");
            for (int j = 0; j < c.Tracks.Length; j++)
            {
                var tr = c.Tracks[j];
                sb.Append("        { \"bone\": \"").Append(tr.Bone).Append("\", \"keys\": [ ");
                for (int k = 0; k < tr.Keys.Length; k++)
                {
                    var key = tr.Keys[k];
                    sb.Append("{ \"t\": ").Append(F(key.T));
                    // A channel the key doesn't name is left out rather than written as 0, which
                    // would read as a real value.
                    if (key.X is { } x) sb.Append(", \"x\": ").Append(F(x));
                    if (key.Y is { } y) sb.Append(", \"y\": ").Append(F(y));
                    if (key.Rotation is { } r) sb.Append(", \"rotation\": ").Append(F(r));
                    if (key.ScaleX is { } sx) sb.Append(", \"scaleX\": ").Append(F(sx));
                    if (key.ScaleY is { } sy) sb.Append(", \"scaleY\": ").Append(F(sy));
                    sb.Append(" }").Append(k < tr.Keys.Length - 1 ? ", " : " ");
                }
                sb.Append("] }").Append(j < c.Tracks.Length - 1 ? ",\n" : "\n");
            }
            sb.Append("      ] }").Append(i < Clips.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Samples one channel at time t, looking only at keys that name it. With x = 0 at time 0 and x
    /// = 10 at 0.5, t = 0.2 gives u = 0.4 and x = 4. Without such keys it returns the rest value.
    /// </summary>
    private static float Channel(Key[] keys, float t, Func<Key, float?> pick, float rest)
    {
        Key? before = null, after = null;
        foreach (var k in keys)
        {
            if (pick(k) is null) continue;
            if (k.T <= t) before = k;
            if (k.T >= t && after is null) after = k;
        }
        if (before is null && after is null) return rest;
        // Outside the keyed range the nearest key's value holds; nothing is extrapolated.
        if (before is null) return pick(after!)!.Value;
        // A key exactly at t is both before and after, so this also keeps the division below from
        // being by zero. Of several keys at that time, the last one wins.
        if (after is null || after.T == before.T) return pick(before)!.Value;
        float u = (t - before.T) / (after.T - before.T);
        return pick(before)!.Value + (pick(after)!.Value - pick(before)!.Value) * u;
    }

    // Draws the armature posed at time t of a clip (null: rest pose), as the game would, for the contact sheet.
    public SKBitmap Render(IReadOnlyDictionary<string, SKBitmap> sprites, string? clipName, float t, int width, int height)
    {
        // An unknown name gives the rest pose too, just as null does.
        var clip = Clips.FirstOrDefault(c => c.Name == clipName);
        var world = new Dictionary<string, SKMatrix>();
        foreach (var b in Bones)
        {
            float dx = 0, dy = 0, rot = 0, sx = 1, sy = 1;
            var track = clip?.Tracks.FirstOrDefault(tr => tr.Bone == b.Name);
            if (track is not null)
            {
                // Moves and turns rest at 0 because they are added; scales rest at 1 because they
                // multiply.
                dx = Channel(track.Keys, t, k => k.X, 0);
                dy = Channel(track.Keys, t, k => k.Y, 0);
                rot = Channel(track.Keys, t, k => k.Rotation, 0);
                sx = Channel(track.Keys, t, k => k.ScaleX, 1);
                sy = Channel(track.Keys, t, k => k.ScaleY, 1);
            }
            // PreConcat applies its argument first, so a point is scaled, then turned, then moved,
            // and the bone turns about its own origin.
            var local = SKMatrix.CreateTranslation(b.X + dx, b.Y + dy)
                .PreConcat(SKMatrix.CreateRotationDegrees(rot))
                .PreConcat(SKMatrix.CreateScale(sx, sy));
            // The parent's matrix must already be in the dictionary, so Bones has to list parents
            // before their children.
            world[b.Name] = b.Parent == "" ? local : world[b.Parent].PreConcat(local);
        }
        return Sprite.Draw(width, height, c =>
        {
            // Puts the figure's origin at mid width and 66% of the way down, with y pointing up:
            // in a 300 high picture that is y = 198.
            var view = SKMatrix.CreateTranslation(width / 2f, height * 0.66f).PreConcat(SKMatrix.CreateScale(1, -1));
            var sampling = new SKSamplingOptions(SKFilterMode.Linear);
            // Drawing order is independent of the hierarchy; bones with equal Order keep their
            // list order.
            foreach (var b in Bones.OrderBy(b => b.Order))
            {
                var bmp = sprites[b.Sprite];
                // Turns image pixels y-up and moves the pivot to the bone's origin. This flip and
                // the view's cancel out, so the sprite comes out upright.
                var toImage = SKMatrix.CreateTranslation(-b.PivotX * bmp.Width, -b.PivotY * bmp.Height)
                    .PreConcat(new SKMatrix(1, 0, 0, 0, -1, bmp.Height, 0, 0, 1));
                c.Save();
                c.SetMatrix(view.PreConcat(world[b.Name]).PreConcat(toImage));
                using var img = SKImage.FromBitmap(bmp);
                c.DrawImage(img, 0, 0, sampling, null);
                c.Restore();
            }
        });
    }
}
