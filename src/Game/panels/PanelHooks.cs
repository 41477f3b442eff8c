using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Panels;

/// <summary>
/// What the line panels ask of the rooms above them: the tutorial pointer, the bonus-event timer and the
/// rating hook. The composition sets these when the game scene is built; while one is unset the panels
/// go on without it (no pointer is up, nothing is started). <see cref="Reset"/> clears them all.
/// </summary>
public static class PanelHooks
{
    /// <summary>A tutorial pointer is up.</summary>
    public static Func<bool>? isGuide;
    /// <summary>Show the pointer of a tutorial step under the given node.</summary>
    public static Action<int, Transform>? createGuide;
    /// <summary>Complete the tutorial step whose pointer is up.</summary>
    public static Action? removeGuide;
    /// <summary>Start the bonus-event countdown of the given seconds.</summary>
    public static Action<int>? startEventTime;
    /// <summary>The main screen's rating hook, called after lines 5 and 12 open.</summary>
    public static Action? autoOpenEvaluateUI;

    public static void Reset()
    {
        isGuide = null;
        createGuide = null;
        removeGuide = null;
        startEventTime = null;
        autoOpenEvaluateUI = null;
    }

    public static bool guiding => isGuide?.Invoke() ?? false;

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

    static LanguageData? previewTable;
    static bool previewTried;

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
