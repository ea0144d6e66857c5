/*
 * Steps small scenes and checks what the contact callbacks deliver: impulse, relative velocity,
 * order of phases and memory use. Each test builds a PhysicsScene, attaches a recording component
 * to one or both sides, steps, and then reads the log. CollisionRecorder keeps the Collision
 * objects for tests that need their values, while ContactLog serves those that compare event text.
 * Positions and step counts are chosen so that landings, rests and separations fall inside the
 * stepped span.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Tests.Physics;

/// <summary>What contact callbacks carry and in which order they come: both sides, the push, the surface speeds.</summary>
public class ContactEventTests
{
    /// <summary>Keeps every collision it is handed, with its phase.</summary>
    private sealed class CollisionRecorder : Component
    {
        public readonly List<(string Phase, Collision Collision)> Seen = [];

        /// <summary>
        /// Filters Seen anew on every enumeration, so it also reflects stays recorded after it was
        /// first read.
        /// </summary>
        public IEnumerable<Collision> Stays => Seen.Where(s => s.Phase == "Stay").Select(s => s.Collision);

        protected override void OnCollisionEnter(Collision collision) => Seen.Add(("Enter", collision));

        protected override void OnCollisionStay(Collision collision) => Seen.Add(("Stay", collision));

        protected override void OnCollisionExit(Collision collision) => Seen.Add(("Exit", collision));
    }

    /// <summary>
    /// Keeps its box awake with a swaying push and counts trigger callbacks; it has no collision callback, so the
    /// box's contacts need no collision made for it.
    /// </summary>
    private sealed class SwayingTriggerCounter : Component
    {
        public int Calls;

        /// <summary>
        /// The force swings between -2 and +2 N along x with a period of about 2.1 s, so it
        /// averages out and the box stays within the zone.
        /// </summary>
        protected override void FixedUpdate() =>
            GetComponent<RigidBody>()!.AddForce(new Vector3(MathF.Sin(Engine.Time.FixedTime * 3f) * 2f, 0f, 0f));

        protected override void OnTriggerStay(Collider other) => Calls++;
    }

    [Fact]
    public void Frames_with_contacts_and_triggers_that_go_on_allocate_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box(new Vector3(0f, 0.5f, 0f), name: "Box");
        var counter = box.SceneObject.AddComponent<SwayingTriggerCounter>();
        var zone = scene.Engine.CreateObject("Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 4f, 4f);
        trigger.IsTrigger = true;
        // Lets the contacts begin before measuring, so that the cost of starting them stays
        // outside the windows.
        scene.Step(50);
        int calls = counter.Calls;

        // The least of three windows: a per-frame cost shows in every one, while a one-off of the runtime's own
        // (code being recompiled on a busy machine) shows in one at most.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // This counter covers the calling thread only, so the measurement sees what is
            // allocated on the thread that runs the steps.
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(100);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Three windows of 100 steps with one stay each give 300. This shows that the trigger
        // callback really ran in every measured step, without which zero allocation would mean
        // little.
        Assert.Equal(300, counter.Calls - calls);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_contact_that_ends_is_reported_ended_to_both_sides()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.SceneObject.AddComponent<ContactLog>();
        var box = scene.Box(new Vector3(0f, 0.5f, 0f), name: "Box");
        var boxLog = box.SceneObject.AddComponent<ContactLog>();
        scene.Step(20);
        Assert.Equal(1, boxLog.Count("CollisionEnter Ground"));

        // Lifts the box 9.5 m clear of its resting place; in three steps it falls only
        // millimetres, so it cannot land again before the asserts.
        box.Transform.Position = new Vector3(0f, 10f, 0f);
        scene.Step(3);

        Assert.Equal(1, groundLog.Count("CollisionExit Box"));
        Assert.Equal(1, boxLog.Count("CollisionExit Ground"));
        // The exit must be the last event, so no stay may follow it.
        Assert.StartsWith("CollisionExit", boxLog.Events[^1]);
    }

    [Fact]
    public void A_resting_body_is_pushed_up_by_its_weight_each_step_as_both_sides_see_it()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundLog = ground.SceneObject.AddComponent<CollisionRecorder>();
        var box = scene.Box(new Vector3(0f, 0.5f, 0f), mass: 2f, name: "Box");
        var boxLog = box.SceneObject.AddComponent<CollisionRecorder>();
        scene.Step(30);

        // 2 kg under 9.81 m/s² for a 0.01 s step.
        float weight = 2f * 9.81f * 0.01f;
        // Drops the first ten stays, in which the box may still be settling and the impulse can
        // differ from the weight.
        var late = boxLog.Stays.Skip(10).ToList();
        Assert.NotEmpty(late);
        // The weight impulse is 2 × 9.81 × 0.01 = 0.196 N·s, so the accepted band runs from about
        // 0.157 to 0.235.
        Assert.All(late, c => Assert.InRange(c.Impulse, 0.8f * weight, 1.2f * weight));
        // Compares whole sequences exactly: both sides must get the same number of stays, with
        // equal impulses in the same order.
        Assert.Equal(boxLog.Stays.Select(c => c.Impulse), groundLog.Stays.Select(c => c.Impulse));
    }

    /// <summary>
    /// Builds a ball above the ground with a given velocity and spin. The scene is handed back
    /// undisposed, so the caller owns it and must dispose it, as the tests do with "using var
    /// owner". Angular drag is zero so that drag does not eat into the spin the tests calculate
    /// with.
    /// </summary>
    private static (PhysicsScene Scene, RigidBody Ball, CollisionRecorder Log) Ball(float height, Vector3 velocity, Vector3 spin)
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var obj = scene.Engine.CreateObject("Ball");
        obj.Transform.Position = new Vector3(0f, height, 0f);
        obj.AddComponent<SphereCollider>();
        var log = obj.AddComponent<CollisionRecorder>();
        var ball = obj.AddComponent<RigidBody>();
        ball.AngularDrag = 0f;
        ball.Velocity = velocity;
        ball.AngularVelocity = spin;
        return (scene, ball, log);
    }

    [Fact]
    public void A_spinning_ball_that_lands_meets_the_ground_with_its_spin_at_the_contact()
    {
        // Spinning at 6 rad/s about -z, the bottom of a 0.5 m ball moves at 3 m/s toward -x.
        var (scene, _, log) = Ball(0.6f, Vector3.Zero, new Vector3(0f, 0f, -6f));
        using var owner = scene;
        scene.Step(30);

        var enter = log.Seen.First(s => s.Phase == "Enter").Collision;
        // The ball's bottom moves at -3 m/s while the expected value is +3, so the velocity is
        // that of the other side relative to the receiver.
        Assert.Equal(3f, enter.RelativeVelocity.X, 0.3f);
        // Falling 0.1 m gives about 1.4 m/s, and the ground approaches the ball upward, hence a
        // positive Y.
        Assert.True(enter.RelativeVelocity.Y > 0.5f, $"landing at {enter.RelativeVelocity}");
    }

    [Fact]
    public void A_rolling_ball_has_its_contact_point_at_rest_on_the_ground()
    {
        // 3 m/s along +x with the matching spin: the bottom of the ball does not slide.
        var (scene, ball, log) = Ball(0.5f, new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, -6f));
        using var owner = scene;
        scene.Step(20);

        // Makes sure the ball is still rolling; a ball that had stopped would pass the slip check
        // below for the wrong reason.
        Assert.True(ball.Velocity.X > 2.5f, $"rolling at {ball.Velocity}");
        var stays = log.Stays.Skip(5).ToList();
        Assert.NotEmpty(stays);
        Assert.All(stays, c => Assert.True(c.RelativeVelocity.Length() < 0.3f, $"the contact slides at {c.RelativeVelocity}"));
    }

    [Fact]
    public void Bodies_that_land_in_one_step_are_reported_in_the_order_they_came_into_the_world()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var log = ground.SceneObject.AddComponent<ContactLog>();
        // The x values are unsorted and z cycles through -3, 0 and 3, so an order taken from
        // position would not match the order of creation.
        float[] xs = [6f, -9f, 0f, 12f, -3f, 3f, -12f, 9f];
        for (int i = 0; i < xs.Length; i++)
        {
            scene.Box(new Vector3(xs[i], 1.5f, 3f * (i % 3) - 3f), name: $"Box{i}");
        }
        // Each box falls 1 m, which takes about 0.45 s or 45 steps, so 60 steps cover the landing.
        scene.Step(60);

        var enters = log.Events.Where(e => e.StartsWith("CollisionEnter", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(0, xs.Length).Select(i => $"CollisionEnter Box{i}"), enters);
        // The last enter must be the eighth event overall. If one box landed a step earlier, its
        // stay would come in between and push the index up.
        Assert.Equal(xs.Length, log.Events.IndexOf(enters[^1]) + 1);
    }

    [Fact]
    public void In_one_step_a_new_contact_is_reported_before_one_that_ended()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var log = ground.SceneObject.AddComponent<CollisionRecorder>();
        var leaving = scene.Box(new Vector3(0f, 0.5f, 0f), name: "Leaving");
        // Waits far from the ground with gravity off, so it touches nothing until it is moved.
        var arriving = scene.Box(new Vector3(30f, 30f, 30f), name: "Arriving");
        arriving.UseGravity = false;
        scene.Step(20);

        leaving.Transform.Position = new Vector3(0f, 10f, 0f);
        arriving.Transform.Position = new Vector3(3f, 0.5f, 0f);
        arriving.UseGravity = true;
        // Clears the earlier enter and stays, so that the log holds just the one step in which
        // both changes happen.
        log.Seen.Clear();
        scene.Step();

        var last = log.Seen.Select(s => $"{s.Phase} {s.Collision.SceneObject.Name}").ToList();
        Assert.Equal(["Enter Arriving", "Exit Leaving"], last);
    }
}
