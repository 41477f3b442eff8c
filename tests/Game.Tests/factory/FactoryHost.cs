using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>The factory column on the headless host, with pointer helpers in world units.</summary>
public sealed class FactoryHost : IDisposable
{
    public readonly HeadlessHost host;
    public readonly BeltScroll column;
    public GameMgr gm => GameMgr.getInst();

    FactoryHost(HeadlessHost host, BeltScroll column)
    {
        this.host = host;
        this.column = column;
        host.Step(); // the column builds before the first frame
    }

    /// <summary>A new player: only line 1, unlocked, at level 1 on every track.</summary>
    public static FactoryHost NewPlayer(int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost(width: width, height: height);
        return new FactoryHost(host, FactoryScene.BuildWith(new Archive()));
    }

    /// <summary>A returning player with <paramref name="lines"/> unlocked lines; <paramref name="edit"/> may change the records first.</summary>
    public static FactoryHost Lines(int lines, Action<Dictionary<int, EngineInfo>>? edit = null, int width = 1080, int height = 1920)
    {
        var host = new HeadlessHost(width: width, height: height);
        var (levels, units) = FactoryScene.Tables();
        var archive = FactoryScene.PreviewArchive(lines, levels);
        edit?.Invoke(archive.engineDic!);
        return new FactoryHost(host, FactoryScene.BuildWith(archive, levels, units));
    }

    /// <summary>The player of <paramref name="archive"/>; <paramref name="setUp"/> runs in the host's world before the column is built.</summary>
    public static FactoryHost Archive(Archive archive, int width = 1080, int height = 1920, Action? setUp = null)
    {
        var host = new HeadlessHost(width: width, height: height);
        setUp?.Invoke();
        return new FactoryHost(host, FactoryScene.BuildWith(archive));
    }

    public Engine line(int id) => column.GetEngine(id)!;
    public float cameraY => Camera.Main!.Transform.Position.Y;

    /// <summary>Screen pixel of a world point, as the fixed measuring camera sees it.</summary>
    public Vector2 screenOf(float worldX, float worldY)
    {
        float h = FactoryLayout.CameraSize * 2, w = h * Screen.Width / Screen.Height;
        return new Vector2((worldX / w + 0.5f) * Screen.Width, (0.5f - worldY / h) * Screen.Height);
    }

    /// <summary>Presses at a world point (relative to the camera) and moves by (dx, dy) world units per frame.</summary>
    public void drag(float fromX, float fromY, float dx, float dy, int frames, bool release = true)
    {
        var p = screenOf(fromX, fromY);
        host.PointerDown(p.X, p.Y);
        host.Step();
        for (int i = 0; i < frames; i++)
        {
            p = screenOf(fromX + dx * (i + 1), fromY + dy * (i + 1));
            host.PointerMove(p.X, p.Y);
            host.Step();
        }
        if (release) { host.PointerUp(); host.Step(); }
    }

    public void Dispose() => host.Dispose();
}
