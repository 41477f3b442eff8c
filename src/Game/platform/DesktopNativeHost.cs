using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Beltworks.Engine;
using Game.Platform;

namespace CommonWorkFlow;

/// <summary>How the desktop host serves rewarded videos.</summary>
public enum VideoMode
{
    /// <summary>Videos are always ready; each one is a short sponsor reel, then the reward.</summary>
    Ready,
    /// <summary>No video is ever ready.</summary>
    Never,
    /// <summary>Videos are offered but skipped at once: no reel, reward 0.</summary>
    Skip,
}

/// <summary>
/// The native layer of the desktop: the bridge class whose static "aa" returns the bridge object, the
/// activity that answers "isEU", and the player of rewarded "videos". A video here is a sponsor reel
/// of our own art with a countdown, shown over the game; the application is paused around it as a
/// phone pauses around a real video, and afterwards the host sends what a phone's native layer sends:
/// one reward message, one closed message, and after a short cool-down the availability message and a
/// call of "RewardVedioLoaded". App events ("hh") go to the analytics log.
/// </summary>
public sealed class DesktopNativeHost : INativeBridgeClass
{
    /// <summary>The member states of the European Union by region code.</summary>
    public static readonly HashSet<string> EuRegions = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE",
        "IT", "LV", "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
    };

    public static DesktopNativeHost? Current { get => Single<DesktopNativeHost>.Value; private set => Single<DesktopNativeHost>.Value = value; }

    /// <summary>How this host serves videos and answers "isEU" (tests change it while it runs).</summary>
    public DesktopHostSettings Settings { get; set; }

    public string Name => NativeLayer.BridgeClassName;
    public DesktopAdBridge Bridge { get; }
    public DesktopActivity Activity { get; }
    public DesktopVideoPlayer Player { get; }

    DesktopNativeHost(DesktopVideoPlayer player, DesktopHostSettings settings)
    {
        Settings = settings;
        Player = player;
        Bridge = new DesktopAdBridge(this);
        Activity = new DesktopActivity(this);
    }

    /// <summary>
    /// Puts the desktop host in place as the native layer with <paramref name="settings"/> (the defaults when
    /// null); later calls return the same host, with the settings they give.
    /// </summary>
    public static DesktopNativeHost Install(DesktopHostSettings? settings = null)
    {
        if (Current != null && !Current.Player.IsDestroyed && NativeLayer.BridgeClass == Current)
        {
            if (settings != null) Current.Settings = settings;
            return Current;
        }
        if (NativeLayer.IsInstalled) Log.Warn($"desktop host: replacing the native layer {NativeLayer.BridgeClass!.Name}");
        var go = new GameObject("DesktopNativeHost");
        GameObject.DontDestroyOnLoad(go);
        var player = go.AddComponent<DesktopVideoPlayer>();
        go.AddComponent<SponsorReelView>().Bind(player);
        var host = new DesktopNativeHost(player, settings ?? new DesktopHostSettings());
        player.host = host;
        NativeLayer.Install(host, host.Activity);
        Current = host;
        Log.Info($"desktop native host in place; videos: {host.Settings.Videos.ToString().ToLowerInvariant()}");
        player.AnnounceAtStart();
        return host;
    }

    /// <summary>Parses the command line's word for a mode: "ready", "never" or "skip".</summary>
    public static bool TryParseVideoMode(string? text, out VideoMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "ready": mode = VideoMode.Ready; return true;
            case "never": mode = VideoMode.Never; return true;
            case "skip": mode = VideoMode.Skip; return true;
            default: mode = VideoMode.Ready; return false;
        }
    }

    public INativeObject? CallStatic(string method, INativeObject? activity)
    {
        if (method == "aa") return Bridge;
        Log.Warn($"desktop host: no static method {method}");
        return null;
    }

    /// <summary>The "isEU" answer: "1" or "0" from the setting, else from the region; "" when the region is unknown.</summary>
    public string EuAnswer()
    {
        if (Settings.Eu is bool set) return set ? "1" : "0";
        var region = Device.RegionCode;
        if (string.IsNullOrEmpty(region)) return "";
        return EuRegions.Contains(region) ? "1" : "0";
    }
}

