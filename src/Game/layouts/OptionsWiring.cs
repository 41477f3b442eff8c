using Beltworks.Engine;
using Game.Core;
using Game.Factory;
using Game.Menus;
using Game.Screens;

namespace Game.Layouts;

/// <summary>
/// The player's options and statistics in the scene "game": the options canvas (given the game state's
/// options), the statistics keeper following the game state and the column, the keyboard play. Part of
/// the scene's composition (<see cref="GameScene"/>) for the real game only (the factory preview keeps no
/// statistics), before the game state builds itself.
/// </summary>
public static class OptionsWiring
{
    public static void Game(GameMgr gm, BeltScroll column)
    {
        var go = new GameObject("StatsKeeper");
        go.SetActive(false);
        var keeper = go.AddComponent<StatsKeeper>();
        keeper.path = PlayStats.PathFor(ArchiveMgr.getInst()?.isTest ?? false);
        keeper.follow(gm);
        column.itemsSold += keeper.countSold;
        go.SetActive(true);
        var keys = OptionsLayout.Build(gm.options);
        keys.GameObject.AddComponent<SaveNotice>().toast = keys.toast;
        // After a crash, the next start tells of its report once the screen is quiet.
        keys.GameObject.AddComponent<CrashNoticeWatcher>().notice = CrashNoticeLayout.Build(keys.Transform, OptionsUI.rightToLeft);
        keys.scroll = column.scrollMove ?? column.GameObject.GetComponent<ScrollMove>();
        // Esc with no dialog open opens the settings (which answer Esc themselves while they are up).
        keys.openSettings = () =>
        {
            var ui = GameUIMgr.getInst();
            if (ui == null || GameObject.FindAll<SetUI>().Count > 0) return false;
            ui.openSetUI();
            return true;
        };
    }

    /// <summary>Keyboard and controller play of the scene "game" (the focus ring, the column following it, held acceleration).</summary>
    public static KeyPlay KeyPlay(BeltScroll column, Func<float> coveredTop)
    {
        var go = new GameObject("KeyPlay");
        go.SetActive(false);
        var play = go.AddComponent<KeyPlay>();
        play.column = column;
        play.scroll = column.scrollMove;
        play.coveredTop = coveredTop;
        go.SetActive(true);
        return play;
    }
}
