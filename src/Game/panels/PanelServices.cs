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
    sealed class PanelServicesState
    {
        public LanguageData? previewTable;
        public bool previewTried;
    }

    static PanelServicesState S => PerContext<PanelServicesState>.Get();

    // ---- the services the panels use, each safe when it is missing -------------------------------

    /// <summary>A rewarded video is ready at the panels' ad place.</summary>
    public static bool videoReady => SDKSupervisorDemo.ins?.HasVideoADS(SDKSupervisorDemo.VideoPlace) ?? false;

    /// <summary>Requests a rewarded video at the panels' ad place; <paramref name="watched"/> runs when it was watched.</summary>
    public static void showVideo(Action watched) =>
        SDKSupervisorDemo.ins?.ShowADS(SDKSupervisorDemo.AdTypeVideo, SDKSupervisorDemo.VideoPlace, watched);

    public static void design(string name) => PlatformHelper.getInst()?.GADesignEvent(name);

    public static void design(string name, int value) => PlatformHelper.getInst()?.GADesignEvent(name, value);

    public static void click() => MusicControl.getInst()?.playSound(soundType.buttonClick);

    /// <summary>Text <paramref name="id"/> in the current language.</summary>
    public static string text(int id)
    {
        var data = GameDataMgr.getInst();
        if (data?.languageData != null) return data.getLanguageTxt(id);
        return previewText(id);
    }

    static LanguageData? previewTable { get => S.previewTable; set => S.previewTable = value; }
    static bool previewTried { get => S.previewTried; set => S.previewTried = value; }

    /// <summary>
    /// Without the table loader (the factory preview, the tests) the panels read the packaged text table
    /// once themselves, in English; a table that cannot be read gives empty texts, logged once.
    /// </summary>
    static string previewText(int id)
    {
        if (!previewTried)
        {
            previewTried = true;
            try { previewTable = TableFile.LoadLanguage(ResPath.TablePath + ResPath.LanguageTable); }
            catch (Exception e) { Log.Warn(">>>>>>>>>>>>>>>panels: no text table: " + e.Message); }
        }
        var row = previewTable?.getConfigByID(id);
        return row != null && row.languageLst.Count > PreviewLanguage ? row.languageLst[PreviewLanguage] : "";
    }

    /// <summary>The language column of texts read without the table loader: English.</summary>
    public const int PreviewLanguage = 1;
}
