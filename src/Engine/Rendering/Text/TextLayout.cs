using HB = HarfBuzzSharp;

namespace Beltworks.Engine;

public enum HorizontalAlign { Left, Center, Right }

/// <summary>A glyph placed by a layout: pen x and baseline y in text units (y down from the block's top).</summary>
public struct PlacedGlyph
{
    public FontFace Face;
    /// <summary>The code point drawn (for aliased faces, U+E000 + glyph id).</summary>
    public int Codepoint;
    public float X, Y;
}

/// <summary>
/// Lays a text out in lines: per-character face choice, greedy wrapping at spaces and between CJK
/// characters, and right-to-left runs for Arabic (shaped with HarfBuzz, numbers and Latin inside kept
/// left to right). The result is kept until an input changes, so unchanged text costs nothing per frame.
/// </summary>
public sealed class TextLayout
{
    // scratch of the shaper, one per thread (layouts of different worlds may run at once)
    [ThreadStatic] static HB.Buffer? shapeBuffer;
    [ThreadStatic] static HB.Language? arabicLanguage;

    PlacedGlyph[] glyphs = new PlacedGlyph[8];
    int count;
    readonly List<(int start, int end, bool arabic)> runs = new();
    readonly List<int> breaks = new();
    // where each line starts in the glyphs and how wide it is; kept so that laying out again allocates nothing
    readonly List<(int glyphStart, float width)> lineStarts = new();

