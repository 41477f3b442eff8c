using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>
/// An item riding a line: a 2D body that the belts drive through their contacts on layer 8, and a
/// check loop that moves it on at the belt joint (x 1.22) and sells it past the point of sale (x 3.07).
/// Bodies have no friction, so an item keeps the velocity a belt gave it between two pushes. On the
/// rising output belt a moving belt also holds the item against the slope (its gravity is off while
/// it rides there), so it climbs at an even speed instead of slowing down and sliding back between
/// pushes; a stopped belt lets it slide back down to the joint.
/// </summary>
public class BeltItemBase : Mechanism
{
    public const int BeltLayer = LineGeometry.BeltLayer;
    public const float JointX = LineGeometry.JointX;
    public const float SaleX = LineGeometry.SaleX;

    public gameEventType eventType = gameEventType.none;
    /// <summary>Goods this item carries: 1, or a crate's count where the belt cannot carry one item per good.</summary>
    public int goods = 1;
    /// <summary>The crate and its count, shown while the item carries more than one good (template child "crate").</summary>
    CrateLook? crateLook;
    /// <summary>A dropped crate shows its count once it lands on the belt.</summary>
    bool countOnLanding;
    public Vector2 dir;
    public float velocityOffsetXY = 2f;
    /// <summary>Belt segments touched now; an item between two segments still touches one.</summary>
    int beltContacts;
    /// <summary>The body's gravity scale from its template, used whenever no moving slope holds the item.</summary>
    float fallGravity = -1;
    /// <summary>The check loop runs (one <see cref="checkOut"/> every <see cref="checkInterval"/> seconds of game time).</summary>
    bool checking;
    float nextCheck;

    /// <summary>Seconds between two position checks.</summary>
    protected virtual float checkInterval => 0.12f;

    protected override void Awake()
    {
        crateLook ??= GetComponentInChildren<CrateLook>(true);
        body ??= GetComponent<Rigidbody2D>();
        if (body != null && fallGravity < 0) fallGravity = body.GravityScale;
        dir = Vector2.Normalize(new Vector2(1f, 0.44f));
    }

    /// <summary>Gravity off while a moving output belt carries the item, the template's gravity otherwise.</summary>
    void updateGrip()
    {
        if (body == null || fallGravity < 0) return;
        body.GravityScale = isStay && postype == beltPosType.beltTwo && velocity != 0 ? 0 : fallGravity;
    }

    // A deactivated item's loop ends; its line's drives start it again when the line is shown.
    protected override void OnDisable() => checking = false;

    protected override void OnCloned(Component original) => checking = false;

    // The loop is a timer on the item itself rather than a routine, so placing an item allocates nothing.
    protected override void Update()
    {
        if (!checking) return;
        // Past the point of sale an item on the output belt is sold in this frame rather than at its next
        // check: a fast belt (a super acceleration) carried it up to 0.8 units further, out of the column.
        if (Time.GameTime < nextCheck && !(postype == beltPosType.beltTwo && Transform.Position.X > SaleX)) return;
        nextCheck = Time.GameTime + checkInterval;
        checkOut();
    }

    /// <summary>Sets the goods the item carries and its look: a crate with the count above one.</summary>
    public void setGoods(int count)
    {
        goods = Math.Max(1, count);
        crateLook?.show(goods);
        if (countOnLanding) landed();
    }

    /// <summary>
    /// Sets the goods of an item just dropped inside the material machine: a crate's count shows once the
    /// crate lands on the belt (inside the machine the badge would reach out past the machine's sides).
    /// </summary>
    public void setDroppedGoods(int count)
    {
        setGoods(count);
        if (goods <= 1) return;
        crateLook?.showCount(false);
        countOnLanding = true;
    }

    void landed()
    {
        countOnLanding = false;
        crateLook?.showCount(true);
    }

    public override void setEngine(Engine line)
    {
        engine = line;
        if (goods != 1) setGoods(1);
        postype = beltPosType.beltOne;
        velocity = 0;
        isStay = false;
        beltContacts = 0;
        updateGrip();
        if (body != null) body.Simulated = true;
        isRun = true;
        play();
    }

    public override void play()
    {
        if (!isRun || !GameObject.ActiveInHierarchy) return;
        checking = true;
        nextCheck = Time.GameTime + checkInterval;
    }

    public override void pause() { }

