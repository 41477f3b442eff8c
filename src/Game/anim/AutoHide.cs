using Beltworks.Engine;

namespace Game.Anim;

/// <summary>Hides its object <see cref="hideTime"/> seconds after it is shown.</summary>
public class AutoHide : Component
{
    public float hideTime = 4;

    protected override void OnEnable() => Invoke(Hdie, hideTime);

    // a hide pending from an earlier showing must not cut the next one short
    protected override void OnDisable() => CancelInvoke(Hdie);

    public void Hdie() => GameObject.SetActive(false);
}
