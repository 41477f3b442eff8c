/*
 * Reads the packaged fonts, pictures and sounds as raw bytes and checks them without the engine's
 * own loaders. Small parsers pull out just the header fields the tests need: ReadCmap and
 * GlyphCount for fonts, PngSize for pictures and OggSeconds for clips. Font and PNG numbers are
 * big-endian, Ogg numbers little-endian. TableColumns supplies the characters the fonts have to
 * cover, and RepoFile finds the licence list in the source tree, since the other files are read
 * from the test output folder.
 */
using System.Buffers.Binary;
using System.Text;

namespace GameTests;

/// <summary>
/// Checks the packaged files in the output folder: every text can be drawn with the shipped fonts,
/// every picture and clip the game loads by name is there, and every file has a licence entry.
/// </summary>
public class AssetFilesTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    static string Font(string name) => Path.Combine(Assets, "fonts", name);

    // ---------------------------------------------------------------- fonts

    /// <summary>The code points an OpenType/TrueType font maps to a real glyph (cmap formats 4 and 12).</summary>
    internal static Dictionary<int, int> ReadCmap(string path)
    {
        // The file starts with a 12-byte header, whose table count is at byte 4, followed by
        // 16-byte directory records: tag, checksum, offset, length. The offset at byte 8 of a
        // record counts from the start of the file.
        var data = File.ReadAllBytes(path);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        // -1 means not found; an offset of 0 or more passes the assertion below.
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (Encoding.ASCII.GetString(data, rec, 4) == "cmap")
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
        }
        Assert.True(cmap >= 0, $"{path} has no cmap table");
        var map = new Dictionary<int, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        for (int i = 0; i < count; i++)
        {
            // Encoding records are 8 bytes long and start 4 bytes into the table. Their offset
            // counts from the start of the cmap table, not of the file.
            int rec = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rec));
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub));
            // Platforms 0 (Unicode) and 3 (Windows) are kept. Others, such as the old Macintosh
            // one, use codes that are not Unicode code points.
            if (platform != 0 && platform != 3)
                continue;
            // Subtables in other formats are ignored. Where two subtables map the same code point,
            // the later one overwrites the earlier.
            if (format == 4)
                ReadFormat4(data, sub, map);
            else if (format == 12)
                ReadFormat12(data, sub, map);
        }
        return map;
    }

    /// <summary>
    /// Format 4 covers code points up to U+FFFF in segments, described by four parallel arrays: end
    /// codes, start codes, deltas and range offsets.
    /// </summary>
    static void ReadFormat4(byte[] d, int sub, Dictionary<int, int> map)
    {
        // The field holds twice the segment count, hence the division.
        int segs = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub + 6)) / 2;
        // Every array has 2 bytes per segment. The extra 2 after the end codes skips a padding
        // word.
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + 2 * s));
            int start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(starts + 2 * s));
            int delta = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(deltas + 2 * s));
            int offPos = offsets + 2 * s;
            int off = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(offPos));
            // 0xFFFF is left out because the format closes its segment list with it. As c is an
            // int, the loop also ends properly for a segment that reaches 0xFFFF.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // With no range offset the glyph is the code plus the delta, modulo 65536: code 65
                // with delta -29 gives glyph 36.
                if (off == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the position of its own word in the file, so
                    // offPos is part of the address. The word found there is a glyph number to
                    // which the delta still has to be added.
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(offPos + off + 2 * (c - start)));
                    // 0 means no glyph and has to stay 0; adding the delta would turn it into a
                    // false mapping.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    map[c] = glyph;
            }
        }
    }

    /// <summary>
    /// Format 12 also reaches code points above U+FFFF. Its groups are 12 bytes each from byte 16
    /// on: first code, last code, first glyph.
    /// </summary>
    static void ReadFormat12(byte[] d, int sub, Dictionary<int, int> map)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(sub + 12));
        for (long g = 0; g < groups; g++)
        {
            int rec = sub + 16 + (int)(12 * g);
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec));
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            // Glyph numbers rise with the codes inside a group: if U+4E00 has glyph 100, U+4E02
            // has glyph 102. A result of 0 is the missing glyph and is not stored.
            for (int c = start; c <= end; c++)
                if (glyph + (c - start) != 0)
                    map[c] = glyph + (c - start);
        }
    }

    /// <summary>
    /// Finds the maxp table through the same directory layout as ReadCmap and reads the glyph count
    /// at its byte 4. The count includes glyph 0.
    /// </summary>
    static int GlyphCount(string path)
    {
        var data = File.ReadAllBytes(path);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (Encoding.ASCII.GetString(data, rec, 4) == "maxp")
                return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8)) + 4));
        }
        throw new InvalidDataException("no maxp table in " + path);
    }

    /// <summary>
    /// Covers the Arabic block, its supplement and the two presentation form blocks. A character in
    /// these ranges is looked up in the Arabic font alone.
    /// </summary>
    static bool IsArabic(int c) => c is (>= 0x600 and <= 0x6FF) or (>= 0x750 and <= 0x77F) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF);

    /// <summary>
    /// Control characters, zero-width characters and text direction marks draw nothing, so a font
    /// need not have a glyph for them.
    /// </summary>
    static bool IsInvisible(int c) => c < 0x20 || c is (>= 0x7F and < 0xA0) or 0x200B or 0x200C or 0x200D or 0x200E or 0x200F or 0xFEFF
        or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);

    /// <summary>The characters of each language column of the shipped text table (none when the table is not packaged).</summary>
    static List<int>[] TableColumns()
    {
        var columns = Enumerable.Range(0, 10).Select(_ => new List<int>()).ToArray();
        var path = Path.Combine(Assets, "Android", "language.assetbundle");
        // Without the table the ten lists stay empty, and the font test checks just the characters
        // it adds itself.
        if (!File.Exists(path))
            return columns;
        // The first line is skipped, and so is the first cell of every row: list n holds the
        // characters of cell n + 1. A row with fewer cells adds nothing to the remaining lists.
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8).Skip(1))
        {
            var cells = line.TrimEnd('\r').Split('\t');
            for (int n = 0; n < 10 && n + 1 < cells.Length; n++)
            {
                // A written-out backslash and n become a real line break, which IsInvisible then
                // drops. Otherwise both characters would be counted as text to draw.
                var text = cells[n + 1].Replace("\\n", "\n");
                // Steps by 2 over a surrogate pair, so a character above U+FFFF counts once. An
                // unpaired surrogate makes ConvertToUtf32 throw and fails the test.
                for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                {
                    int c = char.ConvertToUtf32(text, i);
                    if (!IsInvisible(c))
                        columns[n].Add(c);
                }
            }
        }
        return columns;
    }

    [Theory]
    [InlineData(0, "NotoSansCJK-Bold-TC.otf")]
    [InlineData(1, "NotoSansCJK-Bold-SC.otf")]
    [InlineData(2, "NotoSansCJK-Bold-JP.otf")]
    [InlineData(3, "NotoSansCJK-Bold-SC.otf")]
    [InlineData(4, "NotoSansCJK-Bold-SC.otf")]
    [InlineData(5, "NotoSansCJK-Bold-SC.otf")]
    [InlineData(6, "NotoSansCJK-Bold-SC.otf")]
    [InlineData(7, "NotoSansCJK-Bold-SC.otf")]
    [InlineData(8, "NotoSansCJK-Bold-SC.otf")]
    [InlineData(9, "NotoSansCJK-Bold-SC.otf")]
    public void Every_character_of_a_language_column_is_in_its_fonts(int column, string primary)
    {
        var main = ReadCmap(Font(primary));
        var fallback = ReadCmap(Font("NotoSans-Bold-Subset.ttf"));
        var arabic = ReadCmap(Font("NotoSansArabic-Bold.ttf"));
        var chars = TableColumns()[column].Distinct();
        // Column 0 must also cover these four characters, whether or not the table contains them.
        if (column == 0)
            chars = chars.Concat("繁體中文".Select(c => (int)c));
        // An Arabic character has to be in the Arabic font, with no fallback. For others the
        // primary font or the shared fallback is enough.
        var missing = chars.Where(c => IsArabic(c) ? !arabic.ContainsKey(c) : !main.ContainsKey(c) && !fallback.ContainsKey(c))
            .Select(c => $"U+{c:X4}").ToList();
        Assert.True(missing.Count == 0, $"column {column}: not in {primary} nor the fallback: {string.Join(" ", missing)} (run tools/make_fonts.sh)");
    }

    /// <summary>
    /// The range starts at 0x20 and holds 0x5F = 95 code points, so it ends at 0x7E, the last
    /// printable ASCII character.
    /// </summary>
    [Fact]
    public void Every_font_covers_the_interface_basics()
    {
        // ASCII, the digits and "$" of every amount, and the letters of all Latin columns.
        var basics = Enumerable.Range(0x20, 0x5F).Concat("äöüßéèàçœëïĳ".Select(c => (int)c)).ToList();
        var fallback = ReadCmap(Font("NotoSans-Bold-Subset.ttf"));
        foreach (var face in new[] { "SC", "TC", "JP" })
        {
            var cmap = ReadCmap(Font($"NotoSansCJK-Bold-{face}.otf"));
            Assert.All(basics, c => Assert.True(cmap.ContainsKey(c) || fallback.ContainsKey(c), $"{face} lacks U+{c:X4}"));
        }
    }

    /// <summary>
    /// Glyph g of the drawing font must be reachable as code point 0xE000 + g, so glyph 5 answers
    /// to U+E005. That lets a glyph be addressed by its number through an ordinary character
    /// lookup.
    /// </summary>
    [Fact]
    public void Every_arabic_glyph_has_its_private_use_alias()
    {
        var shaping = Font("NotoSansArabic-Bold.ttf");
        var drawing = Font("NotoSansArabic-Bold-PUA.ttf");
        int glyphs = GlyphCount(shaping);
        // Equal counts are a first check that a glyph number means the same in both fonts; the
        // loop below relies on the shared range.
        Assert.Equal(glyphs, GlyphCount(drawing));
        var cmap = ReadCmap(drawing);
        // Starts at 1 because glyph 0 is the missing glyph, which ReadCmap leaves out. An absent
        // alias makes the dictionary lookup throw.
        for (int g = 1; g < glyphs; g++)
            Assert.Equal(g, cmap[0xE000 + g]);
        // The ordinary mappings stay, so the same file also answers by code point.
        Assert.Equal(ReadCmap(shaping)[0x0627], cmap[0x0627]);
    }

    // ---------------------------------------------------------------- pictures

    static (int W, int H) PngSize(string path)
    {
        // 24 bytes reach just far enough: 8 of signature, 4 of chunk length, 4 of chunk type, then
        // width at 16 and height at 20. ReadExactly throws if the file is shorter.
        var head = new byte[24];
        using (var fs = File.OpenRead(path))
            fs.ReadExactly(head);
        Assert.True(head.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), path + " is not a PNG");
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(20)));
    }

    /// <summary>
    /// Yields 80 item pictures, 5 buffs, the gift and 9 icons, 95 cases in all, so a failure names
    /// the picture concerned.
    /// </summary>
    public static IEnumerable<object[]> ItemPictures()
    {
        for (int id = 1; id <= 40; id++)
        {
            yield return new object[] { $"items/emoji{id}_1.png" };
            yield return new object[] { $"items/emoji{id}_2.png" };
        }
        for (int n = 1; n <= 5; n++)
            yield return new object[] { $"items/buff{n}.png" };
        yield return new object[] { "items/buff_gift.png" };
        foreach (var icon in new[] { "bouns_01", "bouns_02", "bouns_03", "bouns_04", "bouns_05", "emoji", "pic00", "tips_offline", "tips_award" })
            yield return new object[] { $"icons/{icon}.png" };
    }

    [Theory]
    [MemberData(nameof(ItemPictures))]
    public void Every_picture_loaded_by_name_is_packaged(string file)
    {
        // Opening the file proves that it exists, and the comparison also holds every picture to
        // 64 x 64 pixels.
        Assert.Equal((64, 64), PngSize(Path.Combine(Assets, "sprites", file)));
    }

    [Fact]
    public void Every_line_has_a_distinct_raw_item_and_product()
    {
        // The file contents are compared as hex strings, so two of the 80 names holding identical
        // bytes fail the test.
        var pictures = Enumerable.Range(1, 40)
            .SelectMany(id => new[] { $"emoji{id}_1.png", $"emoji{id}_2.png" })
            .Select(f => Convert.ToHexString(File.ReadAllBytes(Path.Combine(Assets, "sprites", "items", f))))
            .ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    /// <summary>
    /// Four looks with three frames each must exist, along with the separately named parts.
    /// Existence is all that is checked here, not size or content.
    /// </summary>
    [Fact]
    public void Every_machine_look_has_its_frames()
    {
        for (int n = 1; n <= 4; n++)
            for (int f = 0; f < 3; f++)
                Assert.True(File.Exists(Path.Combine(Assets, "sprites", "machines", $"makeMachine_{n}_{f}.png")), $"makeMachine_{n}_{f}");
        foreach (var f in new[] { "materialMachine_0", "materialMachine_1", "materialMachine_red_0", "materialMachine_red_1",
                     "belt", "belt_fast", "belt_out", "belt_out_fast", "gear", "gear_ying", "piston_body", "piston_rod", "sale_counter" })
            Assert.True(File.Exists(Path.Combine(Assets, "sprites", "machines", f + ".png")), f);
    }

    // ---------------------------------------------------------------- sounds

    /// <summary>Length in seconds of an Ogg Vorbis file: last granule position over the sample rate.</summary>
    static double OggSeconds(string path)
    {
        var d = File.ReadAllBytes(path);
        Assert.Equal("OggS", Encoding.ASCII.GetString(d, 0, 4));
        // First page: 27-byte header, segment table, then the identification packet "\x01vorbis".
        int segments = d[26];
        int packet = 27 + segments;
        Assert.Equal("vorbis", Encoding.ASCII.GetString(d, packet + 1, 6));
        // The sample rate follows the type byte, the 6 letters, a 4-byte version and a channel
        // byte: 1 + 6 + 4 + 1 = 12.
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(packet + 12));
        // The last page carries the total sample count in its granule position, 6 bytes into the
        // page header. 1200 samples at 48000 per second make 0.025 seconds.
        int last = d.AsSpan().LastIndexOf("OggS"u8);
        long granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(last + 6));
        return (double)granule / rate;
    }

    [Theory]
    [InlineData("fashe")]
    [InlineData("huishou")]
    [InlineData("pengzhuang")]
    [InlineData("thunder")]
    [InlineData("dogEat")]
    [InlineData("buttonClick")]
    [InlineData("timeDown")]
    [InlineData("scoreRoll")]
    [InlineData("getGold")]
    public void Every_effect_clip_is_a_short_ogg(string clip)
    {
        double seconds = OggSeconds(Path.Combine(Assets, "sounds", clip + ".ogg"));
        // Both bounds are inclusive, and the lower one leaves room for the 25 ms button click.
        Assert.InRange(seconds, 0.02, 1.5);
    }

    [Fact]
    public void Button_click_lasts_25_ms()
    {
        Assert.Equal(0.025, OggSeconds(Path.Combine(Assets, "sounds", "buttonClick.ogg")), 3);
    }

    /// <summary>
    /// A loop that ends on a bar line restarts on the beat. One bar is 2.5 seconds, so the allowed
    /// 60 to 90 seconds correspond to 24 to 36 bars.
    /// </summary>
    [Fact]
    public void Music_loop_is_a_whole_number_of_bars_and_small()
    {
        var path = Path.Combine(Assets, "sounds", "bgm.ogg");
        double seconds = OggSeconds(path);
        const double bar = 4 * 60.0 / 96; // 4/4 at 96 beats per minute
        double bars = seconds / bar;
        Assert.InRange(seconds, 60, 90);
        // The tolerance is given in bars: 0.001 / bar is one millisecond of playing time.
        Assert.True(Math.Abs(bars - Math.Round(bars)) < 0.001 / bar, $"{seconds} s is {bars} bars");
        Assert.True(new FileInfo(path).Length < 1_000_000);
    }

    // ---------------------------------------------------------------- licences

    static string RepoFile(params string[] parts)
    {
        // Climbs from the test output folder until a folder contains the solution file. Past the
        // root dir becomes null, and the assertion reports that.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Beltworks.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(new[] { dir!.FullName }.Concat(parts).ToArray());
    }

    [Fact]
    public void Every_packaged_art_font_and_sound_file_has_a_licence_entry()
    {
        var licences = File.ReadAllText(RepoFile("src", "Game", "assets", "LICENSES.md"));
        // File names and patterns such as `sprites/icons/*.png` written in the licence list.
        var patterns = System.Text.RegularExpressions.Regex.Matches(licences, "`([^`\\s]+)`")
            .Select(m => new System.Text.RegularExpressions.Regex(
                "^" + System.Text.RegularExpressions.Regex.Escape(m.Groups[1].Value).Replace("\\*", "[^/]*") + "$"))
            .ToList();
        var unlisted = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Assets, "*", SearchOption.AllDirectories))
        {
            // The list uses forward slashes, so Windows separators are converted before matching.
            var rel = Path.GetRelativePath(Assets, file).Replace('\\', '/');
            if (rel.StartsWith("Android/") || Path.GetFileName(rel).StartsWith('.'))
                continue; // the configuration tables are data, not art
            // Names are gathered first, so that one failing run reports the complete list.
            if (!patterns.Any(p => p.IsMatch(rel)))
                unlisted.Add(rel);
        }
        Assert.True(unlisted.Count == 0, "not in LICENSES.md: " + string.Join(", ", unlisted));
    }
}
