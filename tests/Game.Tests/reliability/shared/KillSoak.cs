using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Beltworks.Engine;
using Game.Core;
using Game.Core.Save;

namespace Reliability;

/// <summary>
/// The soak that really kills: the built game runs as a child process (headless, frames as fast as it
/// can) on a returning player's archive in a real small file system (a tmpfs of its own), and is ended
/// with SIGKILL every few game minutes: at a random moment, right as an autosave begins, or while a
/// temporary file of a save is on disk. Some runs end normally; between runs the archive is sometimes
/// damaged; now and then the file system is filled to the last byte, so the log, the preferences, the
/// statistics and the archive all meet a real ENOSPC, and freed again later.
/// Game time is the game's own: the play seconds its statistics file holds (written with each autosave).
/// After each end the files are read as they were at the kill; the next start must read exactly that
/// (the archive, else its backup, mended as the start mends it), which it logs ("archive read: …").
/// </summary>
public sealed class KillSoak
{
    public double GameSeconds = 600;
    public int Seed = 1;
    /// <summary>The game's entry assembly (Beltworks.dll).</summary>
    public string AppPath = "";
    /// <summary>Size of the small file system, in bytes.</summary>
    public long DiskBytes = 16 << 20;
    /// <summary>Most child runs, whatever the game time played (the test suite's short soak).</summary>
    public int MaxRuns = int.MaxValue;
    /// <summary>One run in this many fills the disk (when it is not full); one in this many is followed by a damaged archive.</summary>
    public int FillChance = 5, DamageChance = 8;
    /// <summary>Called after each run with the game seconds so far.</summary>
    public Action<double, KillCounts>? Progress;

    public const int FramesPerSecond = 60;
    /// <summary>Game seconds between two autosaves (the archive manager's).</summary>
    public const int SaveSeconds = (int)ArchiveMgr.AutoSaveSeconds;
    /// <summary>Longest a run may take in real time before it counts as hung.</summary>
    public static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    public readonly KillCounts Counts = new();

    /// <summary>Null when a tmpfs can be mounted here; else why not (the soak then runs on the ordinary disk, with no disk-full faults).</summary>
    public static string? SmallDiskSkipReason() => smallDisk.Value;

