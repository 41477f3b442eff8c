/*
 * Plays the upgrade panels through PanelRig: gold and line records are set directly, the host is
 * stepped so the panels take them in, and buttons are clicked with the pointer. Results are read
 * at both ends, in the line records and the gold of GameMgr and in the texts, colours and
 * visibility of the panel. Some labels and button states follow a change only after a moment, so
 * the short steps between an action and its check belong to the test. The sums for the multi-level
 * offer come from a price table kept here, which makes them independent of the game's own price
 * method.
 */
using Beltworks.Engine;

namespace GameTests;

public class UpgradePanelTests
{
    /// <summary>
    /// Far above the prices met here, so gold is not what limits a purchase or an offer.
    /// </summary>
    static Gold Rich => Gold.Parse("1000000000000000000000000000000");

    [Fact]
    public void Buying_a_level_of_each_track_raises_the_lines_price_rate_and_belt_speed()
    {
        using var r = PanelRig.Lines(3);
        r.gm.gold = Rich;
        var line = r.line(2);
        r.f.host.StepSeconds(0.5f);
        var price = line.sellPrice;
        int rate = line.productivity;
        float speed = line.speed;

        var earn = r.track(2, BeltUpType.earn);
        // Read before the click, because the purchase moves the track on to the next level and its
        // price.
        var cost = earn.oneUpGold;
        r.press(earn.upBtn!, 2);
        Assert.Equal(2, line.info!.earnLv);
        Assert.Equal(Rich - cost, r.gm.gold);
        Assert.True(line.sellPrice > price);
        Assert.Equal("$" + r.gm.getUnitOnePointString(line.sellPrice), earn.outTxt!.Text); // what one good sells for now
        // the press dip is the engine's, drawn only: the button's own scale is left alone
        Assert.Equal(System.Numerics.Vector3.One, earn.upBtn!.Transform.LocalScale);

        r.press(r.track(2, BeltUpType.productivity).upBtn!, 2);
        Assert.Equal(2, line.info.productivityLv);
        Assert.True(line.productivity > rate);
        // The rate label is not rewritten by the click itself, so it gets time to refresh before
        // it is read.
        r.f.host.StepSeconds(0.4f);
        Assert.Equal(line.productivity + "/min", r.track(2, BeltUpType.productivity).outTxt!.Text);

        r.press(r.track(2, BeltUpType.beltSpeed).upBtn!, 2);
        Assert.Equal(2, line.info.beltLv);
        // Magnitudes are compared, so the sign of the speed plays no part in the result.
        Assert.True(MathF.Abs(line.speed) > MathF.Abs(speed), $"{line.speed} after {speed}");
        // a faster belt sells the same goods a second, sooner: the track says how long a good rides
        r.f.host.StepSeconds(0.4f);
        Assert.Equal("7.3 s", r.track(2, BeltUpType.beltSpeed).outTxt!.Text);
    }

    /// <summary>
    /// The offsets are per move and six moves follow: the first case travels 240 px in all, the
    /// second 18 px.
    /// </summary>
    [Theory]
    [InlineData(0, 40, true)]    // a vertical drag: the column scrolls, the track is not bought
    [InlineData(0, 3, false)]    // a press that hardly moves stays a click
    public void A_drag_that_starts_on_a_track_scrolls_the_column_instead_of_buying(float dx, float dy, bool scrolls)
    {
        using var r = PanelRig.Lines(8);
        r.gm.gold = Rich;
        // Done before camY is read, so the only camera movement measured is the one the drag
        // causes.
        r.look(4);
        var earn = r.track(4, BeltUpType.earn);
        var p = UiQuery.ScreenCenter(earn.upBtn!.GameObject)!.Value;
        float camY = Camera.Main!.Transform.Position.Y;

        // Down, moves and up are sent one by one because PanelRig.press makes a plain click with
        // no travel in between.
        r.f.host.PointerDown(p.X, p.Y);
        r.f.host.Step();
        for (int i = 1; i <= 6; i++)
        {
            r.f.host.PointerMove(p.X + dx * i, p.Y + dy * i);
            r.f.host.Step();
        }
        r.f.host.PointerUp();
        r.f.host.Step();

        Assert.Equal(scrolls, Camera.Main!.Transform.Position.Y != camY);
        // The track starts at level 1: a scroll must leave it there, while a click buys level 2.
        Assert.Equal(scrolls ? 1 : 2, r.line(4).info!.earnLv);
    }

