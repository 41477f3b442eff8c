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
    /// The game state, the column and the tutorial, in the scene "game" and in the factory preview: call
    /// before the game state is built, so its start-up reports reach their listeners. A newly started line is
    /// celebrated once, by <paramref name="celebrateLine"/> (the main screen's coordinator in the scene "game",
    /// a canvas of its own in the preview).
    /// </summary>
    public static void Game(GameMgr gm, BeltScroll column, Guide.Guide guide, Action<int> celebrateLine)
    {
        gm.connect(column);
        // A level-up is progress worth keeping at once, not only at the next pause or autosave.
        gm.levelChanged += _ => ArchiveMgr.saveNow();
        // So is an opened line.
        gm.lineOpened += _ => ArchiveMgr.saveNow();
        column.lineStarted += celebrateLine;

        var helper = PlatformHelper.getInst();
        Tutorial(guide, column, helper);
        if (helper == null) return;
        gm.firstRun += () => helper.umengLevel(2, 1);
        gm.dailyLogin += days => helper.AGEverydayLoginEvent(days, gm.level, gm.maxUnlockEngineID);
    }

    /// <summary>
    /// The tutorial: the column puts step 1 up on line 1 and the first drag there completes it; steps 2
    /// to 5 are put up and completed by the line panels, the top bar and the event panel themselves.
    /// </summary>
    static void Tutorial(Guide.Guide guide, BeltScroll column, PlatformHelper? helper)
    {
        column.startGuide += line => guide.createGuide(1, line.Transform);
        // The first drag completes step 1; its pointer stays, asking for more drags, until line 1 has
        // sold (its belt stands until the first upgrade and moves only while dragged).
        column.guideLineDragged += _ =>
        {
            if (!guide.isGuide) return;
            helper?.GADesignEvent(Guide.Guide.Steps[0].designEvent);
            guide.recordKeepingPointer(Guide.Guide.KeepDraggingText);
        };
        column.itemsSold += _ =>
        {
            if (guide.isGuide && guide.curIndex == 1 && GameMgr.getInst().guideIndex >= 1) guide.clear();
        };
    }

    /// <summary>
    /// The top bar keeps the column's highest view below it: the clearance on the main screen follows the
    /// column's camera drag.
    /// </summary>
    public static TopBarClearance TopBar(MainScreenLayout.MainScreenParts screen, BeltScroll column)
    {
        var clearance = screen.ui.GameObject.AddComponent<TopBarClearance>();
        clearance.move = column.scrollMove;
        clearance.canvas = screen.ui.GetComponent<Canvas>();
        return clearance;
    }

    /// <summary>
    /// The event panel and the daily boost: the column's event items offer their events, a return from
    /// the background ends the buffs the absence ended, the quit report asks the panel whether an offer
    /// is on screen; the tutorial's step 4 (line 2 opened) starts the first countdown of 15 s.
    /// </summary>
    public static void Events(GameMgr gm, EventUI panel, DailyBoostUI daily, BeltScroll column)
    {
        panel.dailyBoostUI = daily;
        daily.eventUI = panel;
        column.eventSold += panel.showEventBar;
        gm.resumed += panel.syncBuffs;
        if (Guide.Guide.ins is { } guide)
            guide.stepCompleted += step => { if (step == TutorialEventStep) panel.startEventTime(TutorialEventSeconds); };
        var helper = PlatformHelper.getInst();
        if (helper != null) helper.havaNoUseBuff = panel.havaNoUseBuff;
    }

    /// <summary>The tutorial step after which the first event countdown starts, and its length.</summary>
    public const int TutorialEventStep = 4, TutorialEventSeconds = 15;

    /// <summary>
    /// The scene "game": the main screen follows the state (return from the background, rate prompt,
    /// opened lines), its event panel opens its notices in the tip dialog, the tutorial asks it whether a
    /// tip is open. Call before the state is built.
    /// </summary>
    public static void MainScreen(GameMgr gm, BeltScroll column, MainScreenLayout.MainScreenParts screen)
    {
        var ui = screen.ui;
        gm.resumed += () => ui.showOfflineEarn(false);
        // The play timer's moment and the opening of lines 5 and 12 were moments to ask for a rating; on
        // the desktop the game asks only when the player opens the rating from the settings.
        gm.evaluateTimeReached += ui.autoOpenEvaluateUI;
        gm.lineOpened += id => { if (Array.IndexOf(BeltUnLockUI.EvaluateLines, id) >= 0) ui.autoOpenEvaluateUI(); };
        gm.languageEvent += _ => screen.topPanel.relabel();
        ui.openNewBeltEffectPre = Resources.LoadTemplate("Prefabs/UI/openNewBeltEffect");
        ui.initNewBeltEffect = (copy, id) => copy.GetComponent<OpenNewBeltEffectUI>()?.init(id);
        ui.askConsent = ui.showConsent;
        screen.events.tipOpener = (type, done, tipInt) => ui.openTip(type, done, tipInt, "");
        screen.events.autoOpenEvaluateUI = ui.autoOpenEvaluateUI;
        if (Guide.Guide.ins is { } guide) guide.tipOpen = ui.havaTip;
    }
}
