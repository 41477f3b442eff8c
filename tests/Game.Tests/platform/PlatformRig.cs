using Beltworks.Engine;
using CommonWorkFlow;

namespace GameTests;

/// <summary>A native layer that records every call and answers "isEU" with <see cref="EuAnswer"/>.</summary>
public sealed class RecordingNative : INativeBridgeClass, INativeObject
{
    public readonly List<string> Calls = new();
    public string? EuAnswer = "1";
    public int BridgesHandedOut;

    public string Name => "test.Bridge";

    public INativeObject? CallStatic(string method, INativeObject? activity)
    {
        Calls.Add("static " + method);
        BridgesHandedOut++;
        return this;
    }

    public string? Call(string method, params string[] args)
    {
        Calls.Add(args.Length == 0 ? method : method + " " + string.Join(" ", args));
        return method == "isEU" ? EuAnswer : null;
    }

    public List<string> Sent(string method) => Calls.Where(c => c == method || c.StartsWith(method + " ", StringComparison.Ordinal)).ToList();
}

/// <summary>
/// The platform services on a fresh headless host (a world of its own): a native layer in place (a recording
/// one, or the desktop host), the receiver object with the supervisor, and the analytics facade.
/// </summary>
public sealed class PlatformRig : IDisposable
{
    public readonly HeadlessHost host;
    public readonly RecordingNative? native;
    public SDKSupervisorDemo ads = null!;
    public PlatformHelper helper = null!;
    public GameController controller = null!;

    public PlatformRig(bool desktop = false, Action? beforeBuild = null, PlatformSettings? settings = null)
    {
        host = new HeadlessHost();
        if (!desktop)
        {
            native = new RecordingNative();
            NativeLayer.Install(native, native);
        }
        beforeBuild?.Invoke();
        SceneManager.Register("main", () =>
        {
            new GameObject("ArchiveMgr").AddComponent<ArchiveMgr>();
            var made = PlatformBootstrap.Create(settings);
            (ads, helper, controller) = (made.Supervisor, made.Helper, made.Controller);
        });
        SceneManager.LoadScene("main");
        host.Step();
    }

    public DesktopNativeHost Desktop => DesktopNativeHost.Current!;

    /// <summary>Delivers a message the way the native side does: by method name to the receiver object.</summary>
    public void Send(string json) => GameObject.Find(NativeLayer.ReceiverObjectName)!.SendMessage(NativeLayer.ReceiveMethod, json);

    public static string Availability(int place, int hasAd, int adType = 2) =>
        $"{{\"function\":\"receivedAdMsg\",\"msgType\":0,\"adType\":{adType},\"adPlace\":{place},\"hasAd\":{hasAd}}}";
    public static string Reward(int reward = 1, int adType = 2) =>
        $"{{\"function\":\"receivedAdMsg\",\"msgType\":1,\"adType\":{adType},\"reward\":{reward}}}";
    public static string Closed(int adType = 2, int status = 0) =>
        $"{{\"function\":\"receivedAdMsg\",\"msgType\":2,\"adType\":{adType},\"adPlayStatus\":{status}}}";

    /// <summary>A game state whose counters the analytics facade reads.</summary>
    public GameMgr Game(int guideIndex = 10, int level = 1)
    {
        var gm = new GameObject("GameMgr").AddComponent<GameMgr>();
        gm.guideIndex = guideIndex;
        gm.level = level;
        return gm;
    }

    public void Dispose()
    {
        host.Dispose();
    }
}
