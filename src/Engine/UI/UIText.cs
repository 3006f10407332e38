using System.Globalization;
using System.Text;

namespace Brazenwings.Engine.UI;

public enum UITextAlignment { Left, Center, Right }

/// <summary>One glyph placed by <see cref="UIText.Layout"/>: pen x and baseline y (down) in label units.</summary>
public readonly struct UIPlacedGlyph(int codepoint, float x, float baseline, Color color)
{
    public readonly int codepoint = codepoint;
    public readonly float x = x, baseline = baseline;
    public readonly Color color = color;
}

/// <summary>
/// Text services of the labels: colour markup ("[rrggbb]", "[rrggbbaa]", "[-]" and the style tags
/// [b] [i] [u] [s] [c] [sub] [sup] with their closings), measuring, wrapping to a width and line layout.
/// A "[" that does not open a known tag is ordinary text.
/// </summary>
public static class UIText
{
    static readonly string[] StyleTags = ["b", "i", "u", "s", "c", "sub", "sup", "/b", "/i", "/u", "/s", "/c", "/sub", "/sup", "/url"];

    static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';

    /// <summary>
    /// Length of the markup tag that starts at <paramref name="index"/>, 0 when there is none there.
    /// A colour tag is reported through <paramref name="color"/>; "[-]" sets <paramref name="pop"/>.
    /// </summary>
    public static int ParseSymbol(string text, int index, out Color? color, out bool pop)
    {
        color = null;
        pop = false;
        if (index >= text.Length || text[index] != '[') return 0;
        int close = text.IndexOf(']', index + 1);
        if (close < 0) return 0;
        int len = close - index - 1;
        if (len == 1 && text[index + 1] == '-') { pop = true; return 3; }
        if (len is 6 or 8)
        {
            bool hex = true;
            for (int i = index + 1; i < close && hex; i++) hex = IsHex(text[i]);
            if (hex) { color = ParseColor(text.AsSpan(index + 1, len)); return len + 2; }
        }
        var inner = text.AsSpan(index + 1, len);
        foreach (var tag in StyleTags)
            if (inner.SequenceEqual(tag)) return len + 2;
        if (inner.StartsWith("url=")) return len + 2;
        return 0;
    }

