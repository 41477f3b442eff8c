/*
 * Checks the shipped unit table and its fit with GameMgr's notations. ShippedUnits reads the asset
 * for each test and verifies its header first; the tests then check the entries themselves and use
 * them to write the largest Gold amount.
 */
namespace GameTests;

public class UnitTableTests
{
    /// <summary>
    /// Order matters: a unit's position in the returned list is its power of a thousand. The label
    /// column is ignored.
    /// </summary>
    static List<string> ShippedUnits()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Android", "Unit.assetbundle");
        var lines = File.ReadAllLines(path);
        Assert.Equal("label\tunit", lines[0]);
        return lines.Skip(1).Select(l => l.Split('\t')[1]).ToList();
    }

    [Fact]
    public void Shipped_units_start_plain_and_are_unique()
    {
        var units = ShippedUnits();
        Assert.Equal(new[] { "", "K", "M", "B", "T", "aa", "ab" }, units.Take(7));
        Assert.Equal(units.Count, units.Distinct().Count());
        Assert.All(units.Skip(1), u => Assert.Matches("^[A-Za-z]{1,2}$", u));
    }

    [Fact]
    public void Shipped_units_cover_the_largest_amount_in_every_notation()
    {
        var mgr = new GameMgr { unitLst = ShippedUnits() };
        var max = Gold.MaxValue;
        var text = max.ToString();
        // MaxValue has 225 groups, so entry 224 must exist; the long form keeps five and ends with
        // entry 220.
        Assert.Equal(text[..3] + mgr.unitLst[224], mgr.getUnitString(max));
        Assert.Equal(text[..3] + "." + text[3] + mgr.unitLst[224], mgr.getUnitOnePointString(max));
        Assert.EndsWith(mgr.unitLst[220], mgr.getUnitSpaceString(max, 5));
        Assert.Equal("1.2aa", mgr.getUnitOnePointString(Gold.Parse("1234567890123456")));
        Assert.Equal("$1,234,567,890,123K", "$" + mgr.getUnitSpaceString(Gold.Parse("1234567890123456"), 5));
    }
}
