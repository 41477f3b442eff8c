/*
 * Covers a crash report from its writing to the notice that the next start shows about it. The
 * first test writes reports inside a running game and searches the text for what must and must not
 * be there. The second plants report files by name and starts the game three times on one data
 * folder, so what one start remembers reaches the next. Each run is disposed before the next
 * begins.
 */
using Beltworks.Engine;
using Game.Menus;

namespace GameTests;

/// <summary>The crash report as written, and the notice of the next start on the real game.</summary>
[Collection("Clock")]
public sealed class CrashReportTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("crash");

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from its own folder and a
    /// fresh archive with 3 running lines.
    /// </summary>
    public CrashReportTests() => GameRun.ReturningPlayer(folder, 3);

    public void Dispose()
    {
        // The handler is static and would outlive the test, so it is cleared before the folder
        // goes.
        Device.OpenUrlHandler = null;
        GameRun.Delete(folder);
    }

    static string[] Reports(string folder) => Directory.GetFiles(folder, "crash-*.txt").Select(Path.GetFileName).OfType<string>().Order().ToArray();

    [Fact]
    public void A_report_holds_the_version_system_exception_options_and_last_log_lines_and_never_the_save()
    {
        string save;
        using (var run = new GameRun(folder))
        {
            // An amount with such distinctive digits can be searched for in the report. It is
            // saved at once so that the file read next holds it.
            run.gm.addGold(Gold.Parse("987654321987654321"), false);
            ArchiveMgr.saveNow();
            save = Convert.ToBase64String(File.ReadAllBytes(Path.Combine(folder, ArchiveMgr.FileName)));
            for (int i = 0; i < 250; i++) Log.Info($"line {i} before the crash");
            Exception thrown;
            // Thrown and caught, not just constructed, so the exception carries a stack trace as a
            // real one would.
            try { throw new InvalidOperationException("the writer broke"); }
            catch (InvalidOperationException e) { thrown = e; }

            var first = CrashReport.write(thrown, "thread \"archive writer\"");
            // The file name only resolves to seconds, so a second report within the same second
            // must get a different name and not overwrite the first.
            var second = CrashReport.write(thrown, "the main thread"); // the same second: a name of its own
            Assert.NotNull(first);
            Assert.NotEqual(first, second);
            Assert.Matches(@"^crash-\d{8}-\d{6}\.txt$", Path.GetFileName(first));

            var text = File.ReadAllText(first!);
            Assert.StartsWith("Beltworks crash report\n\nVersion: 1.0.0\n", text);
            foreach (var part in new[] { "System: ", ".NET: .NET 10", "Where: thread \"archive writer\"",
                                         "System.InvalidOperationException: the writer broke", "languageID = 1",
                                         "Last log lines (200):", "line 249 before the crash" })
                Assert.Contains(part, text);
            Assert.DoesNotContain("line 49 before the crash\n", text); // only the last 200 lines
            Assert.DoesNotContain("987654321987654321", text);
            // The first 40 Base64 characters stand for the first 30 bytes of the save file.
            Assert.DoesNotContain(save[..40], text);
        }
    }

    [Fact]
    public void The_next_start_tells_of_a_new_report_once_when_the_screen_is_quiet_and_opens_the_data_folder()
    {
        File.WriteAllText(Path.Combine(folder, "crash-20261220-093000.txt"), "Beltworks crash report\n");
        var opened = new List<string>();
        using (var run = new GameRun(folder))
        {
            // Stands in for the system's file manager: it records the target, and returning true
            // reports that the folder was opened.
            Device.OpenUrlHandler = target => { opened.Add(target); return true; };
            // The notice exists from the start but is inactive, so the search has to include
            // inactive objects.
            var notice = GameObject.FindAll<CrashNotice>(true).Single();
            // A dialog the start opened comes first: the card waits for it to close.
            OptionsUI.openDialog();
            // The delay has fully passed here, so only the open options dialog can be holding the
            // notice back.
            run.host.StepSeconds(CrashNotice.Delay + 0.5f);
            Assert.False(notice.GameObject.ActiveSelf);
            run.host.PressBack();
            run.host.Step(2);
            Assert.True(notice.GameObject.ActiveSelf);
            Assert.Same(notice, BaseUI.topDialog);
            var body = notice.Transform.Find("card/body")!.GameObject.GetComponent<Label>()!;
            Assert.Equal("A report was saved in the game's folder as crash-20261220-093000.txt. It holds none of your save. If you send it to us, say what you were doing.", body.Text);

            Assert.True(run.host.Click(notice.Transform.Find("card/openBtn")!.GameObject));
            Assert.Equal(new[] { folder }, opened.Select(Path.GetFullPath));
            Assert.False(notice.GameObject.ActiveSelf);
        }

        // Told once: the next start is quiet, until a newer report comes.
        using (var run = new GameRun(folder))
        {
            // The same wait as before but with no dialog open, so a notice still due would have
            // appeared by now.
            run.host.StepSeconds(CrashNotice.Delay + 0.5f);
            Assert.False(GameObject.FindAll<CrashNotice>(true).Single().GameObject.ActiveSelf);
        }
        File.WriteAllText(Path.Combine(folder, "crash-20261221-080000.txt"), "Beltworks crash report\n");
        using (var run = new GameRun(folder))
        {
            // Returning false plays a system that cannot open the folder, in which case the card
            // must stay up and show the path.
            Device.OpenUrlHandler = _ => false; // no file manager here
            run.host.StepSeconds(CrashNotice.Delay + 0.5f);
            var notice = GameObject.FindAll<CrashNotice>(true).Single();
            // Both report files are in the folder now, and the notice must name the newer one.
            Assert.Equal("crash-20261221-080000.txt", notice.report);
            Assert.True(run.host.Click(notice.Transform.Find("card/openBtn")!.GameObject));
            // The folder's path to find by hand; Esc closes the card.
            Assert.Equal($"The folder could not be opened: {folder}", notice.Transform.Find("card/body")!.GameObject.GetComponent<Label>()!.Text);
            run.host.PressBack();
            run.host.Step();
            Assert.False(notice.GameObject.ActiveSelf);
        }
    }
}