    /// <summary>"rrggbb" or "rrggbbaa" to a colour (alpha 1 when absent).</summary>
    public static Color ParseColor(ReadOnlySpan<char> hex)
    {
        static float Byte(ReadOnlySpan<char> h, int at) => int.Parse(h.Slice(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Byte(hex, 0), Byte(hex, 2), Byte(hex, 4), hex.Length >= 8 ? Byte(hex, 6) : 1f);
    }

    /// <summary>"rrggbb" of a colour, as a colour tag wants it.</summary>
    public static string EncodeColor(Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{B(c.r):X2}{B(c.g):X2}{B(c.b):X2}");
    }

    /// <summary>The text without its markup tags.</summary>
    public static string StripSymbols(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('[')) return text ?? "";
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            int n = ParseSymbol(text, i, out _, out _);
            if (n > 0) { i += n; continue; }
            sb.Append(text[i++]);
        }
        return sb.ToString();
    }

    static int CodepointAt(string text, int i, out int length)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }
        length = 1;
        return text[i];
    }

    /// <summary>Width of one line of text (no line breaks) at a size, markup excluded when encoding.</summary>
    public static float MeasureLine(UIFont font, float size, string text, bool encoding = true, float spacingX = 0f)
    {
        float width = 0f, pen = 0f;
        int prev = 0;
        for (int i = 0; i < text.Length;)
        {
            if (encoding && text[i] == '[')
            {
                int n = ParseSymbol(text, i, out _, out _);
                if (n > 0) { i += n; continue; }
            }
            int cp = CodepointAt(text, i, out int len);
            i += len;
            if (cp == '\n') { width = MathF.Max(width, pen); pen = 0f; prev = 0; continue; }
            pen += (font.Kerning(prev, cp) + font.Advance(cp)) * size + spacingX;
            prev = cp;
        }
        return MathF.Max(width, pen);
    }

    /// <summary>Printed size of a text as it stands (its own line breaks only).</summary>
    public static Vector2 CalculatePrintedSize(UIFont font, float size, string text, bool encoding = true, float spacingX = 0f, float spacingY = 0f)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.zero;
        int lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        float lineHeight = font.lineHeight * size;
        return new Vector2(MeasureLine(font, size, text, encoding, spacingX), lines * lineHeight + (lines - 1) * spacingY);
    }

    /// <summary>
    /// Breaks the text into lines no wider than <paramref name="maxWidth"/> (at spaces, or inside a word
    /// that is wider than the line), keeping markup. With <paramref name="maxLines"/> above 0 the text is
    /// cut after that many lines. Returns false when the text had to be cut.
    /// </summary>
    public static bool WrapText(UIFont font, float size, string text, float maxWidth, int maxLines, out string finalText,
        bool encoding = true, float spacingX = 0f)
    {
        if (string.IsNullOrEmpty(text) || maxWidth <= 0f) { finalText = text ?? ""; return maxWidth > 0f || string.IsNullOrEmpty(text); }
        var sb = new StringBuilder(text.Length + 8);
        int lines = 1;
        float pen = 0f;
        int prev = 0;
        int lastSpaceOut = -1;     // index in sb of the last space on this line
        float penAfterSpace = 0f;  // width of the line after that space
        bool fits = true;
        for (int i = 0; i < text.Length;)
        {
            if (encoding && text[i] == '[')
            {
                int n = ParseSymbol(text, i, out _, out _);
                if (n > 0) { sb.Append(text, i, n); i += n; continue; }
            }
            int cp = CodepointAt(text, i, out int len);
            if (cp == '\n')
            {
                if (maxLines > 0 && lines >= maxLines) { fits = false; break; }
                sb.Append('\n'); i++; lines++; pen = 0f; prev = 0; lastSpaceOut = -1;
                continue;
            }
            float adv = (font.Kerning(prev, cp) + font.Advance(cp)) * size + spacingX;
            if (pen + adv > maxWidth && pen > 0f && cp != ' ')
            {
                if (maxLines > 0 && lines >= maxLines) { fits = false; break; }
                if (lastSpaceOut >= 0)
                {
                    sb[lastSpaceOut] = '\n';
                    pen -= penAfterSpace;
                }
                else
                {
                    sb.Append('\n');
                    pen = 0f;
                }
                lines++;
                lastSpaceOut = -1;
                prev = 0;
                adv = font.Advance(cp) * size + spacingX;
            }
            if (cp == ' ') { lastSpaceOut = sb.Length; penAfterSpace = pen + adv; }
            sb.Append(text, i, len);
            i += len;
            pen += adv;
            prev = cp;
        }
        finalText = sb.ToString();
        return fits;
    }

    /// <summary>
    /// Places the glyphs of a text (already wrapped) line by line inside a box of the given width:
    /// x from the box's left edge, baselines downwards from its top. Colours follow the markup stack.
    /// </summary>
    public static void Layout(UIFont font, float size, string text, float boxWidth, UITextAlignment alignment, Color baseColor,
        bool encoding, float spacingX, float spacingY, List<UIPlacedGlyph> output)
    {
        output.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var colors = new Stack<Color>();
        colors.Push(baseColor);
        float lineHeight = font.lineHeight * size + spacingY;
        float baseline = font.ascent * size;
        int lineStart = output.Count;
        float pen = 0f;
        int prev = 0;

        void EndLine()
        {
            float shift = alignment switch
            {
                UITextAlignment.Center => (boxWidth - pen) * 0.5f,
                UITextAlignment.Right => boxWidth - pen,
                _ => 0f,
            };
            if (shift != 0f)
                for (int g = lineStart; g < output.Count; g++)
                {
                    var o = output[g];
                    output[g] = new UIPlacedGlyph(o.codepoint, o.x + shift, o.baseline, o.color);
                }
            lineStart = output.Count;
        }

        for (int i = 0; i < text.Length;)
        {
            if (encoding && text[i] == '[')
            {
                int n = ParseSymbol(text, i, out var color, out bool pop);
                if (n > 0)
                {
                    if (color is { } c) colors.Push(new Color(c.r, c.g, c.b, c.a * baseColor.a));
                    else if (pop && colors.Count > 1) colors.Pop();
                    i += n;
                    continue;
                }
            }
            int cp = CodepointAt(text, i, out int len);
            i += len;
            if (cp == '\n')
            {
                EndLine();
                pen = 0f; prev = 0; baseline += lineHeight;
                continue;
            }
            pen += font.Kerning(prev, cp) * size;
            if (cp != ' ') output.Add(new UIPlacedGlyph(cp, pen, baseline, colors.Peek()));
            pen += font.Advance(cp) * size + spacingX;
            prev = cp;
        }
        EndLine();
    }
}
