using Game.Core;

namespace Reliability;

/// <summary>
/// The soak's stand-in for the bonus events and their countdown items: starts a bonus on the column
/// (speed, productivity, sale multiplier, gift) with its record in the game state, counts it down in
/// game time, and ends it (the column's factors undone, the record removed). The checks compare the
/// column and the game state's bonus list against this book.
/// </summary>
internal sealed class BoostBook
{
    public sealed class Running
    {
        public gameEventType type;
        /// <summary>The game state's record; null for super acceleration, which has none.</summary>
        public EventBuffInfo? record;
        public int priceFactor = 1;
        public float secondsLeft;
    }

    public readonly List<Running> running = new();
    float tickPart;

    public void Clear() { running.Clear(); tickPart = 0; }

    /// <summary>Product of the sale factors running.</summary>
    public int PriceProduct()
    {
        int p = 1;
        foreach (var r in running) p *= r.priceFactor;
        return p;
    }

    /// <summary>After a start: every bonus record read from the archive gets its countdown and its effect again.</summary>
    public void Resume(SoakRun run)
    {
        foreach (var record in run.gm.buffLst.ToList())
        {
            if (record.times <= 0 && !record.isPermanent) { run.gm.removeBuff(record); continue; }
            Begin(run, record.type, record);
        }
    }

    /// <summary>A bonus event item was sold and its offer accepted.</summary>
    public void Take(SoakRun run, gameEventType type)
    {
        var same = running.Find(r => r.type == type);
        if (same != null)
        {
            // taking a running bonus again extends it
            if (same.record != null) same.record.times = same.record.totalTime;
            else same.secondsLeft = Config.superAccelerate_time;
            return;
        }
        run.gm.addBuffNum(type);
        if (type == gameEventType.superAccelerate) { Begin(run, type, null); return; }
        var record = run.gm.createBuff(type);
        if (record != null) Begin(run, type, record);
    }

    /// <summary>A sponsor reel was watched to the end: the ads bonus starts or lasts longer.</summary>
    public void AdsReward(SoakRun run, int seconds)
    {
        var ads = running.Find(r => r.type == gameEventType.ads);
        if (ads?.record != null)
        {
            ads.record.times += seconds;
            ads.record.totalTime = ads.record.times;
            return;
        }
        Begin(run, gameEventType.ads, run.gm.createBuffByAds(seconds));
    }

    void Begin(SoakRun run, gameEventType type, EventBuffInfo? record)
    {
        var c = run.column;
        var r = new Running { type = type, record = record };
        switch (type)
        {
            case gameEventType.virusAccelerate:
                c.setSpeedScale(Config.virusAccelerate_SpeedScale, 0, true);
                break;
            case gameEventType.productivityAccelerate:
                c.setProductivityScale(Config.productivityAccelerate_speedScale, 0);
                r.priceFactor = (int)Config.productivityAccelerate_priceScale;
                break;
            case gameEventType.mysteriousGift:
                c.havaGiffBuff = true;
                break;
            case gameEventType.superAccelerate:
                c.setProductivityScale(Config.superAccelerate_productScale, 0);
                c.setSpeedScale(Config.superAccelerate_speedScale, 0, true);
                r.priceFactor = (int)Config.superAccelerate_priceScale;
                r.secondsLeft = Config.superAccelerate_time;
                break;
            case gameEventType.ads:
                r.priceFactor = Config.bottomAds_priceScale;
                break;
            default:
                return;
        }
        if (r.priceFactor > 1) c.setSellPriceScale(r.priceFactor, 0, true);
        running.Add(r);
    }

    void End(SoakRun run, Running r, bool removeRecord)
    {
        var c = run.column;
        running.Remove(r);
        if (removeRecord && r.record != null) run.gm.removeBuff(r.record);
        bool stillFast = running.Exists(o => o.type is gameEventType.virusAccelerate or gameEventType.superAccelerate);
        bool stillProductive = running.Exists(o => o.type is gameEventType.productivityAccelerate or gameEventType.superAccelerate);
        switch (r.type)
        {
            case gameEventType.virusAccelerate:
            case gameEventType.superAccelerate:
                if (!stillFast) c.setSpeedScale(0, 0, true);
                if (r.type == gameEventType.superAccelerate && !stillProductive) c.setProductivityScale(0, 0);
                break;
            case gameEventType.productivityAccelerate:
                if (!stillProductive) c.setProductivityScale(0, 0);
                break;
            case gameEventType.mysteriousGift:
                c.havaGiffBuff = false;
                break;
        }
        if (r.priceFactor > 1) c.setSellPriceScale(1f / r.priceFactor, 0, true);
    }

    /// <summary>The countdown: whole seconds of running game time come off every bonus.</summary>
    public void Tick(SoakRun run, float dt)
    {
        tickPart += dt;
        while (tickPart >= 1f)
        {
            tickPart -= 1f;
            for (int i = running.Count - 1; i >= 0; i--)
            {
                var r = running[i];
                if (r.record != null)
                {
                    if (r.record.isPermanent) continue;
                    r.record.times -= 1;
                    if (r.record.times <= 0) End(run, r, true);
                }
                else if ((r.secondsLeft -= 1) <= 0) End(run, r, false);
            }
        }
    }

    /// <summary>A long absence ends the timed bonuses in the game state: their effects end with them.</summary>
    public void AfterAbsence(SoakRun run)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var r = running[i];
            if (r.record != null && !run.gm.buffLst.Contains(r.record)) End(run, r, false);
        }
    }
}
