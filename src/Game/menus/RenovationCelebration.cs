using Beltworks.Engine;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The short celebration after a renovation: rays turning behind the crane, "A fresh factory!" and the
/// blueprints gained, springing in and fading out within <see cref="Lifetime"/> seconds; with reduced motion it
/// stands still for that time. Then it calls <see cref="done"/> and goes.
/// </summary>
public class RenovationCelebration : Component
{
    public const float Lifetime = 2.6f;
    public const int TitleText = 597;

    public Animator? ani;
    public Label? title, amount;
    public Action? done;
    float left = -1;

    /// <summary>Starts it for <paramref name="gain"/> blueprints.</summary>
    public void play(long gain)
    {
        var data = GameDataMgr.getInst();
        if (title != null) title.Text = data?.getLanguageTxt(TitleText) ?? "";
        if (amount != null) amount.Text = string.Format(data?.getLanguageTxt(RenovateUI.GainText) ?? "{0}", RenovateUI.count(gain));
        if (ani != null && !GameOptions.ofGame.reducedMotionOn && ani.Controller?.DefaultState is { } state) ani.Play(state, 0, 0f);
        left = Lifetime;
    }

    protected override void Update()
    {
        if (left < 0) return;
        left -= Time.UnscaledDeltaTime;
        if (left > 0) return;
        left = -1;
        var then = done;
        done = null;
        GameObject.Destroy(GameObject);
        then?.Invoke();
    }
}
