using System.Diagnostics;
using System.Globalization;
using Reliability;

namespace Bench;

/// <summary>
/// "soak [hours] [seed]": the scripted player on the real game for that much game time at full speed,
/// restarting from its own save every game hour with file faults injected, then a fuzz pass; prints
/// the counts, the rate and the projected time of a 24-hour soak.
/// "fuzz [iterations] [seed]": the fuzz pass alone. Exit code 1 when anything crashed, was lost or broke.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        float hours = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 1f;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var run = new SoakRun { GameSeconds = hours * 3600f, RestartEverySeconds = 3600f, Seed = seed };
        var clock = Stopwatch.StartNew();
        run.Progress = (played, c) => Console.Error.WriteLine(
            $"  {played / 3600f:0.##} h of game time after {clock.Elapsed.TotalSeconds:0} s: {c.Frames:N0} frames, {c.BrokenInvariants} broken, {c.Crashes} crashes");
        var counts = run.Run();
        double wall = clock.Elapsed.TotalSeconds;
        var fuzz = FuzzRun.Run(1000, seed);
        counts.Add(fuzz);

        Console.WriteLine($"soak: {hours:0.##} h of game time, seed {seed}, frames of {1000f / 60f:0.##} ms");
        Console.Write(counts.Report());
        double rate = hours * 3600 / Math.Max(wall, 1e-6);
        Console.WriteLine($"rate                {rate:0} s of game time per second ({counts.Frames / Math.Max(wall, 1e-6):N0} frames/s); 24 h would take {24 * 3600 / rate / 60:0} min");
        Console.WriteLine(counts.Clean ? "result              clean" : "result              FAULTS");
        return counts.Clean ? 0 : 1;
    }

    public static int Fuzz(string[] args)
    {
        int iterations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var clock = Stopwatch.StartNew();
        var counts = FuzzRun.Run(iterations, seed, p => Console.Error.WriteLine("  " + p));
        Console.WriteLine($"fuzz: {iterations} rounds (archive, messages, table, prefs), seed {seed}, {clock.Elapsed.TotalSeconds:0.0} s");
        Console.Write(counts.Report());
        Console.WriteLine(counts.Clean ? "result              clean" : "result              FAULTS");
        return counts.Clean ? 0 : 1;
    }
}
