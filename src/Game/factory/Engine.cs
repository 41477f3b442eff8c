using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>
/// One production line of the column: input drive with its material machine, processing machine,
/// output drive and panel. Turns the line's record into belt speed, production rate and sale price,
/// places items on its belts and sells the goods that reach the point of sale.
/// </summary>
public class Engine : Component
{
    public int id;
    public BeltEngine? beltIn;
    public BeltEngine? beltOut;
    public LinePanel? engineUI;
    public int openLv = 1;
    public EngineInfo? info;
    public Gold sellPrice = 10;
    public int sellScale = 1;
    public int productivity = 1;
    public float productivityScale;
    public float speed;
    public float speedScale;
    public string itemInName = "";
    public string itemOutName = "";
    public int maxNumItem = 22;
    public Animator? ani;
    public string aniName = "";
    public List<FlyGold> poolFlyGold = new();
    public Gold sellgold;
    /// <summary>Goods this line has sold since it was built (a crate counts its goods), by its belts or by the hidden-line estimate.</summary>
    public long goodsSold;
    /// <summary>What those sales earned, in units of the line's price (sale multipliers and gifts included).</summary>
    public long priceUnitsEarned;
    int sellCountValue;
    Action<FlyGold>? giveBackLabel;

    /// <summary>Sales since the line was built; the first one tells the column the line has loaded.</summary>
    public int sellCount
    {
        get => sellCountValue;
        set
        {
            // Stored before the column is told, so isLoading() already answers false inside
            // hideByLoaded.
            sellCountValue = value;
            if (value == 1) BeltScroll.getInst()?.hideByLoaded(this);
        }
    }

    protected override void OnCloned(Component original)
    {
        poolFlyGold = new List<FlyGold>();
        giveBackLabel = null;
        restartAction = null;
        pricedId = pricedLv = -1;
        info = null;
        ani = null;
    }

    protected override void OnEnable()
    {
        // Shown again by the column: restart the drives, the item loops and the panel once the
        // whole hierarchy is active again (children become active after this call).
        if (info != null && info.state == 2 && itemInName.Length > 0) Invoke(restartAction ??= restartIfActive, 0f);
    }

    Action? restartAction;

    void restartIfActive()
    {
        // The call was deferred, so the line may have been hidden again in the meantime.
        if (GameObject.ActiveInHierarchy && info != null && info.state == 2) runStart();
    }

    public void init(int id, int openLv)
    {
        this.id = id;
        this.openLv = openLv;
        var gm = GameMgr.getInst();
        info = gm.getEngineInfo(id);
        engineUI?.initUI(info, openLv, this);
        if (info != null && info.state == 2)
        {
            itemInName = "emoji" + id + "_1";
            itemOutName = "emoji" + id + "_2";
            var column = BeltScroll.getInst();
            column?.createPool(itemInName, id, false);
            column?.createPool(itemOutName, id, true);
            runStart();
        }
        if (ani == null) makeMachineAni();
    }

    /// <summary>
    /// The level values are loaded first because both scale setters fall back to speed and
    /// productivity when no boost is running. Reapplying the stored scales lets a boost survive
    /// hiding and showing the line.
    /// </summary>
    public void runStart()
    {
        beltIn?.play();
        beltOut?.play();
        updateMechanism(BeltUpType.earn);
        updateMechanism(BeltUpType.beltSpeed);
        updateMechanism(BeltUpType.productivity);
        setSpeedScale(speedScale, false);
        setProductivityScale(productivityScale);
        engineUI?.autoUpdate();
    }

    public bool isLoading() => info != null && sellCount == 0;
    public bool isUnlock() => info != null && info.state == 2;
    public EngineInfo? getInfo() => info;

    public int getTotalItemNum() => (beltIn?.itemMachines.Count ?? 0) + (beltOut?.itemMachines.Count ?? 0);

    bool firstLineStanding => info != null && info.id == 1 && info.beltLv == 1;

