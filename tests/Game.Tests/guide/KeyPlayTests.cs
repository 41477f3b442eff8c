using System.Numerics;
using Beltworks.Engine;
using Game.Menus;

namespace GameTests;

/// <summary>The real scene "game" played without a pointer: the keyboard, or a controller injected through the engine.</summary>
public class KeyPlayTests
{
    static Game.Guide.Guide TheGuide => Game.Guide.Guide.ins!;

    /// <summary>One player's hands: the keyboard, or a scripted controller.</summary>
    sealed class Hands
    {
        readonly HeadlessHost host;
        readonly ScriptedGamepad? pad;
        public Hands(HeadlessHost host, bool controller)
        {
            this.host = host;
            pad = controller ? host.PlugGamepad() : null;
        }

        public void Press() { if (pad != null) host.PressPad(pad, PadButton.South); else { host.PressKey(Key.Enter); host.Step(); } }
        public void Back() { if (pad != null) host.PressPad(pad, PadButton.East); else { host.PressBack(); host.Step(); } }
        public void Hold(bool down) { if (pad != null) pad.Hold(PadButton.West, down); else host.HoldKey(Key.X, down); }
        public void Move(Key key)
        {
            if (pad == null) { host.PressKey(key); return; }
            var b = key switch { Key.Up => PadButton.DpadUp, Key.Down => PadButton.DpadDown, Key.Left => PadButton.DpadLeft, _ => PadButton.DpadRight };
            host.PressPad(pad, b);
        }
    }

    static void AnswerTip(HeadlessHost host, Hands hands)
    {
        var tip = GameTestScreens.Tip();
        Assert.True(tip.havaTip);
        host.StepSeconds(CommonTipUI.OpenSeconds + 0.1f);
        Assert.Same(tip.onlyTip ? tip.btnEarn : tip.btnEarnMulti, UiSystem.Instance.Focused);
        Assert.True(UiSystem.Instance.FocusRingVisible);
        hands.Press();
        host.StepSeconds(CommonTipUI.CloseDelay + 0.1f);
        Assert.False(tip.havaTip);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_goes_through_the_tutorial_buys_levels_up_takes_an_event_and_opens_line_2_without_a_pointer(bool controller)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var gm = GameTestScreens.OpenGame(host);
        var hands = new Hands(host, controller);
        var guide = TheGuide;
        var column = BeltScroll.getInst()!;
        Assert.Equal(1, guide.curIndex);

        // 1: the key (or the west button) held speeds the belts up as a drag on line 1 does; the pointer shows the key
        hands.Hold(true);
        host.Step(20);
        Assert.True(column.GetEngine(1)!.beltIn!.isAccelerate);
        hands.Hold(false);
        host.Step(2);
        Assert.Equal(1, gm.guideIndex);
        Assert.False(column.GetEngine(1)!.beltIn!.isAccelerate);
        // the step's pointer stays, asking for more, until line 1 has sold: the key is held again until then
        for (int i = 0; i < 30 && column.GetEngine(1)!.sellCount == 0; i++)
        {
            hands.Hold(true);
            host.Step(20);
            hands.Hold(false);
            host.Step(10);
        }
        Assert.True(column.GetEngine(1)!.sellCount > 0);

        // 2: the belt-speed upgrade: the step puts the focus on it, a press buys it
        var panel = (EngineUI)column.GetEngine(1)!.engineUI!;
        gm.addGold(gm.getBeltUpNeedGold(1, BeltUpType.beltSpeed, 1) * 2, false);
        Assert.True(host.StepUntil(() => guide.isGuide, 120));
        host.Step(15); // the player reads the pointer
        Assert.Equal(2, guide.curIndex);
        Assert.False(guide.guideClone!.Transform.Find("hand")!.GameObject.ActiveSelf);
        Assert.True(guide.guideClone.Transform.Find("keyHint")!.GameObject.ActiveSelf);
        var hint = guide.guideClone.Transform.Find("keyHint/cap/Text")!.GameObject.GetComponent<Label>()!;
        int hintText = controller ? Game.Guide.Guide.PadPressHintText : Game.Guide.Guide.EnterHintText;
        Assert.Equal(GameDataMgr.getInst()!.getLanguageTxt(hintText), hint.Text);
        Assert.NotEqual("", hint.Text);
        // a language chosen meanwhile reaches the key cap too, and the cap grows to hold its words
        int language = GameDataMgr.getInst()!.languageID;
        var cap = (RectTransform)guide.guideClone.Transform.Find("keyHint/cap")!;
        foreach (int other in new[] { 4, 5, 6 })
        {
            GameDataMgr.getInst()!.languageID = other;
            host.Step();
            Assert.Equal(GameDataMgr.getInst()!.getLanguageTxt(hintText), hint.Text);
            Assert.True(cap.SizeDelta.X >= hint.PreferredWidth, $"language {other}: \"{hint.Text}\" is {hint.PreferredWidth} wide in a cap of {cap.SizeDelta.X}");
        }
        GameDataMgr.getInst()!.languageID = language;
        host.Step();
        Assert.Same(panel.beltUI!.upBtn, UiSystem.Instance.Focused);
        int beltLv = gm.getEngineInfo(1)!.beltLv;
        hands.Press();
        Assert.Equal(beltLv + 1, gm.getEngineInfo(1)!.beltLv);
        Assert.Equal(2, gm.guideIndex);

        // 3: the level-up of the top bar, then its reward in the tip dialog
        var top = GameTestScreens.TopPanel();
        gm.needExp = Gold.Zero;
        Assert.True(host.StepUntil(() => guide.isGuide, 120));
        host.Step(15); // the player reads the pointer
        Assert.Equal(3, guide.curIndex);
        Assert.Same(top.upBtn, UiSystem.Instance.Focused);
        hands.Press();
        Assert.Equal(2, gm.level);
        AnswerTip(host, hands);

        // 4: the unlock of line 2
        Assert.True(host.StepUntil(() => guide.isGuide, 120));
        host.Step(15); // the player reads the pointer
        Assert.Equal(4, guide.curIndex);
        var unlock = ((EngineUI)column.GetEngine(2)!.engineUI!).canlockTr!.GetComponent<BeltUnLockUI>()!;
        Assert.Same(unlock.moneyLockBtn, UiSystem.Instance.Focused);
        hands.Press();
        Assert.Equal(4, gm.guideIndex);
        Assert.Equal(2, gm.getEngineInfo(2)!.state);

        // 5: the event offer, then its notice
        var events = EventUI.getInst()!;
        Assert.True(host.StepUntil(() => events.havaNoUseBuff() && guide.isGuide, 120 * 60));
        host.Step(15);
        Assert.Equal(5, guide.curIndex);
        Assert.Same(events.eventBtn, UiSystem.Instance.Focused);
        hands.Press();
        Assert.Equal(5, gm.guideIndex);
        AnswerTip(host, hands);
        Assert.True(events.isSupperAccelerate);

        // more upgrades, found with the arrows from wherever the focus is
        gm.addGold(gm.getBeltUpNeedGold(1, BeltUpType.earn, 1) * 100, false);
        host.Step(30);
        int earnLv = gm.getEngineInfo(1)!.earnLv;
        var earnBtn = panel.earnUI!.upBtn!;
        for (int i = 0; i < 12 && UiSystem.Instance.Focused != earnBtn; i++)
        {
            var at = UiQuery.ScreenCenter(UiSystem.Instance.Focused!.GameObject)!.Value;
            var want = UiQuery.ScreenCenter(earnBtn.GameObject)!.Value;
            var d = want - at;
            hands.Move(MathF.Abs(d.Y) > MathF.Abs(d.X) ? (d.Y > 0 ? Key.Down : Key.Up) : (d.X > 0 ? Key.Right : Key.Left));
        }
        Assert.Same(earnBtn, UiSystem.Instance.Focused);
        hands.Press();
        Assert.Equal(earnLv + 1, gm.getEngineInfo(1)!.earnLv);
    }

