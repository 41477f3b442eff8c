using System.Text.Json.Nodes;
using Beltworks.Engine;

namespace AppTests;

/// <summary>The window keeps its place and size between runs, and a place off every monitor is not used.</summary>
public sealed class WindowPlaceTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "beltworks-place-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Gives null when the file or the windowPlace entry is missing, so a test can tell an unsaved
    /// place from a saved one.
    /// </summary>
    string? SavedPlace()
    {
        var path = Path.Combine(dataDir, "prefs.json");
        return File.Exists(path) ? (string?)JsonNode.Parse(File.ReadAllText(path))?["windowPlace"] : null;
    }

    /// <summary>
    /// Replaces the whole preferences file, and creates the folder first because no run may have
    /// made it yet.
    /// </summary>
    void WritePlace(string place)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{ \"windowPlace\": \"{place}\" }}");
    }

    [WindowFact]
    public void The_next_run_opens_at_the_size_and_place_of_the_last_one()
    {
        var first = AppProcess.Run(true, "--frames", "5", "--size", "600x800", "--data-dir", dataDir);
        Assert.True(first.ExitCode == 0, first.Output);
        var place = WindowPlace.Parse(SavedPlace());
        Assert.NotNull(place);
        Assert.Equal((600, 800), (place!.Value.Width, place.Value.Height));

        // This size differs from the first run's 600x800 and the second run gets no --size, so
        // 620x900 can come just from the preference.
        WritePlace("40,60,620,900");
        var second = AppProcess.Run(true, "--frames", "5", "--data-dir", dataDir);
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("window 620x900 open", second.Output);
        Assert.Contains("window placed at 40,60", second.Output);
        // Drops x and y and compares the size: "40,60,620,900" becomes "620,900".
        Assert.Equal("620,900", string.Join(',', SavedPlace()!.Split(',')[2..]));
    }

    [WindowFact]
    public void A_place_off_every_monitor_is_left_for_the_system_to_choose()
    {
        WritePlace("50000,-40000,540,960");
        var r = AppProcess.Run(true, "--frames", "5", "--data-dir", dataDir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("is off every monitor", r.Output);
        var place = WindowPlace.Parse(SavedPlace())!.Value;
        // The upper bounds match a 1280x1024 monitor; the lower ones leave 100 px of room beyond
        // the left and top edges.
        Assert.InRange(place.X, -100, 1280);
        Assert.InRange(place.Y, -100, 1024);
    }

    [WindowFact]
    public void A_remembered_size_larger_than_the_monitor_opens_fitted_to_it()
    {
        WritePlace("0,0,16384,16384");
        var r = AppProcess.Run(true, "--frames", "5", "--data-dir", dataDir);
        Assert.True(r.ExitCode == 0, r.Output);
        // the virtual screen is 1280x1024; the height keeps room for a title bar and a panel
        Assert.Contains("window 1280x960 open", r.Output);
        Assert.Single(r.Output.Split('\n'), l => l.Contains("is larger than the monitor"));
        var place = WindowPlace.Parse(SavedPlace())!.Value;
        Assert.Equal((1280, 960), (place.Width, place.Height));
    }

    [WindowFact]
    public void A_place_that_overflows_is_logged_once_and_the_default_place_used()
    {
        WritePlace("2147483647,2147483647,540,960");
        var r = AppProcess.Run(true, "--frames", "5", "--data-dir", dataDir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Single(r.Output.Split('\n'), l => l.Contains("cannot be used"));
        Assert.DoesNotContain("window placed at", r.Output);
        var place = WindowPlace.Parse(SavedPlace())!.Value;
        Assert.InRange(place.X, -100, 1280);
        Assert.InRange(place.Y, -100, 1024);
    }

    [Theory]
    [InlineData("0,0,16384,16384", "0,0,1280,960")]      // a window far larger than the monitor
    [InlineData("10,10,180,16384", "10,0,180,960")]      // taller than the screen: moved up as far as needed
    [InlineData("100,50,620,900", "100,50,620,900")]     // fits: left as it is
    [InlineData("1000,500,900,700", "1000,500,900,700")] // fits: partly off the edge is left to the player
    [InlineData("1500,100,2000,1200", "1280,0,1920,1016")] // on the second monitor, fitted to that one
    public void A_size_is_fitted_to_the_work_area_of_its_monitor(string text, string expected)
    {
        var monitors = new[] { (0, 0, 1280, 1024), (1280, 0, 1920, 1080) };
        var place = WindowPlace.Parse(text)!.Value;
        var monitor = place.MonitorOf(monitors)!.Value;
        Assert.Equal(expected, place.FitTo(WindowPlace.WorkAreaOf(monitor), (180, 320)).ToString());
    }

    [Theory]
    [InlineData("10,20,540,960", true)]
    [InlineData("-400,20,540,960", true)]    // partly off the left edge: the title bar can still be grabbed
    [InlineData("1200,20,540,960", false)]   // only 80 px of the title bar on the monitor
    [InlineData("10,1015,540,960", false)]   // title bar all but off the bottom edge
    [InlineData("10,-30,540,960", false)]    // title bar above the top edge
    [InlineData("1300,0,540,960", true)]     // on the second monitor
    public void A_place_is_used_when_its_title_bar_is_on_a_monitor(string text, bool reachable)
    {
        // Each monitor is x, y, width, height, so the second one covers x from 1280 to 3200.
        var monitors = new[] { (0, 0, 1280, 1024), (1280, 0, 1920, 1080) };
        var place = WindowPlace.Parse(text)!.Value;
        // The "1200" case gets the first monitor alone, where 1280 - 1200 = 80 px of the title bar
        // show. With the second monitor present, the bar would run on to x = 1740 there. The -400
        // case shows 540 - 400 = 140 px, which is enough.
        Assert.Equal(reachable, place.IsReachable(text.StartsWith("1200") ? monitors[..1] : monitors));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("a,b,c,d")]
    [InlineData("0,0,100,960")]
    [InlineData("0,0,540,99999")]
    [InlineData("0,0,540,960,7")]
    [InlineData("2147483647,2147483647,540,960")]   // the corner plus the size overflows
    [InlineData("-2147483648,0,540,960")]
    [InlineData("2000000,0,540,960")]
    public void A_damaged_place_is_not_used(string text) => Assert.Null(WindowPlace.Parse(text));
}
