using System.Numerics;
using System.Text.Json.Nodes;
using Beltworks.Engine;
using CommonWorkFlow;

namespace GameTests;

/// <summary>
/// A factory column on the headless host with the platform services (a recording native layer, the
/// ads supervisor and the analytics facade), and helpers to press the line panels' buttons.
/// </summary>
public sealed class PanelRig : IDisposable
{
    public readonly FactoryHost f;
    public readonly RecordingNative native = new();
    public readonly SDKSupervisorDemo ads;
    public GameMgr gm => f.gm;

    PanelRig(FactoryHost f)
    {
        this.f = f;
        NativeLayer.Install(native, native);
        var made = PlatformBootstrap.Create();
        ads = made.Supervisor;
        PlatformHelper.getInst()!.analytics.Recent.Clear();
        f.host.Step();
    }

    /// <summary><paramref name="lines"/> unlocked lines (the next revealed), with <paramref name="edit"/> applied to the records.</summary>
    public static PanelRig Lines(int lines, Action<Dictionary<int, EngineInfo>>? edit = null)
    {
        return new PanelRig(FactoryHost.Lines(lines, edit));
    }

    public Engine line(int id) => f.line(id);
    public EngineUI panel(int id) => (EngineUI)line(id).engineUI!;

    public OneUpUI track(int id, BeltUpType type)
    {
        var p = panel(id);
        return type switch { BeltUpType.earn => p.earnUI!, BeltUpType.productivity => p.productivityUI!, _ => p.beltUI! };
    }

    public BeltUnLockUI? unlockPanel(int id) => panel(id).canlockTr?.GetComponent<BeltUnLockUI>();

    /// <summary>Brings line <paramref name="id"/> to the middle of the view.</summary>
    public void look(int id)
    {
        var cam = Camera.Main!.Transform;
        cam.Position = new Vector3(cam.Position.X, line(id).Transform.Position.Y, cam.Position.Z);
        f.column.checkInCameraView(cam.Position.Y);
        f.host.Step();
    }

    /// <summary>Clicks the middle of a button with the pointer, as a player would (the line is brought into view first).</summary>
    public void press(Button button, int lineId)
    {
        look(lineId);
        var p = UiQuery.ScreenCenter(button.GameObject) ?? throw new InvalidOperationException("the button is not laid out");
        var hit = UiSystem.Instance.ControlAt(p);
        Assert.True(button == hit, $"the click at {p} reaches {UiQuery.HitTest(p)?.Name ?? "nothing"}, not {button.Name}");
        Assert.InRange(p.X, 0, Screen.Width);
        Assert.InRange(p.Y, 0, Screen.Height);
        int before = button.OnClick.ListenerCount;
        Assert.True(before > 0, "the button has no handler");
        f.host.Click(p.X, p.Y);
        f.host.Step();
    }

    /// <summary>Whether a click in the middle of the button reaches it (it is shown, usable and on top).</summary>
    public void setVideo(bool ready) => ads.SetADSState(SDKSupervisorDemo.AdTypeVideo, ready, SDKSupervisorDemo.VideoPlace);

    /// <summary>The native side reports the video watched.</summary>
    public void watched()
    {
        ads.receivedAdMsg((JsonObject)JsonNode.Parse(PlatformRig.Reward())!);
        f.host.Step();
    }

    public List<string> designEvents => PlatformHelper.getInst()!.analytics.Recent;

    /// <summary>Gold for exactly <paramref name="levels"/> levels of a track from level <paramref name="lv"/> on (for set-up: a test of prices states them).</summary>
    public Gold priceOf(int id, BeltUpType type, int lv, int levels)
    {
        var sum = Gold.Zero;
        for (int i = 0; i < levels; i++) sum += gm.getBeltUpNeedGold(id, type, lv + i);
        return sum;
    }

    public void Dispose()
    {
        f.Dispose();
    }
}
