using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.Core.Save;
using Game.Events;
using Game.Factory;
using Game.Layouts;
using CommonWorkFlow;
using Game.Dialogs;
using Game.Platform;
using Game.Screens;

namespace Reliability;

/// <summary>
/// The real game (scene "main", then "game") on the headless host, played for a span of game time by a
/// seeded scripted player: drags, upgrades, level-ups, unlocks, the event panel's offers taken (a tap on
/// the event button) or left to run out, the daily boost, sponsor reels, pauses with absences, and a
/// quit and restart from its own save every <see cref="RestartEverySeconds"/>, the archive sometimes
/// damaged between the two; the start must read what the files hold. Every frame the checks of
/// <see cref="SoakChecks"/> run. Kills and a full disk are played for real by <see cref="KillSoak"/>,
/// with the game as a child process.
/// </summary>
public sealed class SoakRun
{
    public float GameSeconds = 3600;
    public float RestartEverySeconds = 3600;
    /// <summary>Seconds between the event panel's offers (its countdown); null keeps the game's own.</summary>
    public int? EventGapSeconds;
    public int Seed = 1;
    /// <summary>Called after each segment with the seconds played so far (the bench prints progress).</summary>
    public Action<float, SoakCounts>? Progress;
    /// <summary>Extra checks run every frame after the built-in ones (panels and events add theirs here).</summary>
    public readonly List<Func<SoakRun, string?>> ExtraChecks = new();

    public readonly SoakCounts Counts = new();
    internal Random rng = null!;
    internal HeadlessHost host = null!;
    internal BeltScroll column = null!;
    internal GameMgr gm = null!;
    internal EventUI events = null!;
    internal DailyBoostUI daily = null!;
    readonly SoakChecks checks;

    string folder = "";
    DateTime clock = new(2026, 12, 21, 10, 0, 0);
    Fault pendingFault;
    /// <summary>An offer is on the event button; the frame the player taps it (long.MaxValue: left to run out).</summary>
    bool offerOn;
    long offerTapAt = long.MaxValue;
    bool offerTapped;

    enum Fault { None, DamagedArchive }

    /// <summary>The log lines of this run since the last scan, and only those (other tests' lines stay in <see cref="Log.Recent"/>).</summary>
    readonly List<string> heard = new();

    void Hear(string line) { lock (heard) heard.Add(line); }

    string[] TakeHeard()
    {
        lock (heard)
        {
            var lines = heard.ToArray();
            heard.Clear();
            return lines;
        }
    }

    public SoakRun() => checks = new SoakChecks(this);

    public SoakCounts Run()
    {
        Log.Logged += Hear;
        try { return RunHeard(); }
        finally { Log.Logged -= Hear; }
    }

