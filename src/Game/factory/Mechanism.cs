using System.Collections;
using System.Numerics;
using Beltworks.Engine;

namespace Game.Factory;

/// <summary>The belt an item is on.</summary>
public enum beltPosType
{
    beltOne = 0,
    beltTwo = 1,
}

/// <summary>
/// Base of every moving part of a belt and of every item. Belt velocities are world units per second,
/// zero or negative; the more negative, the faster.
/// </summary>
public class Mechanism : Component
{
    public beltPosType postype;
    public Rigidbody2D? body;
    public float velocity;
    public Engine? engine;
    public bool isRun;
    public bool isStay;
    public int curCout;

    /// <summary>Called by the drive every frame while it runs.</summary>
    public virtual void Drive() { }
    public virtual void stop() => isRun = false;
    public virtual void pause() => isRun = false;
    public virtual void play() => isRun = true;
    public virtual void setEngine(Engine eg) => engine = eg;
    public virtual void accelerateSpeed(float num) { }
    /// <summary>1 = accelerated look, 0 = normal look.</summary>
    public virtual void changeState(int state) { }
    public virtual void powVelocity(float v) { }
    public virtual void setVelocity(float v) => velocity = v;
    public virtual float getVelocity() => velocity;
    public virtual void setOffset() { }
    public virtual void startEvent() { }
    public virtual void sell() { }

    /// <summary>The line two levels up: a part sits under a drive, which sits under the line.</summary>
    public Engine? getEngine()
    {
        var up = Transform.Parent?.Parent;
        engine = up?.GameObject.GetComponent<Engine>();
        return engine;
    }
}

/// <summary>One segment of a belt: scrolls its texture with the belt's speed.</summary>
public class Belt : Mechanism
{
    public SpriteRenderer? beltRenderer;
    public Material? nomalMaterial;
    public Material? accelerateMaterial;
    public float offsetDir = -3.5f;
    public float textureSpeed = 1f;

    protected override void Awake()
    {
        beltRenderer ??= GetComponent<SpriteRenderer>();
        // Each segment scrolls its own copies, so segments sharing the template's materials do not add up.
        if (nomalMaterial != null) nomalMaterial = new Material(nomalMaterial);
        if (accelerateMaterial != null) accelerateMaterial = new Material(accelerateMaterial);
        if (beltRenderer != null && nomalMaterial != null) beltRenderer.Material = nomalMaterial;
        getEngine();
    }

    public override void Drive()
    {
        textureSpeed = MathF.Min(velocity * offsetDir, 6.8f);
        var m = beltRenderer?.Material;
        if (m == null) return;
        var o = m.MainTextureOffset;
        m.MainTextureOffset = new Vector2(o.X + textureSpeed * Time.DeltaTime, o.Y);
    }

    public override void setVelocity(float v)
    {
        velocity = v;
        if (v == 0) Log.Info(">>>>>>");
    }

    public override void setOffset()
    {
        if (engine?.info == null) return;
        int L = engine.info.beltLv;
        offsetDir = L < 3 ? 1.4f : L <= 38 ? 1.4f + 0.024f * L : 2.16f;
    }

    public override void changeState(int state)
    {
        if (beltRenderer == null) return;
        var m = state == 1 ? accelerateMaterial : nomalMaterial;
        if (m != null) beltRenderer.Material = m;
    }
}

/// <summary>A gear that turns with the belt; its "Gear_speed" child shows while accelerated.</summary>
public class Gear : Mechanism
{
    public float angular;
    public float radius = 0.74f;
    public GameObject? speedSp;

    protected override void Awake()
    {
        speedSp = Transform.Find("Gear_speed")?.GameObject;
        speedSp?.SetActive(false);
    }

    public override void Drive()
    {
        angular = velocity / radius * 57.29578f;
        if (angular == 0) return;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + angular * Time.DeltaTime);
    }

    public override void changeState(int state) => speedSp?.SetActive(state == 1);
}

/// <summary>A plain gear without an accelerated look.</summary>
public class GearYing : Mechanism
{
    public float angular;
    public float radius = 0.74f;

    public override void Drive()
    {
        angular = velocity / radius * 57.29578f;
        if (angular == 0) return;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + angular * Time.DeltaTime);
    }
}

/// <summary>A piston: plays "huosai_1" while accelerated, "huosai" otherwise.</summary>
public class Huosai : Mechanism
{
    public Animator? ani;

    protected override void Awake() => ani ??= GetComponent<Animator>();

    public override void changeState(int state) => ani?.Play(state == 1 ? "huosai_1" : "huosai", 0, 0f);
}

