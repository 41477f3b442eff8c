/*
 * Tests the engine's frame loop by letting small components write a word into a shared static list
 * from their callbacks and comparing the list with the expected order. The order tests step a host
 * by hand and record a single frame. The tests of how a run ends and of the scene messages give a
 * real FrameLoop a scripted host, whose hooks change the run at a chosen input read. The pacer is
 * tested alone, against a clock that its own sleeps move forward.
 */
using System.Collections;
using System.Numerics;
using Beltworks.Engine;

namespace EngineTests;

/// <summary>The one frame loop: the order inside a frame, how a run ends, and a window that cannot be seen.</summary>
public class FrameLoopTests
{
    /// <summary>
    /// Shared by the nested components, which hold no link to the test that made them. A test
    /// clears it and sets recording just before the frame it checks, and resets recording in a
    /// finally, so a failed step can't leave it on for the next test.
    /// </summary>
    static readonly List<string> log = new();
    static bool recording;
    static void Note(string what) { if (recording) log.Add(what); }

    sealed class Probe : Component
    {
        /// <summary>
        /// Runs in the first frame, which is not recorded, so that the recorded second one finds
        /// both coroutines waiting, the short delay due and the tween still running.
        /// </summary>
        protected internal override void Start()
        {
            StartCoroutine(EveryFrame());
            StartCoroutine(EndOfEveryFrame());
            Invoke(() => Note("delayed"), 0.001f);
            Tween.Value(0, 1, 100, _ => Note("tween"));
        }
        /// <summary>
        /// Tells whether the pointer press given before the step had already reached Input, which
        /// shows that input is read ahead of the fixed steps.
        /// </summary>
        protected internal override void FixedUpdate() => Note(Input.PointerHeld ? "fixed(pointer in)" : "fixed");
        protected internal override void Update()
        {
            Note("update");
            // The flag is needed because Late destroys itself in its first frame: from the frame
            // after, GetComponent would be null again and a second Late would be added.
            if (GameObject.GetComponent<Late>() == null && !lateAdded) { lateAdded = true; GameObject.AddComponent<Late>(); }
        }
        bool lateAdded;
        protected internal override void LateUpdate() => Note("late");

        IEnumerator EveryFrame() { while (true) { yield return null; Note("routine"); } }
        IEnumerator EndOfEveryFrame() { while (true) { yield return WaitForEndOfFrame.Instance; Note("end of frame"); } }
    }

    /// <summary>Added during the first frame's updates: starts in the second, after its fixed steps.</summary>
    sealed class Late : Component
    {
        /// <summary>
        /// Destroying itself here puts the destroy at the end of the same frame, so one recorded
        /// frame shows both a start and a destroy.
        /// </summary>
        protected internal override void Start() { Note("start"); GameObject.Destroy(this); }
        protected internal override void OnDestroy() => Note("destroy");
    }

