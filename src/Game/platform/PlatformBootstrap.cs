using Beltworks.Engine;
using CommonWorkFlow;

namespace Game.Platform;

/// <summary>What <see cref="PlatformBootstrap.Create"/> made.</summary>
public sealed record PlatformObjects(SDKSupervisorDemo Supervisor, PlatformHelper Helper, GameController Controller);

/// <summary>
/// Builds the platform services of the main scene, before the scene "game" opens: the native layer
/// (the desktop host, unless another layer is already in place), the receiver object
/// <see cref="NativeLayer.ReceiverObjectName"/> carrying the ads supervisor and its dispatcher, the
/// analytics facade, and the game controller. The receiver and the analytics facade are kept across
/// scene changes and made once per run; the controller belongs to the scene that calls this.
/// Call it after the archive manager exists (the analytics facade reads whether the player is new).
/// </summary>
public static class PlatformBootstrap
{
    sealed class PlatformBootstrapState
    {
        public bool requestVideoAtStart;
    }

    static PlatformBootstrapState S => PerContext<PlatformBootstrapState>.Get();

    /// <summary>Developer switch: request one rewarded video as soon as one is ready (shows the sponsor reel).</summary>
    public static bool requestVideoAtStart { get => S.requestVideoAtStart; set => S.requestVideoAtStart = value; }

    /// <summary>
    /// Developer aid: one rewarded video as soon as one is ready, in whatever scene opens first; the
    /// platform services are made there when that scene does not make them itself.
    /// </summary>
    public static void RequestTrialVideo()
    {
        requestVideoAtStart = true;
        SceneManager.SceneLoaded += OnFirstScene;

        static void OnFirstScene(string name)
        {
            SceneManager.SceneLoaded -= OnFirstScene;
            var ads = SDKSupervisorDemo.ins;
            if (ads == null || ads.IsDestroyed) Create();
            else if (ads.GetComponent<TrialVideo>() == null) ads.GameObject.AddComponent<TrialVideo>();
        }
    }

    public static PlatformObjects Create(Transform? sceneParent = null)
    {
        if (!NativeLayer.IsInstalled) DesktopNativeHost.Install();

        var supervisor = SDKSupervisorDemo.ins;
        if (supervisor == null || supervisor.IsDestroyed)
        {
            var receiver = new GameObject(NativeLayer.ReceiverObjectName);
            supervisor = receiver.AddComponent<SDKSupervisorDemo>();
            if (requestVideoAtStart) receiver.AddComponent<TrialVideo>();
        }

        var helper = PlatformHelper.instance;
        if (helper == null || helper.IsDestroyed)
        {
            var go = new GameObject("PlatformHelper");
            GameObject.DontDestroyOnLoad(go);
            helper = go.AddComponent<PlatformHelper>();
        }

        var controller = new GameObject("GameController", sceneParent).AddComponent<GameController>();
        return new PlatformObjects(supervisor, helper, controller);
    }
}

/// <summary>Developer aid: requests one rewarded video at place 1000 as soon as one is ready.</summary>
public sealed class TrialVideo : Component
{
    bool requested;

    protected override void Update()
    {
        if (requested) return;
        var ads = SDKSupervisorDemo.ins;
        if (ads == null || !ads.HasVideoADS(SDKSupervisorDemo.VideoPlace)) return;
        requested = true;
        Log.Info("trial video: requested");
        ads.ShowADS(SDKSupervisorDemo.AdTypeVideo, SDKSupervisorDemo.VideoPlace, () => Log.Info("trial video: reward arrived"));
    }
}
