using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Panels;

/// <summary>Small motions of the panels: a purchase pops its value (the engine dips a pressed button itself), a ready control breathes.</summary>
public static class PanelFeel
{
    /// <summary>Scale 1 → 1.15 → 1 in 150 ms.</summary>
    public static void pop(Transform t)
    {
        t.KillTweens();
        t.LocalScale = Vector3.One;
        t.TweenScale(1.15f, 0.075f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
    }
}

/// <summary>Breathes (a slow scale pulse of ±4 %) while its button is interactable: the control that is ready now.</summary>
public class ReadyPulse : Component
{
    public Button? button;
    public float period = 1.2f;
    float t;

    protected override void Update()
    {
        var b = button ?? GetComponent<Button>();
        if (b == null || !b.Interactable || GameOptions.ofGame.reducedMotionOn)
        {
            if (t != 0) { t = 0; Transform.LocalScale = Vector3.One; }
            return;
        }
        t += Time.DeltaTime;
        float k = 1f + 0.04f * MathF.Sin(t / period * MathF.Tau);
        Transform.LocalScale = new Vector3(k, k, 1);
    }
}
