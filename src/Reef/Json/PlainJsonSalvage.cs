using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Reef;

public static partial class PlainJson
{
    /// <summary>
    /// Reads what can be read of a record whose text is JSON but not all of whose values fit their fields.
    /// Each value that reads is kept; each that does not takes the value at the same place in
    /// <paramref name="fallback"/> (or, where that has none, the record's own initial value), and is named in
    /// <paramref name="replaced"/>. A record inside is salvaged the same way, and list entries each on their own:
    /// an entry that cannot be read takes the fallback's entry at its index, or is left out.
    /// Text that is not JSON at all, or not an object, is a <see cref="PlainJsonException"/> as for
    /// <see cref="Deserialize{T}(string, JsonTypeInfo{T})"/>.
    /// </summary>
    public static T Salvage<T>(string text, JsonTypeInfo<T> info, T? fallback, List<string> replaced) where T : class
    {
        text ??= "";
        int start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text.AsMemory(start), new JsonDocumentOptions
            {
                AllowTrailingCommas = false,
                CommentHandling = JsonCommentHandling.Disallow,
                MaxDepth = MaxDepth,
            });
        }
        catch (JsonException e)
        {
            throw Located(text, e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || info.CreateObject == null)
                throw new PlainJsonException($"line 1, column {start + 1}: expected an object, found {Found(root.ValueKind)}");
            return (T)Record(root, info, fallback, "", replaced);
        }
    }

    static object Record(JsonElement element, JsonTypeInfo info, object? fallback, string path, List<string> replaced)
    {
        object record = info.CreateObject!();
        // The last of a key given twice counts, as in a normal read. A key that cannot be decoded (a lone
        // surrogate escaped in it) is no field's name.
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            try { values[property.Name] = property.Value; }
            catch (InvalidOperationException) { }
        }
        foreach (var member in info.Properties)
        {
            if (member.Set is not { } set || member.Get is not { } get) continue;
            // Absent: the record's initial value, as a normal read leaves it.
            if (!values.TryGetValue(member.Name, out var value)) continue;
            string at = path.Length == 0 ? member.Name : path + "." + member.Name;
            var type = info.Options.GetTypeInfo(member.PropertyType);
            if (Value(value, type, fallback != null, fallback == null ? null : get(fallback), at, replaced, out object? read)) set(record, read);
        }
        info.OnDeserialized?.Invoke(record);
        return record;
    }

    /// <summary>False when the value could not be read and there is nothing to put in its place.</summary>
    static bool Value(JsonElement value, JsonTypeInfo type, bool hasFallback, object? fallback, string at, List<string> replaced, out object? read)
    {
        string why;
        try
        {
            read = value.Deserialize(type);
            // A null where a record belongs reads, but no caller can use it: nor inside a list.
            if (read == null && type.Kind == JsonTypeInfoKind.Object) return Unreadable("null in place of a record", hasFallback, fallback, at, replaced, out read);
            if (!(read is IList readList && readList.Contains(null) && type.ElementType != null
                  && type.Options.GetTypeInfo(type.ElementType).Kind == JsonTypeInfoKind.Object)) return true;
            why = "a null entry";
        }
        catch (JsonException e)
        {
            why = What(e);
        }
        catch (InvalidOperationException e)
        {
            // Read from a parsed document, a key that cannot be decoded surfaces as this rather than as JsonException.
            why = e.Message;
        }
        if (type.Kind == JsonTypeInfoKind.Object && value.ValueKind == JsonValueKind.Object && type.CreateObject != null)
        {
            read = Record(value, type, hasFallback ? fallback : null, at, replaced);
            return true;
        }
        if (type.Kind == JsonTypeInfoKind.Enumerable && value.ValueKind == JsonValueKind.Array && type.ElementType != null
            && type.CreateObject?.Invoke() is IList list)
        {
            var item = type.Options.GetTypeInfo(type.ElementType);
            var fallbackList = hasFallback ? fallback as IList : null;
            int i = 0;
            foreach (var entry in value.EnumerateArray())
            {
                bool fallbackHasIt = fallbackList != null && i < fallbackList.Count;
                if (Value(entry, item, fallbackHasIt, fallbackHasIt ? fallbackList![i] : null, $"{at}[{i}]", replaced, out object? one)) list.Add(one);
                i++;
            }
            read = list;
            return true;
        }
        return Unreadable(why, hasFallback, fallback, at, replaced, out read);
    }

    static bool Unreadable(string why, bool hasFallback, object? fallback, string at, List<string> replaced, out object? read)
    {
        read = fallback;
        // A field without a default keeps its initial value; a list entry without one is left out.
        replaced.Add(hasFallback ? $"{at}: {why}; the default is taken" : at.EndsWith(']') ? $"{at}: {why}; left out" : $"{at}: {why}; its initial value is kept");
        return hasFallback;
    }

    static string Found(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
