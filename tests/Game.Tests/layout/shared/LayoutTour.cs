using System.Diagnostics;
using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Dialogs;
using Game.Events;
using Game.Factory;
using Game.Layouts;
using Game.Menus;
using Game.Panels;
using Game.Platform;
using Game.Screens;

namespace LayoutChecks;

/// <summary>
/// Walks every screen and dialog of the real game on the headless host — a new player's main screen and
/// the level-180 test archive's, each tip, the settings, options, statistics, language list, consent,
/// rating, the unlock panel's faces, the multi-level offer, the event strip with its bonuses, the renovation
/// card (and its confirm step) and the workshop — in each of
/// the ten languages at each window size, and checks each as laid out (<see cref="LayoutCheck"/>).
/// Nothing is drawn: one game per archive, the language switched as the language list does, each screen
/// opened fresh in each language at each window size. On the main screen the items at the material
/// machines' mouths of the lines in view are checked too (<see cref="MouthCheck"/>).
/// </summary>
public static class LayoutTour
{
    public static readonly (int w, int h)[] Sizes = [(540, 960), (1080, 1920), (1280, 800), (1280, 720)];
    /// <summary>The language columns' short names, column 0 to 9.</summary>
    public static readonly string[] Languages = ["zt", "en", "ja", "ko", "de", "fr", "nl", "ar", "ru", "zh"];

    public sealed class Result
    {
        public readonly List<LayoutFinding> Findings = new();
        public int Checks;
        public readonly HashSet<string> Screens = new();
        public TimeSpan Elapsed;
        public Stopwatch Checking = new();
    }

    /// <summary>One screen: how it opens on the running game, which panels it shows, how it goes again.</summary>
    sealed record Stop(string Name, Func<bool> Open, Func<IEnumerable<(GameObject root, bool column)>> Panels, Action? Close = null);

    /// <summary>Runs the whole tour (or only the languages and sizes given).</summary>
    public static Result Run(IReadOnlyList<int>? languages = null, IReadOnlyList<(int w, int h)>? sizes = null)
    {
        var result = new Result();
        var watch = Stopwatch.StartNew();
        var check = new LayoutCheck();
        foreach (bool late in new[] { false, true })
            RunArchive(late, languages ?? Enumerable.Range(0, Languages.Length).ToArray(), sizes ?? Sizes, check, result);
        result.Elapsed = watch.Elapsed;
        return result;
    }

