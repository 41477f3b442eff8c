using System.Numerics;
using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using Beltworks.TestSupport;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace EngineTests;

using Color = Beltworks.Engine.Color;
using Font = Beltworks.Engine.Font;

/// <summary>
/// The raylib backend's glyph atlases, checked by their pixels: a label is drawn white on black into a
/// render target and compared, glyph by glyph, with the same glyph drawn by a fresh backend whose atlas
/// holds nothing else.
/// </summary>
[Collection("Process")]
public class GlyphAtlasWindowTests
{
    // Words of the game's Arabic texts: many distinct joined forms in one atlas.
    static readonly string[] ArabicLabels = { "مكافأة", "ابدأ", "ارتقيت إلى مستوى جديد! إليك مكافأتك:", "للأبد", "ارتقِ بالمستوى!" };

    static readonly float[] Sizes = { 14, 20, 24, 28, 32, 40, 48, 64, 80, 96, 128 };

    const int Margin = 8;

    static TextLayout Label(string text, float size)
    {
        var layout = new TextLayout();
        layout.Update(text, Font.ForLanguage(7), size, float.PositiveInfinity, false, HorizontalAlign.Left);
        return layout;
    }

    /// <summary>Draws glyphs [first, first + count) of <paramref name="layout"/> and returns the red channel of the target.</summary>
    static byte[] Draw(RaylibBackend backend, TextLayout layout, int first, int count)
    {
        int w = (int)MathF.Ceiling(layout.Width) + 2 * Margin, h = (int)MathF.Ceiling(layout.Height * 1.5f) + 2 * Margin;
        var rt = new RenderTexture(w, h);
        var list = new DrawList();
        ref var b = ref list.Add(DrawKind.BeginTarget);
        b.Target = rt;
        ref var clear = ref list.Add(DrawKind.Clear);
        clear.Color = new Color(0, 0, 0, 1);
        ref var c = ref list.Add(DrawKind.Glyphs);
        c.Text = layout;
        c.First = first;
        c.Count = count;
        c.Transform = Matrix3x2.CreateTranslation(Margin, Margin + layout.Size * 0.25f);
        c.Color = Color.White;
        c.PixelSize = layout.Size;
        backend.Submit(list);
        var img = RL.LoadImageFromTexture(((RenderTexture2D)rt.Native!).Texture);
        try
        {
            var red = new byte[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    red[y * w + x] = RL.GetImageColor(img, x, y).R;
            return red;
        }
        finally { RL.UnloadImage(img); }
    }

    static byte[] DrawAlone(TextLayout layout, int glyph)
    {
        var fresh = new RaylibBackend();
        try { return Draw(fresh, layout, glyph, 1); }
        finally { fresh.Dispose(); }
    }

    /// <summary>Every pixel a glyph inks alone is at least as bright in the whole label (white over black only adds).</summary>
    static string? Missing(byte[] whole, byte[] alone, string what)
    {
        int lost = 0, inked = 0;
        for (int i = 0; i < alone.Length; i++)
        {
            if (alone[i] > 128) inked++;
            if (alone[i] > 128 && whole[i] < alone[i] - 48) lost++;
        }
        return inked > 0 && lost * 10 > inked ? $"{what}: {lost} of its {inked} inked pixels are missing" : null;
    }

    [XvfbFact]
    public void Every_glyph_of_an_Arabic_label_is_drawn_at_every_size()
    {
        using var host = new HeadlessHost();
        using var window = new HiddenWindow("glyph atlas test");
        var faults = new List<string>();
        foreach (var text in ArabicLabels)
        foreach (var size in Sizes)
        {
            var layout = Label(text, size);
            var backend = new RaylibBackend();
            byte[] whole;
            try { whole = Draw(backend, layout, 0, layout.GlyphCount); }
            finally { backend.Dispose(); }
            for (int i = 0; i < layout.GlyphCount; i++)
                if (Missing(whole, DrawAlone(layout, i), $"\"{text}\" at {size}, glyph {i} (U+{layout.Glyphs[i].Codepoint:X4})") is { } f) faults.Add(f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [XvfbFact]
    public void Glyphs_queued_before_the_atlas_grows_in_the_same_draw_still_show()
    {
        using var host = new HeadlessHost();
        using var window = new HiddenWindow("glyph atlas test");
        var layout = Label(ArabicLabels[2], 32);
        int half = layout.GlyphCount / 2;
        var backend = new RaylibBackend();
        try
        {
            // The first half bakes the atlas; the whole label then needs more glyphs in the middle of its draw.
            Draw(backend, layout, 0, half);
            var whole = Draw(backend, layout, 0, layout.GlyphCount);
            var faults = new List<string>();
            for (int i = 0; i < half; i++)
                if (Missing(whole, DrawAlone(layout, i), $"glyph {i} (U+{layout.Glyphs[i].Codepoint:X4})") is { } f) faults.Add(f);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { backend.Dispose(); }
    }
}
