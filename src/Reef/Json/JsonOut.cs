using System.Globalization;
using System.Text;

namespace Reef;

/// <summary>
/// Builds JSON text into a reused buffer. The converters decide where commas go;
/// this class only knows the layout (compact, or indented by four spaces).
/// </summary>
internal sealed class JsonOut
{
    public const int MaxDepth = 64;

    readonly StringBuilder _sb = new(4096);
    int _depth;

    public bool Indented { get; private set; }

    public void Reset(bool indented)
    {
        _sb.Clear();
        _depth = 0;
        Indented = indented;
    }

    public string Text() => _sb.ToString();

    public void BeginObject() { Enter(); _sb.Append('{'); }

    public void EndObject(bool empty) { _depth--; if (!empty) NewLine(); _sb.Append('}'); }

    public void BeginArray() { Enter(); _sb.Append('['); }

    public void EndArray(bool empty) { _depth--; if (!empty) NewLine(); _sb.Append(']'); }

    /// <summary>Before a member or an element: the comma (unless first) and, when indented, the line break.</summary>
    public void Separator(bool first)
    {
        if (!first) _sb.Append(',');
        NewLine();
    }

    /// <summary>A key already escaped and quoted, with its colon, as the field accessor prepared it.</summary>
    public void RawKey(string quotedKeyWithColon) => _sb.Append(quotedKeyWithColon);

    public void Null() => _sb.Append("null");

    public void Bool(bool value) => _sb.Append(value ? "true" : "false");

    public void Int(int value)
    {
        Span<char> buf = stackalloc char[16];
        value.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        _sb.Append(buf[..n]);
    }

    public void Long(long value)
    {
        Span<char> buf = stackalloc char[24];
        value.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        _sb.Append(buf[..n]);
    }

    // The default format of float and double is the shortest text that reads back to the same value.
    public void Float(float value)
    {
        if (!float.IsFinite(value)) throw new PlainJsonException($"cannot write {value}: JSON has no such number");
        Span<char> buf = stackalloc char[32];
        value.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        _sb.Append(buf[..n]);
    }

    public void Double(double value)
    {
        if (!double.IsFinite(value)) throw new PlainJsonException($"cannot write {value}: JSON has no such number");
        Span<char> buf = stackalloc char[32];
        value.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        _sb.Append(buf[..n]);
    }

    public void String(string? value)
    {
        _sb.Append('"');
        if (value != null) AppendEscaped(_sb, value);
        _sb.Append('"');
    }

    /// <summary>Escapes what JSON requires; other characters, non-ASCII included, go as they are.</summary>
    public static void AppendEscaped(StringBuilder sb, string value)
    {
        int runStart = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c >= ' ' && c != '"' && c != '\\' && !char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
                continue;
            }
            sb.Append(value, runStart, i - runStart);
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    // Control characters, and a lone surrogate, which UTF-8 could not carry and would turn into U+FFFD.
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
            runStart = i + 1;
        }
        sb.Append(value, runStart, value.Length - runStart);
    }

    void Enter()
    {
        // A record that holds itself would otherwise recurse until the stack overflows, which nobody can catch.
        if (++_depth > MaxDepth) throw new PlainJsonException($"cannot write values nested deeper than {MaxDepth} levels (does a record refer to itself?)");
    }

    void NewLine()
    {
        if (!Indented) return;
        _sb.Append('\n');
        _sb.Append(' ', _depth * 4);
    }
}
