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
    /// <summary>
    /// Developer aid: one rewarded video as soon as one is ready, in whatever scene opens first; the
    /// platform services are made there (with <paramref name="settings"/>) when that scene does not make them itself.
    /// </summary>
    public static void RequestTrialVideo(PlatformSettings settings)
    {
        settings = settings with { TrialVideo = true };
        Action<string>? onFirstScene = null;
        onFirstScene = _ =>
        {
            SceneManager.SceneLoaded -= onFirstScene;
            var ads = SDKSupervisorDemo.ins;
            if (ads == null || ads.IsDestroyed) Create(settings);
            else if (ads.GetComponent<TrialVideo>() == null) ads.GameObject.AddComponent<TrialVideo>();
        };
        SceneManager.SceneLoaded += onFirstScene;
    }

    public static PlatformObjects Create(PlatformSettings? settings = null, Transform? sceneParent = null)
    {
        settings ??= new PlatformSettings();
        if (!NativeLayer.IsInstalled) DesktopNativeHost.Install(settings.Desktop);

        var supervisor = SDKSupervisorDemo.ins;
        if (supervisor == null || supervisor.IsDestroyed)
        {
            var receiver = new GameObject(NativeLayer.ReceiverObjectName);
            supervisor = receiver.AddComponent<SDKSupervisorDemo>();
            if (settings.TrialVideo) receiver.AddComponent<TrialVideo>();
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
