using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Content.Scenes;

/// <summary>"Snow": a cleared road across a rolling snowfield between snow banks, snow falling, a low sun going down.</summary>
public static class SnowLook
{
    // A look is named after the environment it dresses.
    public const string Theme = SceneNames.Snow;
    public const string Pine = "pine";
    public const string Drift = "drift";
    public static IReadOnlyList<string> Kinds { get; } = [Pine, Drift];

    public static CourseSurfaces Surfaces() => new(
        new Material("snow road", Colour.White, CourseTextures.SnowRoad) { TextureScale = new Vector2(3f, 1f) },
        new Material("snow kerb", Colour.White, "kerb"),
        new Material("packed snow", new Colour(0.92f, 0.94f, 1f), "snow"),
        new Material("snow bank", Colour.White, CourseTextures.SnowBank),
        new Material("snowfield", Colour.White, "snow"))
    {
        RoadRepeat = 10f,
        Terrain = (x, z) => 1f + 12f * SceneryMeshes.Noise(x, z, 200f, 51) + 3f * SceneryMeshes.Noise(x, z, 45f, 52),
    };

    public static void Dress(Scene scene, BuiltCourse course)
    {
        Light(scene.Lighting);
        var root = scene.CreateObject("Snowfield", course.Root.Transform);
        var trunks = new MeshBuilder();
        var crowns = new MeshBuilder();
        foreach (var spot in CourseLooks.Spots(course, Pine))
        {
            var height = 9f + spot.Size * 10f;
            var foot = spot.Foot - new Vector3(0f, 0.4f, 0f);
            SceneryMeshes.Cone(trunks, foot, 0.35f, 0.15f, height * 0.35f, 4, spot.Yaw);
            // Dark needles below, the snow lying thick on the upper boughs.
            crowns.Colour = new Colour(0.16f, 0.30f, 0.20f);
            SceneryMeshes.Cone(crowns, foot + new Vector3(0f, height * 0.2f, 0f), 2.4f + spot.Size, 0f, height * 0.55f, 6, spot.Yaw);
            crowns.Colour = new Colour(0.92f, 0.95f, 1f);
            SceneryMeshes.Cone(crowns, foot + new Vector3(0f, height * 0.48f, 0f), 1.8f + spot.Size * 0.7f, 0f, height * 0.52f, 6, spot.Yaw + 0.5f);
        }
        var drifts = new MeshBuilder();
        foreach (var spot in CourseLooks.Spots(course, Drift))
        {
            var size = 2f + spot.Size * 5f;
            SceneryMeshes.Frustum(drifts, spot.Foot - new Vector3(0f, 0.5f, 0f), size, size * 0.55f, 0.9f + spot.Size * 1.2f, 7, spot.Yaw);
        }
        CourseLooks.Merged(scene, root.Transform, "PineTrunks", trunks, new Material("pine bark", new Colour(0.30f, 0.22f, 0.16f), CourseTextures.Bark));
        CourseLooks.Merged(scene, root.Transform, "PineCrowns", crowns, new Material("snowy boughs", Colour.White, "snow") { UseVertexColours = true });
        CourseLooks.Merged(scene, root.Transform, "Drifts", drifts, new Material("drifts", Colour.White, CourseTextures.SnowBank));
        Snowfall(scene, root);
        CourseLooks.FinishGantry(scene, course,
            new Material("gantry steel", new Colour(0.25f, 0.26f, 0.30f)) { Specular = 0.4f },
            new Material("gantry banner", Colour.White, "checker"));
    }

    /// <summary>Flakes born in a cloud above and ahead of the camera, drifting down and a little sideways.</summary>
    private static void Snowfall(Scene scene, SceneObject root)
    {
        var cloud = scene.CreateObject("Snowfall", root.Transform);
        // Pointing down, tipped a little: the wind drives the snow.
        cloud.Transform.Rotation = Rotations.Euler(80f, 30f, 0f);
        var flakes = new ParticleSystem
        {
            // Short lives in a big cloud well ahead: the car runs into the flakes instead of away from them.
            MaxParticles = 1000,
            Lifetime = 2.5f,
            LifetimeRandomness = 0.3f,
            StartSpeed = 3f,
            SpeedRandomness = 0.4f,
            ConeAngle = 12f,
            ShapeRadius = 15f,
            StartSize = 0.28f,
            EndSize = 0.24f,
            StartColour = Colour.White,
            EndColour = new Colour(1f, 1f, 1f, 0.8f),
            GravityModifier = 0.02f,
            PlayOnActivate = true,
        };
        flakes.Emission.RateOverTime = 400f;
        cloud.AddComponent(flakes);
        cloud.AddComponent<SnowFall>();
    }

    private static void Light(SceneLighting light)
    {
        // Late afternoon in winter: the sun just above the hills throws warm light along the snow, the shade is blue.
        light.SunDirection = Vector3.Normalize(new Vector3(0.85f, -0.22f, 0.45f));
        light.SunColour = new Colour(1f, 0.76f, 0.56f);
        light.Ambient = new Colour(0.50f, 0.58f, 0.74f);
        light.FogEnabled = true;
        light.FogColour = new Colour(0.82f, 0.84f, 0.90f);
        light.FogStart = 50f;
        light.FogEnd = 560f;
        light.SkyTop = new Colour(0.34f, 0.46f, 0.70f);
        light.SkyHorizon = new Colour(0.96f, 0.78f, 0.66f);
    }
}
