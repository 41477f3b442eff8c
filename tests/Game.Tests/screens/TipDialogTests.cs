/*
 * Drives the tip dialog of the real scene through a headless host and checks what it shows, pays
 * and reports. A test takes a fresh host, game and dialog from Start, opens a tip with openTip,
 * then steps the host so the dialog can open before it clicks, or presses Esc. Payments are read
 * from the gold and needExp of the game, and the answer from the code handed to the callback.
 * Closing takes host time as well, so tests step 0.2 s after an answer before they expect the
 * dialog to be gone or the next tip to be up.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>The tip dialog in the real scene "game": both arrangements, payments, the queue, the close on real time and Esc.</summary>
[Collection("Clock")]
public class TipDialogTests
{
    /// <summary>The scene "game" of a new player and its tip dialog.</summary>
    static (HeadlessHost host, GameMgr gm, CommonTipUI tip) Start()
    {
        // The host has to exist before the scene is opened in it. The caller owns it and must
        // dispose it, hence the using block in each test.
        var host = new HeadlessHost();
        var gm = GameTestScreens.OpenGame(host);
        return (host, gm, GameTestScreens.Tip());
    }

    static string Text(Transform t, string path) => t.Find(path)!.GameObject.GetComponent<Label>()!.Text;
    /// <summary>
    /// A path that finds nothing throws here instead of counting as hidden, so a renamed child
    /// fails the test.
    /// </summary>
    static bool Shown(Transform t, string path) => t.Find(path)!.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The last value is the multiple on the big button; 0 marks a notice, which has a single
    /// button and no amount.
    /// </summary>
    public static TheoryData<TipType, string, int> Kinds() => new()
    {
        { TipType.virusAccelerate, "bouns_01", 0 },
        { TipType.productivityAccelerate, "bouns_02", 0 },
        { TipType.mysteriousGift, "bouns_03", 0 },
        { TipType.superAccelerate, "bouns_04", 0 },
        { TipType.eventStatueTip, "bouns_05", 2 },
        { TipType.offLineTip, "tips_offline", 3 },
        { TipType.lvUpTip, "tips_award", 2 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_shows_its_message_icon_and_button(TipType type, string icon, int multiplier)
    {
        var (host, gm, tip) = Start();
        using (host)
        {
            var data = GameDataMgr.getInst()!;
            gm.addGold(1000, false);
            tip.openTip(type, null, 100, "");
            host.Step();
            var card = tip.tip!;
            Assert.True(tip.havaTip);
            Assert.Equal(data.getLanguageTxt(TipContent.Of(type).messageId), Text(card, "msgTxt"));
            Assert.Equal(icon, tip.iconImg!.Sprite!.Name);
            bool notice = multiplier == 0;
            Assert.Equal(notice, tip.onlyTip);
            // The two buttons exclude each other: a notice shows sureButton, a reward
            // sureButtonMulti.
            Assert.Equal(notice, Shown(card, "sureButton"));
            Assert.Equal(!notice, Shown(card, "sureButtonMulti"));
            Assert.Equal(type != TipType.lvUpTip, Shown(card, "titleTxt"));
            if (notice)
            {
                Assert.Equal("", Text(card, "earnTxt"));
                Assert.Equal(data.getLanguageTxt(12), Text(card, "sureButton/Text"));
                Assert.False(Shown(card, "sureButton/earnbg"));
            }
            else
            {
                // 2000 × 100 / 60 is 3333, and the expected 833 is a quarter of that with the
                // fraction dropped. The 600 s used elsewhere give 5000 at the same rate.
                var amount = (Gold)833; // 100 s of line 1 at level 1 (2000 gold a minute)
                Assert.Equal("$833", Text(card, "earnTxt")); // the short form of the buttons beside it
                Assert.Equal(multiplier + "x", Text(card, "sureButtonMulti/Text"));
                // The multiple is taken of the whole amount, after the fraction is gone: offline
                // shows 833 × 3 = 2499, not 2500.
                Assert.Equal(gm.getUnitOnePointString(amount * multiplier), Text(card, "sureButtonMulti/earnbg/earnTxt"));
            }
        }
    }

    [Fact]
    public void The_title_hidden_by_a_level_up_reward_comes_back_for_the_next_notice()
    {
        var (host, _, tip) = Start();
        using (host)
        {
            tip.openTip(TipType.lvUpTip, null, 2700, "");
            host.StepSeconds(CommonTipUI.OpenSeconds);
            Assert.False(Shown(tip.tip!, "titleTxt"));
            Assert.True(host.Click(tip.btnEarnMulti!.GameObject));
            // The first tip must be gone by now, or the second would wait in the queue instead of
            // reusing the card.
            host.StepSeconds(0.2f);
            tip.openTip(TipType.superAccelerate, null, 0, "");
            host.Step();
            Assert.True(Shown(tip.tip!, "titleTxt"));
            Assert.Equal(0f, tip.btnEarn!.Transform.LocalPosition.X);
        }
    }

    [Theory]
    [InlineData(TipType.offLineTip, 3, true)]
    [InlineData(TipType.lvUpTip, 2, false)]
    [InlineData(TipType.eventStatueTip, 2, false)]
    public void Collecting_pays_the_multiple_and_counts_experience_only_for_offline(TipType type, int multiplier, bool exp)
    {
        var (host, gm, tip) = Start();
        using (host)
        {
            // Large enough that taking off the biggest payment here, 15,000, leaves it far above
            // zero, so the difference is exact.
            gm.needExp = 1_000_000_000;
            var gold0 = gm.gold; var need0 = gm.needExp;
            var amount = (Gold)5000; // 600 s of line 1 at level 1 (2000 gold a minute)
            var codes = new List<int>();
            // The callback runs before the payment: inside it the gold is still the old amount.
            tip.openTip(type, c => { codes.Add(c); Assert.Equal(gold0, gm.gold); }, 600, "");
            host.StepSeconds(CommonTipUI.OpenSeconds);
            Assert.True(host.Click(tip.btnEarnMulti!.GameObject));
            // The same press is expected to give CommonTipUI.RewardCollected further down; the
            // literal here pins its number.
            Assert.Equal(new[] { 5 }, codes);
            Assert.Equal(gold0 + amount * multiplier, gm.gold);
            Assert.Equal(exp ? need0 - amount * multiplier : need0, gm.needExp);
            host.StepSeconds(0.2f);
            Assert.False(tip.havaTip);
            Assert.False(tip.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void A_notice_pays_nothing_and_confirms_with_0()
    {
        var (host, gm, tip) = Start();
        using (host)
        {
            var gold0 = gm.gold;
            // -1 tells a callback that never ran from one that got 0.
            int code = -1;
            tip.openTip(TipType.mysteriousGift, c => code = c, 0, "");
            host.StepSeconds(CommonTipUI.OpenSeconds);
            Assert.True(host.Click(tip.btnEarn!.GameObject));
            Assert.Equal(0, code);
            Assert.Equal(gold0, gm.gold);
        }
    }

    [Fact]
    public void A_second_tip_waits_for_the_first_and_both_callbacks_run()
    {
        var (host, gm, tip) = Start();
        using (host)
        {
            var codes = new List<string>();
            tip.openTip(TipType.offLineTip, c => codes.Add("offline " + c), 600, "");
            tip.openTip(TipType.lvUpTip, c => codes.Add("level " + c), 2700, "");
            host.StepSeconds(CommonTipUI.OpenSeconds);
            Assert.Equal(TipType.offLineTip, tip.curTipType);
            // The count leaves out the tip on show, so two opened tips give 1.
            Assert.Equal(1, tip.waitingCount);
            Assert.True(host.Click(tip.btnEarnMulti!.GameObject));
            // This covers the close of the first tip and the start of the second, which is why
            // havaTip is true again right after.
            host.StepSeconds(0.2f);
            Assert.True(tip.havaTip);
            Assert.Equal(TipType.lvUpTip, tip.curTipType);
            // The second tip plays its own opening, so it needs the same wait before its button is
            // clicked.
            host.StepSeconds(CommonTipUI.OpenSeconds);
            Assert.True(host.Click(tip.btnEarnMulti!.GameObject));
            host.StepSeconds(0.2f);
            Assert.Equal(new[] { "offline 5", "level 5" }, codes);
            Assert.False(tip.havaTip);
        }
    }

    [Fact]
    public void The_dialog_closes_while_time_stands_still_and_a_double_click_pays_once()
    {
        var (host, gm, tip) = Start();
        using (host)
        {
            tip.openTip(TipType.lvUpTip, null, 600, "");
            host.Step();
            Time.TimeScale = 0;
            try
            {
                var gold0 = gm.gold;
                // Both calls come with no step between them, so the second meets a dialog that is
                // already answered. One payment is 5000 × 2 = 10,000; paying twice would give
                // 20,000.
                tip.onCollectClick();
                tip.onCollectClick();
                Assert.Equal(gold0 + 10_000, gm.gold);
                // The close must finish although game time is stopped.
                host.StepSeconds(0.2f);
                // The finally below restores the time scale even when an assertion fails.
                Assert.False(tip.havaTip);
            }
            finally { Time.TimeScale = 1; }
        }
    }

    [Fact]
    public void The_card_grows_in_from_a_third_and_the_column_is_still_while_it_is_open()
    {
        var (host, gm, tip) = Start();
        using (host)
        {
            tip.openTip(TipType.superAccelerate, null, 0, "");
            // No step has run yet, so openTip itself must set the starting scale.
            Assert.Equal(0.35f, tip.tip!.LocalScale.X, 3);
            host.Step(3);
            Assert.False(gm.canControl);
            host.StepSeconds(0.5f);
            Assert.Equal(1f, tip.tip.LocalScale.X, 3);
            tip.onConfirmClick();
            host.StepSeconds(0.2f);
            Assert.True(gm.canControl);
        }
    }

    [Theory]
    [InlineData(TipType.superAccelerate)]
    [InlineData(TipType.offLineTip)]
    public void Esc_answers_the_dialog_as_its_button_would(TipType type)
    {
        var (host, gm, tip) = Start();
        using (host)
        {
            int code = -1;
            tip.openTip(type, c => code = c, 600, "");
            host.Step();
            Input.FeedBack();
            host.Step();
            // Esc on a reward takes the plain amount, not the multiple.
            Assert.Equal(type == TipType.offLineTip ? CommonTipUI.RewardCollectedPlain : CommonTipUI.NoticeConfirmed, code);
            host.StepSeconds(0.2f);
            Assert.False(tip.havaTip);
        }
    }

    public static TheoryData<TipType, string, int> WaysOut() => new()
    {
        // the reward, the way out, the multiple it pays
        { TipType.lvUpTip, "multi", 2 }, { TipType.lvUpTip, "plain", 1 }, { TipType.lvUpTip, "close", 1 }, { TipType.lvUpTip, "esc", 1 },
        { TipType.offLineTip, "multi", 3 }, { TipType.offLineTip, "plain", 1 }, { TipType.offLineTip, "close", 1 }, { TipType.offLineTip, "esc", 1 },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_of_a_reward_pays_its_amount_once(TipType type, string way, int multiple)
    {
        var (host, gm, tip) = Start();
        using (host)
        {
            gm.needExp = 1_000_000_000;
            var gold0 = gm.gold; var need0 = gm.needExp;
            // Asked from the game, so this test holds whatever the rate is.
            var amount = gm.getOffLineGold(600);
            var codes = new List<int>();
            tip.openTip(type, codes.Add, 600, "");
            host.StepSeconds(CommonTipUI.OpenSeconds);
            var card = tip.tip!;
            Assert.True(Shown(card, "collectButton"));
            Assert.True(Shown(card, "closeBtn"));
            Assert.Equal(GameDataMgr.getInst()!.getLanguageTxt(CommonTipUI.PlainCollectTextId), Text(card, "collectButton/Text"));
            // Null stands for Esc, which the loop below sends as a key.
            Button? button = way switch { "multi" => tip.btnEarnMulti, "plain" => tip.btnEarnPlain, "close" => tip.btnClose, _ => null };
            for (int i = 0; i < 2; i++) // a second press or key while it closes pays nothing more
            {
                // The result of the click is left unchecked, as the second press may find nothing
                // to hit.
                if (button != null) host.Click(button.GameObject);
                else { Input.FeedBack(); host.Step(); }
            }
            // Exactly one code is expected despite two presses.
            Assert.Equal(new[] { multiple == 1 ? CommonTipUI.RewardCollectedPlain : CommonTipUI.RewardCollected }, codes);
            Assert.Equal(gold0 + amount * multiple, gm.gold);
            Assert.Equal(type == TipType.offLineTip ? need0 - amount * multiple : need0, gm.needExp);
            host.StepSeconds(0.2f);
            Assert.False(tip.havaTip);
            // Checked again after the close, so a payment made late would show.
            Assert.Equal(gold0 + amount * multiple, gm.gold);
        }
    }

    [Fact]
    public void A_notice_closed_with_its_close_button_is_confirmed()
    {
        var (host, gm, tip) = Start();
        using (host)
        {
            var codes = new List<int>();
            tip.openTip(TipType.superAccelerate, codes.Add, 0, "");
            host.StepSeconds(CommonTipUI.OpenSeconds);
            // A notice has no amount to collect, so the plain button stays hidden and closing
            // counts as confirming.
            Assert.False(Shown(tip.tip!, "collectButton"));
            Assert.True(host.Click(tip.btnClose!.GameObject));
            Assert.Equal(new[] { CommonTipUI.NoticeConfirmed }, codes);
        }
    }
}
