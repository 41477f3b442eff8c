using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// The frame loop without a window, for tests: fixed frame time, frames as fast as they are asked for,
/// scripted pointer input, application events on demand and a pinned wall clock. Its output is
/// <see cref="Renderer.Backend"/> when <see cref="EngineLoop.RenderEnabled"/> is on; <see cref="Visible"/>
/// plays a window that cannot be seen. Each host has its own engine world (<see cref="Context"/>), entered
/// by the flow that made it, so hosts never share state (its <see cref="Log.Recent"/> starts empty) and tests
/// with hosts of their own can run at once.
/// <para>Strict by default: code that throws and is carried on past (see <see cref="CodeFaults"/>) fails the
/// <see cref="Step"/> that ran it with a <see cref="CodeFaultException"/>, so a component that throws in
/// every frame fails the test instead of leaving only a log line. A test that means a fault says so with
/// <see cref="Expecting"/> (or turns <see cref="Strict"/> off and reads <see cref="Faults"/>).</para>
/// </summary>
public sealed class HeadlessHost : IDisposable, IFrameHost
{
    Vector2 pointer;
    bool down;
    readonly List<Key> keys = new();
    readonly HashSet<Key> held = new();
    bool ctrl, alt, shift, back;
    readonly string? ownedDataFolder;
    readonly FrameLoop loop;
    readonly List<CodeFault> faults = new();
    readonly Action<string, Exception> watcher;
    int expecting, checkedFaults;
    readonly EngineContext context = new();
    readonly EngineContext.Scope entered;

    /// <summary>The host's engine world; current for the flow that made the host until <see cref="Dispose"/>.</summary>
    public EngineContext Context => context;

    public float FrameTime { get; set; }
    /// <summary>False plays a minimised or hidden window: frames run, nothing is drawn.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>Whether the last frame was drawn.</summary>
    public bool LastFrameDrawn => loop.LastFrameDrawn;
    /// <summary>On (the default): a code fault not expected by the test fails the next <see cref="Step"/> (or <see cref="Dispose"/>).</summary>
    public bool Strict { get; set; } = true;

    /// <summary>Every code fault seen since the host was made, expected or not.</summary>
    public IReadOnlyList<CodeFault> Faults { get { lock (faults) return faults.ToArray(); } }

    /// <param name="dataFolder">Data folder to use; null makes a fresh temporary one, deleted on Dispose.</param>
    /// <param name="start">Wall-clock time to pin; null pins 2026-12-21 10:00 local.</param>
    public HeadlessHost(string? dataFolder = null, int seed = 12345, float frameTime = 1f / 60f,
                        int width = 1080, int height = 1920, DateTime? start = null)
    {
        // the packaged files are those of the world that makes the host (a test may point at its own)
        string assets = AppPaths.AssetsFolder;
        entered = context.Enter();
        AppPaths.AssetsFolder = assets;
        EngineLoop.RenderEnabled = false;
        if (dataFolder == null)
        {
            ownedDataFolder = Path.Combine(Path.GetTempPath(), "beltworks-test-" + Guid.NewGuid().ToString("N")[..12]);
            dataFolder = ownedDataFolder;
        }
        Directory.CreateDirectory(dataFolder);
        AppPaths.DataFolder = dataFolder;
        DataFolder = AppPaths.DataFolder;
        Rng.Seed(seed);
        Clock.Set(start ?? new DateTime(2026, 12, 21, 10, 0, 0));
        FrameTime = frameTime;
        Screen.SetSize(width, height);
        Log.ToConsole = false;
        // a test reads the lines of its own run, never those an earlier test left
        Log.ClearRecent();
        loop = new FrameLoop(this);
        watcher = Note;
        CodeFaults.Watch(watcher);
    }

