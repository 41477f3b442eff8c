using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// The language panel: "Button0" … "Button9" pick language columns 0 … 9, the chosen one ticked ("gou")
/// and its "Text" green. At the very first start (no "languageID" stored) its first frame picks the
/// column from the system language, which lets the coordinator settle the language without showing it.
/// </summary>
public class MyLanguageUI : BaseUI
{
    public const int ButtonCount = LanguageInfo.LanguageCount;
    /// <summary>The colour of a chosen language's label.</summary>
    public static readonly Color SelectedColor = new(0.258f, 0.439f, 0.196f);
    public static readonly Color UnselectedColor = new(1, 1, 1);
    /// <summary>Text of the close button.</summary>
    public const int CloseTextId = 34;

    /// <summary>The column of each system language that has one (a Chinese system without a script reads as
    /// simplified); any other takes <see cref="GameDataMgr.DefaultLanguageID"/>.</summary>
    public Dictionary<SystemLanguage, int> languageNameValue = new();

    readonly GameObject?[] ticks = new GameObject?[ButtonCount];
    readonly Label?[] labels = new Label?[ButtonCount];
    Button? closeBtn;
    Label? closeText;
    bool listening;

    protected override void Awake()
    {
        Log.Info(">>>>>>>>>>>>>:");
        languageNameValue = new Dictionary<SystemLanguage, int>
        {
            [SystemLanguage.ChineseSimplified] = 9,
            [SystemLanguage.ChineseTraditional] = 0,
            [SystemLanguage.English] = 1,
            [SystemLanguage.Japanese] = 2,
            [SystemLanguage.Korean] = 3,
            [SystemLanguage.German] = 4,
            [SystemLanguage.French] = 5,
            [SystemLanguage.Dutch] = 6,
            [SystemLanguage.Arabic] = 7,
            [SystemLanguage.Russian] = 8,
        };
        for (int n = 0; n < ButtonCount; n++)
        {
            var btn = MenuFind.Child(Transform, "Button" + n);
            if (btn == null) { Log.Warn($">>>>>>>>>>>>>>>language panel has no Button{n}"); continue; }
            ticks[n] = btn.Find("gou")?.GameObject;
            ticks[n]?.SetActive(false);
            labels[n] = btn.Find("Text")?.GameObject.GetComponent<Label>();
            string name = btn.Name;
            btn.GameObject.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                click();
                onClickBtn(name[6] - '0'); // the digit after "Button"
            });
        }
        var close = MenuFind.Child(Transform, "closeBtn");
        closeBtn = close?.GameObject.GetComponent<Button>();
        closeText = close?.Find("Text")?.GameObject.GetComponent<Label>();
        closeBtn?.OnClick.AddListener(onClose);
    }

    /// <summary>The focus opens on the language in use.</summary>
    protected override Selectable? mainControl
    {
        get
        {
            int id = GameDataMgr.getInst()?.languageID ?? -1;
            var btn = id is >= 0 and < ButtonCount ? MenuFind.Child(Transform, "Button" + id) : null;
            return btn?.GameObject.GetComponent<Button>();
        }
    }

    /// <summary>The column for a system language: its own, or the one fallback.</summary>
    public int columnFor(SystemLanguage language) =>
        languageNameValue.TryGetValue(language, out var column) ? column : GameDataMgr.DefaultLanguageID;

    protected override void Start()
    {
        var data = GameDataMgr.getInst();
        int column;
        if (!Prefs.HasKey(PrefKeys.languageID))
        {
            var system = Device.SystemLanguage;
            Log.Info(">>>>>>>>curlanguageStr:" + system);
            column = columnFor(system);
        }
        else column = data?.languageID ?? GameDataMgr.DefaultLanguageID;
        onClickBtn(column);
        Log.Info(">>>>>>>>>>>>>>>>language:" + (data?.languageID ?? column));
        if (GameMgr.hasInst && !listening)
        {
            GameMgr.getInst().languageEvent += updateLanguage;
            listening = true;
        }
        updateLanguage("");
    }

    /// <summary>Chooses language column <paramref name="id"/>: ticks it, stores it and tells every listener.</summary>
    public void onClickBtn(int id)
    {
        if (id < 0 || id >= ButtonCount) { Log.Warn($">>>>>>>>>>>>>>>language {id} is not a column"); return; }
        for (int n = 0; n < ButtonCount; n++)
        {
            ticks[n]?.SetActive(false);
            if (labels[n] != null) labels[n]!.Color = UnselectedColor;
        }
        ticks[id]?.SetActive(true);
        if (labels[id] != null) labels[id]!.Color = SelectedColor;
        Prefs.SetInt(PrefKeys.languageID, id);
        if (GameDataMgr.getInst() is { } data) data.languageID = id;
        if (GameMgr.hasInst) GameMgr.getInst().sendLanguageEvent("");
    }

    void updateLanguage(string _)
    {
        if (closeText != null) GameDataMgr.getInst()?.setLanguageTxt(closeText, CloseTextId);
    }

    void onClose()
    {
        stopListening();
        click();
        GameObject.Destroy(GameObject);
    }

    void stopListening()
    {
        if (listening && GameMgr.hasInst) GameMgr.getInst().languageEvent -= updateLanguage;
        listening = false;
    }

    protected override void OnDestroy()
    {
        stopListening();
        base.OnDestroy();
    }

    protected override void onBack() => onClose();

    static void click() => MusicControl.getInst()?.playSound(soundType.buttonClick);
}
