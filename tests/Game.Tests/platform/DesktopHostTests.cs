/*
 * Drives the desktop native host from a video request to its payout, with time advanced by hand
 * through the headless host. Start builds a rig with a one second load and a two second cooldown,
 * so a test steps 1.1 seconds before it counts on a video being ready. ShowADS then passes the
 * request to the desktop player, which shows the reel, and the reward comes back through the
 * supervisor to the callback. The rig field is shared by the helper properties and has to be
 * filled first, by Start or directly.
 */
using System.IO;
using System.Numerics;
using System.Text.Json;
using Beltworks.Engine;
using CommonWorkFlow;
using Beltworks.TestSupport;

namespace GameTests;

/// <summary>Rewarded videos end to end through the desktop native host on the headless host.</summary>
public class DesktopHostTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its rig, so the properties below must not be read earlier. Dispose
    /// allows for a test that failed before that point.
    /// </summary>
    PlatformRig rig = null!;
    readonly CountingAudio audio = new();

    /// <summary>
    /// The fixed load of 1 second and cooldown of 2 seconds explain the steps of 1.1 and 2.1
    /// seconds in the tests: each goes just past its limit.
    /// </summary>
    PlatformRig Start(VideoMode mode = VideoMode.Ready, float reel = 3f)
    {
        rig = new PlatformRig(desktop: true, settings: new PlatformSettings
        {
            Desktop = new DesktopHostSettings { Videos = mode, ReelSeconds = reel, CooldownSeconds = 2f, LoadSeconds = 1f },
        });
        return rig;
    }

    public void Dispose()
    {
        // The audio backend and the device values are set through static calls, so they would
        // carry over into the next test if they were not put back.
        Audio.SetBackend(new SilentAudioBackend());
        Device.Override();
        rig?.Dispose();
    }

    SDKSupervisorDemo Ads => rig.ads;
    DesktopVideoPlayer Player => rig.Desktop.Player;
    GameObject? Overlay => rig.Desktop.Player.GetComponent<SponsorReelView>()!.Overlay;

    [Fact]
    public void Videos_become_ready_at_both_places_shortly_after_start()
    {
        Start();
        Assert.Same(rig.Desktop.Bridge, Ads.bridge);
        // The one second load has not run out yet, so neither place may be offered at this point.
        Assert.False(Ads.HasVideoADS(1000));
        rig.host.StepSeconds(1.1f);
        Assert.True(Ads.HasVideoADS(1000) && Ads.HasVideoADS(2000));
    }

    [Fact]
    public void A_rewarded_video_shows_the_reel_pauses_the_game_then_pays_once_and_is_ready_again()
    {
        Start(reel: 3f);
        rig.host.StepSeconds(1.1f);
        var view = Player.GetComponent<SponsorReelView>()!;
        int paid = 0;
        bool pausedWhenPaid = true;
        // The callback also notes whether the application was still paused, which proves the order
        // at the end of the reel: resume first, then pay.
        Ads.ShowADS(2, 1000, () => { paid++; pausedWhenPaid = Application.IsPaused; });
        Assert.False(Ads.HasVideoADS(1000));
        Assert.True(Ads.HasVideoADS(2000));

        rig.host.Step(2);
        Assert.True(Player.IsReelShowing);
        Assert.True(Overlay!.ActiveInHierarchy);
        Assert.True(Application.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("3", view.CountdownText);
        Assert.True(Log.Contains(">>>>>>>>>>>>>>>Archive Pause:True"));
        Assert.Contains("ii", rig.Desktop.Bridge.Calls);

        float gameTime = Time.GameTime;
        // About 1.5 of the 3 seconds are left, and the countdown rounds up to 2. The game clock
        // stands still at time scale 0 while the reel goes on, so the reel must not count in
        // scaled game time.
        rig.host.StepSeconds(1.5f);
        Assert.Equal("2", view.CountdownText);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0, paid);

        // 1.5 and 1.6 seconds make 3.1, just past the reel's 3.
        rig.host.StepSeconds(1.6f);
        Assert.False(Player.IsReelShowing);
        Assert.False(Overlay.ActiveInHierarchy);
        Assert.False(Application.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, paid);
        Assert.False(pausedWhenPaid);
        Assert.False(Ads.m_ADSPlaying);
        Assert.True(Log.Contains(">>>>>>>>>>>>>>>Archive Pause:False"));
        Assert.Contains("jj", rig.Desktop.Bridge.Calls);
        Assert.False(Ads.HasVideoADS(1000));

        // Outlasts the 2 second cooldown that kept the place unavailable after the reel, and shows
        // that waiting brings no second payment.
        rig.host.StepSeconds(2.1f);
        Assert.True(Ads.HasVideoADS(1000));
        Assert.Equal(1, paid);
        Assert.Equal(1, Player.ReelsPlayed);
    }

    [Fact]
    public void The_music_stops_for_the_video_and_comes_back_after_it()
    {
        Audio.SetBackend(audio);
        Start(reel: 1f);
        // The sound switch is set before the music control is created, so that there is music
        // playing for the video to stop.
        Prefs.SetInt("soundOpen", 1);
        var music = MusicControl.Create();
        rig.host.StepSeconds(1.1f);
        Assert.True(music.bgm!.IsPlaying);
        Ads.ShowADS(2, 1000, () => { });
        // No frame has been stepped since the request, so the music has to stop inside the ShowADS
        // call itself.
        Assert.False(music.bgm.IsPlaying);
        rig.host.StepSeconds(1.2f);
        // The 1 second reel is over after 1.2 seconds, yet the music is still off. It is back only
        // after the next 2.1 seconds.
        Assert.False(music.bgm.IsPlaying);
        rig.host.StepSeconds(2.1f);
        Assert.True(music.bgm.IsPlaying);
    }

    [Fact]
    public void The_reel_takes_every_click_so_the_game_below_cannot_be_touched()
    {
        Start(reel: 2f);
        rig.host.StepSeconds(1.1f);
        var canvas = new GameObject("Canvas", true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var buttonObject = new GameObject("btn", canvas.Transform, true);
        // Stretched over the canvas so that the click at 540, 960 hits the button whenever nothing
        // lies above it.
        buttonObject.RectTransform!.Stretch();
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        rig.host.Step();

        Ads.ShowADS(2, 1000, () => { });
        rig.host.Step(2);
        rig.host.Click(540, 960);
        Assert.Equal(0, clicks);
        rig.host.StepSeconds(2.1f);
        // The same point as before, now without the reel. This click proves that the button was
        // reachable and that the overlay alone took the first one.
        rig.host.Click(540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Around_a_video_in_the_game_scene_the_archive_is_saved_and_no_offline_offer_follows()
    {
        Start(reel: 2f);
        SceneManager.Register("game", () => new GameObject("GameMgr").AddComponent<GameMgr>());
        SceneManager.LoadScene("game");
        int offers = 0;
        // GameMgr is created by the scene, so the listener can be attached only after the scene
        // has been loaded and stepped.
        rig.host.Step();
        GameMgr.getInst().resumed += () => offers++;
        rig.host.StepSeconds(1.1f);
        var archive = Path.Combine(rig.host.DataFolder, "AAAA");
        // No archive exists before the request, so the file found two frames into the video was
        // written because of it.
        Assert.False(File.Exists(archive));

        Ads.ShowADS(2, 1000, () => { });
        rig.host.Step(2);
        Assert.True(File.Exists(archive));
        rig.host.StepSeconds(2.1f);
        // The coordinator is asked once on resume; a few seconds away offer nothing there.
        Assert.Equal(1, offers);
    }

    [Fact]
    public void A_duplicate_reward_message_after_the_reel_pays_once()
    {
        Start(reel: 1f);
        rig.host.StepSeconds(1.1f);
        int paid = 0;
        Ads.ShowADS(2, 1000, () => paid++);
        rig.host.StepSeconds(1.2f);
        Assert.Equal(1, paid);
        // A well-formed reward message, so only the callback already used up keeps the count at 1.
        rig.Send(PlatformRig.Reward());
        rig.host.StepSeconds(2.1f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void In_skip_mode_videos_are_offered_but_pay_nothing_and_show_no_reel()
    {
        Start(VideoMode.Skip);
        rig.host.StepSeconds(1.1f);
        Assert.True(Ads.HasVideoADS(1000));
        int paid = 0;
        Ads.ShowADS(2, 1000, () => paid++);
        rig.host.Step(2);
        // Two frames are enough for the request to end: the playing flag is down again and the
        // game was not paused.
        Assert.False(Player.IsReelShowing);
        Assert.False(Application.IsPaused);
        Assert.False(Ads.m_ADSPlaying);
        rig.host.StepSeconds(2.1f);
        Assert.Equal(0, paid);
        Assert.True(Ads.HasVideoADS(1000));
    }

    [Fact]
    public void In_never_mode_no_video_is_ever_ready()
    {
        Start(VideoMode.Never);
        rig.host.StepSeconds(5f);
        Assert.False(Ads.HasVideoADS(1000) || Ads.HasVideoADS(2000));
        int paid = 0;
        // ShowADS raises the playing flag even when no place is ready, so the flag has to fall
        // again without any reel.
        Ads.ShowADS(2, 1000, () => paid++);
        rig.host.StepSeconds(5f);
        Assert.Equal(0, paid);
        Assert.False(Ads.m_ADSPlaying);
        Assert.False(Ads.HasVideoADS(1000));
    }

    [Fact]
    public void The_trial_switch_requests_one_video_as_soon_as_one_is_ready()
    {
        // Built directly because Start has no parameter for the trial switch. Load and cooldown
        // keep their defaults here, so the test waits for the reel itself and not for a fixed
        // time.
        rig = new PlatformRig(desktop: true, settings: new PlatformSettings
        {
            Desktop = new DesktopHostSettings { ReelSeconds = 1f },
            TrialVideo = true,
        });
        Assert.True(rig.host.StepUntil(() => Player.IsReelShowing, 200));
        rig.host.StepSeconds(1.2f);
        Assert.True(Log.Contains("trial video: reward arrived"));
        rig.host.StepSeconds(5f);
        Assert.Equal(1, Player.ReelsPlayed);
    }

    [Theory]
    [InlineData("DE", null, "1", true)]
    [InlineData("US", null, "0", false)]
    [InlineData("", null, "", true)]
    [InlineData("US", true, "1", true)]
    [InlineData("FR", false, "0", false)]
    public void isEU_answers_from_the_setting_else_the_region(string region, bool? setting, string answer, bool eu)
    {
        Start();
        Device.Override(regionCode: region);
        // A setting that is not null wins over the region: US with true gives "1", FR with false
        // gives "0". With null the region decides, DE giving "1" and US "0". The settings are
        // replaced after start, so EuAnswer must read them when it is called.
        rig.Desktop.Settings = rig.Desktop.Settings with { Eu = setting };
        Assert.Equal(answer, rig.Desktop.EuAnswer());
        Assert.Equal(eu, rig.helper.isEU());
    }

    [Fact]
    public void App_events_go_to_the_analytics_log_and_the_other_calls_are_accepted()
    {
        Start();
        using var log = new LogCapture();
        // The text is not valid JSON, since unlock has no quotes. It must therefore be logged as a
        // plain string value, and parsing the log line has to give the same characters back.
        rig.helper.faceBookEvent("{\"type\":unlock,\"line\":6}");
        Ads.HideBanner();
        var line = PlatformHelper.getInst()!.analytics.Recent.Single(l => l.Contains("appEvent"));
        Assert.Equal("{\"type\":unlock,\"line\":6}", JsonDocument.Parse(line).RootElement.GetProperty("appEvent").GetString());
        Assert.Contains("dd {\"adType\":0}", rig.Desktop.Bridge.Calls);
        Assert.DoesNotContain(log.Lines, l => l.Contains("has no method"));
    }

    [Fact]
    public void A_second_request_while_a_reel_plays_is_ignored()
    {
        Start(reel: 1f);
        rig.host.StepSeconds(1.1f);
        var paid = new List<string>();
        Ads.ShowADS(2, 1000, () => paid.Add("first"));
        rig.host.Step(2);
        // No second reel starts, but the request still replaces the stored callback. The reel
        // already running therefore pays "second", and "first" never runs.
        Ads.ShowADS(2, 2000, () => paid.Add("second"));
        rig.host.StepSeconds(4f);
        Assert.Equal(1, Player.ReelsPlayed);
        Assert.Equal(new[] { "second" }, paid);
    }
}
