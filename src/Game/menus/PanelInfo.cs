using Beltworks.Engine;

namespace Game.Menus;

/// <summary>One panel known to the stack.</summary>
public class PanelInfo
{
    /// <summary>The panel object's name, its key in the stack.</summary>
    public string name = "";
    public GameObject obj = null!;
    public OpenPanelType type;
    /// <summary>Destroy the object when the panel is closed.</summary>
    public bool isDestory;
    /// <summary>Its <see cref="BaseView"/>, or none.</summary>
    public BaseView? t;
}
