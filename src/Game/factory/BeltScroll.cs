using System.Collections;
using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>
/// The factory column: builds every line from the level table, stacks them, owns the item pools and the
/// shared buff values, turns a sideways drag into belt acceleration, and keeps the simulation cheap —
/// only the lines near the camera, the newest line and a few loading lines run; the others earn by an
/// estimate.
/// </summary>
public partial class BeltScroll : Component, ILineColumn
{
    static BeltScroll? inst { get => Single<BeltScroll>.Value; set => Single<BeltScroll>.Value = value; }
    public static BeltScroll? getInst() => inst;

    public const string PoolName = "beltScroll";
    const string ItemFolder = "Prefabs/emoji/";

    public GameObject? engineTr;
    public GameObject? shadowTr;
    public float startY = -2f;
    public float gapH = LineGeometry.GapH;
    public float startShadowY = 53.33f;
    public float dragMinY, dragMaxY;
    public float screenScale = 1f;
    public SortedDictionary<int, Engine> allEngines = new();
    public ObjectPool? beltPool;
    public ObjectPool? uiPool;
    public GameObject? flyGoldTr;
    public Dictionary<string, GameObject> beltMechanismDic = new();
    public Dictionary<string, List<Mechanism>> poolMechanisms = new();
    public int tototalMechanicsCount;
    public gameEventType curWaitEventType = gameEventType.none;
    public bool havaGiffBuff;
    public float productivityScale;
    public float speedScale;
    public int sellScale = 1;
    /// <summary>What the hidden lines earned in the last round of the estimate.</summary>
    public Gold hideEarnGold => hiddenSales.Value;
    public int maxLoadingCount = 8;
    public int curLoadingCount;
    public bool loadFinish;
    public int cameraViewMaxEngineID;
    public int cameraViewMinEngineID = 999;
    public ScrollMove? scrollMove;
    /// <summary>The texts of the lines' floating price labels, kept for the column's life.</summary>
    public readonly SaleLabelTexts saleTexts = new();
    public bool accelerating;
    public bool allAccelerate;
    public Engine? curAccelerEngine;
    public float touchPosY;
    public GameObject? touchEffectTr;
    public Dictionary<int, GameObject> touchEffectDir = new();
    Engine[] lineOrder = Array.Empty<Engine>();
    bool built;

    // ---- what the column tells the others -----------------------------------------------------

    /// <summary>The column was built for a player who has not started the tutorial: line 1 is where it begins.</summary>
    public event Action<Engine>? startGuide;
    /// <summary>A line has just been unlocked and started (the new-line celebration).</summary>
    public event Action<int>? lineStarted;
    /// <summary>A sideways drag began on line 1 while the tutorial had not started.</summary>
    public event Action<Engine>? guideLineDragged;
    /// <summary>An event item reached the point of sale: its event is offered.</summary>
    public event Action<gameEventType>? eventSold;

    /// <summary>An event item of <paramref name="type"/> was sold.</summary>
    public void eventItemSold(gameEventType type) => eventSold?.Invoke(type);

    /// <summary>Items reached a point of sale (or were counted as sold by a hidden line's estimate); the argument is how many.</summary>
    public event Action<int>? itemsSold;

    /// <summary>Tells the listeners that <paramref name="count"/> items were sold.</summary>
    public void countSold(int count) => itemsSold?.Invoke(count);

