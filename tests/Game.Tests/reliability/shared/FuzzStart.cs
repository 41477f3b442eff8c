using Beltworks.Engine;
using Game.Core;
using Game.Core.Save;
using Game.Events;
using Game.Factory;
using Game.Layouts;
using Game.Platform;
using Game.Screens;

namespace Reliability;

/// <summary>
/// Archives the reader accepts, through the start as a player meets it: the file in a data folder of
/// its own and the whole start (scene "main", then "game", the main screen, the offline offer), then
/// the same bytes pasted as a save on the running game. Nothing may throw, the main screen must be
/// built, and the game must play only values it can (<see cref="ArchiveCheck"/>).
/// </summary>
public static class FuzzStart
{
    /// <summary>Values at and past the edges of what the game plays, for the structured archives.</summary>
    static readonly int[] Ids = [-1, 0, 1, 2, 3, 5, 12, 39, 40, 41, 999, int.MaxValue, int.MinValue];
    static readonly int[] Levels = [-5, 0, 1, 2, 50, 100, 101, 1000, int.MaxValue];
    static readonly int[] States = [0, 0, 2, 2, 1, 3, 7, -1];
    static readonly int[] Times = [-5, 0, 1, 30, 600, int.MaxValue];
    static readonly string[] Golds = ["0", "1", "-1", "98765432109876543210", new string('9', 690), "-" + new string('9', 40)];

    /// <summary>A well-formed archive of values drawn from the edges: line ids, track levels, states, bonuses, amounts.</summary>
    public static byte[] Structured(Random rng)
    {
        var a = new Archive
        {
            level = rng.Next(3) == 0 ? Levels[rng.Next(Levels.Length)] : rng.Next(1, 200),
            gold = Golds[rng.Next(Golds.Length)], needExp = Golds[rng.Next(Golds.Length)],
            loginNum = rng.Next(4) == 0 ? -rng.Next(1, 5) : rng.Next(0, 50),
            lastOffLineTime = DateTime.Now.Ticks - rng.NextInt64(0, TimeSpan.TicksPerDay * 3),
            engineDic = new Dictionary<int, EngineInfo>(), buffLst = new List<EventBuffInfo>(), guideIndex = rng.Next(0, 11),
            birthDay = DateTime.Now.ToString("yyyyMMdd"), preLoginDay = "20261201",
        };
        int lines = rng.Next(0, 8);
        for (int i = 0; i < lines; i++)
        {
            int id = rng.Next(3) == 0 ? Ids[rng.Next(Ids.Length)] : i + 1;
            var info = new EngineInfo
            {
                id = rng.Next(10) == 0 ? id + 1 : id,
                earnLv = rng.Next(3) == 0 ? Levels[rng.Next(Levels.Length)] : rng.Next(1, 60),
                productivityLv = rng.Next(4) == 0 ? Levels[rng.Next(Levels.Length)] : rng.Next(1, 60),
                beltLv = rng.Next(4) == 0 ? Levels[rng.Next(Levels.Length)] : rng.Next(1, 60),
                state = States[rng.Next(States.Length)],
            };
            a.engineDic.TryAdd(id, info);
        }
        for (int i = rng.Next(0, 4); i > 0; i--)
            a.buffLst.Add(new EventBuffInfo { type = (gameEventType)rng.Next(-1, 9), times = Times[rng.Next(Times.Length)], totalTime = Times[rng.Next(Times.Length)], isPermanent = rng.Next(4) == 0 });
        return NrbfArchiveWriter.ToBytes(a);
    }

    /// <summary>The whole start from a file holding <paramref name="bytes"/>, then the same bytes pasted; null when all held, else what went wrong.</summary>
    public static string? Check(byte[] bytes)
    {
        string folder = Path.Combine(Path.GetTempPath(), "beltworks-fuzzstart-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, ArchiveMgr.FileName), bytes);
        HeadlessHost? host = null;
        try
        {
            host = new HeadlessHost(folder);
            GameScenes.Register(new LaunchSettings { Platform = new PlatformSettings { Desktop = new DesktopHostSettings { Eu = false } } });
            Log.ClearRecent();
            SceneManager.LoadScene(GameScenes.Main);
            if (Problem(host, "start") is { } atStart) return atStart;
            // the paste: refused with a reason, or the scene "game" opens again on it
            var text = Convert.ToBase64String(bytes);
            var answer = SaveTransfer.import(text);
            if (answer == ImportProblem.None && Problem(host, "paste") is { } atPaste) return atPaste;
            host.Quit();
            return Thrown("quit");
        }
        catch (Exception e) { return "crash: " + e; }
        finally
        {
            try { host?.Dispose(); } catch (Exception) { }
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string? Problem(HeadlessHost host, string when)
    {
        host.Step(2);
        if (!host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game && GameMgr.hasInst, 600))
            return $"{when}: the scene \"game\" did not open";
        host.Step(30);
        if (Thrown(when) is { } thrown) return thrown;
        if (GameUIMgr.getInst() == null || BeltScroll.getInst() == null || EventUI.getInst() == null) return $"{when}: the main screen is not built";
        var gm = GameMgr.getInst();
        if (gm.level < 1 || gm.level > gm.maxLevel) return $"{when}: level {gm.level}";
        if (gm.gold.Sign < 0 || gm.needExp.Sign < 0) return $"{when}: an amount below 0";
        foreach (var (id, info) in gm.engineDic)
            if (ArchiveCheck.lineProblem(id, info) is { } p) return $"{when}: the game plays {p}";
        foreach (var buff in gm.buffLst)
            if (ArchiveCheck.buffProblem(buff) is { } p) return $"{when}: the game plays {p}";
        return null;
    }

    /// <summary>A component's exception is caught by the engine and logged: each one is a crash.</summary>
    static string? Thrown(string when)
    {
        foreach (var line in Log.Recent)
            if (line.Contains("Exception"))
                return $"crash: {when}: {line.Split('\n')[0]}";
        Log.ClearRecent();
        return null;
    }
}
