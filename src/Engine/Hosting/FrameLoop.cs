namespace Beltworks.Engine;

/// <summary>
/// The one frame loop every host runs: ask the host whether to stop, read its input, take its clock, run
/// <see cref="EngineLoop.RunFrame"/> (drawn when the host's output can be seen), close the output. A run
/// ends on the host's stop reason, SIGINT / SIGTERM, <see cref="Application.Quit"/>, the frame limit or an
/// error; in every case the quit callbacks run before <see cref="Run"/> returns.
/// </summary>
public sealed class FrameLoop
{
    readonly IFrameHost host;
    bool lastDrawn;
    /// <summary>The scene opened since the last frame ended, whose first frame is still to be told.</summary>
    string? sceneToTell;

    /// <summary>A loop for <paramref name="host"/>; it records or plays what the world's recorder or replay says (<see cref="InputRecorder.Current"/>, <see cref="TapePlayer.Current"/>).</summary>
    public FrameLoop(IFrameHost host)
    {
        this.host = host;
        Recorder = InputRecorder.Current;
        Player = TapePlayer.Current;
    }

    /// <summary>Frames to run before ending as if the window were closed; null runs until something else ends the run.</summary>
    public int? FrameLimit { get; init; }
    /// <summary>SIGINT / SIGTERM as a flag; null when the run does not listen for them.</summary>
    public QuitSignals? Signals { get; init; }
    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }
    /// <summary>Whether the last frame was drawn.</summary>
    public bool LastFrameDrawn => lastDrawn;
    /// <summary>Why the last <see cref="Run"/> ended.</summary>
    public string? EndReason { get; private set; }

    /// <summary>Records what enters each frame (null: nothing is recorded).</summary>
    public InputRecorder? Recorder { get; set; }
    /// <summary>Plays a recording in place of the host's clock and input (null: the host's own).</summary>
    public TapePlayer? Player { get; set; }

    /// <summary>Runs one frame; false when the host's output failed.</summary>
    public bool Step()
    {
        // the clock first, so that what the input tells (a window restored) sees the frame's time
        float dt = host.NextFrameTime();
        if (Player != null) dt = Player.FrameStart();
        else Recorder?.FrameStart(dt);
        if (Player != null) Player.ReadInput();
        else host.ReadInput();
        Recorder?.InputRead();
        bool last = FrameLimit is int limit && Frames + 1 >= limit;
        bool drawn = host.BeginOutput(last);
        bool ok;
        try { EngineLoop.RunFrame(dt, drawn); }
        finally
        {
            ok = host.EndOutput(drawn, last);
            Screen.EndFrameCapture();
        }
        Recorder?.FrameEnd();
        Player?.FrameEnd();
        lastDrawn = drawn;
        Frames++;
        if (sceneToTell != null) TellFirstFrame(drawn);
        return ok;
    }

    /// <summary>
    /// One line per scene when its first frame is done (shown, in a window): the start-up and each scene
    /// change can be read off the log, and the start-up bench waits for these lines.
    /// </summary>
    void TellFirstFrame(bool drawn)
    {
        double seconds = (DateTime.Now - ProcessStart).TotalSeconds;
        Log.Info($"scene \"{sceneToTell}\": first frame {(drawn ? "shown" : "done")} {seconds:F3} s after the process started");
        sceneToTell = null;
    }

    void NoteScene(string name) => sceneToTell = name;

    static readonly DateTime ProcessStart = ReadProcessStart();

    static DateTime ReadProcessStart()
    {
        try { using var self = System.Diagnostics.Process.GetCurrentProcess(); return self.StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.Now; }
    }

    /// <summary>Runs frames until the run ends, then delivers the quit callbacks; returns the exit code.</summary>
    public int Run()
    {
        int exitCode = 0;
        // A run ended by Environment.Exit still gets its quit callbacks. (A library's native exit() does
        // not raise this event: such paths need their own hook, like the window's X error handlers.)
        AppDomain.CurrentDomain.ProcessExit += QuitOnProcessExit;
        SceneManager.SceneLoaded += NoteScene;
        // a scene opened before the loop started (the host's first scene) is told after the first frame
        if (Frames == 0 && SceneManager.ActiveSceneName.Length > 0) sceneToTell = SceneManager.ActiveSceneName;
        try
        {
            while (true)
            {
                if (ReasonToStop() is string reason) { EndReason = reason; break; }
                if (!Step()) exitCode = 1;
                if (FrameLimit is int limit && Frames >= limit) { EndReason = $"{Frames} frames done"; break; }
            }
        }
        catch (Exception e)
        {
            // Whatever broke the loop, the game still gets its quit callbacks (and saves).
            Log.Error($"frame loop failed: {e}");
            EndReason = "error";
            exitCode = 1;
            Application.RaiseCrash(e, "the main thread");
        }
        finally
        {
            AppDomain.CurrentDomain.ProcessExit -= QuitOnProcessExit;
            SceneManager.SceneLoaded -= NoteScene;
        }
        Log.Info($"quitting: {EndReason}");
        Application.RaiseQuit();
        return exitCode;
    }

    static void QuitOnProcessExit(object? sender, EventArgs e)
    {
        if (Application.HasQuit) return;
        Log.Info("quitting: the process is ending");
        Application.RaiseQuit();
    }

    string? ReasonToStop()
    {
        if (host.StopReason is string reason) return reason;
        if (Player?.StopReason is string replay) return replay;
        if (Signals is { Requested: true }) return $"{Signals.Received} received";
        if (Application.QuitRequested) return "quit requested";
        return null;
    }
}