/// <summary>
/// Drops raw items onto the input belt at the line's production rate. The rate is kept as goods owed,
/// counted in game time frame by frame, so a drop interval that is not a whole number of frames loses
/// nothing. Where the belt cannot carry one item per good (drops closer than <see cref="MinDropSpacing"/>
/// on the belt, more than one every <see cref="MinDropInterval"/> seconds, or so soon that the next item
/// would fall into the one before it), one item carries several goods: a crate with its count, sold for
/// that many. An item appears hidden inside the machine's body and falls out of its mouth; the next one
/// drops only once the belt has carried this one out of its way, and carries what was owed meanwhile.
/// </summary>
public class MaterialMachine : Mechanism
{
    /// <summary>The shortest time between two drops: a line sells at most four crates a second, each with its label.</summary>
    public const float MinDropInterval = 0.25f;
    /// <summary>The least distance along the input belt between two drops (an item is 0.33 across).</summary>
    public const float MinDropSpacing = 0.55f;
    /// <summary>The most goods one crate carries.</summary>
    public const int MaxGoodsPerItem = 99;
    /// <summary>
    /// How fast a dropped item leaves the machine, downwards: it falls from the body to the belt in about
    /// 0.19 s (with the items' gentle gravity alone it would take 0.66 s, and the items behind it would wait).
    /// </summary>
    public const float DropSpeed = 3f;
    /// <summary>How far under the machine's centre an item appears: inside the body, hidden by it (a crate's top under the funnel).</summary>
    public const float SpawnDepth = 0.02f;

    int createCount = 60;
    public float oneTime = 0.2f;
    public GameObject? moreItemClone;
    // the indicator taken down last, kept hidden so that a line hovering at its cap builds no new one
    GameObject? parkedIndicator;
    public Animator? ani;
    public int aniIndex;
    public string aniName = "materialMachine";
    /// <summary>The spawn loop runs: goods are owed frame by frame and dropped when a crate's worth is owed.</summary>
    bool spawning;
    /// <summary>Goods produced and not yet dropped.</summary>
    double owed;
    /// <summary>The item dropped last: the next one waits until the belt has carried it out of the way.</summary>
    BeltItemBase? lastDrop;

    /// <summary>Raw items per minute; setting it also sets <see cref="oneTime"/>.</summary>
    public int createCountMinute
    {
        get => createCount;
        set
        {
            createCount = value;
            oneTime = 60f / value;
        }
    }

    protected override void Awake() => ani ??= GetComponent<Animator>();

    protected override void Start()
    {
        oneTime = 60f / createCountMinute;
        if (engine == null) getEngine();
    }

    protected override void OnDisable() => spawning = false;

    protected override void OnCloned(Component original)
    {
        spawning = false;
        owed = 0;
        lastDrop = null;
        moreItemClone = null;
        parkedIndicator = null;
    }

    /// <summary>Starts the spawn loop afresh: the first drop comes one drop interval later.</summary>
    public override void play()
    {
        isRun = true;
        if (!GameObject.ActiveInHierarchy) return;
        spawning = true;
        owed = 0;
    }

    protected override void Update()
    {
        if (!spawning || createCount <= 0) return;
        owed += Time.DeltaTime * (double)createCount / 60.0;
        int goods = goodsPerDrop();
        if (owed + 1e-6 < goods) return;
        // a drop held back at the mouth left more than a crate's worth owed: the next crate carries all of it
        int carry = owed + 1e-6 >= 2 * goods ? Math.Min(MaxGoodsPerItem, (int)(owed + 1e-6)) : goods;
        var line = engine ?? getEngine();
        if (line != null && line.canCreateItem() && !mouthClear(line, carry, out bool standing))
        {
            // the item under the mouth still moves: keep what is owed; a standing one stores no production
            owed = Math.Min(owed, standing ? goods : MaxGoodsPerItem);
            return;
        }
        if (drop(carry)) owed -= carry;
        // a full or standing line stores no production: it drops again once there is room
        else owed = Math.Min(owed, goods);
    }

    /// <summary>
    /// How many goods the next drop carries: one, unless drops one good apart would come closer than
    /// <see cref="MinDropSpacing"/> on the belt at its current speed (the base speed when it stands), more
    /// often than every <see cref="MinDropInterval"/> seconds, or before the belt has carried the item
    /// before out of the falling one's way (<see cref="clearSeconds"/>).
    /// </summary>
    public int goodsPerDrop()
    {
        if (createCount <= 0) return 1;
        var line = engine ?? getEngine();
        float belt = MathF.Abs(line?.beltIn?.velocity ?? 0);
        if (line != null) belt = MathF.Max(belt, MathF.Abs(line.speed));
        if (belt < 0.1f) belt = 0.1f;
        float interval = MathF.Max(MinDropInterval, MinDropSpacing / belt);
        float perSecond = createCount / 60f;
        if (perSecond * MathF.Max(interval, clearSeconds(LineGeometry.ItemSize, belt)) <= 1 + 1e-4f) return 1;
        interval = MathF.Max(interval, clearSeconds(LineGeometry.CrateSize, belt));
        return Math.Clamp((int)MathF.Ceiling(perSecond * interval - 1e-4f), 2, MaxGoodsPerItem);
    }

    /// <summary>How far a dropped item falls: from where it appears to where it rests on the input belt (line y 0).</summary>
    float fallHeight => Transform.LocalPosition.Y - SpawnDepth - LineGeometry.ItemRadius;

