/*
 * Builds small scenes, mostly a fixed box as the belt and a circle that falls on it, steps a
 * HeadlessHost by frames or seconds, and checks positions, body counts and contact events.
 * ContactLog sits on both objects and records each contact from its own side, so the order of its
 * events shows how begins and ends pair up. The host is created before any object. After a change
 * to a body or an object the tests step at least once before they check the result.
 */
using System.Numerics;
using Beltworks.Engine;

namespace EngineTests;

public class PhysicsTests
{
    /// <summary>
    /// Item sets no layer, and the layer test below treats items as being on layer 0.
    /// </summary>
    const int BeltLayer = 8;

    /// <summary>Records the contacts its object takes part in, and can act inside the handler.</summary>
    class ContactLog : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Runs while the contact is being reported and after the event is recorded, so "begin"
        /// comes before anything the handler causes.
        /// </summary>
        public Action<Collision2D>? OnBegin;
        protected internal override void OnCollisionEnter2D(Collision2D c) { Events.Add("begin " + c.GameObject.Name); OnBegin?.Invoke(c); }
        protected internal override void OnCollisionExit2D(Collision2D c) => Events.Add("end " + c.GameObject.Name);
    }

    /// <summary>
    /// Has no Rigidbody2D, yet its collider counts as one body in Physics2D.BodyCount. The box is 4
    /// wide and 0.2 high around its position, so at y = 0 its top is at 0.1 and it reaches from x =
    /// -2 to 2.
    /// </summary>
    static GameObject Floor(string name, int layer, float y = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0, y, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.2f);
        go.AddComponent<ContactLog>();
        return go;
    }

    /// <summary>
    /// With a radius of 0.15 an item at rest on a belt at y = 0 has its centre near 0.1 + 0.15 =
    /// 0.25, which is why the tests accept 0.1 to 0.3. Rotation is frozen so that the circle does
    /// not roll.
    /// </summary>
    static (GameObject go, Rigidbody2D body, ContactLog log) Item(float y = 1)
    {
        var go = new GameObject("item");
        go.Transform.Position = new Vector3(0, y, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.FreezeRotation = true;
        go.AddComponent<CircleCollider2D>().Radius = 0.15f;
        return (go, body, go.AddComponent<ContactLog>());
    }

    /// <summary>Found by the soak run: destroying an item with its body and collider logged a NullReferenceException.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_a_body_with_its_collider_logs_no_error(bool whileResting)
    {
        using var host = new HeadlessHost();
        Floor("belt", 0);
        var (item, _, _) = Item();
        // One case destroys the item before its first step, the other while it is in contact with
        // the belt.
        if (whileResting) host.StepSeconds(1);
        Log.ClearRecent();
        GameObject.Destroy(item);
        // Two steps, so that an error raised in the frame after the destruction is caught too.
        host.Step(2);
        Assert.DoesNotContain(Log.Recent, l => l.Contains("[ERROR]"));
    }

    [Theory]
    [InlineData(BeltLayer, true)]
    [InlineData(9, false)]
    public void An_item_dropped_on_a_collider_reports_contact_only_where_layers_collide(int floorLayer, bool touches)
    {
        using var host = new HeadlessHost();
        // Switched off in both cases, so the belt layer case also shows that only the pair 0 and 9
        // is affected.
        Physics2D.SetLayerCollision(0, 9, false);
        var floor = Floor("belt", floorLayer);
        var (item, _, log) = Item();
        host.StepSeconds(1);

        if (touches)
        {
            // One begin for the whole second: a contact that lasts is not reported again.
            Assert.Equal(new[] { "begin belt" }, log.Events);
            Assert.Equal(new[] { "begin item" }, floor.GetComponent<ContactLog>()!.Events);
            Assert.InRange(item.Transform.Position.Y, 0.1f, 0.3f); // resting on top of the belt
        }
        else
        {
            Assert.Empty(log.Events);
            Assert.True(item.Transform.Position.Y < -1, "the item falls through a layer it does not collide with");
        }
    }

    [Fact]
    public void Switching_simulation_off_reports_contact_end_and_freezes_the_body()
    {
        using var host = new HeadlessHost();
        var floor = Floor("belt", BeltLayer);
        var (item, body, log) = Item();
        host.StepSeconds(1);
        // The sideways speed makes the freeze visible, since an item already at rest would pass
        // the position check anyway. Five steps at this speed move it less than 0.1, so it is
        // still on the belt.
        body.Velocity = new Vector2(1, 0);
        host.Step(5);

        body.Simulated = false;
        host.Step();
        // Leaving the simulation ends the contact like a real separation, and after one step both
        // sides have been told.
        Assert.Equal(new[] { "begin belt", "end belt" }, log.Events);
        Assert.Equal("end item", floor.GetComponent<ContactLog>()!.Events[^1]);
        var parked = item.Transform.Position;
        host.StepSeconds(1);
        // Compared exactly: a body outside the world must not drift at all in a whole second.
        Assert.Equal(parked, item.Transform.Position);
        Assert.False(body.IsInWorld);

        // Back on, it falls again and touches the belt afresh.
        body.Simulated = true;
        host.StepSeconds(1);
        Assert.Equal("begin belt", log.Events[^1]);
    }

    [Fact]
    public void Deactivating_an_object_takes_its_body_out_and_tells_the_other_side()
    {
        using var host = new HeadlessHost();
        var floor = Floor("belt", BeltLayer);
        var (item, body, _) = Item();
        host.StepSeconds(1);
        item.SetActive(false);
        host.Step();
        // The belt is still active, so it gets the end although the item that caused it is
        // inactive.
        Assert.Equal(new[] { "begin item", "end item" }, floor.GetComponent<ContactLog>()!.Events);
        Assert.False(body.IsInWorld);
        Assert.Equal(1, Physics2D.BodyCount); // the belt alone
    }

    [Fact]
    public void Objects_deactivated_and_shown_again_collide_again_with_the_shapes_they_had()
    {
        using var host = new HeadlessHost();
        var floor = Floor("belt", BeltLayer);
        var (item, body, log) = Item();
        host.StepSeconds(1);
        // Kept to compare by reference at the end: showing an object again must bring back the
        // same fixture, not build a new one.
        var shapes = (item.GetComponent<CircleCollider2D>()!.fixture, floor.GetComponent<BoxCollider2D>()!.fixture);

        item.SetActive(false);
        floor.SetActive(false);
        host.Step();
        Assert.Equal(0, Physics2D.BodyCount);
        // No body is in the world at this point, so the item has to start from the transform's new
        // place when it is shown. At x = 0.5 it is still above the belt.
        item.Transform.Position = new Vector3(0.5f, 1, 0); // moved while parked
        floor.SetActive(true);
        item.SetActive(true);
        host.StepSeconds(1);

        Assert.Equal(new[] { "begin belt", "begin belt" }, log.Events); // the end came while it was inactive
        Assert.Equal(0.5f, item.Transform.Position.X, 3);
        Assert.InRange(item.Transform.Position.Y, 0.1f, 0.3f); // resting on the belt again
        Assert.True(body.IsInWorld);
        Assert.Same(shapes.Item1, item.GetComponent<CircleCollider2D>()!.fixture);
        Assert.Same(shapes.Item2, floor.GetComponent<BoxCollider2D>()!.fixture);
    }

    [Fact]
    public void Changes_made_inside_a_contact_handler_apply_after_the_step()
    {
        using var host = new HeadlessHost();
        // Without gravity only the velocities move the item. Its underside starts at 0.35, so at
        // speed 2 it meets the belt top at 0.1 after about 0.125 s; the remaining 0.875 s at 1.5
        // gives about 1.31, past the 1.2 asked for below.
        Physics2D.Gravity = Vector2.Zero;
        Floor("belt", BeltLayer);
        var (item, body, log) = Item(0.5f);
        body.Velocity = new Vector2(0, -2);
        // Changes the item's velocity and takes the belt out while the step is still reporting
        // contacts. Both have to hold afterwards: the belt's removal gives the "end belt" event,
        // and the velocity is not undone by the collision.
        log.OnBegin = c =>
        {
            // a belt drives what lands on it by setting its velocity
            body.Velocity = new Vector2(1.5f, 0);
            if (c.GameObject.Layer == BeltLayer) c.GameObject.SetActive(false);
        };
        host.StepSeconds(1);
        Assert.Equal(new[] { "begin belt", "end belt" }, log.Events);
        Assert.True(item.Transform.Position.X > 1.2f, "the velocity set in the handler moves the item");
        Assert.Equal(1.5f, body.Velocity.X, 3);
    }

    [Fact]
    public void Bodies_follow_their_transforms_and_gravity_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("line");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var (item, body, _) = Item();
        // Passing false keeps the local position (0, 1, 0), so under a parent at y = 10 the item
        // is at world y = 11.
        item.Transform.SetParent(parent.Transform, false);
        body.GravityScale = 0;
        body.Velocity = new Vector2(2, 0);
        // Sixty steps at speed 2 move the item 2 units, so one step is a sixtieth of a second.
        host.Step(60);
        Assert.Equal(2f, item.Transform.Position.X, 1);
        Assert.Equal(11f, item.Transform.Position.Y, 3);

        // moved by code: the body jumps there and keeps going
        item.Transform.Position = new Vector3(-5, 0, 0);
        // Half a second at speed 2 adds 1 to x = -5. Had the jump cleared the velocity, the item
        // would still be at -5.
        host.Step(30);
        Assert.Equal(-4f, item.Transform.Position.X, 1);
        Assert.Equal(0f, item.Transform.Position.Y, 3);
    }

    [Fact]
    public void Instantiated_copies_get_bodies_of_their_own()
    {
        using var host = new HeadlessHost();
        var (item, body, _) = Item();
        body.GravityScale = 0;
        // The gravity scale of 0 is set on the original alone, so the copy has to take it over;
        // otherwise it would fall instead of rising from 1 to 2.
        var copy = GameObject.Instantiate(item);
        copy.Transform.Position = new Vector3(3, 1, 0);
        // Set on the copy only. The original staying at y = 1 shows that the two do not share a
        // body.
        copy.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 1);
        host.Step(60);
        Assert.Equal(1f, item.Transform.Position.Y, 2);
        Assert.Equal(2f, copy.Transform.Position.Y, 1);
        Assert.Equal(2, Physics2D.BodyCount);
    }
}
