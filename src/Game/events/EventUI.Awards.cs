using System.Collections;
using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Events;

/// <summary>The event panel: granting events, the buffs' effects and their undo, the buff list, the super acceleration.</summary>
public partial class EventUI
{
    readonly Dictionary<EventBuffInfo, int> buffBoosts = new(ReferenceEqualityComparer.Instance);
    int superBoost;
    float superEnd = -1;
    Coroutine? superRun;
    /// <summary>The renovation whose reopening of the scene this panel hands its super acceleration to.</summary>
    Renovation? renovationSeen;

    /// <summary>Game time at which the running super acceleration ends; below 0 while none runs.</summary>
    public float superAccelerateEnd => isSupperAccelerate ? superEnd : -1;

    /// <summary>
    /// Grants an event: <paramref name="info"/> is its buff record (or null); <paramref name="isStart"/>
    /// restores a saved buff at start-up, at once and without a notice.
    /// </summary>
    public void addEventAward(gameEventType type, EventBuffInfo? info, bool isStart)
    {
        if ((int)type < 1 || (int)type > 6) { Log.Warn($">>>>>>>>>>>>>>>addEventAward: no event of kind {(int)type}"); return; }
        var gm = GameMgr.getInst();
        if (!isStart) gm.addBuffNum(type);
        switch (type)
        {
            case gameEventType.virusAccelerate:
            case gameEventType.productivityAccelerate:
            case gameEventType.mysteriousGift:
                if (info == null) { Log.Warn($">>>>>>>>>>>>>>>addEventAward: {type} without its buff record"); return; }
                if (isStart) startBuff(info);
                else openNotice(noticeOf(type), _ => startBuff(info), 0);
                break;
            case gameEventType.superAccelerate:
                // the workshop's boosts item lengthens it as it does the timed bonuses (not the daily free boost)
                if (!isStart) openNotice(TipType.superAccelerate, _ => setSuperAccelerate(gm.renovation.boostSeconds(Config.superAccelerate_time)), 0);
                break;
            case gameEventType.mysteriousStatue:
                // The dialog pays the reward itself.
                if (!isStart) openNotice(TipType.eventStatueTip, static _ => { }, Config.mysteriousStatue_awardTime);
                break;
            case gameEventType.ads:
                if (info != null) startBuff(info);
                break;
        }
    }

    static TipType noticeOf(gameEventType type) => type switch
    {
        gameEventType.virusAccelerate => TipType.virusAccelerate,
        gameEventType.productivityAccelerate => TipType.productivityAccelerate,
        gameEventType.mysteriousGift => TipType.mysteriousGift,
        _ => TipType.superAccelerate,
    };

    /// <summary>
    /// Opens a notice of the tip dialog; <paramref name="done"/> receives its result code. Without a tip
    /// dialog the notice is taken as confirmed at once (a statue reward is then lost, and logged).
    /// </summary>
    void openNotice(TipType type, Action<int> done, int tipInt)
    {
        if (tipOpener != null) { tipOpener(type, done, tipInt); return; }
        Log.Warn($">>>>>>>>>>>>>>>no tip dialog for the notice {type}; the event starts without it");
        done(0);
    }

    /// <summary>The boost of a buff kind.</summary>
    static BoostLedger.Boost boostOf(gameEventType type) => type switch
    {
        gameEventType.virusAccelerate => new(Config.virusAccelerate_SpeedScale, 0, 1, false),
        gameEventType.productivityAccelerate => new(0, Config.productivityAccelerate_speedScale, (int)Config.productivityAccelerate_priceScale, false),
        gameEventType.mysteriousGift => new(0, 0, 1, true),
        gameEventType.ads => new(0, 0, Config.bottomAds_priceScale, false),
        _ => new(0, 0, 1, false),
    };

