/*
 * Runs the game from its first scene into the scene "game" and reads analytics.jsonl to see which
 * events arrived on disk. A test that needs a played archive must write it before StartGame, as
 * the game loads its progress from the same folder. The clock starts at Today, and the archive's
 * dates are counted back from it. LoggedEvents reads the whole file again on each call, so a later
 * list still holds the earlier events.
 */
using System.IO;
using System.Text.Json;
using Beltworks.Engine;

namespace GameTests;

/// <summary>
/// The real game from the scene "main": every design event the game sends today reaches the analytics
/// log on disk, through the wiring of the scene "game".
/// </summary>
[Collection("Clock")]
public class DesignEventWiringTests : IDisposable
{
    static readonly DateTime Today = new(2026, 12, 21, 10, 0, 0);
    readonly string folder = Path.Combine(Path.GetTempPath(), "beltworks-events-" + Guid.NewGuid().ToString("N")[..8]);
    HeadlessHost? host;

    public void Dispose()
    {
        // The host goes first, so that files it holds open do not block the deletion; a folder
        // that still cannot be removed does not fail the test.
        host?.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    HeadlessHost StartGame()
    {
        host = new HeadlessHost(folder, start: Today);
        // The scenes must be registered before the first one is loaded by name.
        GameScenes.Register(GameTestScreens.OutsideEu);
        SceneManager.LoadScene(GameScenes.Main);
        Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game, 120));
        host.Step(3);
        return host;
    }

    List<string> LoggedEvents()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        // No log yet counts as no events, and entries without an "event" property are skipped.
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out _))
            .Select(e => e.GetProperty("event").GetString()!).ToList();
    }

    /// <summary>A sideways drag across the line whose centre is at world height <paramref name="worldY"/>.</summary>
    static void DragAcross(HeadlessHost host, float worldY)
    {
        float camY = Camera.Main!.Transform.Position.Y;
        float h = FactoryLayout.CameraSize * 2, w = h * Screen.Width / Screen.Height;
        // Turns a world point into pixels: 2 units left of the middle and 0.3 below the line's
        // centre. Screen y grows downwards, so the height is subtracted; a point level with the
        // camera lands at half the screen height.
        float x = (-2f / w + 0.5f) * Screen.Width, y = (0.5f - (worldY - 0.3f - camY) / h) * Screen.Height;
        host.PointerDown(x, y);
        host.Step();
        // Twelve moves of 12 px, 144 px sideways in all, with a frame after each so the game sees
        // a drag and not a jump.
        for (int i = 1; i <= 12; i++)
        {
            host.PointerMove(x + i * 12, y);
            host.Step();
        }
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void A_new_players_first_drag_on_line_one_is_the_tutorials_drag()
    {
        var h = StartGame();
        Assert.Equal(0, GameMgr.getInst().guideIndex);
        DragAcross(h, BeltScroll.getInst()!.GetEngine(1)!.Transform.Position.Y);
        Assert.Contains("Guide_Drag", LoggedEvents());
        // The other reports wait for the tutorial's fifth step.
        h.Pause();
        Assert.DoesNotContain(LoggedEvents(), e => e.StartsWith("WhenKill", StringComparison.Ordinal));
    }

    [Fact]
    public void A_returning_player_sends_the_daily_login_and_the_whole_pause_report()
    {
        Directory.CreateDirectory(folder);
        var archive = ArchiveSamples.Played();
        // Past the tutorial's fifth step, so the pause report is no longer held back.
        archive.guideIndex = 10;
        // A birthday three days before Today is what makes the events below start with Day3; the
        // last login, a day earlier, makes this the first login of a new day.
        archive.birthDay = GameDataUtils.toDayString(Today.AddDays(-3));
        archive.preLoginDay = GameDataUtils.toDayString(Today.AddDays(-1));
        archive.lastOffLineTime = Today.Ticks;
        File.WriteAllBytes(Path.Combine(folder, ArchiveMgr.FileName), NrbfArchiveWriter.ToBytes(archive));

        var h = StartGame();
        var gm = GameMgr.getInst();
        var events = LoggedEvents();
        Assert.Contains($"Day3Start_PlayerLevel:{PlatformHelper.levelBucket(gm.level)}", events);
        Assert.Contains($"Day3Start_UnlockLine:{PlatformHelper.lineBucket(gm.maxUnlockEngineID)}", events);

        // Seven drags are reported as 2, so the event carries a reduced figure and not the raw
        // count.
        gm.dragNum = 7;
        h.Pause();
        events = LoggedEvents();
        Assert.Contains("WhenKill_Drag_Num:2", events);
        Assert.Contains("WhenKill__LineLvUp_Num:0", events);
        Assert.Contains("WhenKill_IsBuff:1", events);
    }
}
