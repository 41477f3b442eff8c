using Beltworks.Engine;

namespace Game.Panels;

/// <summary>
/// Shows a control as unavailable by drawing it in grey: the graphic takes a shared grey material;
/// setting its material back to none restores its look. Every greyed image and renderer shares one
/// material and every greyed label another, so greying costs nothing after the first time.
/// </summary>
public static class ImageGrey
{
    sealed class ImageGreyState
    {
        public Shader? greyShader;
        public Material? greyMaterial;
        public Material? textGreyMaterial;
        public bool missingLogged;
    }

    static ImageGreyState S => PerContext<ImageGreyState>.Get();

    public const string ShaderName = "Sprites/ImageGrey";

    static Shader? greyShader { get => S.greyShader; set => S.greyShader = value; }
    static Material? greyMaterial { get => S.greyMaterial; set => S.greyMaterial = value; }
    static Material? textGreyMaterial { get => S.textGreyMaterial; set => S.textGreyMaterial = value; }
    static bool missingLogged { get => S.missingLogged; set => S.missingLogged = value; }

    /// <summary>The shared grey material of images, sprites and renderers (null when the shader is missing).</summary>
    public static Material? Material => greyMaterial ??= Make("ImageGrey");

    /// <summary>The shared grey material of labels (null when the shader is missing).</summary>
    public static Material? TextMaterial => textGreyMaterial ??= Make("TextGrey");

    static Material? Make(string name)
    {
        greyShader ??= Shader.Find(ShaderName);
        if (greyShader == null)
        {
            if (!missingLogged) Log.Warn($"grey-out: no shader {ShaderName}; controls keep their colours");
            missingLogged = true;
            return null;
        }
        return new Material(greyShader, name);
    }

    public static void OnImageGrey(Image image)
    {
        if (image != null && Material is { } m) image.Material = m;
    }

    public static void OnTextGrey(Label text)
    {
        if (text != null && TextMaterial is { } m) text.Material = m;
    }

    public static void OnSpriteGrey(SpriteRenderer spriteRenderer)
    {
        if (spriteRenderer != null && Material is { } m) spriteRenderer.Material = m;
    }

    public static void OnRendererGrey(Renderer renderer)
    {
        if (renderer != null && Material is { } m) renderer.Material = m;
    }
}
