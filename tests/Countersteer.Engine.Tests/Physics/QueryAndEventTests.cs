/*
 * Checks what the physics world tells the game: raycast hits, trigger entries and collision
 * entries. A test builds its scene in Load's callback with helpers such as StaticBox, Crate and
 * TestGround, sets speeds or moves objects, steps the runner and then reads the lists that
 * EventRecorder components have filled. Events come from stepping the world, so the lists are read
 * after Step or RunFor. Expected numbers follow from the positions, sizes and speeds set in the
 * test.
 */
using System.Numerics;
using static Countersteer.Engine.Tests.Physics.PhysicsTestKit;

namespace Countersteer.Engine.Tests.Physics;

public class RaycastTests
{
    // A ray from (0, 10, 0) straight down onto things at different heights, layers and kinds.
    [Theory]
    [InlineData("box on layer 11 under the ray", 11, 2048, 100f, false, true, 9f)]
    [InlineData("its layer masked out", 11, 1, 100f, false, false, 0f)]
    [InlineData("beyond the distance", 11, 2048, 8.5f, false, false, 0f)]
    [InlineData("a trigger is not hit", 11, 2048, 100f, true, false, 0f)]
    [InlineData("all layers", 13, ~0, 100f, false, true, 9f)]
    public void Ray_respects_masks_distance_and_triggers(string why, int layer, int mask, float distance, bool trigger, bool hits, float expected)
    {
        using var runner = new HeadlessRunner();
        BoxCollider box = null!;
        // The box spans y 0 to 1, so a ray from y = 10 meets its top after 9 units; a reach of 8.5
        // stops short at y = 1.5. Mask 2048 is 1 << 11, the bit of layer 11; 1 is layer 0 alone,
        // and ~0 sets every bit.
        runner.Load("s", scene => box = StaticBox(scene, new Vector3(0.1f, 0.5f, 0f), new Vector3(2f, 1f, 2f), layer: layer, trigger: trigger));
        // The direction has length 2, yet the reach and the result are in world units: 9, not 4.5.
        var hit = runner.Scene.Raycast(new Vector3(0f, 10f, 0f), new Vector3(0f, -2f, 0f), distance, mask, out var result);
        Assert.True(hits == hit, why);
        if (!hits) return;
        Assert.Equal(expected, result.Distance, 3);
        Assert.Equal(new Vector3(0f, 1f, 0f), result.Point);
        Assert.Equal(1f, result.Normal.Y, 3);
        Assert.Same(box, result.Collider);
    }

