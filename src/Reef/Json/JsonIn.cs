/*
 * Reads JSON by moving a single position forward through a string, while the caller asks for the
 * type it expects next. Objects and arrays are opened with BeginObject or BeginArray, then looped
 * over with NextKey or NextItem and a flag that starts as true; the caller must consume exactly
 * one value per turn until the loop method returns false. Peek classifies the next value, and the
 * read methods build on it. Reading stops right after the requested value, so ExpectEnd is needed
 * after the outermost one to reject trailing text. Error and WrongType build an exception, which
 * the caller has to throw.
 */
using System.Globalization;
using System.Text;

namespace Reef;

internal enum JsonKind { Object, Array, String, Number, True, False, Null, Invalid, End }

/// <summary>
/// A strict JSON reader over a string (RFC 8259: no comments, no trailing commas, no single quotes).
/// Every failure is a <see cref="PlainJsonException"/> that says where (line and column) and what.
/// </summary>
internal sealed class JsonIn
{
    /// <summary>
    /// Equal to the limit in JsonOut and counted in the same way, so text is not refused here for a
    /// depth that the writer accepted. Change both together.
    /// </summary>
    public const int MaxDepth = 64;

    readonly string _s;
    /// <summary>
    /// Index of the next unread character; it only moves forward.
    /// </summary>
    int _pos;
    int _depth;
    /// <summary>
    /// Created at the first string that holds an escape and reused for later ones.
    /// </summary>
    StringBuilder? _scratch;

    /// <summary>The field being read, named in error messages.</summary>
    public string? Field;

    public JsonIn(string text)
    {
        _s = text;
        // A byte-order mark may survive some editors; it is not part of the value.
        if (_s.Length > 0 && _s[0] == '\uFEFF') _pos = 1;
    }

    /// <summary>
    /// Skips white space but leaves the value itself unread, so it can be called repeatedly. It
    /// judges by the first character alone: "nope" counts as Null here, and Literal rejects it
    /// later.
    /// </summary>
    public JsonKind Peek()
    {
        SkipSpace();
        if (_pos >= _s.Length) return JsonKind.End;
        return _s[_pos] switch
        {
            '{' => JsonKind.Object,
            '[' => JsonKind.Array,
            '"' => JsonKind.String,
            't' => JsonKind.True,
            'f' => JsonKind.False,
            'n' => JsonKind.Null,
            '-' or (>= '0' and <= '9') => JsonKind.Number,
            _ => JsonKind.Invalid,
        };
    }

    public void ExpectEnd()
    {
        if (Peek() != JsonKind.End) throw Error("unexpected text after the end of the value");
    }

    public void BeginObject()
    {
        if (Peek() != JsonKind.Object) throw WrongType("an object");
        // Counted before the brace is consumed, so an error about depth points at the brace that
        // went too deep.
        Enter();
        _pos++;
    }

    /// <summary>Reads the next key and its colon; false at the closing brace, which it consumes.</summary>
    public bool NextKey(ref bool first, out string key)
    {
        SkipSpace();
        if (_pos >= _s.Length) throw Error("the text ends inside an object");
        char c = _s[_pos];
        // Tested before the comma, which covers both an empty object and the end after the last
        // member. For {"a":1} the first call returns "a" and stops after the colon, the caller
        // reads 1, and the second call ends here.
        if (c == '}')
        {
            _pos++;
            _depth--;
            key = "";
            return false;
        }
        if (!first)
        {
            if (c != ',') throw Error("expected ',' or '}' after a member");
            _pos++;
            SkipSpace();
            // The key check below would reject this brace too; testing it here gives a message
            // that names the trailing comma.
            if (_pos < _s.Length && _s[_pos] == '}') throw Error("a key must follow ',' (no trailing commas)");
        }
        first = false;
        if (_pos >= _s.Length || _s[_pos] != '"') throw Error("expected a key in double quotes");
        key = ReadStringToken();
        SkipSpace();
        if (_pos >= _s.Length || _s[_pos] != ':') throw Error($"expected ':' after the key \"{key}\"");
        _pos++;
        return true;
    }

    public void BeginArray()
    {
        if (Peek() != JsonKind.Array) throw WrongType("an array");
        Enter();
        _pos++;
    }

    /// <summary>Steps to the next element; false at the closing bracket, which it consumes.</summary>
    public bool NextItem(ref bool first)
    {
        SkipSpace();
        if (_pos >= _s.Length) throw Error("the text ends inside an array");
        char c = _s[_pos];
        if (c == ']')
        {
            _pos++;
            _depth--;
            return false;
        }
        if (!first)
        {
            if (c != ',') throw Error("expected ',' or ']' after an element");
            _pos++;
            SkipSpace();
            // Without this check the method would return true, and the caller would fail on the
            // bracket with a less helpful message.
            if (_pos < _s.Length && _s[_pos] == ']') throw Error("a value must follow ',' (no trailing commas)");
        }
        first = false;
        // Only the separator has been handled; whether a value really follows is checked by the
        // read method that the caller uses next.
        return true;
    }

