using LayoutChecks;
using Xunit.Abstractions;

namespace GameTests;

/// <summary>
/// Every screen and dialog of the real game, in the ten languages at 540x960, 1080x1920, 1280x800 and
/// 1280x720, checked from its layout (the bench's "layout" mode prints the whole table).
/// </summary>
[Collection("Clock")]
public class LayoutTourTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_screen_in_every_language_at_every_size_fits_its_window()
    {
        var result = LayoutTour.Run();
        output.WriteLine($"{result.Checks} panels checked on {result.Screens.Count} screens in {result.Elapsed.TotalSeconds:0.0} s");
        var found = LayoutTable.Unallowed(result.Findings);
        output.WriteLine(LayoutTable.Format(result.Findings));
        Assert.True(result.Screens.Count >= 20, $"only {result.Screens.Count} screens were shown: {string.Join(", ", result.Screens)}");
        Assert.True(found.Count == 0, $"{found.Count} layout findings:\n" + LayoutTable.Format(found, withAllowed: false));
        var stale = LayoutTable.Stale(result.Findings);
        Assert.True(stale.Count == 0, "allow-list entries that match nothing any more (remove them):\n" + string.Join("\n", stale));
    }
}
