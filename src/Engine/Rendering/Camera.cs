using System.Numerics;

namespace Beltworks.Engine;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>
/// An orthographic camera looking along −z at its transform's x, y. <see cref="OrthographicSize"/> is
/// half the visible height in world units; the visible width follows the screen's aspect.
/// Screen points are pixels as <see cref="Input"/> gives them: origin top left, y down (z passes through).
/// Viewport points run from (0, 0) bottom left to (1, 1) top right.
/// </summary>
public class Camera : Component
{
    internal static Registry<Camera> All => PerContext<CameraLive>.Get().all;
    /// <summary>The live ones of the current context.</summary>
    sealed class CameraLive { public readonly Registry<Camera> all = new(static c => c.registryIndex, static (c, i) => c.registryIndex = i); }
    internal int registryIndex = -1;
    internal int seq;
    static int sequence;

    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = Color.FromBytes(49, 77, 121);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }
    /// <summary>Bit mask of the object layers drawn.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>When false the camera only converts coordinates and draws nothing.</summary>
    public bool Renders { get; set; } = true;

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled one), or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? tagged = null, any = null;
            for (int i = 0; i < All.Count; i++)
            {
                var c = All[i];
                if (any == null || c.seq < any.seq) any = c;
                if (c.GameObject.Tag == MainCameraTag && (tagged == null || c.seq < tagged.seq)) tagged = c;
            }
            return tagged ?? any;
        }
    }

    public static int AllCamerasCount => All.Count;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;
    public float Aspect => (float)Screen.Width / Screen.Height;
    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * MathF.Max(1e-6f, OrthographicSize));

    protected internal override void OnEnable()
    {
        seq = Interlocked.Increment(ref sequence);
        All.Add(this);
        RenderSystem.Ensure();
    }

    protected internal override void OnDisable() => All.Remove(this);
    protected internal override void OnDestroy() => All.Remove(this);

    /// <summary>World (x, y) to pixels of a target of <paramref name="size"/>.</summary>
    public Matrix3x2 WorldToTargetMatrix(Vector2 size)
    {
        var p = Transform.Position;
        float ppu = size.Y / (2f * MathF.Max(1e-6f, OrthographicSize));
        return new Matrix3x2(ppu, 0, 0, -ppu, size.X / 2f - p.X * ppu, size.Y / 2f + p.Y * ppu);
    }

    public Matrix3x2 WorldToScreenMatrix => WorldToTargetMatrix(new Vector2(Screen.Width, Screen.Height));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix);
        return new Vector3(s, world.Z - Transform.Position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix, out var inv);
        var w = Vector2.Transform(new Vector2(screen.X, screen.Y), inv);
        return new Vector3(w, Transform.Position.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.Width, (1 - viewport.Y) * Screen.Height, viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Screen.Width, 1 - s.Y / Screen.Height, s.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Screen.Width, 1 - screen.Y / Screen.Height, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 vp) => new(vp.X * Screen.Width, (1 - vp.Y) * Screen.Height, vp.Z);

    /// <summary>The visible world rectangle (min x, min y, max x, max y).</summary>
    public Vector4 WorldBounds
    {
        get
        {
            var p = Transform.Position;
            float h = OrthographicSize, w = h * Aspect;
            return new Vector4(p.X - w, p.Y - h, p.X + w, p.Y + h);
        }
    }
}

/// <summary>
/// A full-screen effect on a camera: while enabled, the renderer hands it the camera's finished frame
/// (<c>source</c>) and a destination, and it draws the destination with <see cref="Graphics.Blit(RenderTexture, RenderTexture?, Material?, int)"/>
/// passes. A destination of null is the screen. Temporaries must be released before returning.
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>Draws <paramref name="destination"/> from <paramref name="source"/>. The default copies.</summary>
    public virtual void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
}
