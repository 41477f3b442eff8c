using CommonWorkFlow;

namespace Game.Platform;

/// <summary>
/// How the desktop host plays its part of the native layer: how rewarded videos are served, the answer of
/// "isEU", and the reel's timings. Given to <see cref="DesktopNativeHost.Install"/>; the host keeps it.
/// </summary>
public sealed record DesktopHostSettings
{
    /// <summary>How videos are served (the command line's --videos).</summary>
    public VideoMode Videos { get; init; } = VideoMode.Ready;
    /// <summary>The answer of "isEU": null takes it from the system's region.</summary>
    public bool? Eu { get; init; }
    /// <summary>Length of the sponsor reel, seconds of real time.</summary>
    public float ReelSeconds { get; init; } = 5f;
    /// <summary>From the end of a video to the next one being ready.</summary>
    public float CooldownSeconds { get; init; } = 2f;
    /// <summary>From start to the first videos being ready.</summary>
    public float LoadSeconds { get; init; } = 1f;
}

/// <summary>What the platform services are made with (<see cref="PlatformBootstrap.Create"/>).</summary>
public sealed record PlatformSettings
{
    public DesktopHostSettings Desktop { get; init; } = new();
    /// <summary>Developer switch: request one rewarded video as soon as one is ready (shows the sponsor reel).</summary>
    public bool TrialVideo { get; init; }
}
