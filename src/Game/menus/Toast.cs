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

    protected override void Awake()
    {
        label ??= GameObject.GetComponentInChildren<Label>(true);
        group ??= GetComponent<CanvasGroup>();
    }

    /// <summary>Shows <paramref name="text"/> for <see cref="ShowSeconds"/>; an empty text shows nothing.</summary>
    public void show(string text)
    {
        if (string.IsNullOrEmpty(text) || label == null) return;
        label.Text = text;
        shownAt = Time.UnscaledTime;
        hideAt = shownAt + ShowSeconds;
        if (group != null) group.Alpha = 1;
        GameObject.SetActive(true);
    }

    public bool showing => GameObject.ActiveSelf;

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        if (now >= hideAt) { GameObject.SetActive(false); return; }
        // The last quarter fades out, unless the player asked for less motion.
        if (group != null && !GameOptions.reducedMotionOn)
            group.Alpha = Math.Clamp((hideAt - now) / (ShowSeconds * 0.25f), 0, 1);
    }
}