    static void RunArchive(bool late, IReadOnlyList<int> languages, IReadOnlyList<(int w, int h)> sizes, LayoutCheck check, Result result)
    {
        string folder = Path.Combine(Path.GetTempPath(), "beltworks-layout-" + Guid.NewGuid().ToString("N")[..8]);
        var host = new HeadlessHost(folder, width: sizes[0].w, height: sizes[0].h);
        try
        {
            GameOptions.ofGame.reducedMotionOn = true; // no pulses or opening scales: every control at its resting place
            GameScenes.Register(new LaunchSettings { Platform = new PlatformSettings { Desktop = new DesktopHostSettings { Eu = false } }, TestArchive = late });
            SceneManager.LoadScene(GameScenes.Main);
            if (!host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game && GameMgr.hasInst, 600))
                throw new InvalidOperationException("the scene game did not open");
            host.StepUntil(() => BeltScroll.getInst() is { loadFinish: true }, 600);
            host.Step(30);
            var stops = Stops(late, host);
            string prefix = late ? "late " : "new ";
            foreach (int lang in languages)
            {
                GameDataMgr.getInst()!.languageID = lang;
                GameMgr.getInst().sendLanguageEvent("");
                foreach (var (w, h) in sizes)
                {
                    Screen.SetSize(w, h);
                    host.Step(3);
                    foreach (var stop in stops)
                    {
                        if (!stop.Open()) continue;
                        host.Step(12);
                        var place = new LayoutCheck.Place { Screen = prefix + stop.Name, Language = Languages[lang], Size = $"{w}x{h}", Window = new Rect(0, 0, w, h) };
                        foreach (var (root, column) in stop.Panels())
                        {
                            place.Hud = column ? HudRect() : null;
                            place.Scrolls = column;
                            // the column's view ends at the band of the corner buttons, as at the window's edge
                            place.Window = column ? ColumnView(w, h) : new Rect(0, 0, w, h);
                            // the main screen (its top bar, strip and lines) keeps inside its column; a card may be wider
                            place.Column = column || IsHud(root) ? ColumnRect() : null;
                            result.Checking.Start();
                            check.Check(root, place, result.Findings);
                            result.Checking.Stop();
                            result.Checks++;
                        }
                        if (stop.Name == "main" && BeltScroll.getInst() is { } beltScroll)
                        {
                            result.Checking.Start();
                            MouthCheck.Check(beltScroll, place, result.Findings);
                            place.Window = new Rect(0, 0, w, h);
                            place.Column = ColumnRect();
                            ColumnBounds.Check(beltScroll, place, result.Findings);
                            result.Checking.Stop();
                        }
                        result.Screens.Add(place.Screen);
                        Close(host, stop);
                    }
                }
            }
        }
        finally
        {
            host.Quit();
            host.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static void Close(HeadlessHost host, Stop stop)
    {
        if (stop.Close != null) { stop.Close(); host.Step(2); }
        for (int i = 0; i < 4 && BaseUI.topDialog != null; i++)
        {
            host.PressBack();
            host.Step(10);
        }
        // a dialog that does not answer the back key goes as its object
        foreach (var d in GameObject.FindAll<BaseUI>())
            if (d is not CommonTipUI && d.GameObject.ActiveInHierarchy) GameObject.Destroy(d.GameObject);
        host.Step(3);
    }

    static GameUIMgr Ui => GameUIMgr.getInst()!;

    /// <summary>What the top bar and the event strip cover on screen.</summary>
    static Rect HudRect()
    {
        var hud = Ui.Transform.Find(MainScreenLayout.HudName);
        var top = Ui.GameObject.GetComponentInChildren<TopPanelUI>(false);
        var strip = hud?.Find("eventStrip");
        Rect r = default;
        bool any = false;
        foreach (var go in new[] { top?.GameObject, strip?.GameObject })
        {
            if (go == null || !go.ActiveInHierarchy || UiQuery.ScreenRect(go) is not { } b) continue;
            if (!any) { r = b; any = true; continue; }
            float x = MathF.Min(r.X, b.X), y = MathF.Min(r.Y, b.Y);
            r = new Rect(x, y, MathF.Max(r.XMax, b.XMax) - x, MathF.Max(r.YMax, b.YMax) - y);
        }
        return r;
    }

    static bool IsHud(GameObject root) => Ui.Transform.Find(MainScreenLayout.HudName)?.GameObject == root;

    /// <summary>The main screen's column on screen: the HUD column's sides (the whole window in a portrait one).</summary>
    static Rect? ColumnRect() =>
        Ui.Transform.Find(MainScreenLayout.HudName) is { } hud && UiQuery.ScreenRect(hud.GameObject) is { } r ? r : null;

    /// <summary>The window above the band of the corner buttons (all of it while the band is down).</summary>
    static Rect ColumnView(int w, int h)
    {
        var band = Ui.Transform.Find(MainScreenLayout.HudName + "/renovationDock/dockBand");
        if (band == null || !band.GameObject.ActiveInHierarchy || UiQuery.ScreenRect(band.GameObject) is not { } b) return new Rect(0, 0, w, h);
        return new Rect(0, 0, w, MathF.Min(h, b.Y));
    }

    /// <summary>The main screen's panels: the top bar and strip, and the line panels in view.</summary>
    static IEnumerable<(GameObject, bool)> MainPanels()
    {
        var hud = Ui.Transform.Find(MainScreenLayout.HudName);
        if (hud != null) yield return (hud.GameObject, false);
        var window = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var canvas in GameObject.FindAll<Canvas>())
        {
            if (canvas.RenderMode != RenderMode.WorldSpace || !canvas.GameObject.ActiveInHierarchy) continue;
            if (UiQuery.ScreenRect(canvas.GameObject) is not { } r) continue;
            // a panel in view, all of it below the window's top (the column starts under the bar)
            if (r.YMax <= 0 || r.Y >= window.YMax || r.XMax <= 0 || r.X >= window.XMax) continue;
            yield return (canvas.GameObject, true);
        }
    }

