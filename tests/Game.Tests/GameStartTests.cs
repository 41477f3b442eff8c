using Beltworks.Engine;

namespace GameTests;

/// <summary>The normal start on the headless host: managers, tables, the scene "game", a save on quit, and a second run.</summary>
[Collection("Clock")]
public class GameStartTests
{
    [Fact]
    public void The_game_opens_from_the_main_scene_saves_on_quit_and_continues_next_run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "beltworks-start-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Gold goldAtQuit;
            using (var host = new HeadlessHost(folder))
            {
                GameScenes.Register(GameTestScreens.OutsideEu);
                SceneManager.LoadScene(GameScenes.Main);
                Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game, 120));
                host.Step(5);
                Assert.True(GameMgr.hasInst);
                var gm = GameMgr.getInst();
                Assert.Equal(1, gm.level);
                Assert.NotNull(BeltScroll.getInst()!.GetEngine(1));
                Assert.NotNull(ArchiveMgr.getInst());
                Assert.NotNull(MusicControl.getInst());
                Assert.Equal("0", gm.gold.ToString()); // a new player, line 1 not started yet
                gm.addGold(1234, false);
                goldAtQuit = gm.gold;
                host.Quit();
                Assert.True(File.Exists(Path.Combine(folder, ArchiveMgr.FileName)));
            }
            using (var host = new HeadlessHost(folder, start: new DateTime(2026, 12, 21, 10, 30, 0)))
            {
                GameScenes.Register(GameTestScreens.OutsideEu);
                SceneManager.LoadScene(GameScenes.Main);
                Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game, 120));
                host.Step();
                var gm = GameMgr.getInst();
                // half an hour away earns offline gold only once it is collected: the saved amount, exactly
                Assert.Equal("1234", gm.gold.ToString());
                Assert.Equal(goldAtQuit, gm.gold);
                Assert.Equal(2, gm.loginNum);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
