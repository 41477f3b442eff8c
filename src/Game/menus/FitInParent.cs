using System.Numerics;
using Beltworks.Engine;

namespace Game.Menus;

/// <summary>Shrinks a card so that it fits its parent with a margin (landscape windows, large interface sizes); never grows it.</summary>
public class FitInParent : Component
{
    public Vector2 size;
    public float margin = 32;

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent == null || size.X <= 0 || size.Y <= 0) return;
        var room = UiLayout.LocalRect(parent);
        float s = MathF.Min(1f, MathF.Min((room.Width - 2 * margin) / size.X, (room.Height - 2 * margin) / size.Y));
        if (s <= 0) return;
        var want = new Vector3(s, s, 1);
        if (Transform.LocalScale != want) Transform.LocalScale = want;
    }
}
