using System.Diagnostics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// The autosave frame against the steady frames around it: the scene "game" with the 40-line column of
/// a late archive and the statistics keeper, 95 s of play (three autosaves, three writes of the statistics);
/// per frame the time and the bytes allocated on the main thread. Budget: the saving frame costs at most
/// 0.5 ms more than the median frame; neither kind of saving frame allocates more than a steady one.
/// </summary>
static class SaveFrameBench
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "beltworks-saveframe-" + Environment.ProcessId);
        try
        {
            using var host = new HeadlessHost(dir);
            SceneManager.Register(SceneNames.Game, () => { });
            SceneManager.LoadScene(SceneNames.Game);
            host.Step();
            var mgr = new GameObject("ArchiveMgr").AddComponent<ArchiveMgr>();
            // the side file goes to the host's data folder
            var keeper = new GameObject("StatsKeeper").AddComponent<StatsKeeper>();
            var (levels, units) = FactoryScene.Tables();
            var archive = FactoryScene.PreviewArchive(40, levels);
            mgr.curArchive = archive;
            var column = FactoryScene.BuildWith(archive, levels, units);
            host.StepUntil(() => column.loadFinish, 60 * 300);
            host.StepSeconds(40);

            int frames = 60 * 95;
            var times = new double[frames];
            var bytes = new long[frames];
            var saving = new bool[frames];
            var statsSaving = new bool[frames];
            for (int i = 0; i < frames; i++)
            {
                int saves = mgr.autosaveCount, statsSaves = keeper.periodicSaves;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Budget.MicrosSince(t0) / 1000;
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
                saving[i] = mgr.autosaveCount != saves;
                statsSaving[i] = keeper.periodicSaves != statsSaves;
            }
            mgr.waitForWrites();
            // the autosave alone, away from the frame's other work: copies taken and handed over
            long callBytes = 0;
            for (int k = 0; k < 5; k++)
            {
                long c0 = GC.GetAllocatedBytesForCurrentThread();
                mgr.SaveArchiveInBackground();
                callBytes = Math.Max(callBytes, GC.GetAllocatedBytesForCurrentThread() - c0);
                mgr.waitForWrites();
            }
            var steady = Enumerable.Range(0, frames).Where(i => !saving[i] && !statsSaving[i]).ToArray();
            var statsFrames = Enumerable.Range(0, frames).Where(i => statsSaving[i]).ToArray();
            var saveFrames = Enumerable.Range(0, frames).Where(i => saving[i]).ToArray();
            double median = steady.Select(i => times[i]).Order().ElementAt(steady.Length / 2);
            long steadyBytes = steady.Max(i => bytes[i]);
            double worstSave = saveFrames.Max(i => times[i]);
            long saveBytes = saveFrames.Max(i => bytes[i]);
            Console.WriteLine($"autosave frame: {saveFrames.Length} saves in 95 s; steady frame median {median:F3} ms, most bytes in a steady frame {steadyBytes}");
            foreach (var i in saveFrames) Console.WriteLine($"  save at frame {i}: {times[i]:F3} ms, {bytes[i]} B; last write ok: {mgr.lastSaveSucceeded}");
            Budget.Report("3. autosave frame, time over the median frame", $"{worstSave - median:F3} ms", "<= 0.5 ms", worstSave - median <= 0.5);
            Budget.Report("3. autosave frame, bytes beyond a steady frame", $"{Math.Max(0, saveBytes - steadyBytes)} B", "0 B", saveBytes <= steadyBytes);
            Budget.Report("3. autosave call alone, bytes on the frame", $"{callBytes} B", "0 B", callBytes == 0);
            foreach (var i in statsFrames) Console.WriteLine($"  statistics written at frame {i}: {times[i]:F3} ms, {bytes[i]} B");
            if (statsFrames.Length == 0) Budget.NotMeasured("3. statistics write frame, bytes beyond a steady frame", "the statistics were not written");
            else
            {
                long statsBytes = statsFrames.Max(i => bytes[i]);
                Budget.Report("3. statistics write frame, bytes beyond a steady frame", $"{Math.Max(0, statsBytes - steadyBytes)} B", "0 B", statsBytes <= steadyBytes);
            }
            return 0;
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