    public bool canCreateItem()
    {
        if (info == null || info.state != 2) return false;
        // The comparison is strict: with a limit of 22, an item may still be made at 22, and
        // creation stops at 23.
        if (getTotalItemNum() > maxNumItem) return false;
        if (firstLineStanding && beltIn != null && beltIn.itemMachines.Count > 0) return false;
        return true;
    }

    public bool reachedMaxCount() => getTotalItemNum() > maxNumItem;

    /// <summary>
    /// Goods a second the line makes and sells: its machine's rate (a running productivity boost's
    /// instead); none while it is locked or its input belt stands (line 1 at belt level 1 sells only
    /// what the player drags along).
    /// </summary>
    public float goodsPerSecond()
    {
        if (info == null || info.state != 2 || firstLineStanding) return 0;
        int perMinute = productivityScale > 1 ? (int)productivityScale : productivity;
        return perMinute / 60f;
    }

    /// <summary>The sale price last worked out, for line <see cref="pricedId"/> at earn level <see cref="pricedLv"/>.</summary>
    Gold pricedAt;
    int pricedId = -1, pricedLv = -1, pricedVersion = -1;

    public void updateMechanism(BeltUpType type)
    {
        if (info == null) return;
        var gm = GameMgr.getInst();
        switch (type)
        {
            case BeltUpType.beltSpeed:
                speed = gm.getBeltSpeed(info.beltLv);
                if (speedScale == 0)
                {
                    beltIn?.updateVelocity(firstLineStanding ? 0 : speed);
                    beltOut?.updateVelocity(speed);
                }
                beltIn?.updateOffset();
                beltIn?.setOriVelocity(speed);
                break;
            case BeltUpType.productivity:
                productivity = gm.getProductivity(info.productivityLv);
                if (productivityScale == 0) beltIn?.updateMaterialSpeed(productivity);
                break;
            default:
                // a line shown again asks for its price: a price of many digits is only worked out once a level
                if (pricedId != id || pricedLv != info.earnLv || pricedVersion != gm.priceVersion)
                {
                    pricedAt = gm.getSellPrice(id, info.earnLv);
                    pricedId = id;
                    pricedLv = info.earnLv;
                    pricedVersion = gm.priceVersion;
                }
                sellPrice = pricedAt;
                break;
        }
    }

    public void updateUI() => engineUI?.updateUI();

    /// <summary>
    /// A scale above 1 replaces the level's speed instead of multiplying it: 3 sets the velocity to
    /// -3, even on the standing first line. Otherwise the belts return to their level speed.
    /// Without twoBelt the output drive keeps its velocity, though its state still changes.
    /// </summary>
    public void setSpeedScale(float scale, bool twoBelt)
    {
        speedScale = scale;
        if (scale > 1)
        {
            beltIn?.updateVelocity(-scale);
            if (twoBelt) beltOut?.updateVelocity(-scale);
            beltIn?.setOriVelocity(-scale);
            beltIn?.changeState(1);
            beltOut?.changeState(1);
            return;
        }
        float rest = firstLineStanding ? 0 : speed;
        beltIn?.updateVelocity(rest);
        if (twoBelt) beltOut?.updateVelocity(speed);
        beltIn?.setOriVelocity(rest);
        beltIn?.changeState(0);
        beltOut?.changeState(0);
    }

    public void setProductivityScale(float scale)
    {
        productivityScale = scale;
        var machine = beltIn?.materialMachine;
        // Without a material machine the scale is only remembered; runStart applies it again
        // later.
        if (machine == null) return;
        if (scale > 1)
        {
            // The scale itself becomes the count, with its fraction cut off: 2.9 gives 2.
            machine.createCountMinute = (int)scale;
            machine.setAnimationIndex(1);
        }
        else
        {
            machine.createCountMinute = productivity;
            machine.setAnimationIndex(0);
        }
    }

    public void setSellScale(float scale) => sellScale = (int)scale;

