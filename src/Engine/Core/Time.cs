namespace Beltworks.Engine;

/// <summary>Frame clock of the engine. Game time follows <see cref="TimeScale"/>; unscaled time does not.</summary>
public static class Time
{
    /// <summary>Seconds of game time since the engine started (scaled).</summary>
    public static float GameTime { get; internal set; }
    /// <summary>Seconds of real time since the engine started, frame by frame.</summary>
    public static float UnscaledTime { get; internal set; }
    /// <summary>Game-time length of the current frame.</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real length of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Length of one fixed physics step (game time).</summary>
    public static float FixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public static int FrameCount { get; internal set; }
    /// <summary>The longest game-time step one frame may take, so a stall does not jump the game.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    static float timeScale = 1f;
    /// <summary>Speed of game time: 0 freezes game-time waits, tweens and physics; unscaled work goes on.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Frames per second the host aims for; -1 lets the host choose (60).</summary>
    public static int TargetFrameRate { get; set; } = -1;
    /// <summary>0 = no vertical sync, 1 = sync every vertical blank.</summary>
    public static int VSyncCount { get; set; }

    internal static void Reset()
    {
        GameTime = UnscaledTime = DeltaTime = UnscaledDeltaTime = 0;
        FrameCount = 0;
        timeScale = 1f;
        FixedDeltaTime = 1f / 60f;
        TargetFrameRate = -1;
        VSyncCount = 0;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        GameTime += DeltaTime;
    }
}
