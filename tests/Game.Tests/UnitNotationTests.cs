/*
 * Checks how amounts are written with unit names, and how they are scaled by powers of a thousand.
 * Digits are taken in groups of three from the right, and entry n of the unit table stands for
 * 1000 to the power n. The short forms keep the leading group, with or without one decimal, while
 * the long form keeps a requested number of groups and names the unit of those cut off. Examples
 * worked by hand come first; the last test then compares all three forms with Reference, a plain
 * version built from the full decimal text, over a wide range of lengths.
 */
using Beltworks.Engine;

namespace GameTests;

public class UnitNotationTests
{
    // Distinct markers so that every test shows which entry was chosen.
    static readonly List<string> Units = new() { "", "K", "M", "B", "T", "aa", "ab", "ac" };

    /// <summary>
    /// Only the unit table is set, and no scene or host is needed. Null selects the shared table;
    /// an empty list is passed on as it is.
    /// </summary>
    static GameMgr Mgr(List<string>? units = null) => new() { unitLst = units ?? Units };

    /// <summary>
    /// Digits are cut, never rounded: 1999 is 1.9K. A decimal of 0 goes together with its point, so
    /// 120045 is 120K. The last column keeps five groups: 1234567890123456 has six, so one is cut
    /// and the unit is entry 1, K.
    /// </summary>
    [Theory]
    [InlineData("0", "0", "0", "0")]
    [InlineData("999", "999", "999", "999")]
    [InlineData("1000", "1K", "1K", "1,000")]
    [InlineData("1234", "1K", "1.2K", "1,234")]
    [InlineData("1999", "1K", "1.9K", "1,999")]
    [InlineData("123456", "123K", "123.4K", "123,456")]
    [InlineData("120045", "120K", "120K", "120,045")]
    [InlineData("1050000", "1M", "1M", "1,050,000")]
    [InlineData("1234567", "1M", "1.2M", "1,234,567")]
    [InlineData("1234567890123456", "1aa", "1.2aa", "1,234,567,890,123K")]
    [InlineData("123456789012345", "123T", "123.4T", "123,456,789,012,345")] // exactly five groups
    [InlineData("98765432109876543210", "98ab", "98.7ab", "98,765,432,109,876M")]
    public void Worked_examples(string amount, string unit, string onePoint, string space)
    {
        var mgr = Mgr();
        var g = Gold.Parse(amount);
        Assert.Equal(unit, mgr.getUnitString(g));
        Assert.Equal(onePoint, mgr.getUnitOnePointString(g));
        Assert.Equal(space, mgr.getUnitSpaceString(g, 5));
    }

    /// <summary>
    /// The long form adds a unit only when groups are cut off, so its small amounts stay without
    /// the g.
    /// </summary>
    [Theory]
    [InlineData("0", "0g", "0g", "0")]
    [InlineData("-7", "-7g", "-7g", "-7")]
    [InlineData("1234", "1K", "1.2K", "1,234")]
    public void A_table_whose_first_unit_is_not_empty_writes_it_after_small_amounts(string amount, string unit, string onePoint, string space)
    {
        var mgr = Mgr(new List<string> { "g", "K", "M" });
        var g = Gold.Parse(amount);
        Assert.Equal(unit, mgr.getUnitString(g));
        Assert.Equal(onePoint, mgr.getUnitOnePointString(g));
        Assert.Equal(space, mgr.getUnitSpaceString(g, 5));
    }

    [Fact]
    public void Numbers_past_the_unit_table_are_shown_in_full()
    {
        // Six groups need entry 5 and the table ends at entry 2, so both short forms fall back to
        // the bare digits and log a warning.
        var mgr = Mgr(new List<string> { "", "K", "M" });
        var g = Gold.Parse("1234567890123456");
        Log.ClearRecent();
        Assert.Equal("1234567890123456", mgr.getUnitString(g));
        Assert.Equal("1234567890123456", mgr.getUnitOnePointString(g));
        Assert.True(Log.Contains(">>>>>>>>>>>>>>>out range max unit!!!!!!!!!!!!"));

        // The long form only needs the unit of the cut-off groups (entry 1 here) and never warns.
        Log.ClearRecent();
        Assert.Equal("1,234,567,890,123K", mgr.getUnitSpaceString(g, 5));
        // Cutting one group would need entry 1, which this table lacks, so nothing is cut.
        Assert.Equal("1,234,567,890,123,456", Mgr(new List<string> { "" }).getUnitSpaceString(g, 5));
        Assert.False(Log.Contains("out range max unit"));
    }