    public string ReadString()
    {
        if (Peek() != JsonKind.String) throw WrongType("a string");
        return ReadStringToken();
    }

    public bool ReadBool()
    {
        var kind = Peek();
        if (kind == JsonKind.True) { Literal("true"); return true; }
        if (kind == JsonKind.False) { Literal("false"); return false; }
        throw WrongType("true or false");
    }

    /// <summary>Consumes a null if one comes next.</summary>
    public bool TryReadNull()
    {
        // Anything other than null is left unread, so the caller can go on with its normal read.
        if (Peek() != JsonKind.Null) return false;
        Literal("null");
        return true;
    }

    public int ReadInt()
    {
        var span = NumberToken("a whole number", out bool whole, out int start);
        if (whole)
        {
            // NumberToken has already checked the syntax, so the only way this parse can fail is
            // overflow, as with 2147483648.
            if (int.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return i;
            throw ErrorAt(start, $"{span} is out of range for a 32-bit integer");
        }
        // Reached for numbers with a fraction or an exponent: 3e2 becomes the decimal 300 and is
        // returned as 300.
        decimal d = WholeDecimal(span, start);
        if (d < int.MinValue || d > int.MaxValue) throw ErrorAt(start, $"{span} is out of range for a 32-bit integer");
        return (int)d;
    }

    public long ReadLong()
    {
        var span = NumberToken("a whole number", out bool whole, out int start);
        if (whole)
        {
            if (long.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)) return l;
            throw ErrorAt(start, $"{span} is out of range for a 64-bit integer");
        }
        decimal d = WholeDecimal(span, start);
        // Decimal represents both bounds of long exactly, where a double would round them. The
        // test must precede the cast, which throws its own exception on overflow.
        if (d < long.MinValue || d > long.MaxValue) throw ErrorAt(start, $"{span} is out of range for a 64-bit integer");
        return (long)d;
    }

    public double ReadDouble()
    {
        var span = NumberToken("a number", out _, out int start);
        double d = double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
        // 1e999 is valid JSON but parses to infinity, so the range is tested on the result.
        if (!double.IsFinite(d)) throw ErrorAt(start, $"{span} is out of range for a double");
        return d;
    }

