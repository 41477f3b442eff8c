using System.Numerics;
using Beltworks.Engine;
using Game.Events;

namespace GameTests;

/// <summary>
/// A line sells what its level promises, in view and out of it: eight lines with every track at one
/// level, a boost running through the boost ledger, line 7 counted over a minute in view (the camera at
/// its start-up place), then over a minute asleep with the camera at the bottom of the column.
/// </summary>
public class SaleRateTests
{
    static readonly BoostLedger.Boost Super = new(7f, 800f, 4, false);
    static readonly BoostLedger.Boost Productivity = new(0, 620f, 3, false);

    [Theory]
    // productivity level, belt level, boost (0 none, 1 super acceleration, 2 productivity event); goods a minute promised
    [InlineData(1, 1, 0, 20)]
    [InlineData(1, 1, 1, 800)]
    [InlineData(1, 1, 2, 620)]
    [InlineData(40, 40, 0, 254)]
    [InlineData(40, 40, 1, 800)]
    [InlineData(40, 40, 2, 620)]
    [InlineData(80, 80, 0, 494)]
    [InlineData(80, 80, 1, 800)]
    [InlineData(80, 80, 2, 620)]
    [InlineData(100, 100, 0, 614)]
    [InlineData(100, 100, 1, 800)]
    [InlineData(100, 100, 2, 620)]
    [InlineData(100, 1, 0, 614)] // a machine far ahead of its belt
    public void A_line_sells_its_promised_rate_in_view_and_earns_the_same_out_of_view(int productivityLv, int beltLv, int boost, int perMinute)
    {
        using var f = FactoryHost.Lines(8, d =>
        {
            foreach (var e in d.Values)
                if (e.state == 2) { e.productivityLv = productivityLv; e.beltLv = beltLv; e.earnLv = 5; }
        });
        Assert.True(f.host.StepUntil(() => f.column.loadFinish, 60 * 120));
        var ledger = new BoostLedger { column = () => f.column };
        if (boost == 1) ledger.start(Super);
        if (boost == 2) ledger.start(Productivity);
        var line = f.line(7);
        f.host.StepSeconds(15);
        Assert.True(line.GameObject.ActiveSelf, "line 7 is not in view");

        long goods0 = line.goodsSold, units0 = line.priceUnitsEarned;
        var gold0 = f.gm.gold;
        f.host.StepSeconds(60);
        long sold = line.goodsSold - goods0, inView = line.priceUnitsEarned - units0;
        Assert.InRange(sold, perMinute * 0.9, perMinute * 1.1);
        Assert.Equal(sold * line.sellScale, inView);

        var cam = f.column.scrollMove!.mainCameraTr!;
        cam.Position = new Vector3(cam.Position.X, 0, cam.Position.Z);
        f.host.StepSeconds(2);
        Assert.False(line.GameObject.ActiveSelf, "line 7 still runs out of view");
        long units1 = line.priceUnitsEarned;
        f.host.StepSeconds(60);
        Assert.InRange(line.priceUnitsEarned - units1, inView * 0.9, inView * 1.1);
    }

    [Fact]
    public void A_crate_of_several_goods_shows_its_count_and_pays_their_sum_once()
    {
        using var f = FactoryHost.Lines(3);
        var line = f.line(3);
        f.host.StepSeconds(1);
        var item = (BeltItemBase)line.createOutItemToBeltOut(new Vector3(2.0f, line.Transform.Position.Y + 0.7f, 0))!;
        item.setGoods(4);
        var look = item.GetComponentInChildren<CrateLook>(true)!;
        Assert.True(look.GameObject.ActiveSelf);
        Assert.Equal("×4", look.count!.Text);

        var gold0 = f.gm.gold;
        int sales0 = line.sellCount;
        long goods0 = line.goodsSold;
        Assert.True(f.host.StepUntil(() => !item.isRun, 60 * 5), "the crate was never sold");
        Assert.Equal(sales0 + 1, line.sellCount);
        Assert.Equal(goods0 + 4, line.goodsSold);
        Assert.Equal(line.sellPrice * 4, line.sellgold);
        Assert.True(f.gm.gold - gold0 >= line.sellPrice * 4);
        Assert.Contains(line.engineUI!.GetComponentsInChildren<FlyGold>(true), l => l.txt!.Text == "+$" + f.gm.getUnitOnePointString(line.sellPrice * 4));

        // back in the pool and out again, the item carries one good and no crate
        line.createOutItemToBeltOut(new Vector3(2.0f, line.Transform.Position.Y + 0.7f, 0));
        Assert.False(look.GameObject.ActiveSelf);
        Assert.Equal(1, item.goods);
    }

    [Theory]
    // productivity level, belt level, boost items a minute (0 none); goods a crate carries
    [InlineData(1, 1, 0, 1)]
    [InlineData(40, 40, 0, 2)]     // 4.2 a second at 2.1 units a second
    [InlineData(100, 100, 0, 3)]   // 10.2 a second: four crates a second at most
    [InlineData(1, 1, 620, 10)]    // 10.3 a second on the slowest belt: a crate is a crate along before the next falls by it
    [InlineData(100, 100, 800, 4)] // super acceleration: 13.3 a second
    public void Crates_carry_as_many_goods_as_the_belt_needs(int productivityLv, int beltLv, int boost, int goods)
    {
        using var f = FactoryHost.Lines(3, d => { foreach (var e in d.Values) if (e.state == 2) { e.productivityLv = productivityLv; e.beltLv = beltLv; } });
        if (boost > 0) f.column.setProductivityScale(boost, 0);
        if (boost == 800) f.column.setSpeedScale(7, 0, true);
        Assert.Equal(goods, f.line(2).beltIn!.materialMachine!.goodsPerDrop());
    }
}

public class RideTimeTests
{
    [Theory]
    // belt level of line 2; the seconds its belt track shows
    [InlineData(1, "7.8 s")]
    [InlineData(50, "2.2 s")]
    [InlineData(100, "1.4 s")]
    public void The_belt_track_shows_how_long_a_good_rides_from_the_drop_to_the_sale(int beltLv, string shown)
    {
        using var f = FactoryHost.Lines(3, d => d[2].beltLv = beltLv);
        var line = f.line(2);
        f.host.StepSeconds(0.5f);
        var belt = line.engineUI!.GetComponentsInChildren<OneUpUI>(true).Single(t => t.type == BeltUpType.beltSpeed);
        Assert.Equal(shown, belt.outTxt!.Text);

        // follow one drop to its sale
        BeltItemBase? first = null;
        Assert.True(f.host.StepUntil(() => (first = line.beltIn!.itemMachines.OfType<BeltItem>().LastOrDefault(i => i.Transform.Position.Y > line.Transform.Position.Y + 0.4f)) != null, 60 * 5));
        float dropped = Time.GameTime;
        long sold = line.goodsSold;
        Assert.True(f.host.StepUntil(() => line.goodsSold > sold, 60 * 20));
        float ride = Time.GameTime - dropped;
        float expected = LineGeometry.secondsToSale(line.speed);
        Assert.InRange(ride, expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void Line_one_standing_at_belt_level_one_says_to_drag_it()
    {
        using var f = FactoryHost.NewPlayer();
        f.host.StepSeconds(0.5f);
        var belt = f.line(1).engineUI!.GetComponentsInChildren<OneUpUI>(true).Single(t => t.type == BeltUpType.beltSpeed);
        Assert.Equal("Drag", belt.outTxt!.Text);
    }
}