/// <summary>The application's current activity on the desktop: it answers "isEU".</summary>
public sealed class DesktopActivity : INativeObject
{
    readonly DesktopNativeHost host;

    internal DesktopActivity(DesktopNativeHost host) => this.host = host;

    public string? Call(string method, params string[] args)
    {
        if (method == "isEU") return host.EuAnswer();
        Log.Warn($"desktop host: the activity has no method {method}");
        return null;
    }
}

/// <summary>The bridge object of the desktop host: the calls the game makes by name.</summary>
public sealed class DesktopAdBridge : INativeObject
{
    readonly DesktopNativeHost host;

    internal DesktopAdBridge(DesktopNativeHost host) => this.host = host;

    /// <summary>Every call made, "name" or "name arg", newest last (tests and diagnostics; capped).</summary>
    public readonly List<string> Calls = new();

    public string? Call(string method, params string[] args)
    {
        string arg = args.Length > 0 ? args[0] ?? "" : "";
        if (Calls.Count >= 200) Calls.RemoveRange(0, 100);
        Calls.Add(args.Length > 0 ? method + " " + arg : method);
        switch (method)
        {
            case "cc":
                Request(arg);
                return null;
            case "dd":
                Log.Info("desktop host: banners hidden (none are shown here)");
                return null;
            case "hh":
                if (PlatformHelper.getInst() is { } helper) helper.analytics.AppEvent(arg);
                else Log.Warn($"desktop host: app event {arg} with no analytics facade, dropped");
                return null;
            case "ii":
            case "jj":
                return null;
            default:
                Log.Warn($"desktop host: the bridge has no method {method}");
                return null;
        }
    }

    void Request(string json)
    {
        int adType, adPlace;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("adType", out var t) || !t.TryGetInt32(out adType) ||
                !root.TryGetProperty("adPlace", out var p) || !p.TryGetInt32(out adPlace))
            {
                Log.Warn($"desktop host: unreadable ad request {json}");
                return;
            }
        }
        catch (JsonException)
        {
            Log.Warn($"desktop host: unreadable ad request {json}");
            return;
        }
        if (adType != SDKSupervisorDemo.AdTypeVideo)
        {
            Log.Info($"desktop host: ad type {adType} is not served here");
            return;
        }
        host.Player.Request(adPlace);
    }
}

/// <summary>
/// Plays the desktop's rewarded videos on real (unscaled) time and sends the native side's messages
/// to the receiver object between frames. While a reel plays the application is paused and game time
/// stands still.
/// </summary>
public sealed class DesktopVideoPlayer : Component
{
    internal DesktopNativeHost? host;

    /// <summary>The settings of the host this player serves.</summary>
    public DesktopHostSettings Settings => host?.Settings ?? Defaults;
    static readonly DesktopHostSettings Defaults = new();

    readonly List<(float at, Action action)> timed = new();
    float savedTimeScale = 1f;

    /// <summary>A sponsor reel is on screen.</summary>
    public bool IsReelShowing { get; private set; }
    /// <summary>Seconds left of the reel on screen.</summary>
    public float SecondsLeft { get; private set; }
    /// <summary>Place of the video being played.</summary>
    public int Place { get; private set; }
    /// <summary>Reels played to the end since start.</summary>
    public int ReelsPlayed { get; private set; }

    /// <summary>Raised when a reel starts and when it ends (true while showing).</summary>
    public event Action<bool>? ReelChanged;

    protected override void OnDestroy()
    {
        if (IsReelShowing && Time.TimeScale == 0) Time.TimeScale = savedTimeScale;
        IsReelShowing = false;
        if (host != null && NativeLayer.BridgeClass == host) NativeLayer.Uninstall();
    }

    internal void AnnounceAtStart()
    {
        After(Settings.LoadSeconds, () =>
        {
            if (Settings.Videos == VideoMode.Never) return;
            SendAvailability(SDKSupervisorDemo.VideoPlace, true);
            SendAvailability(SDKSupervisorDemo.SecondVideoPlace, true);
        });
    }