    [Fact]
    public void Ray_hits_moving_bodies_and_the_nearest_thing_first()
    {
        using var runner = new HeadlessRunner();
        RigidBody crate = null!;
        runner.Load("s", scene =>
        {
            TestGround.Grid(scene, 40f, 8);
            crate = Crate(scene, new Vector3(0.3f, 5f, 0.2f)).Body;
        });
        // After this step the crate has begun to fall, so the expected height is taken from its
        // transform and not from the 5 it started at.
        runner.Step(1, 0.02f);
        Assert.True(runner.Scene.Raycast(new Vector3(0.3f, 20f, 0.2f), -Vector3.UnitY, 100f, ~0, out var hit));
        Assert.Same(crate, hit.RigidBody);
        // Half the crate's height above its centre. The ground lies under it on the same ray and
        // must lose to the nearer hit.
        Assert.Equal(crate.Transform.Position.Y + 0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void Mesh_is_solid_from_the_front_only()
    {
        using var runner = new HeadlessRunner();
        runner.Load("s", scene => TestGround.Grid(scene, 40f, 8));
        // The same spot from above and then from below: the triangles stop a ray that meets their
        // front and let one through from behind.
        Assert.True(runner.Scene.Raycast(new Vector3(1.1f, 5f, 1.3f), -Vector3.UnitY, 10f));
        Assert.False(runner.Scene.Raycast(new Vector3(1.1f, -5f, 1.3f), Vector3.UnitY, 10f));
    }

    [Fact]
    public void A_scene_without_physics_hits_nothing()
    {
        using var runner = new HeadlessRunner();
        runner.Load("s", scene => scene.CreateObject("empty"));
        Assert.False(runner.Scene.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, ~0, out _));
    }
}

/// <summary>
/// Trigger entries are counted per visit: staying inside adds nothing, while leaving and coming
/// back adds one.
/// </summary>
public class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_trigger_enters_once_per_entry_and_both_sides_hear_it()
    {
        using var runner = new HeadlessRunner();
        EventRecorder gate = null!, car = null!;
        RigidBody body = null!;
        BoxCollider gateBox = null!, carBox = null!;
        runner.Load("s", scene =>
        {
            // The gate spans z 4.5 to 5.5. At 5 units a second for 2 s the car goes from 0 to
            // about 10, well out on the far side.
            gateBox = StaticBox(scene, new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), "gate", trigger: true);
            gate = gateBox.Owner.AddComponent<EventRecorder>();
            (var obj, body, carBox) = Crate(scene, Vector3.Zero, "car");
            car = obj.AddComponent<EventRecorder>();
        });
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 5f);
        runner.RunFor(2f);                                  // through the gate and out
        Assert.Single(gate.TriggerEnters);
        Assert.Same(carBox, gate.TriggerEnters[0]);
        Assert.Single(car.TriggerEnters);
        Assert.Same(gateBox, car.TriggerEnters[0]);
        Assert.True(body.Transform.Position.Z > 9f);       // a trigger pushes nothing
        Assert.Empty(car.CollisionEnters);

        body.Velocity = new Vector3(0f, 0f, -5f);           // and back again: a second entry
        // Had the first visit not been closed when the car left, this one would go unreported.
        runner.RunFor(2f);
        Assert.Equal(2, gate.TriggerEnters.Count);
    }

    [Fact]
    public void A_trigger_moved_onto_a_resting_body_enters_once()
    {
        using var runner = new HeadlessRunner();
        EventRecorder guide = null!;
        runner.Load("s", scene =>
        {
            TestGround.Grid(scene, 40f, 8);
            Crate(scene, new Vector3(0.3f, 0.5f, 0.2f), "car");
            guide = StaticBox(scene, new Vector3(20f, 0.5f, 0f), new Vector3(2f, 2f, 2f), "guide", trigger: true).Owner.AddComponent<EventRecorder>();
        });
        runner.RunFor(3f);                                  // the crate is asleep by now
        Assert.Empty(guide.TriggerEnters);
        // Twenty small moves that all overlap the crate make one entry, not twenty, and the
        // sleeping crate must still be noticed.
        for (var i = 0; i < 20; i++)
        {
            guide.Transform.Position = new Vector3(0.3f, 0.5f, 0.2f + i * 0.01f);
            runner.Step(1, 0.02f);
        }
        Assert.Single(guide.TriggerEnters);
        Assert.Equal("car", guide.TriggerEnters[0].Owner.Name);
    }

    [Fact]
    public void Switching_a_trigger_on_over_a_body_reports_the_body()
    {
        using var runner = new HeadlessRunner();
        BoxCollider checkpoint = null!;
        EventRecorder recorder = null!;
        runner.Load("s", scene =>
        {
            Crate(scene, new Vector3(0f, 0f, 0f), "car").Body.UseGravity = false;
            checkpoint = StaticBox(scene, Vector3.Zero, new Vector3(3f, 3f, 3f), "checkpoint", trigger: true);
            // Off before the first step, with the crate already at its centre. Nothing moves
            // afterwards, so the entry comes from the switch alone.
            checkpoint.Enabled = false;
            recorder = checkpoint.Owner.AddComponent<EventRecorder>();
        });
        runner.Step(5, 0.02f);
        Assert.Empty(recorder.TriggerEnters);
        checkpoint.Enabled = true;
        runner.Step(2, 0.02f);
        Assert.Single(recorder.TriggerEnters);
    }

    [Fact]
    public void A_trigger_made_off_is_switched_on_without_making_anything_and_one_resized_meanwhile_takes_its_new_size()
    {
        using var runner = new HeadlessRunner();
        BoxCollider checkpoint = null!;
        EventRecorder recorder = null!;
        runner.Load("s", scene =>
        {
            Crate(scene, new Vector3(4f, 0f, 0f), "car").Body.UseGravity = false;
            var box = scene.CreateObject("checkpoint");
            // Made with Enabled false before it is added, so it has not been on at any time. It
            // would span x −1.5 to 1.5, and the crate at 4 lies outside.
            checkpoint = new BoxCollider { Size = new Vector3(3f, 3f, 3f), IsTrigger = true, Enabled = false };
            box.AddComponent(checkpoint);
            recorder = box.AddComponent<EventRecorder>();
        });
        runner.Step(2, 0.02f);
        // Counts this thread's allocations around the one assignment, so nothing else may go
        // between the two readings; a single byte fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        checkpoint.Enabled = true;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        runner.Step(2, 0.02f);
        Assert.Empty(recorder.TriggerEnters);

        checkpoint.Enabled = false;
        // Resized while off, to x −5 to 5, which takes in the crate at 4. If the old size were
        // kept, the list would stay empty.
        checkpoint.Size = new Vector3(10f, 3f, 3f);
        checkpoint.Enabled = true;
        runner.Step(2, 0.02f);
        Assert.Single(recorder.TriggerEnters);
    }

    [Fact]
    public void A_turned_trigger_with_an_offset_reports_what_its_turned_box_holds()
    {
        using var runner = new HeadlessRunner();
        EventRecorder recorder = null!;
        runner.Load("s", scene =>
        {
            var guide = scene.CreateObject("guide");
            guide.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            // Turned, it spans z from -5 to 5 and x from -0.5 to 0.5, from the ground up.
            guide.AddComponent(new BoxCollider { Size = new Vector3(10f, 4f, 1f), Center = new Vector3(0f, 2f, 0f), IsTrigger = true });
            recorder = guide.AddComponent<EventRecorder>();
            Crate(scene, new Vector3(0f, 2f, 4f), "inside").Body.UseGravity = false;
            // At x = 4 this one is inside the box as sized but outside it once turned, so ignoring
            // the rotation would swap the two names.
            Crate(scene, new Vector3(4f, 2f, 0f), "inside unturned").Body.UseGravity = false;
        });
        runner.Step(3, 0.02f);
        Assert.Equal(["inside"], recorder.TriggerEnters.Select(c => c.Owner.Name));
    }

    [Fact]
    public void A_wall_made_a_trigger_lets_bodies_through_and_made_solid_again_stops_them()
    {
        using var runner = new HeadlessRunner();
        BoxCollider wall = null!;
        EventRecorder recorder = null!;
        RigidBody body = null!;
        runner.Load("s", scene =>
        {
            wall = StaticBox(scene, new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), "wall");
            recorder = wall.Owner.AddComponent<EventRecorder>();
            body = Crate(scene, Vector3.Zero, "car").Body;
        });
        body.UseGravity = false;
        // The wall was loaded solid, so the change has to reach a box that is already set up.
        wall.IsTrigger = true;
        body.Velocity = new Vector3(0f, 0f, 5f);
        runner.RunFor(2f);
        Assert.True(body.Transform.Position.Z > 9f);
        Assert.Single(recorder.TriggerEnters);
        Assert.Empty(recorder.CollisionEnters);

        // Changed while the body is near z = 10, clear of the wall, so it meets the solid box from
        // outside.
        wall.IsTrigger = false;
        body.Velocity = new Vector3(0f, 0f, -5f);
        runner.RunFor(2f);
        // The wall's far face is at 5.5 and the crate reaches half a unit from its centre, so it
        // stops near 6; below 5.4 its centre would be inside the wall.
        Assert.True(body.Transform.Position.Z > 5.4f, $"through the wall to {body.Transform.Position.Z}");
        Assert.Single(recorder.CollisionEnters);
    }
}

