using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Factory;
using Game.Platform;
using Game.Screens;

namespace Game.Layouts;

/// <summary>
/// The one place where the rooms are connected: the core raises its events, and here the factory, the
/// platform services and the screens are subscribed to them. Nothing else subscribes across rooms.
/// </summary>
public static class GameWiring
{
    /// <summary>The scene "main": a table that cannot be used shows the error screen.</summary>
    public static void Main(GameDataMgr data) => data.loadFailed += (file, problem) => LoadErrorScreen.Show(file, problem);

    /// <summary>
    /// The scene "game" (and the factory preview): call before the game state is built, so its start-up
    /// reports reach their listeners.
    /// </summary>
    public static void Game(GameMgr gm, BeltScroll column)
    {
        gm.connect(column);
        // A level-up is progress worth keeping at once, not only at the next pause or autosave.
        gm.levelChanged += _ => ArchiveMgr.saveNow();

        var helper = PlatformHelper.getInst();
        if (helper == null) return;
        gm.firstRun += () => helper.umengLevel(2, 1);
        gm.dailyLogin += days => helper.AGEverydayLoginEvent(days, gm.level, gm.maxUnlockEngineID);
        // Until the tutorial pointer exists, a new player's first drag on line 1 is the tutorial's drag.
        column.guideLineDragged += _ => helper.GADesignEvent("Guide_Drag");
        // No random-event offer can be on screen until the event panel exists.
        helper.havaNoUseBuff = static () => false;
    }

    /// <summary>
    /// The scene "game": the main screen follows the state (return from the background, rate prompt,
    /// opened lines) and the dialogs know it is up. Call before the state is built.
    /// </summary>
    public static void MainScreen(GameMgr gm, BeltScroll column, MainScreenLayout.Parts screen)
    {
        var ui = screen.ui;
        BaseUI.mainScreenUp = static () => GameUIMgr.getInst() != null;
        gm.resumed += () => ui.showOfflineEarn(false);
        gm.evaluateTimeReached += () => { if (ui.haveWaitEvaluate) ui.createEvaluate(); };
        // Line 1 is opened by the state itself at a first start; the others are the player's doing.
        gm.lineOpened += id => { if (id > 1) ui.createNewBeltEffect(id); };
        gm.languageEvent += _ => screen.topPanel.relabel();
        if (LaunchOptions.showTip is int kind)
            Tween.DelayedCall(0.5f, () => ui.openTip((TipType)kind, null, Config.upLvAwardTime, "")).SetUnscaled();

        // Until the tutorial exists, its first two steps count as done when the player does them (the
        // drag on line 1, a belt-speed upgrade of line 1), so the level-up button can become ready.
        column.guideLineDragged += _ => { if (gm.guideIndex < 1) gm.guideIndex = 1; };
        gm.lineUpgraded += (id, type) =>
        {
            if (id == 1 && type == BeltUpType.beltSpeed && gm.guideIndex == 1) gm.guideIndex = 2;
        };
    }
}
