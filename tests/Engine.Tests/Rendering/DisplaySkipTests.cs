using Beltworks.TestSupport;

namespace EngineTests;

/// <summary>The one decision every window test's skip goes through.</summary>
[Collection("Process")]
public class DisplaySkipTests : IDisposable
{
    readonly string bin = Path.Combine(Path.GetTempPath(), "beltworks-path-" + Guid.NewGuid().ToString("N")[..8]);

    public DisplaySkipTests()
    {
        Directory.CreateDirectory(bin);
        // Empty files are enough, as the lookup goes by name and runs nothing. There is no xauth
        // here, which the cases that miss it rely on.
        File.WriteAllText(Path.Combine(bin, "xvfb-run"), "");
        File.WriteAllText(Path.Combine(bin, "Xvfb"), "");
    }

    public void Dispose() { try { Directory.Delete(bin, true); } catch (IOException) { } }

    [Theory]
    // display, PATH holds the stand-in folder, tools asked for, skipped, reason names
    [InlineData(":3", false, new[] { "xvfb-run", "xauth" }, false, "")]
    [InlineData("", true, new[] { "xvfb-run" }, false, "")]
    [InlineData(null, true, new[] { "Xvfb" }, false, "")]
    [InlineData(null, false, new[] { "Xvfb" }, true, "no Xvfb")]
    [InlineData("", true, new[] { "xvfb-run", "xauth" }, true, "no xauth")]
    [InlineData(null, false, new[] { "xvfb-run", "xauth" }, true, "no xvfb-run or xauth")]
    public void A_window_test_is_skipped_only_without_a_display_and_its_tools(string? display, bool withBin, string[] tools, bool skipped, string why)
    {
        var path = withBin ? string.Join(Path.PathSeparator, "/nonexistent", bin) : "/nonexistent";
        // An empty display counts as none, and the reason names only the missing tools: with
        // xvfb-run found, just xauth.
        var reason = Display.SkipReason(display, path, tools);
        if (!skipped) { Assert.Null(reason); return; }
        Assert.NotNull(reason);
        Assert.Contains(why + " on PATH", reason);
    }

    [Fact]
    public void A_tool_is_found_in_the_first_folder_that_has_it()
    {
        // The leading separator makes an empty first entry, which must be passed over like the
        // folder that does not exist.
        Assert.Equal(Path.Combine(bin, "Xvfb"), Display.FindOnPath("Xvfb", $"{Path.PathSeparator}/nonexistent{Path.PathSeparator}{bin}"));
        Assert.Null(Display.FindOnPath("xauth", bin));
        Assert.Null(Display.FindOnPath("Xvfb", null));
    }
}
