using Beltworks.Engine;
using Game.Core;

namespace Beltworks.App;

/// <summary>
/// Every run records its input (<see cref="InputRecorder"/>): it begins before the first scene with the
/// run's start (the seed, the clock, the machine, the launch options, the data files the game will read),
/// and is written at the end with --record FILE, beside a crash report and beside an F12 screenshot.
/// </summary>
static class RunRecording
{
    /// <summary>How far the wall clock may run from the frames' sum before the recording follows it.</summary>
    static readonly TimeSpan ClockSlack = TimeSpan.FromSeconds(2);

    /// <summary>A file the start takes no more of (the game's own files are far smaller).</summary>
    const long MaxFileBytes = 8 << 20;

    /// <summary>Flags that say where and how a run goes, not what the game does: a replay does not take them again.</summary>
    static readonly HashSet<string> HostFlags = new(StringComparer.Ordinal)
    {
        "--data-dir", "--headless", "--frames", "--screenshot", "--seed", "--crash", "--size",
        "--record", "--replay", "--replay-window", "--replay-speed", "--help", "--version",
    };

    /// <summary>Begins recording this run, in the process's world.</summary>
    public static InputRecorder Begin(AppOptions options)
    {
        int seed = options.Seed ?? Random.Shared.Next();
        var start = TapeStart.Here(GameVersion.text, seed);
        start.Args = LaunchArgs(options.Args);
        AddFiles(start, AppPaths.DataFolder);
        var recorder = new InputRecorder(start, ClockSlack);
        // the first scene, and the screen's size as it was built
        Action<string>? first = null;
        first = name =>
        {
            SceneManager.SceneLoaded -= first;
            (start.Scene, start.Width, start.Height) = (name, Screen.Width, Screen.Height);
        };
        SceneManager.SceneLoaded += first;
        Log.Info($"recording the input (seed {seed})");
        return recorder;
    }

    /// <summary>The command line without the flags that belong to the host (and their values).</summary>
    internal static string[] LaunchArgs(IReadOnlyList<string> args)
    {
        var kept = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg.Split('=')[0];
            var flag = CommandLine.Flags.Find(f => f.Name == name);
            bool takesNext = flag?.Value != null && !arg.Contains('=') && i + 1 < args.Count;
            if (HostFlags.Contains(name)) { if (takesNext) i++; continue; }
            kept.Add(arg);
            if (takesNext) kept.Add(args[++i]);
        }
        return kept.ToArray();
    }

    /// <summary>
    /// The files of the data folder the game reads as it starts and plays: the archive and what stands beside
    /// it (backup, renovation, test archive), the preferences, the statistics, and the name of the newest
    /// crash report (the start tells of it), without its text.
    /// </summary>
    static void AddFiles(TapeStart start, string folder)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder).OrderBy(p => p, StringComparer.Ordinal))
            {
                var name = Path.GetFileName(path);
                bool game = name.StartsWith(ArchiveMgr.FileName, StringComparison.Ordinal)
                            && !name.Contains(".damaged", StringComparison.Ordinal) && !name.Contains(".before-import", StringComparison.Ordinal)
                            && !name.EndsWith(".tmp", StringComparison.Ordinal);
                if (!game && name != Prefs.FileName && name != PlayStats.FileName) continue;
                var info = new FileInfo(path);
                if (info.Length > MaxFileBytes) { Log.Warn($"recording: {name} is too large to keep ({info.Length:N0} bytes)"); continue; }
                start.Files.Add((name, File.ReadAllBytes(path)));
            }
            var crash = Directory.EnumerateFiles(folder, CrashReport.Prefix + "*" + CrashReport.Extension)
                .Select(Path.GetFileName).OfType<string>().OrderBy(n => n, StringComparer.Ordinal).LastOrDefault();
            if (crash != null) start.Files.Add((crash, Array.Empty<byte>()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"recording: cannot read the data folder's files: {e.Message}");
        }
    }

    /// <summary>Writes the run's recording at its end (--record FILE); false when it could not be written.</summary>
    public static bool WriteAtEnd(InputRecorder recorder, string path)
    {
        recorder.Stop();
        bool ok = recorder.Save(path);
        if (ok) Console.WriteLine($"Beltworks: recording written to {Path.GetFullPath(path)} ({recorder.Frames:N0} frames)");
        else Console.Error.WriteLine($"Beltworks: the recording could not be written to {path} (see game.log)");
        return ok;
    }
}
