using System.Diagnostics;
using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using CommonWorkFlow;
using Game.Core;
using Game.Layouts;
using Game.Platform;

namespace Beltworks.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Beltworks: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return CommandLine.ExitUsage;
        }
        if (options.Help)
        {
            Console.Write(CommandLine.Usage());
            return 0;
        }
        return Run(options);
    }

    public static int Run(AppOptions options)
    {
        try
        {
            if (options.DataDir != null) AppPaths.DataFolder = options.DataDir;
            _ = AppPaths.DataFolder; // creates it
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Beltworks: cannot use the data folder: {e.Message}");
            return 1;
        }
        var logPath = Path.Combine(AppPaths.DataFolder, "game.log");
        KeepLogSmall(logPath);
        Log.OpenFile(logPath);
        Log.Info($"Beltworks starting; data folder {AppPaths.DataFolder}");
        if (options.Seed is int seed) Rng.Seed(seed);
        ArchiveMgr.clearSaveSwitch = options.ClearSave;
        ArchiveMgr.testArchiveSwitch = options.TestArchive;
        CommonWorkFlow.DesktopNativeHost.videoMode = options.Videos;
        if (options.TryVideo) PlatformBootstrap.RequestTrialVideo();

        RegisterScenes();
        if (options.Lines is int lines) LaunchOptions.lines = lines;
        LaunchOptions.showTip = options.ShowTip;
        var first = StartScene(options);
        if (!SceneManager.IsRegistered(first))
        {
            Console.Error.WriteLine($"Beltworks: there is no scene '{first}'");
            Log.CloseFile();
            return CommandLine.ExitUsage;
        }

        int code;
        if (options.Headless)
        {
            code = RunHeadless(first, options.Frames);
        }
        else
        {
            var drawing = new RaylibBackend();
            RaylibWindowHost.Opened += () => Renderer.Backend = drawing;
            RaylibWindowHost.Closing += drawing.Dispose;
            RaylibWindowHost.Opened += () => SceneManager.LoadScene(first);
            RaylibWindowHost.AfterRender += DemoScene.Draw;
            var window = new WindowOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot };
            if (options.Window is var (w, h)) { window.Width = w; window.Height = h; }
            code = RaylibWindowHost.Run(window);
        }
        Log.Info($"Beltworks ended (exit code {code})");
        Log.CloseFile();
        return code;
    }

    /// <summary>The log is appended run after run; past a few megabytes the old part moves to game.old.log.</summary>
    static void KeepLogSmall(string path, long limit = 4 << 20)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > limit)
                File.Move(path, Path.ChangeExtension(path, ".old.log"), overwrite: true);
        }
        catch (Exception e) { Console.Error.WriteLine($"Beltworks: cannot trim the log: {e.Message}"); }
    }

    static void RegisterScenes()
    {
        GameScenes.Register();
        DemoScene.Register();
        FactoryScene.Register();
        SampleScreen.Register();
    }

    /// <summary>The scene the run opens with.</summary>
    static string StartScene(AppOptions options)
    {
        if (options.Scene != null) return options.Scene;
        // Until the normal start is registered, the demo scene stands in.
        return SceneManager.IsRegistered(LaunchOptions.DefaultScene) ? LaunchOptions.DefaultScene : DemoScene.Name;
    }

    /// <summary>
    /// Runs the engine without a window: frames of 1/60 s back to back when a frame count is given,
    /// otherwise paced at the target frame rate until SIGINT, SIGTERM or a quit request.
    /// </summary>
    static int RunHeadless(string firstScene, int? frames)
    {
        using var signals = new QuitSignals();
        EngineLoop.RenderEnabled = false;
        SceneManager.LoadScene(firstScene);
        const float dt = 1f / 60f;
        var clock = Stopwatch.StartNew();
        int done = 0;
        string reason;
        try
        {
            while (true)
            {
                if (signals.Requested) { reason = $"{signals.Received} received"; break; }
                if (Application.QuitRequested) { reason = "quit requested"; break; }
                Input.Feed(default, false);
                EngineLoop.RunFrame(dt);
                done++;
                if (frames is int limit)
                {
                    if (done >= limit) { reason = $"{done} frames done"; break; }
                }
                else
                {
                    int fps = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60;
                    var wait = TimeSpan.FromSeconds((double)done / fps) - clock.Elapsed;
                    if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                }
            }
        }
        catch (Exception e)
        {
            // The game still gets its quit callbacks (and saves).
            Log.Error($"headless loop failed: {e}");
            Log.Info("quitting: error");
            Application.RaiseQuit();
            return 1;
        }
        Log.Info($"quitting: {reason}");
        Application.RaiseQuit();
        return 0;
    }
}
