using System.Numerics;
using Beltworks.Engine;

namespace EngineTests;

/// <summary>A label whose text is set from characters (its own buffer) instead of a string.</summary>
public class LabelCharsTests
{
    static Label MakeLabel(Transform parent, string name, int language, bool wrap, bool bestFit)
    {
        var go = new GameObject(name, parent, true);
        go.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(300, 120));
        var label = go.AddComponent<Label>();
        label.Font = Font.ForLanguage(language);
        label.FontSize = 40;
        label.Wrap = wrap;
        label.BestFit = bestFit;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    [Theory]
    [InlineData(1, "$8,104,336,777,025aa", false, false)]
    [InlineData(1, "one two three four five six seven", true, false)] // wraps
    [InlineData(1, "one two three four five six seven eight", true, true)] // shrinks to fit
    [InlineData(7, "الذهب 1,250 $", false, false)] // right to left, digits inside kept left to right
    [InlineData(7, "٨٬١٠٤ الذهب ٢٥٠", false, false)] // Arabic-Indic digits
    [InlineData(7, "مرحبا بكم في المصنع 250 ذهب اليوم", true, false)]
    [InlineData(9, "升级解锁离线收益领取升级解锁", true, false)]
    public void Characters_lay_out_exactly_as_the_same_string(int language, string text, bool wrap, bool bestFit)
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            var canvas = Ui.Canvas();
            var byString = MakeLabel(canvas.Transform, "string", language, wrap, bestFit);
            var byChars = MakeLabel(canvas.Transform, "chars", language, wrap, bestFit);
            byString.Text = text;
            // written into a bigger buffer that is scribbled over afterwards: the label keeps its own copy
            var buffer = new char[text.Length + 8];
            text.CopyTo(0, buffer, 0, text.Length);
            byChars.SetText(buffer.AsSpan(0, text.Length));
            Array.Fill(buffer, 'x');
            host.Step();

            var a = byString.Layout;
            var b = byChars.Layout;
            Assert.True(a.GlyphCount > 0);
            Assert.Equal((a.Width, a.Height, a.LineCount, a.Size, a.BoxWidth), (b.Width, b.Height, b.LineCount, b.Size, b.BoxWidth));
            Assert.Equal(a.Glyphs.ToArray().Select(g => (g.Codepoint, g.X, g.Y, g.Face)), b.Glyphs.ToArray().Select(g => (g.Codepoint, g.X, g.Y, g.Face)));
            var drawA = rec.Last.Single(x => x.Owner == byString);
            var drawB = rec.Last.Single(x => x.Owner == byChars);
            Assert.Equal(drawA.Count, drawB.Count);
            Assert.Equal(0, drawA.Transform.M31 - drawB.Transform.M31, 3); // both rectangles sit at the same x
            Assert.Equal(text, byChars.Text); // the string, made when asked
            Assert.Equal(text, byChars.Chars.ToString());
        }
    }

    [Fact]
    public void The_same_characters_again_are_not_laid_out_again_and_set_nothing_new()
    {
        var (host, _) = Ui.DrawingHost();
        using (host)
        {
            var label = MakeLabel(Ui.Canvas().Transform, "gold", 1, false, false);
            Span<char> digits = stackalloc char[16];
            "$1,234".CopyTo(digits);
            label.SetText(digits[..6]);
            host.Step();
            Assert.Equal(1, label.Layout.Revision);

            "$1,234".CopyTo(digits); // the same characters from a fresh write
            label.SetText(digits[..6]);
            host.Step();
            Assert.Equal(1, label.Layout.Revision);

            _ = label.Text; // reading the string does not change what is laid out
            host.Step();
            Assert.Equal(1, label.Layout.Revision);

            label.Text = "$1,234"; // nor does the same text as a string
            host.Step();
            Assert.Equal(1, label.Layout.Revision);

            "$1,235".CopyTo(digits);
            label.SetText(digits[..6]);
            host.Step();
            Assert.Equal(2, label.Layout.Revision);
            Assert.Equal("$1,235", label.Text);

            label.Text = "$9"; // a string set after characters wins
            host.Step();
            Assert.Equal(3, label.Layout.Revision);
            Assert.Equal("$9", label.Chars.ToString());

            // once the buffers have their size, new characters and their layout allocate nothing
            for (int round = 0; round < 2; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 50; i++)
                {
                    "$1,2".CopyTo(digits);
                    digits[4] = (char)('0' + i / 10);
                    digits[5] = (char)('0' + i % 10);
                    label.SetText(digits[..6]);
                    _ = label.Layout;
                }
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (round == 1) Assert.Equal(0, bytes);
            }
        }
    }

    [Fact]
    public void A_copied_label_keeps_characters_of_its_own()
    {
        using var host = new HeadlessHost();
        var original = MakeLabel(Ui.Canvas().Transform, "gold", 1, false, false);
        original.SetText("$100".AsSpan());
        var copy = GameObject.Instantiate(original);
        original.SetText("$200".AsSpan());
        Assert.Equal("$100", copy.Chars.ToString());
        Assert.Equal("$100", copy.Text);
        Assert.Equal("$200", original.Text);
    }
}
