using System.Collections;
using System.Numerics;
using Beltworks.Engine;

namespace Beltworks.App;

/// <summary>The sample's image effect: source → half-size temporary (pass 0, swap red and blue) → destination (pass 1, invert).</summary>
public sealed class SampleEffect : ImageEffect
{
    const string SwapRedBlue = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(c.b, c.g, c.r, 1.0);
        }
        """;

    const string Invert = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _Amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(c.rgb, 1.0 - c.rgb, _Amount), 1.0);
        }
        """;

    Material? material;

    public static Shader EnsureShader() =>
        Shader.TryFind(SampleScreen.EffectShaderName) ?? Shader.Register(SampleScreen.EffectShaderName, SwapRedBlue, Invert);

    public Material Material => material ??= new Material(EnsureShader());

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Material.SetFloat("_Amount", 1f);
        var half = RenderTexture.GetTemporary(source.Width / 2, source.Height / 2);
        Graphics.Blit(source, half, Material, 0);
        Graphics.Blit(half, destination, Material, 1);
        RenderTexture.ReleaseTemporary(half);
    }
}

/// <summary>
/// Runs the sample's motion as routines, one per moving thing: routines run every frame after Update, and
/// a component without overrides compiles the same wherever the engine's internals are visible.
/// </summary>
sealed class SampleMotion : Component
{
    /// <summary>Scrolls a material's texture offset (the belt).</summary>
    public static IEnumerator Scroll(Material target)
    {
        while (true)
        {
            target.MainTextureOffset = new Vector2(Time.GameTime * 0.5f % 1f, 0);
            yield return null;
        }
    }

    /// <summary>Carries <paramref name="item"/> left to right along its parent (the belt), wrapping round.</summary>
    public static IEnumerator Ride(Transform item, float offset, float speed = 0.1f)
    {
        while (true)
        {
            float x = (offset + Time.GameTime * speed) % 1f;
            item.LocalPosition = new Vector3(x * 8.4f - 4.2f, 0, 0);
            yield return null;
        }
    }

    /// <summary>Turns <paramref name="wheel"/>.</summary>
    public static IEnumerator Spin(Transform wheel, float degreesPerSecond = 60)
    {
        while (true)
        {
            var e = wheel.LocalEulerAngles;
            wheel.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + degreesPerSecond * Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>Shows <paramref name="ring"/> under the pointer while it is held.</summary>
    public static IEnumerator FollowPointer(SpriteRenderer ring)
    {
        while (true)
        {
            var cam = Camera.Main;
            ring.Enabled = Input.PointerHeld && cam != null;
            if (ring.Enabled) ring.Transform.Position = cam!.ScreenToWorldPoint(Input.PointerPosition) with { Z = 0 };
            yield return null;
        }
    }

    /// <summary>Counts seconds and shows them with the frame number in <paramref name="label"/>.</summary>
    public static IEnumerator Count(Label label)
    {
        int ticks = 0;
        float next = Time.GameTime + 1f;
        while (true)
        {
            if (Time.GameTime >= next) { ticks++; next += 1f; }
            label.Text = $"ticks {ticks}   frame {Time.FrameCount}";
            yield return null;
        }
    }
}

/// <summary>The sample's pictures, made from pixels.</summary>
static class SampleTextures
{
    /// <summary>Diagonal grey stripes, the belt's tile.</summary>
    public static Texture2D Stripes() => Make("belt", 32, (x, y) => (x + y) % 16 < 8 ? Gray(60) : Gray(140));

    /// <summary>A white disc, tinted by its renderer.</summary>
    public static Texture2D Disc() => Make("disc", 64, (x, y) => Distance(x, y, 64) <= 31 ? 0xFFFFFFFFu : 0);

    /// <summary>A white ring, the pressed pointer.</summary>
    public static Texture2D Ring() => Make("ring", 64, (x, y) => Distance(x, y, 64) is > 26 and <= 31 ? 0xFFFFFFFFu : 0);

    static float Distance(int x, int y, int size) => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));

    static uint Gray(byte v) => 0xFF000000u | (uint)(v << 16 | v << 8 | v);

    /// <summary>A square texture; <paramref name="pixel"/> gives each pixel as 0xAABBGGRR (red in the low byte).</summary>
    static Texture2D Make(string name, int size, Func<int, int, uint> pixel)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                uint c = pixel(x, y);
                int i = (y * size + x) * 4;
                px[i] = (byte)c; px[i + 1] = (byte)(c >> 8); px[i + 2] = (byte)(c >> 16); px[i + 3] = (byte)(c >> 24);
            }
        return Texture2D.FromPixels(name, size, size, px);
    }
}
