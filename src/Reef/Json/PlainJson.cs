using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Reef;

/// <summary>
/// The JSON form of the game's saved records, on System.Text.Json with the game's source-generated context:
/// public instance fields in declaration order, enumerations as numbers, an unset string as "" and an unset
/// list as [], compact (no spaces at all) unless indented (four spaces, "\n") is asked for. Reading is strict
/// JSON (no comments, no trailing commas) in any spacing and key order; unknown keys are skipped, an absent key
/// leaves the field as the record's constructor set it, and strings and lists are never null afterwards.
/// The context must be declared with <c>[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyFields = true)]</c>:
/// those two are fixed when the code is generated, everything else is set here.
/// Anything wrong with the text is a <see cref="PlainJsonException"/> saying where and what; a type the
/// context does not know is a programming error (NotSupportedException).
/// </summary>
public static partial class PlainJson
{
    public const int MaxDepth = 64;

    static readonly FiniteConverter<float> FiniteFloat = new((ref Utf8JsonReader r) => r.GetSingle(), (w, v) => w.WriteNumberValue(v));
    static readonly FiniteConverter<double> FiniteDouble = new((ref Utf8JsonReader r) => r.GetDouble(), (w, v) => w.WriteNumberValue(v));

    /// <summary>The options of the stored form over a source-generated context; build once and keep.</summary>
    public static JsonSerializerOptions Options(IJsonTypeInfoResolver records, bool indented)
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = records.WithAddedModifier(NeverNull),
            Converters = { new PlainStringConverter(), FiniteFloat, FiniteDouble, new WholeIntConverter() },
            IncludeFields = true,
            IgnoreReadOnlyFields = true,
            WriteIndented = indented,
            IndentSize = 4,
            NewLine = "\n",
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            MaxDepth = MaxDepth,
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The type information of <typeparamref name="T"/> under options made by <see cref="Options"/>.</summary>
    public static JsonTypeInfo<T> Info<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    public static string Serialize<T>(T value, JsonTypeInfo<T> info)
    {
        ArgumentNullException.ThrowIfNull(value);
        try
        {
            return JsonSerializer.Serialize(value, info);
        }
        catch (JsonException e)
        {
            // A record that holds itself: the writer stops at the depth limit.
            throw new PlainJsonException($"cannot write {typeof(T).Name}: {What(e)}");
        }
        catch (ArgumentException e)
        {
            // NaN or an infinity: JSON has no such number.
            throw new PlainJsonException($"cannot write {typeof(T).Name}: {e.Message}");
        }
    }

    public static T Deserialize<T>(string text, JsonTypeInfo<T> info) => (T)Deserialize(text, (JsonTypeInfo)info);

    public static object Deserialize(string text, JsonTypeInfo info)
    {
        text ??= "";
        // A byte-order mark may survive some editors; it is not part of the value.
        int start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        try
        {
            object? value = JsonSerializer.Deserialize(text.AsSpan(start), info);
            if (value == null) throw new PlainJsonException($"line 1, column {start + 1}: expected {Expected(info)}, found null");
            return value;
        }
        catch (JsonException e)
        {
            throw Located(text, e);
        }
    }

    /// <summary>A reading failure as "line L, column C (field 'Path'): what", counted in characters of the text.</summary>
    public static PlainJsonException Located(string text, JsonException e)
    {
        string where = e.LineNumber is long line && e.BytePositionInLine is long bytes
            ? $"line {line + 1}, column {Column(text, line, bytes)}"
            : "line 1, column 1";
        string path = e.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : e.Path is { Length: > 1 } q ? q[1..] : "";
        string field = path.Length > 0 ? $" (field '{path}')" : "";
        return new PlainJsonException($"{where}{field}: {What(e)}");
    }

    static string Expected(JsonTypeInfo info) => info.Kind == JsonTypeInfoKind.Enumerable ? "an array" : "an object";

