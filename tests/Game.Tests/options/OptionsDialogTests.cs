/*
 * Plays the options and statistics dialogs on a full game by clicking at screen positions, then
 * checks the result in GameOptions, the labels, the audio volumes, the clipboard or the gold. Each
 * test gets its own GameRun in its own folder; Open() brings up the dialog, Click() finds a
 * control by name and sends the click through the host, and Text() reads a label back.
 * GameOptions.ofGame and the clipboard are reached statically, not through the run.
 */
using Beltworks.Engine;
using Game.Menus;

namespace GameTests;

/// <summary>The options and statistics dialogs on the real game: each choice through its button, the save as text through the clipboard.</summary>
[Collection("Clock")]
public sealed class OptionsDialogTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("options");
    readonly GameRun run;

    public OptionsDialogTests() => run = new GameRun(folder, width: 540, height: 960);

    public void Dispose()
    {
        // The run ends before its folder is deleted, since the game works on files in it.
        run.Dispose();
        GameRun.Delete(folder);
    }

    OptionsUI Open()
    {
        OptionsUI.openDialog();
        // Clicks are aimed at screen positions, so the dialog gets two frames before a caller uses
        // it.
        run.host.Step(2);
        return OptionsUI.getInst()!;
    }

    /// <summary>Clicks the centre of a named control of the open dialog, as the player would.</summary>
    void Click(Component dialog, string name)
    {
        var target = OptionsUI.descendant(dialog.Transform, name)!;
        // The click goes by position, not by calling the button, so a covered or misplaced control
        // fails the test. A control without a screen centre throws here.
        var c = UiQuery.ScreenCenter(target.GameObject)!.Value;
        run.host.Click(c.X, c.Y);
    }

    static string Text(Component dialog, string name) => OptionsUI.descendant(dialog.Transform, name)!.GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void Every_row_changes_its_option_and_shows_the_new_value()
    {
        var o = Open();
        Assert.Equal(OptionsUI.notationSample(NotationKind.Units), Text(o, "notationValue"));
        Click(o, "notationBtn");
        Assert.Equal(NotationKind.Scientific, GameOptions.ofGame.notationKind);
        Assert.Equal("1.23e5", Text(o, "notationValue"));
        // The button goes round the three notations, so the third click in all is back at the unit
        // letters.
        Click(o, "notationBtn");
        Click(o, "notationBtn");
        Assert.Equal(NotationKind.Units, GameOptions.ofGame.notationKind);

        Click(o, "motionBtn");
        Assert.True(GameOptions.ofGame.reducedMotionOn);

        // Eight clicks are more than the range needs, so this also shows that the value stops at
        // the maximum instead of running past it. The same count then leads down to the minimum.
        for (int i = 0; i < 8; i++) Click(o, "scaleUp");
        Assert.Equal(GameOptions.MaxUiScale, GameOptions.ofGame.uiScalePercent);
        Assert.Equal("150 %", Text(o, "scaleValue"));
        Assert.Equal(1.5f, CanvasScaler.UserScale, 3);
        for (int i = 0; i < 8; i++) Click(o, "scaleDown");
        Assert.Equal(GameOptions.MinUiScale, GameOptions.ofGame.uiScalePercent);

        // Each click takes off 10 points from full volume: one leaves the music at 0.9, two leave
        // the effects at 0.8.
        Click(o, "musicDown");
        Click(o, "effectsDown");
        Click(o, "effectsDown");
        var music = MusicControl.getInst()!;
        Assert.Equal(0.9f, music.bgm!.Volume, 3);
        Assert.Equal(0.8f, music.audioSource!.Volume, 3);

        // Kept for the next run.
        Prefs.Reload();
        GameOptions.ofGame.Reload();
        Assert.True(GameOptions.ofGame.reducedMotionOn);
        Assert.Equal(90, GameOptions.ofGame.uiScalePercent);
        Assert.Equal(80, GameOptions.ofGame.effectsVolumePercent);
    }

    [Fact]
    public void Copy_then_paste_twice_brings_the_copied_progress_back_and_a_bad_clipboard_is_refused()
    {
        var o = Open();
        run.gm.addGold(5000, false);
        Click(o, "copyBtn");
        Assert.Equal(GameDataMgr.getInst()!.getLanguageTxt(730), o.message);
        // FromBase64String throws on malformed text, so reaching the assertion already proves that
        // the clipboard holds base64.
        Assert.NotNull(Convert.FromBase64String(Clipboard.GetText()));

        run.gm.addGold(1_000_000, false); // played on after the copy
        var saved = Clipboard.GetText();
        Clipboard.SetText("not a save");
        // The first click only asks, even with a bad clipboard; the text is judged on the second,
        // and the gold stays at 5,000 + 1,000,000.
        Click(o, "pasteBtn");
        Assert.Equal(GameDataMgr.getInst()!.getLanguageTxt(731), o.message); // asks first
        Click(o, "pasteBtn");
        Assert.Equal(GameDataMgr.getInst()!.getLanguageTxt(733), o.message);
        Assert.Equal(1_005_000, run.gm.gold);

        Clipboard.SetText(saved);
        Click(o, "pasteBtn");
        Click(o, "pasteBtn");
        // The import takes effect over the following frames, so the gold is read from the manager
        // that is current after them.
        run.host.Step(5);
        Assert.Equal(5000, GameMgr.getInst().gold);
    }

    [Fact]
    public void The_statistics_show_the_counters()
    {
        var o = Open();
        Click(o, "statsBtn");
        var s = StatsUI.getInst()!;
        Assert.True(s.GameObject.ActiveSelf);
        Assert.True(o.GameObject.ActiveSelf); // under the statistics, which come back to it
        StatsKeeper.getInst()!.countSold(1234);
        StatsKeeper.getInst()!.countGold(Gold.Parse("5600000"));
        // The counters changed while the dialog was already open, so it needs time to refresh its
        // figures; the step is just over one second.
        run.host.StepSeconds(1.1f);
        Assert.Equal("1,234", s.value("itemsSold"));
        Assert.Equal(run.gm.getUnitOnePointString(Gold.Parse("5600000")), s.value("goldEarned"));
        // Text 707 has a {0} for the number. Removing it leaves the words after it, so the check
        // does not depend on the exact play time.
        Assert.EndsWith(GameDataMgr.getInst()!.getLanguageTxt(707).Replace("{0}", "").Trim(), s.value("playTime"));
        Click(s, "closeBtn");
        run.host.Step();
        Assert.False(s.GameObject.ActiveSelf);
        Assert.Same(o, BaseUI.topDialog);
    }
}