    static readonly Lazy<string?> smallDisk = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs needs Linux";
        if (Environment.UserName != "root" && Environment.GetEnvironmentVariable("USER") != "root") return "mounting a tmpfs needs root";
        var dir = Path.Combine(Path.GetTempPath(), "beltworks-tmpfs-probe-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var (code, output) = Command("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir);
            if (code != 0) return $"mount -t tmpfs failed here (exit {code}: {output.Trim()})";
            Command("umount", dir);
            return null;
        }
        catch (Exception e) { return "mount could not be run: " + e.Message; }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    });

    static (int code, string output) Command(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, o.Result + e.Result);
    }

    enum End { KillAnyMoment, KillAtSave, KillAtTempFile, Quit }

    Random rng = null!;
    string root = "", data = "", filler = "";
    bool mounted, diskFull;
    DateTime started;

    public KillCounts Run()
    {
        rng = new Random(Seed);
        root = Path.Combine(Path.GetTempPath(), "beltworks-kill-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(root);
        Counts.DiskNote = SmallDiskSkipReason();
        if (Counts.DiskNote == null)
        {
            var (code, output) = Command("mount", "-t", "tmpfs", "-o", $"size={DiskBytes}", "tmpfs", root);
            mounted = code == 0;
            if (!mounted) Counts.DiskNote = "mount failed: " + output.Trim();
        }
        data = Path.Combine(root, "data");
        filler = Path.Combine(root, "filler");
        Directory.CreateDirectory(data);
        started = DateTime.UtcNow;
        try
        {
            SeedArchive();
            string expected = ExpectedAtStart();
            string? before = null;
            double played = 0;
            while (played < GameSeconds)
            {
                played += OneRun(ref expected, ref before);
                Counts.GameSeconds = played;
                Progress?.Invoke(played, Counts);
                if (Counts.Hangs > 3 || Counts.Runs >= MaxRuns) break;
            }
        }
        finally
        {
            FreeDisk();
            if (mounted) Command("umount", root);
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Counts.WallSeconds = (DateTime.UtcNow - started).TotalSeconds;
        }
        return Counts;
    }

    /// <summary>A returning player: five lines running, a few upgrades, so every save differs from the last.</summary>
    void SeedArchive()
    {
        var dic = new Dictionary<int, EngineInfo>();
        for (int id = 1; id <= 5; id++) dic[id] = new EngineInfo { id = id, earnLv = 3 + id, productivityLv = 4, beltLv = 2, state = 2 };
        dic[6] = new EngineInfo { id = 6, state = 0 };
        var a = new Archive
        {
            level = 20, gold = "1000", needExp = "1000000000000", loginNum = 3,
            lastOffLineTime = DateTime.Now.Ticks, engineDic = dic, buffLst = new List<EventBuffInfo>(), guideIndex = 10,
            birthDay = DateTime.Now.ToString("yyyyMMdd"), preLoginDay = DateTime.Now.ToString("yyyyMMdd"), loginDay = 1,
            secretAgree = true,
        };
        File.WriteAllBytes(Path.Combine(data, ArchiveMgr.FileName), NrbfArchiveWriter.ToBytes(a));
    }

    /// <summary>
    /// What a start must read from the files as they are now: the archive, else its backup, mended as the
    /// start mends it; a new archive when neither reads.
    /// </summary>
    string ExpectedAtStart()
    {
        string path = Path.Combine(data, ArchiveMgr.FileName);
        foreach (var p in new[] { path, BinarySaver.BackupPath(path) })
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(p); }
            catch (IOException) { continue; }
            if (NrbfArchiveReader.Read(bytes, out var a, out _) == ArchiveReadStatus.Ok && a != null)
            {
                ArchiveCheck.mend(a);
                return ArchiveCheck.summary(a);
            }
        }
        return "new";
    }

    /// <summary>
    /// Seconds of play the game's statistics file holds (written with every autosave): the game's own
    /// clock, read from outside while it runs; 0 when the file is missing or unreadable.
    /// </summary>
    double PlaySeconds()
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(data, PlayStats.FileName));
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("playSeconds", out var v) && v.TryGetDouble(out var d) ? d : lastPlay;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException) { return lastPlay; }
    }

    double lastPlay;

    long FreeBytes()
    {
        try { return new DriveInfo(data).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return long.MaxValue; }
    }

    DateTime ArchiveTime()
    {
        try { return File.GetLastWriteTimeUtc(Path.Combine(data, ArchiveMgr.FileName)); }
        catch (IOException) { return default; }
    }

    /// <summary>One child run to its end; returns the game seconds it played, as the statistics file counts them.</summary>
    double OneRun(ref string expected, ref string? before)
    {
        Counts.Runs++;
        int saves = rng.Next(2, 13); // an end every 1 to 6 game minutes
        var end = (End)rng.Next(4);
        if (end == End.Quit && rng.Next(2) == 0) end = End.KillAnyMoment; // most runs end in a kill
        // the disk fills now and then (at the start or after some saves) and is freed again later
        int fillAfter = mounted && !diskFull && rng.Next(FillChance) == 0 ? rng.Next(0, saves) : -1;
        // a full disk is freed at the start of one run in two, or in the middle of it (by real time: the
        // statistics cannot move on while it is full)
        long freeAtMs = -1;
        if (mounted && diskFull)
        {
            if (rng.Next(2) == 0) FreeDisk();
            else freeAtMs = rng.Next(100, 1500);
        }
        if (fillAfter == 0) { FillDisk(); fillAfter = -1; }
        bool fullAtSomePoint = diskFull || fillAfter >= 0;
        if (diskFull) Counts.StartsOnFullDisk++;
        // on a full disk the statistics cannot move on: such a run ends after a real-time while instead
        long fullDiskMs = rng.Next(300, 2500);

        double playStart = lastPlay = PlaySeconds();
        double target = playStart + saves * SaveSeconds;
        int frames = end == End.Quit ? saves * SaveSeconds * FramesPerSecond + 30 : (saves + 40) * SaveSeconds * FramesPerSecond;
        var lines = new BlockingCollection<string>();
        var archiveAtStart = ArchiveTime();
        bool freedInRun = false;
        using var p = StartChild(frames, lines);
        var watch = Stopwatch.StartNew();
        string? loaded = null;
        bool killed = false, hung = false;
        long killAtMs = -1, fullSinceMs = diskFull ? 0 : -1;
        var all = new StringBuilder();
        var lastPoll = -1L;

        while (true)
        {
            if (watch.Elapsed > RunLimit) { hung = true; break; }
            while (lines.TryTake(out var line))
            {
                all.AppendLine(line);
                Scan(line);
                if (line.StartsWith("archive read: ", StringComparison.Ordinal)) loaded ??= line["archive read: ".Length..];
            }
            if (lines.IsAddingCompleted && lines.Count == 0) break; // the child ended by itself
            if (end == End.KillAtTempFile && lastPlay >= target - SaveSeconds && TempFileThere()) { Kill(p); killed = true; break; }
            if (killAtMs >= 0 && watch.ElapsedMilliseconds >= killAtMs) { Kill(p); killed = true; break; }
            if (fullSinceMs >= 0 && watch.ElapsedMilliseconds - fullSinceMs >= fullDiskMs && end != End.Quit) { Kill(p); killed = true; break; }
            if (watch.ElapsedMilliseconds - lastPoll < 2) { if (end != End.KillAtTempFile) Thread.Sleep(1); continue; }
            lastPoll = watch.ElapsedMilliseconds;
            double play = lastPlay = PlaySeconds();
            if (fillAfter > 0 && play >= playStart + fillAfter * SaveSeconds) { FillDisk(); fillAfter = -1; fullSinceMs = watch.ElapsedMilliseconds; }
            if (freeAtMs >= 0 && watch.ElapsedMilliseconds >= freeAtMs) { FreeDisk(); freeAtMs = -1; fullSinceMs = -1; freedInRun = true; }
            if (play < target || end == End.Quit) continue;
            if (end == End.KillAtSave)
            {
                // the autosave of the archive and the statistics' go together: kill as soon as the archive was replaced
                if (ArchiveTime() != archiveAtStart) { Kill(p); killed = true; break; }
            }
            else if (end == End.KillAnyMoment && killAtMs < 0) killAtMs = watch.ElapsedMilliseconds + rng.Next(0, 300);
            else if (end == End.KillAtTempFile && play >= target + SaveSeconds) { Kill(p); killed = true; break; } // no temporary file caught
        }
        if (hung)
        {
            Kill(p);
            Counts.Hangs++;
            Counts.Problem($"run {Counts.Runs}: no end within {RunLimit.TotalSeconds:0} s; last lines: {Tail(all)}");
        }
        bool tempAtKill = killed && TempFileThere();
        p.WaitForExit();
        while (lines.TryTake(out var rest)) { all.AppendLine(rest); Scan(rest); if (rest.StartsWith("archive read: ", StringComparison.Ordinal)) loaded ??= rest["archive read: ".Length..]; }

        // what this start read must be what the files held when the last run ended
        Counts.StartsChecked++;
        if (loaded == null)
        {
            if (!hung) { Counts.Crashes++; Counts.Problem($"run {Counts.Runs}: the start logged no archive read; {Tail(all)}"); }
        }
        else if (!Same(loaded, expected))
        {
            Counts.Losses++;
            Counts.Problem($"run {Counts.Runs}: the file at the end held [{expected}], the start read [{loaded}]");
        }
        if (!killed && !hung && p.ExitCode != 0)
        {
            Counts.Crashes++;
            Counts.Problem($"run {Counts.Runs}: exit code {p.ExitCode}; {Tail(all)}");
        }
        if (killed)
        {
            Counts.Kills++;
            switch (end)
            {
                case End.KillAtSave: Counts.KillsAtSave++; break;
                case End.KillAtTempFile: Counts.KillsAtTempFile++; break;
                default: Counts.KillsAnyMoment++; break;
            }
            if (tempAtKill) Counts.KillsInsideAWrite++;
        }
        else if (!hung) Counts.Quits++;

        double playEnd = lastPlay = PlaySeconds();
        // the files as the kill (or the end) left them
        string atEnd = ExpectedAtStart();
        // saves reached the file: with room on the disk all run and two autosaves of the statistics
        // counted, the archive was written again too
        long free = FreeBytes();
        if (!fullAtSomePoint && !freedInRun && !diskFull && free > 1 << 20 && playEnd - playStart >= 2 * SaveSeconds && ArchiveTime() == archiveAtStart)
        {
            Counts.StaleSaves++;
            Counts.Problem($"run {Counts.Runs}: {playEnd - playStart:0} s of play saved in the statistics, the archive not written ({free >> 10} KB free); it holds [{atEnd}]");
        }
        // the progress on disk never goes back (the player is away: gold only rises)
        if (before != null && !Covers(atEnd, before) && !damagedLast)
        {
            Counts.Losses++;
            Counts.Problem($"run {Counts.Runs}: the archive went back from [{before}] to [{atEnd}]");
        }
        damagedLast = false;
        before = atEnd;
        if (rng.Next(DamageChance) == 0)
        {
            Damage(Path.Combine(data, ArchiveMgr.FileName));
            Counts.DamagedArchives++;
            damagedLast = true;
            atEnd = ExpectedAtStart();
        }
        expected = atEnd;
        return Math.Max(0, playEnd - playStart);
    }

    bool damagedLast;

    Process StartChild(int frames, BlockingCollection<string> lines)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppPath, "--headless", "--frames", frames.ToString(), "--data-dir", data, "--seed", rng.Next().ToString() })
            psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        int open = 2;
        void Add(object _, DataReceivedEventArgs e)
        {
            if (e.Data != null) lines.Add(e.Data);
            else if (Interlocked.Decrement(ref open) == 0) lines.CompleteAdding();
        }
        p.OutputDataReceived += Add;
        p.ErrorDataReceived += Add;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static void Kill(Process p)
    {
        try { p.Kill(); } // SIGKILL on Linux: no quit, no save, no flush
        catch (InvalidOperationException) { }
    }

    bool TempFileThere()
    {
        try { return Directory.EnumerateFiles(data, "*" + SafeFile.TempSuffix).Any(); }
        catch (IOException) { return false; }
    }

    /// <summary>Every error line is counted by what it is about; an exception's trace is a crash, whatever fault was on.</summary>
    void Scan(string line)
    {
        if (line.Contains("Exception") && (line.Contains("[ERROR]") || line.Contains("Unhandled") || line.Contains("   at ")))
        {
            if (line.StartsWith("   at ", StringComparison.Ordinal)) return; // the trace of one already counted
            Counts.Crashes++;
            Counts.Problem($"run {Counts.Runs}{(diskFull ? " (disk full)" : "")}: {line}");
            return;
        }
        if (!line.Contains("[ERROR]") && !line.Contains("[WARN]")) return;
        string kind = line.Contains("No space left") ? "no space left" : line.Contains("damaged") ? "damaged file" : "other";
        string key = (line.Contains("[ERROR]") ? "error, " : "warning, ") + kind;
        Counts.LogLines[key] = Counts.LogLines.GetValueOrDefault(key) + 1;
        if (kind == "other" && line.Contains("[ERROR]")) Counts.Problem($"run {Counts.Runs}: {line}");
    }

    /// <summary>Fills the small file system to its last byte.</summary>
    void FillDisk()
    {
        if (!mounted) return;
        try
        {
            using var f = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
            var block = new byte[64 * 1024];
            foreach (int size in new[] { 64 * 1024, 4096, 512, 1 })
            {
                try { while (true) f.Write(block, 0, size); }
                catch (IOException) { }
            }
        }
        catch (IOException) { }
        diskFull = true;
        Counts.DiskFullSpans++;
    }

    void FreeDisk()
    {
        if (!diskFull) return;
        try { File.Delete(filler); } catch (IOException) { }
        diskFull = false;
    }

    void Damage(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); } catch (IOException) { return; }
        if (bytes.Length == 0) return;
        switch (rng.Next(3))
        {
            case 0: for (int i = rng.Next(1, 4); i > 0; i--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8)); break;
            case 1: bytes = bytes[..rng.Next(bytes.Length)]; break;
            default: rng.NextBytes(bytes.AsSpan(rng.Next(bytes.Length))); break;
        }
        try { File.WriteAllBytes(path, bytes); } catch (IOException) { }
    }

    static bool Same(string loaded, string expected) => expected == "new" ? loaded.StartsWith("new archive", StringComparison.Ordinal) : loaded == expected;

    /// <summary>Same level and lines, at least the gold.</summary>
    static bool Covers(string now, string before)
    {
        if (now == "new" || before == "new") return now == before || before == "new";
        static (string rest, string gold) Split(string s)
        {
            int g = s.IndexOf(", gold ", StringComparison.Ordinal), l = s.IndexOf(", lines ", StringComparison.Ordinal);
            return (s[..g] + s[l..], s[(g + 7)..l]);
        }
        var (a, ga) = Split(now);
        var (b, gb) = Split(before);
        return a == b && Gold.TryParse(ga, out var x) && Gold.TryParse(gb, out var y) && x >= y;
    }

    static string Tail(StringBuilder all)
    {
        var l = all.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(" | ", l.TakeLast(4));
    }
}

