using System.Diagnostics;
using System.Globalization;
using Reliability;

namespace Bench;

/// <summary>
/// "soak [hours] [seed]": the kill soak (<see cref="KillSoak"/>) for that much game time: the built game
/// as a child process on a tmpfs of its own, ended with SIGKILL every few game minutes, the disk filled
/// to ENOSPC and freed, the archive damaged between runs, each start checked against the files at the
/// kill; then the fuzz pass, whose accepted archives also go through the whole start.
/// "soak-play [hours] [seed]": the scripted player on the real game in this process, restarting from its
/// own save every game hour, with its invariants checked every frame.
/// "fuzz [iterations] [seed]": the fuzz pass alone. Exit code 1 when anything crashed, was lost or broke.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        double hours = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var app = Path.Combine(AppContext.BaseDirectory, "Beltworks.dll");
        if (!File.Exists(app)) { Console.Error.WriteLine($"the game is not built next to the bench: {app}"); return 2; }
        var clock = Stopwatch.StartNew();
        double nextReport = 3600;
        var soak = new KillSoak { GameSeconds = hours * 3600, Seed = seed, AppPath = app };
        if (KillSoak.SmallDiskSkipReason() is { } reason) Console.Error.WriteLine($"  no small file system ({reason}): no disk-full faults");
        soak.Progress = (played, c) =>
        {
            if (played < nextReport) return;
            nextReport += 3600;
            Console.Error.WriteLine($"  {played / 3600:0.##} h of game time after {clock.Elapsed.TotalSeconds:0} s: {c.Runs} runs, {c.Kills} kills, {c.Crashes} crashes, {c.Losses} losses");
        };
        var kills = soak.Run();
        var fuzz = FuzzRun.Run(1000, seed);

        Console.WriteLine($"soak: {hours:0.##} h of game time, seed {seed}");
        Console.Write(kills.Report());
        Console.WriteLine("fuzz pass:");
        Console.Write(fuzz.Report());
        bool clean = kills.Clean && fuzz.Clean;
        Console.WriteLine(clean ? "result              clean" : "result              FAULTS");
        return clean ? 0 : 1;
    }

    public static int Play(string[] args)
    {
        float hours = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 1f;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var run = new SoakRun { GameSeconds = hours * 3600f, RestartEverySeconds = 3600f, Seed = seed };
        var clock = Stopwatch.StartNew();
        run.Progress = (played, c) => Console.Error.WriteLine(
            $"  {played / 3600f:0.##} h of game time after {clock.Elapsed.TotalSeconds:0} s: {c.Frames:N0} frames, {c.BrokenInvariants} broken, {c.Crashes} crashes");
        var counts = run.Run();
        double wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"soak-play: {hours:0.##} h of game time, seed {seed}, frames of {1000f / 60f:0.##} ms");
        Console.Write(counts.Report());
        double rate = hours * 3600 / Math.Max(wall, 1e-6);
        Console.WriteLine($"rate                {rate:0} s of game time per second ({counts.Frames / Math.Max(wall, 1e-6):N0} frames/s)");
        Console.WriteLine(counts.Clean ? "result              clean" : "result              FAULTS");
        return counts.Clean ? 0 : 1;
    }

    public static int Fuzz(string[] args)
    {
        int iterations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var clock = Stopwatch.StartNew();
        var counts = FuzzRun.Run(iterations, seed, p => Console.Error.WriteLine("  " + p));
        Console.WriteLine($"fuzz: {iterations} rounds (archive, messages, table, prefs; accepted archives through the whole start and the paste), seed {seed}, {clock.Elapsed.TotalSeconds:0.0} s");
        Console.Write(counts.Report());
        Console.WriteLine(counts.Clean ? "result              clean" : "result              FAULTS");
        return counts.Clean ? 0 : 1;
    }
}