    SoakCounts RunHeard()
    {
        rng = new Random(Seed);
        folder = Path.Combine(Path.GetTempPath(), "beltworks-soak-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        try
        {
            float played = 0;
            Start(expected: null);
            while (played < GameSeconds)
            {
                float segment = Math.Min(RestartEverySeconds, GameSeconds - played);
                PlaySegment(segment);
                played += segment;
                HourlyHeap();
                Counts.Level = gm.level;
                Counts.LinesOpen = gm.getUnlockEngineNum();
                Progress?.Invoke(played, Counts);
                if (played >= GameSeconds) break;
                Restart();
            }
            host.Quit();
            host.Dispose();
        }
        catch (Exception e)
        {
            Counts.Crashes++;
            Counts.Problem("crash: " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);
            try { host?.Dispose(); } catch (Exception) { }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return Counts;
    }

    // ---- start and restart ----------------------------------------------------------------------

    void Start(ProgressKey? expected)
    {
        host = new HeadlessHost(folder, seed: rng.Next(), start: clock);
        GameScenes.Register(new LaunchSettings { Platform = new PlatformSettings { Desktop = new DesktopHostSettings { Eu = false } } }); // a player outside the EU: no consent to ask at the first start
        SceneManager.LoadScene(GameScenes.Main);
        if (!host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game, 600))
            throw new InvalidOperationException("the scene \"game\" did not open: " + string.Join(" | ", TakeHeard().TakeLast(5)));
        gm = GameMgr.getInst();
        column = BeltScroll.getInst() ?? throw new InvalidOperationException("no line column");
        events = EventUI.getInst() ?? throw new InvalidOperationException("no event panel");
        daily = events.dailyBoostUI ?? throw new InvalidOperationException("no daily boost");
        if (EventGapSeconds is int gap) { events.gapEventTime = gap; events.gapStartEventTime = Math.Min(gap, events.gapStartEventTime); }
        // The tutorial is not in the scene "game" yet: the player counts as past it, so the event cycle runs.
        if (gm.guideIndex < 5) gm.guideIndex = 5;
        var loaded = ProgressKey.Of(gm);
        if (expected != null && !loaded.Covers(expected))
        {
            Counts.Losses++;
            Counts.Problem($"restart {Counts.Restarts}: saved {expected}, loaded {loaded}");
        }
        offerOn = offerTapped = false;
        offerTapAt = long.MaxValue;
        checks.Baseline();
        // the panel's first frame: it restores the saved buffs and starts its countdown
        Step(1);
        if (events.state == EventUI.CycleState.idle) events.startEventTime(events.gapStartEventTime);
        ScanLog();
    }

    void Restart()
    {
        Counts.Restarts++;
        // a quit as the player makes it: the game saves; what the files then hold is what must come back
        host.Quit();
        if (pendingFault == Fault.DamagedArchive)
        {
            Counts.FaultsInjected++;
            Damage(Path.Combine(folder, ArchiveMgr.FileName));
        }
        var expected = NewestReadable();
        pendingFault = Fault.None;
        // mostly a short break; sometimes the next day, when the daily boost is offered again
        clock = Clock.Now + TimeSpan.FromSeconds(rng.Next(4) == 0 ? rng.Next(20, 28) * 3600 : rng.Next(5, 1800));
        host.Dispose();
        Start(expected);
    }

    /// <summary>Flips, cuts or overwrites a few bytes of a file.</summary>
    void Damage(string path)
    {
        if (!File.Exists(path)) return;
        var bytes = File.ReadAllBytes(path);
        switch (rng.Next(3))
        {
            case 0: for (int i = rng.Next(1, 4); i > 0 && bytes.Length > 0; i--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8)); break;
            case 1: bytes = bytes[..rng.Next(bytes.Length)]; break;
            default: if (bytes.Length > 0) rng.NextBytes(bytes.AsSpan(rng.Next(bytes.Length))); break;
        }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>What the game should load: the archive if it reads, else its backup (mended as the start mends it), else a new one.</summary>
    ProgressKey? NewestReadable()
    {
        string path = Path.Combine(folder, ArchiveMgr.FileName);
        foreach (var p in new[] { path, BinarySaver.BackupPath(path) })
            if (File.Exists(p) && NrbfArchiveReader.Read(File.ReadAllBytes(p), out var a, out _) == ArchiveReadStatus.Ok && a != null)
            {
                ArchiveCheck.mend(a);
                return ProgressKey.Of(a);
            }
        return null;
    }

    // ---- the player ----------------------------------------------------------------------------

    void PlaySegment(float seconds)
    {
        long endFrame = Counts.Frames + (long)Math.Ceiling(seconds / host.FrameTime);
        pendingFault = rng.Next(4) == 0 ? Fault.DamagedArchive : Fault.None;
        while (Counts.Frames < endFrame)
        {
            Act(endFrame);
            ScanLog();
        }
    }

    /// <summary>One thing the player does, with the frames it takes.</summary>
    void Act(long endFrame)
    {
        AnswerTip();
        switch (rng.Next(20))
        {
            case 0: case 1: case 2:
                Counts.Drags++;
                Drag((float)(rng.NextDouble() * 4 - 2), (float)(rng.NextDouble() * 8 - 4), (float)(rng.NextDouble() * 0.5), 0, rng.Next(2, 40));
                break;
            case 3:
                Counts.Drags++;
                Drag((float)(rng.NextDouble() * 4 - 2), (float)(rng.NextDouble() * 8 - 4), 0, (float)(rng.NextDouble() * 1.2 - 0.6), rng.Next(2, 30));
                break;
            case 4: case 5: Upgrade(); break;
            case 6:
                if (gm.canUpLevel() && gm.upGradeLevel()) Counts.LevelUps++;
                break;
            case 7: Unlock(); break;
            case 8: case 12:
                // while today's free boost is unused the panel offers no event: a player takes it soon
                if (daily.dailyBoostBtnActive())
                {
                    Tap(daily.dailyBoostBtn!, daily.onClick);
                    if (daily.dailyBoostBtnActive()) Broken("a tap on the daily boost button left it offered");
                    else Counts.DailyBoosts++;
                }
                break;
            case 9: WatchReel(); break;
            case 10:
                Counts.Pauses++;
                host.Pause();
                Step(rng.Next(1, 10));
                // a short switch away, or an absence long enough to end the timed bonuses
                host.AdvanceClock(TimeSpan.FromSeconds(rng.Next(2) == 0 ? rng.Next(1, 60) : rng.Next(120, 3600)));
                host.Resume();
                Step(1);
                break;
            case 11:
                // a generous sponsor: keeps the economy moving through the levels in a short run
                gm.addGold(gm.getBeltUpNeedGold(Math.Max(1, gm.maxUnlockEngineID), BeltUpType.earn, 5) * 3, true);
                break;
            default:
                // waiting, until the time comes to tap an offer
                Step(Math.Min(rng.Next(10, 600), (int)Math.Max(1, endFrame - Counts.Frames)), () => offerOn && Counts.Frames >= offerTapAt);
                break;
        }
        if (offerOn && Counts.Frames >= offerTapAt) TakeOffer();
        AnswerTip();
    }

    /// <summary>
    /// The tip dialog is up (a notice before a bonus starts, a reward, the offline earnings): the player
    /// lets the card open, reads it and presses its button with the pointer.
    /// </summary>
    void AnswerTip()
    {
        for (int i = 0; i < 3; i++) // a second notice may wait behind the first
        {
            var tip = GameUIMgr.getInst()?.tipUI;
            if (tip == null || !tip.havaTip) return;
            Step((int)(CommonTipUI.OpenSeconds / host.FrameTime) + 6);
            if (!tip.havaTip) return;
            var button = tip.onlyTip ? tip.btnEarn : tip.btnEarnMulti;
            if (button == null || !button.GameObject.ActiveInHierarchy) return;
            Counts.TipsAnswered++;
            Tap(button, tip.onlyTip ? tip.onConfirmClick : tip.onCollectClick);
            Step((int)(CommonTipUI.CloseDelay / host.FrameTime) + 2);
        }
    }

    /// <summary>An offer showed: the player taps it within its ten seconds, or (one in three) lets it run out.</summary>
    void OfferSeen()
    {
        offerOn = true;
        offerTapped = false;
        int window = (int)(EventUI.OfferSeconds / host.FrameTime) - 60;
        offerTapAt = rng.Next(3) == 0 ? long.MaxValue : Counts.Frames + rng.Next(1, Math.Max(2, window));
    }

    void TakeOffer()
    {
        // the button is on but not on screen (under the sponsor reel, say): a player waits until it shows
        if (!events.eventBtn!.GameObject.ActiveInHierarchy || UiQuery.ScreenCenter(events.eventBtn.GameObject) is not { } c || UiQuery.ControlAt(c) != events.eventBtn)
        {
            offerTapAt = Counts.Frames + 20;
            return;
        }
        offerTapAt = long.MaxValue;
        offerTapped = true;
        Tap(events.eventBtn!, events.onEventBtnClick);
        if (events.havaNoUseBuff()) { offerTapped = false; Broken("a tap on the event button left the offer on screen"); }
    }

    /// <summary>
    /// A tap in the middle of a button with the pointer, when the button is on screen and on top there;
    /// else (no place for it on this host's screen) its handler is called as the tap would.
    /// </summary>
    void Tap(Button button, Action handler)
    {
        var p = UiQuery.ScreenCenter(button.GameObject);
        if (p is { } c && c.X >= 0 && c.Y >= 0 && c.X < Screen.Width && c.Y < Screen.Height && UiQuery.ControlAt(c) == button)
        {
            Counts.Taps++;
            host.PointerDown(c.X, c.Y);
            Step(1);
            host.PointerUp();
            Step(1);
            return;
        }
        Counts.TapsByHandler++;
        var top = p is { } at ? UiQuery.ControlAt(at) : null;
        Counts.Problem($"frame {Counts.Frames}: {button.GameObject.Name} out of the pointer's reach (at {p}, on top there: {top?.GameObject.Name ?? "nothing"})");
        handler();
        Step(1);
    }

    void Broken(string problem)
    {
        Counts.BrokenInvariants++;
        Counts.Problem($"frame {Counts.Frames}: {problem}");
    }

    void Upgrade()
    {
        var lines = gm.engineDic.Values.Where(i => i.state == 2).ToList();
        if (lines.Count == 0) return;
        var info = lines[rng.Next(lines.Count)];
        var type = (BeltUpType)rng.Next(3);
        int lv = type switch { BeltUpType.beltSpeed => info.beltLv, BeltUpType.productivity => info.productivityLv, _ => info.earnLv };
        int n = rng.Next(3) == 0 ? rng.Next(2, 10) : 1;
        Gold cost = Gold.Zero;
        for (int i = 0; i < n; i++) cost += gm.getBeltUpNeedGold(info.id, type, lv + i);
        if (!gm.canBuy(cost)) return;
        gm.upGradeEngine(info.id, type, n, cost);
        Counts.Upgrades++;
    }

    void Unlock()
    {
        foreach (var info in gm.engineDic.Values.ToList())
        {
            if (info.state == 2) continue;
            var line = column.GetEngine(info.id);
            if (line == null || line.openLv > gm.level || !gm.isCanUnlockEngine(info.id)) continue;
            // what the unlock panel does: the record opens, and the column starts the line with the running bonuses
            if (gm.unlockEngineInfo(info.id))
            {
                column.unlockEngine(info.id, line.openLv);
                Counts.Unlocks++;
            }
            return;
        }
    }

    void WatchReel()
    {
        var ads = SDKSupervisorDemo.ins;
        if (ads == null || !ads.HasVideoADS(SDKSupervisorDemo.VideoPlace)) { Step(30); return; }
        bool rewarded = false;
        ads.ShowADS(SDKSupervisorDemo.AdTypeVideo, SDKSupervisorDemo.VideoPlace, () => rewarded = true);
        int frames = 0;
        while (!rewarded && frames < 60 * 30) { Step(1); frames++; }
        if (!rewarded) { Counts.Problem("a sponsor reel gave no reward in 30 s"); Counts.BrokenInvariants++; return; }
        Counts.ReelsWatched++;
    }

    // ---- frames --------------------------------------------------------------------------------

    /// <summary>Steps <paramref name="frames"/> frames (fewer when <paramref name="until"/> turns true), with the checks after each.</summary>
    internal void Step(int frames, Func<bool>? until = null)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            Counts.Frames++;
            bool shown = events.havaNoUseBuff();
            if (shown && !offerOn) OfferSeen();
            else if (!shown && offerOn)
            {
                offerOn = false;
                offerTapAt = long.MaxValue;
                if (!offerTapped) Counts.EventsIgnored++;
                else Counts.EventsTaken++;
            }
            checks.Run();
            if (until != null && until()) return;
        }
    }

    /// <summary>A component's exception is caught by the engine and logged: each one is a crash.</summary>
    void ScanLog()
    {
        foreach (var line in TakeHeard())
            if (line.Contains("[ERROR]") && line.Contains("Exception"))
            {
                Counts.Crashes++;
                Counts.Problem($"frame {Counts.Frames}: {line.Split('\n')[0]}");
            }
    }

    void Drag(float fromX, float fromY, float dx, float dy, int frames)
    {
        var p = ScreenOf(fromX, fromY);
        host.PointerDown(p.X, p.Y);
        Step(1);
        for (int i = 0; i < frames; i++)
        {
            p = ScreenOf(fromX + dx * (i + 1), fromY + dy * (i + 1));
            host.PointerMove(p.X, p.Y);
            Step(1);
        }
        host.PointerUp();
        Step(1);
    }

    static Vector2 ScreenOf(float worldX, float worldY)
    {
        float h = FactoryLayout.CameraSize * 2, w = h * Screen.Width / Screen.Height;
        return new Vector2((worldX / w + 0.5f) * Screen.Width, (0.5f - worldY / h) * Screen.Height);
    }

    void HourlyHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long heap = GC.GetTotalMemory(true);
        Counts.HeapPerHour.Add(heap);
        // flat after the first hour: a later hour may not hold half as much again (plus 4 MB of slack)
        Counts.InvariantsChecked++;
        long first = Counts.HeapPerHour[0];
        if (Counts.HeapPerHour.Count > 1 && heap > first * 3 / 2 + (4 << 20))
        {
            Counts.BrokenInvariants++;
            Counts.Problem($"managed heap {heap >> 20} MB after hour {Counts.HeapPerHour.Count}, {first >> 20} MB after the first");
        }
    }
}

/// <summary>The parts of the progress a restart must bring back.</summary>
public sealed record ProgressKey(int Level, string Gold, string Lines)
{
    public static ProgressKey Of(GameMgr gm) => new(gm.level, gm.gold.ToString(), LinesOf(gm.engineDic));
    public static ProgressKey Of(Archive a) => new(a.level, a.gold ?? "0", LinesOf(a.engineDic ?? new()));

    static string LinesOf(Dictionary<int, EngineInfo> d) =>
        string.Join(",", d.Values.OrderBy(i => i.id).Select(i => $"{i.id}:{i.earnLv}/{i.productivityLv}/{i.beltLv}/{i.state}"));

    /// <summary>Same level and lines; at least the gold (a few frames of sales may have run since the load).</summary>
    public bool Covers(ProgressKey saved) =>
        Level == saved.Level && Lines == saved.Lines &&
        Game.Core.Gold.TryParse(Gold, out var mine) && Game.Core.Gold.TryParse(saved.Gold, out var theirs) && mine >= theirs;

    public override string ToString() => $"level {Level}, gold {Gold}, lines {Lines}";
}
