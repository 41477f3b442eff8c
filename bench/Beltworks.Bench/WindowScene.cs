using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using Game.Menus;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The real scene "game" in a raylib window of this process, for the modes that draw it: the level-180
/// test archive in a fresh data folder, started through the loading screen, the consent dialog of a first
/// start answered (so the column shows), belts filled, textures and glyphs baked. Frames are driven here
/// without a host, each between BeginDrawing and EndDrawing.
/// </summary>
sealed class WindowScene : IDisposable
{
    public const int W = 540, H = 960;
    public readonly RaylibBackend Backend = new();
    readonly string dir = Path.Combine(Path.GetTempPath(), "beltworks-window-" + Environment.ProcessId);

    WindowScene() { }

    /// <summary>Whether a window can open here (Linux needs DISPLAY); prints why not.</summary>
    public static bool CanOpen(string mode)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.Error.WriteLine($"{mode}: needs a display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
        return false;
    }

    /// <summary>Opens the window and brings the scene "game" up; throws when it does not open.</summary>
    public static WindowScene Open(string title)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(W, H, title);
        RL.SetTargetFPS(0);
        var s = new WindowScene();
        // the engine's state is cleared first: the data folder and the log's console belong to it, and set
        // before the clearing they would be lost (the real data folder)
        EngineLoop.Reset();
        Log.ToConsole = false;
        AppPaths.DataFolder = s.dir;
        EngineLoop.RenderEnabled = true;
        Screen.SetSize(W, H);
        Renderer.Backend = s.Backend;
        GameScenes.Register(new LaunchSettings { TestArchive = true });
        SceneManager.LoadScene(GameScenes.Loading);
        for (int i = 0; i < 3000 && SceneManager.ActiveSceneName != GameScenes.Game; i++) s.Frame();
        if (SceneManager.ActiveSceneName != GameScenes.Game) { s.Dispose(); throw new InvalidOperationException("the scene \"game\" did not open"); }
        if (!GameMgr.hasInst || GameMgr.getInst().level < 100) { s.Dispose(); throw new InvalidOperationException("the scene \"game\" did not open on the test archive"); }
        var column = BeltScroll.getInst();
        for (int i = 0; i < 3000 && column != null && !column.loadFinish; i++) s.Frame();
        for (int i = 0; i < 60; i++) s.Frame();
        // a first start asks for consent over the column: the player accepts
        foreach (var consent in GameObject.FindAll<SecretUI>()) if (consent.GameObject.ActiveInHierarchy) consent.clickBtn(0);
        for (int i = 0; i < 240; i++) s.Frame(); // belts fill, labels settle, textures and glyphs baked
        return s;
    }

    /// <summary>One frame of the scene drawn to the window.</summary>
    public void Frame(float wheel = 0)
    {
        if (wheel != 0) Input.Feed(new System.Numerics.Vector2(W / 2f, H / 2f), false, wheel);
        RL.BeginDrawing();
        EngineLoop.RunFrame(1f / 60f);
        RL.EndDrawing();
    }

    /// <summary>
    /// The wheel to give frame <paramref name="i"/> of a scroll down the column and back, inside its
    /// limits (no bounce at either end): 2 s down, 2 s up.
    /// </summary>
    public static float ScrollWheel(int i) => i % 240 < 120 ? -0.05f : 0.05f;

    public void Dispose()
    {
        Backend.Dispose();
        RL.CloseWindow();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
