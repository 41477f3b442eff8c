namespace Beltworks.Engine;

/// <summary>
/// The game without a window (the --headless run): frames of 1/60 s with nothing pressed and nothing
/// drawn, back to back when the run has a frame limit, otherwise paced at the target frame rate until
/// SIGINT, SIGTERM or a quit request.
/// </summary>
public sealed class WindowlessHost : IFrameHost
{
    const float FrameTime = 1f / 60f;
    readonly FramePacer? pacer;

    /// <param name="paced">Sleep to <see cref="Time.TargetFrameRate"/> between frames (a run without a frame limit).</param>
    public WindowlessHost(bool paced) => pacer = paced ? new FramePacer() : null;

    /// <summary>Runs the frame loop until the run ends; returns the exit code.</summary>
    public static int Run(int? frames)
    {
        using var signals = new QuitSignals();
        EngineLoop.RenderEnabled = false;
        var loop = new FrameLoop(new WindowlessHost(paced: frames == null)) { FrameLimit = frames, Signals = signals };
        return loop.Run();
    }

    public string? StopReason => null;
    public void ReadInput() => Input.Feed(default, false);

    public float NextFrameTime() => FrameTime;
    public bool BeginOutput(bool last) => false;

    public bool EndOutput(bool drawn, bool last)
    {
        pacer?.Wait(Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60);
        return true;
    }
}
