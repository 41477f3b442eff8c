/*
 * Exercises the grey-out and hex colour helpers through their static methods. The grey-out test
 * needs a headless host, because it builds real game objects and compares the material instances
 * they end up with. The colour tests need no scene: they convert values directly, in both
 * directions, and check which texts count as a colour. Bad text is reported through the log rather
 * than by an exception.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>Grey-out shares one material per kind; the colour helpers read and write eight hex digits.</summary>
public class GreyAndColourTests
{
    [Fact]
    public void Greying_twice_stays_grey_on_one_shared_material_and_clearing_restores()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a", true).AddComponent<Image>();
        var b = new GameObject("b", true).AddComponent<Image>();
        var label = new GameObject("t", true).AddComponent<Label>();
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();

        // Image a is greyed twice so that a repeat call is covered too; b and the sprite must then
        // hold the very same instance, while the label gets a separate material with the same
        // shader.
        ImageGrey.OnImageGrey(a);
        ImageGrey.OnImageGrey(a);
        ImageGrey.OnImageGrey(b);
        ImageGrey.OnTextGrey(label);
        ImageGrey.OnSpriteGrey(sprite);
        Assert.Equal("Sprites/ImageGrey", a.Material.ShaderName);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Same(a.SharedMaterial, sprite.SharedMaterial);
        Assert.Equal("Sprites/ImageGrey", label.Material.ShaderName);
        Assert.NotSame(a.SharedMaterial, label.SharedMaterial);

        // Assigning null empties the shared slot, yet reading Material still yields the default,
        // so callers can clear the grey without knowing what to put back.
        a.Material = null!;
        Assert.Null(a.SharedMaterial);
        Assert.Same(Material.Default, a.Material);
    }

    /// <summary>
    /// Channels are rounded, not cut off: 0.5 * 255 = 127.5 gives 80 (128), where truncation would
    /// give 7F, and 0.75 * 255 = 191.25 gives BF (191).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, "FFFFFFFF")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(0.29803923f, 0.48235294f, 0.23137255f, 1f, "4C7B3BFF")]
    [InlineData(0.5f, 0.25f, 0.75f, 1f, "8040BFFF")]
    public void ColorToHex_writes_rgba_as_upper_case_digits(float r, float g, float b, float a, string hex)
    {
        Assert.Equal(hex, HexColor.ColorToHex(new Color(r, g, b, a)));
    }

    [Theory]
    [InlineData("4C7B3BFF")]
    [InlineData("4c7b3bff")]
    public void HexToColor_reads_either_case(string hex)
    {
        var c = HexColor.HexToColor(hex);
        // Rounding comes before the cast because a channel such as 76/255 may come back as
        // slightly under 76, which a bare cast would turn into 75.
        Assert.Equal((76, 123, 59, 255), ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255), (int)MathF.Round(c.A * 255)));
        Assert.Equal("4C7B3BFF", HexColor.ColorToHex(c));
    }

    /// <summary>
    /// The rows with '#' and a leading blank are eight characters long, so a length check alone
    /// would accept them. The last row starts with a full-width 4, which is a Unicode digit but not
    /// a hex digit.
    /// </summary>
    [Theory]
    [InlineData("4C7B3BFF", true)]
    [InlineData("abcdef09", true)]
    [InlineData("4C7B3BF", false)]
    [InlineData("4C7B3BFF0", false)]
    [InlineData("4C7B3BFG", false)]
    [InlineData("#4C7B3BF", false)]
    [InlineData(" 4C7B3BF", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("４C7B3BFF", false)]
    public void IsHexColor_takes_exactly_eight_hex_digits(string? text, bool ok)
    {
        Assert.Equal(ok, HexColor.IsHexColor(text));
    }

    [Fact]
    public void HexToColor_of_bad_text_is_logged_and_gives_clear()
    {
        Log.ToConsole = false;
        Assert.Equal(Color.Clear, HexColor.HexToColor("zz"));
        Assert.True(Log.Contains("not a colour"));
    }
}
