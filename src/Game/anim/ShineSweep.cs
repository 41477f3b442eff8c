using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Anim;

/// <summary>
/// A shine streak that sweeps across its parent again and again while it is shown, and has the parent
/// pulse gently, so the control that is ready now is the one the eye finds. Runs on real time. With reduced
/// motion it holds still: no streak over the label, no pulse (the ready button's colour still says it).
/// </summary>
public sealed class ShineSweep : Component
{
    /// <summary>The streak that moves (a child of this object, which clips it to the parent).</summary>
    public RectTransform? streak;
    public float sweepSeconds = 0.9f;
    public float pauseSeconds = 0.8f;
    public float pulse = 0.05f;
    float clock;

    protected override void OnEnable() => clock = 0;

    protected override void OnDisable()
    {
        if (Transform.Parent is { } p) p.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (GameMgr.hasInst && GameMgr.getInst().options.reducedMotionOn)
        {
            if (streak != null && streak.GameObject.ActiveSelf) streak.GameObject.SetActive(false);
            if (Transform.Parent is { } still && still.LocalScale != Vector3.One) still.LocalScale = Vector3.One;
            return;
        }
        clock += Time.UnscaledDeltaTime;
        float period = sweepSeconds + pauseSeconds;
        float t = clock % period;
        if (streak != null && Transform is RectTransform area)
        {
            float w = UiLayout.LocalRect(area).Width;
            float u = Math.Clamp(t / sweepSeconds, 0, 1);
            streak.AnchoredPosition = new Vector2(-w * 0.6f + u * w * 1.2f, 0);
            streak.GameObject.SetActive(t < sweepSeconds);
        }
        if (Transform.Parent is { } parent)
        {
            float s = 1 + pulse * 0.5f * (1 - MathF.Cos(clock / period * MathF.Tau));
            parent.LocalScale = new Vector3(s, s, 1);
        }
    }
}
