using System.Diagnostics;
using System.Runtime.InteropServices;
using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using Beltworks.TestSupport;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace EngineTests;

/// <summary>A virtual X display for window tests: the one in DISPLAY, or an Xvfb started for this process.</summary>
internal static class VirtualDisplay
{
    static Process? xvfb;

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>True when a display is there; otherwise <paramref name="why"/> says what is missing.</summary>
    public static bool Ensure(out string why)
    {
        why = "";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!OperatingSystem.IsLinux()) { why = "no DISPLAY"; return false; }
        var exe = Display.FindOnPath("Xvfb", Environment.GetEnvironmentVariable("PATH"));
        if (exe == null) { why = "no DISPLAY and no Xvfb (apt-get install xvfb libgl1-mesa-dri)"; return false; }
        if (VirtualServer.Start(exe, "1280x1400x24", 90 + Environment.ProcessId % 50, 400) is (Process server, string display))
        {
            xvfb = server;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => VirtualServer.Stop(server);
            // Native code (GLFW) reads the process environment, not .NET's copy of it.
            setenv("DISPLAY", display, 1);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            return true;
        }
        why = "Xvfb would not start";
        return false;
    }
}

/// <summary>A small hidden raylib window for tests that draw through the backend; closed on dispose.</summary>
internal sealed class HiddenWindow : IDisposable
{
    public HiddenWindow(string title)
    {
        Assert.True(VirtualDisplay.Ensure(out var why), $"no display for the window test: {why}");
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        // raylib carries on past a display that did not open and crashes the test host: checked first, as the window host does.
        using (var display = X11Display.Open(null, out var notOpen))
        {
            Assert.True(display != null, $"no display for the window test: {notOpen}");
            RL.InitWindow(64, 64, title);
        }
        Assert.True(RL.IsWindowReady(), "the window did not open");
    }

    public void Dispose() => RL.CloseWindow();
}

[Collection("Process")]
public class WindowTests(ITestOutputHelper output)
{
    [XvfbFact]
    public void Sample_screen_renders_in_a_real_window()
    {
        // Skipped above when there is neither a display nor Xvfb; an Xvfb that is there but does not start is a failure.
        Assert.True(VirtualDisplay.Ensure(out var why), $"no display for the window test: {why}");
        var png = Path.Combine(Path.GetTempPath(), $"beltworks-uitest-{Environment.ProcessId}.png");
        using (var host = new HeadlessHost(width: 540, height: 960))
        {
            EngineLoop.RenderEnabled = true;
            SampleScreen.Register();
            var backend = new RaylibBackend();
            Action open = () => { Renderer.Backend = backend; SceneManager.LoadScene(SampleScreen.SceneName); };
            Action close = () => backend.Dispose();
            RaylibWindowHost.Opened += open;
            RaylibWindowHost.Closing += close;
            int code;
            try { code = RaylibWindowHost.Run(new WindowOptions { Width = 540, Height = 960, Frames = 6, ScreenshotPath = png }); }
            finally
            {
                RaylibWindowHost.Opened -= open;
                RaylibWindowHost.Closing -= close;
                Renderer.Backend = new RecordingBackend();
            }
            Assert.Equal(0, code);
        }
        output.WriteLine($"screenshot: {png}");
        Assert.True(File.Exists(png));

        var img = RL.LoadImage(png);
        try
        {
            Assert.Equal(540, img.Width);
            // The red square seen through the two passes (swap red and blue, then invert) is yellow.
            var sq = RL.GetImageColor(img, 145, 780);
            Assert.True(sq.R > 200 && sq.G > 200 && sq.B < 60, $"square is {sq}");
            // Buttons: normal green, pressed darker, disabled paler.
            var normal = RL.GetImageColor(img, 40, 470);
            var pressed = RL.GetImageColor(img, 210, 470);
            Assert.True(Math.Abs(normal.R - 90) < 6 && Math.Abs(normal.G - 170) < 6 && Math.Abs(normal.B - 90) < 6, $"normal button is {normal}");
            Assert.True(pressed.G < normal.G - 40, $"pressed button is {pressed}");
            // The bar is filled about two thirds: yellow at 60 %, dark at 80 % of its width.
            var filled = RL.GetImageColor(img, 45 + (int)(0.6f * 450), 542);
            var empty = RL.GetImageColor(img, 45 + (int)(0.8f * 450), 542);
            Assert.True(filled.R > 200 && filled.B < 100, $"filled part is {filled}");
            Assert.True(empty.R < 90, $"empty part is {empty}");
            // The greyed coin has no colour; the plain one does.
            var coin = RL.GetImageColor(img, 240, 640);
            var greyCoin = RL.GetImageColor(img, 350, 640);
            Assert.True(coin.R - coin.B > 60, $"coin is {coin}");
            Assert.True(Math.Abs(greyCoin.R - greyCoin.B) < 12, $"grey coin is {greyCoin}");
        }
        finally { RL.UnloadImage(img); }
    }

    [XvfbFact]
    public void A_picture_asked_for_in_a_frame_is_that_frame_at_the_windows_size()
    {
        Assert.True(VirtualDisplay.Ensure(out var why), $"no display for the window test: {why}");
        var png = Path.Combine(Path.GetTempPath(), $"beltworks-capture-{Environment.ProcessId}.png");
        File.Delete(png);
        bool? saved = null;
        int frames = 0;
        using (new HeadlessHost(width: 540, height: 960))
        {
            EngineLoop.RenderEnabled = true;
            SampleScreen.Register();
            var backend = new RaylibBackend();
            Action open = () =>
            {
                // A hidden window (the flag an earlier test in this process may have left set) is not drawn.
                RL.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
                Renderer.Backend = backend;
                SceneManager.LoadScene(SampleScreen.SceneName);
            };
            Action close = () => backend.Dispose();
            // The third frame asks, as the screenshot key does from the game's update.
            Action ask = () => { if (++frames == 3) Screen.RequestCapture(png, ok => saved = ok); };
            RaylibWindowHost.Opened += open;
            RaylibWindowHost.Closing += close;
            RaylibWindowHost.BeforeFrame += ask;
            try { Assert.Equal(0, RaylibWindowHost.Run(new WindowOptions { Width = 540, Height = 960, Frames = 6 })); }
            finally
            {
                RaylibWindowHost.Opened -= open;
                RaylibWindowHost.Closing -= close;
                RaylibWindowHost.BeforeFrame -= ask;
                Renderer.Backend = new RecordingBackend();
            }
        }
        Assert.True(saved, "the request was not answered as saved");
        var img = RL.LoadImage(png);
        try
        {
            Assert.Equal((540, 960), (img.Width, img.Height));
            // The sample screen's green button, as drawn.
            var normal = RL.GetImageColor(img, 40, 470);
            Assert.True(Math.Abs(normal.G - 170) < 8 && normal.R < 110, $"button is {normal}");
        }
        finally { RL.UnloadImage(img); File.Delete(png); }
    }
}