    /// <summary>Shows the buff's countdown item and starts its effect (once per record).</summary>
    void startBuff(EventBuffInfo info)
    {
        createBuffItem(info);
        if (!buffBoosts.ContainsKey(info)) buffBoosts[info] = boosts.start(boostOf(info.type));
    }

    // ---- start-up -------------------------------------------------------------------------------

    void restoreBuffs(GameMgr gm)
    {
        bool adsSeen = false;
        foreach (var saved in gm.buffLst.ToArray())
        {
            if (saved == null) { gm.buffLst.Remove(saved!); continue; }
            if (saved.type == gameEventType.ads)
            {
                // One permanent doubling: a second ads record (a damaged save) would double the doubling.
                if (adsSeen) { Log.Warn(">>>>>>>>>>>>>>>a second ads buff in the save is dropped"); gm.removeBuff(saved); continue; }
                adsSeen = true;
            }
            addEventAward(saved.type, saved, true);
        }
    }

    /// <summary>The permanent doubled-sale buff: made again if the list has lost it, and shown as permanent.</summary>
    public void ensurePermanentBuff()
    {
        var gm = GameMgr.getInst();
        var record = gm.getEventBuffByType(gameEventType.ads);
        if (record == null)
        {
            record = gm.createBuffByAds(999999);
            addEventAward(gameEventType.ads, record, true);
        }
        record.isPermanent = true;
        updateBuffItem(record);
    }

    // ---- the buff list --------------------------------------------------------------------------

    public BuffItem? createBuffItem(EventBuffInfo info)
    {
        if (buffItemTr == null || eventBuffTrLst == null) { Log.Warn(">>>>>>>>>>>>>>>createBuffItem: no item template or list"); return null; }
        var go = GameObject.Instantiate(buffItemTr, eventBuffTrLst, false);
        go.SetActive(true);
        var item = go.GetComponent<BuffItem>();
        if (item == null) { GameObject.Destroy(go); return null; }
        item.eventUI = this;
        item.init(info);
        buffLstTr.Add(item);
        setBuffItemPos();
        return item;
    }

