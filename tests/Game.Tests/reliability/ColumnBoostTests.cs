namespace GameTests;

/// <summary>Found by the soak run: bonus values set on the column before it has built its lines.</summary>
public class ColumnBoostTests
{
    [Fact]
    public void Lines_built_after_a_bonus_started_run_with_it()
    {
        using var host = new Beltworks.Engine.HeadlessHost();
        var (levels, units) = FactoryScene.Tables();
        var column = FactoryScene.BuildWith(FactoryScene.PreviewArchive(3, levels), levels, units);
        // a bonus restored at start, before the column's first frame
        column.setSellPriceScale(Config.bottomAds_priceScale, 0, true);
        column.setSpeedScale(Config.virusAccelerate_SpeedScale, 0, true);
        host.Step();
        foreach (var line in column.allEngines.Values.Where(l => l.isUnlock()))
        {
            Assert.Equal(2, line.sellScale);
            Assert.Equal(5f, line.speedScale);
        }
        Assert.Equal(3, column.allEngines.Values.Count(l => l.isUnlock()));
    }
}
