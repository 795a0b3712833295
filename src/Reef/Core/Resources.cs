using System.Text.Json;

namespace Reef;

/// <summary>
/// The resource folder: files under assets/ looked up by a path without extension
/// ("mapbackItem/bg_1", "Audio/se_get", "Jsons/user"), and templates that the game registers under such paths.
/// Everything loaded is cached for the life of the process.
/// </summary>
public static class Resources
{
    static string _root = Path.Combine(AppContext.BaseDirectory, "assets");
    static readonly Dictionary<string, string?> Texts = new();
    static readonly Dictionary<string, Sprite?> Sprites = new();
    static readonly Dictionary<string, AudioClip?> Clips = new();
    static readonly Dictionary<string, Texture> Textures = new();
    static readonly Dictionary<string, Func<SceneObject>> Templates = new();
    static bool _atlasesRead;

    public static string Root
    {
        get => _root;
        set
        {
            _root = value;
            Texts.Clear(); Sprites.Clear(); Clips.Clear(); Textures.Clear();
            _atlasesRead = false;
        }
    }

    static readonly string[] TextExtensions = { ".json", ".txt", "" };

    /// <summary>The text of a text resource, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        if (Texts.TryGetValue(path, out var cached)) return cached;
        string? text = null;
        foreach (var ext in TextExtensions)
        {
            if (FileIn(path, ext) is { } file) { text = File.ReadAllText(file); break; }
        }
        Texts[path] = text;
        return text;
    }

    /// <summary>A sprite by path: a PNG file, or a cell of an atlas under assets/Atlases; null when there is none.</summary>
    public static Sprite? LoadSprite(string path)
    {
        if (Sprites.TryGetValue(path, out var cached)) return cached;
        if (!_atlasesRead) ReadAtlases();
        if (Sprites.TryGetValue(path, out cached)) return cached;
        Sprite? sprite = null;
        if (FileIn(path, ".png") is { } file)
        {
            var tex = TextureAt(file);
            if (tex != null) sprite = new Sprite(path, tex, new RectF(0, 0, tex.Width, tex.Height));
        }
        Sprites[path] = sprite;
        return sprite;
    }

    /// <summary>
    /// One sprite for each picture file in the resource folder (a cell of each atlas, then every other PNG, in the
    /// order of their paths), for a host that gets them all ready before they are drawn.
    /// </summary>
    public static List<Sprite> AllPictures()
    {
        if (!_atlasesRead) ReadAtlases();
        var pictures = new List<Sprite>();
        var seen = new HashSet<Texture>();
        foreach (var sprite in Sprites.Values.OrderBy(s => s?.Name, StringComparer.Ordinal))
            if (sprite != null && sprite.Texture.FilePath.StartsWith(Path.Combine(_root, "Atlases"), StringComparison.Ordinal) && seen.Add(sprite.Texture))
                pictures.Add(sprite);
        pictures.Sort((a, b) => string.CompareOrdinal(a.Texture.FilePath, b.Texture.FilePath));
        if (!Directory.Exists(_root)) return pictures;
        var files = new List<string>();
        foreach (var file in Directory.EnumerateFiles(_root, "*.png", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(_root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!name.StartsWith("Atlases/", StringComparison.Ordinal)) files.Add(name[..^4]);
        }
        files.Sort(StringComparer.Ordinal);
        foreach (var name in files)
            if (LoadSprite(name) is { } sprite && seen.Add(sprite.Texture)) pictures.Add(sprite);
        return pictures;
    }

    static Texture? TextureAt(string file)
    {
        if (Textures.TryGetValue(file, out var t)) return t;
        t = Texture.FromPng(file);
        if (t != null) Textures[file] = t;
        return t;
    }

    // An atlas is Atlases/NAME.png with Atlases/NAME.json: {"sprites":[{"name":"a/b","x":0,"y":0,"w":10,"h":10}, ...]}.
    static void ReadAtlases()
    {
        _atlasesRead = true;
        string dir = Path.Combine(_root, "Atlases");
        if (!Directory.Exists(dir)) return;
        foreach (var json in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var tex = TextureAt(Path.ChangeExtension(json, ".png"));
            if (tex == null) continue;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(json));
                foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
                {
                    string name = s.GetProperty("name").GetString() ?? "";
                    var r = new RectF(s.GetProperty("x").GetSingle(), s.GetProperty("y").GetSingle(), s.GetProperty("w").GetSingle(), s.GetProperty("h").GetSingle());
                    Sprites[name] = new Sprite(name, tex, r);
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Log.Error($"Atlas '{json}' could not be read: {e.Message}");
            }
        }
    }

    static readonly string[] AudioExtensions = { ".wav", ".ogg", ".mp3" };

    /// <summary>A sound by path ("Audio/se_get"); null when there is none.</summary>
    public static AudioClip? LoadClip(string path)
    {
        if (Clips.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        foreach (var ext in AudioExtensions)
        {
            if (FileIn(path, ext) is { } file) { clip = new AudioClip(path, file); break; }
        }
        Clips[path] = clip;
        return clip;
    }

    /// <summary>A long sound that is streamed while it plays (background music); null when there is none.</summary>
    public static AudioClip? LoadMusic(string path)
    {
        string key = "music:" + path;
        if (Clips.TryGetValue(key, out var cached)) return cached;
        var file = LoadClip(path);
        var clip = file == null ? null : new AudioClip(path, file.FilePath) { Stream = true };
        Clips[key] = clip;
        return clip;
    }

    /// <summary>
    /// The file of a resource, when there is one: a plain file inside the resource folder. Paths come from the game,
    /// and some carry stored text (a country's name picks its flag), so a path that would leave the folder
    /// ("../..", a rooted path) is refused and logged, and a pipe or a device is never opened.
    /// </summary>
    static string? FileIn(string path, string extension)
    {
        if (!IsResourceName(path))
        {
            Log.Warning($"Resource path '{path}' leaves the resource folder; refused");
            return null;
        }
        string file = Path.Combine(_root, Native(path) + extension);
        return NativeFiles.IsRegularFile(file) ? file : null;
    }

    /// <summary>A relative path of plain names under the resource folder, with no way out of it.</summary>
    public static bool IsResourceName(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.IndexOfAny(NotInNames) >= 0) return false;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    // A backslash is a separator on Windows, a colon names a drive or a stream there, NUL ends a path on Unix.
    static readonly char[] NotInNames = { '\\', ':', '\0' };

    /// <summary>The full path of a file in the resource folder, for loaders of other kinds (fonts, armatures).</summary>
    public static string FilePath(string relative) => Path.Combine(_root, Native(relative));

    // Resource names use '/'; a Windows path written as \\?\ (a folder deeper than 260 characters) takes only '\'.
    static string Native(string relative) =>
        Path.DirectorySeparatorChar == '/' ? relative : relative.Replace('/', Path.DirectorySeparatorChar);

    public static void RegisterTemplate(string path, Func<SceneObject> build) => Templates[path] = build;

    public static bool HasTemplate(string path) => Templates.ContainsKey(path);

    /// <summary>Builds a fresh object tree from the template at this path; null when none is registered.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent = null)
    {
        if (!Templates.TryGetValue(path, out var build)) return null;
        var obj = SceneObject.Build(build);
        obj.Name += "(Clone)";
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }
}
