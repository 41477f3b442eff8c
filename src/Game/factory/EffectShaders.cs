using Beltworks.Engine;

namespace Game.Factory;

/// <summary>
/// The GLSL programs of the camera effects, one fragment program per pass, registered with the engine
/// under their names on first use. Every pass reads the blit's source as <c>texture0</c> and its texel
/// size as <c>_MainTex_TexelSize</c>; the other inputs are the materials' named properties.
/// </summary>
public static class EffectShaders
{
    public const string Bloom = "Hidden/Bloom";
    public const string RadialBlur = "Hidden/RadialBlur";
    public const string RadialBlur2 = "Hidden/RadialBlur2";
    public const string SeparableBlur = "Hidden/SeparableBlur";

    const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _MainTex_TexelSize;
        out vec4 finalColor;

        """;

    // Four bilinear taps one texel out average a 4x4 block: a cheap box filter for halving.
    const string BoxDown = """
        vec3 box(vec2 uv, float d)
        {
            vec4 o = _MainTex_TexelSize.xyxy * vec4(-d, -d, d, d);
            vec3 s = texture(texture0, uv + o.xy).rgb + texture(texture0, uv + o.zy).rgb
                   + texture(texture0, uv + o.xw).rgb + texture(texture0, uv + o.zw).rgb;
            return s * 0.25;
        }

        """;

    // Brightness above the threshold passes, with a quadratic knee of width 2k below it:
    // _Filter = (threshold, threshold - k, 2k, 0.25 / k).
    const string Prefilter = """
        uniform vec4 _Filter;
        vec3 prefilter(vec3 c)
        {
            float b = max(c.r, max(c.g, c.b));
            float soft = clamp(b - _Filter.y, 0.0, _Filter.z);
            soft = soft * soft * _Filter.w;
            float w = max(soft, b - _Filter.x) / max(b, 0.00001);
            return c * w;
        }

        """;

    static readonly string BloomPrefilterDown = Head + BoxDown + Prefilter + """
        void main() { finalColor = vec4(prefilter(box(fragTexCoord, 1.0)), 1.0); }
        """;

    static readonly string BloomDown = Head + BoxDown + """
        void main() { finalColor = vec4(box(fragTexCoord, 1.0), 1.0); }
        """;

    static readonly string BloomUp = Head + BoxDown + """
        void main() { finalColor = vec4(box(fragTexCoord, 0.5), 1.0); }
        """;

    static readonly string BloomApply = Head + BoxDown + """
        uniform sampler2D _SourceTex;
        uniform float _Intensity;
        void main()
        {
            vec4 c = texture(_SourceTex, fragTexCoord);
            c.rgb += _Intensity * box(fragTexCoord, 0.5);
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    static readonly string BloomDebug = Head + BoxDown + """
        uniform float _Intensity;
        void main() { finalColor = vec4(_Intensity * box(fragTexCoord, 0.5), 1.0); }
        """;

    // Eight taps from the pixel towards the centre; _BlurFactor scales the streak's length.
    const string Radial = """
        uniform float _BlurFactor;
        uniform vec4 _BlurCenter;
        vec3 radial(vec2 uv)
        {
            vec2 dir = (_BlurCenter.xy - uv) * _BlurFactor * 0.012;
            vec3 s = vec3(0.0);
            for (int i = 0; i < 8; i++) s += texture(texture0, uv + dir * float(i)).rgb;
            return s * 0.125;
        }

        """;

    static readonly string RadialOne = Head + Radial + """
        void main() { finalColor = vec4(radial(fragTexCoord), 1.0); }
        """;

    // The mix keeps the middle of the screen sharp and lets the streaks grow towards the edges.
    static readonly string RadialMix = Head + """
        uniform sampler2D _BlurTex;
        uniform float _LerpFactor;
        uniform vec4 _BlurCenter;
        void main()
        {
            vec3 sharp = texture(texture0, fragTexCoord).rgb;
            vec3 blur = texture(_BlurTex, fragTexCoord).rgb;
            float edge = smoothstep(0.12, 0.62, distance(fragTexCoord, _BlurCenter.xy));
            finalColor = vec4(mix(sharp, blur, clamp(_LerpFactor * edge * 1.6, 0.0, 1.0)), 1.0);
        }
        """;

    // A 7-tap Gaussian along offsets.xy (one axis per pass).
    static readonly string Separable = Head + """
        uniform float _BlurSize;
        uniform vec4 offsets;
        void main()
        {
            vec2 step = offsets.xy * _MainTex_TexelSize.xy * _BlurSize;
            vec3 s = texture(texture0, fragTexCoord).rgb * 0.2270;
            s += (texture(texture0, fragTexCoord + step * 1.3846).rgb + texture(texture0, fragTexCoord - step * 1.3846).rgb) * 0.3162;
            s += (texture(texture0, fragTexCoord + step * 3.2308).rgb + texture(texture0, fragTexCoord - step * 3.2308).rgb) * 0.0703;
            finalColor = vec4(s, 1.0);
        }
        """;

    /// <summary>The shader of <paramref name="name"/>, registered on first use; null for an unknown name.</summary>
    public static Shader? Get(string name)
    {
        var s = Shader.TryFind(name);
        if (s != null) return s;
        return name switch
        {
            Bloom => Shader.Register(Bloom, BloomPrefilterDown, BloomDown, BloomUp, BloomApply, BloomDebug),
            RadialBlur => Shader.Register(RadialBlur, RadialOne),
            RadialBlur2 => Shader.Register(RadialBlur2, RadialOne, RadialMix),
            SeparableBlur => Shader.Register(SeparableBlur, Separable),
            _ => null,
        };
    }
}
