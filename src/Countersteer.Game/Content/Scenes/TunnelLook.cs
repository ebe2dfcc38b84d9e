/*
 * Gives a course its tunnel materials and terrain through Surfaces, and fills the built course
 * with scenery through Dress. Dress sets the light, plants trees and rocks on the course's spots,
 * then runs Lights and Cover for each roof in the course data. Those two append to mesh builders
 * that Dress owns and shares between all the tunnels, so the builders are merged into scene
 * objects only after the loop. Both walk the course line from the roof's From to its To, and both
 * allow for a tunnel that crosses the end of the lap.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// "Tunnel": a course under a wooded ridge at nightfall, twice through its heart in long tiled tunnels lit by
/// sodium lamps, jet fans turning under the ceiling.
/// </summary>
public static class TunnelLook
{
    // A look is named after the environment it dresses.
    public const string Theme = SceneNames.Tunnel;
    public const string Tree = "tree";
    public const string Rock = "rock";
    /// <summary>
    /// Dress looks spots up by these same names, so a kind added here also needs a loop there
    /// before anything stands on its spots.
    /// </summary>
    public static IReadOnlyList<string> Kinds { get; } = [Tree, Rock];
    private const float LampSpacing = 12f;
    private static readonly Colour Sodium = new(1f, 0.68f, 0.32f);

    /// <summary>
    /// The ridge term of Terrain depends on x alone: it adds 46 at x = 0, about 17 at 150 either
    /// side and under 1 at 300. The hillside colour and texture are repeated in Dress for the
    /// tunnel covers; keep the two alike or the mounds stand out from the ground around them.
    /// </summary>
    public static CourseSurfaces Surfaces() => new(
        new Material("tunnel road", Colour.White, "road") { Reflectivity = 0.35f },
        new Material("tunnel kerb", Colour.White, "kerb"),
        new Material("tunnel verge", new Colour(0.7f, 0.7f, 0.68f), "concrete"),
        new Material("tunnel barrier", Colour.White, CourseTextures.TunnelBarrier) { Specular = 0.3f },
        new Material("hillside", new Colour(0.8f, 0.85f, 0.8f), "grass"))
    {
        // Tiles glow faintly in the lamps' light, so the tube reads lit however dark the night outside.
        Roof = new Material("tunnel tiles", Colour.White, CourseTextures.TunnelTiles) { Emission = new Colour(0.30f, 0.22f, 0.12f) },
        // A ridge running north and south through the middle of the course, which both long sides pass under.
        Terrain = (x, z) => 2f + 46f * MathF.Exp(-(x * x) / (150f * 150f)) + 10f * SceneryMeshes.Noise(x, z, 110f, 61),
    };

    public static void Dress(Scene scene, BuiltCourse course)
    {
        Light(scene.Lighting);
        var root = scene.CreateObject("Ridge", course.Root.Transform);
        var trunks = new MeshBuilder();
        var crowns = new MeshBuilder();
        foreach (var spot in CourseLooks.Spots(course, Tree))
            SceneryMeshes.Conifer(trunks, crowns, spot.Foot - new Vector3(0f, 0.5f, 0f), 12f + spot.Size * 10f, 2.2f + spot.Size * 1.5f, spot.Yaw);
        var rocks = new MeshBuilder();
        foreach (var spot in CourseLooks.Spots(course, Rock))
        {
            // A spot of size 0.5 gives a rock 2.5 at the base, 1.25 at the top and 2.25 high, of
            // which the lowest 0.4 is sunk so that no gap shows on sloping ground.
            var size = 1f + spot.Size * 3f;
            SceneryMeshes.Frustum(rocks, spot.Foot - new Vector3(0f, 0.4f, 0f), size, size * 0.5f, size * 0.9f, 5, spot.Yaw);
        }
        CourseLooks.Merged(scene, root.Transform, "Trunks", trunks, new Material("bark", Colour.White, CourseTextures.Bark));
        CourseLooks.Merged(scene, root.Transform, "Crowns", crowns, new Material("needles", new Colour(0.7f, 0.8f, 0.75f), CourseTextures.Needles));
        CourseLooks.Merged(scene, root.Transform, "Rocks", rocks, new Material("rock", new Colour(0.55f, 0.55f, 0.58f), CourseTextures.Granite));
        var lamps = new MeshBuilder();
        var pools = new MeshBuilder();
        var housings = new MeshBuilder();
        // Made once here and handed to Lights, so the fans of all the tunnels share one material
        // although each has its own mesh.
        var blades = new Material("fan blades", new Colour(0.25f, 0.25f, 0.27f)) { Emission = new Colour(0.1f, 0.08f, 0.05f) };
        var covers = new MeshBuilder();
        var portals = new MeshBuilder();
        foreach (var roof in course.Data.Roofs)
        {
            Lights(scene, root, course, roof, lamps, pools, housings, blades);
            Cover(course, roof, covers, portals);
        }
        CourseLooks.Merged(scene, root.Transform, "TunnelCovers", covers, new Material("hillside", new Colour(0.8f, 0.85f, 0.8f), "grass"));
        CourseLooks.Merged(scene, root.Transform, "Portals", portals, new Material("portals", new Colour(0.62f, 0.62f, 0.60f), "concrete"));
        CourseLooks.Merged(scene, root.Transform, "TunnelLamps", lamps, new Material("sodium lamps", Sodium) { Emission = Sodium, Unlit = true });
        CourseLooks.Merged(scene, root.Transform, "LampLight", pools, new Material("lamp light", Sodium.WithAlpha(0.28f), "smoke") { Unlit = true, Transparent = true });
        CourseLooks.Merged(scene, root.Transform, "FanHousings", housings, new Material("fan housings", new Colour(0.5f, 0.5f, 0.52f)) { Specular = 0.4f, Emission = new Colour(0.12f, 0.09f, 0.05f) });
        CourseLooks.FinishGantry(scene, course,
            new Material("gantry steel", new Colour(0.35f, 0.36f, 0.4f)) { Specular = 0.4f },
            new Material("gantry banner", Colour.White, "checker") { Emission = new Colour(0.2f, 0.2f, 0.2f) });
    }

    /// <summary>
    /// The hillside closed over a tunnel: a mound from the roof's top down each side into the ridge, and at each mouth
    /// a portal wall standing round the opening.
    /// </summary>
    private static void Cover(BuiltCourse course, CourseRoof roof, MeshBuilder covers, MeshBuilder portals)
    {
        // How far the foot of the mound lies beyond the back of the wall.
        const float spread = 30f;
        const float portalWidth = 14f;
        var line = course.Line;
        // Distance from the centre line to the far side of the wall; the mound and portals start
        // from here, which keeps them off the road.
        var back = course.Data.WallOffset + CourseBuilder.WallThickness;
        // Adding the lap length before the remainder handles a tunnel over the lap's end: on a lap
        // of 1000, From 950 and To 50 give 100, not -900. Equal ends give 0, hence a single row
        // and no cover triangles.
        var length = (roof.To - roof.From + line.Length) % line.Length;
        var rows = new List<int>();
        for (var d = 0f; d < length; d += 3f) rows.Add(line.IndexAt(roof.From + d));
        // The steps of 3 seldom land on the end, so it gets a row of its own: a length of 10 has
        // rows at 0, 3, 6 and 9, then this one.
        rows.Add(line.IndexAt(roof.To));
        float Top(int i) => line[i].Position.Y + roof.Height + 0.8f;
        foreach (var side in new[] { -1f, 1f })
        {
            // The builder already holds the other side or earlier tunnels, so the triangle indices
            // below must count from here.
            var first = covers.VertexCount;
            foreach (var i in rows)
            {
                var s = line[i];
                var uv = new Vector2(s.Distance / 12f, 0f);
                // Three vertices a row, from the shoulder halfway out, over the wall's back, down
                // to a foot 1 below road level so that the edge is buried. The index sums below
                // rely on this order and count.
                covers.AddVertex(s.Position with { Y = Top(i) + 1.5f } + s.Right * side * (back * 0.5f), Vector3.UnitY, uv);
                covers.AddVertex(s.Position with { Y = Top(i) + 0.5f } + s.Right * side * back, Vector3.UnitY, uv + new Vector2(0f, back * 0.5f / 12f));
                covers.AddVertex(s.Position with { Y = s.Position.Y - 1f } + s.Right * side * (back + spread), Vector3.UnitY, uv + new Vector2(0f, (back + spread) / 12f));
            }
            for (var r = 0; r + 1 < rows.Count; r++)
            for (var k = 0; k < 2; k++)
            {
                // Corner k of row r; adding 3 reaches the same corner in the next row. Row 1 with
                // k = 1 joins first + 4 and 5 to first + 7 and 8.
                var a = first + 3 * r + k;
                covers.AddTriangle(a, a + 3, a + 1, Vector3.UnitY);
                covers.AddTriangle(a + 1, a + 3, a + 4, Vector3.UnitY);
            }
        }
        // The crown over the middle, joining the two sides.
        var crown = covers.VertexCount;
        foreach (var i in rows)
        {
            var s = line[i];
            // These two points repeat the shoulder positions of the side strips, so the crown
            // meets them without a gap; change the height or the half width in both places.
            covers.AddVertex(s.Position with { Y = Top(i) + 1.5f } - s.Right * (back * 0.5f), Vector3.UnitY, new Vector2(s.Distance / 12f, 0f));
            covers.AddVertex(s.Position with { Y = Top(i) + 1.5f } + s.Right * (back * 0.5f), Vector3.UnitY, new Vector2(s.Distance / 12f, back / 12f));
        }
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            // The crown has two vertices a row, so the next row is 2 further on, not 3.
            var a = crown + 2 * r;
            covers.AddTriangle(a, a + 2, a + 1, Vector3.UnitY);
            covers.AddTriangle(a + 1, a + 2, a + 3, Vector3.UnitY);
        }

        // The first row's portal faces back against the course direction and the last row's faces
        // forward, so both look out of the tunnel.
        foreach (var (end, facing) in new[] { (rows[0], -1f), (rows[^1], 1f) })
        {
            var s = line[end];
            var outward = s.Forward with { Y = 0f } * facing;
            var low = s.Position.Y - 1f;
            // Stands 1.5 above the crown of the mound, which hides its cut end from outside.
            var top = Top(end) + 3f;
            Vector3 At(float across, float y) => s.Position with { Y = y } + s.Right * across;
            foreach (var side in new[] { -1f, 1f })
                portals.AddQuad(At(side * back, low), At(side * (back + portalWidth), low), At(side * (back + portalWidth), top), At(side * back, top), outward, new Vector2(portalWidth / 3f, (top - low) / 3f));
            // The lintel spans the opening from Top up, always 3 high, so its texture repeats once
            // in height; below it the road stays open.
            portals.AddQuad(At(-back, Top(end)), At(back, Top(end)), At(back, top), At(-back, top), outward, new Vector2(2f * back / 3f, (top - Top(end)) / 3f));
        }
    }

    /// <summary>Lamp strips down the middle of the ceiling, their light on the road, and a pair of jet fans.</summary>
    private static void Lights(Scene scene, SceneObject root, BuiltCourse course, CourseRoof roof, MeshBuilder lamps, MeshBuilder pools, MeshBuilder housings, Material bladeMaterial)
    {
        var line = course.Line;
        var length = (roof.To - roof.From + line.Length) % line.Length;
        // Starting half a spacing in keeps lamps off the mouths: a tunnel of 60 has them at 6, 18,
        // 30, 42 and 54. One of 6 or less gets none, but still gets its fans.
        for (var d = LampSpacing * 0.5f; d < length; d += LampSpacing)
        {
            var s = line[line.IndexAt(roof.From + d)];
            var heading = Rotations.LookRotation(Vector3.Normalize(s.Forward with { Y = 0f }));
            // The strips are 0.2 high and centred 0.15 below the roof height, which leaves 0.05
            // clear above them.
            var ceiling = s.Position + new Vector3(0f, roof.Height - 0.15f, 0f);
            foreach (var across in new[] { -2.5f, 2.5f })
                lamps.At(ceiling + s.Right * across, heading).Box(Vector3.Zero, new Vector3(0.35f, 0.2f, 3.2f));
            SceneryMeshes.Pool(pools, s.Position, 6.5f);
        }
        // One pair of jet fans halfway through: each spins on its own, so each is a draw of its own.
        {
            var s = line[line.IndexAt(roof.From + length * 0.5f)];
            var heading = Rotations.LookRotation(Vector3.Normalize(s.Forward with { Y = 0f }));
            foreach (var across in new[] { -4f, 4f })
            {
                // Hung 1.1 below the roof height, so the bracket, reaching 1.05 above this centre,
                // stops just short of the roof while its lower end runs into the housing.
                var centre = s.Position + s.Right * across + new Vector3(0f, roof.Height - 1.1f, 0f);
                // The housing lies along the road; the blades spin inside it about the road's direction.
                housings.At(centre, heading * Rotations.Euler(90f, 0f, 0f)).Cylinder(Vector3.Zero, 0.75f, 2.6f, 10);
                housings.At(centre, heading).Box(new Vector3(0f, 0.8f, 0f), new Vector3(0.15f, 0.5f, 0.15f));
                var fan = scene.CreateObject("JetFan", root.Transform);
                // The housing reaches 1.3 either way along the road, so 1.32 back sets the thin
                // blades right at its end, where they can be seen.
                fan.Transform.SetPositionAndRotation(centre + s.Forward * -1.32f, heading);
                var blades = new MeshBuilder();
                blades.Box(Vector3.Zero, new Vector3(1.3f, 0.16f, 0.04f));
                blades.Box(Vector3.Zero, new Vector3(0.16f, 1.3f, 0.04f));
                fan.AddComponent(new MeshRenderer { Mesh = blades.ToMesh("fan blades"), Material = bladeMaterial });
                fan.AddComponent(new FanSpin { z = 24f });
            }
        }
    }

    /// <summary>
    /// One setting serves the whole scene, inside and out. Lights adds only meshes and no light
    /// source, so the tunnels' glow comes from the emissive and unlit materials and doesn't change
    /// with the values here.
    /// </summary>
    private static void Light(SceneLighting light)
    {
        // Nightfall: the last blue in the sky, a faint cold light on the hills; the tunnels carry their own.
        light.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.6f, -0.6f));
        light.SunColour = new Colour(0.36f, 0.40f, 0.56f);
        light.Ambient = new Colour(0.26f, 0.26f, 0.34f);
        light.FogEnabled = true;
        light.FogColour = new Colour(0.10f, 0.12f, 0.20f);
        light.FogStart = 60f;
        light.FogEnd = 520f;
        light.SkyTop = new Colour(0.03f, 0.05f, 0.14f);
        light.SkyHorizon = new Colour(0.22f, 0.26f, 0.42f);
    }
}
