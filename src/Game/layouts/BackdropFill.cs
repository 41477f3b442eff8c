using System.Numerics;
using Beltworks.Engine;

namespace Game.Layouts;

/// <summary>
/// Keeps a tiled backdrop, a child of its camera, covering the camera's whole view at any window size
/// and camera size (and whatever scale its parents give it).
/// </summary>
public class BackdropFill : Component
{
    public SpriteRenderer? tile;
    public Camera? cam;
    /// <summary>Extra world units on every side.</summary>
    public float margin = 1f;
    Vector2 applied;

    protected override void LateUpdate() => fit();

    public void fit()
    {
        if (tile == null || cam == null) return;
        float h = cam.OrthographicSize * 2, w = h * cam.Aspect;
        var scale = tile.Transform.LossyScale;
        var size = new Vector2((w + 2 * margin) / MathF.Max(1e-6f, MathF.Abs(scale.X)), (h + 2 * margin) / MathF.Max(1e-6f, MathF.Abs(scale.Y)));
        if (size == applied) return;
        applied = size;
        tile.Size = size;
    }
}
