using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Events;
using Game.Factory;
using Game.Panels;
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
        // So is an opened line.
        gm.lineOpened += _ => ArchiveMgr.saveNow();
        // The line panels: the tutorial pointer, the event timer and the rating hook are not built yet,
        // so the panels go on without them; a newly started line is celebrated.
        PanelHooks.Reset();
        column.lineStarted += id => PanelLayout.Celebrate(id);

        var helper = PlatformHelper.getInst();
        Tutorial(GuideLayout.Create(), column, helper);
        if (helper == null) return;
        gm.firstRun += () => helper.umengLevel(2, 1);
        gm.dailyLogin += days => helper.AGEverydayLoginEvent(days, gm.level, gm.maxUnlockEngineID);
    }

    /// <summary>The tutorial's first step: the column puts it up on line 1; the first drag there completes it.</summary>
    static void Tutorial(Guide.Guide guide, BeltScroll column, PlatformHelper? helper)
    {
        // dialogs hide the pointer while open and bring it back, replaying its animation, when they close
        CommonWorkFlow.BaseUI.showGuidePointer = guide.showHide;
        MenuLayouts.Register();
        column.startGuide += line => guide.createGuide(1, line.Transform);
        column.guideLineDragged += _ =>
        {
            if (!guide.isGuide) return;
            helper?.GADesignEvent(Guide.Guide.Steps[0].designEvent);
            guide.removeGuide();
        };
    }

    /// <summary>
    /// The event panel and the daily boost: the column's event items offer their events, a return from
    /// the background ends the buffs the absence ended, the quit report asks the panel whether an offer
    /// is on screen.
    /// </summary>
    public static void Events(GameMgr gm, EventUI panel, DailyBoostUI daily, BeltScroll column)
    {
        panel.dailyBoostUI = daily;
        daily.eventUI = panel;
        column.eventSold += panel.showEventBar;
        gm.resumed += panel.syncBuffs;
        var helper = PlatformHelper.getInst();
        if (helper != null) helper.havaNoUseBuff = panel.havaNoUseBuff;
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