    void Note(string where, Exception e)
    {
        lock (faults)
        {
            faults.Add(new CodeFault(where, e));
            if (expecting > 0) checkedFaults = faults.Count;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> (frames, clicks, a scene load) where the test means code to throw, and
    /// returns the faults it raised; strict mode lets those pass.
    /// </summary>
    public IReadOnlyList<CodeFault> Expecting(Action action)
    {
        ThrowUnexpected();
        int from;
        lock (faults) { from = faults.Count; expecting++; }
        try { action(); }
        finally { lock (faults) { expecting--; checkedFaults = faults.Count; } }
        lock (faults) return faults.Skip(from).ToArray();
    }

    /// <summary>In strict mode, throws for the faults seen since the last check that no test expected.</summary>
    void ThrowUnexpected()
    {
        CodeFault[] fresh;
        lock (faults)
        {
            if (expecting > 0 || checkedFaults == faults.Count) return;
            fresh = faults.Skip(checkedFaults).ToArray();
            checkedFaults = faults.Count;
        }
        if (Strict) throw new CodeFaultException(fresh);
    }

    public string DataFolder { get; }

    /// <summary>
    /// Records this host's frames from now on (see <see cref="InputRecorder"/>): the random source is seeded
    /// again with <paramref name="seed"/> and the clock starts where it stands. Call before the first scene.
    /// </summary>
    public InputRecorder Record(int seed, string gameVersion = "test")
    {
        var recorder = new InputRecorder(TapeStart.Here(gameVersion, seed), TimeSpan.Zero);
        loop.Recorder = recorder;
        return recorder;
    }

    /// <summary>Plays <paramref name="tape"/> in this host's world in place of its scripted input (call before the first scene).</summary>
    public TapePlayer Play(Tape tape)
    {
        var player = new TapePlayer(tape);
        player.Prepare();
        loop.Player = player;
        return player;
    }

    /// <summary>Runs <paramref name="frames"/> frames; the wall clock moves with them.</summary>
    public void Step(int frames = 1)
    {
        ThrowUnexpected();
        for (int i = 0; i < frames; i++)
        {
            loop.Step();
            ThrowUnexpected();
        }
    }

    string? IFrameHost.StopReason => null;
    void IFrameHost.ReadInput()
    {
        Input.Feed(pointer, down);
        foreach (var k in keys) Input.FeedKey(k);
        keys.Clear();
        foreach (var k in held) Input.FeedKeyHeld(k);
        if (back) Input.FeedBack();
        back = false;
        Input.FeedModifiers(ctrl, alt, shift);
    }

    float IFrameHost.NextFrameTime()
    {
        Clock.Advance(TimeSpan.FromSeconds(FrameTime));
        return FrameTime;
    }

    bool IFrameHost.BeginOutput(bool last) => Visible;
    bool IFrameHost.EndOutput(bool drawn, bool last)
    {
        if (drawn && Pictures != null && Screen.TakeCapture() is ({ } path, { } done)) Screen.Answer(done, Pictures(path));
        return true;
    }

    /// <summary>
    /// How a picture asked for with <see cref="Screen.RequestCapture"/> is written (the path in, whether it
    /// was written out), on a drawn frame; null (the default) plays a host with no picture, whose requests
    /// are answered false.
    /// </summary>
    public Func<string, bool>? Pictures { get; set; }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void PointerDown(float x, float y) { pointer = new Vector2(x, y); down = true; }
    public void PointerMove(float x, float y) => pointer = new Vector2(x, y);
    public void PointerUp() => down = false;

    /// <summary>Presses, holds one frame, releases and steps one more frame.</summary>
    public void Click(float x, float y)
    {
        PointerDown(x, y); Step();
        PointerUp(); Step();
    }

    /// <summary>
    /// Clicks the centre of an element on screen; true only when the press reached it: the control a click
    /// there takes is the element's own (or one of its children's, or the control the element is part of).
    /// False when it has no place on screen, or when something else (a dialog over it, a disabled button)
    /// takes or blocks the click; the click is made in every case but the first.
    /// </summary>
    public bool Click(GameObject element)
    {
        var c = UiQuery.ScreenCenter(element);
        if (c == null) return false;
        var reached = UiQuery.ControlAt(c.Value);
        Click(c.Value.X, c.Value.Y);
        return reached != null && (IsWithin(element.Transform, reached.Transform) || IsWithin(reached.Transform, element.Transform));
    }

    static bool IsWithin(Transform inner, Transform outer)
    {
        for (var t = inner; t != null; t = t.Parent)
            if (t == outer) return true;
        return false;
    }

    /// <summary>Presses <paramref name="key"/> (with the modifiers held) for the next frame, runs it, and releases the modifiers.</summary>
    public void PressKey(Key key, bool ctrl = false, bool alt = false, bool shift = false)
    {
        keys.Add(key);
        this.ctrl = ctrl;
        this.alt = alt;
        this.shift = shift;
        Step();
        this.ctrl = this.alt = this.shift = false;
    }

    /// <summary>Holds <paramref name="key"/> down from the next frame on, or lets it go.</summary>
    public void HoldKey(Key key, bool down = true)
    {
        if (down) held.Add(key); else held.Remove(key);
    }

    /// <summary>A scripted controller for this host (plugged in once made; <see cref="ScriptedGamepad.Connected"/> unplugs it).</summary>
    public ScriptedGamepad PlugGamepad()
    {
        var pad = new ScriptedGamepad();
        Input.Gamepad = pad;
        return pad;
    }

    /// <summary>Presses a controller button for one frame, releases it and runs one more frame.</summary>
    public void PressPad(ScriptedGamepad pad, PadButton button)
    {
        pad.Hold(button); Step();
        pad.Hold(button, false); Step();
    }

    /// <summary>Presses the back key (Esc) for the next frame and runs it.</summary>
    public void PressBack()
    {
        back = true;
        Step();
    }

    public void Wheel(float notches) => Input.Feed(pointer, down, notches);

    public void Pause() => Application.RaisePause(true);
    public void Resume() => Application.RaisePause(false);
    public void Focus(bool focused) => Application.RaiseFocus(focused);
    public void Quit() => Application.RaiseQuit();

    /// <summary>Moves the wall clock without running frames (an absence).</summary>
    public void AdvanceClock(TimeSpan span) => Clock.Advance(span);

    /// <summary>Destroys the host's world, leaves it and deletes the host's own data folder; in strict mode then throws for faults nothing expected.</summary>
    public void Dispose()
    {
        context.Clear();
        entered.Dispose();
        if (ownedDataFolder != null)
        {
            try { Directory.Delete(ownedDataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        ThrowUnexpected();
    }
}

/// <summary>A controller whose buttons and stick tests set directly.</summary>
public sealed class ScriptedGamepad : IGamepad
{
    readonly HashSet<PadButton> down = new();
    public bool Connected { get; set; } = true;
    public Vector2 LeftStick { get; set; }
    public bool IsDown(PadButton button) => down.Contains(button);
    public void Hold(PadButton button, bool pressed = true) { if (pressed) down.Add(button); else down.Remove(button); }
}