    // The reader counts bytes of UTF-8 within the line; people count characters.
    static long Column(string text, long line, long bytes)
    {
        int i = 0;
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;
        for (long l = 0; l < line && i < text.Length; i++)
            if (text[i] == '\n') l++;
        long column = 1;
        while (bytes > 0 && i < text.Length && text[i] != '\n')
        {
            int size = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 4 : Encoding.UTF8.GetByteCount(text.AsSpan(i, 1));
            bytes -= size;
            i += size == 4 ? 2 : 1;
            column++;
        }
        return column;
    }

    // The message without the location that System.Text.Json appends to it (it is given in front instead), and
    // without its full stop, since it goes inside a sentence of ours.
    static string What(JsonException e)
    {
        string m = e.Message;
        foreach (var tail in new[] { " Path: ", " LineNumber: " })
        {
            int at = m.IndexOf(tail, StringComparison.Ordinal);
            if (at >= 0) m = m[..at];
        }
        return m.TrimEnd().TrimEnd('.');
    }

    /// <summary>
    /// Strings and lists are never null, read or written: a null or absent string is "", a list []. Wraps the
    /// getters and setters of those members and fills what the text left out once the record is read.
    /// </summary>
    static void NeverNull(JsonTypeInfo record)
    {
        if (record.Kind != JsonTypeInfoKind.Object) return;
        BaseClassFirst(record);
        var fills = new List<(Func<object, object?> Get, Action<object, object?> Set, Func<object> Empty)>();
        foreach (var member in record.Properties)
        {
            if (member.Get is not { } get || member.Set is not { } set) continue;
            Func<object> empty;
            var type = member.PropertyType;
            if (type == typeof(string)) empty = () => "";
            else if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                // Looked up on first use: a record may hold a list of its own type.
                var options = record.Options;
                JsonTypeInfo? list = null;
                empty = () =>
                {
                    list ??= options.GetTypeInfo(type);
                    // Arrays have no creator; any collection can be read from "[]".
                    return list.CreateObject?.Invoke() ?? JsonSerializer.Deserialize("[]", list)!;
                };
            }
            else continue;
            member.Get = owner => get(owner) ?? empty();
            member.Set = (owner, value) => set(owner, value ?? empty());
            fills.Add((get, set, empty));
        }
        if (fills.Count == 0) return;
        var before = record.OnDeserialized;
        record.OnDeserialized = owner =>
        {
            before?.Invoke(owner);
            foreach (var (get, set, empty) in fills)
                if (get(owner) == null) set(owner, empty());
        };
    }

    // The generator lists a class's own members before those it inherits; the stored form has always begun
    // with the base class's. A stable sort by how deep the declaring class is.
    static void BaseClassFirst(JsonTypeInfo record)
    {
        static int Depth(Type? t) { int d = 0; for (; t != null; t = t.BaseType) d++; return d; }
        if (record.Properties.All(p => p.DeclaringType == record.Type)) return;
        var ordered = record.Properties.OrderBy(p => Depth(p.DeclaringType)).ToList();
        record.Properties.Clear();
        foreach (var p in ordered) record.Properties.Add(p);
    }

    /// <summary>
    /// Strings as the game has always stored them: only what JSON requires is escaped (quote, backslash, control
    /// characters, and a lone surrogate that UTF-8 could not carry); everything else, non-ASCII, '&lt;' and '&amp;'
    /// included, goes as it is. A null reads and writes as "".
    /// </summary>
    sealed class PlainStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.Null => "",
            JsonTokenType.String => ReadString(ref reader),
            _ => throw new JsonException($"expected a string, found {Found(reader.TokenType)}"),
        };

        static string ReadString(ref Utf8JsonReader reader)
        {
            try
            {
                return reader.GetString()!;
            }
            catch (InvalidOperationException) when (reader.ValueIsEscaped)
            {
                // A lone surrogate written as \uD800, as this form writes one: taken back as it was.
                return Unescape(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
            }
        }

        // The reader has checked the escapes already; this only decodes them, one UTF-16 unit at a time.
        static string Unescape(ReadOnlySpan<byte> raw)
        {
            var sb = new StringBuilder(raw.Length);
            while (raw.Length > 0)
            {
                int slash = raw.IndexOf((byte)'\\');
                if (slash < 0) { sb.Append(Encoding.UTF8.GetString(raw)); break; }
                sb.Append(Encoding.UTF8.GetString(raw[..slash]));
                byte e = raw[slash + 1];
                raw = raw[(slash + 2)..];
                switch (e)
                {
                    case (byte)'b': sb.Append('\b'); break;
                    case (byte)'f': sb.Append('\f'); break;
                    case (byte)'n': sb.Append('\n'); break;
                    case (byte)'r': sb.Append('\r'); break;
                    case (byte)'t': sb.Append('\t'); break;
                    case (byte)'u':
                        sb.Append((char)int.Parse(raw[..4], System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture));
                        raw = raw[4..];
                        break;
                    default: sb.Append((char)e); break; // " \ /
                }
            }
            return sb.ToString();
        }

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
        {
            value ??= "";
            char[] buffer = ArrayPool<char>.Shared.Rent(value.Length * 6 + 2);
            try
            {
                int n = Escape(value, buffer);
                writer.WriteRawValue(buffer.AsSpan(0, n), skipInputValidation: true);
            }
            finally
            {
                ArrayPool<char>.Shared.Return(buffer);
            }
        }

        static int Escape(string value, char[] o)
        {
            int n = 0;
            o[n++] = '"';
            for (int i = 0; i < value.Length; i++)
            {
                char c = value[i];
                if (c >= ' ' && c != '"' && c != '\\' && !char.IsSurrogate(c)) { o[n++] = c; continue; }
                if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                {
                    o[n++] = c;
                    o[n++] = value[++i];
                    continue;
                }
                o[n++] = '\\';
                switch (c)
                {
                    case '"': o[n++] = '"'; break;
                    case '\\': o[n++] = '\\'; break;
                    case '\n': o[n++] = 'n'; break;
                    case '\r': o[n++] = 'r'; break;
                    case '\t': o[n++] = 't'; break;
                    case '\b': o[n++] = 'b'; break;
                    case '\f': o[n++] = 'f'; break;
                    default:
                        o[n++] = 'u';
                        ((int)c).TryFormat(o.AsSpan(n, 4), out _, "x4", System.Globalization.CultureInfo.InvariantCulture);
                        n += 4;
                        break;
                }
            }
            o[n++] = '"';
            return n;
        }
    }

    delegate T ReadNumber<T>(ref Utf8JsonReader reader);

    // The reader takes 1e999 as infinity, which the next save could not write: refused here instead.
    sealed class FiniteConverter<T>(ReadNumber<T> read, Action<Utf8JsonWriter, T> write) : JsonConverter<T>
        where T : struct, System.Numerics.IFloatingPointIeee754<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected a number, found {Found(reader.TokenType)}");
            T value = read(ref reader);
            return T.IsFinite(value) ? value : throw new JsonException($"{Encoding.UTF8.GetString(reader.ValueSpan)} is out of range for {typeof(T).Name}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => write(writer, value);
    }

    // Records written by other programs may spell a whole number as 1234.0 or 7.7e1; such a number is the integer it
    // names. A fraction, or a number beyond an int, is refused as before, and salvage deals with it.
    sealed class WholeIntConverter : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected a number, found {Found(reader.TokenType)}");
            if (reader.TryGetInt32(out int value)) return value;
            if (reader.TryGetDecimal(out decimal d) && d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            throw new JsonException($"{Encoding.UTF8.GetString(reader.ValueSpan)} is not a whole number that an Int32 can hold");
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    internal static string Found(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
