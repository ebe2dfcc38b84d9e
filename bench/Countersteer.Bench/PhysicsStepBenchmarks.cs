using System.Numerics;
using BenchmarkDotNet.Attributes;
using Countersteer.Engine;
using Countersteer.Engine.Tests.Physics;

namespace Countersteer.Bench;

/// <summary>
/// A race's physics: four cars on four wheel colliders each, 15 tyre steps per fixed step, driving drifting
/// circles on a static course mesh of 20,000 triangles. Goal: one fixed step well under 1 ms on one core
/// (a 50 Hz race at 20× real time or more), and nothing allocated once running.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private HeadlessRunner _runner = null!;
    private readonly List<WheelCollider> _wheels = new();

    public const int CourseCells = 100;   // 100 × 100 cells, two triangles each

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _runner.Load("bench", scene =>
        {
            var ground = scene.CreateObject("course");
            // A gently rolling square of ground, front faces up.
            var (vertices, indices) = TestGround.GridMesh(600f, CourseCells, static (x, z) => 0.3f * MathF.Sin(x / 15f) * MathF.Cos(z / 20f));
            ground.AddComponent<MeshCollider>().SetMesh(vertices, indices);
            for (var i = 0; i < 4; i++) BuildCar(scene, new Vector3(-90f + i * 60f, 1.2f, 0.3f * i));
        });
        _runner.Step(50, 0.02f);
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            w.ForwardFriction = new WheelFrictionCurve(0.92f, 0.79f, 4.33f, 5.76f, 1.65f);
            w.SidewaysFriction = new WheelFrictionCurve(1.15f, 0.47f, 4.33f, 8.61f, 1.51f);
            w.MotorTorque = 900f;
            if (i % 4 < 2) w.SteerAngle = 12f;
        }
        // Into a steady slide before measuring.
        _runner.Step(500, 0.02f);
        foreach (var w in _wheels)
        {
            var body = w.AttachedRigidBody!;
            if (!w.IsGrounded || body.Velocity.Length() < 3f || body.IsSleeping)
                throw new InvalidOperationException($"car at {body.Transform.Position} is not driving on the course");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    /// <summary>One frame at 50 fps: exactly one fixed step of the physics world.</summary>
    [Benchmark]
    public void FixedStepOfFourCars() => _runner.Engine.Frame(0.02f);

    /// <summary>A bot's look-ahead: a hundred rays across the course and the cars, none may allocate.</summary>
    [Benchmark]
    public float HundredRaycasts()
    {
        var scene = _runner.Scene;
        var sum = 0f;
        for (var i = 0; i < 100; i++)
        {
            var origin = new Vector3(-100f + i * 2f, 3f, -5f);
            var direction = new Vector3(MathF.Sin(i * 0.1f), -0.2f, 1f);
            if (scene.Raycast(origin, direction, 60f, ~0, out var hit)) sum += hit.Distance;
        }
        return sum;
    }

    private void BuildCar(Scene scene, Vector3 position)
    {
        var root = scene.CreateObject("car");
        root.Transform.Position = position;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.CenterOfMass = new Vector3(0f, -0.25f, 0.1f);
        var shell = root.AddComponent<BoxCollider>();
        shell.Size = new Vector3(1.8f, 0.6f, 4.2f);
        var holder = scene.CreateObject("wheels", root.Transform);
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var obj = scene.CreateObject("wheel", holder.Transform);
            obj.Transform.LocalPosition = new Vector3(x, -0.15f, z);
            var w = obj.AddComponent<WheelCollider>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.25f;
            w.Spring = 55000f;
            w.Damper = 4000f;
            w.TargetPosition = 0.3f;
            w.TyreForceHeight = 0.3f;
            w.ConfigureVehicleSubsteps(200f, 15, 15);
            _wheels.Add(w);
        }
    }
}
