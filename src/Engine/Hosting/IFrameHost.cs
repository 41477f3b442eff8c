namespace Beltworks.Engine;

/// <summary>
/// What a host gives the <see cref="FrameLoop"/>: its input, its clock and its output. The order of work
/// inside a frame belongs to the engine; a host only says what happened, how long it took, and where the
/// picture goes.
/// </summary>
public interface IFrameHost
{
    /// <summary>
    /// Why the run must end now (for example "window closed"), or null to go on. Asked before each frame.
    /// </summary>
    string? StopReason { get; }

    /// <summary>
    /// Input: feeds the pointer to <see cref="Input.Feed"/>, keeps <see cref="Screen"/> current and raises the
    /// application events (focus, pause) for what changed since the last frame.
    /// </summary>
    void ReadInput();

    /// <summary>Clock: the real seconds the coming frame stands for.</summary>
    float NextFrameTime();

    /// <summary>
    /// Output: opens the frame's picture and returns true when it can be seen; false skips the render phase
    /// (a minimised window, no window at all). <paramref name="last"/> marks the run's last frame.
    /// </summary>
    bool BeginOutput(bool last);

    /// <summary>
    /// Closes the frame's picture (<paramref name="drawn"/> as <see cref="BeginOutput"/> said) and, for a host
    /// that paces itself, waits until the next frame is due; false when the output failed.
    /// </summary>
    bool EndOutput(bool drawn, bool last);
}