    sealed class Effect : ImageEffect
    {
        public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Note("render");
            base.OnRenderImage(source, destination);
        }
    }

    sealed class Maker : Component
    {
        protected internal override void Start() { Note("maker start"); GameObject.AddComponent<Made>(); }
        protected internal override void Update() => Note("maker update");
    }

    sealed class Made : Component
    {
        protected internal override void Start() => Note("made start");
        protected internal override void Update() => Note("made update");
    }

    [Fact]
    public void A_component_made_by_a_start_starts_in_the_same_frame_before_the_updates()
    {
        using var host = new HeadlessHost();
        log.Clear();
        recording = true;
        try
        {
            new GameObject("maker").AddComponent<Maker>();
            host.Step();
        }
        finally { recording = false; }
        // The new component's start comes before even its maker's update, and it gets its own
        // update within the same single step.
        Assert.Equal(new[] { "maker start", "made start", "maker update", "made update" }, log);
    }

    [Fact]
    public void A_frame_runs_input_physics_start_update_routines_tweens_late_render_end_of_frame_destroys()
    {
        var (host, _) = Ui.DrawingHost();
        using (host)
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.GameObject.AddComponent<Effect>();
            new GameObject("probe").AddComponent<Probe>();
            host.Step();
            host.PointerDown(10, 10);
            log.Clear();
            recording = true;
            try { host.Step(); }
            finally { recording = false; }
        }
        Assert.Equal(new[]
        {
            "fixed(pointer in)", "start", "update", "routine", "delayed", "tween", "late", "render", "end of frame", "destroy",
        }, log);
    }

    /// <summary>A host whose input, clock and output are scripted.</summary>
    sealed class ScriptedHost : IFrameHost
    {
        public string? Stop;
        public int Reads, Begins, Ends;
        public Func<int, bool> OutputOk = _ => true;
        /// <summary>
        /// Called inside ReadInput with the number of the read, counted from 1, before the input is
        /// fed. What it throws leaves through ReadInput into the loop, which is how the error case
        /// breaks a frame.
        /// </summary>
        public Action<int>? OnRead;
        public bool Seen = true;

        public string? StopReason => Stop;
        public void ReadInput() { Reads++; OnRead?.Invoke(Reads); Input.Feed(Vector2.Zero, false); }
        public float NextFrameTime() => 0.25f;
        public bool BeginOutput(bool last) { Begins++; return Seen; }
        public bool EndOutput(bool drawn, bool last) { Ends++; return OutputOk(Ends); }
    }

    sealed class QuitCounter : Component
    {
        public static int Quits;
        protected internal override void OnApplicationQuit() => Quits++;
    }

    public static TheoryData<string, int, string> Ends => new()
    {
        // what ends the run, exit code, the reason logged
        { "frame limit", 0, "5 frames done" },
        { "host stop", 0, "window closed" },
        { "quit request", 0, "quit requested" },
        { "error", 1, "error" },
        { "output failure", 1, "5 frames done" },
    };

    /// <summary>
    /// Each case changes at most one hook of the scripted host and lets the loop run to its end.
    /// The limit of 5 frames is set for all cases, so a case that doesn't stop the run by itself
    /// ends there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void A_run_ends_with_the_quit_callbacks_once_whatever_ends_it(string what, int exitCode, string reason)
    {
        using var _ = new HeadlessHost();
        QuitCounter.Quits = 0;
        new GameObject("q").AddComponent<QuitCounter>();
        var host = new ScriptedHost();
        switch (what)
        {
            case "host stop": host.OnRead = n => { if (n == 3) host.Stop = "window closed"; }; break;
            case "quit request": host.OnRead = n => { if (n == 2) Application.Quit(); }; break;
            case "error": host.OnRead = n => { if (n == 2) throw new InvalidOperationException("lost"); }; break;
            // Just the second output fails and later ones succeed, yet the run goes on to the
            // limit and still returns 1: one failure is remembered until the end.
            case "output failure": host.OutputOk = n => n != 2; break;
        }
        var loop = new FrameLoop(host) { FrameLimit = 5 };
        // Only what broke the loop is a crash, told before the quit callbacks (the last save) run.
        var crashes = new List<string>();
        // Writes down the quit count at the moment of the crash; 0 shows that the callbacks had
        // not run yet.
        Action<Exception, string> crashed = (e, where) => crashes.Add($"{e.Message} on {where}, quits {QuitCounter.Quits}");
        Application.Crashed += crashed;
        try { Assert.Equal(exitCode, loop.Run()); }
        finally { Application.Crashed -= crashed; }
        Assert.Equal(what == "error" ? new[] { "lost on the main thread, quits 0" } : [], crashes);
        Assert.True(Application.QuitDelivered);
        Assert.Equal(reason, loop.EndReason);
        Assert.Equal(1, QuitCounter.Quits);
        Assert.Equal(host.Begins, host.Ends);
        // A stop or quit asked for during a read lets that frame finish, so read 3 gives 3 frames
        // and read 2 gives 2. A throw in read 2 loses its frame and leaves 1.
        Assert.Equal(what switch { "host stop" => 3, "quit request" => 2, "error" => 1, _ => 5 }, loop.Frames);
        Application.RaiseQuit();
        Assert.Equal(1, QuitCounter.Quits);
    }

    [Fact]
    public void A_frame_that_cannot_be_seen_runs_the_game_but_draws_nothing_and_the_next_seen_frame_draws_at_once()
    {
        var (host, rec) = Ui.DrawingHost();
        using (host)
        {
            var canvas = Ui.Canvas();
            Ui.Box("box", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
            int ticks = 0;
            var ticker = new GameObject("ticker").AddComponent<Ticker>();
            ticker.OnTick = () => ticks++;
            host.Step();
            int drawn = rec.Submissions;
            float time = Time.GameTime;

            host.Visible = false;
            host.Step(30);
            Assert.Equal(drawn, rec.Submissions);
            Assert.False(host.LastFrameDrawn);
            // One visible step and 30 hidden ones: the updates went on at one per step.
            Assert.Equal(31, ticks);
            Assert.True(Time.GameTime > time + 0.4f, $"game time stood at {Time.GameTime}");

            host.Visible = true;
            host.Step();
            Assert.Equal(drawn + 1, rec.Submissions);
            Assert.True(host.LastFrameDrawn);
            Assert.Contains(rec.Last, c => c.Kind == DrawKind.Quad);
        }
    }

    sealed class Ticker : Component
    {
        public Action? OnTick;
        protected internal override void Update() => OnTick?.Invoke();
    }

    [Fact]
    public void The_pacer_sleeps_what_is_left_of_each_frame_and_starts_over_when_far_behind()
    {
        var now = TimeSpan.Zero;
        var sleeps = new List<double>();
        // The fake sleep moves the clock by the time asked for, so the next Wait sees it as slept.
        // The rounding lets the sleeps be compared exactly.
        var pacer = new FramePacer(() => now, d => { sleeps.Add(Math.Round(d.TotalMilliseconds, 3)); now += d; });

        pacer.Wait(50);                              // starts the schedule: no wait
        now += TimeSpan.FromMilliseconds(5);
        pacer.Wait(50);                              // 20 ms frames: 15 left
        now += TimeSpan.FromMilliseconds(25);
        pacer.Wait(50);                              // 5 ms late: no wait, the schedule holds
        now += TimeSpan.FromMilliseconds(10);
        pacer.Wait(50);                              // back on time: due at 60, now 55, 5 left
        now += TimeSpan.FromMilliseconds(500);
        pacer.Wait(50);                              // far behind: a new schedule, no wait
        pacer.Wait(50);                              // a full frame
        pacer.Restart();
        pacer.Wait(50);                              // after a drawn frame waited by itself: no wait

        // Seven waits give three sleeps: a wait with nothing left must not call the sleep at all,
        // or a zero would stand in the list. After the jump to 560 ms the new schedule starts
        // there, so the next wait is the full 20 ms.
        Assert.Equal(new[] { 15.0, 5.0, 20.0 }, sleeps);
    }

    [Fact]
    public void Each_scene_tells_once_when_its_first_frame_is_done_shown_or_not()
    {
        using var _ = new HeadlessHost();
        SceneManager.Register("first", () => new GameObject("a"));
        SceneManager.Register("second", () => new GameObject("b"));
        SceneManager.LoadScene("first");
        var lines = new List<string>();
        Action<string> keep = l => { if (l.Contains(": first frame ")) lines.Add(l); };
        Log.Logged += keep;
        try
        {
            var host = new ScriptedHost { Seen = false };
            // The first scene's first frame runs unseen, so its message says done. Being seen from
            // read 2 on must not bring a second message for it; the scene loaded in read 3 gets
            // its own, which says shown.
            host.OnRead = n =>
            {
                if (n == 2) host.Seen = true;
                if (n == 3) SceneManager.LoadScene("second");
            };
            new FrameLoop(host) { FrameLimit = 6 }.Run();
        }
        finally { Log.Logged -= keep; }

        Assert.Equal(2, lines.Count);
        Assert.Matches("scene \"first\": first frame done [0-9.]+ s after the process started", lines[0]);
        Assert.Matches("scene \"second\": first frame shown [0-9.]+ s after the process started", lines[1]);
    }
}
