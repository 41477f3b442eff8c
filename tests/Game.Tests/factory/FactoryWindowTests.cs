using System.Diagnostics;
using Xunit.Abstractions;

namespace GameTests;

public class FactoryWindowTests(ITestOutputHelper output)
{
    /// <summary>Runs the app's factory preview in a real window (under xvfb-run when there is no display) and saves frame 600.</summary>
    [Fact]
    public void Five_running_lines_render_in_a_window()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string? xvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        if (!hasDisplay && xvfbRun == null)
        {
            output.WriteLine("SKIPPED: the window test needs a display or xvfb-run");
            return;
        }
        var app = Path.Combine(AppContext.BaseDirectory, "Beltworks.dll");
        var dir = Path.Combine(Path.GetTempPath(), "beltworks-factory-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "factory.png");
        string args = $"\"{app}\" --scene factory --lines 5 --frames 600 --screenshot \"{png}\" --data-dir \"{dir}\"";
        var psi = hasDisplay
            ? new ProcessStartInfo("dotnet", args)
            : new ProcessStartInfo(xvfbRun!, $"-a -s \"-screen 0 1280x1024x24\" dotnet {args}");
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the app did not finish");
        output.WriteLine($"screenshot: {png}");
        Assert.True(p.ExitCode == 0, stdout);
        Assert.True(File.Exists(png), stdout);
        // a column of belts, machines and items is far richer than an empty frame (about 20 KB)
        Assert.True(new FileInfo(png).Length > 100_000, $"screenshot only {new FileInfo(png).Length} bytes");
    }
}
