using System.Collections.Generic;
using System.IO;
using Beltworks.Engine;
using Game.Core.Save;

namespace Game.Core;

/// <summary>
/// Turns the progress into the save file and back: reads the file once when created (before the scene
/// "game" exists) and hands the archive to the game state, which owns it from then on; writes the game
/// state's progress when the application pauses or quits, every 30 s of play and on request
/// (<see cref="saveNow"/>), but only while the scene "game" is active. Kept across scene changes.
/// </summary>
/// <remarks>
/// A file that cannot be read, or holds no archive, is moved aside under a new name (never deleted);
/// the backup beside it is tried next, and only then does a new archive start.
/// </remarks>
public class ArchiveMgr : Component
{
    public const string FileName = "AAAA";
    /// <summary>Where saves go while the test archive is in use, so the player's own archive stays untouched.</summary>
    public const string TestFileName = "AAAA.test";
    /// <summary>Seconds of play between two automatic saves.</summary>
    public const float AutoSaveSeconds = 30f;

    static ArchiveMgr? inst { get => Single<ArchiveMgr>.Value; set => Single<ArchiveMgr>.Value = value; }
    public static ArchiveMgr? getInst() => inst;

    /// <summary>
    /// The archive as read: what the services made before the scene "game" read, and the record the game
    /// state takes over as its live progress (the same object, not a copy).
    /// </summary>
    public Archive? curArchive;
    /// <summary>
    /// The renovation's record as read from the side file beside the archive (none before a player first
    /// renovates); the game state takes it over (<see cref="takeRenovation"/>), and it outlives the scene.
    /// </summary>
    public RenovationRecord? curRenovation;
    /// <summary>Start from a new archive and delete every stored preference.</summary>
    public bool clearSave;
    /// <summary>Play the test archive instead of reading the file.</summary>
    public bool isTest;
    public BinarySaver saver = new();
    public string fileName = FileName;

    float playSinceSave;

    /// <summary>Full path of the archive file.</summary>
    public string savePath => Path.Combine(AppPaths.DataFolder, fileName);

    /// <summary>Where this run writes: the archive, or with the test archive a file of its own.</summary>
    string writePath => isTest ? Path.Combine(AppPaths.DataFolder, TestFileName) : savePath;

    /// <summary>
    /// The archive manager of a run, made with the command line's developer switches (--clear-save,
    /// --test-archive) before it reads the file.
    /// </summary>
    public static ArchiveMgr Create(bool clearSave = false, bool testArchive = false)
    {
        var go = new GameObject("ArchiveMgr");
        go.SetActive(false);
        var mgr = go.AddComponent<ArchiveMgr>();
        mgr.clearSave = clearSave;
        mgr.isTest = testArchive;
        go.SetActive(true);
        return mgr;
    }

    /// <summary>The renovation's side file beside the archive this run writes.</summary>
    public string renovationPath => RenovationFile.PathFor(writePath);

    /// <summary>The renovation record for the game state: the one read, or a new one kept from now on.</summary>
    public RenovationRecord takeRenovation() => curRenovation ??= new RenovationRecord();

