/*
 * Drives the real scenes on a headless host, from the loading counter through selling, levelling
 * up and offline earnings to the free experience button. Tests make their own host, open the
 * scenes, and usually set GameMgr fields directly; they then step the host so that the top bar or
 * the reward dialog picks the change up before the asserts read it. The two cold-start tests run
 * two hosts in turn on one save folder, the second with a later clock. Scene manager, clock and
 * singletons are static, so the shared "Clock" collection keeps these tests from running at the
 * same time as one another.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>A new player's start through the three scenes, the level-up with its reward, the offline earnings and the free experience, on the headless host.</summary>
[Collection("Clock")]
public class MainScreenTests
{
    [Fact]
    public void The_loading_counter_climbs_one_step_a_frame_even_when_the_scene_is_ready_at_once()
    {
        // Zero background frames makes the next scene ready at once, so any pacing seen here comes
        // from the counter itself. The handler must be attached before the first step, or the
        // value 1 could be missed. It records the frame number along with the value, and the
        // 400-frame limit ends the loop if the counter sticks.
        using var host = new HeadlessHost();
        GameScenes.Register(GameTestScreens.OutsideEu);
        SceneManager.BackgroundLoadFrames = 0;
        SceneManager.LoadScene(GameScenes.Loading);
        var loading = GameObject.FindAll<LoadingScene>().Single();
        var seen = new List<(int frame, int value, float alpha)>();
        int frame = 0;
        loading.progressShown += v => seen.Add((frame, v, loading.Image!.Color.A));
        while (SceneManager.ActiveSceneName == GameScenes.Loading && frame < 400) { host.Step(); frame++; }
        // The first assert demands 1 to 100 in order with no gap or repeat; the second that no two
        // values fell in the same frame.
        Assert.Equal(Enumerable.Range(1, 100), seen.Select(s => s.value));
        Assert.Equal(seen.Count, seen.Select(s => s.frame).Distinct().Count());
        // The picture's alpha follows the curve at 0.03 per step, so value 50 reads it at 1.5 and
        // value 100 at 3.
        foreach (var (_, value, alpha) in seen)
            Assert.Equal(loading.m_LerpCurve.Evaluate(value * 0.03f), alpha, 4);
        Assert.Equal(GameScenes.Main, SceneManager.ActiveSceneName);

        Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game, 600));
        host.Step(3);
        var gm = GameMgr.getInst();
        Assert.Equal(2, gm.getEngineInfo(1)!.state);
        Assert.Equal(Gold.Zero, gm.gold);
        Assert.Equal(1, gm.level);
        Assert.NotNull(GameUIMgr.getInst());
        Assert.False(GameTestScreens.Tip().havaTip);
        Assert.Equal("1", GameTestScreens.TopPanel().lvTxt!.Text);
    }

    [Fact]
    public void The_pictures_read_ahead_for_the_loading_screen_are_the_ones_it_shows()
    {
        using var host = new HeadlessHost();
        // A path that fails to load becomes null here instead of throwing, and the next assert
        // reports it.
        var ahead = LoadingLayout.Pictures.Select(p => Resources.TryLoad<Sprite>(p)?.Texture).ToList();
        Assert.All(ahead, t => Assert.NotNull(t));
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Loading);
        var shown = GameObject.FindAll<Image>().Select(i => i.Sprite?.Texture).OfType<Texture2D>().ToHashSet();
        // The first argument is the required subset: each texture read ahead must be on screen,
        // while the screen may show others as well. Comparing textures rather than sprites lets
        // two sprites cut from one texture match.
        Assert.Superset(ahead.ToHashSet()!, shown);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_loading_backdrop_covers_the_window_at_its_own_shape(int width, int height)
    {
        using var host = new HeadlessHost(width: width, height: height);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Loading);
        host.Step(2);
        var back = GameObject.FindAll<Image>().Single(i => i.GameObject.Name == "background");
        var r = UiQuery.ScreenRect(back.GameObject)!.Value;
        var s = back.Sprite!.Rect;
        // The ratio check rules out stretching, and the cover check below it rules out bars at the
        // edges. Together they mean that the picture may hang over the window on one axis, which
        // is why its edges are compared with inequalities.
        Assert.Equal(s.Width / s.Height, r.Width / r.Height, 2);
        Assert.True(r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= width - 0.5f && r.YMax >= height - 0.5f, $"{r} leaves part of the {width}x{height} window uncovered");
    }

    /// <summary>A drag to the right across the line at world height <paramref name="worldY"/> (relative to the camera).</summary>
    static void DragAcross(HeadlessHost host, float worldY)
    {
        // Converts world units to pixels by hand from the design's camera size, so it holds only
        // while the camera has that size. With a size of 6.4 in a 540×960 window the view is 12.8
        // high and 7.2 wide: x = -3 lands at 45 px, x = 2 at 420 px. World y grows upwards and
        // screen y downwards, hence the subtraction.
        float h = FactoryLayout.CameraSize * 2, w = h * Screen.Width / Screen.Height;
        System.Numerics.Vector2 at(float x) => new((x / w + 0.5f) * Screen.Width, (0.5f - worldY / h) * Screen.Height);
        var p = at(-3f);
        host.PointerDown(p.X, p.Y);
        host.Step();
        // Fifty moves of 0.1 units, one per frame, so that the drag arrives as a continuous motion
        // and not as one jump from -3 to 2.
        for (int i = 1; i <= 50; i++)
        {
            p = at(-3f + 0.1f * i);
            host.PointerMove(p.X, p.Y);
            host.Step();
        }
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void Selling_fills_the_bar_and_a_full_bar_makes_the_level_up_ready_only_from_guide_step_2()
    {
        using var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        var top = GameTestScreens.TopPanel();
        var line = BeltScroll.getInst()!.GetEngine(1)!;
        host.StepSeconds(4);
        // One drag need not lead to a sale, so it repeats until the line has sold, at most 40
        // times. The height is taken relative to the camera on each pass, as DragAcross expects.
        for (int i = 0; i < 40 && line.sellCount == 0; i++)
        {
            DragAcross(host, line.Transform.Position.Y - Camera.Main!.Transform.Position.Y);
            host.StepSeconds(0.5f);
        }
        Assert.True(line.sellCount > 0, "the dragged line sells");
        host.StepSeconds(0.2f);
        Assert.True(top.bar!.FillAmount > 0, "the sale fills the bar");
        Assert.StartsWith("$", top.goldTxt!.Text);
        Assert.NotEqual("$0", top.goldTxt.Text);

        // needExp is what the bar still lacks, so adding exactly that much as experience fills it.
        gm.addGold(gm.needExp, true);
        // With the bar already full, the guide step is the one thing that holds the button back:
        // it is visible but dead, without its shine and in the not-ready colour. The step after
        // each change lets the panel read the new guideIndex.
        foreach (int guide in new[] { 0, 1 })
        {
            gm.guideIndex = guide;
            host.StepSeconds(0.3f);
            Assert.Equal(1f, top.bar!.FillAmount);
            Assert.True(top.upBtn!.GameObject.ActiveInHierarchy);
            Assert.False(top.upBtn.Interactable);
            Assert.False(top.upBtn.Transform.Find("saoguang_01")!.GameObject.ActiveSelf);
            Assert.Equal(TopPanelUI.NotReadyTextColor, top.upBtn.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Color);
        }
        gm.guideIndex = 2;
        host.StepSeconds(0.3f);
        Assert.True(top.upBtn!.Interactable);
        Assert.True(top.upBtn.Transform.Find("saoguang_01")!.GameObject.ActiveSelf);
        Assert.Equal(TopPanelUI.ReadyTextColor, top.upBtn.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Color);

        Assert.True(host.Click(top.upBtn.GameObject));
        Assert.Equal(2, gm.level);
        Assert.Equal("2", top.lvTxt!.Text);
        Assert.False(top.upBtn.Interactable);
        var tip = GameTestScreens.Tip();
        Assert.True(tip.havaTip);
        Assert.Equal(TipType.lvUpTip, tip.curTipType);
        Assert.Equal(2700, tip.tipInt);

        // Lets the dialog finish opening before its button is clicked.
        host.StepSeconds(CommonTipUI.OpenSeconds);
        // The figure is a quarter of what the line makes in that time: 2700 s is 45 minutes, 45 ×
        // 2000 = 90,000, and a quarter of it is 22,500. The payment must then lie from 45,000 up
        // to, but not including, 67,500.
        var amount = (Gold)22_500; // 2700 s of line 1 at level 1 (2000 gold a minute)
        var gold0 = gm.gold;
        var need0 = gm.needExp;
        Assert.True(host.Click(tip.btnEarnMulti!.GameObject));
        Assert.True(gm.gold - gold0 >= amount * 2, "the reward pays twice its amount (sales may add a little)");
        Assert.True(gm.gold - gold0 < amount * 2 + amount, "…and no more than that");
        // Sales during the click may still lower needExp a little, so the drop is held below one
        // amount instead of being compared with zero.
        Assert.True(need0 - gm.needExp < amount, "the reward counts no experience");
    }

    [Fact]
    public void A_level_up_from_level_2_offers_540_seconds_and_a_refused_press_changes_nothing()
    {
        using var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        var top = GameTestScreens.TopPanel();
        gm.guideIndex = 5;
        gm.addGold(gm.needExp, true);
        host.StepSeconds(0.3f);
        // Invokes the handlers directly, without a pointer. The reward of this first level-up is
        // collected next, so that havaTip is false before the refused press and would show a
        // dialog opened by it.
        top.upBtn!.OnClick.Invoke();
        GameTestScreens.Tip().onCollectClick();
        host.StepSeconds(0.3f);
        Assert.Equal(2, gm.level);
        // the bar is empty: the button is not ready, and pressing it anyway does nothing
        top.upBtn.OnClick.Invoke();
        Assert.Equal(2, gm.level);
        Assert.False(GameTestScreens.Tip().havaTip);
        gm.addGold(gm.needExp, true);
        host.StepSeconds(0.3f);
        top.upBtn.OnClick.Invoke();
        Assert.Equal(3, gm.level);
        // The reward time depends on the level left behind: 2700 s when leaving level 1, 540 s
        // when leaving level 2.
        Assert.Equal(540, GameTestScreens.Tip().tipInt);
    }

    // The permanent doubled-sale buff covers the whole absence, so its share counts twice; only the plain
    // part of an absence is capped at 28,400 s.
    public static TheoryData<int, bool, int?> Absences() => new()
    {
        { 119, true, null },
        { 120, true, 240 },
        { 300, true, 600 },
        { 30000, true, 58400 },
        { 120, false, 120 },
        { 30000, false, 28400 },
    };

    /// <summary>
    /// A null tipInt means that no dialog may open. With the buff, 300 s counts as 300 + 300 = 600,
    /// and 30000 s as the capped 28400 plus the uncapped 30000, which is 58400. Without it, 30000 s
    /// gives just 28400.
    /// </summary>
    [Theory]
    [MemberData(nameof(Absences))]
    public void Returning_from_the_background_offers_the_offline_earnings_from_120_s(int seconds, bool doubledSales, int? tipInt)
    {
        using var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        var tip = GameTestScreens.Tip();
        // A new game already has the doubled-sale buff; the plain rows must remove it before the
        // pause, or their time would count twice.
        Assert.NotNull(gm.getEventBuffByType(gameEventType.ads));
        if (!doubledSales) gm.buffLst.RemoveAll(b => b.type == gameEventType.ads);
        host.Pause();
        GameTestScreens.AwayFor(gm, seconds);
        host.Resume();
        host.Step();
        if (tipInt == null)
        {
            Assert.False(tip.havaTip);
            return;
        }
        Assert.True(tip.havaTip);
        Assert.Equal(TipType.offLineTip, tip.curTipType);
        Assert.Equal(tipInt.Value, tip.tipInt);
        // Opening the offer uses up the stored seconds, so the same absence is not left over for
        // another offer.
        Assert.Equal(0, gm.offLineSecond);
        // "While you were away": how long, and what the time covered
        var away = seconds switch { 120 => "2 min", 300 => "5 min", _ => "8 h 20 min" };
        Assert.Contains($"You were away for {away}.", tip.msgTxt!.Text);
        Assert.Equal(doubledSales, tip.msgTxt.Text.Contains("at double rate"));
        // The cap of 28400 s reads as 7 h 53 min, and the 1600 s beyond it as 26 min, both with
        // the odd seconds dropped. The sentence depends on the length of the absence alone, so it
        // also appears with doubled sales.
        Assert.Equal(seconds > 28400, tip.msgTxt.Text.Contains("Offline earnings stop after 7 h 53 min; 26 min was not counted."));

        host.StepSeconds(CommonTipUI.OpenSeconds);
        // Far more than any row pays, so the bar cannot fill and the whole payment shows as a drop
        // in needExp.
        gm.needExp = 1_000_000_000_000;
        // line 1 at level 1 earns 2000 gold a minute
        var amount = (Gold)(tipInt.Value switch { 120 => 1000, 240 => 2000, 600 => 5000, 28400 => 236_666, 58400 => 486_666, _ => throw new ArgumentException("no amount for " + tipInt) });
        // The amounts above are tipInt × 2000 / 60 / 4, rounded down: 600 s gives 5000 and 58400 s
        // gives 486,666. This button pays three times the amount, where the level-up dialog pays
        // two.
        var gold0 = gm.gold;
        var need0 = gm.needExp;
        Assert.True(host.Click(tip.btnEarnMulti!.GameObject));
        var paid = gm.gold - gold0;
        Assert.True(paid >= amount * 3 && paid < amount * 4, $"paid {paid} for an amount of {amount}");
        Assert.True(need0 - gm.needExp >= amount * 3, "offline earnings count as experience");
    }

    [Fact]
    public void A_cold_start_after_30000_s_offers_58400_s_with_the_doubled_sales_and_a_return_five_minutes_later_offers_again()
    {
        string folder = Path.Combine(Path.GetTempPath(), "beltworks-offline-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            DateTime quitAt;
            // The first run leaves its save in the folder. The quit time is read while this host
            // still exists, and the next host starts its clock 30000 s after it.
            using (var host = new HeadlessHost(folder))
            {
                GameTestScreens.OpenGame(host);
                host.Step(30);
                host.Quit();
                quitAt = Clock.Now;
            }
            using (var host = new HeadlessHost(folder, start: quitAt.AddSeconds(30000)))
            {
                var gm = GameTestScreens.OpenGame(host);
                var tip = GameTestScreens.Tip();
                Assert.True(tip.havaTip);
                Assert.Equal(TipType.offLineTip, tip.curTipType);
                Assert.Equal(58400, tip.tipInt);
                host.StepSeconds(CommonTipUI.OpenSeconds);
                Assert.True(host.Click(tip.btnEarnMulti!.GameObject));
                // The first offer has to be gone before the next absence, otherwise havaTip would
                // prove nothing about the second one.
                host.StepSeconds(0.3f);
                Assert.False(tip.havaTip);

                host.Pause();
                host.AdvanceClock(TimeSpan.FromMinutes(5));
                host.Resume();
                host.Step();
                Assert.True(tip.havaTip);
                // Five minutes are 300 s, counted twice under the doubled sales.
                Assert.Equal(600, tip.tipInt);
            }
        }
        finally
        {
            // A folder that is still in use must not fail the test or hide the assert that did.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_cold_start_that_waits_for_consent_keeps_its_offline_earnings_for_after_the_consent()
    {
        string folder = Path.Combine(Path.GetTempPath(), "beltworks-consent-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            DateTime quitAt;
            using (var host = new HeadlessHost(folder))
            {
                GameTestScreens.OpenGame(host);
                host.Quit();
                quitAt = Clock.Now;
            }
            using (var host = new HeadlessHost(folder, start: quitAt.AddSeconds(1000)))
            {
                Action? agree = null;
                // Subscribed before OpenGame, because the hooks have to be in place when the game
                // scene asks for consent. The handler ignores the other scenes, and the replaced
                // askConsent keeps the callback instead of answering, which leaves the question
                // open.
                SceneManager.SceneLoaded += name =>
                {
                    if (name != GameScenes.Game) return;
                    var ui = GameUIMgr.getInst()!;
                    ui.isEU = static () => true;
                    ui.askConsent = onAgreed => agree = onAgreed;
                };
                var gm = GameTestScreens.OpenGame(host);
                var tip = GameTestScreens.Tip();
                Assert.False(tip.havaTip);
                Assert.NotNull(agree);
                Assert.True(GameUIMgr.getInst()!.offlineWaitsForConsent);
                var archive = Path.Combine(folder, "AAAA");
                // Reads the save on disk, not the running game, to show that consent is still
                // unrecorded there.
                Assert.Equal(ArchiveReadStatus.Ok, NrbfArchiveReader.Read(File.ReadAllBytes(archive), out var before, out _));
                Assert.False(before!.secretAgree);
                agree!();
                Assert.True(gm.secretAgree);
                // saved at once: a crash right after the answer does not ask again
                Assert.Equal(ArchiveReadStatus.Ok, NrbfArchiveReader.Read(File.ReadAllBytes(archive), out var after, out _));
                Assert.True(after!.secretAgree);
                Assert.True(tip.havaTip);
                // 1000 s away counts as 2000 with the doubled sales; the upper bound allows for
                // two more seconds on the clock, which also count twice.
                Assert.InRange(tip.tipInt, 2000, 2004);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(13, false)]
    [InlineData(16, true)]
    public void The_free_experience_button_stands_in_at_levels_12_16_and_fills_the_bar(int level, bool offered)
    {
        using var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        var top = GameTestScreens.TopPanel();
        gm.guideIndex = 5;
        // Climbs by filling the bar and calling upGradeLevel directly, so no button press is
        // needed on the way up.
        while (gm.level < level)
        {
            gm.addGold(gm.needExp, true);
            Assert.True(gm.upGradeLevel());
        }
        // three quarters of the bar: above any threshold (0.2 to 0.5)
        gm.needExp = gm.maxExp / 4;
        // The two buttons share one place: exactly one of them is active, and the panel swaps them
        // during these steps.
        host.StepSeconds(0.3f);
        Assert.Equal(offered, top.adsUpBtn!.GameObject.ActiveSelf);
        Assert.Equal(!offered, top.upBtn!.GameObject.ActiveSelf);
        if (!offered) return;

        Assert.True(host.Click(top.adsUpBtn.GameObject));
        // While the bar is being filled the normal button is already back, but it is checked as
        // pressable only after adsUping has ended and the bar is full.
        Assert.True(top.adsUping);
        Assert.True(top.upBtn.GameObject.ActiveSelf);
        Assert.False(top.adsUpBtn.GameObject.ActiveSelf);
        Assert.True(host.StepUntil(() => !top.adsUping, 120));
        host.StepSeconds(0.2f);
        Assert.True(top.upBtn.Interactable);
    }
}

/// <summary>The time played at the current level is counted by the top bar and starts again at a level-up.</summary>
[Collection("Clock")]
public class LevelTimeTests
{
    [Fact]
    public void The_top_bar_counts_the_time_at_the_level_and_a_level_up_resets_it()
    {
        using var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        float start = gm.lvOnlineTime;
        // The half second either way allows for frame rounding in the three seconds stepped.
        host.StepSeconds(3);
        Assert.InRange(gm.lvOnlineTime - start, 2.5f, 3.5f);
        gm.guideIndex = 5;
        gm.addGold(gm.needExp, true);
        host.StepSeconds(0.3f);
        GameTestScreens.TopPanel().upBtn!.OnClick.Invoke();
        // Read with no step after the press, since the next frame would already start counting
        // again.
        Assert.Equal(0f, gm.lvOnlineTime);
    }
}
