using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

using EngineTexture = Beltworks.Engine.Texture2D;

/// <summary>Textures: packaged and generated pictures uploaded on first use, decoded ahead on a worker where they can be.</summary>
public sealed unsafe partial class RaylibBackend
{
    sealed class TextureData { public Raylib_cs.Texture2D Tex; public bool Repeat; }

    // ---------------- textures ----------------

    uint TextureId(EngineTexture? t, bool repeat)
    {
        if (t == null) return Rlgl.GetTextureIdDefault();
        var d = t.NativeOwner == this ? t.Native as TextureData : null;
        if (d == null || t.NativeVersion != t.PixelVersion)
        {
            if (d != null) RL.UnloadTexture(d.Tex);
            d = new TextureData { Tex = Upload(t) };
            t.Native = d;
            t.NativeOwner = this;
            t.NativeVersion = t.PixelVersion;
            t.NativeSettings = -1;
            owned.Add(t);
        }
        if (t.NativeSettings != t.SettingsVersion || repeat && !d.Repeat)
        {
            d.Repeat |= repeat || t.WrapMode == TextureWrapMode.Repeat;
            RL.SetTextureWrap(d.Tex, d.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            RL.SetTextureFilter(d.Tex, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            t.NativeSettings = t.SettingsVersion;
        }
        return d.Tex.Id;
    }

    readonly ImagePrefetch prefetch = new();

    /// <summary>
    /// Starts decoding the pictures of packaged textures on a worker, before they are first drawn (the first
    /// screen's, while the window opens), for a window of <paramref name="width"/> × <paramref name="height"/>:
    /// a picture much larger than that is kept at the window's size.
    /// </summary>
    public void Prefetch(IEnumerable<EngineTexture> textures, int width = 0, int height = 0) =>
        prefetch.Start(textures.Where(t => t.FilePath != null && t.Native == null).Select(t => t.FilePath!), width, height);

    Raylib_cs.Texture2D Upload(EngineTexture t)
    {
        if (t.FilePath != null && prefetch.TryTake(t.FilePath, out var decoded))
        {
            try { return RL.LoadTextureFromImage(decoded); }
            finally { RL.UnloadImage(decoded); }
        }
        if (t.FilePath != null) return RL.LoadTexture(t.FilePath);
        var px = t.Pixels!;
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(img);
        }
    }
}
