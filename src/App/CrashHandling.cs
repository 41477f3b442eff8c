using Beltworks.Engine;
using Game.Core;

namespace Beltworks.App;

/// <summary>
/// What happens when something escapes: the frame loop's failure or an exception no thread caught. Either way a
/// crash report goes into the data folder. The frame loop still delivers the quit callbacks (the game's last
/// save); a failing worker first asks the main thread to end the run and waits a moment for that save, since
/// the runtime ends the process as soon as its handler returns.
/// </summary>
static class CrashHandling
{
    /// <summary>How long a failing worker waits for the main thread's last save.</summary>
    static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(5);

    static int mainThread;
    static int reported;

    /// <summary>A crash was reported in this run (the exit code says so).</summary>
    public static bool Crashed => Volatile.Read(ref reported) > 0;

    public static void Install()
    {
        mainThread = Environment.CurrentManagedThreadId;
        Application.Crashed += Report;
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            if (args.ExceptionObject is not Exception e) return;
            bool onMain = Environment.CurrentManagedThreadId == mainThread;
            var where = onMain ? "the main thread" : $"thread \"{Thread.CurrentThread.Name ?? "unnamed"}\"";
            Log.Error($"unhandled exception on {where}: {e}");
            Report(e, where);
            if (onMain || Application.QuitDelivered) return;
            // The main thread is likely still running frames: it ends the run at the next one and saves.
            Application.Quit();
            SpinWait.SpinUntil(() => Application.QuitDelivered, SaveWait);
            Log.Info(Application.QuitDelivered ? "the last save after the crash is done" : "the last save after the crash did not come in time");
            Log.Flush();
        };
    }

    static void Report(Exception e, string where)
    {
        // One report a run: what follows the first failure is its consequence.
        if (Interlocked.Increment(ref reported) > 1) return;
        CrashReport.write(e, where);
    }

    /// <summary>Developer: two seconds after the scene "game" opens, a worker thread throws and nothing catches it.</summary>
    public static void ForceWorkerCrash()
    {
        SceneManager.SceneLoaded += name =>
        {
            if (name != SceneNames.Game) return;
            new Thread(() =>
            {
                Thread.Sleep(2000);
                throw new InvalidOperationException("a crash asked for with --crash worker");
            }) { IsBackground = true, Name = "crash test" }.Start();
        };
    }
}