/// <summary>
/// Collision entries count per pair, not per contact point, and the relative velocity is the other
/// side's minus one's own.
/// </summary>
public class CollisionTests
{
    [Fact]
    public void Landing_on_a_mesh_reports_one_collision_with_the_other_layer_to_both_sides()
    {
        using var runner = new HeadlessRunner();
        EventRecorder car = null!, wall = null!;
        runner.Load("s", scene =>
        {
            var ground = TestGround.Grid(scene, 40f, 40, layer: 11);
            wall = ground.Owner.AddComponent<EventRecorder>();
            var (obj, _, _) = Crate(scene, new Vector3(0.3f, 2f, 0.2f), "car", size: new Vector3(3f, 1f, 3f));
            obj.Layer = 4;
            car = obj.AddComponent<EventRecorder>();
        });
        runner.RunFor(2f);
        var hit = Assert.Single(car.CollisionEnters);       // many triangles, one body pair
        Assert.Equal(11, hit.OtherLayer);
        Assert.Equal("ground", hit.Other.Name);
        Assert.Null(hit.OtherBody);
        // From a centre at 2 and half a height of 0.5 it falls 1.5 and lands at about √(2 × 9.81 ×
        // 1.5) = 5.4. The sign is positive: the ground's 0 less the crate's −5.4.
        Assert.True(hit.RelativeVelocity.Y > 3f);
        var back = Assert.Single(wall.CollisionEnters);
        Assert.Equal(4, back.OtherLayer);
    }

