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
public class BeltScroll : Component, ILineColumn
{
    static BeltScroll? inst;
    public static BeltScroll? getInst() => inst;

    public const string PoolName = "beltScroll";
    const string ItemFolder = "Prefabs/emoji/";

    public GameObject? engineTr;
    public GameObject? shadowTr;
    public float startY = -2f;
    public float gapH = 2.5f;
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
            lineStarted?.Invoke(id);
            if (productivityScale > 1) line.setProductivityScale(productivityScale);
            if (speedScale > 1) line.setSpeedScale(speedScale, true);
            if (sellScale > 1) line.setSellScale(sellScale);
            GameMgr.getInst().checkNextEngineCanUnlock(id);
        }
        updateShadowPos();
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

    // ---- item pools ----------------------------------------------------------------------------

    /// <summary>A sub-pool of the object pool "beltScroll" for a special item (event kinds and the gift).</summary>
    public void createPool(string name)
    {
        var template = Resources.LoadTemplate(ItemFolder + name);
        if (template == null || beltPool == null) return;
        if (beltPool.HasTemplate(name)) return;
        template.Name = name;
        beltPool.AddTemplate(template, name);
    }

    /// <summary>A line's item pool: raw items or finished goods.</summary>
    public void createPool(string name, int id, bool outItem)
    {
        if (beltMechanismDic.ContainsKey(name)) return;
        string path = id > 40 ? ItemFolder + (outItem ? "emoji28_2" : "emoji28_1") : ItemFolder + name;
        var template = Resources.LoadTemplate(path);
        if (template == null) return;
        beltMechanismDic[name] = template;
        poolMechanisms[name] = new List<Mechanism>();
    }

    public Mechanism? getPoolMechanism(string name, Transform parent)
    {
        if (poolMechanisms.TryGetValue(name, out var idle) && idle.Count > 0)
        {
            var first = idle[0];
            idle.RemoveAt(0);
            return first;
        }
        if (!beltMechanismDic.TryGetValue(name, out var template)) return null;
        var go = GameObject.Instantiate(template, parent, true);
        var mc = go.GetComponent<Mechanism>();
        if (mc == null) return null;
        tototalMechanicsCount += 1;
        mc.curCout = tototalMechanicsCount;
        return mc;
    }

    public void addPoolMechanism(string itemName, Mechanism mc)
    {
        if (!poolMechanisms.TryGetValue(itemName, out var idle))
            poolMechanisms[itemName] = idle = new List<Mechanism>();
        idle.Add(mc);
        mc.pause();
        mc.Transform.Position = new Vector3(10000, mc.curCout * 100, 0);
    }

    /// <summary>The waiting event's item, else a gift half the time while the gift buff runs, else none.</summary>
    public GameObject? getSpecialItem()
    {
        if (curWaitEventType != gameEventType.none)
        {
            var t = beltPool?.Spawn("buff" + (int)curWaitEventType);
            var item = t?.GameObject.GetComponent<BeltItemEvent>();
            if (item != null) item.eventType = curWaitEventType;
            curWaitEventType = gameEventType.none;
            return t?.GameObject;
        }
        if (havaGiffBuff && Rng.Range(0, 100) < 50)
            return beltPool?.Spawn("buff_gift")?.GameObject;
        return null;
    }

    // ---- buffs for all lines -------------------------------------------------------------------

    public void setProductivityScale(float scale, int id)
    {
        productivityScale = scale;
        forLines(id, line => line.setProductivityScale(scale));
    }

    public void setSpeedScale(float scale, int id, bool twoBelt)
    {
        speedScale = scale;
        forLines(id, line => line.setSpeedScale(scale, twoBelt));
    }

    public void setSellPriceScale(float scale, int id, bool twoBelt)
    {
        int next = (int)(sellScale * scale);
        sellScale = next < 2 ? 1 : next;
        int value = sellScale;
        forLines(id, line => line.setSellScale(value));
    }

    void forLines(int id, Action<Engine> apply)
    {
        if (id == 0)
        {
            foreach (var line in lineOrder) if (line.isUnlock()) apply(line);
            return;
        }
        var one = GetEngine(id);
        if (one != null && one.isUnlock()) apply(one);
    }

    // ---- which lines run -----------------------------------------------------------------------

    public static bool inCameraView(float enginePosY, float cameraY) => enginePosY > cameraY - 6 && enginePosY < cameraY + 6;
    public static bool inLoadingView(float enginePosY, float cameraY) => enginePosY > cameraY - 9 && enginePosY < cameraY + 9;

    public void checkInCameraView(float cameraY)
    {
        int newest = GameMgr.getInst().maxUnlockEngineID;
        for (int i = 0; i < lineOrder.Length; i++)
        {
            var line = lineOrder[i];
            if (line.id == newest) continue;
            var go = line.GameObject;
            float y = line.Transform.Position.Y;
            if (inCameraView(y, cameraY))
            {
                if (!go.ActiveSelf)
                {
                    if (line.isLoading()) curLoadingCount += 1;
                    go.SetActive(true);
                }
                if (y > cameraY + 2 * gapH) cameraViewMaxEngineID = line.id;
                else if (y < cameraY - 2 * gapH) cameraViewMinEngineID = line.id;
            }
            else if (go.ActiveSelf)
            {
                if (loadFinish) go.SetActive(false);
                else if (!inLoadingView(y, cameraY))
                {
                    go.SetActive(false);
                    if (line.isLoading())
                    {
                        curLoadingCount -= 1;
                        loadNext();
                    }
                }
            }
        }
    }

    /// <summary>A line's first sale: it has loaded, so it goes back to sleep unless the camera is on it.</summary>
    public void hideByLoaded(Engine line)
    {
        if (line.id == GameMgr.getInst().maxUnlockEngineID) return;
        curLoadingCount -= 1;
        float camY = Camera.Main != null ? Camera.Main.Transform.Position.Y : 0;
        if (!inCameraView(line.Transform.Position.Y, camY)) line.GameObject.SetActive(false);
        loadNext();
    }

    /// <summary>Wakes the next loading line, searching outwards from the camera.</summary>
    public void loadNext()
    {
        if (curLoadingCount >= maxLoadingCount) return;
        int newest = GameMgr.getInst().maxUnlockEngineID;
        bool up = true, down = true;
        for (int k = 1; k <= 42 && (up || down); k++)
        {
            if (up)
            {
                var line = GetEngine(cameraViewMaxEngineID + k);
                if (line == null || line.id >= newest) up = false;
                else if (tryLoad(line)) return;
            }
            if (down)
            {
                var line = GetEngine(cameraViewMinEngineID - k);
                if (line == null || line.id >= newest) down = false;
                else if (tryLoad(line)) return;
            }
        }
        loadFinish = true;
    }

    bool tryLoad(Engine line)
    {
        if (line.GameObject.ActiveSelf || !line.isLoading()) return false;
        line.GameObject.SetActive(true);
        curLoadingCount += 1;
        return true;
    }

    // the estimate is summed in place and credited as it is; it becomes an amount only when read
    readonly GoldTally hiddenSales = new();

    /// <summary>The hidden lines' earnings, credited a few times a second.</summary>
    IEnumerator hideEngineEarnGold()
    {
        var gm = GameMgr.getInst();
        while (true)
        {
            // waited out frame by frame: a new wait object every round would be the loop's only garbage
            float until = Time.GameTime + Rng.Range(0.1f, 0.4f);
            while (Time.GameTime < until) yield return null;
            hiddenSales.Set(Gold.Zero);
            int newest = gm.maxUnlockEngineID;
            for (int i = 0; i < lineOrder.Length; i++)
            {
                var line = lineOrder[i];
                var info = line.info;
                if (info == null || info.state != 2 || line.id == newest || line.GameObject.ActiveSelf) continue;
                if (info.productivityLv - info.beltLv > 30) continue;
                float r = Rng.Range(0.8f, 1.2f);
                int sales = (int)(line.productivity * r / 15);
                if (sales != 0) hiddenSales.AddProduct(line.sellPrice, sales);
            }
            gm.addGold(hiddenSales, true);
        }
    }

    // ---- drag acceleration ---------------------------------------------------------------------

    public void touchAccelerate(float deltaX, Vector2 touchPos)
    {
        if (deltaX > 0)
        {
            if (!accelerating)
            {
                touchPosY = touchPos.Y;
                Engine? found = null;
                for (int i = 0; i < lineOrder.Length; i++)
                {
                    var line = lineOrder[i];
                    if (!line.isUnlock()) continue;
                    float y = line.Transform.Position.Y;
                    if (y - 1.5f < touchPosY && touchPosY < y + 1f) { found = line; break; }
                }
                if (found == null) return;
                accelerating = true;
                if (GameMgr.getInst().guideIndex <= 0 && found.id == 1) guideLineDragged?.Invoke(found);
                curAccelerEngine = found;
            }
            allAccelerate = true;
            float a = curAccelerEngine!.Transform.Position.Y;
            for (int i = 0; i < lineOrder.Length; i++)
            {
                var line = lineOrder[i];
                if (!line.isUnlock() || !line.GameObject.ActiveInHierarchy) continue;
                line.beltIn?.accelerateSpeed(true, deltaX);
                if (!touchEffectDir.TryGetValue(line.id, out var effect))
                {
                    if (touchEffectTr == null) continue;
                    effect = GameObject.Instantiate(touchEffectTr, line.Transform, false);
                    touchEffectDir[line.id] = effect;
                }
                effect.Transform.Position = new Vector3(touchPos.X - 0.3f, touchPos.Y - a + line.Transform.Position.Y, 0);
            }
            return;
        }

        if (allAccelerate)
        {
            allAccelerate = false;
            for (int i = 0; i < lineOrder.Length; i++)
            {
                var line = lineOrder[i];
                if (line.isUnlock() && line.GameObject.ActiveInHierarchy) line.beltIn?.accelerateSpeed(false, deltaX);
            }
        }
        accelerating = false;
        curAccelerEngine = null;
        if (touchEffectDir.Count > 0)
        {
            foreach (var effect in touchEffectDir.Values) GameObject.Destroy(effect);
            touchEffectDir.Clear();
        }
    }
}
