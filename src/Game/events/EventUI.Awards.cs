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
                if (!isStart) openNotice(TipType.superAccelerate, _ => setSuperAccelerate(Config.superAccelerate_time), 0);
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
    /// Oldest first: item i at <see cref="buffItemOrigin"/> + i × <see cref="buffItemStep"/>. When more
    /// items run than <see cref="buffRowWidth"/> holds, the row shrinks (items and steps alike) so that every
    /// one stays in the strip, beside the event button, instead of running under it or out of the window.
    /// </summary>
    public void setBuffItemPos()
    {
        int n = buffLstTr.Count;
        float scale = 1;
        if (buffRowWidth > 0 && n > 0 && buffItemStep.X > 0)
        {
            float itemW = buffLstTr[0].Transform is RectTransform first ? first.SizeDelta.X : buffItemStep.X;
            float need = (n - 1) * buffItemStep.X + itemW;
            if (need > buffRowWidth) scale = buffRowWidth / need;
        }
        for (int i = 0; i < n; i++)
        {
            if (buffLstTr[i].Transform is not RectTransform rt) continue;
            rt.AnchoredPosition = buffItemOrigin + i * scale * buffItemStep;
            rt.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        }
    }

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
    public void setSuperAccelerate(int seconds)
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
