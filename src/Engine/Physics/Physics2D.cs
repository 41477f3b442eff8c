using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Beltworks.Engine;

/// <summary>
/// The 2D physics world: gravity, which layers collide, and the fixed step. Bodies follow their
/// transforms before each step and write their placement back after it; contacts that began or ended
/// in a step are delivered to the components of both objects once the step is over, so anything a
/// contact handler changes applies outside the solver.
/// </summary>
public static class Physics2D
{
    sealed class Physics2DState
    {
        public readonly uint[] masks = NewMasks();
        public int maskVersion;
        public Vector2 _gravity = new(0, -9.81f);
    }

    static Physics2DState S => PerContext<Physics2DState>.Get();

    static uint[] masks => S.masks;
    internal static int maskVersion { get => S.maskVersion; set => S.maskVersion = value; }

    /// <summary>World gravity in units per second squared.</summary>
    public static Vector2 Gravity { get => S._gravity; set => S._gravity = value; }

    static uint[] NewMasks()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>Lets objects on layers <paramref name="a"/> and <paramref name="b"/> collide or pass through each other.</summary>
    public static void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) { Log.Warn($"Physics2D: layer out of range ({a}, {b})"); return; }
        if (collide) { masks[a] |= 1u << b; masks[b] |= 1u << a; }
        else { masks[a] &= ~(1u << b); masks[b] &= ~(1u << a); }
        maskVersion++;
    }

    public static bool GetLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (masks[a] & (1u << b)) != 0;

    internal static uint MaskOf(int layer) => (uint)layer <= 31 ? masks[layer] : uint.MaxValue;

    internal static void ResetLayers()
    {
        Array.Fill(masks, uint.MaxValue);
        maskVersion++;
        Gravity = new Vector2(0, -9.81f);
    }

    /// <summary>The running physics module (created with the first body).</summary>
    internal static PhysicsSystem System => EngineLoop.GetSystem<PhysicsSystem>() ?? EngineLoop.AddSystem(new PhysicsSystem());

    /// <summary>Bodies taking part in the simulation now, for diagnostics and benchmarks.</summary>
    public static int BodyCount => EngineLoop.GetSystem<PhysicsSystem>()?.ActiveCount ?? 0;

    /// <summary>Runs one physics step now, outside the frame loop (benchmarks).</summary>
    public static void Step(float dt) => System.FixedStep(dt);

    internal static AVec ToA(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 FromA(AVec v) => new(v.X, v.Y);
}

/// <summary>One body in the world: the object it belongs to, its colliders and the placement last exchanged with the transform.</summary>
internal sealed class BodyLink
{
    public Body Body = null!;
    public GameObject Owner = null!;
    public Rigidbody2D? Rigidbody;
    public readonly List<Collider2D> Colliders = new();
    public Vector2 LastPos;
    public float LastAngle;
    public int Slot = -1;
    public bool Enabled;
}

/// <summary>The physics engine system: owns the Aether world and the contact queue.</summary>
internal sealed class PhysicsSystem : EngineSystem
{
    struct ContactEvent
    {
        public Collider2D A, B;
        public bool Begin;
        public Vector2 RelVel, Point;
    }

    AWorld world;
    readonly List<BodyLink> active = new();
    readonly List<ContactEvent> events = new();
    readonly List<ContactEvent> delivering = new();
    List<Action> deferred = new();
    // the changes being applied, swapped with the queue so that changes made meanwhile wait for the next round
    List<Action> applying = new();
    readonly Collision2D reused = new();
    bool flushing;

    public int ActiveCount => active.Count;
    public AWorld World => world;
    public override int Order => -100;

    public PhysicsSystem()
    {
        // Items move slowly; continuous collision would only add work and garbage to every step.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        world = NewWorld();
    }

    AWorld NewWorld()
    {
        var w = new AWorld(new AVec(0, 0));
        w.ContactManager.BeginContact = OnBegin;
        w.ContactManager.EndContact = OnEnd;
        return w;
    }

    public override void OnReset()
    {
        world = NewWorld();
        active.Clear();
        events.Clear();
        deferred.Clear();
        applying.Clear();
        Physics2D.ResetLayers();
    }

    /// <summary>Runs <paramref name="change"/> now, or after the step when the solver is running.</summary>
    public void Apply(Action change)
    {
        if (world.IsLocked) deferred.Add(change);
        else change();
    }

    public Body CreateBody(BodyLink link, BodyType type, Vector2 pos, float angleDeg)
    {
        var b = world.CreateBody(Physics2D.ToA(pos), angleDeg * (MathF.PI / 180f), type);
        b.IgnoreGravity = true; // gravity is applied per body with its scale
        b.Enabled = false;
        b.Tag = link;
        link.Body = b;
        link.LastPos = pos;
        link.LastAngle = angleDeg;
        return b;
    }

    public void RemoveBody(BodyLink link)
    {
        SetEnabled(link, false);
        if (link.Body != null && link.Body.World == world) world.Remove(link.Body);
    }

