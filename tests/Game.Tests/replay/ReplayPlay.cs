using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>
/// A scripted player on the real game that acts only through the pointer and the keys (what a recording
/// holds): it follows the tutorial's pointer, drags line 1, buys upgrades, levels up, unlocks line 2, takes
/// the events offered, answers the tip dialog, and opens and closes the settings once. Frame times come
/// from <see cref="FrameTimes"/> in turn.
/// </summary>
sealed class ReplayPlay
{
    readonly HeadlessHost host;
    readonly float[] frameTimes;
    int frame;
    bool settingsSeen;

    public int Drags, Upgrades, LevelUps, Unlocks, Events, Tips, Dialogs;

    public ReplayPlay(HeadlessHost host, float[] frameTimes) { this.host = host; this.frameTimes = frameTimes; }

    void Step(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            host.FrameTime = frameTimes[frame++ % frameTimes.Length];
            host.Step();
        }
    }

    void StepSeconds(float seconds)
    {
        float end = Time.UnscaledTime + seconds;
        while (Time.UnscaledTime < end) Step();
    }

    /// <summary>A click in the middle of <paramref name="control"/> when it is on screen and on top there; false otherwise.</summary>
    bool Press(Component? control)
    {
        if (control == null || !control.GameObject.ActiveInHierarchy) return false;
        if (UiQuery.ScreenCenter(control.GameObject) is not { } p || p.X < 0 || p.Y < 0 || p.X >= Screen.Width || p.Y >= Screen.Height) return false;
        if (UiQuery.ControlAt(p) != control) return false;
        host.PointerDown(p.X, p.Y);
        Step();
        host.PointerUp();
        Step(2);
        return true;
    }

    void Swipe(Vector3 line)
    {
        Drags++;
        var start = Camera.Main!.WorldToScreenPoint(new Vector3(line.X - 3f, line.Y, 0));
        host.PointerDown(start.X, start.Y);
        Step();
        for (int i = 1; i <= 15; i++)
        {
            var p = Camera.Main.WorldToScreenPoint(new Vector3(line.X - 3f + 0.35f * i, line.Y, 0));
            host.PointerMove(p.X, p.Y);
            Step();
        }
        host.PointerUp();
        Step();
    }

    /// <summary>Opens the game and plays until <paramref name="gameSeconds"/> of game time have passed.</summary>
    public void Run(float gameSeconds)
    {
        SceneManager.LoadScene(GameScenes.Main);
        while (!(SceneManager.ActiveSceneName == GameScenes.Game && GameMgr.hasInst)) Step();
        Step(3);
        var gm = GameMgr.getInst();
        var column = BeltScroll.getInst()!;
        var guide = Game.Guide.Guide.ins!;
        var events = EventUI.getInst()!;
        var top = GameTestScreens.TopPanel();
        var tip = GameTestScreens.Tip();
        var line1 = column.GetEngine(1)!;
        while (Time.GameTime < gameSeconds)
        {
            var panel1 = (EngineUI)line1.engineUI!;
            if (tip.havaTip)
            {
                StepSeconds(CommonTipUI.OpenSeconds + 0.1f);
                if (Press(tip.onlyTip ? tip.btnEarn : tip.btnEarnMulti)) Tips++;
                StepSeconds(CommonTipUI.CloseDelay + 0.1f);
            }
            else if (events.havaNoUseBuff() && Press(events.eventBtn)) Events++;
            else if (gm.canUpLevel() && top.upBtn!.Interactable && Press(top.upBtn)) LevelUps++;
            else if (guide.isGuide && guide.curIndex == 4 && column.GetEngine(2)?.engineUI is EngineUI panel2
                     && Press(panel2.canlockTr?.GetComponent<BeltUnLockUI>()?.moneyLockBtn)) Unlocks++;
            else if (TryUpgrade(gm, panel1)) Upgrades++;
            else if (!settingsSeen && Time.GameTime > gameSeconds / 2)
            {
                // a dialog: the settings opened with Esc and closed with Esc
                settingsSeen = true;
                host.PressBack();
                frame++;
                StepSeconds(1);
                host.PressBack();
                frame++;
                StepSeconds(1);
                Dialogs++;
            }
            else if (line1.sellCount < 3 || frame % 7 < 3) Swipe(line1.Transform.Position);
            else StepSeconds(0.5f);
        }
    }

    bool TryUpgrade(GameMgr gm, EngineUI panel)
    {
        var info = gm.getEngineInfo(1)!;
        foreach (var (ui, type, lv) in new[] { (panel.beltUI, BeltUpType.beltSpeed, info.beltLv), (panel.earnUI, BeltUpType.earn, info.earnLv), (panel.productivityUI, BeltUpType.productivity, info.productivityLv) })
        {
            if (ui?.upBtn == null || !ui.upBtn.Interactable || !gm.canBuy(gm.getBeltUpNeedGold(1, type, lv) * 2)) continue;
            if (Press(ui.upBtn)) return true;
        }
        return false;
    }
}
