using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Content.Screens;

namespace Countersteer.Game.Content.Scenes;

/// <summary>The handles of a built test lot that tests and tools drive the car through.</summary>
public sealed record DriveTestRig(BuiltCar Car, GameManager Manager, Button Gas, Button Brake, Button Left, Button Right, RaceScreenRig Screen);

/// <summary>
/// "drive-test": a wide asphalt lot with cones and barriers on the obstacle layer, one car from the catalog,
/// the race's chase camera, sounds, skid marks and smoke, and the race screen: display, pedals and steer controls
/// (W/Up gas, S/Down brake, A/Left and D/Right steer), pause (Escape or P) and settings with the scheme choice.
/// </summary>
public static class DriveTestScene
{
    public const int ObstacleLayer = 11;
    public const float LotSize = 320f;

    /// <summary>Where the car starts: the south end of the lot, facing north with the slalom ahead on the right.</summary>
    public static readonly Vector3 StartPosition = new(-14f, 0f, -135f);

    public static DriveTestRig Build(Scene scene, int carNumber, bool props = true, float groundSize = LotSize) =>
        Build(scene, CarCatalog.Cars[carNumber - 1], props, groundSize);

    public static DriveTestRig Build(Scene scene, CarDefinition definition, bool props = true, float groundSize = LotSize)
    {
        scene.Engine.Pacing.TargetFrameRate = 25;
        Ground(scene, groundSize);
        if (props) Props(scene);

        var car = CarBuilder.Build(scene, definition, StartPosition);
        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        manager.carController = car.Controller;
        manager.Owner.AddComponent(new LotOdometer { car = car.Controller });
        if (props) DriveTestScenery.Add(scene, manager);

        // The lot's one car is not in a car container, so the lot wires it as the race manager wires a racing car.
        ChaseCamera.Attach(scene, manager, car.Body.Transform);
        CarSoundRig.Attach(scene, car);
        RaceEffects.Attach(scene, manager);
        CarParticles.Attach(scene, car);
        GameManager.AddSkidWheels(car.Root.Transform);

        RaceScreen.FirstRunSwitches(scene.Engine.Store);
        var screen = RaceScreen.Build(scene);
        RaceScreenExtras.Add(scene, screen);
        return new DriveTestRig(car, manager, screen.Gas, screen.Brake, screen.Left, screen.Right, screen);
    }

    /// <summary>
    /// The lot at a race's load, for the frame-time benchmark: four catalogue cars sliding round in circles side by
    /// side, every one laying marks and smoke and spitting flames, under the full race screen.
    /// </summary>
    public static DriveTestRig BuildLoad(Scene scene)
    {
        var rig = Build(scene, CarCatalog.Cars[0]);
        rig.Car.Driven.AddComponent(new SlidePilot { hold = [rig.Gas, rig.Right] });
        for (var i = 1; i < 4; i++)
        {
            var definition = CarCatalog.Cars[i * 5];
            var car = CarBuilder.Build(scene, definition, StartPosition + new Vector3(i * 9f, 0f, 0f));
            CarParticles.Attach(scene, car);
            GameManager.AddSkidWheels(car.Root.Transform);
            car.Driven.AddComponent(new SlidePilot { steer = i % 2 == 0 ? 1f : -1f });
        }
        return rig;
    }

