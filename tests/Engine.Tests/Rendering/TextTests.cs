/*
 * Checks text layout and the labels that draw it: font coverage, Arabic shaping and direction,
 * wrapping, alignment, truncation and best fit. The layout tests feed a string, font, size and
 * width straight to a TextLayout and read back its glyphs, line count and measurements. The label
 * tests go a step further: they set properties on a Label, step the host so that a frame is drawn,
 * then look at the recorded draw command that the label owns. Each test opens a host before it
 * touches fonts or objects, and a label's layout must be read after a step, not straight after a
 * property is set.
 */
using System.Numerics;
using Beltworks.Engine;

namespace EngineTests;

public class TextTests
{
    [Fact]
    public void Every_language_column_font_has_the_glyphs_of_its_sample_line()
    {
        // Columns 0 to 9 index both the font table and the sample lines, so the two must stay in
        // the same order.
        using var host = new HeadlessHost();
        for (int col = 0; col < 10; col++)
        {
            var font = Font.ForLanguage(col);
            Assert.False(font.Primary.IsMissing, $"column {col}: font file missing");
            foreach (var ch in SampleScreen.Lines[col])
            {
                // White space needs no glyph. Arabic letters are passed over because layout turns
                // them into codepoints from 0xE000 up, as the next test shows, so the raw letter
                // is not what gets drawn.
                if (char.IsWhiteSpace(ch) || TextLayout.IsArabic(ch)) continue;
                // Any face of the font may supply the glyph, so a sign the primary face lacks
                // still passes when a later face has it.
                Assert.True(font.Faces.Any(f => f.HasGlyph(ch)), $"column {col}: no glyph for '{ch}' U+{(int)ch:X4}");
            }
        }
    }

    [Fact]
    public void Arabic_is_shaped_into_alias_glyphs_and_runs_right_to_left_with_numbers_left_to_right()
    {
        using var host = new HeadlessHost();
        var layout = new TextLayout();
        layout.Update("مرحبا 250", Font.ForLanguage(7), 40, float.PositiveInfinity, false, HorizontalAlign.Left);
        var g = layout.Glyphs.ToArray();
        // Shaped letters are told apart from the rest by codepoint alone: joined forms sit at
        // 0xE000 and above, while digits keep their ordinary codes.
        var arabic = g.Where(x => x.Codepoint >= 0xE000).ToArray();
        var digits = g.Where(x => x.Codepoint is >= '0' and <= '9').ToArray();
        Assert.Equal(5, arabic.Length); // five letters, joined forms
        // Sorted by X, the digits must read 2, 5, 0. A plain reversal of the whole line would give
        // 0, 5, 2.
        Assert.Equal(new[] { '2', '5', '0' }, digits.OrderBy(d => d.X).Select(d => (char)d.Codepoint));
        // The number comes after the word in reading order, so in a right-to-left line it sits to its left.
        Assert.True(digits.Max(d => d.X) < arabic.Min(a => a.X));
        // Joining: the isolated form of the first letter is not used.
        var isolatedMeem = new TextLayout();
        // Laid out alone, the letter has no neighbour to join, so its one glyph is the isolated
        // form to compare with.
        isolatedMeem.Update("م", Font.ForLanguage(7), 40, float.PositiveInfinity, false, HorizontalAlign.Left);
        Assert.DoesNotContain(arabic, a => a.Codepoint == isolatedMeem.Glyphs[0].Codepoint);
    }

