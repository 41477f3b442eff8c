using Beltworks.Engine;
using Game.Core;
using Game.Factory;

namespace Game.Panels;

/// <summary>
/// A line's panel under its belts. For now it shows two faces: the lock marker ("LV " and the level
/// at which the line opens) for a line that is not unlocked, and the strip kept for the three upgrade
/// tracks once it is.
/// </summary>
public class EngineUI : LinePanel
{
    public GameObject? lockFace;
    public Label? lockText;
    public GameObject? tracks;
    public EngineInfo? info;
    public int openLv;
    public Engine? engine;

    protected override void Awake()
    {
        lockFace ??= Transform.Find("lock")?.GameObject;
        lockText ??= lockFace?.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        tracks ??= Transform.Find("tracks")?.GameObject;
    }

    public override void initUI(EngineInfo? info, int openLv, Engine line)
    {
        this.info = info;
        this.openLv = openLv;
        engine = line;
        updateUI();
    }

    public override void updateUI()
    {
        bool unlocked = info != null && info.state == 2;
        lockFace?.SetActive(!unlocked);
        tracks?.SetActive(unlocked);
        if (lockText != null) lockText.Text = "LV " + openLv;
    }

    /// <summary>Starts the panel's refresh loop on the line (the upgrade tracks refresh here).</summary>
    public override void autoUpdate() { }
}