    /// <summary>A rewarded video was asked for at <paramref name="place"/>; it starts on the next frame.</summary>
    internal void Request(int place)
    {
        if (IsReelShowing || pendingStart)
        {
            Log.Warn($"desktop host: a video is already playing; request at {place} ignored");
            return;
        }
        switch (Settings.Videos)
        {
            case VideoMode.Never:
                Log.Info($"desktop host: no video ready at {place}");
                After(0, () => SendResult(0));
                break;
            case VideoMode.Skip:
                Log.Info($"desktop host: video at {place} skipped");
                After(0, () =>
                {
                    SendResult(0);
                    Cooldown(place);
                });
                break;
            default:
                pendingStart = true;
                After(0, () => { pendingStart = false; BeginReel(place); });
                break;
        }
    }

    bool pendingStart;

    void BeginReel(int place)
    {
        Place = place;
        SecondsLeft = MathF.Max(0.05f, Settings.ReelSeconds);
        IsReelShowing = true;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        Log.Info($"desktop host: sponsor reel at place {place}, {SecondsLeft:0.#} s");
        ReelChanged?.Invoke(true);
        // As a phone does when the video takes the screen.
        Application.RaiseFocus(false);
        Application.RaisePause(true);
    }

    void EndReel()
    {
        IsReelShowing = false;
        SecondsLeft = 0;
        ReelsPlayed++;
        if (Time.TimeScale == 0) Time.TimeScale = savedTimeScale;
        ReelChanged?.Invoke(false);
        Application.RaisePause(false);
        Application.RaiseFocus(true);
        SendResult(1);
        Cooldown(Place);
    }

    void Cooldown(int place) => After(Settings.CooldownSeconds, () =>
    {
        if (Settings.Videos != VideoMode.Never) SendAvailability(place, true);
        Deliver("RewardVedioLoaded", "");
    });

    protected override void Update()
    {
        if (IsReelShowing)
        {
            SecondsLeft -= Time.UnscaledDeltaTime;
            if (SecondsLeft <= 0) EndReel();
        }
        if (timed.Count == 0) return;
        float now = Time.UnscaledTime;
        for (int i = 0; i < timed.Count; i++)
        {
            if (timed[i].at > now) continue;
            var action = timed[i].action;
            timed.RemoveAt(i--);
            try { action(); }
            catch (Exception e) { Log.Error($"desktop host: {e}"); CodeFaults.Seen("desktop host", e); }
        }
    }

    void After(float seconds, Action action) => timed.Add((Time.UnscaledTime + MathF.Max(0, seconds), action));

    // ---- messages to the game ----------------------------------------------------------------

    void SendAvailability(int place, bool hasAd) =>
        Deliver(NativeLayer.ReceiveMethod, Message(0, ("adType", 2), ("adPlace", place), ("hasAd", hasAd ? 1 : 0)));

    void SendResult(int reward)
    {
        Deliver(NativeLayer.ReceiveMethod, Message(1, ("adType", 2), ("reward", reward)));
        Deliver(NativeLayer.ReceiveMethod, Message(2, ("adType", 2), ("adPlayStatus", 0)));
    }

    static string Message(int msgType, params (string key, int value)[] fields)
    {
        var sb = new System.Text.StringBuilder("{\"function\":\"receivedAdMsg\",\"msgType\":");
        sb.Append(msgType.ToString(CultureInfo.InvariantCulture));
        foreach (var (key, value) in fields)
            sb.Append(",\"").Append(key).Append("\":").Append(value.ToString(CultureInfo.InvariantCulture));
        return sb.Append('}').ToString();
    }

    /// <summary>Hands a message to the receiver object by method name, as the native side does.</summary>
    static void Deliver(string method, string text)
    {
        var receiver = GameObject.Find(NativeLayer.ReceiverObjectName);
        if (receiver == null)
        {
            Log.Warn($"desktop host: no {NativeLayer.ReceiverObjectName} to receive {method} {text}");
            return;
        }
        receiver.SendMessage(method, text);
    }
}
