using System.Text;
using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Core.Save;
using Game.Layouts;
using Game.Platform;

namespace Reliability;

/// <summary>
/// The properties the fuzzing checks, one input at a time, on a headless host with the tables and the
/// platform services: each returns null when it holds, or what went wrong. An exception escaping the
/// game's code is reported as "crash: ...". The test suite feeds them from CsCheck generators, the
/// bench from seeded random mutations (<see cref="FuzzRun"/>).
/// </summary>
public sealed class FuzzChecks : IDisposable
{
    readonly HeadlessHost host;
    readonly LevelData levels;
    readonly UnitData units;
    SDKSupervisorDemo ads = null!;
    public readonly byte[] ValidArchive;
    public readonly string LevelTableText, UnitTableText, LanguageTableText;
    public readonly byte[] ValidPrefs;

    public FuzzChecks()
    {
        host = new HeadlessHost();
        NativeLayer.Uninstall();
        SceneManager.Register("fuzz", () => ads = PlatformBootstrap.Create().Supervisor);
        SceneManager.LoadScene("fuzz");
        host.Step();
        (levels, units) = FactoryScene.Tables();
        ValidArchive = NrbfArchiveWriter.ToBytes(Played());
        string folder = ResPath.TablePath;
        LevelTableText = File.ReadAllText(folder + ResPath.LevelTable);
        UnitTableText = File.ReadAllText(folder + ResPath.UnitTable);
        LanguageTableText = File.ReadAllText(folder + ResPath.LanguageTable);
        ValidPrefs = Encoding.UTF8.GetBytes("{\n  \"soundOpen\": 1,\n  \"language\": \"en\",\n  \"rate\": 3\n}");
    }

    public void Dispose()
    {
        host.Dispose();
        NativeLayer.Uninstall();
    }

    /// <summary>A played archive: four lines, three bonuses, counters set.</summary>
    public static Archive Played()
    {
        var a = new Archive
        {
            level = 14, gold = "98765432109876543210987654321", needExp = "1500000000", loginNum = 9,
            lastOffLineTime = new DateTime(2026, 12, 20, 18, 30, 0).Ticks, useBuffNum = 4, guideIndex = 5,
            engineDic = new Dictionary<int, EngineInfo>(), buffLst = new List<EventBuffInfo>(),
            dailyBoostDay = "20261220", secretAgree = true, superAccelerateNum = 3, birthDay = "20261201",
            preLoginDay = "20261220", loginDay = 6, preAutoOpenEvaluateTime = "20261215",
        };
        for (int id = 1; id <= 4; id++)
            a.engineDic.Add(id, new EngineInfo { id = id, earnLv = 40 - 9 * id, productivityLv = 5, beltLv = 3, state = id < 4 ? 2 : 0 });
        a.buffLst.Add(new EventBuffInfo { type = gameEventType.ads, times = 999000, totalTime = 999999, isPermanent = true });
        a.buffLst.Add(new EventBuffInfo { type = gameEventType.productivityAccelerate, times = 30, totalTime = 60 });
        return a;
    }

    // ---- the archive reader ----------------------------------------------------------------------

    /// <summary>
    /// Any bytes: the reader never throws; a file it reads builds a game state with gold and
    /// experience at or above 0 and a level of the table; through the archive manager a file it does not
    /// read is moved aside (kept, never deleted) and the intact backup is played instead.
    /// </summary>
    public string? Archive(byte[] bytes)
    {
        try
        {
            var status = NrbfArchiveReader.Read(bytes, out var archive, out var problem);
            if (status == ArchiveReadStatus.Ok)
            {
                if (archive == null) return "Ok without an archive";
                var go = new GameObject("fuzz GameMgr");
                var gm = go.AddComponent<GameMgr>();
                gm.build(archive, levels, units);
                string? bad = gm.gold.Sign < 0 ? "gold below 0" : gm.needExp.Sign < 0 ? "experience below 0"
                    : gm.level < 1 || gm.level > gm.maxLevel ? $"level {gm.level}" : null;
                GameObject.DestroyImmediate(go);
                return bad;
            }
            if (archive != null || problem.Length == 0) return $"{status} with an archive or without a reason";
            return ThroughArchiveMgr(bytes);
        }
        catch (Exception e) { return "crash: " + e; }
    }

