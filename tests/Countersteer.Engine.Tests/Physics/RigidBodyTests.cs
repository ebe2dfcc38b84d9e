using System.Numerics;
using static Countersteer.Engine.Tests.Physics.PhysicsTestKit;

namespace Countersteer.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void Crate_falls_onto_a_mesh_and_its_transform_follows()
    {
        using var runner = new HeadlessRunner();
        RigidBody body = null!;
        runner.Load("s", scene =>
        {
            TestGround.Grid(scene, 40f, 8);
            body = Crate(scene, new Vector3(0.3f, 3f, 0.2f)).Body;
        });
        runner.RunFor(3f);
        Assert.Equal(0.5f, body.Transform.Position.Y, 1);
        Assert.True(body.Velocity.Length() < 0.05f);
        // An up axis close to the world's shows that the crate landed flat and did not tip over an
        // edge between triangles.
        Assert.Equal(1f, body.Transform.Up.Y, 2);
    }

    [Fact]
    public void Moving_the_transform_by_hand_teleports_the_body_and_keeps_its_velocity()
    {
        using var runner = new HeadlessRunner();
        RigidBody body = null!;
        runner.Load("s", scene => body = Crate(scene, new Vector3(0f, 10f, 0f)).Body);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        // One step first, so that the solver already holds a position of its own that the move by
        // hand must override.
        runner.Step(1, 0.02f);
        body.Transform.Position = new Vector3(100f, 5f, 0f);
        body.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        runner.Step(1, 0.02f);
        // The step starts from the new place and adds 1 × 0.02 of the kept velocity: 100.02.
        Assert.Equal(100.02f, body.Transform.Position.X, 3);
        Assert.Equal(5f, body.Transform.Position.Y, 3);
        // Yaw 90 turns the object's right from +x to -z, hence the change of sign.
        Assert.Equal(1f, body.Transform.Right.Z * -1f, 3);
        // The velocity stays along world x: turning the object by hand does not turn it too.
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    [Fact]
    public void Force_velocity_change_and_torque_act_within_the_step_they_are_given()
    {
        using var runner = new HeadlessRunner();
        RigidBody body = null!;
        runner.Load("s", scene => body = Crate(scene, Vector3.Zero, mass: 50f).Body);
        body.UseGravity = false;
        body.AddForce(new Vector3(100f, 0f, 0f));           // 100 N on 50 kg for 0.02 s: 0.04 m/s
        body.AddVelocityChange(new Vector3(0f, 0f, 2f));    // at once, whatever the mass
        runner.Step(1, 0.02f);
        Assert.Equal(0.04f, body.Velocity.X, 4);
        Assert.Equal(2f, body.Velocity.Z, 4);
        runner.Step(1, 0.02f);
        Assert.Equal(0.04f, body.Velocity.X, 4);            // a force lasts one step

        // 100 N half a metre off the centre: the same push, and −50 N·m about y on I = 50/6 kg·m².
        body.AddForceAtPosition(new Vector3(0f, 0f, 100f), body.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f));
        runner.Step(1, 0.02f);
        Assert.Equal(2.04f, body.Velocity.Z, 4);
        Assert.Equal(-50f / (50f / 6f) * 0.02f, body.AngularVelocity.Y, 4);
        body.AddTorque(new Vector3(0f, 50f, 0f));           // for one step: the spin is taken off again
        runner.Step(2, 0.02f);
        Assert.Equal(0f, body.AngularVelocity.Y, 4);

        body.Torque = new Vector3(0f, 5f, 0f);              // a unit cube of 50 kg: I = 50/6 kg·m²
        runner.Step(10, 0.02f);
        Assert.Equal(5f / (50f / 6f) * 0.2f, body.AngularVelocity.Y, 3);
    }

    [Fact]
    public void A_body_switched_off_leaves_its_collider_standing_and_one_switched_on_again_goes_on_at_its_speed()
    {
        using var runner = new HeadlessRunner();
        RigidBody body = null!;
        runner.Load("s", scene => body = Crate(scene, new Vector3(0f, 50f, 0f)).Body);
        body.Velocity = new Vector3(2f, 0f, 0f);
        var world = runner.Scene.Physics;
        bool Hit() => runner.Scene.Raycast(body.Transform.Position - Vector3.UnitZ * 5f, Vector3.UnitZ, 10f);
        runner.Step(5, 0.02f);
        var falling = body.Velocity;
        Assert.Equal(0.2f, body.Transform.Position.X, 3);
        Assert.True(falling.Y < -0.5f);

        // Without its body the box stands where it was, as scenery.
        body.Enabled = false;
        runner.Step(5, 0.02f);
        Assert.Equal(0.2f, body.Transform.Position.X, 3);
        Assert.True(Hit());
        Assert.Equal(1, world.SolverBodyCount);

        // Back on, it flies on from the speed it had, gravity's share included.
        body.Enabled = true;
        Assert.Equal(falling, body.Velocity);
        runner.Step(5, 0.02f);
        Assert.Equal(0.4f, body.Transform.Position.X, 3);
        Assert.True(Hit());

        body.Owner.SetActive(false);
        Assert.False(Hit());
        Assert.Equal(0, world.SolverBodyCount);
        body.Owner.SetActive(true);
        runner.Step(5, 0.02f);
        Assert.Equal(0.6f, body.Transform.Position.X, 3);
        Assert.Equal(1, world.SolverBodyCount);
    }

    [Fact]
    public void Centre_of_mass_is_a_local_point_and_the_object_stays_put_when_it_moves()
    {
        using var runner = new HeadlessRunner();
        RigidBody body = null!;
        runner.Load("s", scene => body = Crate(scene, new Vector3(2f, 0f, 0f)).Body);
        body.UseGravity = false;
        body.CenterOfMass = new Vector3(0f, -0.4f, 0.3f);
        // Read before any step: the object's position plus the local offset, as the object is not
        // turned.
        Assert.Equal(new Vector3(2f, -0.4f, 0.3f), body.WorldCenterOfMass);
        runner.Step(3, 0.02f);
        // The solver may work from the centre of mass, but its offset must not leak into the
        // object's position over the steps.
        Assert.Equal(new Vector3(2f, 0f, 0f), body.Transform.Position);
        // A push through the centre of mass does not turn the body.
        body.AddForceAtPosition(new Vector3(0f, 0f, 500f), body.WorldCenterOfMass);
        runner.Step(1, 0.02f);
        Assert.Equal(0f, body.AngularVelocity.Length(), 5);
    }

    [Fact]
    public void Colliders_join_the_nearest_body_above_them_and_are_static_without_one()
    {
        using var runner = new HeadlessRunner();
        RigidBody body = null!;
        BoxCollider child = null!, loose = null!;
        runner.Load("s", scene =>
        {
            body = Crate(scene, new Vector3(0f, 5f, 0f)).Body;
            // The bumper has no body of its own, so its collider has to look up through its
            // parents to find the crate's.
            var childObj = scene.CreateObject("bumper", body.Transform);
            childObj.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            child = childObj.AddComponent<BoxCollider>();
            loose = StaticBox(scene, new Vector3(10f, 0f, 0f), Vector3.One);
        });
        Assert.Same(body, child.AttachedRigidBody);
        Assert.Null(loose.AttachedRigidBody);
        // Switching the body off frees the child's collider at once, with no step between, and
        // switching it on again takes the collider back.
        body.Enabled = false;
        Assert.Null(child.AttachedRigidBody);
        body.Enabled = true;
        Assert.Same(body, child.AttachedRigidBody);
    }

    [Fact]
    public void Kinematic_body_moves_by_its_velocity_and_ignores_gravity()
    {
        using var runner = new HeadlessRunner();
        RigidBody body = null!;
        runner.Load("s", scene => body = Crate(scene, Vector3.Zero).Body);
        body.IsKinematic = true;
        body.Velocity = new Vector3(0f, 0f, 3f);
        // 50 steps of 0.02 s are one second, so a speed of 3 moves it 3 along z, and y stays at 0
        // although gravity was not switched off.
        runner.Step(50, 0.02f);
        Assert.Equal(3f, body.Transform.Position.Z, 3);
        Assert.Equal(0f, body.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData("velocity change")]
    [InlineData("force")]
    [InlineData("force at a point")]
    [InlineData("torque")]
    public void Resting_body_goes_to_sleep_and_wakes_when_pushed(string push)
    {
        using var runner = new HeadlessRunner();
        RigidBody body = null!;
        runner.Load("s", scene =>
        {
            TestGround.Grid(scene, 20f, 4);
            body = Crate(scene, new Vector3(0.3f, 0.6f, 0.2f)).Body;
        });
        runner.RunFor(4f);
        Assert.True(body.IsSleeping);
        var up = new Vector3(0f, 30000f, 0f);
        switch (push)
        {
            case "velocity change": body.AddVelocityChange(new Vector3(0f, 3f, 0f)); break;
            case "force": body.AddForce(up); break;
            case "force at a point": body.AddForceAtPosition(up, body.WorldCenterOfMass); break;
            case "torque": body.AddTorque(new Vector3(0f, 5000f, 0f)); break;
        }
        runner.Step(1, 0.02f);
        Assert.False(body.IsSleeping);
        if (push == "torque") Assert.True(body.AngularVelocity.Y > 1f);
        else Assert.True(body.Transform.Position.Y > 0.52f);
    }

    // Each collider kind dropped on the ground comes to rest with its lowest point on it.
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.4f)]
    [InlineData("capsule lying along x", 0.3f)]
    [InlineData("capsule lying along z, offset", 0.5f)]
    [InlineData("hull of a unit cube", 0.5f)]
    public void Every_collider_kind_rests_on_the_ground_at_its_own_height(string kind, float restingY)
    {
        using var runner = new HeadlessRunner();
        SceneObject obj = null!;
        runner.Load("s", scene =>
        {
            TestGround.Grid(scene, 40f, 8);
            obj = scene.CreateObject(kind);
            obj.Transform.Position = new Vector3(0.3f, 2f, 0.2f);
            obj.AddComponent<RigidBody>().Mass = 10f;
            switch (kind)
            {
                // The size is left at its default, so this case also holds the default box to a
                // height of 1.
                case "box": obj.AddComponent<BoxCollider>(); break;
                case "sphere": obj.AddComponent<SphereCollider>().Radius = 0.4f; break;
                case "capsule lying along x":
                    var x = obj.AddComponent<CapsuleCollider>();
                    x.Radius = 0.3f; x.Height = 2f; x.Direction = 0;
                    break;
                case "capsule lying along z, offset":
                    var z = obj.AddComponent<CapsuleCollider>();
                    // The capsule hangs 0.2 below its object, so the object rests at 0.3 + 0.2 =
                    // 0.5.
                    z.Radius = 0.3f; z.Height = 2f; z.Direction = 2; z.Center = new Vector3(0f, -0.2f, 0f);
                    break;
                default:
                    var hull = obj.AddComponent<ConvexHullCollider>();
                    var points = new List<Vector3>();
                    // The three lowest bits of i pick the side on x, y and z, which gives the
                    // eight corners: i = 5 is (0.5, -0.5, 0.5).
                    for (var i = 0; i < 8; i++) points.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                    hull.Points = points.ToArray();
                    break;
            }
        });
        runner.RunFor(3f);
        // The last argument is a float, so it is a tolerance in units and not a number of
        // decimals.
        Assert.Equal(restingY, obj.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Switching_the_ground_off_lets_a_resting_body_fall_through()
    {
        using var runner = new HeadlessRunner();
        MeshCollider ground = null!;
        RigidBody body = null!;
        runner.Load("s", scene =>
        {
            ground = TestGround.Grid(scene, 40f, 8);
            body = Crate(scene, new Vector3(0.3f, 0.6f, 0.2f)).Body;
            // The floor's top is at -5 + 0.5 = -4.5, so a crate that falls through the ground
            // comes to rest at -4.
            PhysicsTestKit.StaticBox(scene, new Vector3(0f, -5f, 0f), new Vector3(40f, 1f, 40f), "floor below");
        });
        runner.RunFor(3f);
        // The crate has settled and may be asleep by now, so losing its support has to set it
        // moving again.
        ground.Enabled = false;
        // The fall of 4.5 takes just under a second, which leaves about as long to settle.
        runner.RunFor(2f);
        Assert.Equal(-4f, body.Transform.Position.Y, 0.05f);
        Assert.Null(ground.AttachedRigidBody);
    }

    [Fact]
    public void Each_scene_gets_its_own_world_on_first_use_and_loses_it_on_unload()
    {
        using var runner = new HeadlessRunner();
        runner.Load("empty", scene => scene.CreateObject("nothing"));
        // A scene of plain objects must not have been given a physics world.
        Assert.Null(runner.Scene.GetSystem<PhysicsWorld>());
        BoxCollider? box = null;
        // The box is kept so that it can be looked at after its scene has gone.
        runner.Load("first", scene => box = Crate(scene, Vector3.Zero).Box);
        var first = runner.Scene.Physics;
        Assert.Equal(1, first.SolverBodyCount);
        // Loading the next scene unloads the one before, and the first world must be disposed by
        // the time Load returns.
        runner.Load("second", scene => Crate(scene, Vector3.Zero));
        Assert.True(first.IsDisposed);
        // Taken out with the whole world, not one by one, and left pointing at nothing.
        Assert.Null(box!.AttachedRigidBody);
        Assert.NotSame(first, runner.Scene.Physics);
        // A count of one shows that the first scene's crate was not carried over.
        Assert.Equal(1, runner.Scene.Physics.SolverBodyCount);
    }

    [Fact]
    public void A_thread_has_the_deep_contact_buffers_from_its_first_step_on()
    {
        // The buffers are kept per thread: a fresh one shows whether the step made them.
        long allocated = -1;
        // allocated starts at -1, so a thread that did not get as far as measuring would fail the
        // check.
        var thread = new Thread(() =>
        {
            using var runner = new HeadlessRunner();
            runner.Load("s", scene => Crate(scene, Vector3.Zero));
            runner.Step(1, 0.02f);
            // The shape is made before the first reading, so its own allocation is not counted.
            var cube = new Jitter2.Collision.Shapes.BoxShape(1f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Two unit cubes 0.2 apart overlap by 0.8, deep enough to need the deep contact
            // buffers. Had the step not made them, this call would allocate them and the count
            // would rise.
            Jitter2.Collision.NarrowPhase.Collision(cube, cube, Jitter2.LinearMath.JQuaternion.Identity,
                new Jitter2.LinearMath.JVector(0.2f, 0f, 0f), out _, out _, out _, out _);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        // Waiting for the thread to end makes its result visible here before it is checked.
        thread.Join();
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_fresh_world_makes_nothing_at_its_first_knocks()
    {
        const int Ghost = 12;
        // Thrown at a wall over fine ground, the crates meet the ground's triangles, the wall and one another, each
        // pair for the first time in this world, many at once, and tumble apart. As in the window, the world is built
        // on one thread and stepped on another, which has never stepped a world before.
        static long FirstKnocks()
        {
            using var runner = new HeadlessRunner();
            var crates = new List<RigidBody>();
            runner.Load("s", scene =>
            {
                TestGround.Grid(scene, 40f, 40);
                PhysicsTestKit.StaticBox(scene, new Vector3(4f, 1f, 0f), new Vector3(1f, 2f, 12f));
                // A leaning stack: the crates land on one another and go on as one island.
                for (var i = 0; i < 6; i++)
                    crates.Add(Crate(scene, new Vector3(0.15f * i, 0.6f + 1.05f * i, 0.1f * i)).Body);
            });
            runner.Engine.Physics.Layers.SetCollision(Ghost, 0, false);
            long bytes = 0;
            var stepper = new Thread(() =>
            {
                runner.Step(1, 0.02f);
                foreach (var crate in crates) crate.Velocity = new Vector3(6f, 0f, 0.5f);
                var before = GC.GetAllocatedBytesForCurrentThread();
                runner.Step(50, 0.02f);
                // The bottom crate turns ghost, as a car put back on the course does: its contacts are dropped.
                crates[0].Owner.Layer = Ghost;
                runner.Step(50, 0.02f);
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            stepper.Start();
            stepper.Join();
            return bytes;
        }

        // The first run in the process makes what any first use of the code makes; the next are the world's own, and
        // what a world grows shows in every one of them. Now and then a run counts bytes that are not the world's (a
        // collection started by another test's thread skews the count by what was left of this thread's allocation
        // buffer), so the least of three runs counts.
        FirstKnocks();
        var least = FirstKnocks();
        for (var tries = 1; least > 0 && tries < 3; tries++) least = Math.Min(least, FirstKnocks());
        Assert.Equal(0, least);
    }
}
