using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Effects;

/// <summary>
/// A car laid out as the race scenes lay one out (root → body, driven → mounts), with its controller switched
/// off so tests write its fields, and a race manager that points at it. No physics: the effects only read.
/// </summary>
internal sealed class EffectsRig : IDisposable
{
    public readonly HeadlessRunner Runner = new();
    public CarController Car = null!;
    public GameManager Manager = null!;
    public SceneObject UnderBody = null!;
    public SceneObject Exhaust = null!;
    public Scene Scene = null!;

    /// <param name="build">Adds what the test is about, after the car and the manager exist.</param>
    public EffectsRig(Action<EffectsRig> build)
    {
        CountersteerGame.ResetSharedState();
        Runner.Load("effects", scene =>
        {
            Scene = scene;
            var root = scene.CreateObject("Car");
            scene.CreateObject("Body", root.Transform);
            var driven = scene.CreateObject("Driven", root.Transform);
            Car = driven.AddComponent<CarController>();
            Car.Enabled = false;
            UnderBody = scene.CreateObject("UnderBody", driven.Transform);
            Exhaust = scene.CreateObject("Exhaust", driven.Transform);
            Manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
            Manager.carController = Car;
            build(this);
        });
    }

    public static ParticleSystem Particles(SceneObject parent, string name)
    {
        var obj = parent.Scene.CreateObject(name, parent.Transform);
        var system = new ParticleSystem();
        obj.AddComponent(system);
        return system;
    }

    /// <summary>Fixed steps, one per frame.</summary>
    public void Step(int steps = 1) => Runner.Step(steps, 0.02f);

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }
}
