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
        if (args.Length > 0) WindowsConsole.AttachToParent();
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
        if (options.Version)
        {
            Console.WriteLine(GameVersion.title);
            return 0;
        }
        return Run(options);
    }

    public static int Run(AppOptions options)
    {
        if (options.Replay != null) return Replaying.Run(options);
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
        // The usual start in a window begins the profile on the worker that prepares it while the window opens.
        bool usual = !options.Headless && options.Scene == null;
        if (!usual) StartJitProfile();
        var logPath = Path.Combine(AppPaths.DataFolder, "game.log");
        var trimProblem = KeepLogSmall(logPath);
        // The usual start writes its first line on the worker that prepares it while the window opens: the
        // process's first line pays for the console and the local time. Any line before it writes it first.
        var folder = AppPaths.DataFolder;
        Log.OpenFile(logPath, () => $"{GameVersion.title} starting; data folder {folder}");
        if (!usual) Log.WriteFirstLine();
        CrashHandling.Install();
        if (options.Crash != null) CrashHandling.ForceWorkerCrash();
        if (trimProblem != null) Log.Warn($"cannot trim the log: {trimProblem}");
        InputRecorder? recorder = null;
        LaunchSettings Prepare()
        {
            // the recorder seeds the random source (with --seed N, or a seed of its own) and keeps the input
            recorder = RunRecording.Begin(options);
            var settings = options.Launch();
            if (settings.Platform.TrialVideo) PlatformBootstrap.RequestTrialVideo(settings.Platform);
            RegisterScenes(options, settings);
            return settings;
        }

        int code;
        if (usual)
        {
            // The usual start, in a window: the recording begins and the scenes are registered while the
            // window opens (before its first scene), and the start scene is always one of them.
            code = WindowStart.Run(options, () => { Log.WriteFirstLine(); StartJitProfile(); Prepare(); return StartScene(options); });
        }
        else
        {
            Prepare();
            var first = StartScene(options);
            if (!SceneManager.IsRegistered(first))
            {
                Console.Error.WriteLine($"Beltworks: there is no scene '{first}'");
                Log.CloseFile();
                return CommandLine.ExitUsage;
            }
            if (options.Headless)
            {
                SceneManager.LoadScene(first);
                code = WindowlessHost.Run(options.Frames);
            }
            else code = WindowStart.Run(options, first);
        }
        if (options.Record != null && recorder != null && !RunRecording.WriteAtEnd(recorder, options.Record) && code == 0) code = 1;
        if (CrashHandling.Crashed && code == 0) code = 1;
        Log.Info($"Beltworks ended (exit code {code})");
        Log.CloseFile();
        return code;
    }

    /// <summary>
    /// The runtime records which methods the start compiled, in the data folder, and at the next start
    /// compiles them ahead on other cores in that order, so a returning player's start waits less on the JIT.
    /// </summary>
    static void StartJitProfile()
    {
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(AppPaths.DataFolder, "cache")).FullName;
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The log is appended run after run; past a few megabytes the old part moves to game.old.log.
    /// Returns what went wrong, for the log once it is open, or null.
    /// </summary>
    static string? KeepLogSmall(string path, long limit = 4 << 20)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > limit)
                File.Move(path, Path.ChangeExtension(path, ".old.log"), overwrite: true);
            return null;
        }
        catch (Exception e) { return e.Message; }
    }

    internal static void RegisterScenes(AppOptions options, LaunchSettings launch)
    {
        GameScenes.Register(launch);
        FactoryPreview.Register(options);
        OpenAtStart.Install(options);
        SampleScreen.Register();
    }

    /// <summary>The scene the run opens with.</summary>
    static string StartScene(AppOptions options)
    {
        if (options.Scene != null) return options.Scene;
        // Until the normal start is registered, the sample scene stands in.
        return SceneManager.IsRegistered(GameScenes.Loading) ? GameScenes.Loading : SampleScreen.SceneName;
    }
}
