using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// How a renderer or graphic is drawn: a shader with named properties (floats, vectors, textures), a
/// main-texture offset and scale (scrolling over a repeating texture) and a colour. Materials are shared
/// objects: every renderer given the same material sees its changes; copy one with <c>new Material(other)</c>.
/// </summary>
public sealed class Material
{
    sealed class MaterialState
    {
        public Material? defaultMaterial;
        public readonly Dictionary<string, Material> shared = new(StringComparer.Ordinal);
    }

    static MaterialState S => PerContext<MaterialState>.Get();

    static Material? defaultMaterial { get => S.defaultMaterial; set => S.defaultMaterial = value; }
    static Dictionary<string, Material> shared => S.shared;

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> textures = new(StringComparer.Ordinal);
    Vector2 offset, scale = Vector2.One;

    public string Name { get; set; }
    public Shader? Shader { get; set; }
    public string ShaderName => Shader?.Name ?? BuiltinShaders.DefaultName;
    public Color Color { get; set; } = Color.White;
    /// <summary>Bumped on every property change.</summary>
    public int Version { get; private set; }

    public Material(Shader? shader, string? name = null)
    {
        Shader = shader;
        Name = name ?? shader?.Name ?? BuiltinShaders.DefaultName;
    }

    /// <summary>A material of the shader registered under <paramref name="shaderName"/> (a plain one if missing).</summary>
    public Material(string shaderName) : this(Shader.Find(shaderName), shaderName) { }

    /// <summary>A copy with its own properties.</summary>
    public Material(Material other)
    {
        Shader = other.Shader;
        Name = other.Name;
        Color = other.Color;
        offset = other.offset;
        scale = other.scale;
        foreach (var (k, v) in other.floats) floats[k] = v;
        foreach (var (k, v) in other.vectors) vectors[k] = v;
        foreach (var (k, v) in other.textures) textures[k] = v;
    }

    /// <summary>The shared plain material (what a renderer without one uses).</summary>
    public static Material Default => defaultMaterial ??= new Material(Shader.Find(BuiltinShaders.DefaultName), BuiltinShaders.DefaultName);

    /// <summary>The shared material of a named shader ("Sprites/ImageGrey"), made on first use; null when the shader is unknown.</summary>
    public static Material? Find(string shaderName)
    {
        lock (shared)
        {
            if (shared.TryGetValue(shaderName, out var m)) return m;
            var s = Shader.Find(shaderName);
            if (s == null) return null;
            m = new Material(s, shaderName);
            shared[shaderName] = m;
            return m;
        }
    }

    public int PassCount => Shader?.PassCount ?? 1;

    /// <summary>Offset added to texture coordinates, in texture widths (wraps on repeating textures).</summary>
    public Vector2 MainTextureOffset { get => offset; set { if (offset != value) { offset = value; Version++; } } }
    public Vector2 MainTextureScale { get => scale; set { if (scale != value) { scale = value; Version++; } } }
    public Texture2D? MainTexture { get; set; }

    public void SetFloat(string name, float value) { floats[name] = value; Version++; }
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetVector(string name, Vector4 value) { vectors[name] = value; Version++; }
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetColor(string name, Color c) => SetVector(name, c.ToVector4());
    public void SetTexture(string name, Texture2D? texture) { if (texture == null) textures.Remove(name); else textures[name] = texture; Version++; }
    public void SetTexture(string name, RenderTexture? texture) { if (texture == null) textures.Remove(name); else textures[name] = texture; Version++; }
    /// <summary>A texture property: a <see cref="Texture2D"/>, a <see cref="RenderTexture"/> or null.</summary>
    public object? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public bool HasProperty(string name) => floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, object> Textures => textures;

    /// <summary>True for a material drawn exactly like the default (no shader program of its own).</summary>
    public bool IsPlain => Shader == null || Shader.PassCount == 1 && Shader.Passes[0] == null;

    public override string ToString() => $"Material({Name})";
}
