using System.Diagnostics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// Save and load of a late-game archive (40 lines, 5 bonuses) through the real file path: a save is
/// encoding, the temporary file, the flush to disk and the replacement with a backup; a load is reading the
/// file and decoding it. Reported in microseconds and as ratios to a bare flushed write / read of the same
/// bytes, measured in the same run.
/// </summary>
public static class ArchiveBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 500;
        string dir = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "beltworks-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Log.ToConsole = false;
        try
        {
            var archive = LateGame();
            var saver = new BinarySaver();
            string path = Path.Combine(dir, "AAAA");
            byte[] bytes = NrbfArchiveWriter.ToBytes(archive);

            // Warm up every path.
            for (int i = 0; i < 50; i++)
            {
                saver.SerializeObject(archive, path);
                saver.TryDeserialize(path, out _, out _);
                BareWrite(Path.Combine(dir, "raw"), bytes);
                File.ReadAllBytes(Path.Combine(dir, "raw"));
                NrbfArchiveReader.Read(bytes, out _, out _);
            }

            // Two passes; the first lets the runtime finish optimising the code, the second is reported.
            double encode = 0, decode = 0, bareWrite = 0, bareRead = 0, save = 0, load = 0;
            for (int pass = 0; pass < 2; pass++)
            {
                encode = Measure(rounds * 4, () => NrbfArchiveWriter.ToBytes(archive));
                decode = Measure(rounds * 4, () => NrbfArchiveReader.Read(bytes, out _, out _));
                bareWrite = Measure(rounds, () => BareWrite(Path.Combine(dir, "raw"), bytes));
                bareRead = Measure(rounds, () => File.ReadAllBytes(Path.Combine(dir, "raw")));
                save = Measure(rounds, () => saver.SerializeObject(archive, path));
                load = Measure(rounds, () => saver.TryDeserialize(path, out _, out _));
            }

            Console.WriteLine($"archive: {bytes.Length} bytes, 40 lines, 5 bonuses, {rounds} rounds, folder {dir}");
            Console.WriteLine($"  encode in memory   {encode,9:F1} us");
            Console.WriteLine($"  decode in memory   {decode,9:F1} us");
            Console.WriteLine($"  bare flushed write {bareWrite,9:F1} us");
            Console.WriteLine($"  bare read          {bareRead,9:F1} us");
            Console.WriteLine($"  save (file)        {save,9:F1} us   = {save / bareWrite:F2} x bare flushed write, {save / 2000:P0} of the 2 ms goal");
            Budget.Report("archive save through the file (pause/quit)", $"{save:F0} us", "<= 2000 us", save <= 2000);
            Console.WriteLine($"  load (file)        {load,9:F1} us   = {load / bareRead:F2} x bare read");
            return 0;
        }
        finally
        {
            if (args.Length <= 1) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void BareWrite(string path, byte[] bytes)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        f.Write(bytes);
        f.Flush(true);
    }

    /// <summary>Median of five batches, microseconds per call.</summary>
    static double Measure(int calls, Action action)
    {
        var batches = new double[5];
        for (int b = 0; b < batches.Length; b++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < calls / batches.Length; i++) action();
            batches[b] = sw.Elapsed.TotalMicroseconds / (calls / batches.Length);
        }
        Array.Sort(batches);
        return batches[batches.Length / 2];
    }

    static Archive LateGame()
    {
        var a = ArchiveMgr.CreateTestArchive();
        for (int i = 1; i <= 5; i++)
            a.buffLst!.Add(new EventBuffInfo { type = (gameEventType)(i % 6 + 1), times = 40 * i, totalTime = 60, isPermanent = i == 5 });
        a.dailyBoostDay = "20261220";
        a.preLoginDay = "20261220";
        a.preAutoOpenEvaluateTime = "20261215";
        return a;
    }
}
