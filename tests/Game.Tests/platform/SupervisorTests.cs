/*
 * Sends native messages as JSON text to the ads supervisor and checks its flags, its one pending
 * callback and the dispatcher that picks a handler by function name. ShowADS stores the callback,
 * marks an ad as playing and lowers the flag of its place; a reward or close message sent later
 * through the rig settles the request. The recording native layer keeps outgoing calls as text, so
 * requests can be compared word for word. A message that cannot be read must be dropped with one
 * log line and leave the pending request as it was.
 */
using Beltworks.Engine;
using CommonWorkFlow;
using Beltworks.TestSupport;

namespace GameTests;

/// <summary>The ads supervisor and its dispatcher, driven by native messages on the headless host.</summary>
public class SupervisorTests : IDisposable
{
    readonly PlatformRig rig = new();
    SDKSupervisorDemo Ads => rig.ads;

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Start_registers_the_handler_publishes_the_instance_and_keeps_the_bridge()
    {
        Assert.Same(Ads, SDKSupervisorDemo.ins);
        // The recording layer returns itself from CallStatic, so the kept bridge and the native
        // layer are one object.
        Assert.Same(rig.native, Ads.bridge);
        Assert.Contains("static aa", rig.native!.Calls);
        Assert.True(Ads.msgHandler!._funcCollection.ContainsKey("receivedAdMsg"));
        Assert.Same(Ads.msgHandler, Ads.GetComponent<AndroidSDKMsgHandler>());
        Assert.False(Ads.HasVideoADS(1000) || Ads.HasVideoADS(2000));

        // The new scene creates nothing, so the supervisor is still there afterwards only if it
        // outlives the scene that made it.
        SceneManager.Register("game", () => { });
        SceneManager.LoadScene("game");
        rig.host.Step();
        Assert.False(Ads.IsDestroyed);
        Assert.Same(Ads, SDKSupervisorDemo.ins);
    }

    [Theory]
    [InlineData(1000, 1, true, false)]
    [InlineData(2000, 1, false, true)]
    [InlineData(3000, 1, true, true)]
    [InlineData(0, 1, true, true)]
    public void Availability_sets_the_flag_of_its_place_and_any_other_place_sets_both(int place, int hasAd, bool first, bool second)
    {
        // Place 1000 sets the first flag and 2000 the second. 3000 and 0 match neither place and
        // set both.
        rig.Send(PlatformRig.Availability(place, hasAd));
        Assert.Equal((first, second), (Ads.HasVideoADS(1000), Ads.HasVideoADS(2000)));
        // Sent to the same place with hasAd 0, this takes back exactly what was set, so both flags
        // end up down.
        rig.Send(PlatformRig.Availability(place, 0));
        Assert.False(Ads.HasVideoADS(1000) || Ads.HasVideoADS(2000));
    }

    [Fact]
    public void A_request_at_1000_sends_cc_and_clears_only_its_own_place()
    {
        // A place other than 1000 and 2000 raises both flags at once, which lets the test see that
        // the request lowers only one.
        rig.Send(PlatformRig.Availability(3000, 1));
        Ads.ShowADS(2, 1000, () => { });
        Assert.False(Ads.HasVideoADS(1000));
        Assert.True(Ads.HasVideoADS(2000));
        Assert.True(Ads.m_ADSPlaying);
        Assert.Equal(1000, Ads.m_AdPlace);
        Assert.Equal(new[] { "cc {\"adType\":2,\"adPlace\":1000}" }, rig.native!.Sent("cc"));
    }