    public override void stop()
    {
        isRun = false;
        isStay = false;
        beltContacts = 0;
        postype = beltPosType.beltOne;
        velocity = 0;
        updateGrip();
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.Simulated = false;
        }
        checking = false;
    }

    public override void setVelocity(float v)
    {
        velocity = v;
        updateGrip();
        if (isStay) moveByVelocity(true);
    }

    /// <summary>Pushes the body with the belt's velocity: right on the input belt, up the slope on the output belt.</summary>
    public virtual void moveByVelocity(bool zeroMove)
    {
        if (body == null) return;
        if (velocity == 0 && !zeroMove) return;
        body.Velocity = postype == beltPosType.beltTwo ? dir * (-velocityOffsetXY) * velocity : new Vector2(-velocity, 0);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.Layer != BeltLayer) return;
        if (countOnLanding) landed();
        beltContacts++;
        isStay = true;
        var part = other.GetComponent<Mechanism>();
        velocity = part != null ? part.getVelocity() : 0;
        updateGrip();
        moveByVelocity(false);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.GameObject.Layer != BeltLayer) return;
        // Leaving one segment while resting on the next is no loss of contact: counting the segments
        // keeps the pushes coming at the joints between segments and between the two belts.
        if (beltContacts > 0) beltContacts--;
        isStay = beltContacts > 0;
        updateGrip();
    }

    /// <summary>One check of the product loop: transfer at the belt joint, sale past the point of sale.</summary>
    public virtual void checkOut()
    {
        if (isStay) moveByVelocity(false);
        var line = engine;
        if (line == null) return;
        float x = Transform.Position.X;
        if (postype == beltPosType.beltTwo && x > SaleX)
        {
            line.beltOut?.removeMechanism(this);
            stop();
            sell();
            return;
        }
        if (postype == beltPosType.beltOne && x > JointX)
        {
            postype = beltPosType.beltTwo;
            line.beltIn?.removeMechanism(this);
            line.beltOut?.addItemMechanism(this);
            // An item pushed over the joint by a standing input belt's last push (0 on a standing first
            // line) while it already rests on the output belt begins no new contact there: it takes the
            // output belt's speed now, or it would stay parked at the bend until that speed changed.
            if (velocity == 0 && isStay && line.beltOut != null) setVelocity(line.beltOut.velocity);
            else updateGrip();
        }
    }

    /// <summary>Gives a special item back to the object pool "beltScroll".</summary>
    protected void despawnToPool()
    {
        var pool = BeltScroll.getInst()?.beltPool;
        if (pool != null && pool.IsSpawned(Transform)) pool.Despawn(Transform);
        else GameObject.SetActive(false);
    }
}

/// <summary>A raw item: converted into finished goods at the processing machine (x −0.2).</summary>
public class BeltItem : BeltItemBase
{
    public const float MachineX = LineGeometry.MachineX;

    protected override float checkInterval => 0.1f;

    /// <summary>One check of the raw item's loop: converted once past the processing machine.</summary>
    public override void checkOut()
    {
        if (isStay) moveByVelocity(false);
        var line = engine;
        if (line == null) return;
        var p = Transform.Position;
        if (p.X <= MachineX) return;
        var at = new Vector3(p.X, p.Y + 0.05f, 0);
        var made = line.createSpecialItemBeltIn(at) ?? line.createOutItemToBeltIn(at);
        if (made != null)
        {
            if (made is BeltItemBase product) product.setGoods(goods);
            made.setVelocity(velocity);
            made.powVelocity(body != null ? body.Velocity.X : 0);
        }
        line.beltIn?.removeMechanism(this);
        line.playMakeAni();
        BeltScroll.getInst()?.addPoolMechanism(line.itemInName, this);
        stop();
    }
}

/// <summary>Finished goods: sold for one time the line's price (for each good a crate carries).</summary>
public class BeltItemOut : BeltItemBase
{
    public override void powVelocity(float v)
    {
        if (body != null) body.Velocity = new Vector2(v, 0);
    }

    public override void sell()
    {
        var line = engine;
        if (line == null) return;
        line.sellItem(1, goods);
        BeltScroll.getInst()?.addPoolMechanism(line.itemOutName, this);
    }
}

/// <summary>A bonus event's item: sold like goods, then offers its event.</summary>
public class BeltItemEvent : BeltItemBase
{
    public override void powVelocity(float v)
    {
        if (body != null) body.Velocity = new Vector2(v, 0);
    }

    public override void sell()
    {
        engine?.sellItem(1, goods);
        startEvent();
        despawnToPool();
    }

    public override void startEvent()
    {
        if (eventType != gameEventType.none) BeltScroll.getInst()?.eventItemSold(eventType);
    }
}

/// <summary>A gift: sold for six times the line's price (for each good it carries).</summary>
public class BeltItemGift : BeltItemBase
{
    public override void powVelocity(float v)
    {
        if (body != null) body.Velocity = new Vector2(v, 0);
    }

    public override void sell()
    {
        engine?.sellItem(Config.mysteriousGift_priceScale, goods);
        despawnToPool();
    }
}
