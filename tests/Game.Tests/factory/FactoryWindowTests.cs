using Beltworks.TestSupport;
using Xunit.Abstractions;

namespace GameTests;

public class FactoryWindowTests(ITestOutputHelper output)
{
    /// <summary>Runs the app's factory preview in a real window (under xvfb-run when there is no display) and saves frame 600.</summary>
    [XvfbRunFact]
    public void Five_running_lines_render_in_a_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "beltworks-factory-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "factory.png");
        var r = GameProcess.RunInWindow(TimeSpan.FromMinutes(2),
            "--scene", "factory", "--lines", "5", "--frames", "600", "--screenshot", png, "--data-dir", dir);
        output.WriteLine($"screenshot: {png}");
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.True(File.Exists(png), r.Output);
        // a column of belts, machines and items is far richer than an empty frame (about 20 KB)
        Assert.True(new FileInfo(png).Length > 100_000, $"screenshot only {new FileInfo(png).Length} bytes");
    }
}