    [Fact]
    public void An_unaffordable_level_is_grey_and_still_shows_its_price()
    {
        using var r = PanelRig.Lines(3);
        r.gm.gold = Gold.Zero;
        r.f.host.StepSeconds(0.5f);
        var t = r.track(3, BeltUpType.earn);
        Assert.False(t.upBtn!.Interactable);
        Assert.Equal("$" + r.gm.getUnitOnePointString(t.oneUpGold), t.priceTxt!.Text);
        Assert.Equal(Color.FromBytes(75, 75, 75), t.priceTxt.Color);
        Assert.Same(ImageGrey.Material, t.upIconImg!.SharedMaterial);

        // Exactly the price of one level, with nothing to spare, must be enough to make the button
        // usable and take the grey material off.
        r.gm.gold = t.oneUpGold;
        r.f.host.StepSeconds(0.5f);
        Assert.True(t.upBtn.Interactable);
        Assert.Equal(Color.FromBytes(76, 123, 59), t.priceTxt.Color);
        Assert.Null(t.upIconImg.SharedMaterial);
    }

    /// <summary>What a level of line 3's belt track costs, from level 1 (8 lv² + 10 lv + 50, in thousands).</summary>
    static readonly int[] Line3BeltThousands = [68, 102, 152, 218, 300, 398, 512, 642, 788, 950, 1128, 1322, 1532, 1758];

    /// <summary>
    /// Adds the prices of consecutive levels starting at lv: Line3Belt(2, 3) is 102 + 152 + 218 =
    /// 472 thousand. Take stops quietly at the end of the table, so a range running past level 14
    /// would come out too low.
    /// </summary>
    static Gold Line3Belt(int lv, int levels) => (Gold)Line3BeltThousands.Skip(lv - 1).Take(levels).Sum() * 1000;

    /// <summary>
    /// The cases sit on the offer's limits: two affordable levels are too few to show it, three are
    /// the least, five are offered whole, and thirteen are cut to ten.
    /// </summary>
    [Theory]
    [InlineData(2, false, 0)]
    [InlineData(3, true, 3)]
    [InlineData(5, true, 5)]
    [InlineData(13, true, 10)]
    public void The_multi_level_offer_covers_what_the_gold_left_after_one_level_buys(int levelsAfter, bool shown, int offered)
    {
        using var r = PanelRig.Lines(3);
        var t = r.track(3, BeltUpType.beltSpeed);
        // Pays for the first level and exactly levelsAfter more, so the gold left after the click
        // decides the offer.
        var gold = Line3Belt(1, 1 + levelsAfter);
        r.gm.gold = gold;
        r.f.host.StepSeconds(0.5f);
        // The gold already covers several levels here, yet the offer stays hidden until a purchase
        // is made.
        Assert.False(t.upBtnMore!.GameObject.ActiveSelf);

        r.press(t.upBtn!, 3);
        Assert.Equal(2, r.line(3).info!.beltLv);
        Assert.Equal(shown, t.upBtnMore.GameObject.ActiveSelf);
        if (!shown) return;
        Assert.Equal(offered, t.upNum);
        // Starts at level 2, since the click has just paid for level 1.
        var sum = Line3Belt(2, offered);
        Assert.Equal(sum, t.moreUpGold);
        Assert.Equal($"+{offered} levels", t.priceMoreNumTxt!.Text);
        Assert.Equal("$" + r.gm.getUnitOnePointString(sum), t.priceMoreTxt!.Text);
        Assert.Equal(t.outIconOriPos, t.outIcon!.AnchoredPosition);

        // buying the offer takes its price and adds its levels; the offer is computed anew from what is left
        r.press(t.upBtnMore, 3);
        Assert.Equal(2 + offered, r.line(3).info!.beltLv);
        Assert.Equal(gold - Line3Belt(1, 1 + offered), r.gm.gold);
        r.f.host.StepSeconds(0.4f);
        // With 13 levels left and 10 bought, 3 remain and the offer shows again; with 3 or 5 all
        // are used up and it hides, which lowers the icon by 40.
        Assert.Equal(levelsAfter - offered >= 3, t.upBtnMore.GameObject.ActiveSelf);
        if (!t.upBtnMore.GameObject.ActiveSelf)
            Assert.Equal(t.outIconOriPos - new System.Numerics.Vector2(0, 40), t.outIcon.AnchoredPosition);
    }

    [Fact]
    public void A_track_at_99_offers_no_multi_level_and_at_100_shows_the_top()
    {
        // One level below the top, so a single click reaches 100 and the full purse cannot bring
        // up an offer.
        using var r = PanelRig.Lines(3, d => d[3].earnLv = 99);
        r.gm.gold = Rich;
        r.f.host.StepSeconds(0.5f);
        var t = r.track(3, BeltUpType.earn);
        Assert.Equal("$990K", t.outTxt!.Text); // 100 × 99 × 10²
        r.press(t.upBtn!, 3);
        Assert.Equal(100, r.line(3).info!.earnLv);
        Assert.False(t.upBtnMore!.GameObject.ActiveSelf);
        Assert.False(t.upBtn!.Interactable);
        // Checked against both the text table and the literal word, so a change of either one
        // shows up.
        Assert.Equal(PanelServices.text(4), t.priceTxt!.Text);
        Assert.Equal("MAX", t.priceTxt.Text);
        Assert.Equal(Color.FromBytes(75, 75, 75), t.priceTxt.Color);
        Assert.True(t.isMaxLv());
        // A further second at the top must neither take gold nor add a level.
        var gold = r.gm.gold;
        r.f.host.StepSeconds(1);
        Assert.Equal(gold, r.gm.gold);
        Assert.Equal(100, r.line(3).info!.earnLv);
    }

