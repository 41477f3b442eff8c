using Beltworks.Engine;

namespace GameTests;

public class UnlockPanelTests
{
    static Button money(BeltUnLockUI u) => u.moneyLockBtn!;

    [Fact]
    public void Reaching_the_opening_level_opens_the_line_with_the_unlock_button_for_free_and_celebrates()
    {
        using var r = PanelRig.Lines(2);
        var next = r.line(3);
        // One level short, the level button is disabled and names the level needed, while the
        // video button is offered. At the level itself the two swap roles.
        r.gm.level = next.openLv - 1;
        // The panel is read after stepping for a while, here and in the tests below, because
        // changing the level or the video state is not expected to redraw it at once.
        r.f.host.StepSeconds(0.6f);
        var u = r.unlockPanel(3)!;
        Assert.False(money(u).Interactable);
        Assert.Equal("Lv. " + next.openLv, money(u).Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
        Assert.True(u.adsBtn!.GameObject.ActiveSelf);

        r.gm.level = next.openLv;
        r.f.host.StepSeconds(0.6f);
        Assert.True(money(u).Interactable);
        Assert.False(u.adsBtn.GameObject.ActiveSelf);
        Assert.False(u.unlock1!.ActiveSelf);
        Assert.False(u.unlock2!.ActiveSelf);
        // Read just before the press and compared after it, to show that opening by level costs
        // nothing.
        var gold = r.gm.gold;
        int opened = 0;
        r.gm.lineOpened += _ => opened++;
        r.press(money(u), 3);

        Assert.Equal(1, opened);
        Assert.Equal(gold, r.gm.gold);
        Assert.Equal(2, next.info!.state);
        Assert.Equal(3, r.gm.maxUnlockEngineID);
        Assert.True(r.panel(3).isUpgradeFace);
        Assert.Null(r.panel(3).canlockTr);
        var effect = Assert.Single(Live.FindAll<OpenNewBeltEffectUI>());
        Assert.Equal("emoji3_2", effect.creamImg!.Sprite!.Name);
        // The celebration is still there after 2.2 s and gone 0.2 s later, so its length is pinned
        // between the two. Changing its duration means changing both steps.
        r.f.host.StepSeconds(2.2f);
        Assert.Single(Live.FindAll<OpenNewBeltEffectUI>());
        r.f.host.StepSeconds(0.2f);
        Assert.Empty(Live.FindAll<OpenNewBeltEffectUI>());
        Assert.True(u.IsDestroyed); // the unlock panel is gone
        // the line runs, and the line after it now offers its own unlock
        r.f.host.StepSeconds(4);
        Assert.NotEmpty(next.beltIn!.itemMachines);
        Assert.NotNull(r.panel(4).lockTr); // line 4 has no record yet

    }

    /// <summary>
    /// levelUpAfterVideo holds one number: the video after which a level is gained, or 0 for none.
    /// In the third case two levels are missing, one video is watched and one level gained, so the
    /// text becomes "1/1". The line still stays locked until the second video is reported.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0 }, "0/2", 2)]  // two levels short: two videos
    [InlineData(1, new[] { 0 }, "0/1", 1)]  // one level short: one video
    [InlineData(2, new[] { 1 }, "1/1", 2)]  // a level gained after the first video: the second opens it
    public void Videos_open_the_line_once_they_cover_the_missing_levels(int gap, int[] levelUpAfterVideo, string shownBefore, int videosToOpen)
    {
        using var r = PanelRig.Lines(3);
        var next = r.line(4);
        r.gm.level = next.openLv - gap;
        r.setVideo(true);
        r.f.host.StepSeconds(0.6f);
        var u = r.unlockPanel(4)!;
        Assert.True(u.adsBtn!.Interactable);
        Assert.True(u.unlock1!.ActiveSelf);
        Assert.Equal("Can't wait?", u.unlock1.GetComponent<Label>()!.Text);

        for (int v = 1; v <= videosToOpen; v++)
        {
            if (v == 1 && levelUpAfterVideo[0] == 0) Assert.Equal(shownBefore, u.adsTxt!.Text);
            // Showing a video uses up its readiness, so it is reported ready again before every
            // press, with time for the button to refresh.
            r.setVideo(true);
            r.f.host.StepSeconds(0.6f);
            r.press(u.adsBtn, 4);
            r.watched();
            if (v == levelUpAfterVideo[0])
            {
                r.gm.level += 1;
                r.f.host.StepSeconds(0.6f);
                Assert.Equal(shownBefore, u.adsTxt!.Text);
            }
            // After each video but the last the line must still be locked, which catches an
            // opening that comes too early.
            Assert.Equal(v == videosToOpen ? 2 : 0, next.info!.state);
        }
        Assert.Equal(videosToOpen, next.info!.unlockAdsNum);
        Assert.True(r.panel(4).isUpgradeFace);
        r.f.host.StepSeconds(4);
        Assert.NotEmpty(next.beltIn!.itemMachines);
        Assert.Contains(r.designEvents, e => e.Contains("LineUnlock_Ads:2"));
    }

    [Fact]
    public void Line_2_has_no_video_route_and_asks_for_the_guide_at_its_level()
    {
        using var r = PanelRig.Lines(1);
        var guide = Guide.ins!;
        var asked = new List<(int step, Transform? at)>();
        // The parent of the guide's copy is noted at the moment the step is shown, because the
        // copy may be gone by the time of the assertions.
        guide.stepShown += step => asked.Add((step, guide.guideClone?.Transform.Parent));
        var completed = new List<int>();
        guide.stepCompleted += completed.Add;
        r.gm.level = 1;
        r.setVideo(true);
        r.f.host.StepSeconds(0.6f);
        var u = r.unlockPanel(2)!;
        Assert.False(u.adsBtn!.GameObject.ActiveSelf);
        Assert.False(u.unlock1!.ActiveSelf);
        Assert.Empty(asked);

        r.gm.level = r.line(2).openLv;
        r.gm.guideIndex = 3;
        r.f.host.StepSeconds(0.6f);
        Assert.Contains(asked, a => a.step == 4 && a.at == r.line(2).Transform);
        Assert.True(guide.isGuide);
        r.press(u.moneyLockBtn!, 2);
        Assert.Equal(2, r.line(2).info!.state);
        // the step is recorded (its completion starts the first event countdown, wired with the events)
        Assert.Equal(new[] { 4 }, completed);
        Assert.Equal(4, r.gm.guideIndex);
        Assert.False(guide.isGuide);
        Assert.Contains(r.designEvents, e => e.Contains("Guide_Unlock"));
    }

    [Fact]
    public void Opening_line_6_reports_it_to_the_native_host_once_and_line_5_does_not()
    {
        using var r = PanelRig.Lines(4, d => d[6] = new EngineInfo { id = 6 });
        r.gm.level = r.line(5).openLv;
        r.f.host.StepSeconds(0.6f);
        r.press(r.unlockPanel(5)!.moneyLockBtn!, 5);
        Assert.Empty(r.native.Sent("hh"));

        r.gm.level = r.line(6).openLv;
        r.f.host.StepSeconds(0.6f);
        var u = r.unlockPanel(6)!;
        r.press(u.moneyLockBtn!, 6);
        Assert.True(r.native.Sent("hh").SequenceEqual(new[] { "hh {\"type\":unlock,\"line\":6}" }), string.Join(" | ", r.native.Calls));
        // A further second of running shows that the message is tied to the opening and is not
        // repeated by later refreshes.
        r.f.host.StepSeconds(1);
        Assert.Single(r.native.Sent("hh"));
    }

    [Fact]
    public void A_line_revealed_behind_a_locked_one_shows_its_lock_marker_until_that_one_opens()
    {
        // line 3 is revealed while line 2 is locked: no early unlock may mark it open while it cannot run
        using var r = PanelRig.Lines(1, d => d[3] = new EngineInfo { id = 3 });
        r.setVideo(true);
        r.f.host.StepSeconds(0.6f);
        Assert.Null(r.unlockPanel(3));
        Assert.NotNull(r.panel(3).lockTr);

        r.gm.level = r.line(2).openLv;
        r.f.host.StepSeconds(0.6f);
        r.press(r.unlockPanel(2)!.moneyLockBtn!, 2);
        var u = r.unlockPanel(3);
        Assert.NotNull(u);
        Assert.Null(r.panel(3).lockTr);
        r.f.host.StepSeconds(0.6f);
        Assert.True(u!.adsBtn!.GameObject.ActiveSelf);
    }
}

/// <summary>
/// Searches for components while leaving out those already destroyed, so that a test can tell
/// whether an effect has really ended.
/// </summary>
static class Live
{
    public static List<T> FindAll<T>() where T : Component =>
        GameObject.FindAll<T>().Where(c => !c.IsDestroyed).ToList();
}
