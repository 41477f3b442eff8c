using Beltworks.Engine;
using Game.Core;
using Game.Events;
using Game.Factory;
using Game.Panels;
using Game.Platform;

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
    /// The event panel and the daily boost: the column's event items offer their events, the quit
    /// report asks the panel whether an offer is on screen.
    /// </summary>
    public static void Events(EventUI panel, DailyBoostUI daily, BeltScroll column)
    {
        panel.dailyBoostUI = daily;
        daily.eventUI = panel;
        column.eventSold += panel.showEventBar;
        var helper = PlatformHelper.getInst();
        if (helper != null) helper.havaNoUseBuff = panel.havaNoUseBuff;
    }
}
