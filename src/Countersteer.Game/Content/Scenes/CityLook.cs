using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// "City": a street circuit round the blocks at night, kerbed pavements behind concrete barriers, towers of lit
/// windows, a row of street lights down every street, a turning sign and a ticker board over the start.
/// </summary>
public static class CityLook
{
    // A look is named after the environment it dresses.
    public const string Theme = SceneNames.City;
    public const string Building = "building";
    public static IReadOnlyList<string> Kinds { get; } = [Building];
    private const float LampSpacing = 34f;
    private const float PoleHeight = 9f;
    private static readonly Colour Lamplight = new(1f, 0.80f, 0.52f);

    public static CourseSurfaces Surfaces() => new(
        new Material("city road", new Colour(0.8f, 0.8f, 0.82f), "road") { Reflectivity = 0.8f },
        new Material("kerb stones", Colour.White, CourseTextures.KerbStone),
        new Material("pavement", Colour.White, CourseTextures.Pavement) { TextureScale = new Vector2(0.5f, 1f) },
        new Material("street barrier", Colour.White, CourseTextures.StreetBarrier) { Specular = 0.2f },
        new Material("side streets", new Colour(0.6f, 0.6f, 0.65f), "asphalt"));

    public static void Dress(Scene scene, BuiltCourse course)
    {
        Light(scene.Lighting);
        var root = scene.CreateObject("Blocks", course.Root.Transform);
        Buildings(scene, root, course);
        StreetLights(scene, root, course);
        Signs(scene, root, course);
        CourseLooks.FinishGantry(scene, course,
            new Material("gantry steel", new Colour(0.30f, 0.31f, 0.35f)) { Specular = 0.5f },
            new Material("gantry banner", Colour.White, "checker") { Emission = new Colour(0.3f, 0.3f, 0.3f) });
    }

    /// <summary>Blocks of towers, each as large as its gap to the street allows, their facades a grid of windows.</summary>
    private static void Buildings(Scene scene, SceneObject root, BuiltCourse course)
    {
        var back = course.Data.WallOffset + CourseBuilder.WallThickness;
        var b = new MeshBuilder();
        foreach (var spot in CourseLooks.Spots(course, Building))
        {
            // Turned, a square's corner reaches half its side times √2: keep that short of the street.
            var room = (spot.FromLine - back - 1.5f) / 1.42f;
            var half = MathF.Min(7f + spot.Size * 9f, room);
            if (half < 4f) continue;
            var height = 12f + spot.Size * spot.Size * 60f + (spot.Yaw % 10f);
            var shade = 0.55f + 0.45f * ((spot.Yaw * 7.3f) % 1f);
            b.Colour = new Colour(shade, shade * (0.92f + 0.08f * spot.Size), shade * 0.95f);
            // Squared to the street grid, in one of its two ways.
            var turn = spot.Yaw < 180f ? 0f : 90f;
            b.At(spot.Foot, Rotations.Euler(0f, turn, 0f)).Box(new Vector3(0f, height * 0.5f, 0f), new Vector3(2f * half, height, 2f * half), 1f / 9f);
        }
        b.At(Vector3.Zero);
        CourseLooks.Merged(scene, root.Transform, "Buildings", b, new Material("facades", Colour.White, CourseTextures.Windows) { Unlit = true, UseVertexColours = true });
    }

