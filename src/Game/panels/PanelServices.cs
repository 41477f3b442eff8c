using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Panels;

/// <summary>
/// The services the line panels use (videos, analytics, the click sound, texts), each safe when it is
/// missing. The tutorial is called directly (<c>Guide.ins</c>); what the rooms above must hear (an
/// opened line, a completed tutorial step) they hear from the game state's and the guide's events.
/// </summary>
public static class PanelServices
{
    // ---- the services the panels use, each safe when it is missing -------------------------------

    /// <summary>A rewarded video is ready at the panels' ad place.</summary>
    public static bool videoReady => SDKSupervisorDemo.ins?.HasVideoADS(SDKSupervisorDemo.VideoPlace) ?? false;

    /// <summary>Requests a rewarded video at the panels' ad place; <paramref name="watched"/> runs when it was watched.</summary>
    public static void showVideo(Action watched) =>
        SDKSupervisorDemo.ins?.ShowADS(SDKSupervisorDemo.AdTypeVideo, SDKSupervisorDemo.VideoPlace, watched);

    public static void design(string name) => PlatformHelper.getInst()?.GADesignEvent(name);

    public static void design(string name, int value) => PlatformHelper.getInst()?.GADesignEvent(name, value);

    public static void click() => MusicControl.getInst()?.playSound(soundType.buttonClick);

    /// <summary>Text <paramref name="id"/> in the current language (empty without a table holder).</summary>
    public static string text(int id) => GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";
}
