using HB = HarfBuzzSharp;

namespace Beltworks.Engine;

/// <summary>
/// One font file, read with HarfBuzz for its character map, advances and (for Arabic) shaping.
/// Metrics are in em (1 = the font size). <see cref="DrawPath"/> is the file the drawing backend
/// rasterises; for the Arabic face it is the copy whose glyphs also sit at U+E000 + glyph id.
/// When the file is missing the face measures with fixed advances and the backend draws with its own font.
/// </summary>
public sealed class FontFace
{
    readonly HB.Font? hb;
    readonly Dictionary<int, float> advances = new();
    readonly Dictionary<int, bool> has = new();

    public string Name { get; }
    /// <summary>Full path of the file drawn, or null (the backend's built-in font).</summary>
    public string? DrawPath { get; }
    /// <summary>Glyphs are drawn by private-use alias code points (U+E000 + glyph id).</summary>
    public bool DrawsGlyphAliases { get; }
    public int UnitsPerEm { get; } = 1000;
    /// <summary>Ascender and descender (negative) in em.</summary>
    public float Ascent { get; } = 0.88f;
    public float Descent { get; } = -0.12f;
    public float LineGap { get; }
    public bool IsMissing => hb == null;

    /// <summary>Backend data (rasterised sizes).</summary>
    internal object? Native;
    internal object? NativeOwner;

    /// <summary>Ascent − descent in em: the backend's pixel size for a font size of 1.</summary>
    public float Height => Ascent - Descent;

    FontFace(string name, string? shapePath, string? drawPath, bool aliases)
    {
        Name = name;
        DrawsGlyphAliases = aliases;
        if (shapePath == null || !File.Exists(shapePath)) return;
        try
        {
            using var blob = HB.Blob.FromFile(shapePath);
            var face = new HB.Face(blob, 0);
            hb = new HB.Font(face);
            UnitsPerEm = face.UnitsPerEm > 0 ? face.UnitsPerEm : 1000;
            hb.SetScale(UnitsPerEm, UnitsPerEm);
            if (hb.TryGetHorizontalFontExtents(out var ext))
            {
                Ascent = ext.Ascender / (float)UnitsPerEm;
                Descent = ext.Descender / (float)UnitsPerEm;
                LineGap = ext.LineGap / (float)UnitsPerEm;
            }
            DrawPath = drawPath != null && File.Exists(drawPath) ? drawPath : shapePath;
        }
        catch (Exception e)
        {
            Log.Error($"font {name}: {e.Message}");
            hb = null;
        }
    }

    /// <summary>Opens a face from asset-relative paths (fonts/…); <paramref name="drawFile"/> defaults to the same file.</summary>
    public static FontFace Open(string name, string shapeFile, string? drawFile = null, bool aliases = false)
    {
        string shape = Path.Combine(AppPaths.AssetsFolder, shapeFile);
        string? draw = drawFile == null ? null : Path.Combine(AppPaths.AssetsFolder, drawFile);
        var f = new FontFace(name, shape, draw, aliases);
        if (f.IsMissing) Log.Warn($"missing font file: {shapeFile}; text is measured with fixed advances");
        return f;
    }

    internal HB.Font? Hb => hb;

    public bool HasGlyph(int codepoint)
    {
        if (hb == null) return true;
        lock (has)
        {
            if (has.TryGetValue(codepoint, out var h)) return h;
            h = hb.TryGetGlyph(codepoint, out uint g) && g != 0;
            has[codepoint] = h;
            return h;
        }
    }

    /// <summary>Advance of a code point in em (0 when the face lacks it).</summary>
    public float Advance(int codepoint)
    {
        lock (advances)
        {
            if (advances.TryGetValue(codepoint, out var a)) return a;
            if (hb == null) a = FixedAdvance(codepoint);
            else a = hb.TryGetGlyph(codepoint, out uint g) ? hb.GetHorizontalGlyphAdvance(g) / (float)UnitsPerEm : 0f;
            advances[codepoint] = a;
            return a;
        }
    }

    static float FixedAdvance(int cp) => cp switch
    {
        ' ' => 0.3f,
        >= 0x1100 and < 0x11FF or >= 0x2E80 and < 0xA000 or >= 0xAC00 and < 0xD7A4 or >= 0xF900 and < 0xFB00 or >= 0xFF00 and < 0xFF61 => 1f,
        _ => 0.56f,
    };

