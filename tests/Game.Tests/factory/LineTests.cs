/*
 * Plays a new player's only line with pointer drags. At belt level 1 its input belt stands still,
 * so a raw item gets to the machine, and from there to a sale, only when drags to the right push
 * it along. One test checks when the item moves and stops, the other drags until it sells and
 * checks the payout.
 */
using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

public class NewPlayerLineTests
{
    [Fact]
    public void Line_one_at_belt_level_one_carries_one_raw_item_that_moves_only_while_dragged_right()
    {
        using var f = FactoryHost.NewPlayer();
        var line = f.line(1);
        Assert.Equal(0f, line.beltIn!.velocity);
        Assert.Equal(0f, line.beltIn.oriVelocity);
        Assert.Equal(-0.638f, line.beltOut!.velocity, 4);

        f.host.StepSeconds(10); // three spawn intervals of 3 s
        Assert.Single(line.beltIn.itemMachines);
        var item = line.beltIn.itemMachines[0];
        Assert.IsType<BeltItem>(item);
        float restX = item.Transform.Position.X;
        f.host.StepSeconds(2);
        Assert.Equal(restX, item.Transform.Position.X, 2);

        // a vertical drag is not a belt drag
        float lineY = line.Transform.Position.Y - f.cameraY;
        f.drag(-2.5f, lineY, 0, 0.005f, 40);
        f.host.StepSeconds(1);
        Assert.Equal(restX, item.Transform.Position.X, 2);

        // right over the line: it moves, and stops again once the finger rests and the belt eases back
        f.drag(-2.8f, lineY, 0.1f, 0, 60, release: false);
        // Read with the finger still down, so the stop checked below comes from the finger
        // resting, not from its release.
        float moved = item.Transform.Position.X;
        Assert.True(moved > restX + 0.3f, $"moved from {restX} to {moved}");
        f.host.StepSeconds(1.5f);
        float settled = item.Transform.Position.X;
        f.host.StepSeconds(1);
        Assert.Equal(settled, item.Transform.Position.X, 2);
        f.host.PointerUp();
        f.host.Step();
        Assert.Single(line.beltIn.itemMachines); // lifting the finger adds no second item to line 1
    }

    [Fact]
    public void The_dragged_item_sells_for_100_gold_and_100_experience_with_a_label()
    {
        using var f = FactoryHost.NewPlayer();
        var line = f.line(1);
        var exp = f.gm.needExp;
        Assert.Equal(Gold.Zero, f.gm.gold);
        f.host.StepSeconds(4);
        // Made relative to the camera, because drag takes its start point that way.
        float lineY = line.Transform.Position.Y - f.cameraY;
        // One drag covers 50 × 0.1 = 5 units, from −3 to 2, and may not bring the item to its
        // sale, so it is repeated up to 40 times.
        for (int i = 0; i < 40 && line.sellCount == 0; i++)
        {
            f.drag(-3f, lineY, 0.1f, 0, 50);
            f.host.StepSeconds(0.5f);
        }
        Assert.Equal(1, line.sellCount);
        Assert.Equal((Gold)100, f.gm.gold);
        Assert.Equal(exp - 100, f.gm.needExp);
        var label = line.engineUI!.GetComponentsInChildren<FlyGold>(true).Single();
        Assert.Equal("+$100", label.txt!.Text);
        Assert.Equal(new Color(1, 1, 1, 1), label.txt.Color);
    }
}