    /// <summary>Seconds a dropped item takes to fall <paramref name="height"/> from where it appears.</summary>
    static float fallSeconds(float height)
    {
        if (height <= 0) return 0;
        float g = MathF.Abs(Physics2D.Gravity.Y) * LineGeometry.ItemGravityScale;
        if (g < 1e-4f) return height / DropSpeed;
        return (MathF.Sqrt(DropSpeed * DropSpeed + 2 * g * height) - DropSpeed) / g;
    }

    /// <summary>
    /// Seconds a falling item of <paramref name="size"/> spends less than its size above its resting place,
    /// where it would overlap an item resting beside the mouth, until the belt pushes it: the push comes
    /// with the contact, reported after the physics step in which it landed.
    /// </summary>
    float lowSeconds(float size)
    {
        float h = fallHeight;
        return fallSeconds(h) - fallSeconds(h - size) + Time.FixedDeltaTime;
    }

    /// <summary>
    /// The shortest time between two drops of items <paramref name="size"/> across on a belt moving at
    /// <paramref name="belt"/> units a second, so that the falling one never overlaps the one before it:
    /// by the time the falling one comes within its size above the belt, the one before is a size along.
    /// </summary>
    float clearSeconds(float size, float belt) => lowSeconds(size) + size / belt;

    /// <summary>
    /// Whether an item carrying <paramref name="goods"/> may drop now: the item dropped last has left the
    /// belt, or lies far enough along that the belt carries it out of the falling one's way in time.
    /// <paramref name="standing"/> tells that it lies in the way and does not move.
    /// </summary>
    bool mouthClear(Engine line, int goods, out bool standing)
    {
        standing = false;
        var last = lastDrop;
        if (last == null || !last.isRun || last.engine != line || last.postype != beltPosType.beltOne || !last.GameObject.ActiveInHierarchy)
            return true;
        float size = goods > 1 || last.goods > 1 ? LineGeometry.CrateSize : LineGeometry.ItemSize;
        float along = last.Transform.Position.X - Transform.Position.X;
        if (along >= size) return true;
        if (!last.isStay) return false; // still falling
        float belt = MathF.Abs(line.beltIn?.velocity ?? 0);
        standing = belt < 0.01f;
        // by the time the new one falls within its size above the belt, this one must be a size along
        return along + belt * fallSeconds(fallHeight - size) >= size;
    }

    /// <summary>
    /// One extra drop (lifting the finger after a drag): one drop's worth of goods; shows the full-line
    /// indicator when the line is over its cap. With an item still under the mouth, the goods join the
    /// next drop instead.
    /// </summary>
    public void createItem()
    {
        int goods = goodsPerDrop();
        var line = engine ?? getEngine();
        if (spawning && line != null && line.canCreateItem() && !mouthClear(line, goods, out _)) owed += goods;
        else drop(goods);
    }

    /// <summary>One spawn attempt of an item carrying <paramref name="goods"/>; false when the line had no room (or the machine is stopped).</summary>
    bool drop(int goods)
    {
        var line = engine ?? getEngine();
        if (line == null) return false;
        bool placed = false;
        if (line.canCreateItem())
        {
            if (isRun)
            {
                var p = Transform.Position;
                var item = line.createInItemToBeltIn(new Vector3(p.X, p.Y - SpawnDepth, 0));
                if (item is BeltItemBase crate)
                {
                    crate.setDroppedGoods(goods);
                    if (crate.body != null) crate.body.Velocity = new Vector2(0, -DropSpeed);
                    lastDrop = crate;
                }
                placed = item != null;
                ani?.Play(aniName, 0, 0f);
            }
            if (moreItemClone != null && line.getTotalItemNum() < line.maxNumItem - 2)
            {
                moreItemClone.SetActive(false);
                parkedIndicator = moreItemClone;
                moreItemClone = null;
            }
        }
        else if (moreItemClone == null && line.reachedMaxCount())
        {
            var clone = parkedIndicator;
            parkedIndicator = null;
            if (clone != null) clone.SetActive(true);
            else
            {
                var template = Resources.LoadTemplate("Prefabs/Animation/game_04");
                if (template == null) return false;
                clone = GameObject.Instantiate(template);
                clone.Transform.SetParent(Transform.Parent, true);
            }
            var pulse = clone.GetComponent<Animator>();
            if (pulse?.Controller?.DefaultState is string first) pulse.Play(first, 0, 0f);
            clone.Transform.LocalPosition = new Vector3(LineGeometry.JointX, 0.07f, -10f);
            moreItemClone = clone;
        }
        return placed;
    }

    /// <summary>0 = normal spawning, 1 = boosted (restarts the loop so the faster rate applies at once).</summary>
    public void setAnimationIndex(int index)
    {
        aniIndex = index;
        aniName = index != 0 ? "materialMachine_red" : "materialMachine";
        if (index == 1) play();
    }
}