    /// <summary>
    /// Writes the renovation's side file (only once there is something in it: a player who never
    /// renovated has none). False when it could not be written.
    /// </summary>
    public bool SaveRenovation()
    {
        if (curRenovation is not { hasProgress: true } r) return true;
        return RenovationFile.Save(r, renovationPath);
    }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        inst = this;
        ReadArchive();
        SaveArchive();
    }

    protected override void OnDestroy()
    {
        writer?.Dispose(); // writes what is pending first
        writer = null;
        if (inst == this) inst = null;
    }

    // ---- reading -----------------------------------------------------------------------------

    public Archive? ReadArchive()
    {
        curRenovation = clearSave ? null : RenovationFile.Load(renovationPath);
        if (curRenovation != null) Log.Info($"renovation read: {curRenovation.renovations} renovations, {curRenovation.blueprints} blueprints");
        var read = ReadArchiveFile(out bool fromFile);
        if (read != null) Log.Info("archive read: " + (fromFile ? ArchiveCheck.summary(read) : isTest ? "test archive" : "new archive"));
        return read;
    }

    Archive? ReadArchiveFile(out bool fromFile)
    {
        fromFile = false;
        string path = savePath;
        Log.Info("save path:" + path);

        if (isTest)
        {
            curArchive = CreateTestArchive();
            Log.Info($"test archive in use; saves go to {TestFileName}");
            return curArchive;
        }

        if (!clearSave)
        {
            bool damaged = false;
            if (saver.hasFile(path))
            {
                if (TryRead(path, out var archive)) { fromFile = true; return curArchive = archive; }
                damaged = true;
            }
            string backup = BinarySaver.BackupPath(path);
            if (saver.hasFile(backup))
            {
                if (TryRead(backup, out var archive))
                {
                    Log.Warn($"archive restored from the backup {Path.GetFileName(backup)}");
                    fromFile = true;
                    return curArchive = archive;
                }
                damaged = true;
            }
            if (damaged)
            {
                // Progress is gone, but preferences are not: leave them as they are.
                Log.Warn("no readable archive left, starting a new archive");
                curArchive = new Archive { birthDay = GameDataUtils.getCurDayString() };
                return curArchive;
            }
        }

        curArchive = new Archive();
        Prefs.SetInt(PrefKeys.soundOpen, 1);
        if (clearSave) Prefs.DeleteAll();
        curArchive.birthDay ??= GameDataUtils.getCurDayString();
        return curArchive;
    }

    /// <summary>
    /// Reads one file; a file that gives no archive is moved aside and false returned. An archive with
    /// values the game cannot play (a line id past 40, a track level out of range, an unknown state or
    /// bonus) is mended as a pasted save would be checked: the failing records are dropped, the file as
    /// it was is kept aside, and every valid line is played.
    /// </summary>
    bool TryRead(string path, out Archive? archive)
    {
        var status = saver.TryDeserialize(path, out archive, out _);
        if (status == ArchiveReadStatus.Ok && archive != null)
        {
            var mended = ArchiveCheck.mend(archive);
            if (mended.Count > 0)
            {
                Log.Warn($"archive {Path.GetFileName(path)} holds values the game cannot play: {string.Join("; ", mended)}");
                KeepCopyAside(path);
            }
            return true;
        }
        archive = null;
        MoveAside(path);
        return false;
    }

    /// <summary>Copies a file whose records were mended to "name.damaged-…" beside it, so nothing of it is lost.</summary>
    static void KeepCopyAside(string path)
    {
        try
        {
            string target = SafeFile.UnusedName(path + ".damaged-" + Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
            SafeFile.Replace(target, File.ReadAllBytes(path));
            Log.Warn($"archive {Path.GetFileName(path)} as it was is kept as {Path.GetFileName(target)}");
        }
        catch (Exception e)
        {
            Log.Error($"cannot keep a copy of the archive {Path.GetFileName(path)}: {e.Message}");
        }
    }

    /// <summary>Renames a damaged file to "name.damaged-yyyyMMdd-HHmmss" (with a counter if taken, never over an earlier one).</summary>
    internal static string? MoveAside(string path)
    {
        try
        {
            string target = SafeFile.MoveAside(path);
            Log.Warn($"damaged archive {Path.GetFileName(path)} kept as {Path.GetFileName(target)}");
            return target;
        }
        catch (Exception e)
        {
            Log.Error($"cannot move the damaged archive {Path.GetFileName(path)} aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Level 180 with all 40 lines unlocked, for trying the late game.</summary>
    public static Archive CreateTestArchive()
    {
        var a = new Archive
        {
            level = 180,
            gold = "156185611253541321161815435163541354397565960",
            needExp = "0",
            loginNum = 9,
            lastOffLineTime = GameDataUtils.getCurTicks(),
            lvOnlineTime = 0,
            birthDay = GameDataUtils.getCurDayString(),
            engineDic = new Dictionary<int, EngineInfo>(),
            buffLst = new List<EventBuffInfo>(),
            guideIndex = 10,
        };
        for (int id = 1; id <= 40; id++)
            a.engineDic.Add(id, new EngineInfo { id = id, earnLv = 5, productivityLv = 5, beltLv = 1, state = 2, unlockAdsNum = 0 });
        return a;
    }

    // ---- writing -----------------------------------------------------------------------------

    /// <summary>Writes the autosaves off the frame; made on the first one.</summary>
    ArchiveWriter? writer;

    /// <summary>Whether the last write that finished succeeded; a change raises <see cref="savingChanged"/>.</summary>
    public bool lastSaveSucceeded
    {
        get => saving;
        private set
        {
            if (saving == value) return;
            saving = value;
            if (!value) Log.Warn($"saving stopped working; the game keeps trying quietly ({AppPaths.DataFolder})");
            else Log.Info("saving works again");
            savingChanged?.Invoke(value);
        }
    }
    bool saving = true;

    /// <summary>
    /// Saving stopped working (false: the player is told once, and the game keeps trying at every save)
    /// or works again (true). Raised on the main thread, once for each change.
    /// </summary>
    public event Action<bool>? savingChanged;

    /// <summary>
    /// Writes the progress (the game state's, once it exists), while the scene "game" is active, before
    /// returning: the pause and quit saves, after which the process may end. Waits for an autosave
    /// still being written first, so the two never overlap and this one comes last.
    /// </summary>
    public void SaveArchive()
    {
        if (curArchive == null) return;
        if (SceneManager.ActiveSceneName != SceneNames.Game) return;
        playSinceSave = 0;
        if (writer != null)
        {
            writer.Drain();
            TakeWriterResult();
        }
        var record = GameMgr.hasInst ? GameMgr.getInst().save() : curArchive;
        lastSaveSucceeded = saver.SerializeObject(record, writePath);
        // a renovation's reset is in the archive now: the side file no longer needs to finish it
        if (lastSaveSucceeded && curRenovation is { resetPending: true } r) r.resetPending = false;
        SaveRenovation();
    }

    /// <summary>
    /// The autosave: the progress is copied on the frame (the game state is the main thread's) into a
    /// copy kept for the purpose, and encoded, written and flushed on the writer's thread. The live
    /// record keeps its own texts of gold and experience; only the save time is stamped on it.
    /// </summary>
    public void SaveArchiveInBackground()
    {
        if (curArchive == null) return;
        if (SceneManager.ActiveSceneName != SceneNames.Game) return;
        playSinceSave = 0;
        var w = prepareWriter();
        var snapshot = w.Rent();
        if (GameMgr.hasInst)
        {
            var gm = GameMgr.getInst();
            gm.lastOffLineTime = GameDataUtils.getCurTicks();
            snapshot.Capture(gm.progress, gm);
        }
        else snapshot.Capture(curArchive, null);
        w.Enqueue(snapshot, autosavePath());
        autosaveCount++;
    }

    // the autosave's path, made again only when the name changes: the data folder's path is checked on
    // disk each time it is asked for, which has no place on the frame
    string? autosavePathText, autosavePathName;
    bool autosavePathTest;

    string autosavePath()
    {
        if (autosavePathText == null || !ReferenceEquals(autosavePathName, fileName) || autosavePathTest != isTest)
        {
            autosavePathText = writePath;
            autosavePathName = fileName;
            autosavePathTest = isTest;
        }
        return autosavePathText;
    }

    /// <summary>The writer, made with its thread and two copies sized on the progress (before the first autosave is due).</summary>
    ArchiveWriter prepareWriter() => writer ?? newWriter();

    // apart from prepareWriter: the closure here would be made on every call of the method holding it
    ArchiveWriter newWriter()
    {
        var w = writer = new ArchiveWriter(saver);
        var live = GameMgr.hasInst ? GameMgr.getInst().progress : curArchive;
        if (live != null) w.Prepare(2, s => s.Capture(live, GameMgr.hasInst ? GameMgr.getInst() : null));
        return w;
    }

    long seenWritten;

    void TakeWriterResult()
    {
        var (number, ok) = writer!.lastResult;
        seenWritten = number;
        lastSaveSucceeded = ok;
    }

    /// <summary>Autosaves handed to the writer since start.</summary>
    public int autosaveCount { get; private set; }

    /// <summary>Waits until the autosaves handed to the writer are on disk.</summary>
    public void waitForWrites()
    {
        if (writer == null) return;
        writer.Drain();
        TakeWriterResult();
    }

    public void LoadGame() => ReadArchive();
    public void SaveGame() => SaveArchive();

    /// <summary>
    /// Saves at once through the same path as the pause save (for moments worth keeping: a level-up, a
    /// line unlock). Does nothing before the archive manager exists or outside the scene "game".
    /// </summary>
    public static void saveNow() => inst?.SaveArchive();

    /// <summary>True on the day the archive was created.</summary>
    public bool isNewPlayer() => curArchive?.birthDay == GameDataUtils.getCurDayString();

    protected override void Update()
    {
        if (SceneManager.ActiveSceneName != SceneNames.Game) { playSinceSave = 0; return; }
        // Frames that run while the application is paused are not play; a save then would also move the
        // offline time base to the middle of the absence.
        if (Application.IsPaused) return;
        playSinceSave += Time.UnscaledDeltaTime;
        if (writer == null && playSinceSave >= AutoSaveSeconds / 2) prepareWriter();
        if (writer != null && writer.lastWritten != seenWritten) TakeWriterResult();
        if (playSinceSave >= AutoSaveSeconds) SaveArchiveInBackground();
    }

    // ---- application events ------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info(">>>>>>>>>>>>>>>Archive Pause:" + (paused ? "True" : "False"));
        if (paused) SaveArchive();
    }

    protected override void OnApplicationQuit()
    {
        Log.Info(">>>>>>>>>>>>>>>Archive Quit:");
        SaveArchive();
    }
}
