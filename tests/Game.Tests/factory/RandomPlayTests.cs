using Beltworks.Engine;
using Beltworks.TestSupport;

namespace GameTests;

public class RandomPlayTests
{
    /// <summary>
    /// Minutes of a restless player: drags up and down, flicks, sideways drags over
    /// lines, the wheel, taps, pauses, and boosts switched on and off. Nothing may fail, gold and
    /// experience stay exact and non-negative, no belt overfills, and the camera comes to rest inside
    /// its limits.
    /// </summary>
    [Theory]
    [InlineData(40, 1)]
    [InlineData(40, 2)]
    [InlineData(0, 3)] // a new player: line 1 only, its belt still at rest
    public void A_restless_player_breaks_nothing(int unlocked, int seed)
    {
        using var f = unlocked == 0 ? FactoryHost.NewPlayer() : FactoryHost.Lines(unlocked);
        var rng = new Random(seed);
        using var log = new LogCapture();
        var column = f.column;
        var lines = column.allEngines.Values.ToArray();
        Gold lastGold = f.gm.gold;
        int earned = 0;

        for (int action = 0; action < 400; action++)
        {
            float x = (float)(rng.NextDouble() * 6 - 3), y = (float)(rng.NextDouble() * 10 - 5);
            switch (rng.Next(7))
            {
                case 0: f.drag(x, y, 0, (float)(rng.NextDouble() * 2 - 1), rng.Next(1, 20)); break;           // scroll
                case 1: f.drag(x, y, (float)(rng.NextDouble() * 0.6), 0, rng.Next(2, 40)); break;              // speed belts up
                case 2: f.drag(x, y, (float)(rng.NextDouble() * 4 - 2), (float)(rng.NextDouble() * 4 - 2), 2); break; // flick
                case 3:
                    var p = f.screenOf(x, y);
                    f.host.PointerMove(p.X, p.Y);
                    f.host.Wheel(rng.Next(-3, 4));
                    f.host.Step();
                    break;
                case 4:
                    var scale = rng.Next(2) == 0 ? 0 : Config.superAccelerate_productScale;
                    column.setProductivityScale(scale, 0);
                    column.setSpeedScale(scale == 0 ? 0 : Config.superAccelerate_speedScale, 0, true);
                    column.havaGiffBuff = rng.Next(2) == 0;
                    break;
                case 5: f.host.Pause(); f.host.Step(rng.Next(1, 5)); f.host.Resume(); break;
                default: f.host.Step(rng.Next(1, 120)); break;
            }

            var gold = f.gm.gold;
            Assert.True(gold.Sign >= 0 && f.gm.needExp.Sign >= 0);
            if (gold > lastGold) earned++;
            lastGold = gold;
            foreach (var line in lines)
                if (line.GameObject.ActiveSelf && line.isUnlock())
                    Assert.True(line.getTotalItemNum() <= line.maxNumItem + 3, $"line {line.id} holds {line.getTotalItemNum()} items");
            if (action % 20 == 19) Assert.DoesNotContain(log.Lines, l => l.StartsWith("[ERROR]"));
        }

        f.host.StepSeconds(3);
        Assert.InRange(f.cameraY, column.dragMinY - 0.001f, column.dragMaxY + 0.001f);
        Assert.True(earned > (unlocked == 0 ? 2 : 20), $"gold rose after only {earned} actions");
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("[ERROR]"));
    }
}
