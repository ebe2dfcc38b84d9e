using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Content.Scenes;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests.Race;

/// <summary>
/// A race scene on a small course: flat ground, the start spot at the origin facing along the heading, two
/// checkpoints 30 m apart, the finish line and the opponents' finish just beyond it, all trigger boxes wide across the
/// way. The shared selection state is set before the scene is built; "Garage" and "Loading" are empty stand-ins.
/// Frames are 0.04 s.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    public const float Frame = 0.04f;

    public readonly HeadlessRunner Runner;
    public RaceRig Rig = null!;
    public RaceCourse Course = null!;
    private readonly float _heading;

    public RaceFixture(string scene = SceneNames.Stadium, bool bots = false, int car = 0, int seed = 1, float heading = 0f, bool fakeCollider = false, Colour? paint = null, bool readsInput = false)
    {
        CountersteerGame.ResetSharedState();
        MainMenuHandler.isBot = bots;
        MainMenuHandler.currentCar = car;
        MainMenuHandler.carColor = paint ?? new Colour(0.1f, 0.8f, 0.3f, 1f);
        _heading = heading;
        Runner = new HeadlessRunner(seed) { ReadsInput = readsInput };
        Runner.Engine.RegisterScene(SceneNames.Garage, _ => { });
        Runner.Engine.RegisterScene(SceneNames.Loading, _ => { });
        Runner.Load(scene, s =>
        {
            Course = BuildCourse(s, heading, fakeCollider);
            Rig = RaceSceneBuilder.Build(s, Course);
        });
    }

    public GameManager Manager => Rig.Manager;
    public CarController Player => Manager.carController;
    public KeyValueStore Store => Runner.Engine.Store;
    public Scene Scene => Runner.Scene;
    public Transform CarRoot(int k) => Rig.CarContainer.GetChild(k);

    /// <summary>A world point along the course: metres ahead of the start and metres to the right.</summary>
    public Vector3 Along(float ahead, float right = 0f)
    {
        var rotation = Rotations.Euler(0f, _heading, 0f);
        return Vector3.Transform(new Vector3(right, 0f, ahead), rotation);
    }

    public void Frames(int n = 1) => Runner.Step(n, Frame);

    /// <summary>A key pressed for a frame and let go, as the garage's fixture presses one; needs <c>readsInput</c>.</summary>
    public void Key(Key key)
    {
        Runner.Engine.Input.SetKey(key, true);
        Frames();
        Runner.Engine.Input.SetKey(key, false);
        Frames(2);
    }

    /// <summary>Puts a car's driven object at a point, upright along the course and at rest, for the next step to see.</summary>
    public void Teleport(CarController car, Vector3 point)
    {
        car.Transform.Position = point + new Vector3(0f, 0.6f, 0f);
        car.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
    }

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    private RaceCourse BuildCourse(Scene scene, float heading, bool fakeCollider)
    {
        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new BoxCollider { Size = new Vector3(800f, 2f, 800f), Center = new Vector3(0f, -1f, 0f) });
        var checkpoints = new[] { Trigger(scene, "Checkpoint1", 30f, true), Trigger(scene, "Checkpoint2", 60f, false) };
        var finish = Trigger(scene, "Finish", 90f, false);
        var botFinish = Trigger(scene, "BotFinish", 100f, true);
        var waypoints = scene.CreateObject("Waypoints");
        return new RaceCourse(Vector3.Zero, heading, checkpoints, finish, botFinish, waypoints, fakeCollider);
    }

    private SceneObject Trigger(Scene scene, string name, float ahead, bool armed)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = Along(ahead);
        obj.Transform.Rotation = Rotations.Euler(0f, _heading, 0f);
        var box = new BoxCollider { Size = new Vector3(30f, 4f, 2f), Center = new Vector3(0f, 2f, 0f), IsTrigger = true };
        obj.AddComponent(box);
        box.Enabled = armed;
        return obj;
    }
}
