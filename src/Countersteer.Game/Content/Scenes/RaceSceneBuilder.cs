using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content.Scenes;

/// <summary>The handles of an assembled race scene that the course, tests and tools reach it through.</summary>
public sealed record RaceRig(GameManager Manager, Transform CarContainer, IReadOnlyList<BuiltCar> Cars, RaceScreenRig Screen, IReadOnlyList<FinishLine> Checkpoints, FinishLine Finish, BotFinishLine BotFinish);

/// <summary>
/// Builds everything of a race scene but its course: all twenty catalogue cars waiting inactive on the start spot
/// under "Cars" in car-number order, each with its engine sounds and particle mounts; the race manager with the
/// skid-mark builder, the smoke template and the bots' tuning; the chase camera; the race screen with its results
/// panel; and the checkpoint chain, the finish line and the opponents' finish trigger wired to the race menu.
/// </summary>
public static class RaceSceneBuilder
{
    /// <summary>The bots' steering-ray and sideways braking-ray lengths on a course that sets none.</summary>
    public const float DefaultSteerLength = 45f;
    public const float DefaultBrakeLength = 16f;

    public static RaceRig Build(Scene scene, RaceCourse course, float steerLength = DefaultSteerLength, float brakeLength = DefaultBrakeLength)
    {
        var container = scene.CreateObject("Cars");
        var cars = new BuiltCar[CarCatalog.Cars.Count];
        var paints = new Material[cars.Length];
        for (var k = 0; k < cars.Length; k++)
        {
            var car = CarBuilder.Build(scene, CarCatalog.Cars[k], course.StartPosition, course.StartHeadingDegrees, container.Transform);
            CarSoundRig.Attach(scene, car);
            CarParticles.Attach(scene, car);
            car.Root.SetActive(false);
            cars[k] = car;
            paints[k] = car.Paint;
        }

        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        manager.Cars = container.Transform;
        manager.CarMats = paints;
        manager.isFakeCollider = course.IsFakeCollider;
        manager.BaseStearLenght = steerLength;
        manager.BaseBrakeLenght = brakeLength;
        RaceEffects.Attach(scene, manager);
        manager.Owner.AddComponent<ReplyControll>();
        // Every car waits on the one start spot, so any body places the camera; the manager then aims it.
        ChaseCamera.Attach(scene, manager, cars[0].Body.Transform);

        RaceScreen.FirstRunSwitches(scene.Engine.Store);
        var screen = RaceScreen.Build(scene);
        RaceScreenExtras.Add(scene, screen);

        var checkpoints = new FinishLine[course.Checkpoints.Count];
        for (var i = 0; i < checkpoints.Length; i++)
        {
            var next = i + 1 < checkpoints.Length ? course.Checkpoints[i + 1] : course.Finish;
            checkpoints[i] = course.Checkpoints[i].AddComponent<FinishLine>();
            checkpoints[i].handler = screen.Menu;
            checkpoints[i].nextCollider = next;
        }
        var finish = course.Finish.AddComponent<FinishLine>();
        finish.handler = screen.Menu;
        finish.isFinish = true;
        var botFinish = course.BotFinish.AddComponent<BotFinishLine>();
        return new RaceRig(manager, container.Transform, cars, screen, checkpoints, finish, botFinish);
    }
}