    static IEnumerable<(GameObject, bool)> One(GameObject? go) => go == null ? [] : [(go, false)];

    static IEnumerable<(GameObject, bool)> Dialog<T>() where T : Component =>
        GameObject.FindAll<T>().Where(d => d.GameObject.ActiveInHierarchy).Select(d => (d.GameObject, false));

    static List<Stop> Stops(bool late, HeadlessHost host)
    {
        var gm = GameMgr.getInst();
        var stops = new List<Stop>
        {
            new("main", () => true, MainPanels),
            // the largest interface size: the top bar and strip grow, and so do the line panels (their text
            // in a portrait window, the whole column in a landscape one); the tutorial's pointer, whose ring
            // pulses over its key cap at times, is seen in the stop before
            new("main at 150 %", () =>
            {
                gm.options.uiScalePercent = GameOptions.MaxUiScale;
                return true;
            }, () => MainPanels().Where(p => p.Item1.Name != "guide"),
               () => gm.options.uiScalePercent = GameOptions.DefaultUiScale),
        };
        if (late)
        {
            // the strip with the offer up, beside the daily boost, and three, four and eight timed bonuses
            // besides the permanent one: a row of full items, two rows of half-height ones, one cell a kind
            foreach (int timed in new[] { 3, 4, 8 })
            {
                var added = new List<EventBuffInfo>();
                stops.Add(new(timed == 3 ? "event strip" : $"event strip, {timed + 1} bonuses", () =>
                {
                    var events = Ui.eventUI!;
                    var kinds = new[] { gameEventType.mysteriousGift, gameEventType.productivityAccelerate, gameEventType.virusAccelerate };
                    for (int i = 0; i < timed; i++)
                    {
                        var kind = kinds[i % kinds.Length];
                        if (gm.createBuff(kind) is not { } info) continue;
                        info.times = info.totalTime = 175 - 9 * i;
                        events.addEventAward(kind, info, true);
                        added.Add(info);
                    }
                    events.createEvent(gameEventType.virusAccelerate);
                    events.showEventBar(gameEventType.virusAccelerate);
                    return true;
                }, MainPanels, () =>
                {
                    var events = Ui.eventUI!;
                    foreach (var item in events.buffLstTr.ToArray())
                        if (item.info != null && added.Contains(item.info)) events.removeBuffItem(item);
                    added.Clear();
                }));
            }
            // the game shows one offer at a time (on the track bought last); each line here shows the offer
            // of another track, so the three tracks' offers are all seen without two side by side
            stops.Add(new("multi-level offer", () =>
            {
                foreach (var up in GameObject.FindAll<OneUpUI>())
                    if (up.GameObject.ActiveInHierarchy) up.showMoreUpBtn((int)up.type == up.id % 3);
                return true;
            }, MainPanels, () =>
            {
                // taken away again: the game never shows more than one, and a focused one low in the view
                // would have the column follow it (the later stops see the column where it opened)
                foreach (var up in GameObject.FindAll<OneUpUI>()) up.showMoreUpBtn(false);
            }));
        }
        if (!late)
        {
            // a new player meets the unlock panel's video route only further up the column: it is shown here
            // on line 1's panel (in view under the bar) for a line two levels ahead, then taken away again
            EngineUI? panel = null;
            GameObject? shown = null;
            stops.Add(new("unlock panel with videos", () =>
            {
                panel = GameObject.FindAll<EngineUI>().FirstOrDefault(e => e.isUpgradeFace && e.info?.id == 1);
                if (panel?.canLockPre == null) return false;
                panel.upBtnTr!.SetActive(false);
                shown = GameObject.Instantiate(panel.canLockPre, panel.Transform, false);
                var info = new EngineInfo { id = BeltUnLockUI.GuideLine + 1 };
                shown.GetComponent<BeltUnLockUI>()!.init(info.id, info, null!, gm.level + 2);
                return true;
            }, () => panel == null ? [] : [(panel.GameObject, true)], () =>
            {
                if (shown != null) { shown.SetActive(false); GameObject.Destroy(shown); }
                panel?.upBtnTr?.SetActive(true);
            }));
        }
        // the celebration of a newly opened line, over the main screen (no dialog is open, so it shows at once)
        stops.Add(new("line celebration", () =>
        {
            Ui.createNewBeltEffect(late ? 40 : 2);
            return GameObject.FindAll<OpenNewBeltEffectUI>().Any(c => c.GameObject.ActiveInHierarchy);
        }, Dialog<OpenNewBeltEffectUI>, () =>
        {
            foreach (var c in GameObject.FindAll<OpenNewBeltEffectUI>()) GameObject.Destroy(c.GameObject);
        }));
        for (int kind = 0; kind <= 6; kind++)
        {
            var type = (TipType)kind;
            stops.Add(new("tip " + type, () =>
            {
                if (type == TipType.offLineTip)
                {
                    gm.offLineSecond = 30000;
                    gm.offLineBuffSecond = 60000;
                    Ui.showOfflineEarn(false);
                }
                else Ui.openTip(type, null, Config.upLvAwardTime, "");
                return Ui.havaTip();
            }, () => One(Ui.tipUI?.GameObject)));
        }
        if (late)
        {
            // line 40 is open in the test archive: the renovation is offered
            stops.Add(new("renovation", () => { RenovateUI.openDialog(); return RenovateUI.getInst() is { } r && r.GameObject.ActiveInHierarchy; }, Dialog<RenovateUI>));
            stops.Add(new("renovation confirm", () =>
            {
                RenovateUI.openDialog();
                RenovateUI.getInst()?.askConfirm();
                return RenovateUI.getInst() is { confirming: true };
            }, Dialog<RenovateUI>));
            // with blueprints to spend: the workshop's button in the corner, some upgrades affordable, some not, one at its top level
            stops.Add(new("main with blueprints", () =>
            {
                var record = gm.renovation.record;
                record.blueprints = 12_345;
                record.setLevel(RenovationShop.Sale, 3);
                record.setLevel(RenovationShop.Boosts, RenovationShop.find(RenovationShop.Boosts)!.maxLevel);
                host.Step(40); // the corner buttons look again twice a second
                return true;
            }, MainPanels));
            stops.Add(new("workshop", () => { WorkshopUI.openDialog(); return WorkshopUI.getInst() is { } w && w.GameObject.ActiveInHierarchy; }, Dialog<WorkshopUI>));
            return stops; // the menus are the same for both
        }
        stops.Add(new("settings", () => { Ui.openSetUI(); return true; }, Dialog<SetUI>));
        stops.Add(new("language list", () => Ui.openLanguageUI(false) != null, Dialog<MyLanguageUI>));
        stops.Add(new("consent", () => { Ui.showConsent(() => { }); return true; }, Dialog<SecretUI>));
        stops.Add(new("privacy", () => { Ui.openSecret(false); return true; }, Dialog<SecretUI>));
        stops.Add(new("rating", () =>
        {
            gm.preAutoOpenEvaluateTime = "";
            Ui.createEvaluate();
            return Ui.evaluatePanelUIClone != null;
        }, Dialog<UIEvaluatePanel>));
        stops.Add(new("options", () => { OptionsUI.openDialog(); return true; }, Dialog<OptionsUI>));
        stops.Add(new("statistics", () => { StatsUI.openDialog(); return true; }, Dialog<StatsUI>));
        stops.Add(new("keys", () => { KeysUI.openDialog(); return true; }, Dialog<KeysUI>));
        return stops;
    }
}