/// <summary>What the kill soak counted.</summary>
public sealed class KillCounts
{
    public int Runs, Kills, KillsAnyMoment, KillsAtSave, KillsAtTempFile, KillsInsideAWrite, Quits, Hangs;
    public int DiskFullSpans, StartsOnFullDisk, DamagedArchives, StartsChecked;
    public long Crashes, Losses, StaleSaves;
    public double GameSeconds, WallSeconds;
    /// <summary>Why the soak ran without a small file system (no disk-full faults), or null.</summary>
    public string? DiskNote;
    public readonly SortedDictionary<string, int> LogLines = new();
    public readonly List<string> Problems = new();

    public void Problem(string text) { if (Problems.Count < 20) Problems.Add(text); }

    public bool Clean => Crashes == 0 && Losses == 0 && StaleSaves == 0 && Hangs == 0;

    public string Report()
    {
        var s = new StringBuilder();
        s.AppendLine($"game time           {GameSeconds / 3600:0.##} h in {WallSeconds:0} s");
        s.AppendLine($"runs                {Runs} ({Kills} SIGKILL: {KillsAnyMoment} at any moment, {KillsAtSave} as a save began, {KillsAtTempFile} at a temporary file; {KillsInsideAWrite} left a write's temporary file; {Quits} normal ends; {Hangs} hung)");
        s.AppendLine($"disk                {(DiskNote == null ? $"tmpfs; {DiskFullSpans} times filled to ENOSPC, {StartsOnFullDisk} starts on a full disk" : "no small file system: " + DiskNote)}");
        s.AppendLine($"damaged archives    {DamagedArchives}");
        s.AppendLine($"starts checked      {StartsChecked} against the files at the end before");
        s.AppendLine($"crashes             {Crashes}");
        s.AppendLine($"losses              {Losses}");
        s.AppendLine($"stale saves         {StaleSaves}");
        foreach (var (k, v) in LogLines) s.AppendLine($"log lines           {v} {k}");
        foreach (var p in Problems) s.AppendLine("  problem: " + p);
        return s.ToString();
    }
}