    string? ThroughArchiveMgr(byte[] bytes)
    {
        string path = Path.Combine(AppPaths.DataFolder, ArchiveMgr.FileName);
        foreach (var f in Directory.GetFiles(AppPaths.DataFolder, ArchiveMgr.FileName + "*")) File.Delete(f);
        File.WriteAllBytes(path, bytes);
        File.WriteAllBytes(BinarySaver.BackupPath(path), ValidArchive);
        var go = new GameObject("fuzz ArchiveMgr");
        var mgr = go.AddComponent<ArchiveMgr>();
        string? bad = null;
        if (mgr.curArchive?.level != 14) bad = "the backup was not played";
        var aside = Directory.GetFiles(AppPaths.DataFolder, ArchiveMgr.FileName + ".damaged-*");
        if (File.Exists(path)) bad ??= "the damaged archive was left in place";
        else if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes)) bad ??= "the damaged archive was not kept aside";
        GameObject.DestroyImmediate(go);
        return bad;
    }

    // ---- the message bridge ----------------------------------------------------------------------

    /// <summary>
    /// Any run of messages after one rewarded-video request: nothing throws, the receiver stays, and the
    /// reward is paid at most once.
    /// </summary>
    public string? Messages(IReadOnlyList<string> messages)
    {
        try
        {
            int paid = 0;
            ads.ShowADS(SDKSupervisorDemo.AdTypeVideo, SDKSupervisorDemo.VideoPlace, () => paid++);
            var receiver = GameObject.Find(NativeLayer.ReceiverObjectName);
            if (receiver == null) return "no receiver object";
            foreach (var m in messages) receiver.SendMessage(NativeLayer.ReceiveMethod, m);
            host.Step();
            ads._isfinish = null;
            if (ads.IsDestroyed) return "the supervisor was destroyed";
            return paid > 1 ? $"one request paid {paid} times" : null;
        }
        catch (Exception e) { return "crash: " + e; }
    }

    // ---- the table reader ------------------------------------------------------------------------

    public enum Table { Level, Unit, Language }

    /// <summary>Any text: the table parses, or a <see cref="TableFileException"/> names the file and a line of it.</summary>
    public string? TableText(Table kind, string text)
    {
        const string name = "fuzzed.assetbundle";
        try
        {
            switch (kind)
            {
                case Table.Level: TableFile.ParseLevel(text, name); break;
                case Table.Unit: TableFile.ParseUnit(text, name); break;
                default: TableFile.ParseLanguage(text, name); break;
            }
            return null;
        }
        catch (TableFileException e)
        {
            int lines = text.Split('\n').Length;
            if (e.FileName != name) return $"exception names {e.FileName}";
            if (e.Line < 0 || e.Line > lines + 1) return $"line {e.Line} of a {lines}-line text";
            if (!e.Message.Contains(name)) return "message without the file: " + e.Message;
            return null;
        }
        catch (Exception e) { return "crash: " + e; }
    }

    // ---- the preferences -------------------------------------------------------------------------

    /// <summary>
    /// Any bytes as the preferences file: reading never throws, the bytes stay either as the file or
    /// moved aside unchanged, and a save afterwards gives a file that reads back cleanly.
    /// </summary>
    public string? PrefsBytes(byte[] bytes)
    {
        try
        {
            string path = Prefs.FilePath;
            foreach (var f in Directory.GetFiles(AppPaths.DataFolder, Prefs.FileName + "*")) File.Delete(f);
            File.WriteAllBytes(path, bytes);
            Prefs.Reload();
            Prefs.GetInt("soundOpen");
            Prefs.GetString("language");
            bool kept = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
            var aside = Directory.GetFiles(AppPaths.DataFolder, Prefs.FileName + ".damaged-*");
            bool keptAside = aside.Length == 1 && File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes);
            if (!kept && !keptAside) return "the prefs bytes were neither kept nor moved aside";
            Prefs.SetInt("fuzz", 7);
            Log.ClearRecent();
            Prefs.Reload();
            if (Prefs.GetInt("fuzz") != 7 || Log.Recent.Exists(l => l.Contains("damaged"))) return "a saved prefs file did not read back";
            return null;
        }
        catch (Exception e) { return "crash: " + e; }
    }
}
