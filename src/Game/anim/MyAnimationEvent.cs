using Beltworks.Engine;

namespace Game.Anim;

/// <summary>
/// Puts an event into the production machine's clip "makeMachine_1" that switches it, 0.05 s in, to its
/// idle state "makeMachine_1daiji".
/// </summary>
public class MyAnimationEvent : Component
{
    public const string ClipName = "makeMachine_1";
    public const string IdleState = "makeMachine_1daiji";
    public const float EventTime = 0.05f;

    public Animator? ani;

    protected override void Awake() => ani ??= GetComponent<Animator>();

    public void addAniEvent()
    {
        if (ani == null) return;
        foreach (var clip in ani.GetClips())
        {
            if (clip.Name != ClipName) continue;
            if (!clip.Events.Any(e => e.FunctionName == nameof(addAutoEvent) && e.Time == EventTime))
                clip.AddEvent(EventTime, nameof(addAutoEvent));
            break;
        }
        ani.Rebind();
    }

    public void addAutoEvent() => ani?.Play(IdleState, 0, 0);
    public void anifinishEvent() => ani?.Play(IdleState, 0, 0);
}
