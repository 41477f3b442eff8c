using System.Collections;
using Beltworks.Engine;

namespace Game.Core;

/// <summary>
/// Loads the text, level and unit tables once at start-up, one after another, then opens the scene
/// "game". Kept across scene changes; the tables stay unchanged for the whole run. A table that
/// cannot be used stops the start: <see cref="loadError"/> says why and the error screen shows it.
/// </summary>
public class GameDataMgr : Component
{
    static GameDataMgr? inst { get => Single<GameDataMgr>.Value; set => Single<GameDataMgr>.Value = value; }

    /// <summary>The data manager, once it has been created.</summary>
    public static GameDataMgr? getInst() => inst;

    /// <summary>The preference that holds the chosen language column.</summary>
    public const string LanguagePrefKey = PrefKeys.languageID;
    /// <summary>The one fallback column (English): used until the player's language has been settled, for a
    /// stored value that is not a column, and for a system language that has no column.</summary>
    public const int DefaultLanguageID = 1;
    public const string GameSceneName = SceneNames.Game;
    /// <summary>Scene shown instead of the game when a table cannot be used (if registered).</summary>
    public const string ErrorSceneName = SceneNames.Error;

    /// <summary>Why the tables could not be loaded (file, line, problem), or null.</summary>
    public string? loadError { get; private set; }
    /// <summary>The table file that could not be used, or null.</summary>
    public string? loadErrorFile { get; private set; }

    /// <summary>A table could not be used (file name, problem) and no error scene is registered: show it.</summary>
    public event Action<string, string>? loadFailed;

    public LanguageData? languageData;
    public LevelData? levelData;
    public UnitData? unitData;

    /// <summary>The current language column, 0..9. Setting it stores nothing; labels without a font of
    /// their own switch to the family of that column.</summary>
    public int languageID
    {
        get;
        set
        {
            field = value;
            Font.Current = Font.ForLanguage(value);
        }
    } = DefaultLanguageID;

    /// <summary>True once all three tables are in place.</summary>
    public bool isLoaded => languageData != null && levelData != null && unitData != null;

    /// <summary>Tables handed over before the start: nothing is loaded and no scene is opened.</summary>
    bool tablesGiven;

    /// <summary>
    /// A table holder with tables already read (a scene that is not started by the table loader, such as the
    /// factory preview): it loads nothing and opens no scene. <paramref name="language"/> may be null (empty texts).
    /// </summary>
    public static GameDataMgr Holding(LanguageData? language, LevelData levels, UnitData units)
    {
        var go = new GameObject("GameDataMgr");
        go.SetActive(false);
        var data = go.AddComponent<GameDataMgr>();
        (data.languageData, data.levelData, data.unitData, data.tablesGiven) = (language, levels, units, true);
        go.SetActive(true);
        return data;
    }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        languageID = ReadLanguagePreference();
        inst = this;
        loadError = null;
        loadErrorFile = null;
        if (!tablesGiven) StartCoroutine(loadTables());
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    static int ReadLanguagePreference()
    {
        int id = Prefs.GetInt(LanguagePrefKey, DefaultLanguageID);
        if (id is >= 0 and < LanguageInfo.LanguageCount) return id;
        Log.Warn($">>>>>>>>>>>>>>>languageID {id} is not a language column, using {DefaultLanguageID}");
        return DefaultLanguageID;
    }

    /// <summary>The three tables, strictly one after another, then the scene "game".</summary>
    IEnumerator loadTables()
    {
        string folder = ResPath.TablePath;

        if (!tryLoad(() => TableFile.LoadLanguage(folder + ResPath.LanguageTable), out languageData)) yield break;
        yield return null;
        if (!tryLoad(() => TableFile.LoadLevel(folder + ResPath.LevelTable), out levelData)) yield break;
        yield return null;
        if (!tryLoad(() => TableFile.LoadUnit(folder + ResPath.UnitTable), out unitData)) yield break;

        SceneManager.LoadScene(GameSceneName);
    }

    bool tryLoad<T>(Func<T> load, out T? table) where T : class
    {
        try
        {
            table = load();
            return true;
        }
        catch (TableFileException e)
        {
            table = null;
            showLoadError(e.FileName, e.Message);
            return false;
        }
    }

    /// <summary>Logs the problem and shows it instead of the game.</summary>
    void showLoadError(string fileName, string message)
    {
        loadError = message;
        loadErrorFile = fileName;
        Log.Error(">>>>>>>>>>>>>>>load table failed: " + message);
        if (SceneManager.IsRegistered(ErrorSceneName))
            SceneManager.LoadScene(ErrorSceneName);
        else
            loadFailed?.Invoke(fileName, message);
    }

    /// <summary>The text with this id in the current language column; empty text when no row has it.</summary>
    public string getLanguageTxt(int id)
    {
        var row = languageData?.getConfigByID(id);
        if (row == null || languageID < 0 || languageID >= row.languageLst.Count) return "";
        return row.languageLst[languageID];
    }

    /// <summary>Shows text <paramref name="id"/> on a UI label; with no row for the id the label keeps its text.</summary>
    public void setLanguageTxt(Label label, int id)
    {
        if (languageData?.getConfigByID(id) == null) return;
        label.Text = getLanguageTxt(id);
    }

    /// <summary>Shows text <paramref name="id"/> on a world-space text; with no row for the id it keeps its text.</summary>
    public void setLanguageTxt(TextMesh mesh, int id)
    {
        if (languageData?.getConfigByID(id) == null) return;
        mesh.Text = getLanguageTxt(id);
    }
}
