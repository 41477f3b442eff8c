/*
 * Builds three archives of growing size in memory, reads stored fixture files as bytes, and turns
 * an archive into text. Big takes its scalar fields from Played and puts its own lines and bonuses
 * in place of the two collections. Describe lets a test compare an archive with one read back from
 * bytes: equal texts mean equal printed members, and a mismatch shows as a differing text line.
 */
using System.Collections.Generic;
using System.IO;

namespace GameTests;

/// <summary>Archives with the values of the reference files, and helpers to reach those files.</summary>
internal static class ArchiveSamples
{
    public const string FixtureLibrary = "ArchiveFixtures, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Fixture(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "nrbf", name));

    public static Archive New() => new() { birthDay = "20261201" };

    public static Archive Played()
    {
        // The gold is about 9.9e28, over the long range of about 9.2e18, hence text. The ticks
        // come from a DateTime with no time zone, so the number is the same on each machine.
        var a = new Archive
        {
            level = 14,
            gold = "98765432109876543210987654321",
            needExp = "1500000000",
            loginNum = 9,
            lastOffLineTime = new DateTime(2026, 12, 20, 18, 30, 0).Ticks,
            useBuffNum = 4,
            engineDic = new Dictionary<int, EngineInfo>(),
            buffLst = new List<EventBuffInfo>(),
            guideIndex = 5,
            dailyBoostDay = "20261220",
            secretAgree = true,
            productivityAccelerateNum = 2,
            mysteriousGiftNum = 1,
            superAccelerateNum = 3,
            mysteriousStatueNum = 1,
            rejectEvaluateNum = 1,
            birthDay = "20261201",
            preLoginDay = "20261220",
            loginDay = 6,
            preAutoOpenEvaluateTime = "20261215",
        };
        // Adds to the dictionary made above, so it must run after the initializer; Add throws if
        // an id comes twice.
        void Line(int id, int earn, int prod, int belt, int state, int ads) =>
            a.engineDic.Add(id, new EngineInfo { id = id, earnLv = earn, productivityLv = prod, beltLv = belt, state = state, unlockAdsNum = ads });
        Line(1, 37, 22, 18, 2, 0);
        Line(2, 12, 9, 6, 2, 0);
        Line(3, 1, 1, 1, 2, 1);
        // State 0 marks a line that has a record but is not unlocked; the other three carry state
        // 2.
        Line(4, 1, 1, 1, 0, 1);
        a.buffLst.Add(new EventBuffInfo { type = gameEventType.ads, times = 999000, totalTime = 999999, isPermanent = true });
        a.buffLst.Add(new EventBuffInfo { type = gameEventType.productivityAccelerate, times = 30, totalTime = 60 });
        a.buffLst.Add(new EventBuffInfo { type = gameEventType.mysteriousGift, times = 12, totalTime = 60 });
        return a;
    }

    /// <summary>A late-game archive: 40 lines and five bonuses.</summary>
    public static Archive Big()
    {
        var a = Played();
        a.level = 180;
        a.engineDic = new Dictionary<int, EngineInfo>();
        for (int id = 1; id <= 40; id++)
            a.engineDic.Add(id, new EngineInfo { id = id, earnLv = 100 + id, productivityLv = 50 + id, beltLv = id, state = 2 });
        a.buffLst = new List<EventBuffInfo>();
        for (int i = 1; i <= 5; i++)
            a.buffLst.Add(new EventBuffInfo { type = (gameEventType)i, times = 10 * i, totalTime = 60 });
        return a;
    }

    /// <summary>Every stored member, as text, for comparing two archives.</summary>
    public static string Describe(Archive a)
    {
        // The R format keeps enough digits to tell neighbouring values apart, and the null marker
        // keeps a missing text distinct from an empty one.
        var parts = new List<string>
        {
            $"level={a.level}", $"gold={a.gold}", $"needExp={a.needExp}", $"loginNum={a.loginNum}",
            $"lastOffLineTime={a.lastOffLineTime}", $"lvOnlineTime={a.lvOnlineTime:R}", $"useBuffNum={a.useBuffNum}",
            $"guideIndex={a.guideIndex}", $"dailyBoostDay={a.dailyBoostDay ?? "<null>"}", $"secretAgree={a.secretAgree}",
            $"counters={a.virusAccelerateNum},{a.productivityAccelerateNum},{a.mysteriousGiftNum},{a.superAccelerateNum},{a.mysteriousStatueNum}",
            $"isEvaluate={a.isEvaluate}", $"rejectEvaluateNum={a.rejectEvaluateNum}", $"birthDay={a.birthDay ?? "<null>"}",
            $"preLoginDay={a.preLoginDay ?? "<null>"}", $"loginDay={a.loginDay}",
            $"preAutoOpenEvaluateTime={a.preAutoOpenEvaluateTime ?? "<null>"}",
        };
        // Lines follow the dictionary's enumeration order, so equal records added in another order
        // can give another text. Played's first line reads line[1]=1:37/22/18/2/0.
        if (a.engineDic == null) parts.Add("engineDic=<null>");
        else foreach (var (k, e) in a.engineDic)
                parts.Add($"line[{k}]={e.id}:{e.earnLv}/{e.productivityLv}/{e.beltLv}/{e.state}/{e.unlockAdsNum}");
        if (a.buffLst == null) parts.Add("buffLst=<null>");
        else foreach (var b in a.buffLst) parts.Add($"buff={b.type}:{b.times}/{b.totalTime}/{b.isPermanent}");
        return string.Join("\n", parts);
    }
}
