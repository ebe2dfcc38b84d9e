using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;

namespace Countersteer.Game.Content.Scenes;

/// <summary>"Rock": a road winding along the floor of a red rock canyon, its walls rising steeply either side under a hard blue sky.</summary>
public static class RockLook
{
    // A look is named after the environment it dresses.
    public const string Theme = SceneNames.Rock;
    public const string Spire = "spire";
    public const string Boulder = "boulder";
    public static IReadOnlyList<string> Kinds { get; } = [Spire, Boulder];
    private const float Plateau = 38f;

    public static CourseSurfaces Surfaces() => new(
        new Material("canyon road", new Colour(0.95f, 0.85f, 0.78f), "road"),
        new Material("canyon kerb", Colour.White, "kerb"),
        new Material("canyon gravel", Colour.White, CourseTextures.RedSand),
        new Material("canyon barrier", Colour.White, CourseTextures.CanyonBarrier),
        new Material("canyon rock", Colour.White, CourseTextures.RedRock))
    {
        // A high tableland the river cut the canyon into: the road's floor rises to it on both sides.
        Terrain = (x, z) => Plateau + 22f * SceneryMeshes.Noise(x, z, 160f, 31) + 6f * SceneryMeshes.Noise(x, z, 40f, 32),
    };

    public static void Dress(Scene scene, BuiltCourse course)
    {
        Light(scene.Lighting);
        var root = scene.CreateObject("Canyon", course.Root.Transform);
        var rocks = new MeshBuilder();
        foreach (var spot in CourseLooks.Spots(course, Spire))
        {
            // Hoodoos: stacked, narrowing drums of rock standing out of the canyon's slopes and floor.
            var height = 10f + spot.Size * 26f;
            var radius = 3f + spot.Size * 4f;
            var foot = spot.Foot - new Vector3(0f, 1f, 0f);
            SceneryMeshes.Frustum(rocks, foot, radius, radius * 0.7f, height * 0.55f, 7, spot.Yaw);
            SceneryMeshes.Frustum(rocks, foot + new Vector3(0f, height * 0.55f, 0f), radius * 0.75f, radius * 0.45f, height * 0.35f, 7, spot.Yaw + 0.4f);
            SceneryMeshes.Frustum(rocks, foot + new Vector3(0f, height * 0.9f, 0f), radius * 0.8f, radius * 0.6f, height * 0.1f, 7, spot.Yaw + 0.9f);
        }
        foreach (var spot in CourseLooks.Spots(course, Boulder))
        {
            var size = 0.8f + spot.Size * 2.2f;
            SceneryMeshes.Frustum(rocks, spot.Foot - new Vector3(0f, 0.3f, 0f), size, size * 0.5f, size, 5, spot.Yaw);
        }
        CourseLooks.Merged(scene, root.Transform, "Rocks", rocks, new Material("red rock", Colour.White, CourseTextures.RedRock));
        CourseLooks.FinishGantry(scene, course,
            new Material("gantry steel", new Colour(0.30f, 0.30f, 0.32f)) { Specular = 0.3f },
            new Material("gantry banner", Colour.White, "checker"));
    }

    private static void Light(SceneLighting light)
    {
        // Midday in the canyon: a hot, high sun, warm light thrown back off the rock, clear air down the gorge.
        light.SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, -0.45f));
        light.SunColour = new Colour(1f, 0.88f, 0.72f);
        light.Ambient = new Colour(0.48f, 0.32f, 0.26f);
        light.FogEnabled = true;
        light.FogColour = new Colour(0.84f, 0.60f, 0.46f);
        light.FogStart = 150f;
        light.FogEnd = 1000f;
        light.SkyTop = new Colour(0.10f, 0.28f, 0.66f);
        light.SkyHorizon = new Colour(0.78f, 0.66f, 0.60f);
    }
}
