using Beltworks.Engine;
using Game.Menus;

namespace GameTests;

/// <summary>Each key of the desktop on the real game, on the headless host.</summary>
[Collection("Clock")]
public sealed class HotkeyTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("keys");
    readonly GameRun run;

    public HotkeyTests()
    {
        // The archive has to be in the folder before the game starts, because GameRun goes
        // straight on to the game scene.
        GameRun.ReturningPlayer(folder, 12);
        run = new GameRun(folder);
    }

    public void Dispose()
    {
        run.Dispose();
        GameRun.Delete(folder);
    }

    HeadlessHost host => run.host;
    static float cameraY => Camera.Main!.Transform.Position.Y;

    /// <summary>A tip opened while the options card is up is drawn under it: Esc closes the card first, then the tip.</summary>
    [Fact]
    public void Esc_goes_to_the_dialog_drawn_on_top_not_the_one_opened_last()
    {
        var options = OptionsUI.getInst()!;
        options.open();
        host.Step(2);
        var ui = GameUIMgr.getInst()!;
        ui.openTip(TipType.lvUpTip, null, 100, "");
        host.StepSeconds(CommonTipUI.OpenSeconds + 0.1f);
        Assert.True(ui.havaTip());
        Assert.Same(options, BaseUI.topDialog);
        host.PressBack();
        host.Step(2);
        Assert.False(options.GameObject.ActiveSelf);
        Assert.True(ui.havaTip());
        Assert.Same(ui.tipUI, BaseUI.topDialog);
    }

    /// <summary>A quick second back press while a tip is on its way out is not lost: the tip is gone for it, so it
    /// opens the settings as on the bare main screen, and a third closes them (keyboard and controller alike).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quick_second_back_press_while_a_tip_closes_goes_on_to_the_main_screen(bool controller)
    {
        var pad = controller ? host.PlugGamepad() : null;
        void back() { if (pad != null) host.PressPad(pad, PadButton.East); else host.PressBack(); }
        var ui = GameUIMgr.getInst()!;
        ui.openTip(TipType.lvUpTip, null, 100, "");
        host.StepSeconds(CommonTipUI.OpenSeconds + 0.1f);
        Assert.Same(ui.tipUI, BaseUI.topDialog);
        back();
        Assert.True(ui.havaTip()); // still closing
        back();
        Assert.Single(GameObject.FindAll<SetUI>());
        host.StepSeconds(CommonTipUI.CloseDelay + 0.1f);
        Assert.False(ui.havaTip());
        Assert.Single(GameObject.FindAll<SetUI>());
        back();
        host.Step();
        Assert.Empty(GameObject.FindAll<SetUI>());
    }

    [Fact]
    public void Esc_opens_the_settings_when_no_dialog_is_open_and_closes_the_dialog_opened_last()
    {
        var options = OptionsUI.getInst()!;
        Assert.False(options.GameObject.ActiveSelf);
        host.PressBack();
        host.Step();
        var settings = Assert.Single(GameObject.FindAll<SetUI>());
        host.PressBack();
        host.Step(2);
        Assert.Empty(GameObject.FindAll<SetUI>());

        // the settings lead to the options and on to the statistics: each Esc goes one step back
        host.PressBack();
        host.Step();
        settings = Assert.Single(GameObject.FindAll<SetUI>());
        Assert.True(host.Click(settings.Transform.Find("card/optionsBtn")!.GameObject));
        host.Step(2);
        Assert.True(options.GameObject.ActiveSelf);
        Assert.Same(options, BaseUI.topDialog);
        Assert.True(host.Click(OptionsUI.descendant(options.Transform, "statsBtn")!.GameObject));
        host.Step(2);
        Assert.Same(StatsUI.getInst(), BaseUI.topDialog);
        host.PressBack();
        host.Step();
        Assert.False(StatsUI.getInst()!.GameObject.ActiveSelf);
        Assert.Same(options, BaseUI.topDialog);
        host.PressBack();
        host.Step();
        Assert.False(options.GameObject.ActiveSelf);
        Assert.Same(settings, Assert.Single(GameObject.FindAll<SetUI>())); // back at the settings
        Assert.False(settings.IsDestroyed);
        // ... and the options' own close button does the same
        Assert.True(host.Click(settings.Transform.Find("card/optionsBtn")!.GameObject));
        host.Step(2);
        Assert.True(host.Click(OptionsUI.descendant(options.Transform, "closeBtn")!.GameObject));
        host.Step(2);
        Assert.False(options.GameObject.ActiveSelf);
        Assert.Single(GameObject.FindAll<SetUI>());
        host.PressBack();
        host.Step(2);
        Assert.Empty(GameObject.FindAll<SetUI>());

        // From the options to the statistics: Esc closes the statistics and leaves nothing open.
        options.open();
        host.Step();
        host.Click(0, 0); // a press on the backdrop does nothing
        Assert.True(options.GameObject.ActiveSelf);
        StatsUI.openDialog();
        host.Step();
        host.PressBack();
        host.Step();
        Assert.False(StatsUI.getInst()!.GameObject.ActiveSelf);
        Assert.True(options.GameObject.ActiveSelf);
        host.PressBack();
        host.Step();
        Assert.Null(BaseUI.topDialog);
    }

    [Fact]
    public void A_language_chosen_from_the_settings_comes_back_to_them_in_that_language()
    {
        var ui = GameUIMgr.getInst()!;
        GameDataMgr.getInst()!.languageID = 1;
        run.gm.sendLanguageEvent("");
        ui.openSetUI();
        host.Step(2);
        var settings = Assert.Single(GameObject.FindAll<SetUI>());
        Assert.True(host.Click(settings.Transform.Find("card/languageBtn")!.GameObject));
        host.Step(2);
        var list = Assert.Single(GameObject.FindAll<MyLanguageUI>(), l => !l.IsDestroyed && l.GameObject.ActiveInHierarchy);
        Assert.Same(list, BaseUI.topDialog);
        Assert.True(host.Click(list.Transform.Find("card/Button4")!.GameObject)); // German
        host.Step(2);
        host.PressBack();
        host.Step(2);
        Assert.True(list.IsDestroyed);
        Assert.False(settings.IsDestroyed);
        // the settings speak the language just chosen, and the next Esc closes them
        var texts = settings.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains(GameDataMgr.getInst()!.getLanguageTxt(OptionsUI.TitleText), texts);
        host.PressBack();
        host.Step(2);
        Assert.Empty(GameObject.FindAll<SetUI>());
    }

    [Fact]
    public void F11_and_Alt_Enter_switch_full_screen_and_Enter_alone_does_not()
    {
        Assert.False(Screen.FullScreen);
        host.PressKey(Key.F11);
        Assert.True(Screen.FullScreen);
        // Pressed while full screen is on, so an Enter that toggled without Alt would show up as a
        // change.
        host.PressKey(Key.Enter);
        Assert.True(Screen.FullScreen);
        host.PressKey(Key.Enter, alt: true);
        Assert.False(Screen.FullScreen);
    }

    [Fact]
    public void M_switches_the_sound_and_the_choice_is_kept()
    {
        var music = MusicControl.getInst()!;
        Assert.True(music.soundOpen);
        host.PressKey(Key.M);
        Assert.False(music.soundOpen);
        // The fallback is the opposite of the expected value, so a preference that was never
        // stored fails the check. The same holds for the fallback 0 below.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.soundOpen, 1));
        host.PressKey(Key.M, ctrl: true); // Ctrl+M is not the sound key
        Assert.False(music.soundOpen);
        host.PressKey(Key.M);
        Assert.True(music.soundOpen);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.soundOpen, 0));
    }

    [Fact]
    public void M_says_what_it_did_and_the_settings_speaker_follows_the_sound()
    {
        var data = GameDataMgr.getInst()!;
        var toast = GameObject.FindAll<Toast>(true).Single();
        host.PressKey(Key.M);
        Assert.True(toast.showing);
        Assert.Equal(data.getLanguageTxt(Hotkeys.SoundOffText), toast.label!.Text);

        GameUIMgr.getInst()!.openSetUI();
        host.Step();
        var set = GameObject.FindAll<SetUI>().Single();
        Assert.Equal(UiKit.Sprite(SetUI.SoundOffIcon), set.soundIcon!.Sprite);
        host.PressKey(Key.M);
        Assert.Equal(data.getLanguageTxt(Hotkeys.SoundOnText), toast.label!.Text);
        Assert.Equal(UiKit.Sprite(SetUI.SoundOnIcon), set.soundIcon.Sprite);
        Assert.True(set.toggl!.IsOn);
    }

    [Fact]
    public void Ctrl_S_saves_now_and_says_so()
    {
        var path = Path.Combine(folder, ArchiveMgr.FileName);
        // This changes the gold in memory only; the file keeps the older amount until a save,
        // which is what the two reads below tell apart.
        run.gm.addGold(Gold.Parse("987654321987654321"), false);
        var gold = run.gm.gold.ToString();
        host.PressKey(Key.S); // S alone saves nothing
        Assert.NotEqual(gold, new BinarySaver().DeserializeObject(path)!.gold);
        host.PressKey(Key.S, ctrl: true);
        Assert.Equal(gold, new BinarySaver().DeserializeObject(path)!.gold);
        Assert.True(File.Exists(Path.Combine(folder, PlayStats.FileName)));
        var toast = run.host is not null ? GameObject.FindAll<Toast>(true).Single() : null;
        Assert.True(toast!.showing);
        Assert.Equal(GameDataMgr.getInst()!.getLanguageTxt(Hotkeys.SavedText), toast.label!.Text);
        // Steps a tenth of a second past the display time, so the toast has run out when it is
        // checked.
        host.StepSeconds(Toast.ShowSeconds + 0.1f);
        Assert.False(toast.showing);
    }

    [Fact]
    public void F12_saves_a_picture_beside_the_save_under_a_new_name_each_time_and_says_where()
    {
        var written = new List<string>();
        host.Pictures = path => { File.WriteAllBytes(path, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }); written.Add(path); return true; };
        var toast = GameObject.FindAll<Toast>(true).Single();
        host.PressKey(Key.F12);
        host.PressKey(Key.F12); // the same second: a second name
        Assert.Equal(2, written.Distinct().Count());
        foreach (var path in written)
        {
            Assert.Equal(Path.Combine(folder, "screenshots"), Path.GetDirectoryName(path));
            Assert.Matches(@"^beltworks-\d{8}-\d{6}(-2)?\.png$", Path.GetFileName(path));
            Assert.True(File.Exists(path));
        }
        Assert.True(toast.showing);
        Assert.Equal($"Screenshot saved: {written[1]}", toast.label!.Text);

        // A run with no picture to save says so, and writes nothing.
        host.Pictures = null;
        host.StepSeconds(SaveNotice.FailureSeconds + 0.1f);
        host.PressKey(Key.F12);
        Assert.Equal("The screenshot could not be saved", toast.label!.Text);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder, "screenshots")).Length);
    }

    [Fact]
    public void Page_keys_move_the_column_one_line_at_a_time_within_its_limits()
    {
        var sm = BeltScroll.getInst()!.scrollMove!;
        sm.init(sm.dragMinY, sm.dragMaxY, sm.dragMinY);
        host.Step();
        float y0 = cameraY;
        host.PressKey(Key.PageUp);
        Assert.Equal(y0 + LineGeometry.GapH, cameraY, 3);
        host.PressKey(Key.PageUp);
        Assert.Equal(y0 + 2 * LineGeometry.GapH, cameraY, 3);
        host.PressKey(Key.PageDown);
        host.PressKey(Key.PageDown);
        Assert.Equal(y0, cameraY, 3);
        host.PressKey(Key.PageDown); // at the limit already
        Assert.Equal(sm.dragMinY, cameraY, 3);
        for (int i = 0; i < 100; i++) host.PressKey(Key.PageUp);
        Assert.Equal(sm.dragMaxY, cameraY, 3);

        // With a dialog open the column stays where it is.
        OptionsUI.openDialog();
        host.Step(3);
        host.PressKey(Key.PageDown);
        Assert.Equal(sm.dragMaxY, cameraY, 3);
    }
}

/// <summary>A landscape window shows the portrait column at its phone scale, centred, framed by the side bands.</summary>
public class LandscapeTests
{
    [Theory]
    [InlineData(1280, 720, 1f, true)]
    [InlineData(2560, 720, 1f, true)]
    [InlineData(540, 960, 1f, false)]
    [InlineData(1536, 2048, 1.3333f, false)]
    public void The_column_keeps_its_scale_and_the_sides_are_framed(int w, int h, float scale, bool bands)
    {
        using var f = FactoryHost.Lines(5, width: w, height: h);
        f.host.Step();
        Assert.Equal(scale, f.column.screenScale, 3);
        var side = GameObject.FindAll<SideBands>(true).Single();
        Assert.Equal(bands, side.showing);
        // A low landscape window shows the column at the design window's scale: fewer lines than the five
        // of a portrait window (3.8 at 720 px high), as large as there.
        float view = Camera.Main!.OrthographicSize * 2;
        if (w > h) Assert.InRange(view / (LineGeometry.GapH * f.column.screenScale), 3.7f, 5.5f);
    }
}
