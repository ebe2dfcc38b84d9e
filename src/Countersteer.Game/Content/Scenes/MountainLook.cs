using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// "mountain": a pass road that leaves the valley floor, climbs the mountainside in hairpins, runs along the top and
/// drops back down, between guard rails, alpine meadow and scree, snow-capped peaks all round.
/// </summary>
public static class MountainLook
{
    // A look is named after the environment it dresses.
    public const string Theme = SceneNames.Mountain;
    public const string Pine = "pine";
    public const string Boulder = "boulder";
    public static IReadOnlyList<string> Kinds { get; } = [Pine, Boulder];
    private const int Peaks = 13;
    private const int Seed = 71;

    public static CourseSurfaces Surfaces() => new(
        new Material("pass road", Colour.White, "road"),
        new Material("pass kerb", Colour.White, "kerb"),
        new Material("scree", Colour.White, CourseTextures.Granite),
        new Material("guard rail", Colour.White, CourseTextures.Guardrail) { Specular = 0.5f },
        new Material("alpine meadow", Colour.White, CourseTextures.Alpine))
    {
        Terrain = Land,
    };

    /// <summary>The mountainside: rising to the north, walled in east and west, broken up by crags.</summary>
    private static float Land(float x, float z)
    {
        var slope = 40f * Smooth((z + 380f) / 420f) + 70f * Smooth((z - 60f) / 320f);
        var flanks = 45f * Smooth((MathF.Abs(x - 0f) - 380f) / 260f) + 30f * Smooth((-z - 470f) / 200f);
        return slope + flanks + 12f * SceneryMeshes.Noise(x, z, 120f, 72) + 4f * SceneryMeshes.Noise(x, z, 35f, 73) - 3f;

        static float Smooth(float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            return t * t * (3f - 2f * t);
        }
    }

    public static void Dress(Scene scene, BuiltCourse course)
    {
        Light(scene.Lighting);
        var root = scene.CreateObject("Mountains", course.Root.Transform);
        var trunks = new MeshBuilder();
        var crowns = new MeshBuilder();
        foreach (var spot in CourseLooks.Spots(course, Pine))
            SceneryMeshes.Conifer(trunks, crowns, spot.Foot - new Vector3(0f, 0.5f, 0f), 10f + spot.Size * 12f, 2f + spot.Size * 1.6f, spot.Yaw);
        var rocks = new MeshBuilder();
        foreach (var spot in CourseLooks.Spots(course, Boulder))
        {
            var size = 0.8f + spot.Size * 3f;
            SceneryMeshes.Frustum(rocks, spot.Foot - new Vector3(0f, 0.4f, 0f), size, size * 0.45f, size * 1.1f, 5, spot.Yaw);
        }
        CourseLooks.Merged(scene, root.Transform, "Trunks", trunks, new Material("bark", Colour.White, CourseTextures.Bark));
        CourseLooks.Merged(scene, root.Transform, "Crowns", crowns, new Material("needles", new Colour(0.8f, 0.9f, 0.85f), CourseTextures.Needles));
        CourseLooks.Merged(scene, root.Transform, "Boulders", rocks, new Material("granite", Colour.White, CourseTextures.Granite));
        PeaksAround(scene, root, course);
        CourseLooks.FinishGantry(scene, course,
            new Material("gantry steel", new Colour(0.35f, 0.36f, 0.4f)) { Specular = 0.4f },
            new Material("gantry banner", Colour.White, "checker"));
    }

    /// <summary>A ring of peaks beyond the course, dark rock below and snow above, two meshes for all of them.</summary>
    private static void PeaksAround(Scene scene, SceneObject root, BuiltCourse course)
    {
        var random = new Random(Seed);
        var (min, max) = CourseLooks.Bounds(course);
        var centre = (min + max) * 0.5f;
        var radius = Vector2.Distance(min, max) * 0.5f;
        var rock = new MeshBuilder();
        var snow = new MeshBuilder();
        for (var i = 0; i < Peaks; i++)
        {
            var angle = MathF.Tau * (i + (float)random.NextDouble() * 0.5f) / Peaks;
            var distance = radius + 260f + (float)random.NextDouble() * 300f;
            var at = centre + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * distance;
            var width = 140f + (float)random.NextDouble() * 160f;
            var height = 170f + (float)random.NextDouble() * 200f;
            var twist = (float)random.NextDouble() * 3f;
            var foot = new Vector3(at.X, course.Terrain.Height(at.X, at.Y) - 20f, at.Y);
            // The snowline two thirds up: the cap is the same cone's top, a touch wider so no rock shows through.
            SceneryMeshes.Frustum(rock, foot, width, width * 0.34f, height * 0.66f, 7, twist);
            SceneryMeshes.Frustum(snow, foot + new Vector3(0f, height * 0.66f - 0.5f, 0f), width * 0.345f, 0f, height * 0.34f, 7, twist);
        }
        CourseLooks.Merged(scene, root.Transform, "PeakRock", rock, new Material("peak rock", new Colour(0.55f, 0.55f, 0.6f), CourseTextures.Granite));
        CourseLooks.Merged(scene, root.Transform, "PeakSnow", snow, new Material("peak snow", Colour.White, "snow"));
    }

    private static void Light(SceneLighting light)
    {
        // Clear high air: a bright sun, crisp shade, thin blue haze only far off.
        light.SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.5f));
        light.SunColour = new Colour(1f, 0.97f, 0.90f);
        light.Ambient = new Colour(0.42f, 0.47f, 0.58f);
        light.FogEnabled = true;
        light.FogColour = new Colour(0.66f, 0.76f, 0.90f);
        light.FogStart = 220f;
        light.FogEnd = 1300f;
        light.SkyTop = new Colour(0.14f, 0.34f, 0.72f);
        light.SkyHorizon = new Colour(0.70f, 0.80f, 0.92f);
    }
}
