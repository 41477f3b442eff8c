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
        if (helper == null) return;
        gm.firstRun += () => helper.umengLevel(2, 1);
        gm.dailyLogin += days => helper.AGEverydayLoginEvent(days, gm.level, gm.maxUnlockEngineID);
        // Until the tutorial pointer exists, a new player's first drag on line 1 is the tutorial's drag.
        column.guideLineDragged += _ => helper.GADesignEvent("Guide_Drag");
        // No random-event offer can be on screen until the event panel exists.
        helper.havaNoUseBuff = static () => false;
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