    [Fact]
    public void The_reward_runs_the_callback_once_and_a_second_reward_message_pays_nothing()
    {
        int paid = 0;
        Ads.ShowADS(2, 1000, () => paid++);
        rig.Send(PlatformRig.Reward());
        Assert.Equal(1, paid);
        Assert.False(Ads.m_ADSPlaying);
        Assert.Null(Ads._isfinish);

        // The first reward cleared _isfinish, so the same message finds nothing left to run.
        rig.Send(PlatformRig.Reward());
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Reward_zero_runs_nothing_and_the_place_stays_unavailable()
    {
        int paid = 0;
        rig.Send(PlatformRig.Availability(1000, 1));
        Ads.ShowADS(2, 1000, () => paid++);
        // A reward of 0 is a well-formed message that pays nothing. The flag was lowered by the
        // request, and neither the reward nor the close message raises it again.
        rig.Send(PlatformRig.Reward(0));
        rig.Send(PlatformRig.Closed());
        Assert.Equal(0, paid);
        Assert.False(Ads.HasVideoADS(1000));
        Assert.False(Ads.m_ADSPlaying);
    }

    [Fact]
    public void Closing_a_rewarded_video_ends_playing_without_the_callback_but_a_closed_full_screen_ad_runs_it()
    {
        int paid = 0;
        Ads.ShowADS(2, 1000, () => paid++);
        rig.Send(PlatformRig.Closed());
        Assert.False(Ads.m_ADSPlaying);
        Assert.Equal(0, paid);

        // Replaces the callback left over from the closed video, so the final count of 1 belongs
        // to the full screen ad alone.
        Ads.ShowADS(1, 1000, () => paid++);
        Assert.True(Ads.m_ADSPlaying);
        // Status 1 does not end the ad, so playing stays on. Only the next message, with status 0,
        // ends it and runs the callback.
        rig.Send(PlatformRig.Closed(adType: 1, status: 1));
        Assert.True(Ads.m_ADSPlaying);
        rig.Send(PlatformRig.Closed(adType: 1));
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Of_two_requests_in_a_row_only_the_second_callback_runs()
    {
        var paid = new List<string>();
        Ads.ShowADS(2, 1000, () => paid.Add("first"));
        // There is room for one callback, so this request overwrites the first. The first reward
        // message uses it up, and the second finds none.
        Ads.ShowADS(2, 1000, () => paid.Add("second"));
        rig.Send(PlatformRig.Reward());
        rig.Send(PlatformRig.Reward());
        Assert.Equal(new[] { "second" }, paid);
    }

    [Fact]
    public void A_message_without_msgType_is_an_availability_message()
    {
        // A missing msgType reads as 0, the value that PlatformRig.Availability writes.
        rig.Send("{\"function\":\"receivedAdMsg\",\"adType\":2,\"adPlace\":1000,\"hasAd\":1}");
        Assert.True(Ads.HasVideoADS(1000));
        // Without adType it is about banners, and without hasAd it says "none".
        rig.Send("{\"function\":\"receivedAdMsg\",\"hasAd\":1}");
        Assert.True(Ads.m_HasBanner);
        rig.Send("{\"function\":\"receivedAdMsg\",\"adType\":2,\"adPlace\":1000}");
        Assert.False(Ads.HasVideoADS(1000));
    }

    [Fact]
    public void The_banner_call_sends_dd_and_application_events_send_ii_and_jj()
    {
        Ads.HideBanner();
        rig.host.Pause();
        rig.host.Resume();
        rig.host.Focus(false);
        rig.host.Focus(true);
        // Four application events give only one "ii" and one "jj", so pausing and focus changes
        // must not both send them.
        Assert.Equal(new[] { "dd {\"adType\":0}", "ii", "jj" },
            rig.native!.Calls.Where(c => c.StartsWith("dd") || c is "ii" or "jj"));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_does_not_escape()
    {
        Ads.ShowADS(2, 1000, () => throw new InvalidOperationException("reward broke"));
        // Expecting hands back the faults raised inside it, so the error can be checked by the
        // place it came from. The playing flag must fall even though the callback threw.
        var faults = rig.host.Expecting(() => rig.Send(PlatformRig.Reward()));
        Assert.True(Log.Contains("reward broke"));
        Assert.Equal("video reward callback", Assert.Single(faults).Where);
        Assert.False(Ads.m_ADSPlaying);
    }

    [Fact]
    public void Refused_registrations_and_unknown_functions_log_the_dispatcher_lines()
    {
        var handler = Ads.msgHandler!;
        // A name can be registered only once, so a second handler for it is refused with false, as
        // is a null handler further down.
        Assert.False(handler.DeployReceiveFunc("receivedAdMsg", _ => { }));
        Assert.True(Log.Contains("-------------------  receivedAdMsg  配置方法已存在 -------------------"));
        Assert.False(handler.DeployReceiveFunc("other", null));
        Assert.True(Log.Contains("-------------------  other  配置方法的回调不能为空 -------------------"));

        const string json = "{\"function\":\"nothere\",\"msgType\":1}";
        rig.Send(json);
        // The 1 in the text is the size of _funcCollection, which shows that neither refused
        // registration was added.
        Assert.True(Log.Contains("-------------------  没有配置 该方法的回调  " + json + " Funcname nothere _funcCollection 1 -------------------"));

        // DeployReceiveFunc refuses a null callback, so it is put straight into the table to reach
        // the case of a known name without a callback.
        handler._funcCollection["lost"] = null;
        rig.Send("{\"function\":\"lost\"}");
        Assert.True(Log.Contains("-------------------  该方法的回调 丢失 -------------------"));
    }

    [Fact]
    public void DeployFunc_calls_a_fresh_bridge_and_registers_the_handler()
    {
        int before = rig.native!.BridgesHandedOut;
        int heard = 0;
        // One call does two things: it sends "ping" with its argument through a new bridge, and it
        // registers the handler that the message below then reaches.
        Ads.msgHandler!.DeployFunc("ping", _ => heard++, "{}");
        Assert.Equal(before + 1, rig.native.BridgesHandedOut);
        Assert.Contains("ping {}", rig.native.Calls);
        rig.Send("{\"function\":\"ping\"}");
        Assert.Equal(1, heard);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("\"receivedAdMsg\"")]
    [InlineData("null")]
    [InlineData("{\"function\":\"receivedAdMsg\",\"msgType\":1,\"reward\":1")]
    [InlineData("{\"function\":12,\"msgType\":1,\"reward\":1}")]
    [InlineData("{\"function\":\"receivedAdMsg\",\"msgType\":\"1\",\"reward\":1}")]
    [InlineData("{\"function\":\"receivedAdMsg\",\"msgType\":1,\"reward\":1.5}")]
    [InlineData("{\"function\":\"receivedAdMsg\",\"msgType\":1,\"reward\":true}")]
    [InlineData("{\"function\":\"receivedAdMsg\",\"msgType\":1,\"reward\":99999999999}")]
    [InlineData("{\"function\":\"receivedAdMsg\",\"msgType\":1,\"reward\":{\"a\":1}}")]
    [InlineData("{\"function\":\"receivedAdMsg\",\"msgType\":1,\"msgType\":1,\"reward\":1}")]
    [InlineData("{\"function\":\"receivedAdMsg\",\"msgType\":1,\"adType\":[2],\"reward\":1}")]
    [InlineData("{\"function\":\"receivedAdMsg\",\"msgType\":1,\"reward\":1}//")]
    public void Malformed_messages_are_logged_and_dropped(string json)
    {
        int paid = 0;
        // With a request pending, a message accepted by mistake would pay or end the playing
        // state. One bad field drops the whole message: a number given as text, the fraction 1.5,
        // 99999999999 beyond the int range, a key given twice, or characters after the closing
        // brace.
        Ads.ShowADS(2, 1000, () => paid++);
        // Opened after the request, so that the one line counted below comes from the message.
        using var log = new LogCapture();
        rig.Send(json);
        Assert.Equal(0, paid);
        Assert.True(Ads.m_ADSPlaying);
        Assert.Single(log.Lines, l => l.Contains("native message dropped"));
    }

    [Fact]
    public void A_huge_message_is_dropped_without_parsing()
    {
        int paid = 0;
        Ads.ShowADS(2, 1000, () => paid++);
        // 1 << 20 is 1,048,576 filler characters in an otherwise valid reward message, so its size
        // is the only ground for dropping it.
        var huge = "{\"function\":\"receivedAdMsg\",\"msgType\":1,\"reward\":1,\"pad\":\"" + new string('x', 1 << 20) + "\"}";
        using var log = new LogCapture();
        rig.Send(huge);
        Assert.Equal(0, paid);
        Assert.Single(log.Lines, l => l.Contains("native message dropped: "));
        // The log line may give the reason but must not repeat the message at full length.
        Assert.DoesNotContain(log.Lines, l => l.Length > 2000);
    }

    [Fact]
    public void Deeply_nested_json_is_dropped()
    {
        // The brackets balance, so the text is valid JSON apart from its depth of 5000.
        // System.Text.Json stops at 64 levels by default and throws, which must end in a logged
        // drop and not in an escaping exception.
        var deep = "{\"function\":\"receivedAdMsg\",\"x\":" + new string('[', 5000) + new string(']', 5000) + "}";
        using var log = new LogCapture();
        rig.Send(deep);
        Assert.Single(log.Lines, l => l.Contains("native message dropped: "));
    }
}