    public float ReadFloat()
    {
        var span = NumberToken("a number", out _, out int start);
        // Parsed directly as a float, since going through double could round twice.
        float f = float.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(f)) throw ErrorAt(start, $"{span} is out of range for a float");
        return f;
    }

    /// <summary>Skips one value of any kind, nested objects and arrays included, checking its syntax all the same.</summary>
    public void SkipValue()
    {
        // Consumes exactly one value or throws. The recursion goes through BeginObject and
        // BeginArray, so MaxDepth bounds it as well.
        switch (Peek())
        {
            case JsonKind.Object:
            {
                BeginObject();
                bool first = true;
                while (NextKey(ref first, out _)) SkipValue();
                break;
            }
            case JsonKind.Array:
            {
                BeginArray();
                bool first = true;
                while (NextItem(ref first)) SkipValue();
                break;
            }
            case JsonKind.String: ReadStringToken(); break;
            case JsonKind.Number: NumberToken("a number", out _, out _); break;
            case JsonKind.True: Literal("true"); break;
            case JsonKind.False: Literal("false"); break;
            case JsonKind.Null: Literal("null"); break;
            case JsonKind.End: throw Error("the text ends where a value was expected");
            default: throw Error("expected a value");
        }
    }

    public PlainJsonException WrongType(string expected)
    {
        // Peek moves past white space, so the error points at the offending value. The last arm
        // can index the text because Invalid is returned only when a character is there.
        string found = Peek() switch
        {
            JsonKind.Object => "an object",
            JsonKind.Array => "an array",
            JsonKind.String => "a string",
            JsonKind.Number => "a number",
            JsonKind.True or JsonKind.False => "a boolean",
            JsonKind.Null => "null",
            JsonKind.End => "the end of the text",
            _ => $"'{_s[_pos]}'",
        };
        return Error($"expected {expected}, found {found}");
    }

    public PlainJsonException Error(string what) => ErrorAt(_pos, what);

    PlainJsonException ErrorAt(int offset, string what)
    {
        int line = 1, column = 1;
        for (int i = 0; i < offset && i < _s.Length; i++)
        {
            if (_s[i] == '\n') { line++; column = 1; }
            else column++;
        }
        string field = Field != null ? $" (field '{Field}')" : "";
        return new PlainJsonException($"line {line}, column {column}{field}: {what}");
    }

    /// <summary>
    /// Counts the objects and arrays now open, so the 65th nested level throws. NextKey and
    /// NextItem lower the count when they consume the closing bracket.
    /// </summary>
    void Enter()
    {
        // Deep nesting under an unknown key would otherwise recurse until the stack overflows, which nobody can catch.
        if (++_depth > MaxDepth) throw Error($"values nested deeper than {MaxDepth} levels");
    }

    void SkipSpace()
    {
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            // JSON allows only these four characters as white space; char.IsWhiteSpace would let
            // others through.
            if (c != ' ' && c != '\n' && c != '\r' && c != '\t') return;
            _pos++;
        }
    }

    void Literal(string word)
    {
        if (!_s.AsSpan(_pos).StartsWith(word, StringComparison.Ordinal)) throw Error($"expected '{word}'");
        _pos += word.Length;
        // Rejects a word that runs on, such as nullx or true1, whose beginning matches.
        if (_pos < _s.Length && char.IsAsciiLetterOrDigit(_s[_pos])) throw Error($"unexpected text after '{word}'");
    }

    // The grammar of a JSON number: -? (0 | [1-9][0-9]*) (. [0-9]+)? ([eE] [+-]? [0-9]+)?
    ReadOnlySpan<char> NumberToken(string expected, out bool whole, out int start)
    {
        if (Peek() != JsonKind.Number) throw WrongType(expected);
        start = _pos;
        // Turned off by a fraction or an exponent; it tells ReadInt and ReadLong whether they can
        // parse the digits directly.
        whole = true;
        if (_s[_pos] == '-') _pos++;
        if (_pos >= _s.Length || !char.IsAsciiDigit(_s[_pos])) throw Error("a digit must follow '-'");
        if (_s[_pos] == '0')
        {
            // A leading zero must be the entire integer part: 0, -0 and 0.5 pass, 01 does not.
            _pos++;
            if (_pos < _s.Length && char.IsAsciiDigit(_s[_pos])) throw Error("a number may not start with 0");
        }
        else Digits();
        if (_pos < _s.Length && _s[_pos] == '.')
        {
            whole = false;
            _pos++;
            if (_pos >= _s.Length || !char.IsAsciiDigit(_s[_pos])) throw Error("a digit must follow '.'");
            Digits();
        }
        if (_pos < _s.Length && (_s[_pos] == 'e' || _s[_pos] == 'E'))
        {
            whole = false;
            _pos++;
            if (_pos < _s.Length && (_s[_pos] == '+' || _s[_pos] == '-')) _pos++;
            if (_pos >= _s.Length || !char.IsAsciiDigit(_s[_pos])) throw Error("a digit must follow the exponent");
            Digits();
        }
        // A slice of the text, so no string is allocated. The checks above matter because the .NET
        // parsers would also take forms that JSON forbids, such as "1." with no digit after the
        // point.
        return _s.AsSpan(start, _pos - start);
    }

    void Digits()
    {
        while (_pos < _s.Length && char.IsAsciiDigit(_s[_pos])) _pos++;
    }

    // 3.0 or 3e2 are fine for an integer field; 3.5 is not.
    decimal WholeDecimal(ReadOnlySpan<char> span, int start)
    {
        // Decimal ends near 7.9e28, so a number like 1e40 fails here, before the caller compares
        // it with its own limits.
        if (!decimal.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d))
            throw ErrorAt(start, $"{span} is out of range for an integer");
        if (d != decimal.Truncate(d)) throw ErrorAt(start, $"{span} is not a whole number");
        return d;
    }

    string ReadStringToken()
    {
        // Callers make sure that the position is on the opening quote; it is remembered so that an
        // unclosed string is reported where it starts.
        int open = _pos;
        _pos++;
        int runStart = _pos;
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            if (c == '"')
            {
                string plain = _s.Substring(runStart, _pos - runStart);
                _pos++;
                return plain;
            }
            // Strings without escapes are cut out in one piece above. At the first backslash the
            // rest is handed over, with the position still on that backslash.
            if (c == '\\') return ReadEscapedRest(runStart);
            if (c < ' ') throw Error("a control character must be escaped inside a string");
            _pos++;
        }
        throw ErrorAt(open, "the string is not closed");
    }

    string ReadEscapedRest(int runStart)
    {
        var sb = _scratch ??= new StringBuilder();
        sb.Clear();
        // Takes over the plain characters already passed: for "ab\ncd" the buffer starts with ab,
        // and the loop goes on at the backslash.
        sb.Append(_s, runStart, _pos - runStart);
        int open = runStart - 1;
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            if (c == '"')
            {
                _pos++;
                return sb.ToString();
            }
            if (c < ' ') throw Error("a control character must be escaped inside a string");
            if (c != '\\')
            {
                sb.Append(c);
                _pos++;
                continue;
            }
            // A backslash as the last character has nothing to escape, so the string is reported
            // as not closed.
            if (_pos + 1 >= _s.Length) break;
            char e = _s[_pos + 1];
            // Moves past the backslash and the letter, which is why the errors below subtract 2 to
            // point back at the backslash.
            _pos += 2;
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    // The length is tested first because AsSpan would throw its own exception near
                    // the end of the text. AllowHexSpecifier alone permits neither signs nor
                    // spaces among the four digits.
                    if (_pos + 4 > _s.Length || !int.TryParse(_s.AsSpan(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        throw ErrorAt(_pos - 2, "\\u must be followed by four hexadecimal digits");
                    sb.Append((char)code);
                    _pos += 4;
                    break;
                default:
                    throw ErrorAt(_pos - 2, $"unknown escape '\\{e}'");
            }
        }
        throw ErrorAt(open, "the string is not closed");
    }
}
