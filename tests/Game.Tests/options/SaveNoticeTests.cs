/*
 * Makes saving fail through a hook in the saver, lets it work again, and collects the toast texts
 * seen on the way. The game is stepped through long rounds, with waitForWrites after each so that
 * pending writes have finished before the outcome is read. Two texts are expected in all: the
 * failure with the data folder, then the recovery.
 */
using System.IO;
using Beltworks.Engine;

namespace GameTests;

/// <summary>The player is told once when progress can't be saved (and where), and once when it can again.</summary>
[Collection("Clock")]
public sealed class SaveNoticeTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "beltworks-notice-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Failing_saves_are_told_once_with_the_folder_and_their_recovery_once()
    {
        using var run = new GameRun(folder);
        var archive = ArchiveMgr.getInst()!;
        var toast = GameObject.FindAll<Toast>(includeInactive: true).Single();
        var label = toast.label!;
        var data = GameDataMgr.getInst()!;
        var shown = new List<string>();
        // Runs after each step and adds a text only when it differs from the last one, so a toast
        // visible for many frames is listed once.
        void Watch() { if (toast.showing && (shown.Count == 0 || shown[^1] != label.Text)) shown.Add(label.Text); }

        archive.saver.beforeStep = _ => throw new IOException("No space left on device");
        for (int i = 0; i < 3; i++)
        {
            for (int f = 0; f < 60 * 31; f++) { run.host.Step(); Watch(); }
            archive.waitForWrites();
        }
        Assert.False(archive.lastSaveSucceeded);
        Assert.Equal(new[] { string.Format(data.getLanguageTxt(SaveNotice.FailedTextId), AppPaths.DataFolder) }, shown);
        Assert.Contains(folder, shown[0]);

        archive.saver.beforeStep = null;
        for (int f = 0; f < 60 * 31; f++) { run.host.Step(); Watch(); }
        archive.waitForWrites();
        // A write may finish only in the wait above, so a few more steps let its notice appear.
        for (int f = 0; f < 10; f++) { run.host.Step(); Watch(); }
        Assert.True(archive.lastSaveSucceeded);
        Assert.Equal(data.getLanguageTxt(SaveNotice.RecoveredTextId), shown[^1]);
        Assert.Equal(2, shown.Count);
    }
}
