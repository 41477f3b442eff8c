using Beltworks.Engine;
using Game.Core;

namespace Game.Menus;

/// <summary>One label and the id of its text in the language table.</summary>
[Serializable]
public class languageInfo
{
    public Label? text;
    public int languageID;

    public languageInfo() { }
    public languageInfo(Label text, int languageID) { this.text = text; this.languageID = languageID; }
}

/// <summary>
/// Keeps the labels of its node in the current language: filled on the first frame, refilled on every
/// language change while shown, and at once when shown again after a change made while hidden.
/// </summary>
public class LanguageTxt : Component
{
    public languageInfo[] languageInfos = Array.Empty<languageInfo>();
    /// <summary>The column the labels were last filled in; −1 before the first fill.</summary>
    public int preLanguageId = -1;
    bool listening;

    protected override void OnCloned(Component original)
    {
        // the copy's entries point at the copy's own labels
        var o = (LanguageTxt)original;
        languageInfos = o.languageInfos.Select(e => new languageInfo { text = Mirror(o, e.text), languageID = e.languageID }).ToArray();
    }

    Label? Mirror(LanguageTxt original, Label? label)
    {
        if (label == null) return null;
        var path = PathFrom(original.Transform, label.Transform);
        return path == null ? label : (path.Length == 0 ? Transform : Transform.Find(path))?.GameObject.GetComponent<Label>();
    }

    static string? PathFrom(Transform root, Transform t)
    {
        var parts = new List<string>();
        for (Transform? c = t; c != root; c = c.Parent)
        {
            if (c == null) return null; // not below the node: keep the label as it is
            parts.Insert(0, c.Name);
        }
        return string.Join("/", parts);
    }

    protected override void Start() => updateTxt("");

    protected override void OnEnable()
    {
        if (GameMgr.hasInst && !listening) { GameMgr.getInst().languageEvent += updateTxt; listening = true; }
        if (preLanguageId != currentColumn) updateTxt("");
    }

    protected override void OnDisable() => stopListening();

    protected override void OnDestroy() => stopListening();

    void stopListening()
    {
        if (listening && GameMgr.hasInst) GameMgr.getInst().languageEvent -= updateTxt;
        listening = false;
    }

    static int currentColumn => GameDataMgr.getInst()?.languageID ?? GameDataMgr.DefaultLanguageID;

    /// <summary>Refills every label (the argument is not used).</summary>
    public virtual void updateTxt(string data)
    {
        var mgr = GameDataMgr.getInst();
        if (mgr == null) return;
        foreach (var e in languageInfos)
            if (e.text != null && !e.text.IsDestroyed) e.text.Text = mgr.getLanguageTxt(e.languageID);
        preLanguageId = currentColumn;
    }
}
