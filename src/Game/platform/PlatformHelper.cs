using System.Globalization;
using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;

namespace Game.Platform;

/// <summary>
/// The game's single door to analytics: forwards design events to the analytics package (all but the
/// tutorial's are held back until the tutorial is past its fourth step), builds the report events for
/// pauses and quits, the first start of a day and random events, forwards app events to the native
/// side, and answers whether the player is in the European Union. One instance for the whole run.
/// </summary>
public class PlatformHelper : Component
{
    public const string PackageNameText = "com.vex.ProductName";

    // Design events whose names the game chose (the others are named where they are sent).
    /// <summary>Suffix of "RandomEvent" + type when a random event is offered.</summary>
    public const string RandomEventAppearSuffix = "_Appear";
    /// <summary>Suffix of "RandomEvent" + type when the offer is taken.</summary>
    public const string RandomEventClickSuffix = "_Click";
    /// <summary>The offline earnings are offered.</summary>
    public const string OfflineEarnAppear = "OfflineEarn_Appear";
    /// <summary>The offline earnings were collected three times over (dialog code 5).</summary>
    public const string OfflineEarnAdsGet = "OfflineEarn_Ads_Get";
    /// <summary>The level-up reward is offered.</summary>
    public const string LvUpRewardAppear = "LvUpReward_Appear";
    /// <summary>The level-up reward was collected twice over (dialog code 5).</summary>
    public const string LvUpRewardAdsGet = "LvUpReward_Ads_Get";
    /// <summary>The free level-up (free experience) button is shown.</summary>
    public const string FreeLvUpAppear = "FreeLvUp_Appear";
    /// <summary>The free level-up button was pressed.</summary>
    public const string FreeLvUpClick = "FreeLvUp_Click";

    public const string NewPlayer = "newPlayer";
    public const string OldPlayer = "oldPlayer";

    public static PlatformHelper? instance { get => Single<PlatformHelper>.Value; set => Single<PlatformHelper>.Value = value; }
    public static PlatformHelper? getInst() => instance;

    /// <summary>
    /// Whether a random-event offer is on screen (the event panel's havaNoUseBuff); wired when the scene
    /// "game" is built, and the pause report leaves its part out while it is unset.
    /// </summary>
    public Func<bool>? havaNoUseBuff;

    public string packageName = "";

    /// <summary>The analytics package of the run, initialised when this facade is created.</summary>
    public readonly AnalyticsLog analytics = new();

    protected override void Awake()
    {
        instance = this;
        bool isNew = ArchiveMgr.getInst()?.isNewPlayer() ?? true;
        analytics.SetCustomDimension01(isNew ? NewPlayer : OldPlayer);
        analytics.Initialize();
    }

    protected override void Start()
    {
        // Input is a single pointer already: nothing to switch off for multi-touch.
        packageName = PackageNameText;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The pause report goes out whenever the application pauses or quits.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) applicationQuit();
    }

    protected override void OnApplicationQuit() => applicationQuit();

    // ---- design events -----------------------------------------------------------------------

    /// <summary>Sends a design event once the tutorial is past its fourth step; the tutorial's own ("Guide…") always.</summary>
    public void GADesignEvent(string name)
    {
        if (name == null) return;
        if (guideIndex() > 4 || name.StartsWith("Guide", StringComparison.Ordinal))
            analytics.NewDesignEvent(name);
    }

    /// <summary>Sends the design event "name:v", also during the tutorial.</summary>
    public void GADesignEvent(string name, int v)
    {
        if (name == null) return;
        analytics.NewDesignEvent(name + ":" + v.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The tutorial step: the game state's, else the archive's, else 0.</summary>
    static int guideIndex()
    {
        if (GameMgr.hasInst) return GameMgr.getInst().guideIndex;
        return ArchiveMgr.getInst()?.curArchive?.guideIndex ?? 0;
    }

    // ---- native side -------------------------------------------------------------------------

    /// <summary>Passes an app event text, unchanged, to a freshly obtained bridge object.</summary>
    public void faceBookEvent(string json) => NativeLayer.Call(NativeLayer.GetBridge(), "hh", json ?? "");

    /// <summary>True unless the activity's "isEU" answers exactly "0" (no answer counts as in the EU).</summary>
    public bool isEU() => NativeLayer.CallActivity("isEU") != "0";

    public string getPackageName() => PackageNameText;

    public void showBanner(bool show) { }
    public void umengLevel(int state, int levelId) { }
    public void umengEventByName(string name) { }

    // ---- reports -----------------------------------------------------------------------------

    /// <summary>The pause/quit report: drag and upgrade counts (then reset), and whether an event offer was left.</summary>
    public void applicationQuit()
    {
        AGDragEvent();
        AGLvUpEvent();
        if (GameMgr.hasInst)
        {
            var gm = GameMgr.getInst();
            gm.dragNum = 0;
            gm.upEngineNum = 0;
        }
        if (havaNoUseBuff is { } offerShowing)
        {
            bool showing;
            try { showing = offerShowing(); }
            catch (Exception e) { Log.Error($"analytics: event offer check failed: {e.Message}"); CodeFaults.Seen("analytics event offer check", e); return; }
            GADesignEvent("WhenKill_IsBuff:" + (showing ? 0 : 1));
        }
    }

    public void AGDragEvent()
    {
        if (!GameMgr.hasInst) return;
        GADesignEvent("WhenKill_Drag_Num:" + countBucket(GameMgr.getInst().dragNum));
    }

    public void AGLvUpEvent()
    {
        if (!GameMgr.hasInst) return;
        GADesignEvent("WhenKill__LineLvUp_Num:" + countBucket(GameMgr.getInst().upEngineNum));
    }

    /// <summary>First start of day <paramref name="day"/>: the player level and the highest unlocked line, bucketed.</summary>
    public void AGEverydayLoginEvent(int day, int level, int engineLv)
    {
        GADesignEvent("Day" + day + "Start_PlayerLevel:" + levelBucket(level));
        GADesignEvent("Day" + day + "Start_UnlockLine:" + lineBucket(engineLv));
    }

    /// <summary>A random event: state 0 it was offered, 1 the offer was taken.</summary>
    public void GABuffEvent(int buffType, int state)
    {
        GADesignEvent("RandomEvent" + buffType + (state == 0 ? RandomEventAppearSuffix : RandomEventClickSuffix));
    }

    public void GABuffEvent(gameEventType buffType, int state) => GABuffEvent((int)buffType, state);

    // ---- buckets -----------------------------------------------------------------------------

    public static int countBucket(int count) => count switch
    {
        <= 0 => 0,
        <= 5 => 1,
        <= 10 => 2,
        <= 30 => 3,
        <= 60 => 4,
        _ => 5,
    };

    public static int levelBucket(int level) => level switch
    {
        < 5 => 0,
        <= 10 => 1,
        <= 20 => 2,
        <= 40 => 3,
        <= 80 => 4,
        <= 120 => 5,
        <= 180 => 6,
        <= 228 => 7,
        _ => level,
    };

    public static int lineBucket(int id) => id switch
    {
        < 4 => 0,
        <= 6 => 1,
        <= 12 => 2,
        <= 20 => 3,
        <= 30 => 4,
        <= 40 => 5,
        <= 44 => 6,
        _ => id,
    };
}
