namespace Reef.Raylib;

/// <summary>A line of laid-out text: code points [Start, End) and its width without the spaces it ends with.</summary>
public readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Greedy line breaking. Latin text breaks after spaces; Chinese, Japanese and Korean text may break between any
/// two characters, except before closing marks ("！", "。", "）") and after opening ones ("（", "“").
/// A no-break space (U+00A0) never breaks. A word wider than the line is cut where it overflows.
/// </summary>
public static class LineBreaker
{
    public const int NoBreakSpace = 0xA0;

    public static void Break(ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        int paragraph = 0;
        for (int i = 0; i <= codepoints.Length; i++)
        {
            if (i < codepoints.Length && codepoints[i] != '\n') continue;
            BreakParagraph(codepoints, advances, paragraph, i, maxWidth, lines);
            paragraph = i + 1;
        }
    }

    static void BreakParagraph(ReadOnlySpan<int> cps, ReadOnlySpan<float> adv, int start, int end, float maxWidth, List<TextLine> lines)
    {
        const float Slack = 0.01f; // rounding in the advances must not push a line that fits exactly
        int lineStart = start;
        int breakAt = -1;
        float x = 0f;
        int i = start;
        while (i < end)
        {
            if (i > lineStart && CanBreakBefore(cps[i - 1], cps[i])) breakAt = i;
            float a = adv[i];
            // Spaces may hang past the edge; a line always keeps at least one character.
            if (x + a > maxWidth + Slack && i > lineStart && !IsSpace(cps[i]))
            {
                int cut = breakAt > lineStart ? breakAt : i;
                lines.Add(new TextLine(lineStart, cut, Width(cps, adv, lineStart, cut)));
                lineStart = cut;
                while (lineStart < end && IsSpace(cps[lineStart])) lineStart++;
                i = lineStart;
                x = 0f;
                breakAt = -1;
                continue;
            }
            x += a;
            i++;
        }
        lines.Add(new TextLine(lineStart, Math.Max(lineStart, end), Width(cps, adv, lineStart, end)));
    }

    static float Width(ReadOnlySpan<int> cps, ReadOnlySpan<float> adv, int start, int end)
    {
        while (end > start && IsSpace(cps[end - 1])) end--;
        float w = 0f;
        for (int i = start; i < end; i++) w += adv[i];
        return w;
    }

    static bool IsSpace(int c) => c == ' ' || c == '\t' || c == '\r';

    public static bool CanBreakBefore(int previous, int current)
    {
        if (current == NoBreakSpace || previous == NoBreakSpace) return false;
        if (IsSpace(current)) return false;      // break after a run of spaces, not inside it
        if (IsSpace(previous)) return true;
        if (NoBreakBefore(current) || NoBreakAfter(previous)) return false;
        if (IsIdeographic(current) || IsIdeographic(previous)) return true;
        return previous == '-' && current != '-';
    }

    public static bool IsIdeographic(int c) =>
        (c >= 0x2E80 && c <= 0x9FFF)      // radicals, CJK punctuation, kana, unified ideographs
        || (c >= 0xAC00 && c <= 0xD7AF)   // Hangul syllables
        || (c >= 0xF900 && c <= 0xFAFF)   // compatibility ideographs
        || (c >= 0xFF00 && c <= 0xFFEF)   // full-width forms
        || (c >= 0x20000 && c <= 0x3FFFF);

    static bool NoBreakBefore(int c) => c switch
    {
        '!' or '?' or ',' or '.' or ':' or ';' or ')' or ']' or '}' or '%' => true,
        '！' or '？' or '，' or '。' or '、' or '：' or '；' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》'
            or '”' or '’' or '…' or '～' or 'ー' or '％' or '］' or '｝' or '·' => true,
        _ => false,
    };

    static bool NoBreakAfter(int c) => c switch
    {
        '(' or '[' or '{' or '（' or '「' or '『' or '【' or '〔' or '〈' or '《' or '“' or '‘' or '［' or '｛' or '$' or '￥' => true,
        _ => false,
    };
}
