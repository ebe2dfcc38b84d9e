using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Effects;

/// <summary>
/// A chase camera, a target object and a race manager whose player car never runs its own step, so a test sets
/// the car's speed and gas flag directly. Frames are 0.04 s, the race scenes' 25 frames a second.
/// </summary>
internal sealed class CameraFollowFixture : IDisposable
{
    public readonly HeadlessRunner Runner = new();
    public CameraFollow Camera = null!;
    public Transform Target = null!;
    public CarController Car = null!;

    public CameraFollowFixture(string sceneName = "camera-test", Action<CameraFollow>? configure = null)
    {
        CountersteerGame.ResetSharedState();
        Runner.Load(sceneName, scene =>
        {
            // The controller stays disabled: it would otherwise recompute speed from a rigid body it lacks.
            Car = scene.CreateObject("Driven").AddComponent<CarController>();
            Car.Enabled = false;
            scene.CreateObject("GameManager").AddComponent<GameManager>().carController = Car;

            Target = scene.CreateObject("Body").Transform;
            Target.Position = new Vector3(10f, 0.5f, 20f);
            Camera = scene.CreateObject("Camera").AddComponent<CameraFollow>();
            Camera.Target = Target;
            Camera.Transform.Rotation = Rotations.Euler(13f, 0f, 0f);
            configure?.Invoke(Camera);
        });
    }

    public void Frames(int n = 1) => Runner.Step(n, 0.04f);

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }
}