    public override string ToString() => $"FontFace({Name})";
}

/// <summary>
/// A font family for one language column: an ordered list of faces, the first that has a character
/// draws it; Arabic letters always go to the Arabic face, shaped and laid out right to left.
/// Every family can draw every column's text; the order only decides regional glyph shapes.
/// </summary>
public sealed class Font
{
    sealed class FontState
    {
        public readonly Font?[] byColumn = new Font?[10];
        public Font? current;
        public string? loadedFrom;
    }

    static FontState S => PerContext<FontState>.Get();

    // The opened font files, for the whole process and by assets folder: a face is read once (the CJK
    // files are large) and kept; its caches take their own locks, so worlds on other threads share it.
    static readonly Dictionary<string, FontFace> openFaces = new(StringComparer.Ordinal);
    static Font?[] byColumn => S.byColumn;
    static Font? current { get => S.current; set => S.current = value; }
    static string? loadedFrom { get => S.loadedFrom; set => S.loadedFrom = value; }

    public string Name { get; }
    public IReadOnlyList<FontFace> Faces { get; }
    public FontFace? Arabic { get; }

    public Font(string name, IReadOnlyList<FontFace> faces, FontFace? arabic)
    {
        Name = name;
        Faces = faces.Count > 0 ? faces : throw new ArgumentException("a font needs a face", nameof(faces));
        Arabic = arabic;
    }

    /// <summary>The first face.</summary>
    public FontFace Primary => Faces[0];

    /// <summary>The face that draws <paramref name="codepoint"/> (the first face when none has it).</summary>
    public FontFace FaceFor(int codepoint)
    {
        var list = Faces;
        for (int i = 0; i < list.Count; i++) if (list[i].HasGlyph(codepoint)) return list[i];
        return list[0];
    }

    /// <summary>Language columns: 0 Traditional Chinese, 1 English, 2 Japanese, 3 Korean, 4 German, 5 French, 6 Dutch, 7 Arabic, 8 Russian, 9 Simplified Chinese.</summary>
    public static Font ForLanguage(int languageColumn)
    {
        EnsureLoaded();
        if (languageColumn < 0 || languageColumn >= byColumn.Length) languageColumn = 1;
        return byColumn[languageColumn] ??= Build(languageColumn);
    }

    /// <summary>The family of column 1 (English).</summary>
    public static Font Default => ForLanguage(1);

    /// <summary>What labels without a font of their own use; set it when the language changes.</summary>
    public static Font Current
    {
        get => current ?? Default;
        set => current = value;
    }

    static void EnsureLoaded()
    {
        // Faces follow the assets folder (tests point it elsewhere).
        if (loadedFrom == AppPaths.AssetsFolder) return;
        loadedFrom = AppPaths.AssetsFolder;
        Array.Clear(byColumn);
        current = null;
    }

    static FontFace Face(string file, string? draw = null, bool aliases = false)
    {
        var key = draw ?? file;
        lock (openFaces)
        {
            var where = AppPaths.AssetsFolder + "|" + key;
            if (!openFaces.TryGetValue(where, out var f))
                openFaces[where] = f = FontFace.Open(Path.GetFileNameWithoutExtension(key), "fonts/" + file, draw == null ? null : "fonts/" + draw, aliases);
            return f;
        }
    }

    static Font Build(int column)
    {
        string cjk = column switch { 0 => "NotoSansCJK-Bold-TC.otf", 2 => "NotoSansCJK-Bold-JP.otf", _ => "NotoSansCJK-Bold-SC.otf" };
        var list = new List<FontFace> { Face(cjk), Face("NotoSans-Bold-Subset.ttf") };
        var arabic = Face("NotoSansArabic-Bold.ttf", "NotoSansArabic-Bold-PUA.ttf", aliases: true);
        // Latin text reads best in the Latin face; CJK columns keep the CJK face's Latin for consistency.
        if (column is 1 or 4 or 5 or 6 or 8 or 7) list = new List<FontFace> { Face("NotoSans-Bold-Subset.ttf"), Face(cjk) };
        return new Font("Noto-" + column, list, arabic);
    }

    public override string ToString() => $"Font({Name})";
}
