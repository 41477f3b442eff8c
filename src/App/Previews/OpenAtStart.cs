using Beltworks.Engine;
using Game.Core;
using Game.Layouts;
using Game.Menus;
using Game.Screens;

namespace Beltworks.App;

/// <summary>
/// Developer aids for screenshots: half a second after the scene "game" is up, the tip dialog of kind
/// --show-tip N (kind 1, the offline earnings, with a sample absence) or the dialog of --open.
/// </summary>
static class OpenAtStart
{
    public static void Install(AppOptions options)
    {
        if (options.ShowTip == null && options.Open == null) return;
        Action<string>? onLoaded = null;
        onLoaded = name =>
        {
            if (name != GameScenes.Game) return;
            SceneManager.SceneLoaded -= onLoaded;
            Tween.DelayedCall(0.5f, () =>
            {
                if (options.ShowTip is int kind) ShowTip((TipType)kind);
                if (options.Open is { } dialog) Open(dialog);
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
