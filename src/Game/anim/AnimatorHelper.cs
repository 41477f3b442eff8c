using Beltworks.Engine;

namespace Game.Anim;

/// <summary>How an <see cref="AnimatorHelper"/>'s animator plays, read from its "snSpeed" parameter.</summary>
public enum mAnimationStatue
{
    PlayForward = 0,
    PlayBack = 1,
    Stop = 2,
}

/// <summary>
/// Plays, reverses, rewinds and holds the animator on its object through one speed parameter,
/// "snSpeed" (1 forward, −1 backward, 0 held), and relays two clip events to its owner's callbacks.
/// </summary>
public class AnimatorHelper : Component
{
    public const string SpeedParameter = "snSpeed";

    /// <summary>The state played when no name is given.</summary>
    public string manimationName = "";
    /// <summary>Run by the clip event "OnAnimationClipFinish".</summary>
    public Action? OnAnimationFinish;
    /// <summary>Run by the clip event "AnimationFunc1".</summary>
    public Action? AnimationFunc_1;
    public Animator? mAnimator;

    protected override void Awake()
    {
        mAnimator ??= GetComponent<Animator>();
        mAnimator?.SetFloat(SpeedParameter, 0);
    }

    void Speed(float v) => mAnimator?.SetFloat(SpeedParameter, v);

    public void AnimationPlay(string name) { Speed(1); mAnimator?.Play(name); }
    public void AnimationPlay() => AnimationPlay(manimationName);
    public void AnimationPlayBack() { Speed(-1); mAnimator?.Play(manimationName); }

    /// <summary>Puts state <paramref name="name"/> in place at once, ready to play backwards.</summary>
    public void AnimsToBeginStart(string name)
    {
        Speed(-1);
        mAnimator?.Play(name);
        mAnimator?.Update(0);
    }

    /// <summary>Puts <see cref="manimationName"/> at its first frame at once, ready to play backwards.</summary>
    public void AnimsToBeginStart()
    {
        Speed(-1);
        mAnimator?.Play(manimationName, 0, 0);
        mAnimator?.Update(0);
    }

    public void AnimatorStopALL() => Speed(0);
    /// <summary>Shows state <paramref name="name"/>, held.</summary>
    public void AnimatorStop(string name) { Speed(0); mAnimator?.Play(name); }
    public void AnimatorHiddle() { if (mAnimator != null) mAnimator.Enabled = false; }

    public mAnimationStatue PlayingMode()
    {
        float s = mAnimator?.GetFloat(SpeedParameter) ?? 0;
        return s > 0 ? mAnimationStatue.PlayForward : s < 0 ? mAnimationStatue.PlayBack : mAnimationStatue.Stop;
    }

    public void OnAnimationClipFinish() => OnAnimationFinish?.Invoke();
    public void AnimationFunc1() => AnimationFunc_1?.Invoke();
}
