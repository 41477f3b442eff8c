using System.Numerics;
using Beltworks.Engine;

namespace Game.Factory;

/// <summary>
/// A cheap depth of field: the camera's frame is blurred at half size by four separable passes
/// (across, down, across, down). The renderers of <see cref="target"/> stay sharp: while the effect is
/// on they leave the camera's own drawing and a helper camera draws them on top of the blurred frame.
/// </summary>
public class FastDOFPostEffect : ImageEffect
{
    /// <summary>The object layer the sharp renderers move to while the effect is on.</summary>
    public const int SharpLayer = 30;

    public float blurSize = 1f;
    public GameObject? target;
    /// <summary>What the effect set up for <see cref="target"/>; null until the first enabling with a target.</summary>
    public SharpPlan? buffer;
    public Material? mat;
    Material? matDown;

    /// <summary>The sharp part: its renderers with their own layers, and the camera that draws them.</summary>
    public sealed class SharpPlan
    {
        public readonly List<(Renderer renderer, int layer)> renderers = new();
        public Camera? camera;
        public int cullingMask;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var shader = EffectShaders.Get(EffectShaders.SeparableBlur);
        mat ??= shader == null ? null : new Material(shader) { Name = "SeparableBlur across" };
        matDown ??= mat == null ? null : new Material(mat) { Name = "SeparableBlur down" };
        if (target != null && buffer == null) buffer = buildPlan(target);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        dropPlan();
    }

    protected override void OnDestroy() => dropPlan();

    SharpPlan buildPlan(GameObject sharp)
    {
        var own = GetComponent<Camera>();
        var plan = new SharpPlan { cullingMask = own?.CullingMask ?? -1 };
        foreach (var r in sharp.GetComponentsInChildren<Renderer>(true))
        {
            plan.renderers.Add((r, r.GameObject.Layer));
            r.GameObject.Layer = SharpLayer;
        }
        if (own != null)
        {
            own.CullingMask &= ~(1 << SharpLayer);
            var go = new GameObject("sharpCamera", Transform);
            var cam = go.AddComponent<Camera>();
            cam.OrthographicSize = own.OrthographicSize;
            cam.Depth = own.Depth + 0.01f;
            cam.ClearFlags = CameraClearFlags.Nothing;
            cam.CullingMask = 1 << SharpLayer;
            plan.camera = cam;
        }
        return plan;
    }

    void dropPlan()
    {
        if (buffer == null) return;
        foreach (var (r, layer) in buffer.renderers)
            if (r != null && !r.IsDestroyed) r.GameObject.Layer = layer;
        var own = GetComponent<Camera>();
        if (own != null) own.CullingMask = buffer.cullingMask;
        if (buffer.camera != null) GameObject.Destroy(buffer.camera.GameObject);
        buffer = null;
    }

    protected override void LateUpdate()
    {
        var own = GetComponent<Camera>();
        if (buffer?.camera != null && own != null) buffer.camera.OrthographicSize = own.OrthographicSize;
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (mat == null || matDown == null) { Graphics.Blit(source, destination); return; }
        mat.SetFloat("_BlurSize", blurSize);
        mat.SetVector("offsets", new Vector4(1, 0, 0, 0));
        matDown.SetFloat("_BlurSize", blurSize);
        matDown.SetVector("offsets", new Vector4(0, 1, 0, 0));
        var one = RenderTexture.GetTemporary(source.Width / 2, source.Height / 2, 0);
        var two = RenderTexture.GetTemporary(source.Width / 2, source.Height / 2, 0);
        Graphics.Blit(source, one);
        Graphics.Blit(one, two, mat, 0);
        Graphics.Blit(two, one, matDown, 0);
        Graphics.Blit(one, two, mat, 0);
        Graphics.Blit(two, one, matDown, 0);
        Graphics.Blit(one, destination);
        RenderTexture.ReleaseTemporary(one);
        RenderTexture.ReleaseTemporary(two);
    }
}
