/*
 * Supplies the colours and contrast figures by which LayoutCheck judges a text against what lies
 * behind it. Mean takes a sprite's pixels from the texture, or has Decode read them from the PNG
 * file, and MeanOf averages them. LayoutCheck tints that mean, stacks the pictures under a text
 * with Over and passes the result to Contrast. Both caches belong to the instance, so keeping one
 * instance for many panels avoids decoding the same file again.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Beltworks.Engine;

namespace LayoutChecks;

/// <summary>
/// The colour a sprite shows behind a text: the alpha-weighted mean of the pixels inside its 9-slice
/// border (or of its middle half when it has none), read from the packaged PNG once per sprite. The
/// pictures are drawn by our own art script from the palette, so a mean is what the eye sees behind a
/// label on them.
/// </summary>
public sealed class ArtColours
{
    /// <summary>
    /// Keyed by file path, so sprites cut from one picture share a single decode. A failed decode
    /// is stored as null and not tried again.
    /// </summary>
    readonly Dictionary<string, byte[]?> pixels = new(StringComparer.Ordinal);
    readonly Dictionary<(Texture2D, RectI), Color?> means = new();

    /// <summary>The mean colour (alpha = coverage) of the part of the sprite text lies on, or null when its pixels cannot be read.</summary>
    public Color? Mean(Sprite sprite)
    {
        var key = (sprite.Texture, sprite.Rect);
        // A stored null counts as known too, so an unreadable sprite returns here at once.
        if (means.TryGetValue(key, out var known)) return known;
        var tex = sprite.Texture;
        byte[]? rgba = tex.Pixels;
        // Pixels held by the texture win; the file is read only when there are none.
        if (rgba == null && tex.FilePath != null)
        {
            if (!pixels.TryGetValue(tex.FilePath, out rgba))
                pixels[tex.FilePath] = rgba = Decode(tex.FilePath, tex.Width, tex.Height);
        }
        Color? mean = rgba == null ? null : MeanOf(rgba, tex.Width, tex.Height, sprite);
        means[key] = mean;
        return mean;
    }

    /// <summary>
    /// Colours are weighted by alpha and divided by its sum, so clear pixels do not darken the
    /// mean. If half the pixels are opaque red and half are clear, the result is full red with
    /// alpha 0.5. Width and height must be at least 1.
    /// </summary>
    static Color? MeanOf(byte[] rgba, int width, int height, Sprite s)
    {
        // sprite rects count from the texture's top-left, in pixels
        float x0 = s.Rect.X, y0 = s.Rect.Y, x1 = s.Rect.X + s.Rect.Width, y1 = s.Rect.Y + s.Rect.Height;
        var b = s.Border; // left, bottom, right, top
        if (b != System.Numerics.Vector4.Zero && b.X + b.Z < s.Rect.Width && b.Y + b.W < s.Rect.Height)
        {
            // Rows count downwards, so the top border (W) moves y0 and the bottom border (Y) moves
            // y1.
            x0 += b.X; x1 -= b.Z; y0 += b.W; y1 -= b.Y;
        }
        else
        {
            // Also taken when the borders leave no middle. A rect 80 wide is read from 20 to 60.
            float qw = s.Rect.Width / 4, qh = s.Rect.Height / 4;
            x0 += qw; x1 -= qw; y0 += qh; y1 -= qh;
        }
        // Rounds outwards and keeps at least one pixel inside the texture: 2.5 to 5.2 reads
        // columns 2 to 5.
        int ix0 = Math.Clamp((int)x0, 0, width - 1), ix1 = Math.Clamp((int)MathF.Ceiling(x1), ix0 + 1, width);
        int iy0 = Math.Clamp((int)y0, 0, height - 1), iy1 = Math.Clamp((int)MathF.Ceiling(y1), iy0 + 1, height);
        double r = 0, g = 0, bl = 0, a = 0;
        int n = 0;
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                int i = (y * width + x) * 4;
                double al = rgba[i + 3] / 255.0;
                r += rgba[i] / 255.0 * al; g += rgba[i + 1] / 255.0 * al; bl += rgba[i + 2] / 255.0 * al; a += al;
                n++;
            }
        if (n == 0) return null;
        // Avoids dividing by zero; with alpha 0, Over leaves the colour below as it is.
        if (a <= 0) return new Color(0, 0, 0, 0);
        return new Color((float)(r / a), (float)(g / a), (float)(bl / a), (float)(a / n));
    }

    /// <summary>RGBA bytes of an 8-bit, non-interlaced PNG (grey, grey+alpha, RGB or RGBA), or null.</summary>
    public static byte[]? Decode(string path, int width, int height)
    {
        try
        {
            var file = File.ReadAllBytes(path);
            // Starts behind the 8-byte PNG signature.
            int pos = 8, colourType = -1, depth = 0, interlace = 0;
            using var idat = new MemoryStream();
            while (pos + 8 <= file.Length)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
                // A length that is negative or runs past the file throws here, and the catch below
                // turns that into null.
                var data = file.AsSpan(pos + 8, len);
                if (type == "IHDR") { depth = data[8]; colourType = data[9]; interlace = data[12]; }
                else if (type == "IDAT") idat.Write(data);
                else if (type == "IEND") break;
                // Length, type and checksum take 12 bytes around the data, so a 13-byte IHDR moves
                // on by 25.
                pos += 12 + len;
            }
            if (depth != 8 || interlace != 0) return null;
            // Palette pictures (type 3) fall to 0 and are refused.
            int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
            if (channels == 0) return null;
            // The IDAT chunks are pieces of one zlib stream, so they are joined before inflating.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            // Width and height come from the caller and must be the picture's own; the sizes in
            // IHDR are not read. Each row is one filter byte plus the stride: 10 RGB pixels take
            // 31 bytes.
            int stride = width * channels;
            var raw = new byte[(stride + 1) * height];
            int read = 0;
            // Read may return less than asked for, so it repeats until the buffer is full or the
            // stream ends.
            while (read < raw.Length) { int k = z.Read(raw, read, raw.Length - read); if (k <= 0) break; read += k; }
            var cur = new byte[stride];
            // Starts as zeros, which the filters expect above the first row. The swap after each
            // row makes the restored row the next one's prev.
            var prev = new byte[stride];
            var rgba = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                int filter = raw[y * (stride + 1)];
                Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
                for (int x = 0; x < stride; x++)
                {
                    // Neighbours are one pixel back, not one byte, and already restored, so x must
                    // run upwards.
                    int left = x >= channels ? cur[x - channels] : 0, up = prev[x], ul = x >= channels ? prev[x - channels] : 0;
                    // The cast wraps at 256, as PNG filters need: 200 + 100 gives 44.
                    cur[x] = (byte)(cur[x] + filter switch
                    {
                        1 => left,
                        2 => up,
                        3 => (left + up) / 2,
                        4 => Paeth(left, up, ul),
                        _ => 0,
                    });
                }
                for (int x = 0; x < width; x++)
                {
                    int o = (y * width + x) * 4, c = x * channels;
                    switch (channels)
                    {
                        case 1: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[c]; rgba[o + 3] = 255; break;
                        case 2: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[c]; rgba[o + 3] = cur[c + 1]; break;
                        case 3: rgba[o] = cur[c]; rgba[o + 1] = cur[c + 1]; rgba[o + 2] = cur[c + 2]; rgba[o + 3] = 255; break;
                        default: rgba[o] = cur[c]; rgba[o + 1] = cur[c + 1]; rgba[o + 2] = cur[c + 2]; rgba[o + 3] = cur[c + 3]; break;
                    }
                }
                (cur, prev) = (prev, cur);
            }
            return rgba;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For 100, 120 and 110 the estimate is 110, so c is
    /// taken. Ties go to a, then b; another order would decode wrong bytes.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Relative luminance (sRGB).</summary>
    public static double Luminance(Color c)
    {
        static double lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * lin(c.R) + 0.7152 * lin(c.G) + 0.0722 * lin(c.B);
    }

    /// <summary>
    /// Runs from 1 for equal colours to 21 for black on white, whichever comes first. Alpha is
    /// ignored, so blend with Over beforehand.
    /// </summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary><paramref name="top"/> (with its alpha) over an opaque <paramref name="below"/>.</summary>
    public static Color Over(Color top, Color below)
    {
        // The result is opaque and can serve as the next layer's below. White at alpha 0.5 over
        // black gives 0.5 in each channel.
        float a = Math.Clamp(top.A, 0, 1);
        return new Color(top.R * a + below.R * (1 - a), top.G * a + below.G * (1 - a), top.B * a + below.B * (1 - a), 1);
    }
}
