using Beltworks.Engine;

namespace Game.Anim;

/// <summary>Plays a named state and plays it again from the start whenever its object is shown again.</summary>
public class ControlAnimation : Component
{
    public Animator? ani;
    /// <summary>The state played last; empty until <see cref="play"/>.</summary>
    public string aniName = "";

    protected override void Awake() => ani ??= GetComponent<Animator>();

    public void play(string aniName)
    {
        this.aniName = aniName ?? "";
        if (this.aniName.Length > 0) ani?.Play(this.aniName, 0, 0);
    }

    protected override void OnEnable()
    {
        if (aniName.Length > 0) ani?.Play(aniName, 0, 0);
    }
}
