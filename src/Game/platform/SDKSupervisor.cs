using System.Text.Json.Nodes;
using Beltworks.Engine;
using Game.Core;
using Game.Platform;

namespace CommonWorkFlow;

/// <summary>
/// Base of the ads supervisor: lives on the object the native side sends its messages to, keeps itself
/// across scene changes, owns the dispatcher, obtains the bridge object once, and tells the native
/// side when the application is paused ("ii") and when it regains focus ("jj").
/// </summary>
public abstract class SDKSupervisor : Component
{
    /// <summary>The one message function the game registers.</summary>
    public const string ReceivedAdMsg = "receivedAdMsg";

    public AndroidSDKMsgHandler? msgHandler;
    /// <summary>The bridge object obtained at start, receiver of the outgoing calls.</summary>
    public INativeObject? bridge;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        msgHandler = GetComponent<AndroidSDKMsgHandler>() ?? GameObject.AddComponent<AndroidSDKMsgHandler>();
        msgHandler.DeployReceiveFunc(ReceivedAdMsg, receivedAdMsg);
        Publish();
        bridge = NativeLayer.GetBridge();
    }

    /// <summary>Makes this the supervisor the game reaches.</summary>
    protected abstract void Publish();

    /// <summary>Handler of the "receivedAdMsg" messages.</summary>
    public abstract void receivedAdMsg(JsonObject message);

    /// <summary>Calls <paramref name="method"/> on the kept bridge object (obtained again when the layer was not there at start).</summary>
    protected string? CallBridge(string method, params string[] args)
    {
        bridge ??= NativeLayer.GetBridge();
        return NativeLayer.Call(bridge, method, args);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CallBridge("ii");
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) CallBridge("jj");
    }

    /// <summary>Called by the native side after a video: the music comes back when sound is on.</summary>
    public void RewardVedioLoaded(string text)
    {
        if (Prefs.GetInt(PrefKeys.soundOpen, 0) == 1) MusicControl.getInst()?.bgm?.Play();
    }

    /// <summary>Called by the native side when a video finished; nothing to do.</summary>
    public void RewardVedioFinished(string text) { }
}
