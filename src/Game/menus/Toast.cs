using Beltworks.Engine;
using Game.Core;

namespace Game.Menus;

/// <summary>A short notice near the bottom of the screen ("Saved"), gone again after a moment of real time.</summary>
public class Toast : Component
{
    public const float ShowSeconds = 1.6f;

    public Label? label;
    public CanvasGroup? group;
    float hideAt;
    float shownAt;
    float shownFor = ShowSeconds;

    protected override void Awake()
    {
        label ??= GameObject.GetComponentInChildren<Label>(true);
        group ??= GetComponent<CanvasGroup>();
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> (<see cref="ShowSeconds"/> unless given); an empty text shows nothing.</summary>
    public void show(string text, float seconds = ShowSeconds)
    {
        if (string.IsNullOrEmpty(text) || label == null) return;
        label.Text = text;
        shownAt = Time.UnscaledTime;
        shownFor = seconds;
        hideAt = shownAt + seconds;
        if (group != null) group.Alpha = 1;
        GameObject.SetActive(true);
    }

    public bool showing => GameObject.ActiveSelf;

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        if (now >= hideAt) { GameObject.SetActive(false); return; }
        // The last quarter fades out, unless the player asked for less motion.
        if (group != null && !GameOptions.ofGame.reducedMotionOn)
            group.Alpha = Math.Clamp((hideAt - now) / (shownFor * 0.25f), 0, 1);
    }
}
