using Beltworks.Engine;

namespace Game.Menus;

/// <summary>Base of a panel that wants to hear from the panel stack when it is shown, hidden or brought back.</summary>
public abstract class BaseView : Component
{
    /// <summary>The panel becomes current: by default it is shown.</summary>
    public virtual void OnEnter() => GameObject.SetActive(true);
    /// <summary>The panel stops being current or is covered: by default it is hidden.</summary>
    public virtual void OnExit() => GameObject.SetActive(false);
    public virtual void OnPause() { }
    public virtual void OnResume() { }
    /// <summary>The panel was opened again or returned to.</summary>
    public virtual void OnReInit() { }
    public void DestroySelf() => GameObject.Destroy(GameObject);
}