    [Fact]
    public void Bodies_meeting_head_on_each_hear_the_other_closing_at_both_speeds_and_so_does_a_collider_on_a_child()
    {
        using var runner = new HeadlessRunner();
        EventRecorder left = null!, nose = null!, asleep = null!, right = null!;
        RigidBody leftBody = null!, rightBody = null!;
        runner.Load("s", scene =>
        {
            var car = scene.CreateObject("left");
            car.Transform.Position = new Vector3(-3f, 5f, 0f);
            // The body sits on the parent and the box on the child, so a hit has to reach the
            // recorders on both objects.
            leftBody = car.AddComponent<RigidBody>();
            left = car.AddComponent<EventRecorder>();
            asleep = car.AddComponent<EventRecorder>();
            asleep.Enabled = false;
            var front = scene.CreateObject("nose", car.Transform);
            front.AddComponent<BoxCollider>().Size = Vector3.One;
            nose = front.AddComponent<EventRecorder>();
            var (other, body, _) = Crate(scene, new Vector3(3f, 5f, 0f), "right");
            rightBody = body;
            right = other.AddComponent<EventRecorder>();
        });
        leftBody.UseGravity = rightBody.UseGravity = false;
        leftBody.Velocity = new Vector3(3f, 0f, 0f);
        rightBody.Velocity = new Vector3(-3f, 0f, 0f);
        // The faces are 5 apart and close at 6 a second, so they meet after about 0.83 s.
        runner.RunFor(1.5f);

        var hit = Assert.Single(left.CollisionEnters);
        Assert.Same(rightBody, hit.OtherBody);
        // Other minus own: −3 − 3 = −6 for the left body, and 3 − (−3) = 6 for the right.
        Assert.InRange(hit.RelativeVelocity.X, -6.5f, -5.5f);
        Assert.InRange(Assert.Single(right.CollisionEnters).RelativeVelocity.X, 5.5f, 6.5f);
        // Other is the object holding the collider, here the child, not the parent with the body.
        Assert.Equal("nose", right.CollisionEnters[0].Other.Name);
        Assert.Same(rightBody, Assert.Single(nose.CollisionEnters).OtherBody);
        Assert.Empty(asleep.CollisionEnters);
    }

    [Fact]
    public void A_body_that_leaves_the_ground_or_the_world_lands_anew_each_time_it_comes_back()
    {
        using var runner = new HeadlessRunner();
        EventRecorder car = null!;
        SceneObject crate = null!;
        runner.Load("s", scene =>
        {
            TestGround.Grid(scene, 40f, 40, layer: 11);
            (crate, _, _) = Crate(scene, new Vector3(0.3f, 2f, 0.2f), "car", size: new Vector3(3f, 1f, 3f));
            car = crate.AddComponent<EventRecorder>();
        });
        runner.RunFor(2f);
        Assert.Single(car.CollisionEnters);

        // Lifted clear, its contacts with the ground's triangles all end; the next landing is a new one.
        crate.Transform.Position = new Vector3(0.3f, 3f, 0.2f);
        runner.RunFor(2f);
        Assert.Equal(2, car.CollisionEnters.Count);

        // Taken out of the world while resting, the solver drops its contacts without a word: back in, it lands again.
        crate.SetActive(false);
        runner.Step(2, 0.02f);
        crate.SetActive(true);
        // It comes back where it lay, with no height to fall, and the touch still counts as a
        // landing.
        runner.RunFor(1f);
        Assert.Equal(3, car.CollisionEnters.Count);
    }

    [Fact]
    public void Layer_12_passes_through_layer_0_but_rests_on_the_ground()
    {
        using var runner = new HeadlessRunner();
        TestCar parked = null!, ghost = null!;
        runner.Engine.Physics.Layers.SetCollision(12, 0, false);
        try
        {
            runner.Load("s", scene =>
            {
                TestGround.Grid(scene, 100f, 20);
                parked = TestCar.Build(scene, new Vector3(0.3f, 0.65f, 0.2f), name: "parked");
                // One unit to the side and nearly two above the parked car, so it drops into the
                // space the other fills.
                ghost = TestCar.Build(scene, new Vector3(1.3f, 2.5f, 0.2f), name: "ghost");
                ghost.Root.Layer = 12;
            });
            var parkedRecorder = parked.Root.AddComponent<EventRecorder>();
            runner.RunFor(3f);
            Assert.Equal(0.63f, ghost.Position.Y, 1);       // on its wheels on the ground, inside the parked car
            // Equal heights tell the two cases apart: a ghost resting on the parked car would sit
            // higher.
            Assert.Equal(0.63f, parked.Position.Y, 1);
            Assert.Empty(parkedRecorder.CollisionEnters);

            ghost.Root.Layer = 0;                            // back on layer 0: the cars push apart from the next step on
            runner.RunFor(1f);
            Assert.NotEmpty(parkedRecorder.CollisionEnters);
            // They started 1 unit apart along X, so more than 1.1 means they were pushed.
            Assert.True((ghost.Position - parked.Position).Length() > 1.1f);
        }
        finally
        {
            // In finally, so the layer pairs are reset even when an assertion above throws.
            runner.Engine.Physics.Layers.Reset();
        }
    }
}