    [Fact]
    public void The_settings_take_the_focus_and_give_it_back_when_closed_and_read_from_right_to_left_in_Arabic()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var gm = GameTestScreens.OpenGame(host);
        var top = GameTestScreens.TopPanel();
        host.PressKey(Key.Tab);
        var before = UiSystem.Instance.Focused;
        Assert.NotNull(before);
        host.PressBack(); // Esc with no dialog: the settings
        host.Step(30);
        var set = GameObject.FindAll<SetUI>().Single();
        Assert.True(UiSystem.Instance.Focused!.Transform.IsChildOf(set.Transform));
        // Tab stays inside the settings
        for (int i = 0; i < 8; i++)
        {
            host.PressKey(Key.Tab);
            Assert.True(UiSystem.Instance.Focused!.Transform.IsChildOf(set.Transform));
        }
        host.PressBack();
        host.Step(30);
        Assert.Empty(GameObject.FindAll<SetUI>());
        Assert.Same(before, UiSystem.Instance.Focused);

        // Arabic: each row of the reading order runs from right to left
        GameDataMgr.getInst()!.languageID = 7;
        gm.sendLanguageEvent();
        host.Step();
        Assert.True(UiSystem.Instance.RightToLeft);
        var order = UiSystem.Instance.ReadingOrder();
        for (int i = 1; i < order.Count; i++)
        {
            var a = UiQuery.ScreenRect(order[i - 1].GameObject)!.Value;
            var b = UiQuery.ScreenRect(order[i].GameObject)!.Value;
            bool sameRow = MathF.Abs(a.Center.Y - b.Center.Y) < 0.5f * MathF.Min(a.Height, b.Height);
            if (sameRow) Assert.True(a.Center.X > b.Center.X, $"{order[i - 1].Name} before {order[i].Name} in a right-to-left row");
        }
    }

    [Fact]
    public void The_column_follows_a_focused_line_control_into_view_and_the_shoulder_buttons_move_it_a_line()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var gm = GameTestScreens.OpenGame(host);
        var column = BeltScroll.getInst()!;
        var sm = column.scrollMove!;
        var pad = host.PlugGamepad();
        float y0 = sm.mainCameraTr!.Position.Y;
        host.PressPad(pad, PadButton.LeftShoulder);
        Assert.Equal(y0 + Game.Factory.LineGeometry.GapH, sm.mainCameraTr.Position.Y, 2);
        host.PressPad(pad, PadButton.RightShoulder);
        Assert.Equal(y0, sm.mainCameraTr.Position.Y, 2);

        // a line control far out of view: focused, it is brought between the top bar and the bottom edge
        var line = column.GetEngine(1)!;
        sm.init(sm.dragMinY, sm.dragMaxY, sm.dragMaxY);
        host.Step();
        gm.addGold(gm.getBeltUpNeedGold(1, BeltUpType.beltSpeed, 1) * 2, false);
        host.Step(30);
        var btn = ((EngineUI)line.engineUI!).beltUI!.upBtn!;
        host.PressPad(pad, PadButton.DpadDown); // shows the ring
        UiSystem.Instance.SetFocus(btn);
        host.Step();
        var r = UiQuery.ScreenRect(btn.GameObject)!.Value;
        Assert.InRange(r.Y, 0, Screen.Height);
        Assert.InRange(r.YMax, 0, Screen.Height);
    }
}
