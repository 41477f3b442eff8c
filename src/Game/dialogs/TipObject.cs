using System.Numerics;
using Beltworks.Engine;

namespace Game.Dialogs;

/// <summary>
/// Marks a part of the tip dialog that one arrangement moves, resizes or hides: it remembers where it stood
/// and its size when it was made, and <see cref="reset"/> puts it back so and shows it, before each opening.
/// </summary>
public class TipObject : Component
{
    /// <summary>The anchored position it had when it was created.</summary>
    public Vector2 startPos;
    /// <summary>The size it had when it was created.</summary>
    public Vector2 startSize;
    /// <summary>Its own rectangle.</summary>
    public RectTransform? rect;
    bool remembered;

    protected override void Awake() => remember();

    /// <summary>Takes the current place as the one to come back to (once).</summary>
    public void remember()
    {
        if (remembered) return;
        remembered = true;
        rect = Transform as RectTransform;
        if (rect != null) (startPos, startSize) = (rect.AnchoredPosition, rect.SizeDelta);
    }

    /// <summary>Back to the remembered anchored position, and visible.</summary>
    public void reset()
    {
        remember();
        if (rect != null) (rect.AnchoredPosition, rect.SizeDelta) = (startPos, startSize);
        GameObject.SetActive(true);
    }
}
