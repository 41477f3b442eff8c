/*
 * Checks how GameMgr writes Gold amounts under each NotationKind, and that the chosen kind
 * survives a reload of the preferences. The first class shares one GameOptions object with each
 * manager that Mgr() makes, so setting options.notationKind must change the text of a manager that
 * already exists. The second class goes through a running line instead: it sells an item, switches
 * the notation and reads the text of the label shown.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>The notation preference in front of the unit letters: each form on the amounts of the notation tests.</summary>
public sealed class NotationChoiceTests : IDisposable
{
    /// <summary>
    /// The index is the number of whole groups of three digits below the leading one: 1234 takes
    /// index 1 and reads 1.2K, 1234567 takes index 2 and reads 1.2M.
    /// </summary>
    static readonly List<string> Units = new() { "", "K", "M", "B", "T", "aa", "ab", "ac" };
    /// <summary>
    /// Field initialisers run in textual order, so the host must stay above the options, which read
    /// its preferences.
    /// </summary>
    readonly HeadlessHost host = new();
    /// <summary>The options the test's game states are made with (read from the host's preferences).</summary>
    readonly GameOptions options = new();

    public void Dispose() => host.Dispose(); // the reset puts the defaults back

    GameMgr Mgr() => new() { unitLst = Units, options = options };

    /// <summary>
    /// Digits are cut, not rounded: 1999 gives 1.99e3. Engineering keeps three digits but only
    /// exponents divisible by three, so 123456 becomes 123e3. The long form writes up to five
    /// groups in full (15 digits); the 16-digit amount falls back to the short form.
    /// </summary>
    [Theory]
    //          amount                  scientific short  engineering short  scientific long (5 groups)
    [InlineData("0", "0", "0", "0")]
    [InlineData("999", "999", "999", "999")]
    [InlineData("1000", "1.00e3", "1.00e3", "1,000")]
    [InlineData("1234", "1.23e3", "1.23e3", "1,234")]
    [InlineData("1999", "1.99e3", "1.99e3", "1,999")]
    [InlineData("123456", "1.23e5", "123e3", "123,456")]
    [InlineData("120045", "1.20e5", "120e3", "120,045")]
    [InlineData("1050000", "1.05e6", "1.05e6", "1,050,000")]
    [InlineData("1234567", "1.23e6", "1.23e6", "1,234,567")]
    [InlineData("1234567890123456", "1.23e15", "1.23e15", "1.23e15")]
    [InlineData("123456789012345", "1.23e14", "123e12", "123,456,789,012,345")]
    [InlineData("98765432109876543210", "9.87e19", "98.7e18", "9.87e19")]
    [InlineData("-1234567", "-1.23e6", "-1.23e6", "-1,234,567")]
    public void Each_notation_on_the_worked_amounts(string amount, string scientific, string engineering, string scientificLong)
    {
        // Amounts travel as text because an attribute takes only constants and the 20-digit row is
        // too large for a long.
        var g = Gold.Parse(amount);
        var mgr = Mgr();
        options.notationKind = NotationKind.Scientific;
        Assert.Equal(scientific, mgr.getUnitString(g));
        Assert.Equal(scientific, mgr.getUnitOnePointString(g));
        Assert.Equal(scientificLong, mgr.getUnitSpaceString(g, 5));
        options.notationKind = NotationKind.Engineering;
        Assert.Equal(engineering, mgr.getUnitString(g));
        Assert.Equal(engineering, mgr.getUnitOnePointString(g));
    }

    [Fact]
    public void The_unit_letters_are_the_default_and_the_choice_is_kept()
    {
        var mgr = Mgr();
        var g = Gold.Parse("1234567");
        Assert.Equal(NotationKind.Units, options.notationKind);
        Assert.Equal("1.2M", mgr.getUnitOnePointString(g));

        options.notationKind = NotationKind.Engineering;
        // The preferences are read again before the options, because the options take their value
        // from them.
        Prefs.Reload();
        options.Reload();
        Assert.Equal(NotationKind.Engineering, options.notationKind);
        Assert.Equal("1.23e6", mgr.getUnitOnePointString(g));

        options.notationKind = NotationKind.Units;
        Assert.Equal("1.2M", mgr.getUnitOnePointString(g));
        Assert.Equal("1,234,567", mgr.getUnitSpaceString(g, 5));
    }

    [Theory]
    [InlineData("7")]
    [InlineData("-1")]
    [InlineData("\"sci\"")]
    public void A_stored_value_that_is_no_notation_reads_as_the_unit_letters(string stored)
    {
        // Replaces the whole preferences file with one entry: a number past the known kinds, a
        // negative one, or text where a number belongs.
        File.WriteAllText(Prefs.FilePath, $"{{ \"notation\": {stored} }}");
        Prefs.Reload();
        options.Reload();
        Assert.Equal(NotationKind.Units, options.notationKind);
        Assert.Equal("1.2K", Mgr().getUnitOnePointString(1234));
    }

    [Fact]
    public void The_largest_amount_has_a_three_digit_exponent()
    {
        options.notationKind = NotationKind.Scientific;
        var max = Gold.MaxValue;
        var digits = max.ToString();
        // The expected text is built from the digits themselves: the first, then the next two, and
        // an exponent one less than the digit count, as 1234 has four digits and exponent 3.
        Assert.Equal($"{digits[0]}.{digits[1..3]}e{digits.Length - 1}", Mgr().getUnitString(max));
        options.notationKind = NotationKind.Engineering;
        Assert.EndsWith("e672", Mgr().getUnitString(max));
    }
}

/// <summary>A line's sale labels follow a change of notation at once (the line keeps its last label text per price).</summary>
public class SaleLabelNotationTests
{
    [Fact]
    public void The_next_sale_label_is_written_in_the_new_notation()
    {
        using var f = FactoryHost.Lines(3);
        var line = f.line(3);
        line.sellPrice = Gold.Parse("123456789");
        line.sellItem(1);
        Assert.EndsWith(f.gm.getUnitOnePointString(line.sellPrice), SoldText(line));
        f.gm.options.notationKind = NotationKind.Scientific;
        // The price is the same as in the first sale, so a label text kept by price alone would
        // still show the old notation here.
        line.sellItem(1);
        Assert.EndsWith("$1.23e8", SoldText(line));
    }

    static string SoldText(Engine line) =>
        line.engineUI!.GetComponentsInChildren<FlyGold>(true).Where(l => l.GameObject.ActiveSelf).Select(l => l.txt!.Text).Last();
}