    /// <summary>
    /// Oldest first, from <see cref="buffItemOrigin"/> in steps of <see cref="buffItemStep"/>, as
    /// <see cref="BuffRow"/> arranges them in the room <see cref="buffRowWidth"/> gives: one row of full
    /// items while they fit, then the timed ones in two rows of half-height items, then one cell per kind;
    /// each item takes its face (<see cref="buffItemFace"/>) and shows or hides behind its cell's lead.
    /// </summary>
    public void setBuffItemPos()
    {
        int n = buffLstTr.Count;
        if (n == 0) return;
        var size = buffLstTr[0].Transform is RectTransform first ? first.SizeDelta : new Vector2(buffItemStep.X, 0);
        if (buffItemHeight > 0) size.Y = buffItemHeight;
        float gap = MathF.Max(0, buffItemStep.X - size.X);
        int columns = buffRowWidth > 0 && buffItemStep.X > 0 ? Math.Max(1, (int)((buffRowWidth + gap + 0.5f) / buffItemStep.X)) : 0;
        if (rowEntries.Length < n) { rowEntries = new BuffRow.BuffEntry[n * 2]; rowSlots = new BuffRow.Slot[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var info = buffLstTr[i].info;
            rowEntries[i] = new BuffRow.BuffEntry(info?.type ?? gameEventType.none, info?.isPermanent ?? false, info?.times ?? 0);
        }
        BuffRow.arrange(rowEntries.AsSpan(0, n), rowSlots.AsSpan(0, n), columns, buffItemOrigin, size, gap, halfFace: buffItemFace != null);
        for (int i = 0; i < n; i++)
        {
            var item = buffLstTr[i];
            var slot = rowSlots[i];
            if (item.compact != slot.compact) { item.compact = slot.compact; buffItemFace?.Invoke(item, slot.compact); }
            item.setShown(slot.shown);
            if (item.Transform is not RectTransform rt) continue;
            rt.AnchoredPosition = slot.position;
            rt.LocalScale = new Vector3(slot.scale, slot.scale, 1);
        }
    }

    BuffRow.BuffEntry[] rowEntries = [];
    BuffRow.Slot[] rowSlots = [];

    /// <summary>Lays an item out in its full face or its half-height one (set by the layout); without it items keep their face.</summary>
    public Action<BuffItem, bool>? buffItemFace;
    /// <summary>A full item's height in the list's units (0: the template's own).</summary>
    public float buffItemHeight;

    /// <summary>The width the buff row may take (0: no limit), in the list's units.</summary>
    public float buffRowWidth;

    public void updateBuffItem(EventBuffInfo info)
    {
        var item = buffLstTr.Find(b => ReferenceEquals(b.info, info));
        if (item != null) item.updateUI();
        else createBuffItem(info)?.updateUI();
    }

    /// <summary>
    /// After the game state dropped buff records on its own (a long absence ends the timed buffs): each
    /// item whose record is gone ends with its effect, and the permanent buff is there again.
    /// </summary>
    public void syncBuffs()
    {
        if (!GameMgr.hasInst) return;
        var list = GameMgr.getInst().buffLst;
        foreach (var item in buffLstTr.ToArray())
            if (item.info == null || !list.Contains(item.info)) removeBuffItem(item);
        ensurePermanentBuff();
    }

    /// <summary>Ends a buff: its effect is undone, its record and its item go.</summary>
    public void removeBuffItem(BuffItem item)
    {
        var info = item.info;
        if (info != null)
        {
            if (buffBoosts.Remove(info, out var id)) boosts.end(id);
            GameMgr.getInst().removeBuff(info);
        }
        buffLstTr.Remove(item);
        GameObject.Destroy(item.GameObject);
        setBuffItemPos();
    }

    // ---- super acceleration ---------------------------------------------------------------------

    /// <summary>
    /// Runs super acceleration for <paramref name="seconds"/> of game time: glow and streaks on the main
    /// camera, productivity 800, belt speed 7, sales × 4. A second one while it runs lengthens it to the
    /// later end instead of stacking.
    /// </summary>
    public void setSuperAccelerate(float seconds)
    {
        float end = Time.GameTime + seconds;
        if (isSupperAccelerate)
        {
            if (end > superEnd) superEnd = end;
            return;
        }
        superEnd = end;
        setEffects(true);
        isSupperAccelerate = true;
        superBoost = boosts.start(new BoostLedger.Boost(Config.superAccelerate_speedScale, Config.superAccelerate_productScale, (int)Config.superAccelerate_priceScale, false));
        superRun = StartCoroutine(superAccelerateRun());
    }

    /// <summary>A renovation opens the scene again: the super acceleration's seconds left go on in the new run.</summary>
    void carrySuperAcceleration(long _)
    {
        if (isSupperAccelerate) renovationSeen?.carrySuperAcceleration(superEnd - Time.GameTime);
    }

    IEnumerator superAccelerateRun()
    {
        while (Time.GameTime < superEnd) yield return new WaitForSeconds(superEnd - Time.GameTime);
        superRun = null;
        endSuperAccelerate();
    }

    void endSuperAccelerate()
    {
        if (!isSupperAccelerate) return;
        setEffects(false);
        isSupperAccelerate = false;
        boosts.end(superBoost);
        int n = GameMgr.getInst().superAccelerateNum;
        if (n > 0 && n % 3 == 0) autoOpenEvaluateUI?.Invoke();
    }

    /// <summary>The super acceleration's glow and blur; a player who asked for less motion gets neither.</summary>
    void setEffects(bool on)
    {
        if (GameOptions.ofGame.reducedMotionOn) on = false;
        if (cameraDrrect != null) cameraDrrect.Enabled = on;
        if (radialBlurEffect != null) radialBlurEffect.Enabled = on;
    }
}