    protected override void Awake()
    {
        inst = this;
        scrollMove ??= GetComponent<ScrollMove>();
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    protected override void Start() => build();

    /// <summary>Builds the column; runs once, before the first frame of the scene.</summary>
    public void build()
    {
        if (built) return;
        built = true;
        var gm = GameMgr.getInst();

        beltPool = PoolManager.Pools[PoolName];
        uiPool = PoolManager.Pools["UI"];
        flyGoldTr = Resources.LoadTemplate("Prefabs/UI/flyGold");

        for (int i = 1; i <= 5; i++) createPool("buff" + i);
        createPool("buff_gift");

        dragMinY = startY;
        foreach (var (lineId, lv) in lineRows(gm.levelData))
        {
            if (engineTr == null) break;
            var go = GameObject.Instantiate(engineTr, Transform, true);
            go.Name = "engine" + lineId;
            var p = go.Transform.Position;
            go.Transform.Position = new Vector3(p.X, startY + gapH * (lineId - 1), 0);
            dragMaxY += gapH;
            var line = go.GetComponent<Engine>();
            if (line == null) continue;
            line.init(lineId, lv);
            // a bonus started before the column was built (a restored one, at start) reaches its lines too
            if (line.isUnlock()) applyRunningBoosts(line);
            if (gm.guideIndex <= 0 && lineId == 1) startGuide?.Invoke(line);
            if (line.isLoading()) curLoadingCount += 1;
            allEngines[lineId] = line;
        }
        lineOrder = allEngines.Values.ToArray();

        cameraViewMaxEngineID = cameraViewMinEngineID = gm.maxUnlockEngineID;
        updateShadowPos();
        Transform.LocalScale = new Vector3(screenScale, screenScale, 1);
        dragMinY = MathF.Max(dragMinY, 0);
        dragMaxY = (dragMaxY - 2 * gapH) * screenScale;

        int n = gm.getCanUnlockEngineNum();
        float startHeight = n > 3 ? (n - 2.5f) * gapH * screenScale : 0;
        if (scrollMove != null) scrollMove.init(dragMinY, dragMaxY, startHeight);
        else checkInCameraView(startHeight);

        StartCoroutine(hideEngineEarnGold());
    }

    /// <summary>The lines the level table reveals, in table order, each with the level at which it opens.</summary>
    static List<(int id, int level)> lineRows(LevelData table)
    {
        var rows = new List<(int, int)>();
        var seen = new HashSet<int>();
        foreach (var row in table.allData)
            if (row.unlockBeltID > 0 && seen.Add(row.unlockBeltID)) rows.Add((row.unlockBeltID, row.level));
        if (!seen.Contains(1))
        {
            // Line 1 is the one every player starts with; a table without its row still gets it, at level 1.
            Log.Warn(">>>>>>>>>>>>>>>the level table reveals no line 1; line 1 opens at level 1");
            rows.Insert(0, (1, 1));
        }
        return rows;
    }

    // ---- lines ---------------------------------------------------------------------------------

    public Engine? GetEngine(int id) => allEngines.TryGetValue(id, out var line) ? line : null;

    public void unlockEngine(int id, int lv)
    {
        var before = GetEngine(id - 1);
        if (before == null || !before.isUnlock()) return;
        var line = GetEngine(id);
        if (line == null) return;
        line.init(id, lv);
        if (line.isUnlock())
        {
            // The newest line always runs and is passed over by the view check and the hidden-lines
            // estimate; opened while the camera was elsewhere (a reward can finish after the player
            // scrolled away), it would otherwise stay asleep and earn nothing.
            if (!line.GameObject.ActiveSelf) line.GameObject.SetActive(true);
            lineStarted?.Invoke(id);
            applyRunningBoosts(line);
            GameMgr.getInst().checkNextEngineCanUnlock(id);
            // the line that was the newest is an ordinary line now: it sleeps if out of view
            var cam = scrollMove?.mainCamera ?? Camera.Main;
            if (cam != null) checkInCameraView(cam.Transform.Position.Y);
        }
        updateShadowPos();
    }

    /// <summary>Gives a line that starts running the bonus values in force on the column.</summary>
    void applyRunningBoosts(Engine line)
    {
        if (productivityScale > 1) line.setProductivityScale(productivityScale);
        if (speedScale > 1) line.setSpeedScale(speedScale, true);
        if (sellScale > 1) line.setSellScale(sellScale);
    }

    public void updateEngine(int id) => GetEngine(id)?.updateUI();

    public void updateEngine(int id, BeltUpType type)
    {
        var line = GetEngine(id);
        if (line == null) return;
        line.updateUI();
        line.updateMechanism(type);
    }

    public void updateShadowPos()
    {
        if (shadowTr == null) return;
        int u = GameMgr.getInst().getUnlockEngineNum();
        var p = shadowTr.Transform.LocalPosition;
        shadowTr.Transform.LocalPosition = new Vector3(p.X, startShadowY + gapH * (u - 1), p.Z);
    }
}
