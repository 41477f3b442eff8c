/*
 * Drives the dialogs of GameUIMgr in the real game scene on a headless host. Where a test needs a
 * panel of its own, it registers a template under the panel's path before the dialog is asked for.
 * Network state is set through Device.Override, which is static and outlives the host, so those
 * tests reset it in a finally block. Dialogs are judged by counting living objects, and destroying
 * or opening one may need a step before the count is right.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>The coordinator's dialogs: the silent language choice at a first start and the rate prompt's rules.</summary>
[Collection("Clock")]
public class CoordinatorTests
{
    /// <summary>
    /// Chooses language 1 as soon as the panel is created, with no click, so the test can tell
    /// whether the panel was created at all.
    /// </summary>
    sealed class PicksEnglish : Component
    {
        protected override void Awake() => Prefs.SetInt(PrefKeys.languageID, 1);
    }

    static void Template(string path, Action<GameObject>? fill = null)
    {
        // Inside the scope the template's own components do not awake; otherwise PicksEnglish
        // would set the language before the game had opened.
        using (Resources.TemplateScope())
        {
            // Named after the last part of the path, "a/b/panel" giving "panel", because Children
            // looks for copies by the start of their name.
            var go = new GameObject(path[(path.LastIndexOf('/') + 1)..], rect: true);
            fill?.Invoke(go);
            Resources.RegisterTemplate(path, go);
        }
    }

    static int Children(string name) => GameUIMgr.getInst()!.Transform.Children.Count(c => c.Name.StartsWith(name) && !c.GameObject.IsDestroyed);

    [Fact]
    public void A_first_start_without_a_language_picks_one_through_the_panel_without_showing_it()
    {
        using var host = new HeadlessHost();
        Template(GameUIMgr.LanguagePanelPath, go => go.AddComponent<PicksEnglish>());
        Assert.Equal(-1, Prefs.GetInt(PrefKeys.languageID, -1));
        GameTestScreens.OpenGame(host);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.languageID, -1));
        Assert.Equal(0, Children("languagePanelUI"));
        // Opened on request, the panel stays, although its Awake sets the language just as in the
        // silent start.
        var open = GameUIMgr.getInst()!.openLanguageUI(false)!;
        host.Step(2);
        Assert.False(open.IsDestroyed);
    }

    [Fact]
    public void The_rate_dialog_opens_at_most_once_a_day_and_only_online()
    {
        using var host = new HeadlessHost();
        Template(GameUIMgr.EvaluatePanelPath);
        var gm = GameTestScreens.OpenGame(host);
        var ui = GameUIMgr.getInst()!;
        try
        {
            Device.Override(networkReachable: false);
            ui.createEvaluate();
            Assert.Null(ui.evaluatePanelUIClone);

            Device.Override(networkReachable: true);
            // A rating request left waiting is opened by this call, which also clears the flag and
            // notes the day.
            ui.haveWaitEvaluate = true;
            ui.autoOpenEvaluateUIWait();
            Assert.False(ui.haveWaitEvaluate);
            Assert.NotNull(ui.evaluatePanelUIClone);
            Assert.Equal(GameDataUtils.getCurDayString(), gm.preAutoOpenEvaluateTime);

            // The first dialog is removed so that the zero below is due to the day's limit and not
            // to a dialog still open.
            GameObject.Destroy(ui.evaluatePanelUIClone);
            host.Step();
            ui.createEvaluate();
            Assert.Equal(0, Children("EvaluatePanel"));

            host.AdvanceClock(TimeSpan.FromDays(1));
            ui.createEvaluate();
            Assert.Equal(1, Children("EvaluatePanel"));
            // A second request while the dialog is open adds no second one.
            ui.autoOpenEvaluateUI();
            Assert.Equal(1, Children("EvaluatePanel"));
        }
        finally { Device.Override(); }
    }

    [Fact]
    public void The_game_asks_for_a_rating_only_from_the_settings()
    {
        using var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        var ui = GameUIMgr.getInst()!;
        try
        {
            Device.Override(networkReachable: true);
            // the moments that used to ask (line 5 opened, every third super boost) open nothing
            gm.maxUnlockEngineID = 5;
            // The rule itself would allow a rating now, so the missing dialog below shows that the
            // automatic path no longer opens one.
            Assert.True(EvaluateRule.shouldAsk(gm, GameDataUtils.getCurDayString(), true));
            ui.autoOpenEvaluateUI();
            host.Step();
            Assert.Null(GameObject.FindAll<UIEvaluatePanel>().SingleOrDefault());

            ui.openSetUI();
            host.Step();
            var set = GameObject.FindAll<SetUI>().Single();
            var rate = MenuFind.Child(set.Transform, "dianzhanBtn")!.GameObject;
            Assert.True(host.Click(rate));
            host.Step();
            Assert.NotNull(GameObject.FindAll<UIEvaluatePanel>().SingleOrDefault());
            // over the settings, which its closing comes back to
            Assert.Contains(GameObject.FindAll<SetUI>(), s => !s.IsDestroyed);
        }
        finally { Device.Override(); }
    }

    [Fact]
    public void A_line_celebration_waits_until_the_open_dialog_has_closed()
    {
        using var host = new HeadlessHost();
        GameTestScreens.OpenGame(host);
        var ui = GameUIMgr.getInst()!;
        int Celebrations() => GameObject.FindAll<OpenNewBeltEffectUI>().Count(c => !c.IsDestroyed && c.GameObject.ActiveInHierarchy);
        ui.openTip(TipType.lvUpTip, null, 60, "");
        host.Step(3);
        Assert.NotNull(BaseUI.topDialog);
        // The celebration is asked for only once a dialog is on top, since that is what holds it
        // back.
        ui.createNewBeltEffect(2);
        host.Step();
        Assert.Equal(0, Celebrations());
        GameTestScreens.Tip().onPlainCollectClick();
        // Time for the tip to finish closing; the waiting celebration then opens without being
        // asked for again.
        host.StepSeconds(0.3f);
        Assert.Null(BaseUI.topDialog);
        Assert.Equal(1, Celebrations());
    }
}
