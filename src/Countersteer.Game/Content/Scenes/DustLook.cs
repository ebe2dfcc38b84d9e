/*
 * Supplies the surface materials for a dirt course and then dresses the built course with
 * lighting, mesas, boulders, cacti and a finish gantry. The course has to exist before the
 * dressing, because the scenery hangs from its root and is placed from its bounds. One seeded
 * random generator runs through the mesas first and the scatter after them, so the layout repeats
 * from run to run. Shapes gather in shared mesh builders, giving one mesh per kind rather than one
 * object per rock or cactus.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;

namespace Countersteer.Game.Content.Scenes;

/// <summary>"Dust": a dirt course between tyre walls in open desert, under a high sun and a warm haze.</summary>
public static class DustLook
{
    // A look is named after the environment it dresses.
    public const string Theme = SceneNames.Dust;
    /// <summary>
    /// Adding, removing or reordering a random draw shifts everything placed after it, even with
    /// the seed unchanged.
    /// </summary>
    private const int Seed = 11;

    public static CourseSurfaces Surfaces() => new(
        new Material("dust road", Colour.White, CourseTextures.DustRoad) { TextureScale = new Vector2(2f, 1f) },
        new Material("dust berm", Colour.White, CourseTextures.DustBerm),
        new Material("dust run-off", Colour.White, CourseTextures.Desert),
        new Material("tyre wall", Colour.White, CourseTextures.TyreWall),
        new Material("desert", Colour.White, CourseTextures.Desert))
    {
        RoadRepeat = 12f,
    };

    public static void Dress(Scene scene, BuiltCourse course)
    {
        Light(scene.Lighting);
        var random = new Random(Seed);
        var root = scene.CreateObject("Desert", course.Root.Transform);
        // The bounds are flat: their X is world X and their Y is world Z.
        var (min, max) = CourseLooks.Bounds(course);
        var centre = (min + max) * 0.5f;
        // Half the diagonal, so a circle of this radius about the centre encloses the whole
        // bounding box.
        var radius = Vector2.Distance(min, max) * 0.5f;

        // Mesas on the horizon, boulders and cacti between the course and them.
        var mesas = new MeshBuilder();
        for (var i = 0; i < 16; i++)
        {
            // Each mesa strays at most 0.6 of its 22.5 degree slot, so neighbouring centres stay
            // at least 9 degrees apart.
            var angle = MathF.Tau * (i + (float)random.NextDouble() * 0.6f) / 16f;
            var distance = radius + 220f + (float)random.NextDouble() * 420f;
            var foot = new Vector3(centre.X + MathF.Sin(angle) * distance, -2f, centre.Y + MathF.Cos(angle) * distance);
            var width = 40f + (float)random.NextDouble() * 90f;
            var height = 25f + (float)random.NextDouble() * 55f;
            SceneryMeshes.Frustum(mesas, foot, width, width * (0.55f + 0.2f * (float)random.NextDouble()), height, 7, (float)random.NextDouble());
        }
        var rock = new Material("rock", Colour.White, CourseTextures.Rock);
        root.AddComponent(new MeshRenderer { Mesh = mesas.ToMesh("mesas"), Material = rock });

        var boulders = new MeshBuilder();
        var cacti = new MeshBuilder();
        var placed = 0;
        // Rejected spots use up attempts but not places, so the cap ends the loop on a crowded
        // course, perhaps with fewer than 140 placed.
        for (var attempt = 0; attempt < 2000 && placed < 140; attempt++)
        {
            // The scatter area reaches 80 beyond the bounds on each side, hence the 160 added to
            // each span.
            var p = new Vector2(
                min.X - 80f + (float)random.NextDouble() * (max.X - min.X + 160f),
                min.Y - 80f + (float)random.NextDouble() * (max.Y - min.Y + 160f));
            if (!CourseLooks.ClearOfCourse(course, p, 5f)) continue;
            var foot = new Vector3(p.X, CourseBuilder.GroundLevel - 0.2f, p.Y);
            // Every third accepted spot, starting with the first, gets a cactus: a full 140 gives
            // 47 cacti and 93 boulders.
            if (placed % 3 == 0) Cactus(cacti, foot, random);
            else
            {
                var size = 0.8f + (float)random.NextDouble() * 2.5f;
                SceneryMeshes.Frustum(boulders, foot, size, size * 0.45f, size * 1.1f, 5, (float)random.NextDouble() * 3f);
            }
            placed++;
        }
        scene.CreateObject("Boulders", root.Transform).AddComponent(new MeshRenderer { Mesh = boulders.ToMesh("boulders"), Material = rock });
        scene.CreateObject("Cacti", root.Transform).AddComponent(new MeshRenderer
        {
            Mesh = cacti.ToMesh("cacti"),
            Material = new Material("cactus", new Colour(0.30f, 0.45f, 0.22f), "noise"),
        });

        CourseLooks.FinishGantry(scene, course,
            new Material("gantry timber", new Colour(0.42f, 0.30f, 0.20f), "dirt"),
            new Material("gantry banner", Colour.White, "checker"));
    }

    private static void Light(SceneLighting light)
    {
        light.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.3f));
        light.SunColour = new Colour(1f, 0.93f, 0.78f);
        light.Ambient = new Colour(0.50f, 0.44f, 0.38f);
        // Haze: dust in the air swallows the far mesas into the pale sky.
        light.FogEnabled = true;
        light.FogColour = new Colour(0.86f, 0.76f, 0.60f);
        light.FogStart = 70f;
        light.FogEnd = 950f;
        light.SkyTop = new Colour(0.42f, 0.60f, 0.84f);
        light.SkyHorizon = new Colour(0.90f, 0.80f, 0.64f);
    }

    /// <summary>
    /// Takes a single draw, for the height; the arms scale from it. At height 4 they start 1.8 and
    /// 2.16 above the foot.
    /// </summary>
    private static void Cactus(MeshBuilder b, Vector3 foot, Random random)
    {
        var height = 2.5f + (float)random.NextDouble() * 3f;
        SceneryMeshes.Frustum(b, foot, 0.35f, 0.28f, height, 6);
        var arm = height * 0.45f;
        SceneryMeshes.Frustum(b, foot + new Vector3(0.55f, arm, 0f), 0.22f, 0.18f, height * 0.35f, 6);
        SceneryMeshes.Frustum(b, foot + new Vector3(-0.5f, arm * 1.2f, 0.1f), 0.2f, 0.16f, height * 0.3f, 6);
    }
}