    // the text laid out last: a copy of its characters, and the string it came from (if any)
    char[] kChars = new char[16];
    int kLength;
    string? kString;
    Font? kFont;
    float kSize = -1, kWidth = -1, kSpacing = -1;
    bool kWrap;
    HorizontalAlign kAlign;

    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, count);
    internal PlacedGlyph[] GlyphArray => glyphs;
    public int GlyphCount => count;
    /// <summary>Font size (em) in text units.</summary>
    public float Size { get; private set; }
    public Font? Font => kFont;
    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }
    public float LineHeight { get; private set; }
    public int LineCount { get; private set; }
    /// <summary>How many times this layout was computed (tests check caching with it).</summary>
    public int Revision { get; private set; }
    /// <summary>The box width alignment used (the wrap width, or the widest line).</summary>
    public float BoxWidth { get; private set; }

    /// <summary>Lays the text out again when any input differs from the last call; true when it did.</summary>
    public bool Update(string? text, Font font, float size, float maxWidth, bool wrap, HorizontalAlign align, float lineSpacing = 1f)
    {
        text ??= "";
        // the same string as last time: no need to compare its characters
        if (ReferenceEquals(text, kString) && SameSettings(font, size, maxWidth, wrap, align, lineSpacing)) return false;
        bool changed = Update(text.AsSpan(), font, size, maxWidth, wrap, align, lineSpacing);
        kString = text;
        return changed;
    }

    /// <summary>
    /// The same for characters held anywhere (a label's own buffer): they are copied into the layout, so
    /// the caller may change its buffer afterwards; nothing is allocated unless the text grew past every
    /// earlier one.
    /// </summary>
    public bool Update(ReadOnlySpan<char> text, Font font, float size, float maxWidth, bool wrap, HorizontalAlign align, float lineSpacing = 1f)
    {
        if (SameSettings(font, size, maxWidth, wrap, align, lineSpacing) && text.SequenceEqual(kChars.AsSpan(0, kLength)))
            return false;
        if (text.Length > kChars.Length) kChars = new char[Math.Max(text.Length, kChars.Length * 2)];
        text.CopyTo(kChars);
        kLength = text.Length;
        kString = null;
        kFont = font; kSize = size; kWidth = maxWidth; kWrap = wrap; kAlign = align; kSpacing = lineSpacing;
        Layout();
        Revision++;
        return true;
    }

    bool SameSettings(Font font, float size, float maxWidth, bool wrap, HorizontalAlign align, float lineSpacing) =>
        ReferenceEquals(font, kFont) && size == kSize && maxWidth == kWidth && wrap == kWrap && align == kAlign && lineSpacing == kSpacing;

    /// <summary>Measures without keeping the result (used by best fit).</summary>
    public static (float width, float height, int lines) Measure(string text, Font font, float size, float maxWidth, bool wrap, float lineSpacing = 1f) =>
        Measure(text.AsSpan(), font, size, maxWidth, wrap, lineSpacing);

    /// <inheritdoc cref="Measure(string, Font, float, float, bool, float)"/>
    public static (float width, float height, int lines) Measure(ReadOnlySpan<char> text, Font font, float size, float maxWidth, bool wrap, float lineSpacing = 1f)
    {
        var t = new TextLayout();
        t.Update(text, font, size, maxWidth, wrap, HorizontalAlign.Left, lineSpacing);
        return (t.Width, t.Height, t.LineCount);
    }

    void Layout()
    {
        count = 0;
        LineCount = 0;
        Width = 0;
        ReadOnlySpan<char> text = kChars.AsSpan(0, kLength);
        var font = kFont!;
        float size = Size = kSize;
        LineHeight = size * font.Primary.Height * kSpacing;
        bool doWrap = kWrap && kWidth > 0 && !float.IsInfinity(kWidth);
        var lineStarts = this.lineStarts;
        lineStarts.Clear();

        int ps = 0;
        while (ps <= text.Length)
        {
            int pe = ps < text.Length ? text[ps..].IndexOf('\n') : -1;
            pe = pe < 0 ? text.Length : ps + pe;
            bool rtl = IsRtlParagraph(text, ps, pe);
            if (!doWrap) EmitLine(text, ps, pe, rtl, lineStarts);
            else WrapParagraph(text, ps, pe, rtl, lineStarts);
            ps = pe + 1;
        }

        float box = doWrap ? kWidth : Width;
        BoxWidth = box;
        for (int l = 0; l < lineStarts.Count; l++)
        {
            var (g0, w) = lineStarts[l];
            int g1 = l + 1 < lineStarts.Count ? lineStarts[l + 1].glyphStart : count;
            float shift = kAlign switch { HorizontalAlign.Center => (box - w) / 2f, HorizontalAlign.Right => box - w, _ => 0f };
            if (shift != 0) for (int g = g0; g < g1; g++) glyphs[g].X += shift;
        }
        Height = LineCount * LineHeight;
    }

    void WrapParagraph(ReadOnlySpan<char> text, int ps, int pe, bool rtl, List<(int, float)> lines)
    {
        breaks.Clear();
        for (int i = ps + 1; i < pe; i++)
        {
            char prev = text[i - 1], c = text[i];
            if (char.IsLowSurrogate(c)) continue;
            if (prev == ' ' && c != ' ') breaks.Add(i);
            // after a hyphen inside a word ("Gratis-|Superschub"), as line breaking does
            else if (prev == '-' && c != ' ' && i - 1 > ps && char.IsLetter(text[i - 2]) && char.IsLetter(c)) breaks.Add(i);
            else if ((IsCjk(c) || IsCjk(prev)) && !IsClosingPunct(c) && c != ' ') breaks.Add(i);
        }
        breaks.Add(pe);
        int start = ps, fit = -1;
        for (int k = 0; k < breaks.Count; k++)
        {
            int b = breaks[k];
            if (MeasureLine(text, start, b, rtl) <= kWidth + 0.01f) { fit = b; continue; }
            if (fit > start)
            {
                EmitLine(text, start, fit, rtl, lines);
                start = fit;
                fit = -1;
                k--; // measure this break again from the new line start
                continue;
            }
            // One piece wider than the box: it gets a line of its own.
            EmitLine(text, start, b, rtl, lines);
            start = b;
            fit = -1;
        }
        if (start < pe || LineCountOf(lines) == 0) EmitLine(text, start, pe, rtl, lines);
    }

    static int LineCountOf(List<(int, float)> lines) => lines.Count;

    float MeasureLine(ReadOnlySpan<char> text, int s, int e, bool rtl)
    {
        int saved = count;
        float w = Place(text, s, e, rtl, 0f, dry: true);
        count = saved;
        return w;
    }

    void EmitLine(ReadOnlySpan<char> text, int s, int e, bool rtl, List<(int, float)> lines)
    {
        float baseline = kSize * kFont!.Primary.Ascent + LineCount * LineHeight;
        int g0 = count;
        float w = Place(text, s, e, rtl, baseline, dry: false);
        lines.Add((g0, w));
        LineCount++;
        if (w > Width) Width = w;
    }

    /// <summary>Places one line's glyphs (trailing spaces dropped); returns its width.</summary>
    float Place(ReadOnlySpan<char> text, int s, int e, bool rtl, float baseline, bool dry)
    {
        while (e > s && char.IsWhiteSpace(text[e - 1])) e--;
        if (e <= s) return 0;
        SplitRuns(text, s, e, rtl);
        float pen = 0, size = kSize;
        var font = kFont!;
        for (int r = 0; r < runs.Count; r++)
        {
            var (rs, re, arabic) = runs[rtl ? runs.Count - 1 - r : r];
            if (arabic && font.Arabic is { IsMissing: false } af) pen = ShapeArabic(text, rs, re, af, pen, baseline, dry);
            else
            {
                for (int i = rs; i < re; i++)
                {
                    int cp = text[i];
                    if (char.IsHighSurrogate(text[i]) && i + 1 < re && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                    if (cp == '\r' || cp == '\u200B') continue;
                    if (cp == '\t') cp = ' ';
                    var face = font.FaceFor(cp);
                    if (!dry && cp != ' ' && cp != '\u3000') Add(face, cp, pen, baseline);
                    pen += face.Advance(cp) * size;
                }
            }
        }
        return pen;
    }

    float ShapeArabic(ReadOnlySpan<char> text, int s, int e, FontFace face, float pen, float baseline, bool dry)
    {
        var buf = shapeBuffer ??= new HB.Buffer();
        buf.ClearContents();
        buf.AddUtf16(text, s, e - s); // the run, with the text around it as context
        buf.Direction = HB.Direction.RightToLeft;
        buf.Script = HB.Script.Arabic;
        buf.Language = arabicLanguage ??= new HB.Language("ar");
        face.Hb!.Shape(buf);
        var infos = buf.GetGlyphInfoSpan();
        var pos = buf.GetGlyphPositionSpan();
        float k = kSize / face.UnitsPerEm;
        for (int i = 0; i < infos.Length; i++)
        {
            uint g = infos[i].Codepoint;
            int at = (int)infos[i].Cluster;
            // A character the Arabic face lacks (a "+" between a word and a number takes the word's run) is
            // drawn from the face that has it, with that face's advance, instead of leaving a gap.
            if (g == 0 && at >= s && at < e && !char.IsWhiteSpace(text[at]) && !char.IsSurrogate(text[at]))
            {
                var other = kFont!.FaceFor(text[at]);
                if (!ReferenceEquals(other, face) && other.HasGlyph(text[at]))
                {
                    if (!dry) Add(other, text[at], pen, baseline);
                    pen += other.Advance(text[at]) * kSize;
                    continue;
                }
            }
            if (!dry && g != 0 && pos[i].XAdvance >= 0)
            {
                // Spaces have an advance and no outline; drawing them is harmless but wasteful.
                int cluster = (int)infos[i].Cluster;
                bool space = cluster >= 0 && cluster < text.Length && text[cluster] == ' ';
                if (!space) Add(face, 0xE000 + (int)g, pen + pos[i].XOffset * k, baseline - pos[i].YOffset * k);
            }
            pen += pos[i].XAdvance * k;
        }
        return pen;
    }

    void Add(FontFace face, int cp, float x, float y)
    {
        if (count == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[count++] = new PlacedGlyph { Face = face, Codepoint = cp, X = x, Y = y };
    }

    /// <summary>Splits [s, e) into runs of Arabic and of everything else; neutrals between two runs of one kind join them, else follow the paragraph.</summary>
    void SplitRuns(ReadOnlySpan<char> text, int s, int e, bool rtl)
    {
        runs.Clear();
        int runStart = s;
        int current = -1; // 1 Arabic, 0 other, -1 undecided
        for (int i = s; i < e; i++)
        {
            int cls = Class(text[i]);
            if (cls < 0) continue;
            if (current < 0) { current = cls; continue; }
            if (cls == current) continue;
            // Boundary: neutrals between the two runs go with the paragraph direction.
            int cut = i;
            int j = i - 1;
            while (j >= runStart && Class(text[j]) < 0) j--;
            int neutralStart = j + 1;
            bool toPrev = (current == 1) == rtl;
            if (!toPrev) cut = neutralStart;
            runs.Add((runStart, cut, current == 1));
            runStart = cut;
            current = cls;
        }
        if (current < 0) current = rtl ? 1 : 0;
        runs.Add((runStart, e, current == 1));
    }

    /// <summary>1 for Arabic letters, 0 for other strong characters (letters, digits), −1 for neutrals.</summary>
    static int Class(char c)
    {
        if (IsArabic(c)) return 1;
        if (char.IsLetterOrDigit(c) || char.IsSurrogate(c)) return 0;
        return -1;
    }

    public static bool IsArabic(char c) =>
        c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\u08A0' and <= '\u08FF'
            or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    static bool IsRtlParagraph(ReadOnlySpan<char> text, int s, int e)
    {
        for (int i = s; i < e; i++)
        {
            int c = Class(text[i]);
            if (c >= 0) return c == 1;
        }
        return false;
    }

    static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' or >= '\u3000' and <= '\u303F';

    static bool IsClosingPunct(char c) => c is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '〉' or '》' or ',' or '.' or '!' or '?' or ')' or '%' or 'ー';
}