    /// <summary>A street light behind each barrier every so often: pole, arm over the road, lamp, and its pool of light.</summary>
    private static void StreetLights(Scene scene, SceneObject root, BuiltCourse course)
    {
        var line = course.Line;
        var data = course.Data;
        var poles = new MeshBuilder();
        var lamps = new MeshBuilder();
        var pools = new MeshBuilder();
        var foot = data.WallOffset + CourseBuilder.WallThickness + 0.4f;
        var reach = foot - data.RoadWidth * 0.5f + 1.5f;
        var count = (int)(line.Length / LampSpacing);
        for (var k = 0; k < count; k++)
        foreach (var side in new[] { -1f, 1f })
        {
            // Staggered: the far side's lamps fall between the near side's.
            var s = line[line.IndexAt((k + (side > 0 ? 0.5f : 0f)) * line.Length / count)];
            var inward = -s.Right * side;
            var base_ = line.Surface(line.IndexAt(s.Distance), side * foot) with { Y = 0f };
            SceneryMeshes.Frustum(poles, base_, 0.18f, 0.12f, PoleHeight, 6);
            var armCentre = base_ + new Vector3(0f, PoleHeight, 0f) + inward * (reach * 0.5f);
            poles.At(armCentre, Rotations.LookRotation(inward)).Box(Vector3.Zero, new Vector3(0.14f, 0.14f, reach));
            poles.At(Vector3.Zero);
            var head = base_ + inward * reach + new Vector3(0f, PoleHeight - 0.15f, 0f);
            lamps.At(head, Rotations.LookRotation(inward)).Box(Vector3.Zero, new Vector3(0.5f, 0.18f, 1.1f));
            lamps.At(Vector3.Zero);
            SceneryMeshes.Pool(pools, head with { Y = s.Position.Y }, 5.5f);
        }
        CourseLooks.Merged(scene, root.Transform, "LampPoles", poles, new Material("lamp poles", new Colour(0.22f, 0.23f, 0.26f)) { Specular = 0.3f });
        CourseLooks.Merged(scene, root.Transform, "StreetLamps", lamps, new Material("street lamps", Lamplight) { Emission = Lamplight, Unlit = true });
        CourseLooks.Merged(scene, root.Transform, "StreetLight", pools, new Material("street light", Lamplight.WithAlpha(0.30f), "smoke") { Unlit = true, Transparent = true });
    }

    /// <summary>Over the start, a ticker board whose lights run along it, and a sign turning high on a mast.</summary>
    private static void Signs(Scene scene, SceneObject root, BuiltCourse course)
    {
        var line = course.Line;
        var s = line[line.IndexAt(course.Data.StartDistance + 60f)];
        var outside = course.Data.WallOffset + CourseBuilder.WallThickness + 3f;
        var heading = Rotations.LookRotation(Vector3.Normalize(-s.Right with { Y = 0f }));
        var board = scene.CreateObject("TickerBoard", root.Transform);
        board.Transform.SetPositionAndRotation(s.Position with { Y = 0f } + s.Right * outside + new Vector3(0f, 7f, 0f), heading);
        board.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(18f, 2.2f, 0.4f), 1f / 8f).ToMesh("ticker board"),
            Material = new Material("ticker", Colour.White, CourseTextures.Ticker) { Unlit = true },
        });
        board.AddComponent<MoveWall>();

        var mastFoot = s.Position with { Y = 0f } - s.Right * (outside + 6f);
        var mast = new MeshBuilder();
        SceneryMeshes.Frustum(mast, mastFoot, 0.5f, 0.35f, 22f, 8);
        CourseLooks.Merged(scene, root.Transform, "SignMast", mast, new Material("sign mast", new Colour(0.3f, 0.3f, 0.33f)));
        var sign = scene.CreateObject("TurningSign", root.Transform);
        sign.Transform.Position = mastFoot + new Vector3(0f, 25f, 0f);
        sign.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(9f, 4.5f, 0.5f), 1f / 4f).ToMesh("turning sign"),
            Material = new Material("sign", new Colour(0.3f, 0.8f, 1f), "checker") { Unlit = true },
        });
        sign.AddComponent(new FanSpin { y = 1.5f });
    }

    private static void Light(SceneLighting light)
    {
        // Night downtown: no sun, the street lights' spill from above, a sky lit orange from below by the city.
        light.SunDirection = Vector3.Normalize(new Vector3(0.2f, -1f, 0.3f));
        light.SunColour = new Colour(0.42f, 0.38f, 0.36f);
        light.Ambient = new Colour(0.26f, 0.25f, 0.32f);
        light.FogEnabled = true;
        light.FogColour = new Colour(0.10f, 0.08f, 0.14f);
        light.FogStart = 90f;
        light.FogEnd = 650f;
        light.SkyTop = new Colour(0.02f, 0.02f, 0.06f);
        light.SkyHorizon = new Colour(0.32f, 0.19f, 0.22f);
    }
}