    [Fact]
    public void A_single_level_on_line_3_hides_the_offer_shown_on_line_5()
    {
        using var r = PanelRig.Lines(5);
        r.gm.gold = Rich;
        var far = r.track(5, BeltUpType.beltSpeed);
        r.press(far.upBtn!, 5);
        Assert.True(far.upBtnMore!.GameObject.ActiveSelf);
        var near = r.track(3, BeltUpType.earn);
        r.press(near.upBtn!, 3);
        Assert.False(far.upBtnMore.GameObject.ActiveSelf);
        Assert.True(near.upBtnMore!.GameObject.ActiveSelf);
        // at most one offer in the whole column
        Assert.Single(r.f.column.allEngines.Values.SelectMany(l => ((EngineUI)l.engineUI!).GetComponentsInChildren<OneUpUI>(true)),
            w => w.upBtnMore!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_video_raises_every_track_by_up_to_ten_levels()
    {
        // The three levels cover the cap: 95 + 10 stops at 100, 40 becomes 50, and 100 stays as it
        // is.
        using var r = PanelRig.Lines(3, d => (d[3].earnLv, d[3].productivityLv, d[3].beltLv) = (95, 40, 100));
        // Without a video the button stays visible but is greyed and unusable.
        r.setVideo(false);
        r.f.host.StepSeconds(0.4f);
        var btn = r.panel(3).adsUpBtn!;
        Assert.True(btn.GameObject.ActiveSelf);
        Assert.False(btn.Interactable);
        Assert.Equal(Color.FromBytes(75, 75, 75), btn.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Color);

        r.setVideo(true);
        r.f.host.StepSeconds(0.4f);
        Assert.True(btn.Interactable);
        Assert.Equal(Color.FromBytes(198, 133, 37), btn.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Color);
        var gold = r.gm.gold;
        r.press(btn, 3);
        // The recorded events are strings with quoted parts; splitting at the quotes picks out the
        // part that starts with LineLvUp, so the name is compared whole.
        Assert.Contains("LineLvUp_Click", r.designEvents.Select(e => e.Split('"').FirstOrDefault(s => s.StartsWith("LineLvUp")) ?? ""));
        // The levels are checked only after the video is reported as watched, and the gold must be
        // the same as before the click.
        r.watched();
        var info = r.line(3).info!;
        Assert.Equal((100, 50, 100), (info.earnLv, info.productivityLv, info.beltLv));
        Assert.Equal(gold, r.gm.gold);
        Assert.Contains(r.designEvents, e => e.Contains("RewardPos_LineLvUp"));
        Assert.Contains(r.designEvents, e => e.Contains("LineLvUp_Ads:2"));
    }

    [Fact]
    public void Lines_1_and_2_never_show_the_video_button_and_others_hide_it_at_the_top()
    {
        using var r = PanelRig.Lines(4, d => (d[4].earnLv, d[4].productivityLv, d[4].beltLv) = (100, 100, 100));
        // A video is available, so a button that is hidden below is hidden because of its line.
        r.setVideo(true);
        r.f.host.StepSeconds(0.4f);
        Assert.False(r.panel(1).adsUpBtn!.GameObject.ActiveSelf);
        Assert.False(r.panel(2).adsUpBtn!.GameObject.ActiveSelf);
        Assert.True(r.panel(3).adsUpBtn!.GameObject.ActiveSelf);
        Assert.False(r.panel(4).adsUpBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_line_without_a_record_shows_the_level_it_opens_at_and_texts_follow_the_language()
    {
        using var r = PanelRig.Lines(3);
        var p = r.panel(5);
        Assert.Null(p.info);
        Assert.False(p.upBtnTr!.ActiveSelf);
        Assert.Equal("Lv. " + r.line(5).openLv, p.lockTr!.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
        var captions = r.panel(2).TextsChange;
        Assert.Equal(5, captions.Length);
        Assert.Equal(new[] { "Upgrade", "Upgrade", "Upgrade", "Free", "Lv.+10" }, captions.Select(c => c.Text));
        // Blanked by hand, so the text can only come back if the language event writes the
        // captions again.
        captions[0].Text = "";
        r.gm.sendLanguageEvent();
        Assert.Equal("Upgrade", captions[0].Text);
    }
}