    /// <summary>The amount text of the last sale (what its label shows after the "+$").</summary>
    public string? lastSaleText { get; private set; }

    public void sellItem(int scale) => sellItem(scale, 1);

    /// <summary>One sale of an item carrying <paramref name="goods"/> goods: their sum, credited and shown once.</summary>
    public void sellItem(int scale, int goods)
    {
        var gm = GameMgr.getInst();
        if (goods < 1) goods = 1;
        int times = scale * sellScale * goods;
        ref var kept = ref keptSale(times, GameOptions.ofGame.notationKind);
        sellgold = kept.amount;
        gm.addGold(sellgold, true);
        goodsSold += goods;
        priceUnitsEarned += times;
        sellCount = sellCount + 1;
        BeltScroll.getInst()?.countSold(goods);
        lastSaleText = kept.text;
        int colour = scale * sellScale > 1 ? 1 : 0;
        // a sale of the price of a label still rising joins it instead of stacking a second on it
        for (int i = flying.Count - 1; i >= 0; i--)
            if (flying[i].tryMerge(kept.text!, colour)) return;
        var label = getPoolFlyGold();
        if (label == null) return;
        // with every lane taken (sales of several prices in a burst) this sale shows no label of its own
        if (freeLane(label.measure(kept.text!) + FlyGold.MergeRoom) is not float lane) { label.park(); addPoolFlyGold(label); return; }
        label.laneOffset = lane;
        label.fly(kept.text!, giveBackLabel ??= addPoolFlyGold, 0, colour);
        flying.Add(label);
    }

    /// <summary>The amount and label text of a sale at one multiplier of one price.</summary>
    struct SoldAmount
    {
        public int times;
        public Gold price, amount;
        public NotationKind notation;
        /// <summary>
        /// Null marks a place that has never been filled.
        /// </summary>
        public string? text;
        public int used;
    }

    // A line sells at the same price for long stretches, at a few multipliers (goods and gifts, each with
    // and without the running boosts' price scale): the last few amounts and texts are kept, so a sale
    // neither multiplies large amounts nor formats them anew, also when a boost starts or ends again.
    readonly SoldAmount[] soldKept = new SoldAmount[8];
    int soldClock;

    /// <summary>The kept sale at <paramref name="times"/> the line's price, made (in the least recently used place) when missing.</summary>
    ref SoldAmount keptSale(int times, NotationKind notation)
    {
        // Places hold the clock value of their last use, and unfilled ones hold 0, so they are
        // taken first. With stamps 1 to 6 in order, a hit on place 0 restamps it 7, and the next
        // miss overwrites place 1.
        int oldest = 0;
        for (int i = 0; i < soldKept.Length; i++)
        {
            ref var k = ref soldKept[i];
            // Price and notation belong to the key, so an upgrade or a change of notation makes a
            // new entry instead of showing an outdated text.
            if (k.text != null && k.times == times && k.notation == notation && k.price == sellPrice)
            {
                k.used = ++soldClock;
                return ref k;
            }
            if (soldKept[i].used < soldKept[oldest].used) oldest = i;
        }
        ref var kept = ref soldKept[oldest];
        kept.times = times;
        kept.price = sellPrice;
        kept.notation = notation;
        kept.amount = sellPrice * times;
        kept.text = GameMgr.getInst().getUnitOnePointString(kept.amount);
        kept.used = ++soldClock;
        return ref kept;
    }

    /// <summary>
    /// A null item passes straight through, so the create methods return null when the column has
    /// none to give. Without a drive the item is still positioned and tied to the line, but joins
    /// no belt.
    /// </summary>
    Mechanism? place(Mechanism? item, Vector3 pos, BeltEngine? drive)
    {
        if (item == null) return null;
        item.Transform.Position = new Vector3(pos.X, pos.Y, 0);
        item.Transform.EulerAngles = Vector3.Zero;
        item.setEngine(this);
        drive?.addItemMechanism(item);
        return item;
    }