    /// <summary>
    /// With no entry 0, even an amount of one group takes the fallback. The long form still sets
    /// its commas.
    /// </summary>
    [Fact]
    public void An_empty_unit_table_falls_back_to_plain_digits()
    {
        var mgr = Mgr(new List<string>());
        Assert.Equal("5", mgr.getUnitString(5));
        Assert.Equal("1234", mgr.getUnitOnePointString(1234));
        Assert.Equal("1,234", mgr.getUnitSpaceString(1234, 5));
    }

    /// <summary>
    /// The amount has four groups. Keeping two cuts two, so the unit is entry 2: 1,234M.
    /// </summary>
    [Theory]
    [InlineData(1, "1B")]
    [InlineData(2, "1,234M")]
    [InlineData(3, "1,234,567K")]
    [InlineData(4, "1,234,567,890")]
    [InlineData(0, "1B")] // fewer than one group is read as one
    [InlineData(-3, "1B")]
    public void Space_string_keeps_the_requested_number_of_groups(int groups, string expected)
    {
        Assert.Equal(expected, Mgr().getUnitSpaceString(1234567890, groups));
    }

    [Fact]
    public void Largest_amounts_use_the_shipped_table_sized_lists()
    {
        // 226 entries cover every amount.
        var units = Enumerable.Range(0, 226).Select(i => "u" + i).ToList();
        var mgr = Mgr(units);
        var max = Gold.MaxValue; // 675 digits = 225 groups
        var text = max.ToString();
        // The leading group is number 225, and entries count from 0, hence u224. The long form
        // below keeps five groups and cuts 220, hence u220.
        Assert.Equal(text[..3] + "u224", mgr.getUnitString(max));
        Assert.Equal(text[..3] + "." + text[3] + "u224", mgr.getUnitOnePointString(max));
        var space = mgr.getUnitSpaceString(max, 5);
        Assert.Equal(string.Join(",", Enumerable.Range(0, 5).Select(i => text.Substring(i * 3, 3))) + "u220", space);
        // Alternating between two large amounts must not mix up their digits.
        var other = max / 7;
        // The slices expect 674 digits: still 225 groups, but with two digits in the leading one.
        // The formatter remembers the digits of the last amount on each thread, so going back to
        // max afterwards shows whether that memory is matched to its amount.
        Assert.Equal(other.ToString()[..2] + "." + other.ToString()[2] + "u224", mgr.getUnitOnePointString(other));
        Assert.Equal(text[..3] + "u224", mgr.getUnitString(max));
    }

    /// <summary>
    /// The notation is made from the digits without the sign, so values are cut toward zero
    /// (-1234567 is -1M, not -2M) and no comma follows the minus in -123.
    /// </summary>
    [Fact]
    public void Negative_amounts_carry_the_minus_in_front_of_the_notation()
    {
        var mgr = Mgr();
        Assert.Equal("-123", mgr.getUnitSpaceString(-123, 5));
        Assert.Equal("-1.2K", mgr.getUnitOnePointString(-1234));
        Assert.Equal("-1M", mgr.getUnitString(-1234567));
        Assert.Equal("-1,234", mgr.getUnitSpaceString(-1234, 5));
        Assert.Equal("-1.2aa", mgr.getUnitOnePointString(Gold.Parse("-1234567890123456")));
        Assert.Equal("-12.3ac", mgr.getUnitOnePointString(Gold.Parse("-12345678901234567890123")));
    }

    /// <summary>
    /// A unit of zero or less leaves the number unscaled. The instance method and the static one
    /// must agree.
    /// </summary>
    [Theory]
    [InlineData(15, 2, "15000000")]
    [InlineData(7, 0, "7")]
    [InlineData(7, -1, "7")]
    [InlineData(1, 10, "1000000000000000000000000000000")]
    public void GetBigInteger_scales_by_powers_of_a_thousand(long num, int unit, string expected)
    {
        Assert.Equal(expected, Mgr().getBigInteger(num, unit).ToString());
        Assert.Equal(expected, GameMgr.ScaleByUnit(num, unit).ToString());
    }

    /// <summary>
    /// The division drops the remainder, so 1999999 holds one whole million. A quotient too large
    /// for an int keeps its low 32 bits, and a unit far beyond the largest amount gives 0.
    /// </summary>
    [Theory]
    [InlineData("1999999", 2, 1)]
    [InlineData("999999", 2, 0)]
    [InlineData("15000000", 2, 15)]
    [InlineData("1234", 0, 1234)]
    [InlineData("1234", -1, 1234)]
    [InlineData("4294967301000", 1, 5)] // (2^32 + 5) thousands wrap to 5
    [InlineData("5", 300, 0)]
    public void GetIntByUnit_counts_whole_units(string amount, int unit, int expected)
    {
        Assert.Equal(expected, Mgr().getIntByUnit(Gold.Parse(amount), unit));
    }

