using Beltworks.Engine;

namespace Game.Anim;

/// <summary>A one-shot effect: replays its animation whenever shown and hides its object when the clip ends.</summary>
public class Animator_Effect_hide : Component
{
    public Animator? mAnim;

    protected override void Awake() => mAnim ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        if (mAnim?.CurrentStateName is { } s) mAnim.Play(s, 0, 0);
    }

    /// <summary>Called by the event at the end of the effect's clip.</summary>
    public void OnAnimatonFinish() => Hide();

    protected override void OnDisable() => Hide();

    void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
