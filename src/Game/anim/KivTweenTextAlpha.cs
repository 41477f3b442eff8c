/*
 * Fades a label between two alpha values; both play directions meet in Play, which gives
 * TweenStyles a setter for jumps and a starter for timed legs.
 */
using Beltworks.Engine;

namespace Game.Anim;

/// <summary>Tweens the alpha of the label on its object; without one it logs the problem and does nothing.</summary>
public class KivTweenTextAlpha : TweenComponent
{
    public float StartAlpha;
    public float EndAlpha = 1;
    public float durtion = 1;

    /// <summary>
    /// Cached on first successful lookup; while null, each use searches again.
    /// </summary>
    Label? label;

    Label? Target()
    {
        label ??= GetComponent<Label>();
        if (label == null) Log.Error("当前游戏对象不存在 Text 请检查");
        return label;
    }

    public float GetAlpha() => Target()?.Alpha ?? 0;

    public override void PlayForward() => Play(StartAlpha, EndAlpha);
    public override void PlayReverse() => Play(EndAlpha, StartAlpha);

    /// <summary>
    /// PingPong skips the setter and fades from the current alpha; the other styles jump to from
    /// first.
    /// </summary>
    void Play(float from, float to)
    {
        var l = Target();
        if (l == null) return;
        TweenStyles.Play(this, style, from, to, a => l.Alpha = a, a => l.TweenFade(a, durtion));
    }

    /// <summary>
    /// Without a label StartAlpha keeps its value, where GetAlpha() would give 0.
    /// </summary>
    public override void StartValue()
    {
        label ??= GetComponent<Label>();
        if (label == null) { Log.Error("如果 刚才添加不是 TextMesh Alahp 请 检查 组件的透明设置"); return; }
        StartAlpha = label.Alpha;
    }

    public override void EndValue()
    {
        label ??= GetComponent<Label>();
        if (label == null) { Log.Error("如果 刚才添加不是 TextMesh Alahp 请 检查 组件的透明设置"); return; }
        EndAlpha = label.Alpha;
    }
}
