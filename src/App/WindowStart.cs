using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using Game.Core;
using Game.Layouts;

namespace Beltworks.App;

/// <summary>
/// A run in a window: the drawing backend, the work that needs no window done while it opens (the
/// scenes' registration, the fonts, the pictures' sizes, and for the loading screen its pictures and the
/// screen itself), any other first scene once the window is there, and the code warm-up once the first
/// frame is up.
/// </summary>
static class WindowStart
{
    /// <summary>Runs the game in a window, starting with the scene <paramref name="first"/> (registered).</summary>
    public static int Run(AppOptions options, string first) => Run(options, () => first);

    /// <summary>
    /// Runs the game in a window, starting with the scene <paramref name="scenes"/> registers and names:
    /// the registration runs on a worker while the window opens.
    /// </summary>
    public static int Run(AppOptions options, Func<string> scenes)
    {
        // The loading screen waits a hundred frames in any case: the JIT compiles the game meanwhile.
        // Not before its first frame is up: compiling alongside the window's opening slows the opening.
        int framesSeen = 0;
        Action? warmUp = null;
        warmUp = () =>
        {
            if (++framesSeen < 2) return;
            RaylibWindowHost.BeforeFrame -= warmUp;
            CodeWarmup.Start(typeof(GameMgr).Assembly, typeof(SceneManager).Assembly, typeof(RaylibBackend).Assembly,
                             typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly);
        };
        RaylibWindowHost.BeforeFrame += warmUp;
        Task? prepared = null;
        void WaitPrepared()
        {
            try { prepared?.Wait(); }
            catch (AggregateException e) { Log.Warn($"preparing the start: {e.InnerException?.Message}"); }
        }
        string first = "";
        bool built = false;
        var window = new WindowOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            IconPath = Path.Combine(AppContext.BaseDirectory, "beltworks.png"),
            PlacePref = PrefKeys.windowPlace,
        };
        if (options.Size is var (width, height)) (window.Width, window.Height, window.SizeGiven) = (width, height, true);
        var (w, h) = RaylibWindowHost.SizeToOpen(window);
        // The scenes are registered while the window opens; for the loading screen, its pictures start
        // decoding and the screen is built, at the size the window opens at (the first frame lays it out
        // again at the size the window got, as any later resize does). Building touches no window.
        window.WhileOpening = () =>
        {
            var drawing = new RaylibBackend();
            // The usual start opens the loading screen: its pictures decode from the start, beside the rest
            // (the first frame waits for them otherwise).
            if (options.Scene == null)
                drawing.Prefetch(LoadingLayout.Pictures.Select(p => Resources.TryLoad<Sprite>(p)?.Texture).OfType<Texture2D>(), w, h);
            // Work that needs no window is done while it opens (the fonts and the pictures' sizes, beside
            // the rest); the first scene is built once it is done.
            prepared = Task.Run(() => { _ = Font.Default; Texture2D.Preload("sprites"); });
            RaylibWindowHost.Opened += () => Renderer.Backend = drawing;
            RaylibWindowHost.Closing += drawing.Dispose;
            RaylibWindowHost.Opened += () =>
            {
                if (built) return;
                WaitPrepared();
                SceneManager.LoadScene(first);
            };
            first = scenes();
            if (first != GameScenes.Loading) return;
            WaitPrepared();
            Screen.SetSize(w, h);
            SceneManager.LoadScene(first);
            built = true;
        };
        return RaylibWindowHost.Run(window);
    }
}
