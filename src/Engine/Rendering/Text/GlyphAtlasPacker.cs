namespace Beltworks.Engine;

/// <summary>
/// Places glyph bitmaps in one atlas image: shelves of glyphs sorted tallest first, every glyph with
/// <c>padding</c> empty pixels on each side, the shelf as tall as its tallest glyph (a glyph may be
/// taller than the font size: marks above and below). The width is the smallest power of two that
/// keeps the atlas about square; the height is what the shelves use.
/// </summary>
public static class GlyphAtlasPacker
{
    /// <summary>Largest atlas side; every GL 3.3 driver takes 8192.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Fills <paramref name="places"/> with each bitmap's top-left corner (inside its padding) and returns
    /// the atlas size. Empty bitmaps are placed at (0, 0) and take no room. A bitmap that does not fit in
    /// <see cref="MaxSide"/> × <see cref="MaxSide"/> gets (-1, -1); <paramref name="unplaced"/> counts them.
    /// </summary>
    public static (int width, int height) Pack(ReadOnlySpan<(int w, int h)> sizes, int padding, Span<(int x, int y)> places, out int unplaced)
    {
        if (places.Length < sizes.Length) throw new ArgumentException("one place per size", nameof(places));
        var order = new int[sizes.Length];
        long area = 0;
        int widest = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            order[i] = i;
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0) continue;
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        var copy = sizes.ToArray();
        Array.Sort(order, (a, b) => copy[b].h != copy[a].h ? copy[b].h.CompareTo(copy[a].h) : a.CompareTo(b));

        int width = 64;
        while (width < MaxSide && ((long)width * width < area || width < widest)) width *= 2;
        while (true)
        {
            int height = Shelve(copy, order, padding, width, places, out unplaced);
            // Shelves waste room at their ends and under short glyphs: widen until the atlas is no taller than wide.
            if (height <= width || width >= MaxSide) return (width, Math.Max(height, 1));
            width *= 2;
        }
    }

    static int Shelve((int w, int h)[] sizes, int[] order, int padding, int width, Span<(int x, int y)> places, out int unplaced)
    {
        int x = 0, y = 0, shelf = 0;
        unplaced = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0) { places[i] = (0, 0); continue; }
            int cw = w + 2 * padding, ch = h + 2 * padding;
            if (x + cw > width) { y += shelf; x = 0; shelf = 0; }
            if (cw > width || y + ch > MaxSide) { places[i] = (-1, -1); unplaced++; continue; }
            places[i] = (x + padding, y + padding);
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        return y + shelf;
    }
}
