using System.Globalization;
using System.Text.Json.Nodes;
using Beltworks.Engine;
using Game.Core;
using Game.Platform;

namespace CommonWorkFlow;

/// <summary>
/// The ads supervisor: keeps which rewarded videos are ready per ad place, sends the requests, and runs
/// the caller's completion callback when the reward arrives. The game requests rewarded videos at
/// place 1000 only, and only after <see cref="HasVideoADS"/> said one is ready.
/// </summary>
/// <remarks>
/// The pending callback is cleared as it runs, so a repeated reward message for the same video pays
/// nothing more; the next request sets a new one.
/// </remarks>
public class SDKSupervisorDemo : SDKSupervisor
{
    public const int AdTypeBanner = 0;
    public const int AdTypeScreen = 1;
    public const int AdTypeVideo = 2;
    public const int VideoPlace = 1000;
    public const int SecondVideoPlace = 2000;

    public static SDKSupervisorDemo? ins { get => Single<SDKSupervisorDemo>.Value; set => Single<SDKSupervisorDemo>.Value = value; }

    /// <summary>A rewarded video is ready at place 1000.</summary>
    public bool m_HasVideoADS;
    /// <summary>A rewarded video is ready at place 2000.</summary>
    public bool m_HasVideoADS_2;
    public bool m_HasScreenADS;
    public bool m_HasBanner;
    /// <summary>An ad is on screen.</summary>
    public bool m_ADSPlaying;
    /// <summary>Place of the last request.</summary>
    public int m_AdPlace;
    /// <summary>Completion callback of the last request, until it runs.</summary>
    public Action? _isfinish;

    protected override void Publish() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    /// <summary>A rewarded video is ready at <paramref name="adPlace"/> (1000, or the second place for any other).</summary>
    public bool HasVideoADS(int adPlace) => adPlace == VideoPlace ? m_HasVideoADS : m_HasVideoADS_2;

    /// <summary>Requests an ad; <paramref name="isfinish"/> runs when its reward arrives.</summary>
    public void ShowADS(int adType, int adPlace, Action? isfinish)
    {
        m_AdPlace = adPlace;
        _isfinish = isfinish;
        switch (adType)
        {
            case AdTypeVideo:
                if (adPlace == VideoPlace) m_HasVideoADS = false;
                else if (adPlace == SecondVideoPlace) m_HasVideoADS_2 = false;
                m_ADSPlaying = true;
                break;
            case AdTypeScreen:
                m_HasScreenADS = false;
                m_ADSPlaying = true;
                break;
            case AdTypeBanner:
                m_HasBanner = false;
                break;
        }
        CallBridge("cc", "{\"adType\":" + adType.ToString(CultureInfo.InvariantCulture) +
                         ",\"adPlace\":" + adPlace.ToString(CultureInfo.InvariantCulture) + "}");
        if (Prefs.GetInt(PrefKeys.soundOpen, 0) == 1) MusicControl.getInst()?.bgm?.Stop();
    }

    /// <summary>Asks the native side to hide banners.</summary>
    public void HideBanner() => CallBridge("dd", "{\"adType\":0}");

    /// <summary>Availability of an ad type at a place; a place other than the two known ones sets both video flags.</summary>
    public void SetADSState(int adType, bool state, int adPlace)
    {
        switch (adType)
        {
            case AdTypeVideo:
                if (adPlace == VideoPlace) m_HasVideoADS = state;
                else if (adPlace == SecondVideoPlace) m_HasVideoADS_2 = state;
                else m_HasVideoADS = m_HasVideoADS_2 = state;
                break;
            case AdTypeScreen:
                m_HasScreenADS = state;
                break;
            case AdTypeBanner:
                m_HasBanner = state;
                break;
        }
    }

    public override void receivedAdMsg(JsonObject message)
    {
        if (!Read(message, "msgType", out int msgType) || !Read(message, "adType", out int adType)) return;
        switch (msgType)
        {
            case 0:
                if (!Read(message, "adPlace", out int adPlace) || !Read(message, "hasAd", out int hasAd)) return;
                SetADSState(adType, hasAd != 0, adPlace);
                break;
            case 1:
                if (!Read(message, "reward", out int reward)) return;
                if (reward == 0) return;
                RunPending();
                m_ADSPlaying = false;
                break;
            case 2:
                if (!Read(message, "adPlayStatus", out int status)) return;
                if (status != 0) return;
                m_ADSPlaying = false;
                if (adType == AdTypeScreen) RunPending();
                break;
        }
    }

    static bool Read(JsonObject message, string key, out int value)
    {
        if (AndroidSDKMsgHandler.TryReadInt(message, key, out value)) return true;
        Log.Warn($"native message dropped: \"{key}\" is not a whole number: {Shorten(message)}");
        return false;
    }

    static string Shorten(JsonObject message)
    {
        string text;
        // a lone surrogate escape ("\ud800") parses, but writing the text out again throws
        try { text = message.ToJsonString(); }
        catch (InvalidOperationException) { return "(a text with a broken escape)"; }
        return text.Length <= 256 ? text : text[..256] + "…";
    }

    /// <summary>Runs the pending callback once: it is taken off before it runs.</summary>
    void RunPending()
    {
        var callback = _isfinish;
        _isfinish = null;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"video reward callback failed: {e}"); CodeFaults.Seen("video reward callback", e); }
    }
}
