using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;

namespace Countersteer.Game.Content.Scenes;

/// <summary>"forest": a lane through tall conifers over a soft floor of needles and moss, in a green morning haze.</summary>
public static class ForestLook
{
    // A look is named after the environment it dresses.
    public const string Theme = SceneNames.Forest;
    public const string Tree = "tree";
    public const string Bush = "bush";
    public static IReadOnlyList<string> Kinds { get; } = [Tree, Bush];

    public static CourseSurfaces Surfaces() => new(
        new Material("forest road", new Colour(0.9f, 0.9f, 0.86f), "road"),
        new Material("forest kerb", Colour.White, CourseTextures.ForestKerb),
        new Material("forest verge", Colour.White, CourseTextures.ForestFloor),
        new Material("log barrier", Colour.White, CourseTextures.LogBarrier),
        new Material("forest floor", Colour.White, CourseTextures.ForestFloor))
    {
        // The floor rolls gently under the trees.
        Terrain = (x, z) => 1f + 9f * SceneryMeshes.Noise(x, z, 90f, 21),
    };

    public static void Dress(Scene scene, BuiltCourse course)
    {
        Light(scene.Lighting);
        var root = scene.CreateObject("Woods", course.Root.Transform);
        var trunks = new MeshBuilder();
        var crowns = new MeshBuilder();
        foreach (var spot in CourseLooks.Spots(course, Tree))
        {
            // Sunk a little so a trunk on a slope never floats.
            var height = 18f + spot.Size * 16f;
            SceneryMeshes.Conifer(trunks, crowns, spot.Foot - new Vector3(0f, 0.5f, 0f), height, 2.6f + spot.Size * 2f, spot.Yaw);
        }
        var bushes = new MeshBuilder();
        foreach (var spot in CourseLooks.Spots(course, Bush))
        {
            var size = 0.8f + spot.Size * 1.4f;
            SceneryMeshes.Frustum(bushes, spot.Foot - new Vector3(0f, 0.3f, 0f), size, size * 0.35f, size * 1.1f, 6, spot.Yaw);
        }
        CourseLooks.Merged(scene, root.Transform, "Trunks", trunks, new Material("bark", Colour.White, CourseTextures.Bark));
        CourseLooks.Merged(scene, root.Transform, "Crowns", crowns, new Material("needles", Colour.White, CourseTextures.Needles));
        CourseLooks.Merged(scene, root.Transform, "Bushes", bushes, new Material("bushes", new Colour(0.55f, 0.75f, 0.45f), CourseTextures.Needles));
        CourseLooks.FinishGantry(scene, course,
            new Material("gantry timber", new Colour(0.42f, 0.30f, 0.20f), CourseTextures.Bark),
            new Material("gantry banner", Colour.White, "checker"));
    }

    private static void Light(SceneLighting light)
    {
        // Morning light through the canopy: a warm sun low in the east, green bounce from the trees, a thick haze.
        light.SunDirection = Vector3.Normalize(new Vector3(-0.6f, -0.7f, 0.35f));
        light.SunColour = new Colour(1f, 0.90f, 0.70f);
        light.Ambient = new Colour(0.30f, 0.40f, 0.30f);
        light.FogEnabled = true;
        light.FogColour = new Colour(0.55f, 0.64f, 0.56f);
        light.FogStart = 40f;
        light.FogEnd = 480f;
        light.SkyTop = new Colour(0.38f, 0.56f, 0.66f);
        light.SkyHorizon = new Colour(0.66f, 0.74f, 0.66f);
    }
}
