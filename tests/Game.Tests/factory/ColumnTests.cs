using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

public class ColumnTests
{
    /// <summary>
    /// In the first two cases there is one record more than there are unlocked lines; with all 40
    /// unlocked there is none to add. For 40 records the start is (40 − 2.5) × 2.5 = 93.75, just
    /// under the upper drag limit of 38 × 2.5 = 95.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0f)]        // 3 line records: the camera starts at the bottom
    [InlineData(4, 5, 6.25f)]     // (5 − 2.5) × 2.5
    [InlineData(40, 40, 93.75f)]  // every line unlocked
    public void Camera_starts_by_the_number_of_line_records_within_fixed_limits(int unlocked, int records, float startY)
    {
        using var f = FactoryHost.Lines(unlocked);
        Assert.Equal(records, f.gm.getCanUnlockEngineNum());
        Assert.Equal(40, f.column.allEngines.Count);
        Assert.Equal(0f, f.column.dragMinY);
        Assert.Equal(38 * 2.5f, f.column.dragMaxY, 3);
        Assert.Equal(startY, f.cameraY, 3);
        Assert.Equal(-2f + 2.5f * 39, f.line(40).Transform.Position.Y, 3);
    }

    [Fact]
    public void Only_lines_in_view_the_newest_and_a_few_loading_lines_run_and_hidden_lines_earn_by_the_estimate()
    {
        using var f = FactoryHost.Lines(40);
        var column = f.column;
        int Running() => column.allEngines.Values.Count(l => l.GameObject.ActiveSelf);
        int InView() => column.allEngines.Values.Count(l => BeltScroll.inCameraView(l.Transform.Position.Y, f.cameraY));

        Assert.True(column.curLoadingCount <= column.maxLoadingCount + InView(), $"{column.curLoadingCount} loading");
        Assert.True(Running() <= InView() + 1 + column.maxLoadingCount, $"{Running()} running");
        Assert.True(f.line(40).GameObject.ActiveSelf); // the newest line never sleeps

        // every line runs until its first sale, then sleeps unless in view; line 1 at belt level 1
        // stands still without a drag, so it stays a loading line
        Assert.True(f.host.StepUntil(() => column.loadFinish, 60 * 240), "loading never finished");
        f.host.StepSeconds(25); // the last lines woken finish their first sale
        foreach (var l in column.allEngines.Values)
        {
            bool inView = BeltScroll.inCameraView(l.Transform.Position.Y, f.cameraY);
            if (l.id == 40 || inView) Assert.True(l.GameObject.ActiveSelf, $"line {l.id} should run");
            else Assert.True(l.GameObject.ActiveSelf == (l.id == 1), $"line {l.id} running {l.GameObject.ActiveSelf}, sold {l.sellCount}");
        }
        Assert.True(column.allEngines.Values.Where(l => l.id != 1).All(l => l.sellCount > 0));

        // the hidden lines earn by the estimate what they sell in view: 20 a minute each at productivity 20
        var before = column.allEngines.Values.ToDictionary(l => l.id, l => l.priceUnitsEarned);
        f.host.StepSeconds(30);
        foreach (var l in column.allEngines.Values)
            if (!l.GameObject.ActiveSelf && l.id != 40)
                Assert.InRange(l.priceUnitsEarned - before[l.id], 9, 11);
    }

    [Theory]
    // productivity and belt levels of every line; goods a hidden line sells in 30 s (its machine's rate)
    [InlineData(32, 1, 103)]   // a machine far ahead of its belt: crates carry what the belt cannot
    [InlineData(100, 100, 307)]
    public void A_hidden_line_earns_its_machine_rate_whatever_its_belt(int productivityLv, int beltLv, int goods)
    {
        using var f = FactoryHost.Lines(40, d => { foreach (var e in d.Values) { e.productivityLv = productivityLv; e.beltLv = beltLv; } });
        Assert.True(f.host.StepUntil(() => f.column.loadFinish, 60 * 240));
        f.host.StepSeconds(25);
        var hidden = f.line(20);
        Assert.False(hidden.GameObject.ActiveSelf);
        long before = hidden.goodsSold;
        f.host.StepSeconds(30);
        // credited a few times a second: a round that straddles the start or the end moves a few goods
        int slack = Math.Max(1, goods / 50);
        Assert.InRange(hidden.goodsSold - before, goods - slack, goods + slack);
    }

    [Fact]
    public void A_sideways_drag_accelerates_every_running_line_and_the_release_drops_one_extra_item()
    {
        using var f = FactoryHost.Lines(4);
        f.host.StepSeconds(0.5f);
        var line = f.line(2);
        float rest = line.beltIn!.velocity;
        // The drag takes heights relative to the camera, so the camera's position is subtracted
        // from the line's.
        float y = line.Transform.Position.Y - f.cameraY;
        // The finger stays down because the release ends the acceleration that the next assertions
        // measure.
        f.drag(-3f, y, 0.2f, 0, 10, release: false);
        Assert.Equal(rest - 1f, line.beltIn.velocity, 3); // 0.2 units a frame × 5
        Assert.Equal(f.line(3).beltIn!.oriVelocity - 1f, f.line(3).beltIn!.velocity, 3);
        Assert.Equal(4, f.column.touchEffectDir.Count);
        int before = line.beltIn.itemMachines.Count;
        f.host.PointerUp();
        f.host.Step();
        Assert.Equal(before + 1, line.beltIn.itemMachines.Count);
        Assert.Empty(f.column.touchEffectDir);
        // The resting speed is back in oriVelocity right after the release, while velocity is
        // given 1.1 s to return to it.
        Assert.Equal(rest, line.beltIn.oriVelocity, 4);
        f.host.StepSeconds(1.1f);
        Assert.Equal(rest, line.beltIn.velocity, 4);
        Assert.Equal(1, f.gm.dragNum);
    }

    [Fact]
    public void Buffs_apply_to_every_unlocked_line_and_to_lines_opened_later()
    {
        using var f = FactoryHost.Lines(3);
        var c = f.column;
        c.setSellPriceScale(2, 0, true);
        // Price scales multiply: 2 × 3 = 6, and applying 1/3 takes the second buff off again,
        // leaving 2.
        c.setSellPriceScale(3, 0, true);
        Assert.Equal(6, f.line(2).sellScale);
        c.setSellPriceScale(1f / 3f, 0, true);
        Assert.Equal(2, f.line(3).sellScale);
        c.setSpeedScale(5, 0, true);
        Assert.Equal(-5f, f.line(1).beltIn!.velocity);
        Assert.Equal(-5f, f.line(3).beltOut!.velocity);
        f.gm.getEngineInfo(4)!.state = 2;
        c.unlockEngine(4, 1);
        Assert.Equal(-5f, f.line(4).beltIn!.velocity);
        Assert.Equal(-5f, f.line(4).beltOut!.velocity);
        Assert.Equal(2, f.line(4).sellScale);
        // A scale of 0 ends the speed buff and gives the belts back the line's own speed.
        c.setSpeedScale(0, 0, true);
        Assert.Equal(f.line(4).speed, f.line(4).beltIn!.velocity);
    }
}
