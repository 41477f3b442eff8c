/*
 * Steps a small factory column frame by frame and checks an item's way along a line: dropped raw
 * on the input belt, turned into goods, an event item or a gift there, carried over to the output
 * belt and sold for gold. Each test builds its own host and disposes it. The tests find items by
 * type in the belts' lists, keep the reference, and read gold or sale counts before stepping on to
 * the sale.
 */
using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

public class ItemPathTests
{
    static FactoryHost BeltLevelTwo() => FactoryHost.Lines(1, d => d[1].beltLv = 2);

    [Fact]
    public void At_belt_level_two_an_item_converts_at_the_machine_transfers_at_the_joint_and_sells_past_the_point_of_sale()
    {
        using var f = BeltLevelTwo();
        var line = f.line(1);
        Assert.Equal(-0.676f, line.beltIn!.velocity, 4);
        var start = f.gm.gold;
        float? convertedAt = null, transferredAt = null, soldAt = null;
        Mechanism? good = null;
        float lastX = 0;
        for (int frame = 0; frame < 60 * 40 && soldAt == null; frame++)
        {
            f.host.Step();
            // One stage at most is recorded per frame, in order, following the same object from
            // belt to belt.
            if (good == null)
            {
                good = line.beltIn.itemMachines.FirstOrDefault(m => m is BeltItemOut);
                if (good != null) convertedAt = good.Transform.Position.X;
            }
            else if (transferredAt == null && line.beltOut!.itemMachines.Contains(good))
                transferredAt = good.Transform.Position.X;
            else if (transferredAt != null && line.sellCount > 0)
                soldAt = lastX;
            // Must stay after the checks: moved above them, soldAt would take the item's position
            // after its sale.
            if (good != null) lastX = good.Transform.Position.X;
        }
        Assert.InRange(convertedAt!.Value, -0.2f, -0.05f);
        Assert.InRange(transferredAt!.Value, 1.22f, 1.45f);
        // sold in the first frame past the point of sale (3.07): the position read is the frame's before
        Assert.InRange(soldAt!.Value, 3.0f, 3.1f);
        Assert.Equal(start + 100, f.gm.gold);
    }

    [Fact]
    public void The_full_line_indicator_appears_once_above_the_cap_and_goes_below_cap_minus_two()
    {
        using var f = FactoryHost.Lines(2, d => { d[2].productivityLv = 100; d[2].beltLv = 20; });
        var line = f.line(2);
        // With a cap of 6 the indicator is due from 7 items and goes at 3 or fewer.
        line.maxNumItem = 6;
        line.beltOut!.updateVelocity(0); // goods pile up at the joint
        // Hidden children are searched too, so the ActiveSelf test is what limits the count to
        // indicators showing.
        int Indicators() => line.beltIn!.GetComponentsInChildren<Animator>(true).Count(a => a.GameObject.Name.StartsWith("game_04") && a.GameObject.ActiveSelf);
        Assert.True(f.host.StepUntil(() => Indicators() > 0, 60 * 30), "no indicator");
        Assert.True(line.getTotalItemNum() > line.maxNumItem);
        f.host.StepSeconds(2);
        Assert.Equal(1, Indicators()); // one, not one per refused spawn
        // One item may go over the cap, 7 here; further spawns are refused.
        Assert.True(line.getTotalItemNum() <= line.maxNumItem + 1);

        line.beltOut.updateVelocity(line.speed);
        line.beltIn!.updateMaterialSpeed(20); // slow spawning so the belts can clear
        Assert.True(f.host.StepUntil(() => Indicators() == 0, 60 * 60), "indicator stayed");
        Assert.True(line.getTotalItemNum() < line.maxNumItem - 2, $"{line.getTotalItemNum()} items");

        // over the cap again: the same indicator comes back
        line.beltOut.updateVelocity(0);
        line.beltIn.updateMaterialSpeed(100);
        Assert.True(f.host.StepUntil(() => Indicators() == 1, 60 * 60), "no indicator the second time");
        // Counts hidden indicators as well, so a second one created instead of reusing the first
        // would fail here.
        Assert.Equal(1, line.beltIn.GetComponentsInChildren<Animator>(true).Count(a => a.GameObject.Name.StartsWith("game_04")));
    }

    [Fact]
    public void A_waiting_event_rides_out_once_on_the_next_conversion_and_its_sale_offers_the_event()
    {
        using var f = BeltLevelTwo();
        var offered = new List<gameEventType>();
        f.column.eventSold += offered.Add;
        var line = f.line(1);
        f.column.curWaitEventType = gameEventType.superAccelerate;
        Assert.True(f.host.StepUntil(() => line.beltIn!.itemMachines.Any(m => m is not BeltItem), 60 * 30));
        // Single also fails if two event items came out or if plain goods came first.
        var special = line.beltIn!.itemMachines.OfType<BeltItemEvent>().Single();
        Assert.Equal(gameEventType.superAccelerate, special.eventType);
        Assert.Equal(gameEventType.none, f.column.curWaitEventType);
        Assert.True(f.host.StepUntil(() => line.beltIn.itemMachines.OfType<BeltItemOut>().Any(), 60 * 30), "the next conversion gives goods");

        // The event item leads the goods, so the one sale before the offer is its own, at the
        // plain price of 100.
        var gold = f.gm.gold;
        Assert.True(f.host.StepUntil(() => offered.Count > 0, 60 * 30));
        Assert.Equal(new[] { gameEventType.superAccelerate }, offered);
        Assert.Equal(gold + 100, f.gm.gold);
    }

    [Fact]
    public void Gifts_come_while_the_gift_buff_runs_and_sell_for_six_times_the_price_with_a_gold_label()
    {
        using var f = BeltLevelTwo();
        var line = f.line(1);
        f.column.havaGiffBuff = true;
        f.column.setSellPriceScale(2, 0, true);
        Assert.True(f.host.StepUntil(() => line.beltIn!.itemMachines.OfType<BeltItemGift>().Any(), 60 * 120), "no gift");
        var gift = line.beltIn!.itemMachines.OfType<BeltItemGift>().First();
        // Goods already on the output belt ahead of the gift sell first.
        Assert.True(f.host.StepUntil(() => !line.beltOut!.itemMachines.Any(m => m != gift && m.Transform.Position.X > gift.Transform.Position.X), 60 * 30));
        Assert.True(gift.isRun, "the gift sold together with the goods ahead of it");
        // Read once the gift is next in line, so the count rises by its sale alone.
        int sales = line.sellCount;
        Gold before = f.gm.gold;
        Assert.True(f.host.StepUntil(() => !gift.isRun, 60 * 30));
        Assert.Equal(sales + 1, line.sellCount);
        Assert.True((Gold)1200 == line.sellgold, $"sold for {line.sellgold}"); // 6 × 100 × 2
        // Found by its text, since plain goods sell at 200 here (100 × 2) and leave labels of
        // their own.
        var label = line.engineUI!.GetComponentsInChildren<FlyGold>(true).Where(l => l.txt!.Text == "+$" + f.gm.getUnitOnePointString(1200)).First();
        Assert.Equal(FlyGold.BoostedColour, label.txt!.Color);
    }
}
