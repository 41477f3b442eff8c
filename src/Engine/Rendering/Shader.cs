namespace Beltworks.Engine;

/// <summary>
/// A named shader: one GLSL 330 fragment program per pass (a null pass is the plain textured draw).
/// Programs see the backend's standard inputs: <c>in vec2 fragTexCoord; in vec4 fragColor;
/// uniform sampler2D texture0; uniform vec4 colDiffuse;</c> and write <c>out vec4 finalColor</c>;
/// material properties arrive as uniforms of the same names. Blits also set
/// <c>uniform vec4 _MainTex_TexelSize</c> (1/width, 1/height, width, height) of the source.
/// </summary>
public sealed class Shader
{
    static Dictionary<string, Shader> registry => PerContext<Registered>.Get().byName;
    /// <summary>The shaders of the current context by name.</summary>
    sealed class Registered { public readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal); }

    public string Name { get; }
    public IReadOnlyList<string?> Passes { get; }
    public int PassCount => Passes.Count;
    /// <summary>False once the backend failed to compile a pass (the draw then falls back to a plain one).</summary>
    public bool IsSupported { get; internal set; } = true;

    /// <summary>Backend data per pass.</summary>
    internal object?[] Native;
    internal object? NativeOwner;

    public Shader(string name, params string?[] passes)
    {
        Name = name;
        Passes = passes.Length == 0 ? new string?[] { null } : passes;
        Native = new object?[Passes.Count];
    }

    /// <summary>Registers (or replaces) a shader under its name.</summary>
    public static Shader Register(string name, params string?[] fragmentPasses)
    {
        var s = new Shader(name, fragmentPasses);
        lock (registry) registry[name] = s;
        return s;
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null with a warning.</summary>
    public static Shader? Find(string name)
    {
        BuiltinShaders.EnsureRegistered();
        lock (registry)
            if (registry.TryGetValue(name, out var s)) return s;
        Log.Warn($"missing shader: {name}");
        return null;
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null (no warning).</summary>
    public static Shader? TryFind(string name)
    {
        BuiltinShaders.EnsureRegistered();
        lock (registry) return registry.TryGetValue(name, out var s) ? s : null;
    }

    public override string ToString() => $"Shader({Name}, {PassCount} passes)";
}

/// <summary>The shaders the engine itself provides.</summary>
public static class BuiltinShaders
{
    public const string DefaultName = "Sprites/Default";
    public const string GreyName = "Sprites/ImageGrey";

    /// <summary>Draws the texture in grey: luminance of the tinted colour, alpha kept.</summary>
    public const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    sealed class Done { public bool yes; }

    public static void EnsureRegistered()
    {
        var done = PerContext<Done>.Get();
        if (done.yes) return;
        done.yes = true;
        Shader.Register(DefaultName, (string?)null);
        Shader.Register("UI/Default", (string?)null);
        Shader.Register(GreyName, GreyFragment);
    }
}
