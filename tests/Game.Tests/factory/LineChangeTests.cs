using Beltworks.Engine;

namespace GameTests;

/// <summary>Changes to a running line through the real column: track upgrades, the productivity boost, the next line opening.</summary>
public class LineChangeTests
{
    /// <summary>The labels of <paramref name="line"/>'s sales still on their way up.</summary>
    static string[] FlyingLabels(Engine line) =>
        line.engineUI!.GetComponentsInChildren<FlyGold>(true).Where(l => l.GameObject.ActiveSelf && !line.poolFlyGold.Contains(l))
            .Select(l => l.txt!.Text).ToArray();

    [Theory]
    // line (every track at level 1; line 1 stands until dragged), levels bought, price paid; the sale before and
    // after, worked out by hand: line n sells at 10^(n+1) × its earn level
    [InlineData(2, 1, 31_000, 1000, "+$1K", 2000, "+$2K")]
    [InlineData(3, 4, 0, 10_000, "+$10K", 50_000, "+$50K")]
    [InlineData(3, 9, 0, 10_000, "+$10K", 100_000, "+$100K")]
    public void An_earn_upgrade_on_a_running_line_raises_its_next_sale_and_label(
        int id, int levels, int paid, int before, string beforeLabel, int after, string afterLabel)
    {
        using var f = FactoryHost.Lines(3);
        var line = f.line(id);
        Assert.True(f.host.StepUntil(() => line.sellCount > 0, 60 * 60), "no sale before the upgrade");
        Assert.Equal(((Gold)before, beforeLabel), (line.sellgold, FlyingLabels(line).Last()));

        var gold = f.gm.gold;
        f.gm.upGradeEngine(id, BeltUpType.earn, levels, paid);
        Assert.Equal(gold - paid, f.gm.gold);
        Assert.Equal(1 + levels, f.gm.getEngineInfo(id)!.earnLv);
        Assert.Equal((Gold)after, line.sellPrice);

        int sold = line.sellCount;
        Assert.True(f.host.StepUntil(() => line.sellCount > sold, 60 * 60), "no sale after the upgrade");
        Assert.Equal(((Gold)after, afterLabel), (line.sellgold, FlyingLabels(line).Last()));
    }

    [Theory]
    // track, levels bought; then the input machine's items a minute and the belts' velocity (6 lv + 14 a minute,
    // −0.6 − 0.038 lv units a second)
    [InlineData(BeltUpType.productivity, 1, 26, -0.638f)]
    [InlineData(BeltUpType.productivity, 5, 50, -0.638f)]
    [InlineData(BeltUpType.beltSpeed, 1, 20, -0.676f)]
    [InlineData(BeltUpType.beltSpeed, 9, 20, -0.98f)]
    public void A_machine_or_belt_upgrade_changes_the_running_line_at_once(BeltUpType track, int levels, int perMinute, float velocity)
    {
        using var f = FactoryHost.Lines(3);
        var line = f.line(2);
        f.host.StepSeconds(2);
        f.gm.upGradeEngine(2, track, levels, 0);
        Assert.Equal(perMinute, line.beltIn!.materialMachine!.createCountMinute);
        Assert.Equal(velocity, line.beltOut!.velocity, 4);
        Assert.Equal(velocity, line.beltIn.oriVelocity, 4);
        // the other lines keep their level-1 values
        Assert.Equal((20, -0.638f), (f.line(3).beltIn!.materialMachine!.createCountMinute, f.line(3).beltOut!.velocity));
        f.host.StepSeconds(2);
        Assert.Equal(velocity, line.beltOut.velocity, 4);
    }

    [Theory]
    // boost (items a minute), then the machine's rate and animation; the boost's end gives back 20 a minute
    [InlineData(620f, 620, 1)]
    [InlineData(800f, 800, 1)]
    [InlineData(1f, 20, 0)] // one times is no boost
    public void The_productivity_boost_fills_a_line_faster_until_it_ends(float scale, int perMinute, int animation)
    {
        using var f = FactoryHost.Lines(3);
        var line = f.line(2);
        var machine = line.beltIn!.materialMachine!;
        f.column.setProductivityScale(scale, 0);
        Assert.Equal((perMinute, animation), (machine.createCountMinute, machine.aniIndex));
        Assert.Equal((perMinute, animation), (f.line(3).beltIn!.materialMachine!.createCountMinute, f.line(3).beltIn!.materialMachine!.aniIndex));

        // in 3 s the machine makes 3 s of its rate (one good at 20 a minute), in crates where the belt
        // cannot carry one item per good
        long made0 = goodsMade(line);
        f.host.StepSeconds(3);
        int crate = machine.goodsPerDrop();
        Assert.InRange(goodsMade(line) - made0, perMinute / 20 - crate, perMinute / 20 + crate);

        f.column.setProductivityScale(0, 0);
        Assert.Equal((20, 0), (machine.createCountMinute, machine.aniIndex));
    }

    [Theory]
    // player level; whether line 5 (its record bought, reveal level 9 = 2 + round(2.3·3 + 0.0597·9)) starts with line 4
    [InlineData(9, true)]
    [InlineData(12, true)]
    [InlineData(8, false)]
    public void Opening_a_line_opens_the_next_once_the_level_allows(int level, bool fifthRuns)
    {
        using var f = FactoryHost.Lines(3);
        f.gm.level = level;
        f.gm.unlockEngineInfo(4);                  // line 4 bought
        f.gm.createEngineInfo(5);                  // and line 5's record, as a later purchase leaves it
        f.gm.unlockEngineInfo(5);
        var idle = f.line(5).itemInName;

        f.column.unlockEngine(4, 7);
        f.host.StepSeconds(1);
        Assert.Equal(7, f.line(4).openLv); // line 4: 2 + round(2.3·2 + 0.0597·4)
        Assert.True(f.line(4).isUnlock());
        Assert.Equal(-0.638f, f.line(4).beltOut!.velocity, 4);
        Assert.Equal(fifthRuns ? "emoji5_1" : idle, f.line(5).itemInName);
        Assert.Equal(9, f.line(5).openLv);
        if (fifthRuns) Assert.Equal(-0.638f, f.line(5).beltOut!.velocity, 4);
    }

    /// <summary>Goods the line has sold and now carries on its belts.</summary>
    static long goodsMade(Engine line) =>
        line.goodsSold + line.beltIn!.itemMachines.Concat(line.beltOut!.itemMachines).Sum(m => ((BeltItemBase)m).goods);
}