    public void SetEnabled(BodyLink link, bool on)
    {
        if (link.Enabled == on) return;
        link.Enabled = on;
        if (on)
        {
            link.Slot = active.Count;
            active.Add(link);
            PullTransform(link, true);
        }
        else if (link.Slot >= 0)
        {
            int last = active.Count - 1;
            var moved = active[last];
            active[link.Slot] = moved;
            moved.Slot = link.Slot;
            active.RemoveAt(last);
            link.Slot = -1;
        }
        if (link.Body != null && link.Body.World == world) link.Body.Enabled = on;
    }

    /// <summary>Moves the body where its transform is, when the transform was moved by something other than physics.</summary>
    static void PullTransform(BodyLink link, bool force)
    {
        var t = link.Owner.Transform;
        var p3 = t.Position;
        var p = new Vector2(p3.X, p3.Y);
        float a = t.WorldAngle;
        if (!force && p == link.LastPos && a == link.LastAngle) return;
        link.LastPos = p;
        link.LastAngle = a;
        link.Body.SetTransform(new AVec(p.X, p.Y), a * (MathF.PI / 180f));
    }

    public override void FixedStep(float dt)
    {
        var g = Physics2D.Gravity;
        int maskVersion = Physics2D.maskVersion;
        for (int i = 0; i < active.Count; i++)
        {
            var link = active[i];
            PullTransform(link, false);
            for (int c = 0; c < link.Colliders.Count; c++) link.Colliders[c].RefreshFilter(maskVersion);
            var rb = link.Rigidbody;
            if (rb != null && link.Body.BodyType == BodyType.Dynamic && rb.GravityScale != 0 && link.Body.Awake)
            {
                var v = link.Body.LinearVelocity;
                float s = rb.GravityScale * dt;
                link.Body.LinearVelocity = new AVec(v.X + g.X * s, v.Y + g.Y * s);
            }
        }

        world.Step(dt);

        for (int i = 0; i < active.Count; i++)
        {
            var link = active[i];
            var b = link.Body;
            if (b.BodyType == BodyType.Static || !b.Awake) continue;
            var p = b.Position;
            var np = new Vector2(p.X, p.Y);
            float ang = link.Rigidbody != null && link.Rigidbody.FreezeRotation ? link.LastAngle : b.Rotation * (180f / MathF.PI);
            if (np == link.LastPos && ang == link.LastAngle) continue;
            var t = link.Owner.Transform;
            float z = t.Position.Z;
            t.Position = new Vector3(np, z);
            if (ang != link.LastAngle)
            {
                var e = t.EulerAngles;
                t.EulerAngles = new Vector3(e.X, e.Y, ang);
            }
            link.LastPos = np;
            link.LastAngle = t.WorldAngle;
        }

        Flush();
    }

    /// <summary>Applies deferred changes and delivers the queued contacts until nothing new comes.</summary>
    void Flush()
    {
        if (flushing) return;
        flushing = true;
        try
        {
            for (int guard = 0; guard < 16 && (deferred.Count > 0 || events.Count > 0); guard++)
            {
                if (deferred.Count > 0)
                {
                    (applying, deferred) = (deferred, applying);
                    for (int i = 0; i < applying.Count; i++)
                    {
                        try { applying[i](); } catch (Exception e) { Log.Error($"Physics2D deferred change: {e.Message}"); CodeFaults.Seen("Physics2D deferred change", e); }
                    }
                    applying.Clear();
                }
                delivering.Clear();
                delivering.AddRange(events);
                events.Clear();
                for (int i = 0; i < delivering.Count; i++)
                {
                    var ev = delivering[i];
                    Deliver(ev.A, ev.B, ev.Begin, ev.RelVel, ev.Point);
                    Deliver(ev.B, ev.A, ev.Begin, -ev.RelVel, ev.Point);
                }
                delivering.Clear();
            }
        }
        finally { flushing = false; }
    }

    void Deliver(Collider2D own, Collider2D other, bool begin, Vector2 relVel, Vector2 point)
    {
        var go = own.GameObject;
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            reused.GameObject = other.GameObject;
            reused.Collider = other;
            reused.OtherCollider = own;
            reused.RelativeVelocity = relVel;
            reused.Point = point;
            Component.DeliverContact(c, reused, begin);
        }
    }

    bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        contact.GetWorldManifold(out _, out var points);
        var va = contact.FixtureA.Body.LinearVelocity;
        var vb = contact.FixtureB.Body.LinearVelocity;
        events.Add(new ContactEvent
        {
            A = a, B = b, Begin = true,
            RelVel = new Vector2(vb.X - va.X, vb.Y - va.Y),
            Point = new Vector2(points[0].X, points[0].Y),
        });
        return true;
    }

    void OnEnd(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) return;
        events.Add(new ContactEvent { A = a, B = b, Begin = false });
    }

    /// <summary>Delivers contacts that ended outside a step (a body switched off between frames) with the next step.</summary>
    public bool HasPending => events.Count > 0;
}