    // The three texts worked out from the full decimal digits, the plain way.
    static (string unit, string onePoint, string space) Reference(Gold g, List<string> units, int keep)
    {
        string all = g.ToString();
        string sign = all.StartsWith('-') ? "-" : "";
        string t = all.TrimStart('-');
        // The leading group has one to three digits and the others three: 20 digits make 7 groups
        // with 2 in the leading one.
        int groups = (t.Length + 2) / 3, lead = t.Length - 3 * (groups - 1);
        // Slices groups from the left, counting their ends back from the right; Max keeps a short
        // first group from starting below 0. For 1234 the slices are 0..1 and 1..4, giving 1,234.
        static string Commas(string d) =>
            string.Join(",", Enumerable.Range(0, (d.Length + 2) / 3).Select(k => d[Math.Max(0, d.Length - 3 * ((d.Length + 2) / 3 - k))..(d.Length - 3 * ((d.Length + 2) / 3 - k - 1))]));
        string unit, onePoint;
        // The leading group's unit is missing from the table, so both short forms are the full
        // digits, sign included and without commas.
        if (groups - 1 >= units.Count) unit = onePoint = all;
        else
        {
            unit = sign + t[..lead] + units[groups - 1];
            // t[lead] is the first digit after the leading group; it exists only when there are
            // more than three digits.
            onePoint = sign + t[..lead] + (t.Length > 3 && t[lead] != '0' ? "." + t[lead] : "") + units[groups - 1];
        }
        // For 1234567890 and keep 2 the cut is 2: the last six digits go and 1,234M remains. A cut
        // below 1, or one without an entry in the table, leaves the full digits with commas.
        int cut = groups - Math.Max(keep, 1);
        string space = cut >= 1 && cut < units.Count ? sign + Commas(t[..(t.Length - 3 * cut)]) + units[cut] : sign + Commas(t);
        return (unit, onePoint, space);
    }

    [Fact]
    public void Every_length_matches_the_texts_made_from_the_full_digits()
    {
        var shipped = Enumerable.Range(0, 226).Select(i => i == 0 ? "" : "u" + i).ToList();
        // The fixed seed gives the same sequence on each run, so a failure can be repeated.
        var rng = new Random(7);
        var amounts = new List<Gold>();
        // Each length gets its smallest, its largest and one random amount. At the last pass ten *
        // 10 already has MaxDigits digits, so one pass more would need a longer intermediate
        // value; Gold.MaxValue is added separately below.
        for (int digits = 1; digits <= Gold.MaxDigits - 1; digits++)
        {
            var ten = Gold.Pow10(digits - 1);
            amounts.Add(ten);                       // 1000…0
            amounts.Add(ten * 10 - 1);              // 999…9
            var chars = new char[digits];
            // The first digit is 1 to 9, so the text has no leading zero and keeps its intended
            // length.
            chars[0] = (char)('1' + rng.Next(9));
            for (int k = 1; k < digits; k++) chars[k] = (char)('0' + rng.Next(10));
            amounts.Add(Gold.Parse(new string(chars)));
        }
        amounts.AddRange(new Gold[] { long.MaxValue, long.MinValue, (Gold)long.MaxValue + 1, Gold.From(System.Numerics.BigInteger.Pow(2, 127) - 1),
            Gold.From(System.Numerics.BigInteger.Pow(2, 127)), Gold.MaxValue, Gold.MinValue });
        // where the leading digits stop coming from 64-bit words (190 bits) and the words' edges
        foreach (int bits in new[] { 128, 190, 191 })
            amounts.AddRange(new[] { Gold.From(System.Numerics.BigInteger.Pow(2, bits) - 1), Gold.From(System.Numerics.BigInteger.Pow(2, bits)) });
        // The long table has a unit for all these amounts; the one with eight entries sends those
        // of more than 24 digits through the fallback.
        foreach (var units in new[] { shipped, Units })
        {
            var mgr = Mgr(units);
            // The fallback logs a warning, which would otherwise fill the console in the loops
            // below.
            Log.ToConsole = false;
            // Both signs are tried, except that Gold.MinValue is not negated. The same amount is
            // formatted in all three forms before the next, with one, five and seven groups kept.
            foreach (var a in amounts)
                foreach (var g in a == Gold.MinValue ? new[] { a } : new[] { a, -a })
                    foreach (int keep in new[] { 1, 5, 7 })
                    {
                        var (unit, onePoint, space) = Reference(g, units, keep);
                        Assert.Equal(unit, mgr.getUnitString(g));
                        Assert.Equal(onePoint, mgr.getUnitOnePointString(g));
                        Assert.Equal(space, mgr.getUnitSpaceString(g, keep));
                    }
        }
    }
}
