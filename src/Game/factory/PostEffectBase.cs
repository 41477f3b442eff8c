using Beltworks.Engine;

namespace Game.Factory;

/// <summary>
/// Base of the radial blurs: a shader and the material made from it on first use. Without a usable
/// shader there is no material, and the effect copies the frame unchanged.
/// </summary>
public abstract class PostEffectBase : ImageEffect
{
    public Shader? shader;
    Material? material;

    /// <summary>The effect's material, made once from <see cref="shader"/>; null when the shader is missing or failed.</summary>
    public Material? Material
    {
        get
        {
            if (shader == null || !shader.IsSupported) return null;
            if (material == null || material.Shader != shader) material = new Material(shader) { Name = shader.Name + " (effect)" };
            return material;
        }
    }
}

/// <summary>A radial blur in one pass: every pixel smeared towards <see cref="blurCenter"/>.</summary>
public class RadialBlurEffect : PostEffectBase
{
    public float blurFactor = 1f;
    public System.Numerics.Vector2 blurCenter = new(0.5f, 0.5f);

    protected override void Awake() => shader ??= EffectShaders.Get(EffectShaders.RadialBlur);

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = Material;
        if (mat == null) { Graphics.Blit(source, destination); return; }
        mat.SetFloat("_BlurFactor", blurFactor);
        mat.SetVector("_BlurCenter", new System.Numerics.Vector4(blurCenter.X, blurCenter.Y, 0, 0));
        Graphics.Blit(source, destination, mat, -1);
    }
}

/// <summary>
/// A radial blur made at a fraction of the frame's size (<see cref="downSampleFactor"/> halvings per side)
/// and mixed into the sharp frame by <see cref="lerpFactor"/>: the streaks of the super acceleration.
/// </summary>
public class RadialBlurEffect2 : PostEffectBase
{
    public float blurFactor = 1f;
    public float lerpFactor = 0.5f;
    public int downSampleFactor = 2;
    public System.Numerics.Vector2 blurCenter = new(0.5f, 0.5f);

    protected override void Awake() => shader ??= EffectShaders.Get(EffectShaders.RadialBlur2);

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = Material;
        if (mat == null) { Graphics.Blit(source, destination); return; }
        int shift = Math.Clamp(downSampleFactor, 0, 8);
        var small = RenderTexture.GetTemporary(source.Width >> shift, source.Height >> shift, 0);
        var blurred = RenderTexture.GetTemporary(source.Width >> shift, source.Height >> shift, 0);
        Graphics.Blit(source, small);
        mat.SetFloat("_BlurFactor", blurFactor);
        mat.SetVector("_BlurCenter", new System.Numerics.Vector4(blurCenter.X, blurCenter.Y, 0, 0));
        Graphics.Blit(small, blurred, mat, 0);
        mat.SetTexture("_BlurTex", blurred);
        mat.SetFloat("_LerpFactor", lerpFactor);
        Graphics.Blit(source, destination, mat, 1);
        RenderTexture.ReleaseTemporary(small);
        RenderTexture.ReleaseTemporary(blurred);
    }
}
