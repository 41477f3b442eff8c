/*
 * Checks the pools that PoolManager keeps by name: Spawn hands out an instance of a template,
 * Despawn deactivates and parks it, and a later Spawn of the same template takes the parked one
 * before it makes another. Probe counts enables, disables and coroutine ticks to show that a
 * parked instance is idle. Templates are built inside a TemplateScope or registered as a resource.
 * Each test creates its HeadlessHost before it fetches a pool.
 */
using System.Collections;
using Beltworks.Engine;

namespace EngineTests;

public class PoolTests
{
    sealed class Probe : Component
    {
        public int Enables, Disables, Ticks;
        /// <summary>
        /// Starts a new routine at each enable, so a routine that outlived parking would make Ticks
        /// rise by two a frame after reuse.
        /// </summary>
        protected internal override void OnEnable() { Enables++; StartCoroutine(Tick()); }
        protected internal override void OnDisable() => Disables++;
        /// <summary>
        /// Never ends by itself; only a stop from outside keeps Ticks from rising.
        /// </summary>
        IEnumerator Tick() { while (true) { Ticks++; yield return null; } }
    }

    static GameObject Template(string name)
    {
        // The component is added before the scope ends, so the object and its Probe are both
        // created inside it.
        using (Resources.TemplateScope())
        {
            var t = new GameObject(name);
            t.AddComponent<Probe>();
            return t;
        }
    }

    [Fact]
    public void A_despawned_instance_is_parked_and_handed_out_again()
    {
        using var host = new HeadlessHost();
        var pool = PoolManager.Pools["beltScroll"];
        pool.AddTemplate(Template("buff1"));
        var line = new GameObject("line");

        var a = pool.Spawn("buff1", line.Transform)!;
        Assert.NotNull(a);
        Assert.Same(line.Transform, a.Parent);
        Assert.True(a.GameObject.ActiveInHierarchy);
        Assert.True(pool.IsSpawned(a));
        host.Step(3);
        var probe = a.GameObject.GetComponent<Probe>()!;
        int ticks = probe.Ticks;

        pool.Despawn(a);
        Assert.False(pool.IsSpawned(a));
        Assert.False(a.GameObject.ActiveInHierarchy);
        Assert.Equal(1, probe.Disables);
        host.Step(3);
        Assert.Equal(ticks, probe.Ticks); // its routines stopped with it

        var b = pool.Spawn("buff1", line.Transform);
        Assert.Same(a, b);
        Assert.True(pool.IsSpawned(b));
        Assert.True(b!.GameObject.ActiveInHierarchy);
        Assert.Equal(2, probe.Enables);

        // The first instance is in use again and none is parked, so the pool has to make a new
        // one.
        var c = pool.Spawn("buff1", line.Transform);
        Assert.NotSame(a, c);
        Assert.Same(PoolManager.Pools["beltScroll"], pool);
    }

    [Fact]
    public void Despawning_twice_or_a_stranger_does_not_hand_one_instance_out_twice()
    {
        using var host = new HeadlessHost();
        var pool = PoolManager.Pools["p"];
        // Spawning from the object itself also makes the template known by its name, which the
        // later calls use.
        var a = pool.Spawn(Template("item"));
        pool.Despawn(a);
        pool.Despawn(a);
        // This object never came from the pool, so it must not be parked; the idle count stays at
        // 1.
        pool.Despawn(new GameObject("stranger").Transform);
        Assert.Equal(1, pool.IdleCount("item"));

        var first = pool.Spawn("item");
        // Had the second despawn parked the instance again, this call would return it too and two
        // users would share it.
        var second = pool.Spawn("item");
        Assert.Same(a, first);
        Assert.NotSame(first, second);
        Assert.True(Log.Contains("already despawned"));
    }

    [Fact]
    public void Templates_come_by_resource_path_and_a_missing_one_gives_none()
    {
        using var host = new HeadlessHost();
        Resources.RegisterTemplate("Prefabs/emoji/buff_gift", () => new GameObject("buff_gift"));
        var pool = PoolManager.Pools["beltScroll"];

        Assert.True(pool.AddTemplateFromResource("Prefabs/emoji/buff_gift"));
        Assert.True(pool.HasTemplate("buff_gift"));
        Assert.Equal("buff_gift", pool.Spawn("buff_gift")!.Name);
        // The full resource path works as a template name as well as its last part.
        Assert.NotNull(pool.Spawn("Prefabs/emoji/buff_gift"));

        // An unknown name gives null instead of an exception, so callers have to check the result.
        Assert.Null(pool.Spawn("buff9"));
        Assert.False(pool.AddTemplateFromResource("Prefabs/emoji/none"));
    }

    [Fact]
    public void Parked_instances_that_went_with_their_scene_are_not_handed_out()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        var pool = PoolManager.Pools["p"];
        var a = pool.Spawn(Template("item"));
        pool.Despawn(a);
        SceneManager.LoadScene("s"); // destroys the pool's holder and what it parked
        // The pool and its template outlive the scene, but the parked instance is destroyed, so
        // Spawn has to pass it over and make a new one.
        var b = pool.Spawn("item")!;
        Assert.NotSame(a, b);
        Assert.False(b.GameObject.IsDestroyed);
    }
}
