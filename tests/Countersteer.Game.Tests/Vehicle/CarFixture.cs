using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Vehicle;

/// <summary>
/// A bare car in a headless scene: driven object with rigid body and controller, four wheel colliders,
/// wheel models and a centre-of-mass marker. Each step sets the body's velocity first, so the controller
/// reads exactly the motion a test asks for, with one fixed step per frame.
/// </summary>
internal sealed class CarFixture : IDisposable
{
    public readonly HeadlessRunner Runner;
    public CarController Car = null!;
    public RigidBody Body = null!;
    public WheelCollider FrontRight = null!, FrontLeft = null!, RearRight = null!, RearLeft = null!;
    public readonly Material Neon = new() { Colour = new Colour(1, 0, 0, 1) };

    public CarFixture(Action<CarController>? configure = null, int seed = 1, Action<Scene, CarController>? alongside = null)
    {
        CountersteerGame.ResetSharedState();
        Runner = new HeadlessRunner(seed);
        Runner.Load("car-test", scene =>
        {
            var root = scene.CreateObject("Car");
            scene.CreateObject("Body", root.Transform);
            var driven = scene.CreateObject("Driven", root.Transform);
            var wheels = scene.CreateObject("Wheels", driven.Transform);
            FrontRight = Wheel(scene, wheels, "FR");
            FrontLeft = Wheel(scene, wheels, "FL");
            RearRight = Wheel(scene, wheels, "RR");
            RearLeft = Wheel(scene, wheels, "RL");
            var com = scene.CreateObject("COM", driven.Transform);
            com.Transform.LocalPosition = new Vector3(0f, -0.2f, 0.1f);
            Body = driven.AddComponent<RigidBody>();
            Car = driven.AddComponent<CarController>();
            Car.maxSpeed = 120f;
            Car.COM = com.Transform;
            Car.FrontRightWheelCollider = FrontRight;
            Car.FrontLeftWheelCollider = FrontLeft;
            Car.RareRightWheelCollider = RearRight;
            Car.RareLeftWheelCollider = RearLeft;
            Car.FrontRightWheel = scene.CreateObject("FR model", root.Transform).Transform;
            Car.FrontLeftWheel = scene.CreateObject("FL model", root.Transform).Transform;
            Car.RareRightWheel = scene.CreateObject("RR model", root.Transform).Transform;
            Car.RareLeftWheel = scene.CreateObject("RL model", root.Transform).Transform;
            Car.neonMat = Neon;
            configure?.Invoke(Car);
            alongside?.Invoke(scene, Car);
        });
    }

    private static WheelCollider Wheel(Scene scene, SceneObject parent, string name) =>
        scene.CreateObject(name, parent.Transform).AddComponent<WheelCollider>();

    public WheelCollider[] AllWheels => new[] { FrontRight, FrontLeft, RearRight, RearLeft };

    /// <summary>Runs fixed steps with the body moving at a velocity.</summary>
    public void Step(Vector3 velocity, int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            Body.Velocity = velocity;
            Runner.Step(1, 0.02f);
        }
    }

    /// <summary>Runs frames of one fixed step each, the car at rest.</summary>
    public void Step(int steps = 1) => Step(Vector3.Zero, steps);

    /// <summary>A velocity whose speed (2.5 × length) is given, at an angle to the car's forward (+z), right positive.</summary>
    public static Vector3 Moving(float speed, float angleDegrees = 0f)
    {
        var a = angleDegrees * Maths.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (speed / 2.5f);
    }

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }
}
