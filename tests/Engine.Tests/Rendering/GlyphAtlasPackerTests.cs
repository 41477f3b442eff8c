/*
 * Checks that GlyphAtlasPacker finds places for glyph bitmaps inside one atlas, without overlaps
 * and with padding around each. Hand-picked and random sets of sizes go through AssertPacked,
 * which tests the result geometrically rather than against fixed positions, so the packing
 * strategy may change freely. A last test covers a bitmap too large for any atlas.
 */
using Beltworks.Engine;

namespace EngineTests;

public class GlyphAtlasPackerTests
{
    /// <summary>Every bitmap with its padding lies inside the atlas and overlaps no other.</summary>
    static void AssertPacked((int w, int h)[] sizes, int padding)
    {
        var places = new (int x, int y)[sizes.Length];
        var (aw, ah) = GlyphAtlasPacker.Pack(sizes, padding, places, out int unplaced);
        Assert.Equal(0, unplaced);
        var boxes = new List<(int x0, int y0, int x1, int y1)>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            // Blank glyphs, such as a space, have no area, so their place is not checked.
            if (w <= 0 || h <= 0) continue;
            var (x, y) = places[i];
            // A place is the corner of the bitmap itself, with the padding outside it: 12 × 44 at
            // (4, 4) with padding 4 takes up 0 to 20 by 0 to 52.
            var box = (x - padding, y - padding, x + w + padding, y + h + padding);
            Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item3 <= aw && box.Item4 <= ah, $"bitmap {i} {w}×{h} at ({x}, {y}) leaves the {aw}×{ah} atlas");
            // The comparisons are strict, so padded boxes may share an edge. Two bitmaps side by
            // side are thus at least twice the padding apart.
            foreach (var o in boxes)
                Assert.False(box.Item1 < o.x1 && o.x0 < box.Item3 && box.Item2 < o.y1 && o.y0 < box.Item4, $"bitmap {i} overlaps another");
            boxes.Add(box);
        }
    }

    public static TheoryData<string, (int, int)[]> Cases => new()
    {
        { "nothing", Array.Empty<(int, int)>() },
        { "one glyph taller than its font size", new[] { (12, 44) } },
        { "blank glyphs among inked ones", new[] { (0, 0), (20, 30), (9, 0), (0, 28), (15, 31) } },
        { "few wide glyphs", new[] { (60, 30), (61, 31), (59, 29), (62, 30), (58, 33) } },
        { "one glyph wider than the smallest atlas", new[] { (300, 20), (10, 10) } },
        { "mixed heights", new[] { (10, 5), (10, 40), (30, 12), (8, 38), (25, 25), (4, 44) } },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Glyphs_fit_inside_the_atlas_without_overlapping(string what, (int, int)[] sizes)
    {
        _ = what;
        AssertPacked(sizes, 4);
    }

    [Fact]
    public void Random_sets_of_glyphs_always_fit()
    {
        // The fixed seed repeats the same 200 sets on each run, so a failure can be reproduced.
        var rnd = new Random(20240601);
        for (int run = 0; run < 200; run++)
        {
            int n = rnd.Next(1, 400), size = rnd.Next(8, 140);
            var sizes = new (int w, int h)[n];
            // About one glyph in ten is blank, and the others may be nearly twice as wide as the
            // nominal size.
            for (int i = 0; i < n; i++)
                sizes[i] = rnd.Next(10) == 0 ? (0, 0) : (rnd.Next(1, size * 2), rnd.Next(1, size * 3 / 2));
            AssertPacked(sizes, rnd.Next(0, 5));
        }
    }

    [Fact]
    public void What_cannot_fit_the_largest_atlas_is_marked_unplaced()
    {
        // With no padding, the first bitmap is too wide by a single pixel. It must be reported as
        // (-1, -1) without keeping the second from being placed.
        var sizes = new (int w, int h)[] { (GlyphAtlasPacker.MaxSide + 1, 10), (10, 10) };
        var places = new (int x, int y)[2];
        GlyphAtlasPacker.Pack(sizes, 0, places, out int unplaced);
        Assert.Equal(1, unplaced);
        Assert.Equal((-1, -1), places[0]);
        Assert.True(places[1].x >= 0);
    }
}
