using System.Numerics;
using Beltworks.Engine;

namespace Game.UI;

/// <summary>
/// Keeps a picture covering its parent's whole rectangle at the picture's own shape (cropped where the
/// shapes differ, never stretched): a portrait backdrop in a landscape window keeps its round gears.
/// </summary>
public class CoverParent : Component
{
    public float aspect = 1; // width over height of the picture
    Vector2 applied;

    protected override void LateUpdate() => fit();

    public void fit()
    {
        if (GameObject.RectTransform is not { } rt || Transform.Parent == null) return;
        var parent = UiLayout.LocalRect(Transform.Parent);
        if (parent.Width <= 0 || parent.Height <= 0 || aspect <= 0) return;
        var size = parent.Width / parent.Height > aspect
            ? new Vector2(parent.Width, parent.Width / aspect)
            : new Vector2(parent.Height * aspect, parent.Height);
        if (size == applied) return;
        applied = size;
        rt.SizeDelta = size;
    }
}
