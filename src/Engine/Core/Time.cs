namespace Beltworks.Engine;

/// <summary>Frame clock of the engine. Game time follows <see cref="TimeScale"/>; unscaled time does not.</summary>
public static class Time
{
    sealed class TimeState
    {
        public float gameTime, unscaledTime, deltaTime, unscaledDeltaTime;
        public float fixedDeltaTime = 1f / 60f;
        public int frameCount;
        public float maximumDeltaTime = 1f / 3f;
        public float timeScale = 1f;
        public int targetFrameRate = -1;
        public int vSyncCount;
    }

    static TimeState S => PerContext<TimeState>.Get();

    /// <summary>Seconds of game time since the engine started (scaled).</summary>
    public static float GameTime { get => S.gameTime; internal set => S.gameTime = value; }
    /// <summary>Seconds of real time since the engine started, frame by frame.</summary>
    public static float UnscaledTime { get => S.unscaledTime; internal set => S.unscaledTime = value; }
    /// <summary>Game-time length of the current frame.</summary>
    public static float DeltaTime { get => S.deltaTime; internal set => S.deltaTime = value; }
    /// <summary>Real length of the current frame.</summary>
    public static float UnscaledDeltaTime { get => S.unscaledDeltaTime; internal set => S.unscaledDeltaTime = value; }
    /// <summary>Length of one fixed physics step (game time).</summary>
    public static float FixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public static int FrameCount { get => S.frameCount; internal set => S.frameCount = value; }
    /// <summary>The longest game-time step one frame may take, so a stall does not jump the game.</summary>
    public static float MaximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }

    /// <summary>Speed of game time: 0 freezes game-time waits, tweens and physics; unscaled work goes on.</summary>
    public static float TimeScale
    {
        get => S.timeScale;
        set => S.timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Frames per second the host aims for; -1 lets the host choose (60).</summary>
    public static int TargetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    /// <summary>0 = no vertical sync, 1 = sync every vertical blank.</summary>
    public static int VSyncCount { get => S.vSyncCount; set => S.vSyncCount = value; }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        var s = S;
        s.frameCount++;
        s.unscaledDeltaTime = realDelta;
        s.unscaledTime += realDelta;
        s.deltaTime = MathF.Min(realDelta, s.maximumDeltaTime) * s.timeScale;
        s.gameTime += s.deltaTime;
    }
}
