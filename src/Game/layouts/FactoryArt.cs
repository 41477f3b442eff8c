using System.Numerics;
using Beltworks.Engine;
using Game.Factory;

namespace Game.Layouts;

/// <summary>
/// Sprites, materials and small animation clips of the factory, loaded once from the packaged art
/// (assets/sprites/...). Sizes in world units follow from each picture's pixels per unit.
/// </summary>
public static class FactoryArt
{
    sealed class FactoryArtState
    {
        public readonly Dictionary<string, Sprite?> sprites = new();
        public readonly Dictionary<string, Material> materials = new();
    }

    static FactoryArtState S => PerContext<FactoryArtState>.Get();

    static Dictionary<string, Sprite?> sprites => S.sprites;
    static Dictionary<string, Material> materials => S.materials;

    /// <summary>The sprite of assets/sprites/<paramref name="file"/>.png, or null (logged once) when it is missing.</summary>
    public static Sprite? Sprite(string file, float pixelsPerUnit)
    {
        string key = file + "@" + pixelsPerUnit;
        if (sprites.TryGetValue(key, out var s)) return s;
        s = Beltworks.Engine.Sprite.FromFile("sprites/" + file + ".png", pixelsPerUnit);
        if (s == null) return null; // not kept: the file may be readable later (another assets folder)
        s.Name = file[(file.LastIndexOf('/') + 1)..];
        sprites[key] = s;
        return s;
    }

    /// <summary>A material whose main texture is <paramref name="file"/>, repeating (for scrolling belts).</summary>
    public static Material BeltMaterial(string file)
    {
        if (materials.TryGetValue(file, out var m)) return m;
        m = new Material(Material.Default) { Name = file };
        var tex = Texture2D.Load("sprites/" + file + ".png");
        if (tex != null)
        {
            tex.WrapMode = TextureWrapMode.Repeat;
            m.MainTexture = tex;
        }
        materials[file] = m;
        return m;
    }

    /// <summary>Adds a sprite renderer drawing <paramref name="sprite"/> at <paramref name="order"/>.</summary>
    public static SpriteRenderer Draw(GameObject go, Sprite? sprite, int order, Color? color = null)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        if (color is { } c) r.Color = c;
        return r;
    }

    /// <summary>A child object at a local position.</summary>
    public static GameObject Child(Transform parent, string name, float x, float y, float angle = 0)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        if (angle != 0) go.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        return go;
    }

    /// <summary>A clip that shows <paramref name="frames"/> in turn over <paramref name="length"/> seconds.</summary>
    public static AnimationClip FrameClip(string name, float length, bool loop, params Sprite?[] frames)
    {
        var clip = new AnimationClip(name, loop, length);
        var shown = frames.Where(f => f != null).Cast<object?>().ToArray();
        if (shown.Length > 0) clip.AddSpriteFrames("", shown.Length / length, shown);
        return clip;
    }

    /// <summary>An animator with the given states; the first is the default.</summary>
    public static Animator Animate(GameObject go, params AnimationClip[] states)
    {
        var controller = new AnimatorController(go.Name);
        foreach (var clip in states) controller.AddState(clip.Name, clip);
        if (states.Length > 0) controller.DefaultState = states[0].Name;
        var ani = go.AddComponent<Animator>();
        ani.Controller = controller;
        return ani;
    }
}