    [Fact]
    public void A_sign_the_Arabic_face_lacks_is_drawn_from_another_face_between_a_word_and_a_number()
    {
        using var host = new HeadlessHost();
        var font = Font.ForLanguage(7);
        var layout = new TextLayout();
        layout.Update("المستوى+10", font, 40, float.PositiveInfinity, false, HorizontalAlign.Left);
        var g = layout.Glyphs.ToArray();
        // The sign keeps its own codepoint instead of an alias, and must come out exactly once,
        // neither dropped nor drawn by two faces.
        var plus = Assert.Single(g, x => x.Codepoint == '+');
        var digits = g.Where(x => x.Codepoint is '1' or '0').ToArray();
        var word = g.Where(x => x.Codepoint >= 0xE000).ToArray();
        // right to left: the word, then the sign, then the number at the left
        Assert.True(digits.Max(d => d.X) < plus.X && plus.X < word.Min(a => a.X));
        var without = new TextLayout();
        without.Update("المستوى10", font, 40, float.PositiveInfinity, false, HorizontalAlign.Left);
        // Same text without the sign: the difference in width is the sign's own advance. More than
        // 10 units at size 40 rules out a glyph that is listed but given no room.
        Assert.True(layout.Width > without.Width + 10, "the sign takes no room");
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_between_ideographs()
    {
        using var host = new HeadlessHost();
        var font = Font.ForLanguage(1);
        var l = new TextLayout();
        l.Update("one two three four five six", font, 40, 200, true, HorizontalAlign.Left);
        Assert.True(l.LineCount > 1);
        // The extra 0.01 allows for rounding in the summed advances; no line may really pass the
        // 200 units.
        Assert.True(l.Width <= 200.01f);
        var cjk = new TextLayout();
        cjk.Update("升级解锁离线收益领取升级解锁", Font.ForLanguage(9), 40, 200, true, HorizontalAlign.Left);
        // Fourteen ideographs and no spaces, so the breaks can only fall between characters: 5 + 5
        // + 4 gives three lines.
        Assert.Equal(3, cjk.LineCount); // 40 units per ideograph: five fit on a 200 unit line
        var nowrap = new TextLayout();
        // With wrapping off the width of 200 breaks nothing, although the same text took several
        // lines above.
        nowrap.Update("one two three four five six", font, 40, 200, false, HorizontalAlign.Left);
        Assert.Equal(1, nowrap.LineCount);
    }

    [Theory]
    [InlineData("Gratis-Superschub", 2)]   // a compound breaks after its hyphen
    [InlineData("-Superschub", 1)]         // not after a leading hyphen
    [InlineData("12-34567890", 1)]         // nor between digits
    public void A_word_too_wide_for_its_box_breaks_after_a_hyphen_between_letters(string text, int lines)
    {
        using var host = new HeadlessHost();
        var font = Font.ForLanguage(4);
        // The width is taken from the text itself, so a box of three quarters of it is too narrow
        // whatever the font's metrics. A text with no allowed break then stays on one line and
        // runs over.
        float whole = TextLayout.Measure(text, font, 40, 0, false).width;
        var l = new TextLayout();
        l.Update(text, font, 40, whole * 0.75f, true, HorizontalAlign.Left);
        Assert.Equal(lines, l.LineCount);
    }

    [Fact]
    public void An_unchanged_label_is_not_laid_out_again()
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            var go = new GameObject("label", Ui.Canvas().Transform, true);
            go.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(600, 200));
            var label = go.AddComponent<Label>();
            label.Text = "Gold 1.5K";
            host.Step(5);
            // Revision counts layouts. Five drawn frames give one, so drawing alone must not lay
            // the text out again.
            Assert.Equal(1, label.Layout.Revision);
            label.Text = "Gold " + "1.5K"; // equal text, another string
            host.Step();
            Assert.Equal(1, label.Layout.Revision);
            label.Text = "Gold 1.6K";
            host.Step();
            // A changed character raises the count by one, which also shows that the earlier
            // checks were not passing on a counter that stands still.
            Assert.Equal(2, label.Layout.Revision);
        }
    }

    /// <summary>
    /// fx and fy are the shares of the free space left of and above the block: 0 puts it at the
    /// left or top edge, 0.5 in the middle, 1 at the right or bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Label_alignment_places_the_text_block_in_its_rectangle(TextAnchor anchor, float fx, float fy)
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            var go = new GameObject("label", Ui.Canvas().Transform, true);
            go.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(600, 300));
            var label = go.AddComponent<Label>();
            label.Text = "Hi";
            label.Alignment = anchor;
            host.Step();
            var c = rec.Last.Single(x => x.Owner == label);
            // The 600 by 300 rectangle is centred on (540, 960), so its corner is at 540 - 300 =
            // 240 and 960 - 150 = 810. For LowerRight the block starts at 240 + 600 - Width. The
            // first glyph's X is added because it is an offset inside the block; the tolerance is
            // one pixel.
            var l = label.Layout;
            // The block's top-left corner in screen pixels (scale 1, y down).
            Assert.Equal(240 + fx * (600 - l.Width), c.Transform.M31 + l.Glyphs[0].X, 1);
            Assert.Equal(810 + fy * (300 - l.Height), c.Transform.M32, 1);
        }
    }

    [Fact]
    public void Truncated_label_keeps_only_the_lines_that_fit_and_best_fit_shrinks_the_size()
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            var canvas = Ui.Canvas();
            var go = new GameObject("label", canvas.Transform, true);
            go.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(300, 60));
            var label = go.AddComponent<Label>();
            label.Text = "one two three four five six seven";
            label.FontSize = 40;
            label.Overflow = TextOverflow.Truncate;
            host.Step();
            var c = rec.Last.Single(x => x.Owner == label);
            // Truncation cuts the draw command, not the layout: GlyphCount still covers the whole
            // text while Count covers what is drawn.
            Assert.True(c.Count < label.Layout.GlyphCount);

            label.Overflow = TextOverflow.Overflow;
            label.BestFit = true;
            host.Step();
            // Truncation is switched off first, so the height can only come within 60 by a smaller
            // size.
            Assert.True(label.Layout.Height <= 60.01f);
            Assert.True(label.Layout.Size < 40);
        }
    }

    [Fact]
    public void A_shrunk_best_fit_label_drawn_unchanged_is_not_laid_out_again_and_grows_back_when_the_text_shortens()
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            var go = new GameObject("label", Ui.Canvas().Transform, true);
            go.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(300, 60));
            var label = go.AddComponent<Label>();
            label.Text = "one two three four five six seven";
            label.FontSize = 40;
            label.BestFit = true;
            host.Step();
            // Size and revision are read from the layout in the draw command, the one that reached
            // the screen.
            float shrunk = rec.Last.Single(x => x.Owner == label).Text!.Size;
            Assert.True(shrunk < 40);
            int revision = rec.Last.Single(x => x.Owner == label).Text!.Revision;
            host.Step(30);
            var drawn = rec.Last.Single(x => x.Owner == label).Text!;
            // Thirty more frames must neither repeat the search for a size nor change its result.
            // A search that started again from 40 each frame would raise the revision.
            Assert.Equal((shrunk, revision), (drawn.Size, drawn.Revision));

            label.Text = "one";
            host.Step();
            // The search has to start from FontSize, not from the last shrunk size, or a short
            // text would stay small.
            Assert.Equal(40, rec.Last.Single(x => x.Owner == label).Text!.Size);
            label.Text = "one two three four five six seven";
            host.Step();
            // The same text in the same rectangle gives exactly the same size, whatever was shown
            // in between.
            Assert.Equal(shrunk, rec.Last.Single(x => x.Owner == label).Text!.Size);
            // a taller rectangle: the same text fits a larger size again
            go.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(300, 400));
            host.Step();
            Assert.Equal(40, rec.Last.Single(x => x.Owner == label).Text!.Size);
        }
    }
}
