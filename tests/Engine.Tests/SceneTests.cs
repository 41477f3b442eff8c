/*
 * Checks scene changes, resource templates and application events, with a HeadlessHost supplying
 * the frames. A scene is a build action registered under a name; the tests load it and then use
 * GameObject.Find to see which objects are left. Much turns on timing: a load outside a frame acts
 * at once, one asked for in Update waits for the end of that frame, and a background load waits
 * until activation is allowed. The nested components note what reaches them in fields that the
 * tests read afterwards.
 */
using Beltworks.Engine;
using Beltworks.TestSupport;

namespace EngineTests;

public class SceneTests
{
    [Fact]
    public void Background_load_holds_activation_until_allowed_and_kept_objects_survive()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("first", () => new GameObject("first-thing"));
        SceneManager.Register("second", () => new GameObject("second-thing"));
        SceneManager.LoadScene("first");
        var kept = new GameObject("manager");
        GameObject.DontDestroyOnLoad(kept);
        // The child is not marked itself; it must survive through its parent.
        var keptChild = new GameObject("child", kept.Transform);

        var op = SceneManager.LoadSceneAsync("second")!;
        op.AllowSceneActivation = false;
        // Thirty frames are far more than the load needs, so a progress still at 0.9 shows that it
        // waits for permission and has left the old scene in place.
        host.Step(30);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.NotNull(GameObject.Find("first-thing"));

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("second", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("first-thing"));
        Assert.NotNull(GameObject.Find("second-thing"));
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
    }

    [Fact]
    public void Loading_during_a_frame_takes_effect_at_its_end_and_unknown_scenes_are_refused()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("a", () => { new GameObject("in-a").AddComponent<SceneSwitcher>(); });
        SceneManager.Register("b", () => new GameObject("in-b"));
        using (var log = new LogCapture())
        {
            SceneManager.LoadScene("nope");
            Assert.Single(log.Lines, l => l.Contains("scene not registered: nope"));
        }
        SceneManager.LoadScene("a"); // outside a frame: at once
        Assert.Equal("a", SceneManager.ActiveSceneName);
        // Taken before the step, because Find no longer returns the object once "b" is active.
        var switcher = GameObject.Find("in-a")!.GetComponent<SceneSwitcher>()!;

        host.Step(); // the switcher's Update asks for "b" in the middle of this frame
        // Straight after the request the old scene was still active and its object still found, so
        // code following LoadScene in the same Update keeps its surroundings.
        Assert.Equal(("a", true), switcher.SeenAfterAsking);
        Assert.Equal("b", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("in-a"));
        Assert.NotNull(GameObject.Find("in-b"));
    }

    /// <summary>Asks for scene "b" in its first Update and notes what the scene is right after.</summary>
    class SceneSwitcher : Component
    {
        /// <summary>
        /// Null means that Update has not run yet, which also makes it the guard against asking
        /// twice.
        /// </summary>
        public (string?, bool)? SeenAfterAsking;
        protected internal override void Update()
        {
            if (SeenAfterAsking != null) return;
            SceneManager.LoadScene("b");
            SeenAfterAsking = (SceneManager.ActiveSceneName, GameObject.Find("in-a") != null);
        }
    }

    [Fact]
    public void Missing_resources_give_null_and_a_warning()
    {
        using var host = new HeadlessHost();
        Assert.Null(Resources.LoadTemplate("Prefabs/UI/nothing"));
        Assert.Null(Resources.Load<string>("Icon/nothing"));
        Assert.True(Log.Contains("missing template: Prefabs/UI/nothing"));
        int built = 0;
        Resources.RegisterTemplate("Prefabs/x", () => { built++; return new GameObject("x"); });
        // The factory runs on the first load and later loads return that same object, so a change
        // made to a template is seen by everyone who loads it.
        var t1 = Resources.LoadTemplate("Prefabs/x");
        var t2 = Resources.LoadTemplate("Prefabs/x");
        Assert.Same(t1, t2);
        Assert.Equal(1, built);
        Assert.True(t1!.IsTemplate);
        // Find passes over templates, so building one does not add an object to the scene as far
        // as lookups go.
        Assert.Null(GameObject.Find("x"));
    }

    [Fact]
    public void Application_events_reach_live_components()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<AppProbe>();
        var off = new GameObject("off").AddComponent<AppProbe>();
        off.GameObject.SetActive(false);
        // Resume arrives as a pause event with False, and the second Quit must add nothing. The
        // component on the inactive object gets none of these events.
        host.Pause(); host.Resume(); host.Focus(false); host.Quit(); host.Quit();
        Assert.Equal(new[] { "pause:True", "pause:False", "focus:False", "quit" }, p.Seen);
        Assert.Empty(off.Seen);
    }

    class AppProbe : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add($"pause:{paused}");
        protected internal override void OnApplicationFocus(bool focus) => Seen.Add($"focus:{focus}");
        protected internal override void OnApplicationQuit() => Seen.Add("quit");
    }
}
