using Beltworks.Engine;

namespace Game.Menus;

/// <summary>One star of the rate panel: its button and the mask that shows it lit.</summary>
public class UIEvaluateStarsButton : Component
{
    public Button? m_StarsButton;
    public GameObject? m_StarsMask;

    protected override void Awake()
    {
        m_StarsButton ??= GetComponent<Button>();
        m_StarsMask ??= Transform.Find("mask")?.GameObject;
    }

    public bool lit => m_StarsMask != null && m_StarsMask.ActiveSelf;
    public void setLit(bool on) => m_StarsMask?.SetActive(on);
}
