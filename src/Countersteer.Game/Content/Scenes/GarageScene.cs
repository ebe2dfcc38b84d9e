using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// The garage: a dark studio with a lit turntable, the twenty cars on it (only the chosen one shows), the orbit
/// pivot carrying the menu and its camera, and the menu screen over it.
/// </summary>
public static class GarageScene
{
    /// <summary>The pivot's scale: the menu moves the camera in hundredths of it, so its zoom distances read as metres.</summary>
    public const float PivotScale = 130f;

    private const float TurntableRadius = 3.3f;
    private const float TurntableHeight = 0.12f;

    public static MainMenuHandler Build(Scene scene)
    {
        Studio(scene);
        var cars = Cars(scene);

        var pivot = scene.CreateObject("MenuPivot");
        pivot.Transform.Position = new Vector3(0f, 0.8f, 0f);
        pivot.Transform.LocalScale = new Vector3(PivotScale);
        var camera = scene.CreateObject("MenuCamera", pivot.Transform);
        // Level with the pivot the camera would look along the floor: raise it a little and look down at the car.
        camera.Transform.LocalPosition = new Vector3(MainMenuHandler.CAMERAFARX, 0.014f, 0f);
        camera.Transform.LocalRotation = Rotations.Euler(14f, 90f, 0f);
        camera.AddComponent(new Camera { FieldOfView = 36f, Near = 0.1f, Far = 120f });

        var menu = new MainMenuHandler { cars = cars, camra = camera.Transform };
        GarageScreen.Build(scene, menu);
        pivot.AddComponent(menu);
        return menu;
    }

    private static SceneObject[] Cars(Scene scene)
    {
        var stand = scene.CreateObject("Turntable cars");
        stand.Transform.Position = new Vector3(0f, TurntableHeight, 0f);
        // Three-quarters on to the camera's first position, nose to the left.
        stand.Transform.Rotation = Rotations.Euler(0f, -125f, 0f);
        var cars = new SceneObject[CarCatalog.Cars.Count];
        for (var i = 0; i < cars.Length; i++)
        {
            var definition = CarCatalog.Cars[i];
            var (root, paint) = CarBuilder.BuildShowroom(scene, definition, stand.Transform, frontWheelTurn: 14f);
            root.AddComponent(new CarDetails
            {
                speed = definition.SpeedRating,
                drift = definition.DriftRating,
                control = definition.ControlRating,
                price = definition.Price,
                CarId = definition.Id,
                body = paint,
                DisplayName = definition.Name,
            });
            root.SetActive(false);
            cars[i] = root;
        }
        return cars;
    }

    private static void Studio(Scene scene)
    {
        var lighting = scene.Lighting;
        lighting.SkyTop = new Colour(0.015f, 0.02f, 0.035f);
        lighting.SkyHorizon = new Colour(0.06f, 0.07f, 0.10f);
        lighting.FogColour = new Colour(0.04f, 0.05f, 0.07f);
        lighting.FogStart = 14f;
        lighting.FogEnd = 42f;
        lighting.SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.25f));
        lighting.SunColour = new Colour(1f, 0.97f, 0.92f);
        lighting.Ambient = new Colour(0.30f, 0.33f, 0.40f);

        Solid(scene, "Floor", new MeshBuilder().Plane(Vector3.Zero, new Vector2(90f), 12, 30f),
            new Material("garage floor", new Colour(0.30f, 0.31f, 0.35f), "concrete") { Specular = 0.25f });

        // The turntable: a glowing rim under a dark disc, and a thin lit ring inset in its top.
        Solid(scene, "Turntable glow", new MeshBuilder().Cylinder(new Vector3(0f, 0.03f, 0f), TurntableRadius + 0.14f, 0.06f, 64),
            Glow(new Colour(0.15f, 0.65f, 1f)));
        Solid(scene, "Turntable", new MeshBuilder().Cylinder(new Vector3(0f, TurntableHeight * 0.5f, 0f), TurntableRadius, TurntableHeight, 64),
            new Material("turntable", new Colour(0.16f, 0.17f, 0.20f)) { Specular = 0.8f });
        Solid(scene, "Turntable ring", new MeshBuilder().Cylinder(new Vector3(0f, TurntableHeight + 0.002f, 0f), TurntableRadius - 0.25f, 0.004f, 64),
            Glow(new Colour(0.35f, 0.75f, 1f)));
        Solid(scene, "Turntable top", new MeshBuilder().Cylinder(new Vector3(0f, TurntableHeight + 0.004f, 0f), TurntableRadius - 0.32f, 0.006f, 64),
            new Material("turntable top", new Colour(0.22f, 0.23f, 0.27f)) { Specular = 0.9f });

        Walls(scene);
        Lamps(scene);
    }

    // A square hall round the stage, its walls lined with upright light bars.
    private static void Walls(Scene scene)
    {
        var wall = new MeshBuilder();
        var bars = new MeshBuilder();
        const float half = 15f;
        const float height = 9f;
        for (var side = 0; side < 4; side++)
        {
            var turn = Rotations.Euler(0f, 90f * side, 0f);
            wall.At(Vector3.Zero, turn);
            wall.Box(new Vector3(0f, height * 0.5f, half), new Vector3(half * 2f, height, 0.4f));
            bars.At(Vector3.Zero, turn);
            for (var i = -4; i <= 4; i++)
                bars.Box(new Vector3(i * 3.6f, 4.2f, half - 0.25f), new Vector3(0.12f, 3.2f, 0.1f));
            bars.Box(new Vector3(0f, 6.1f, half - 0.25f), new Vector3(half * 2f, 0.1f, 0.1f));
            bars.Box(new Vector3(0f, 1.1f, half - 0.25f), new Vector3(half * 2f, 0.06f, 0.1f));
        }
        Solid(scene, "Walls", wall, new Material("garage walls", new Colour(0.46f, 0.48f, 0.54f), "concrete") { TextureScale = new Vector2(4f) });
        Solid(scene, "Wall lights", bars, Glow(new Colour(0.45f, 0.58f, 0.78f)));
    }

    // Light panels over the stage in a ring, and their glow on the floor.
    private static void Lamps(Scene scene)
    {
        var panels = new MeshBuilder();
        for (var i = 0; i < 8; i++)
        {
            panels.At(Vector3.Zero, Rotations.Euler(0f, 45f * i, 0f));
            panels.Box(new Vector3(0f, 6.5f, 4.6f), new Vector3(2.6f, 0.08f, 0.5f));
        }
        Solid(scene, "Stage lamps", panels, Glow(new Colour(1f, 0.98f, 0.92f)));
    }

    private static Material Glow(Colour colour) => new($"glow {colour}", colour) { Emission = colour, Unlit = true };

    private static void Solid(Scene scene, string name, MeshBuilder mesh, Material material) =>
        scene.CreateObject(name).AddComponent(new MeshRenderer { Mesh = mesh.ToMesh(name), Material = material });
}
