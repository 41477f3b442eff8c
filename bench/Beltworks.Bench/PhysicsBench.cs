using System.Diagnostics;
using System.Numerics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// Physics step cost with item bodies riding belts: each row is a flat belt of static segments on the
/// belt layer; items fall on it, take the belt's velocity on contact and are put back at the start
/// when they reach the end, so the number of bodies and contacts stays steady.
/// </summary>
static class PhysicsBench
{
    sealed class Rider : Component
    {
        public float StartX, EndX, Y;
        Rigidbody2D body = null!;
        protected override void Awake() => body = GetComponent<Rigidbody2D>()!;
        protected override void OnCollisionEnter2D(Collision2D c)
        {
            if (c.GameObject.Layer == 8) body.Velocity = new Vector2(1.2f, 0);
        }
        protected override void FixedUpdate()
        {
            if (Transform.Position.X > EndX)
            {
                Transform.Position = new Vector3(StartX, Y, 0);
                body.Velocity = Vector2.Zero;
            }
        }
    }

    public static int Run(string[] args)
    {
        Console.WriteLine("physics: one frame with one fixed step (1/60 s), item bodies riding belts");
        double baseMs = 0;
        Measure(100); // a first pass settles the JIT's tiers, which would otherwise inflate the base figure
        foreach (int n in new[] { 100, 500, 1000 })
        {
            var (ms, p99, bytes) = Measure(n);
            if (n == 100) baseMs = ms;
            if (n == 1000) Budget.Report("physics step, 1000 bodies, allocation", $"{bytes:F0} B/step", "0 B/step", bytes == 0);
            Console.WriteLine($"  {n,5} bodies: mean {ms:F3} ms  p99 {p99:F3} ms  alloc {bytes:F0} B/step  ({ms / baseMs:F2}x the 100-body cost)");
        }
        return 0;
    }

    static (double mean, double p99, double bytesPerStep) Measure(int items)
    {
        using var host = new HeadlessHost();
        const int perRow = 25;
        int rows = (items + perRow - 1) / perRow;
        int made = 0;
        for (int r = 0; r < rows; r++)
        {
            float y = r * 2.5f;
            for (int s = 0; s < 6; s++)
            {
                var seg = new GameObject("belt") { Layer = 8 };
                seg.Transform.Position = new Vector3(-3 + s + 0.5f, y, 0);
                var box = seg.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(1, 0.2f);
                box.Friction = 0;
            }
            for (int i = 0; i < perRow && made < items; i++, made++)
            {
                var go = new GameObject("item");
                float x = -3 + (i % perRow) * 0.24f;
                go.Transform.Position = new Vector3(x, y + 0.3f + (i % 3) * 0.02f, 0);
                var body = go.AddComponent<Rigidbody2D>();
                body.FreezeRotation = true;
                var circle = go.AddComponent<CircleCollider2D>();
                circle.Radius = 0.11f;
                circle.Friction = 0;
                var rider = go.AddComponent<Rider>();
                rider.StartX = -3; rider.EndX = 3; rider.Y = y + 0.3f;
            }
        }
        host.Step(180); // settle: everything on its belt and moving

        const int steps = 600;
        var times = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Budget.MicrosSince(t0) / 1000;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(times);
        return (times.Average(), times[(int)(steps * 0.99)], (after - before) / (double)steps);
    }
}
