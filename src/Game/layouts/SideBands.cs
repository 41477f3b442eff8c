using System.Numerics;
using Beltworks.Engine;
using Game.Factory;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// In a window wider than the portrait column (a landscape window), frames the centred column: the
/// backdrop beside it is shaded a little and a thin rim marks the column's edges, so the column reads as
/// the game and the sides as its surround. Children of the main camera; hidden when the column fills the
/// view.
/// </summary>
public class SideBands : Component
{
    /// <summary>Half the width of the column, unscaled: the reach of a line's parts, which is half of what a
    /// 9:16 window shows, and of the screen column over it (1080 reference units).</summary>
    public const float ColumnHalfWidth = LineGeometry.PartsHalfWidth;
    /// <summary>Half the width of the column in world units, times the column's scale.</summary>
    public float columnHalfWidth = ColumnHalfWidth;
    public Camera? cam;
    readonly SpriteRenderer?[] parts = new SpriteRenderer?[4];
    Vector2 applied;

    public const float RimWidth = 0.05f;
    static readonly Color Shade = new(UiKit.Ink.R, UiKit.Ink.G, UiKit.Ink.B, 0.10f);
    static readonly Color Rim = new(UiKit.Ink.R, UiKit.Ink.G, UiKit.Ink.B, 0.22f);

    public static SideBands Create(Camera cam, float columnScale)
    {
        var go = new GameObject("sideBands", cam.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, 15);
        var bands = go.AddComponent<SideBands>();
        bands.cam = cam;
        bands.columnHalfWidth = ColumnHalfWidth * columnScale;
        var tex = Texture2D.Solid("sideBand", 4, 4, Color.White);
        var sprite = new Sprite(tex, null, null, 4f, "sideBand");
        string[] names = { "leftShade", "rightShade", "leftRim", "rightRim" };
        for (int i = 0; i < 4; i++)
        {
            var part = new GameObject(names[i], go.Transform);
            bands.parts[i] = FactoryArt.Draw(part, sprite, -90, i < 2 ? Shade : Rim);
        }
        bands.fit();
        return bands;
    }

    protected override void LateUpdate() => fit();

    public void fit()
    {
        if (cam == null) return;
        float h = cam.OrthographicSize * 2 + 2, w = cam.OrthographicSize * 2 * cam.Aspect;
        var now = new Vector2(w, h);
        if (now == applied) return;
        applied = now;
        float side = w / 2 - columnHalfWidth;
        bool show = side > 0.01f;
        for (int i = 0; i < 4; i++)
        {
            var part = parts[i];
            if (part == null) continue;
            part.GameObject.SetActive(show);
            if (!show) continue;
            float sign = i % 2 == 0 ? -1 : 1;
            float width = i < 2 ? side + 1 : RimWidth;
            float x = i < 2 ? sign * (columnHalfWidth + width / 2) : sign * (columnHalfWidth + RimWidth / 2);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            part.Transform.LocalScale = new Vector3(width, h, 1);
        }
    }

    public bool showing => parts[0]?.GameObject.ActiveSelf == true;
}
