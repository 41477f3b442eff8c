using System.Numerics;
using Beltworks.Engine;

namespace Game.Factory;

/// <summary>
/// Bloom: the bright parts of the frame, taken at half size, halved again up to <see cref="iterations"/>
/// times, added back up and laid over the frame. Passes of the material: 0 box down-sample with the
/// brightness filter, 1 box down-sample, 2 box up-sample, 3 apply, 4 the bloom alone (debug).
/// </summary>
public class BloomEffect : ImageEffect
{
    public const int PrefilterPass = 0, DownPass = 1, UpPass = 2, ApplyPass = 3, DebugPass = 4;

    public Shader? bloomShader;
    public float intensity = 1f;
    public int iterations = 4;
    public float threshold = 1f;
    public float softThreshold = 0.5f;
    public bool debug;
    /// <summary>The image chain of the frame being drawn; empty between frames.</summary>
    public readonly RenderTexture?[] textures = new RenderTexture?[16];
    Material? bloom;

    protected override void Awake() => bloomShader ??= EffectShaders.Get(EffectShaders.Bloom);

    /// <summary>The bloom material, made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (bloomShader == null) return null;
            return bloom ??= new Material(bloomShader) { Name = "Bloom (effect)" };
        }
    }

    /// <summary>"_Filter": the threshold, the knee's start, its width and the knee curve's factor.</summary>
    public Vector4 filter()
    {
        float knee = threshold * softThreshold;
        return new Vector4(threshold, threshold - knee, 2f * knee, 0.25f / (knee + 0.00001f));
    }

    /// <summary>Gamma-encoded to linear (the sRGB curve).</summary>
    public static float GammaToLinear(float v) =>
        v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = Material;
        if (mat == null) { Graphics.Blit(source, destination); return; }
        mat.SetVector("_Filter", filter());
        mat.SetFloat("_Intensity", GammaToLinear(intensity));

        int w = source.Width / 2, h = source.Height / 2;
        var current = textures[0] = RenderTexture.GetTemporary(w, h, 0);
        Graphics.Blit(source, current, mat, PrefilterPass);

        int i = 1;
        for (; i < Math.Min(iterations, textures.Length); i++)
        {
            w /= 2;
            h /= 2;
            if (h < 2) break;
            var next = textures[i] = RenderTexture.GetTemporary(w, h, 0);
            Graphics.Blit(current, next, mat, DownPass);
            current = next;
        }

        // Back up the chain: each image of the slot below takes the current one, and the current is given back.
        for (i -= 2; i >= 0; i--)
        {
            var up = textures[i]!;
            textures[i] = null;
            Graphics.Blit(current, up, mat, UpPass);
            RenderTexture.ReleaseTemporary(current);
            current = up;
        }
        // The top slot is the current image now (or already empty when the chain climbed through it).
        textures[0] = null;
        Array.Clear(textures);

        if (debug) Graphics.Blit(current, destination, mat, DebugPass);
        else
        {
            mat.SetTexture("_SourceTex", source);
            Graphics.Blit(current, destination, mat, ApplyPass);
        }
        RenderTexture.ReleaseTemporary(current);
    }
}
