using System.Numerics;
using Beltworks.Engine;
using Game.Anim;
using Game.Core;
using Game.Screens;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The loading scene: the factory's sky, the logo that fades in with the counter, and a bar with the
/// percentage under it (the language table is not read yet, so the screen carries no words). The two
/// preloaded sprite groups are the belt items and the interface icons of the packaged art.
/// </summary>
public static class LoadingLayout
{
    /// <summary>The logo's opacity over the counter × 0.03: hidden at first, full from about 70.</summary>
    public static FloatCurve LerpCurve() => new((0f, 0f), (0.3f, 0.15f), (2.1f, 1f), (3f, 1f));

    /// <summary>The screen's pictures, which the window host may start reading before the window is open.</summary>
    public static readonly string[] Pictures = { "ui/background", "ui/logo", "ui/progress_back", "ui/progress_fill_gold" };

    public static void Build()
    {
        InstallSpriteGroups();
        // The two groups are read as the screen is built (in a window run, while the window opens), so
        // the first frame does not wait on them; the screen's own load finds them there.
        var textures = PPTextureManage.getInstance();
        textures.LoadAtlasSprite(LoadingScene.BallImageGroup);
        textures.LoadAtlasSprite(LoadingScene.UITextureGroups);
        var canvas = UiKit.ScreenCanvas("LoadingScene", 0);
        var root = (RectTransform)canvas.Transform;
        UiKit.Cover("background", root, UiKit.Sprite(Pictures[0]));

        var logoRt = UiKit.Rect("Image", root, new Vector2(0.5f, 0.5f), new Vector2(760, 300), new Vector2(0, 160));
        var logo = UiKit.Image(logoRt, UiKit.Sprite(Pictures[1]), Color.White.WithAlpha(0), catchesTouches: false);
        logo.PreserveAspect = true;

        var back = UiKit.Rect("barBack", root, new Vector2(0.5f, 0.5f), new Vector2(640, 56), new Vector2(0, -120));
        UiKit.Image(back, UiKit.Sprite(Pictures[2], 24), Color.White, sliced: true, catchesTouches: false);
        var fillRt = UiKit.Fill("bar", back);
        fillRt.Stretch(6, 6, 6, 6);
        var bar = UiKit.FillBar(fillRt, UiKit.Sprite(Pictures[3]), 0);
        var count = UiKit.Label(UiKit.Rect("counter", root, new Vector2(0.5f, 0.5f), new Vector2(300, 80), new Vector2(0, -200)), "0%", 48, UiKit.Ink);
        count.Wrap = false;

        var loading = root.GameObject.AddComponent<LoadingScene>();
        loading.Image = logo;
        loading.m_LerpCurve = LerpCurve();
        loading.counterTxt = count;
        loading.counterBar = bar;
    }

    /// <summary>Has the texture manager load "TexturesOnLoad/…" groups from the packaged sprite folders.</summary>
    public static void InstallSpriteGroups(PPTextureManage? into = null)
    {
        var textures = into ?? PPTextureManage.getInstance();
        textures.groupLoader = path => path switch
        {
            LoadingScene.BallImageGroup => Folder("items", "Item/"),
            LoadingScene.UITextureGroups => Folder("icons", "Icon/"),
            // every other group (the celebration's products) is the one registered under its path
            _ => PPTextureManage.DefaultGroupLoader(path),
        };
    }

    static IEnumerable<KeyValuePair<string, object>> Folder(string folder, string resourcePrefix)
    {
        var dir = Path.Combine(AppPaths.AssetsFolder, "sprites", folder);
        if (!Directory.Exists(dir)) { Log.Warn($"no sprite folder {dir}"); yield break; }
        foreach (var file in Directory.EnumerateFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var sprite = Resources.TryLoad<Sprite>(resourcePrefix + name);
            if (sprite != null) yield return new(name, sprite);
        }
    }
}