    public Mechanism? createInItemToBeltIn(Vector3 pos) =>
        place(BeltScroll.getInst()?.getPoolMechanism(itemInName, Transform), pos, beltIn);

    public Mechanism? createOutItemToBeltIn(Vector3 pos) =>
        place(BeltScroll.getInst()?.getPoolMechanism(itemOutName, Transform), pos, beltIn);

    public Mechanism? createOutItemToBeltOut(Vector3 pos) =>
        place(BeltScroll.getInst()?.getPoolMechanism(itemOutName, Transform), pos, beltOut);

    public Mechanism? createSpecialItemBeltIn(Vector3 pos)
    {
        var special = BeltScroll.getInst()?.getSpecialItem(this);
        if (special == null) return null;
        var mc = special.GetComponent<Mechanism>();
        if (mc == null) return null;
        // Parents are compared by name, so lines need distinct object names for an item to move
        // over to this one.
        if (special.Transform.Parent?.Name != GameObject.Name) special.Transform.SetParent(Transform, true);
        return place(mc, pos, beltIn);
    }

    void makeMachineAni()
    {
        // The four machine animations repeat: ids 1 to 4 give 1 to 4, and 5 gives 1 again. Adding
        // 4 keeps the remainder from going negative, so id 0 gives 4.
        int n = ((id - 1) % 4 + 4) % 4 + 1;
        aniName = "makeMachine_" + n;
        var template = Resources.LoadTemplate("Prefabs/Animation/" + aniName);
        if (template == null || beltIn == null) return;
        var machine = GameObject.Instantiate(template, beltIn.Transform, false);
        ani = machine.GetComponent<Animator>();
    }

    public void playMakeAni()
    {
        if (ani == null) return;
        // Falls back to the controller's default state when no current state is reported; playing
        // from time 0 restarts the animation for each item.
        var state = ani.CurrentStateName ?? ani.Controller?.DefaultState;
        if (state != null) ani.Play(state, 0, 0f);
    }

    /// <summary>
    /// A label is instantiated only when the pool is empty, so the pool grows to the number of
    /// labels that were in flight together.
    /// </summary>
    public FlyGold? getPoolFlyGold()
    {
        if (poolFlyGold.Count > 0)
        {
            var label = poolFlyGold[0];
            poolFlyGold.RemoveAt(0);
            return label;
        }
        var template = BeltScroll.getInst()?.flyGoldTr;
        if (template == null || engineUI == null) return null;
        return GameObject.Instantiate(template, engineUI.Transform, false).GetComponent<FlyGold>();
    }

    /// <summary>The labels in the air, oldest first.</summary>
    readonly List<FlyGold> flying = new();

    /// <summary>
    /// Where a new label flies: at the usual place unless a label in the air covers it, else left of the
    /// labels there; null when its left edge would lie further than <see cref="FlyGold.MaxLaneShift"/>. A label takes
    /// the span [lane - width, lane] left of the sale stand (with room for a count), the new one
    /// <paramref name="want"/> wide.
    /// </summary>
    float? freeLane(float want)
    {
        float lane = 0;
        for (bool moved = true; moved;)
        {
            moved = false;
            foreach (var other in flying)
            {
                float w = other.width;
                if (w <= 0) continue;
                w += FlyGold.MergeRoom;
                bool covers = lane - want < other.laneOffset + FlyGold.LaneGap && lane > other.laneOffset - w - FlyGold.LaneGap;
                if (!covers) continue;
                lane = other.laneOffset - w - FlyGold.LaneGap;
                moved = true;
            }
            // the whole label, not only its right edge, stays within the furthest lane
            if (lane - want < -FlyGold.MaxLaneShift) return null;
        }
        return lane;
    }

    public void addPoolFlyGold(FlyGold label)
    {
        flying.Remove(label);
        label.Transform.Position = new Vector3(10000, 0, 0);
        poolFlyGold.Add(label);
    }
}
