using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>The level bar's fill, worked out on the running total and kept until something it reads changes.</summary>
public sealed class LevelBarTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // the fill as whole amounts give it: earned and needed experience in whole units of the row
    static float Reference(GameMgr gm, Gold maxExp, Gold needExp, int unit)
    {
        int whole = gm.getIntByUnit(maxExp, unit);
        int earned = gm.getIntByUnit(maxExp - needExp, unit);
        if (whole == 0) return needExp.Sign <= 0 ? 1f : 0f;
        return (float)earned / (float)whole;
    }

    static readonly int[] Units = { -1, 0, 1, 2, 13, 100, GameMgr.PastEveryAmountUnit - 1, GameMgr.PastEveryAmountUnit, GameMgr.PastEveryAmountUnit + 1, int.MaxValue };

    static Gold[] MaxExps()
    {
        var big = Gold.Parse("137000000000000000000000000000000000000000"); // a level-180 row: 137 in unit 13
        return new[]
        {
            Gold.Zero, Gold.One, (Gold)999, (Gold)1000, (Gold)15_000_000, (Gold)(1L << 40) * 1000, (Gold)long.MaxValue,
            big, big + 1, Gold.Pow10(300) * 7, Gold.MaxValue / 7, Gold.MaxValue,
        };
    }

    static Gold[] NeedExps(Gold maxExp)
    {
        var list = new List<Gold> { Gold.Zero, Gold.One, maxExp, maxExp / 2, maxExp / 3 + 7, maxExp / 1000, -(Gold)5 };
        if (maxExp > Gold.Zero) list.Add(maxExp - 1);
        if (maxExp < Gold.MaxValue) list.Add(maxExp + 1); // a damaged save: more needed than the level holds
        list.Add(maxExp * 0 + Gold.Pow10(200));
        return list.ToArray();
    }

    void Check(GameMgr gm, Gold maxExp, Gold needExp, int unit)
    {
        float expected;
        try { expected = Reference(gm, maxExp, needExp, unit); }
        catch (OverflowException)
        {
            Exception? thrown = null;
            try { gm.getUpLevelBarValue(); } catch (Exception e) { thrown = e; }
            Assert.True(thrown is OverflowException, $"maxExp {maxExp}, needExp {needExp}, unit {unit}: {thrown}");
            return;
        }
        float actual = gm.getUpLevelBarValue();
        Assert.True(expected.Equals(actual), $"maxExp {maxExp}, needExp {needExp}, unit {unit}: expected {expected}, got {actual}");
    }

    [Theory]
    // maxExp, needExp, unit (amounts in 1000^unit), the fill the bar shows
    [InlineData("15000000", "5000000", 2, 10f / 15f)]     // 10M of 15M
    [InlineData("15000000", "5000000", 1, 10f / 15f)]     // 10000K of 15000K
    [InlineData("15000000", "14500000", 2, 0f)]           // half a million earned is no whole M yet
    [InlineData("1500", "1000", 1, 0f)]                   // 500 of 1.5K: no whole K
    [InlineData("999", "0", 0, 1f)]
    [InlineData("137000000000000000000000000000000000000000", "37000000000000000000000000000000000000000", 13, 100f / 137f)]
    [InlineData("0", "0", 0, 1f)]                         // a level of no experience is full
    [InlineData("0", "5", 0, 0f)]
    public void The_fill_at_a_few_levels(string maxExp, string needExp, int unit, float fill)
    {
        var gm = new GameMgr();
        (gm.maxExp, gm.needExp, gm.expUnit) = (Gold.Parse(maxExp), Gold.Parse(needExp), unit);
        Assert.Equal(fill, gm.getUpLevelBarValue());
    }

    [Fact]
    public void The_fill_is_that_of_whole_amounts_at_every_boundary_and_size()
    {
        var gm = new GameMgr();
        int rows = 0;
        // changing the unit alone, then the experience alone
        foreach (var maxExp in MaxExps())
            foreach (var needExp in NeedExps(maxExp))
                foreach (int unit in Units)
                {
                    (gm.maxExp, gm.needExp, gm.expUnit) = (maxExp, needExp, unit);
                    Check(gm, maxExp, needExp, unit);
                    rows++;
                }
        // the level's experience alone (the experience left as it is)
        foreach (int unit in Units)
            foreach (var needExp in new[] { Gold.Zero, (Gold)12_345, Gold.Pow10(41) })
            {
                gm.needExp = needExp;
                gm.expUnit = unit;
                foreach (var maxExp in MaxExps())
                {
                    gm.maxExp = maxExp;
                    Check(gm, maxExp, needExp, unit);
                    rows++;
                }
            }
        Assert.True(rows > 500);
        // 1000^225 has more digits than any amount: no whole unit of it, rather than an overflow
        Assert.Equal(0, gm.getIntByUnit(Gold.MaxValue, GameMgr.PastEveryAmountUnit));
        Assert.Equal(0, gm.getIntByUnit(Gold.MinValue, GameMgr.PastEveryAmountUnit));
        Assert.Equal((Gold.MaxValue / Gold.Pow10(3 * (GameMgr.PastEveryAmountUnit - 1))).IntValue, gm.getIntByUnit(Gold.MaxValue, GameMgr.PastEveryAmountUnit - 1));
    }

    [Fact]
    public void Sales_and_a_level_up_move_the_fill_as_whole_amounts_do_without_allocating()
    {
        var levels = GameState.Levels((1, 137, 13, 0), (2, 150, 13, 0), (3, 10, 0, 0));
        using var s = new GameState(GameState.Returning(needExp: "137000000000000000000000000000000000000000"), levels);
        var gm = s.mgr;
        var sale = Gold.Pow10(38) * 3 + 12_345; // three hundredths of a unit and a little
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            float last = 0;
            for (int i = 0; i < 200; i++)
            {
                gm.addGold(sale, true);
                float fill = gm.getUpLevelBarValue();
                Assert.True(fill >= last);
                last = fill;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(Reference(gm, gm.maxExp, gm.needExp, gm.expUnit), gm.getUpLevelBarValue());
            if (round == 0)
            {
                gm.addGold(gm.maxExp, true); // the rest of the level at once
                Assert.Equal(1f, gm.getUpLevelBarValue());
                Assert.True(gm.upGradeLevel()); // a new row: 150 units to earn from nothing
                Assert.Equal(0f, gm.getUpLevelBarValue());
            }
            else Assert.Equal(0, bytes);
        }
        Assert.Equal(Reference(gm, gm.maxExp, gm.needExp, gm.expUnit), gm.getUpLevelBarValue());
        Assert.True(gm.getUpLevelBarValue() > 0);
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("123456789", 0)]
    [InlineData("123456789", 3)]
    [InlineData("-123456789", 3)]
    [InlineData("-9223372036854775808", 1)]
    [InlineData("340282366920938463463374607431768211456", 9)] // the low 32 bits of a quotient past 32 bits
    [InlineData("-340282366920938463463374607431768211457", 5)]
    [InlineData("98765432109876543210987654321", 40)] // a divisor past the amount
    public void A_quotient_by_a_power_of_ten_is_that_of_whole_amounts(string amount, int pow10)
    {
        var value = Gold.Parse(amount);
        Assert.Equal((value / Gold.Pow10(pow10)).IntValue, new GoldTally(value).QuotientLowBits(pow10));
        Assert.Equal(int.CreateTruncating(BigInteger.Divide(value.Value, BigInteger.Pow(10, pow10))), new GoldTally(value).QuotientLowBits(pow10));
    }
}
