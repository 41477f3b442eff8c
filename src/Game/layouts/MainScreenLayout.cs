using System.Numerics;
using Beltworks.Engine;
using Game.Anim;
using Game.Core;
using Game.Events;
using Game.Screens;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The main screen over the factory: the top bar (gold, level, experience bar, level-up and
/// free-experience buttons, settings), the event strip under it (event button, buff countdown items,
/// daily boost), and the tip dialog, all under the coordinator
/// <see cref="GameUIMgr"/>. Sizes are pixels of the 1080×1920 reference canvas (half of them at 540×960).
/// </summary>
public static class MainScreenLayout
{
    /// <summary>Height of the top bar on the reference canvas: the column keeps its lines below it.</summary>
    public const float TopBarHeight = 270;
    const float Margin = 32;
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCenter = new(0.5f, 1), Center = new(0.5f, 0.5f);

    /// <summary>The column that holds the top bar and the event strip.</summary>
    public const string HudName = "hud";

    /// <summary>The screen objects the other parts of the main screen attach to.</summary>
    public sealed record MainScreenParts(GameUIMgr ui, TopPanelUI topPanel, EventUI events, DailyBoostUI daily);

    /// <summary>Top of the event strip: it starts under the bar's rounded lower edge, which is drawn over it.</summary>
    public const float StripTop = TopBarHeight - 24;
    /// <summary>What the screen covers at the top: the bar and the event strip (the column keeps its lines below).</summary>
    public const float HudHeight = StripTop + EventLayout.StripHeight;

    /// <summary>
    /// Builds the main screen, inactive (the caller wires it, then activates <see cref="MainScreenParts.ui"/>, the
    /// event panel and the daily boost). Under the top bar runs the event strip: the buff list at the left,
    /// the event button and the daily boost at the right, on a plate of their own, so nothing of them
    /// lies over the column's lines or over the other controls.
    /// </summary>
    public static MainScreenParts Build()
    {
        var canvas = ScreenColumn.Canvas("GameUIMgr", 10);
        var root = (RectTransform)canvas.Transform;
        root.GameObject.SetActive(false);
        var ui = root.GameObject.AddComponent<GameUIMgr>();

        // The bar and the strip stand in a column over the line column's width (the whole screen on a phone);
        // the dialogs stay on the whole canvas, their cards centred over the column.
        var hud = ScreenColumn.Column(HudName, root);
        var top = BuildTopPanel(hud);
        var strip = EventLayout.Strip(hud, StripTop);
        strip.SetAsFirstSibling(); // under the top bar
        var (events, daily) = EventLayout.BuildStrip(strip, Margin);
        ui.eventUI = events;
        ui.dailyBoostUI = daily;
        ui.tipUI = TipLayout.Build(root);
        ui.settingBtn = top.setBtn;
        return new MainScreenParts(ui, top, events, daily);
    }

    static TopPanelUI BuildTopPanel(RectTransform root)
    {
        var panel = UiKit.Rect("TopPanelUI", root, TopCenter, new Vector2(0, TopBarHeight), default, TopCenter);
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        UiKit.Image(panel, UiKit.Sprite("ui/topbar"), Color.White);
        var top = panel.GameObject.AddComponent<TopPanelUI>();

        // Level badge with the number.
        var badge = UiKit.Rect("lvBadge", panel, TopLeft, new Vector2(124, 124), new Vector2(Margin, -22), TopLeft);
        UiKit.Image(badge, UiKit.Sprite("ui/level_badge"), Color.White, catchesTouches: false).PreserveAspect = true;
        // the number stays inside the badge's round face: "180" shrinks to fit it
        var lvRt = UiKit.Fill("lvTxt", badge);
        lvRt.Stretch(24, 24, 24, 24);
        var lv = UiKit.Label(lvRt, "1", 56, UiKit.Ink);
        lv.Wrap = false;
        Fit(lv, 32);
        top.lvTxt = lv;

        // The gold: the largest number on screen, gold on a dark pill, with the short form under it.
        var pill = UiKit.Rect("goldPlate", panel, TopCenter, new Vector2(600, 124), new Vector2(0, -22), TopCenter);
        UiKit.Image(pill, UiKit.Sprite("ui/topbar_slot", 40), UiKit.Ink, sliced: true, catchesTouches: false);
        var coin = UiKit.Rect("coin", pill, new Vector2(0, 0.5f), new Vector2(76, 76), new Vector2(18, 0), new Vector2(0, 0.5f));
        UiKit.Image(coin, UiKit.Sprite("icons/coin"), Color.White, catchesTouches: false).PreserveAspect = true;
        var goldRt = UiKit.Rect("goldTxt", pill, Center, new Vector2(490, 110), new Vector2(44, 0));
        var gold = UiKit.Label(goldRt, "$0", 76, UiKit.Gold);
        gold.Wrap = false;
        Fit(gold, 32);
        top.goldTxt = gold;
        var unitPlate = UiKit.Rect("goldUnitPlate", panel, TopCenter, new Vector2(240, 60), new Vector2(0, -156), TopCenter);
        UiKit.Image(unitPlate, UiKit.Sprite("ui/label_plate", 36), Color.White, sliced: true, catchesTouches: false);
        var unit = UiKit.Label(UiKit.Fill("goldUnitTxt", unitPlate), "$0", 38, Color.White);
        unit.Wrap = false;
        Fit(unit, 32);
        top.goldUnitTxt = unit;

        // Settings at the top right.
        var set = UiKit.Rect("setBtn", panel, TopRight, new Vector2(124, 124), new Vector2(-Margin, -22), TopRight);
        top.setBtn = IconButton(set, "ui/round_button_blue", "icons/settings");

        // The experience bar under the badge, the level-up button at the right.
        var back = UiKit.Rect("barBack", panel, TopLeft, new Vector2(330, 52), new Vector2(Margin, -172), TopLeft);
        UiKit.Image(back, UiKit.Sprite("ui/progress_back", 24), Color.White, sliced: true, catchesTouches: false);
        var fillRt = UiKit.Fill("bar", back);
        fillRt.Stretch(6, 6, 6, 6);
        var bar = UiKit.FillBar(fillRt, UiKit.Sprite("ui/progress_fill_green"), 0);
        top.bar = bar;
        var star = UiKit.Rect("star", back, new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(16, 0));
        UiKit.Image(star, UiKit.Sprite("ui/star_small"), Color.White, catchesTouches: false).PreserveAspect = true;

        var up = UiKit.Rect("upBtn", panel, TopRight, new Vector2(330, 104), new Vector2(-Margin, -148), TopRight);
        top.upBtn = LevelButton(up, "green", "icons/star", 120);
        var shineArea = UiKit.Fill(TopPanelUI.ShineName, up);
        shineArea.GameObject.AddComponent<RectMask2D>();
        var streak = UiKit.Rect("streak", shineArea, Center, new Vector2(60, 120));
        UiKit.Image(streak, UiKit.Sprite("effects/saoguang_01"), Color.White, catchesTouches: false);
        var sweep = shineArea.GameObject.AddComponent<ShineSweep>();
        sweep.streak = streak;
        shineArea.GameObject.SetActive(false);

        var ads = UiKit.Rect("adsUpBtn", panel, TopRight, new Vector2(330, 104), new Vector2(-Margin, -148), TopRight);
        top.adsUpBtn = LevelButton(ads, "orange", "icons/tv", TopPanelUI.FreeExpTextId);
        ads.GameObject.SetActive(false);
        return top;
    }

    /// <summary>A wide button with a picture "Image" at the left and the caption "Text" beside it.</summary>
    static Button LevelButton(RectTransform rt, string colour, string icon, int textId)
    {
        var button = UiKit.Button(rt, colour, Text(textId), 40);
        var image = UiKit.Rect("Image", rt, new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(22, 4), new Vector2(0, 0.5f));
        UiKit.Image(image, UiKit.Sprite(icon), Color.White, catchesTouches: false).PreserveAspect = true;
        var text = (RectTransform)rt.Find("Text")!;
        text.Stretch(92, 10, 16, 10);
        var label = text.GameObject.GetComponent<Label>()!;
        label.Wrap = false;
        Fit(label, 32);
        return button;
    }

    static Button IconButton(RectTransform rt, string plate, string icon)
    {
        var img = UiKit.Image(rt, UiKit.Sprite(plate), Color.White);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var iconRt = UiKit.Rect("icon", rt, Center, new Vector2(72, 72), new Vector2(0, 4));
        UiKit.Image(iconRt, UiKit.Sprite(icon), Color.White, catchesTouches: false).PreserveAspect = true;
        return button;
    }

    static string Text(int id) => GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";

    static void Fit(Label label, int min)
    {
        label.BestFit = true;
        label.BestFitMinSize = min;
        label.BestFitMaxSize = label.FontSize;
    }
}
