using System.Numerics;
using Beltworks.Engine;
using Game.Anim;
using Game.Core;
using Game.Screens;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The main screen over the factory: the top bar (gold, level, experience bar, level-up and
/// free-experience buttons, settings), the event button with its bar and icon, the container of the
/// buff countdown items, the daily boost button, and the tip dialog, all under the coordinator
/// <see cref="GameUIMgr"/>. Sizes are pixels of the 1080×1920 reference canvas (half of them at 540×960).
/// </summary>
public static class MainScreenLayout
{
    /// <summary>Height of the top bar on the reference canvas: the column keeps its lines below it.</summary>
    public const float TopBarHeight = 270;
    const float Margin = 32;
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCenter = new(0.5f, 1), Center = new(0.5f, 0.5f);

    /// <summary>The screen objects the other parts of the main screen attach to.</summary>
    public sealed record Parts(GameUIMgr ui, TopPanelUI topPanel, GameObject eventPanel, GameObject dailyBoost);

    /// <summary>Builds the main screen, inactive (the caller wires it, then activates <see cref="Parts.ui"/>).</summary>
    public static Parts Build()
    {
        var canvas = UiKit.ScreenCanvas("GameUIMgr", 10);
        var root = (RectTransform)canvas.Transform;
        root.GameObject.SetActive(false);
        var ui = root.GameObject.AddComponent<GameUIMgr>();

        var top = BuildTopPanel(root);
        var events = BuildEventPanel(root);
        var daily = BuildDailyBoost(root);
        ui.tipUI = TipLayout.Build(root);
        ui.settingBtn = top.setBtn;
        return new Parts(ui, top, events, daily);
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
        var lv = UiKit.Label(UiKit.Fill("lvTxt", badge), "1", 56, UiKit.Ink);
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
        var bar = UiKit.Image(fillRt, UiKit.Sprite("ui/progress_fill_green"), Color.White, catchesTouches: false);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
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

    /// <summary>The event panel's objects: "eventBtn" (hidden until an event is offered) with "eventBar" and
    /// "buffIcon", and the buff list "eventBuffTrLst" down the left side.</summary>
    static GameObject BuildEventPanel(RectTransform root)
    {
        var panel = UiKit.Fill("EventUI", root);
        var btnRt = UiKit.Rect("eventBtn", panel, TopRight, new Vector2(160, 160), new Vector2(-Margin, -(TopBarHeight + 24)), TopRight);
        var plate = UiKit.Image(btnRt, UiKit.Sprite("ui/event_button"), Color.White);
        var btn = btnRt.GameObject.AddComponent<Button>();
        btn.TargetGraphic = plate;
        var icon = UiKit.Rect("buffIcon", btnRt, Center, new Vector2(96, 96), new Vector2(0, 6));
        UiKit.Image(icon, null, Color.White, catchesTouches: false).PreserveAspect = true;
        var barBack = UiKit.Rect("eventBarBack", btnRt, new Vector2(0.5f, 0), new Vector2(150, 28), new Vector2(0, -20), new Vector2(0.5f, 1));
        UiKit.Image(barBack, UiKit.Sprite("ui/progress_back", 14), Color.White, sliced: true, catchesTouches: false);
        var barRt = UiKit.Rect("eventBar", btnRt, new Vector2(0.5f, 0), new Vector2(142, 20), new Vector2(0, -24), new Vector2(0.5f, 1));
        var bar = UiKit.Image(barRt, UiKit.Sprite("ui/progress_fill_orange"), Color.White, catchesTouches: false);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1;
        btnRt.GameObject.SetActive(false);

        var list = UiKit.Rect("eventBuffTrLst", panel, TopLeft, new Vector2(320, 640), new Vector2(Margin, -(TopBarHeight + 24)), TopLeft);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 16;
        // The panel itself lets touches through to the column.
        return panel.GameObject;
    }

    /// <summary>The daily free super boost button "dailyBoostBtn" (hidden until the daily boost shows it).</summary>
    static GameObject BuildDailyBoost(RectTransform root)
    {
        var holder = UiKit.Fill("DailyBoostUI", root);
        var btnRt = UiKit.Rect("dailyBoostBtn", holder, TopRight, new Vector2(160, 200), new Vector2(-Margin, -(TopBarHeight + 240)), TopRight);
        var plateRt = UiKit.Rect("plate", btnRt, TopCenter, new Vector2(140, 140), default, TopCenter);
        var plate = UiKit.Image(plateRt, UiKit.Sprite("ui/round_button_orange"), Color.White);
        var btn = btnRt.GameObject.AddComponent<Button>();
        btn.TargetGraphic = plate;
        var icon = UiKit.Rect("icon", plateRt, Center, new Vector2(84, 84), new Vector2(0, 4));
        UiKit.Image(icon, UiKit.Sprite("icons/rocket"), Color.White, catchesTouches: false).PreserveAspect = true;
        var capRt = UiKit.Rect("Text", btnRt, new Vector2(0.5f, 0), new Vector2(200, 56), default, new Vector2(0.5f, 0));
        UiKit.Image(capRt, UiKit.Sprite("ui/label_plate", 36), Color.White, sliced: true, catchesTouches: false);
        var cap = UiKit.Label(UiKit.Fill("caption", capRt), Text(124), 32, Color.White);
        Fit(cap, 32);
        btnRt.GameObject.SetActive(false);
        return holder.GameObject;
    }

    static string Text(int id) => GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";

    static void Fit(Label label, int min)
    {
        label.BestFit = true;
        label.BestFitMinSize = min;
        label.BestFitMaxSize = label.FontSize;
    }
}