    private static void Ground(Scene scene, float size)
    {
        var lot = scene.CreateObject("Lot");
        var asphalt = new Material("lot asphalt", Colour.White, "asphalt") { TextureScale = new Vector2(size / 3f) };
        lot.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(size), 8).ToMesh("lot"), Material = asphalt });
        LotCollider.Add(lot, size);

        var grass = scene.CreateObject("Grass");
        grass.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().Plane(new Vector3(0, -0.02f, 0), new Vector2(size * 4f), 8).ToMesh("grass"),
            Material = new Material("grass", Colour.White, "grass") { TextureScale = new Vector2(size / 6f) },
        });

        var lines = new MeshBuilder();
        for (var x = -size * 0.5f + 20f; x < size * 0.5f - 10f; x += 20f)
            lines.Box(new Vector3(x, 0.005f, 0), new Vector3(0.15f, 0.01f, size - 30f));
        lines.Box(new Vector3(0, 0.005f, -size * 0.5f + 12f), new Vector3(size - 24f, 0.01f, 0.3f));
        lines.Box(new Vector3(0, 0.005f, size * 0.5f - 12f), new Vector3(size - 24f, 0.01f, 0.3f));
        scene.CreateObject("Markings").AddComponent(new MeshRenderer
        {
            Mesh = lines.ToMesh("markings"),
            Material = new Material("markings", new Colour(0.92f, 0.92f, 0.86f)),
        });
    }

    private static void Props(Scene scene)
    {
        var half = LotSize * 0.5f;
        var barrier = new Material("barrier", Colour.White, "kerb") { TextureScale = new Vector2(1f, 40f) };
        foreach (var (centre, size) in new[]
        {
            (new Vector3(0, 0.5f, half), new Vector3(LotSize, 1f, 0.6f)),
            (new Vector3(0, 0.5f, -half), new Vector3(LotSize, 1f, 0.6f)),
            (new Vector3(half, 0.5f, 0), new Vector3(0.6f, 1f, LotSize)),
            (new Vector3(-half, 0.5f, 0), new Vector3(0.6f, 1f, LotSize)),
            (new Vector3(30f, 0.5f, 20f), new Vector3(24f, 1f, 0.6f)),
            (new Vector3(30f, 0.5f, 60f), new Vector3(24f, 1f, 0.6f)),
        })
            Obstacle(scene, "Barrier", centre, size, barrier);

        var cone = ConeMesh();
        var coneMaterial = new Material("cone", Colour.White) { UseVertexColours = true };
        // A slalom down the middle lane and a ring to drift round.
        for (var i = 0; i < 10; i++) Cone(scene, new Vector3(0f, 0f, -100f + i * 14f), cone, coneMaterial);
        for (var i = 0; i < 16; i++)
        {
            var a = MathF.Tau * i / 16f;
            Cone(scene, new Vector3(80f + MathF.Cos(a) * 22f, 0f, -60f + MathF.Sin(a) * 22f), cone, coneMaterial);
        }
        for (var i = 0; i < 8; i++) Cone(scene, new Vector3(-40f + i * 4f, 0f, 90f), cone, coneMaterial);

        var concrete = new Material("buildings", new Colour(0.8f, 0.78f, 0.74f), "concrete");
        var random = new Random(5);
        for (var i = 0; i < 18; i++)
        {
            var side = i % 4;
            var along = -half + 20f + (i / 4) * 70f + random.Next(0, 20);
            var depth = half + 30f + random.Next(0, 40);
            var height = 8f + random.Next(0, 22);
            var position = side switch
            {
                0 => new Vector3(along, height * 0.5f, depth),
                1 => new Vector3(along, height * 0.5f, -depth),
                2 => new Vector3(depth, height * 0.5f, along),
                _ => new Vector3(-depth, height * 0.5f, along),
            };
            var block = scene.CreateObject("Building");
            block.Transform.Position = position;
            block.AddComponent(new MeshRenderer { Mesh = MeshBuilder.CreateBox(new Vector3(18f + random.Next(0, 14), height, 16f), 0.1f), Material = concrete });
        }
    }

    private static void Obstacle(Scene scene, string name, Vector3 centre, Vector3 size, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = ObstacleLayer;
        obj.Transform.Position = centre;
        obj.AddComponent(new MeshRenderer { Mesh = MeshBuilder.CreateBox(size, 0.5f), Material = material });
        LotCollider.AddBox(obj, size);
    }

    private static void Cone(Scene scene, Vector3 position, Mesh mesh, Material material)
    {
        var obj = scene.CreateObject("Cone");
        obj.Layer = ObstacleLayer;
        obj.Transform.Position = position;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        // Light enough to knock over, heavy enough not to fly.
        obj.AddComponent(new RigidBody { Mass = 4f });
        LotCollider.AddBox(obj, new Vector3(0.4f, 0.7f, 0.4f), new Vector3(0, 0.35f, 0));
    }

    private static Mesh ConeMesh()
    {
        var b = new MeshBuilder { Colour = new Colour(0.1f, 0.1f, 0.1f) };
        b.Box(new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.42f));
        const int segments = 12;
        for (var band = 0; band < 3; band++)
        {
            float y0 = 0.04f + band * 0.22f, y1 = y0 + 0.22f;
            float r0 = 0.17f * (1f - band / 3f) + 0.02f, r1 = 0.17f * (1f - (band + 1) / 3f) + 0.02f;
            b.Colour = band == 1 ? new Colour(0.95f, 0.95f, 0.95f) : new Colour(1f, 0.42f, 0.05f);
            for (var i = 0; i < segments; i++)
            {
                float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
                var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
                var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
                var normal = Vector3.Normalize(d0 + d1 + new Vector3(0, 0.25f, 0));
                b.AddQuad(d0 * r0 + new Vector3(0, y0, 0), d1 * r0 + new Vector3(0, y0, 0), d1 * r1 + new Vector3(0, y1, 0), d0 * r1 + new Vector3(0, y1, 0), normal, Vector2.One);
            }
        }
        return b.ToMesh("cone");
    }
}
