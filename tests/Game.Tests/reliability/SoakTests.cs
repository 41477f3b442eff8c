using Reliability;

namespace GameTests;

/// <summary>
/// A few minutes of the scripted player on the real game with a restart from its own save every
/// 40 s and file faults injected; the event panel's countdown is cut to 5 s so its offers come in so
/// short a run. The full day runs from the bench ("soak [hours] [seed]").
/// </summary>
[Collection("Clock")]
public class SoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_short_soak_has_no_crash_no_loss_and_no_broken_invariant(int seed)
    {
        // a line another test left in the shared log is not the soak's
        Beltworks.Engine.Log.Error("logic scheduler: entry \"bad\" failed: System.InvalidOperationException: boom");
        var run = new SoakRun { GameSeconds = 240, RestartEverySeconds = 40, Seed = seed, EventGapSeconds = 5 };
        var counts = run.Run();
        Assert.True(counts.Clean, counts.Report());
        Assert.True(counts.Restarts >= 5, counts.Report());
        Assert.True(counts.InvariantsChecked >= counts.Frames * 5, counts.Report());
        // the real event panel made offers (each taken with a tap or left to run out); the daily boost was pressed
        Assert.True(counts.EventsTaken + counts.EventsIgnored >= 2, counts.Report());
        Assert.True(counts.DailyBoosts >= 1, counts.Report());
        Assert.True(counts.TapsByHandler == 0, counts.Report());
    }
}
