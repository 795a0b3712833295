using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Reef;

public static partial class PlainJson
{
    /// <summary>
    /// Reads what can be read of a record whose text is not JSON as a whole: cut short, with flipped bits, with bytes
    /// after its end. Each top-level field is looked for by its key and kept when its value reads whole (the last one
    /// that does, as a normal read takes the last of a key given twice). A list that does not read whole is read
    /// entry by entry: an entry that does not read takes <paramref name="fallback"/>'s entry at its index (or is left
    /// out), and a list cut short takes the fallback's entries past the last one read. A field not found takes the
    /// fallback's value. What was found then goes through <see cref="Salvage{T}"/>, so a value of the wrong kind is
    /// replaced as there. Each replacement is named in <paramref name="replaced"/>; null when no field reads at all.
    /// </summary>
    public static T? Recover<T>(string text, JsonTypeInfo<T> info, T fallback, List<string> replaced) where T : class
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text ?? "");
        var rebuilt = new StringBuilder("{");
        int found = 0;
        foreach (var member in info.Properties)
        {
            if (member.Set == null || member.Get is not { } get) continue;
            var type = info.Options.GetTypeInfo(member.PropertyType);
            object? fallbackValue = get(fallback);
            string? value = WholeValue(bytes, member.Name) ?? Entries(bytes, member.Name, type, fallbackValue as IList, replaced);
            if (value != null) found++;
            else
            {
                value = JsonSerializer.Serialize(fallbackValue, type);
                replaced.Add($"{member.Name}: it could not be read; the default is taken");
            }
            if (rebuilt.Length > 1) rebuilt.Append(',');
            rebuilt.Append('"').Append(JsonEncodedText.Encode(member.Name).ToString()).Append("\":").Append(value);
        }
        if (found == 0) return null;
        return Salvage(rebuilt.Append('}').ToString(), info, fallback, replaced);
    }

    /// <summary>The last value after "key": in the text that reads whole, as its text; null when none does.</summary>
    static string? WholeValue(byte[] bytes, string key)
    {
        string? last = null;
        foreach (int at in ValueStarts(bytes, key))
            if (ReadOne(bytes, at, out int end)) last = Encoding.UTF8.GetString(bytes, at, end - at);
        return last;
    }

    /// <summary>A list rebuilt entry by entry from the last "key": [ in the text; null when there is none.</summary>
    static string? Entries(byte[] bytes, string key, JsonTypeInfo type, IList? fallback, List<string> replaced)
    {
        if (type.Kind != JsonTypeInfoKind.Enumerable || type.ElementType == null) return null;
        int start = -1;
        foreach (int at in ValueStarts(bytes, key))
            if (bytes[at] == '[') start = at;
        if (start < 0) return null;
        var item = type.Options.GetTypeInfo(type.ElementType);
        var list = new StringBuilder("[");
        int index = 0, i = start + 1;
        bool closed = false;
        void Add(string entry) { if (list.Length > 1) list.Append(','); list.Append(entry); }
        void Lost(string why)
        {
            if (fallback != null && index < fallback.Count)
            {
                Add(JsonSerializer.Serialize(fallback[index], item));
                replaced.Add($"{key}[{index}]: {why}; the default is taken");
            }
            else replaced.Add($"{key}[{index}]: {why}; left out");
            index++;
        }
        while (true)
        {
            i = SkipSpace(bytes, i);
            if (i >= bytes.Length) break;
            if (bytes[i] == ']') { closed = true; break; }
            if (ReadOne(bytes, i, out int end))
            {
                Add(Encoding.UTF8.GetString(bytes, i, end - i));
                index++;
                i = SkipSpace(bytes, end);
                if (i < bytes.Length && bytes[i] == ',') { i++; continue; }
                if (i < bytes.Length && bytes[i] == ']') { closed = true; break; }
                if (i >= bytes.Length) break;
                // Something between two entries: the next one starts after the next comma.
                i = NextEntry(bytes, i, record: false, out closed);
            }
            else
            {
                Lost("it could not be read");
                // Damage inside an entry: a record's entry ends with '}', so the next one starts after "},".
                i = NextEntry(bytes, i, item.Kind == JsonTypeInfoKind.Object && bytes[i] == '{', out closed);
            }
            if (i < 0 || closed) break;
        }
        // Cut short: the entries that were never written come from the fallback.
        if (!closed && fallback != null)
            while (index < fallback.Count) Lost("the file ends before it");
        return list.Append(']').ToString();
    }

    static int NextEntry(byte[] bytes, int from, bool record, out bool closed)
    {
        closed = false;
        for (int i = from + 1; i < bytes.Length; i++)
        {
            if (record && bytes[i] != '}') continue;
            int next = record ? SkipSpace(bytes, i + 1) : i;
            if (next >= bytes.Length) return -1;
            if (bytes[next] == ',') return next + 1;
            if (bytes[next] == ']') { closed = true; return next; }
        }
        return -1;
    }

    /// <summary>Where each value after "key" (and a colon) begins.</summary>
    static IEnumerable<int> ValueStarts(byte[] bytes, string key)
    {
        byte[] quoted = Encoding.UTF8.GetBytes("\"" + key + "\"");
        for (int from = 0; from < bytes.Length;)
        {
            int at = bytes.AsSpan(from).IndexOf(quoted);
            if (at < 0) yield break;
            at += from;
            from = at + quoted.Length;
            int colon = SkipSpace(bytes, from);
            if (colon >= bytes.Length || bytes[colon] != ':') continue;
            int value = SkipSpace(bytes, colon + 1);
            if (value < bytes.Length) yield return value;
        }
    }

    /// <summary>
    /// True when one whole JSON value starts here; <paramref name="end"/> is just past it. A number or a literal
    /// that runs to the end of the text may have been cut (1234 written, 12 left), so it does not count.
    /// </summary>
    static bool ReadOne(byte[] bytes, int start, out int end)
    {
        end = start;
        var reader = new Utf8JsonReader(bytes.AsSpan(start), new JsonReaderOptions
        {
            AllowTrailingCommas = false,
            CommentHandling = JsonCommentHandling.Disallow,
            MaxDepth = MaxDepth,
        });
        try
        {
            if (!reader.Read()) return false;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            else if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray or JsonTokenType.PropertyName) return false;
            end = start + (int)reader.BytesConsumed;
            return reader.TokenType is not (JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False or JsonTokenType.Null) || end < bytes.Length;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static int SkipSpace(byte[] bytes, int i)
    {
        while (i < bytes.Length && bytes[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        return i;
    }
}
