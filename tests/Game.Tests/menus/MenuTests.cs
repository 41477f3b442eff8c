/*
 * Each test starts the game on a headless host with StartGame, and most then build a dialog with
 * Open and press its buttons through Btn, which looks them up by name. Results are read from the
 * dialog, from stored Prefs, from the GameMgr and GameDataMgr singletons, or from Device. Device's
 * settings are static and outlive a host, so tests that change its culture or URL handler put it
 * back in a finally block. The shared collection keeps these tests from running in parallel with
 * others in "Clock".
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>The menu dialogs in the real scene "game", made from their templates as the coordinator makes them.</summary>
[Collection("Clock")]
public class MenuTests
{
    /// <summary>
    /// The culture is set before the scene loads because the first start picks its language from
    /// it. The call returns once the scene "game" is active, failing if that takes more than 120
    /// steps, and two steps later. The caller owns the host and must dispose it.
    /// </summary>
    static HeadlessHost StartGame(string? culture = null)
    {
        var host = new HeadlessHost();
        Device.Override(cultureName: culture);
        GameScenes.Register(GameTestScreens.OutsideEu);
        SceneManager.LoadScene(GameScenes.Main);
        Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game, 120));
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Dialogs opened in one test share a canvas: the first call creates it and later calls find it
    /// by name. The component must sit on the template's root object, since children are not
    /// searched. The ! marks check nothing at run time, so a missing one shows up only where the
    /// result is used.
    /// </summary>
    static T Open<T>(string path) where T : class
    {
        var canvas = GameObject.Find("MenuTestCanvas")?.Transform ?? UiKit.ScreenCanvas("MenuTestCanvas", 20).Transform;
        return MenuLayouts.Make(path, canvas)!.GetComponent<T>()!;
    }

    static Button Btn(Component root, string name) => FindDeep(root.Transform, name)!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Searches depth first and returns the first match, looking through a child's whole subtree
    /// before its next sibling; the root's own name is not tested. Names such as "Text" occur under
    /// several buttons, so tests find the button first and then ask for its direct child.
    /// </summary>
    static Transform? FindDeep(Transform root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.Name == name) return c;
            if (FindDeep(c, name) is { } f) return f;
        }
        return null;
    }

    [Theory]
    [InlineData("zh-Hans-CN", 9)]
    [InlineData("es-ES", 1)]   // no column of its own: the one fallback
    [InlineData("de-DE", 4)]
    [InlineData("ar-EG", 7)]
    public void The_first_start_chooses_the_column_of_the_system_language_silently(string culture, int column)
    {
        try
        {
            // The real start: the coordinator makes the language panel only to run its choice and
            // removes it in the same frame; the player never sees it.
            using var host = StartGame(culture);
            // The default of -1 is no column, so a choice that was never stored fails here instead
            // of passing as some language.
            Assert.Equal(column, Prefs.GetInt(PrefKeys.languageID, -1));
            Assert.Equal(column, GameDataMgr.getInst()!.languageID);
            // Inactive objects are included, so a panel that was merely hidden would fail as well.
            Assert.Empty(GameObject.FindAll<MyLanguageUI>(includeInactive: true));
        }
        finally { Device.Override(); }
    }

    /// <summary>
    /// Three panels cover the three cases: the settings are shown during the change, the rating
    /// panel is hidden, and the language panel makes the change itself.
    /// </summary>
    [Fact]
    public void Button4_ticks_only_itself_stores_4_and_every_shown_label_follows_at_once_a_hidden_one_when_shown()
    {
        using var host = StartGame("en-US");
        Prefs.SetInt(PrefKeys.languageID, 1);
        var settings = Open<SetUI>(MenuLayouts.SetPath);
        var rate = Open<UIEvaluatePanel>(MenuLayouts.EvaluatePath);
        rate.GameObject.SetActive(false);
        var panel = Open<MyLanguageUI>(MenuLayouts.LanguagePath);
        host.Step();
        var data = GameDataMgr.getInst()!;
        string title = FindDeep(settings.Transform, "titleTxt")!.GameObject.GetComponent<Label>()!.Text;
        Assert.Equal("Settings", title);
        // Subscribed after the panels are built, so only events raised by the click are counted.
        int heard = 0;
        GameMgr.getInst().languageEvent += _ => heard++;

        Btn(panel, "Button4").OnClick.Invoke();
        Assert.Equal(4, Prefs.GetInt(PrefKeys.languageID));
        Assert.Equal(4, data.languageID);
        Assert.Equal(1, heard); // one event reaches every listener, line panels included
        // The button numbers are the language columns, so button 4 must be the only one with its
        // tick shown and the selected colour.
        for (int n = 0; n < 10; n++)
        {
            var b = FindDeep(panel.Transform, "Button" + n)!;
            Assert.Equal(n == 4, b.Find("gou")!.GameObject.ActiveSelf);
            Assert.Equal(n == 4 ? MyLanguageUI.SelectedColor : MyLanguageUI.UnselectedColor, b.Find("Text")!.GameObject.GetComponent<Label>()!.Color);
        }
        Assert.Equal(data.getLanguageTxt(200), FindDeep(settings.Transform, "titleTxt")!.GameObject.GetComponent<Label>()!.Text);
        // Guards the assertion before it: if text 200 were the same in both languages, a label
        // that never changed would pass too.
        Assert.NotEqual("Settings", data.getLanguageTxt(200));
        Assert.Equal(data.getLanguageTxt(34), FindDeep(panel.Transform, "closeBtn")!.Find("Text")!.GameObject.GetComponent<Label>()!.Text);

        var rateTitle = FindDeep(rate.Transform, "titleTxt")!.GameObject.GetComponent<Label>()!;
        Assert.NotEqual(data.getLanguageTxt(260), rateTitle.Text); // hidden during the change
        // No host step follows, so the label must take the new language during activation itself.
        rate.GameObject.SetActive(true);
        Assert.Equal(data.getLanguageTxt(260), rateTitle.Text);
    }

    [Fact]
    public void The_sound_switch_clicks_then_stores_and_stops_the_music_and_reopening_shows_it_off()
    {
        using var host = StartGame();
        var music = MusicControl.getInst()!;
        var settings = Open<SetUI>(MenuLayouts.SetPath);
        host.Step();
        Assert.True(settings.toggl!.IsOn);
        Assert.True(music.bgm!.IsPlaying);
        settings.toggl.IsOn = false;
        // The default of 1 means on, so a switch that stored nothing fails here.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.soundOpen, 1));
        Assert.False(music.bgm.IsPlaying);
        Btn(settings, "closeBtn").OnClick.Invoke();
        host.Step();
        Assert.True(settings.IsDestroyed);
        var again = Open<SetUI>(MenuLayouts.SetPath);
        host.Step();
        Assert.False(again.toggl!.IsOn);
        again.toggl.IsOn = true;
        Assert.True(music.bgm.IsPlaying);

        // "languageBtn" asks the coordinator for the language panel, which lies over the settings
        bool? asked = null;
        // Three states are told apart: null means the panel was never asked for, and false or true
        // is the start argument passed. The button must pass false.
        again.openLanguageUI = start => asked = start;
        Btn(again, "languageBtn").OnClick.Invoke();
        host.Step();
        Assert.Equal(false, asked);
        Assert.False(again.IsDestroyed);
    }

    /// <summary>
    /// The codes are clicked in order on one panel, and the two flags tell whether the continuation
    /// ran and whether quit was called.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, true, false)]  // ask again, then accept: closed, continuation run
    [InlineData(new[] { 1, 3 }, false, true)]  // ask again, then quit
    [InlineData(new[] { 0 }, true, false)]
    [InlineData(new[] { 42, 7 }, false, false)] // an unknown code does nothing; 7 only closes
    public void Consent_codes_drive_the_stages(int[] codes, bool continued, bool quit)
    {
        using var host = StartGame();
        var secret = Open<SecretUI>(MenuLayouts.SecretPath);
        host.Step();
        bool ran = false, quitted = false;
        // Replaces the quit action with a flag, so the test can go on to inspect the panel
        // afterwards.
        secret.quit = () => quitted = true;
        {
            secret.showStart(() => ran = true);
            foreach (var code in codes)
            {
                secret.clickBtn(code);
                // Checked inside the loop because the next code may change the stage again.
                if (code == 1)
                {
                    Assert.False(FindDeep(secret.Transform, "askbg")!.GameObject.ActiveSelf);
                    Assert.True(FindDeep(secret.Transform, "reAskbg")!.GameObject.ActiveSelf);
                }
            }
            Assert.Equal(continued, ran);
            Assert.Equal(quit, quitted);
            // Codes 1, 3 give true: nothing continued and the last code is not 7, so the panel
            // stays active. Codes 42, 7 give false through the 7, and 1, 2 give false through the
            // continuation.
            Assert.Equal(!continued && codes[^1] != 7, secret.GameObject.ActiveSelf); // quitting leaves it to the application
        }
    }

    [Fact]
    public void Code_8_twice_gives_the_first_arrangement_back_and_the_data_view_shows_what_is_collected()
    {
        using var host = StartGame();
        var secret = Open<SecretUI>(MenuLayouts.SecretPath);
        host.Step();
        secret.showStart(null);
        var msg1 = FindDeep(secret.Transform, "msg1")!.GameObject;
        var msg2 = FindDeep(secret.Transform, "msg2")!.GameObject;
        // Comparing both flags as a pair makes sure exactly one of the two messages is showing.
        Assert.Equal((true, false), (msg1.ActiveSelf, msg2.ActiveSelf));
        Btn(secret, "more").OnClick.Invoke(); // the layout's button for code 8
        Assert.Equal((false, true), (msg1.ActiveSelf, msg2.ActiveSelf));
        secret.clickBtn(8);
        Assert.Equal((true, false), (msg1.ActiveSelf, msg2.ActiveSelf));

        secret.showDataMgr();
        Assert.False(secret.startUI!.ActiveSelf);
        secret.clickBtn(5);
        Assert.False(FindDeep(secret.Transform, "btnbg")!.GameObject.ActiveSelf);
        Assert.True(FindDeep(secret.Transform, "collectMsg")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Stars are zero-based indexes, so 4 is the fifth star. Names joined by "+" are pressed from
    /// left to right. Closing, postponing or closing the comment step costs one refusal, while
    /// sending a comment counts as evaluated without opening the store.
    /// </summary>
    public static TheoryData<int[], string, bool, int, bool> RateCases() => new()
    {
        // stars chosen, button pressed, isEvaluate, refusals, store opened
        { new[] { 2, 4, 0 }, "continueBtn", true, 0, true },      // three then five: final, store
        { new[] { 1 }, "continueBtn+commentCloseBtn", false, 1, false },
        { new[] { 1 }, "continueBtn+commentSendBtn", true, 0, false },
        { Array.Empty<int>(), "closeBtn", false, 1, false },
        { new[] { 3 }, "nextTimeBtn", false, 1, false },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void The_rate_panel_follows_its_star_and_button_table(int[] stars, string buttons, bool evaluated, int refusals, bool store)
    {
        using var host = StartGame();
        var gm = GameMgr.getInst();
        // The list is static, so it is emptied to keep addresses opened by earlier tests out of
        // the last assertion.
        Device.OpenedUrls.Clear();
        Device.OpenUrlHandler = _ => true;
        try
        {
            var rate = Open<UIEvaluatePanel>(MenuLayouts.EvaluatePath);
            host.Step();
            Assert.False(rate.m_ContinueBut!.GameObject.ActiveSelf);
            foreach (var s in stars) rate.m_StarsArray[s].m_StarsButton!.OnClick.Invoke();
            if (stars.Length > 0)
            {
                // The fifth star is final: for 2, 4, 0 the later click on 0 is ignored and 4 stays
                // selected. Otherwise the last click wins.
                int shown = stars.Contains(4) ? 4 : stars[^1];
                Assert.Equal(shown, rate.selectStarNum);
                // Stars light up to and including the selected index, so index 1 lights two of the
                // five.
                for (int i = 0; i < 5; i++) Assert.Equal(i <= shown, rate.m_StarsArray[i].lit);
                var label = rate.m_ContinueBut.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text;
                Assert.Equal(GameDataMgr.getInst()!.getLanguageTxt(shown == 4 ? UIEvaluatePanel.RatePageTextId : 35), label);
                Assert.Equal(shown == 4, rate.star5Txt!.ActiveSelf);
                Assert.Equal(shown != 4, rate.star4Txt!.ActiveSelf);
            }
            foreach (var b in buttons.Split('+')) Btn(rate, b).OnClick.Invoke();
            host.Step();
            Assert.True(rate.IsDestroyed);
            Assert.Equal(evaluated, gm.isEvaluate);
            Assert.Equal(refusals, gm.rejectEvaluateNum);
            Assert.Equal(store, Device.OpenedUrls.Contains("https://beltworks.example.org/rate"));
        }
        finally { Device.OpenUrlHandler = null; }
    }

    /// <summary>
    /// Starts from a state in which the rule says yes, then changes one condition at a time, so
    /// each refusal has a single cause.
    /// </summary>
    [Fact]
    public void The_game_asks_for_a_rating_from_line_5_once_a_day_and_never_after_a_rating_or_three_refusals()
    {
        using var host = StartGame();
        var gm = GameMgr.getInst();
        string today = GameDataUtils.getCurDayString();
        Assert.False(EvaluateRule.shouldAsk(gm, today, true)); // line 1 only
        gm.maxUnlockEngineID = 5;
        Assert.True(EvaluateRule.shouldAsk(gm, today, true));
        Assert.False(EvaluateRule.shouldAsk(gm, today, false));
        gm.preAutoOpenEvaluateTime = today;
        Assert.False(EvaluateRule.shouldAsk(gm, today, true));
        // Clears the day set above; otherwise that alone would refuse and the three refusals would
        // go untested.
        gm.preAutoOpenEvaluateTime = "";
        gm.rejectEvaluateNum = 3;
        Assert.False(EvaluateRule.shouldAsk(gm, today, true));
        // Lowered from the refusing value of 3, so that the rating already given is what has to
        // stop the question.
        gm.rejectEvaluateNum = 2;
        gm.isEvaluate = true;
        Assert.False(EvaluateRule.shouldAsk(gm, today, true));
    }
}
