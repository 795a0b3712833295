using System.Text;
using System.Text.Json;

namespace Reef;

public static partial class PlainJson
{
    /// <summary>
    /// The text with every array cut to its limit: the entries past <paramref name="limitFor"/>(path) are left
    /// out, each cut named in <paramref name="trimmed"/> with the number of entries the array held. One pass over
    /// the text that builds no values, so that a record of a million entries costs a scan, not a million objects.
    /// Paths are as in the salvage ("TaskItem", "ShopItem[3].Tags"). The same string comes back when nothing is
    /// cut, and also when the text is not JSON (the reader then says what is wrong with it).
    /// </summary>
    public static string TrimLists(string text, Func<string, int> limitFor, List<(string Path, int Count, int Kept)> trimmed)
    {
        if (string.IsNullOrEmpty(text)) return text;
        int bom = text[0] == '\uFEFF' ? 1 : 0;
        byte[] utf8 = Encoding.UTF8.GetBytes(text, bom, text.Length - bom);
        var cuts = new List<(long From, long To)>();
        try
        {
            Scan(utf8, limitFor, cuts, trimmed);
        }
        catch (JsonException)
        {
            trimmed.Clear();
            return text;
        }
        if (cuts.Count == 0) return text;
        var kept = new MemoryStream(utf8.Length);
        long at = 0;
        foreach (var (from, to) in cuts)
        {
            kept.Write(utf8, (int)at, (int)(from - at));
            at = to;
        }
        kept.Write(utf8, (int)at, (int)(utf8.Length - at));
        return Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length);
    }

    sealed class Level
    {
        public bool IsArray;
        public string Path = "";
        public string? Key;
        public int Count, Limit;
        public long LastEnd;
    }

    static void Scan(byte[] utf8, Func<string, int> limitFor, List<(long, long)> cuts, List<(string, int, int)> trimmed)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = MaxDepth });
        var levels = new Stack<Level>();
        while (reader.Read())
        {
            var token = reader.TokenType;
            var parent = levels.Count > 0 ? levels.Peek() : null;
            if (token == JsonTokenType.PropertyName)
            {
                try { parent!.Key = reader.GetString(); }
                catch (InvalidOperationException) { parent!.Key = "?"; }
                continue;
            }
            if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                levels.Pop();
                var owner = levels.Count > 0 ? levels.Peek() : null;
                if (owner is { IsArray: true }) owner.LastEnd = reader.BytesConsumed;
                continue;
            }
            // A value begins: in an array it is the next entry, and past the limit it and all after it go.
            string path = parent == null ? "" : parent.IsArray ? $"{parent.Path}[{parent.Count}]" : parent.Path.Length == 0 ? parent.Key! : parent.Path + "." + parent.Key;
            if (parent is { IsArray: true } && ++parent.Count > parent.Limit)
            {
                long from = parent.LastEnd;
                int depth = reader.CurrentDepth;
                while (true)
                {
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.EndArray && reader.CurrentDepth == depth - 1) break;
                    parent.Count++;
                }
                cuts.Add((from, reader.TokenStartIndex));
                trimmed.Add((parent.Path, parent.Count, parent.Limit));
                levels.Pop();
                var owner = levels.Count > 0 ? levels.Peek() : null;
                if (owner is { IsArray: true }) owner.LastEnd = reader.BytesConsumed;
                continue;
            }
            if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                bool array = token == JsonTokenType.StartArray;
                levels.Push(new Level { IsArray = array, Path = path, Limit = array ? limitFor(path) : 0, LastEnd = reader.BytesConsumed });
                continue;
            }
            if (parent is { IsArray: true }) parent.LastEnd = reader.BytesConsumed;
        }
    }
}
