using Beltworks.Engine;
using Game.Core;
using Game.Layouts;
using Game.Menus;
using Game.Screens;

namespace Beltworks.App;

/// <summary>
/// Developer aids for screenshots: half a second after the scene "game" is up, the tip dialog of kind
/// --show-tip N (kind 1, the offline earnings, with a sample absence) or the dialog of --open, and the
/// --bonuses N timed bonuses running.
/// </summary>
static class OpenAtStart
{
    public static void Install(AppOptions options)
    {
        if (options.ShowTip == null && options.Open == null && options.Bonuses == null) return;
        Action<string>? onLoaded = null;
        onLoaded = name =>
        {
            if (name != GameScenes.Game) return;
            SceneManager.SceneLoaded -= onLoaded;
            Tween.DelayedCall(0.5f, () =>
            {
                if (options.ShowTip is int kind) ShowTip((TipType)kind);
                if (options.Open is { } dialog) Open(dialog);
                if (options.Bonuses is int bonuses) AddBonuses(bonuses);
            }).SetUnscaled();
        };
        SceneManager.SceneLoaded += onLoaded;
    }

    static void ShowTip(TipType kind)
    {
        var ui = GameUIMgr.getInst();
        if (ui == null) return;
        if (kind != TipType.offLineTip)
        {
            ui.openTip(kind, null, Config.upLvAwardTime, "");
            return;
        }
        // a sample absence: 30,000 s, all of it under the doubled-sale bonus
        var gm = GameMgr.getInst();
        gm.offLineSecond = 30000;
        gm.offLineBuffSecond = 60000;
        ui.showOfflineEarn(false);
    }

    /// <summary>Bonuses of the three timed kinds in turn, each a little shorter than the one before.</summary>
    static void AddBonuses(int count)
    {
        var events = Game.Events.EventUI.getInst();
        if (events == null) return;
        var gm = GameMgr.getInst();
        var kinds = new[] { gameEventType.virusAccelerate, gameEventType.productivityAccelerate, gameEventType.mysteriousGift };
        for (int i = 0; i < count; i++)
        {
            if (gm.createBuff(kinds[i % kinds.Length]) is not { } info) continue;
            info.times = info.totalTime = 170 - 7 * i;
            events.addEventAward(info.type, info, true);
        }
    }

    static void Open(string dialog)
    {
        if (dialog == "statistics") StatsUI.openDialog();
        else if (dialog == "settings") GameUIMgr.getInst()?.openSetUI();
        else if (dialog is "renovation" or "renovation-confirm")
        {
            RenovateUI.openDialog();
            if (dialog == "renovation-confirm") RenovateUI.getInst()?.askConfirm();
        }
        else if (dialog == "workshop") WorkshopUI.openDialog();
        else OptionsUI.openDialog();
    }
}
