using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;

namespace Countersteer.Game.Content.Scenes;

/// <summary>"stadium": a course laid on an arena floor at night, ringed by tiered stands under floodlight masts.</summary>
public static class StadiumLook
{
    // A look is named after the environment it dresses.
    public const string Theme = SceneNames.Stadium;
    private const float StandGap = 16f;
    private const int Tiers = 12;
    private const float TierRise = 1.1f;
    private const float TierDepth = 1.8f;
    private const float MastHeight = 34f;

    public static CourseSurfaces Surfaces() => new(
        // A night race on a wet floor: the asphalt mirrors the floodlights and the cars.
        new Material("stadium road", Colour.White, "road") { Reflectivity = 0.55f },
        new Material("stadium kerb", Colour.White, "kerb"),
        new Material("stadium run-off", new Colour(0.55f, 0.56f, 0.6f), CourseTextures.StadiumFloor),
        new Material("stadium barrier", Colour.White, CourseTextures.StadiumBarrier) { Specular = 0.3f },
        new Material("stadium floor", Colour.White, CourseTextures.StadiumFloor) { Reflectivity = 0.3f });

    public static void Dress(Scene scene, BuiltCourse course)
    {
        Light(scene.Lighting);
        var (min, max) = CourseLooks.Bounds(course);
        min -= new Vector2(StandGap);
        max += new Vector2(StandGap);
        Stands(scene, course, min, max);
        Floodlights(scene, course, min, max);
        CourseLooks.FinishGantry(scene, course,
            new Material("gantry steel", new Colour(0.35f, 0.36f, 0.4f)) { Specular = 0.4f },
            new Material("gantry banner", Colour.White, "checker") { Emission = new Colour(0.25f, 0.25f, 0.25f) });
    }

    private static void Light(SceneLighting light)
    {
        // The "sun" is the floodlights' combined throw: steep, cold white; the rest is a dark night sky.
        light.SunDirection = Vector3.Normalize(new Vector3(0.25f, -1f, 0.35f));
        light.SunColour = new Colour(0.88f, 0.92f, 1f);
        light.Ambient = new Colour(0.16f, 0.18f, 0.26f);
        light.FogEnabled = true;
        light.FogColour = new Colour(0.05f, 0.06f, 0.11f);
        light.FogStart = 140f;
        light.FogEnd = 900f;
        light.SkyTop = new Colour(0.01f, 0.01f, 0.04f);
        light.SkyHorizon = new Colour(0.10f, 0.11f, 0.20f);
    }

    /// <summary>A stand along each side of the floor, all in one mesh, each with a box a car would meet.</summary>
    private static void Stands(Scene scene, BuiltCourse course, Vector2 min, Vector2 max)
    {
        var seats = new MeshBuilder();
        var roofs = new MeshBuilder();
        var root = scene.CreateObject("Stands", course.Root.Transform);
        var depth = Tiers * TierDepth;
        var height = Tiers * TierRise;
        // Each side: its middle on the floor's edge, the direction the crowd looks in, its length.
        var sides = new[]
        {
            (new Vector2((min.X + max.X) * 0.5f, min.Y), Vector2.UnitY, max.X - min.X),
            (new Vector2((min.X + max.X) * 0.5f, max.Y), -Vector2.UnitY, max.X - min.X),
            (new Vector2(min.X, (min.Y + max.Y) * 0.5f), Vector2.UnitX, max.Y - min.Y),
            (new Vector2(max.X, (min.Y + max.Y) * 0.5f), -Vector2.UnitX, max.Y - min.Y),
        };
        foreach (var (edge, facing, length) in sides)
        {
            var look = new Vector3(facing.X, 0f, facing.Y);
            var rotation = Rotations.LookRotation(look);
            var origin = new Vector3(edge.X, 0f, edge.Y);
            seats.At(origin, rotation);
            roofs.At(origin, rotation);
            // Local z points at the floor; the stand climbs away from it towards −z.
            for (var t = 0; t < Tiers; t++)
            {
                var y = (t + 1) * TierRise;
                seats.Box(new Vector3(0f, y * 0.5f, -(t + 0.5f) * TierDepth), new Vector3(length, y, TierDepth), 0.25f);
            }
            seats.Box(new Vector3(0f, height * 0.5f + 2f, -depth - 0.5f), new Vector3(length + 2f, height + 4f, 1f), 0.1f);
            roofs.Box(new Vector3(0f, height + 6f, -depth * 0.5f), new Vector3(length + 2f, 0.6f, depth + 4f));
            for (var x = -length * 0.5f; x <= length * 0.5f + 0.1f; x += 24f)
                roofs.Box(new Vector3(x, height * 0.5f + 3f, -depth - 0.2f), new Vector3(0.6f, height + 6f, 0.6f));

            var block = scene.CreateObject("Stand", root.Transform);
            block.Layer = CourseBuilder.WallLayer;
            block.Transform.SetPositionAndRotation(origin, rotation);
            block.AddComponent(new BoxCollider { Size = new Vector3(length, height, depth), Center = new Vector3(0f, height * 0.5f, -depth * 0.5f) });
        }
        scene.CreateObject("StandSeats", root.Transform).AddComponent(new MeshRenderer
        {
            Mesh = seats.ToMesh("stand seats"),
            // Lit from the floodlights above: a little light of its own keeps the crowd from sinking into the night.
            Material = new Material("crowd", Colour.White, CourseTextures.Crowd) { Emission = new Colour(0.18f, 0.16f, 0.2f) },
        });
        scene.CreateObject("StandRoofs", root.Transform).AddComponent(new MeshRenderer
        {
            Mesh = roofs.ToMesh("stand roofs"),
            Material = new Material("stand roofs", new Colour(0.3f, 0.32f, 0.36f)) { Specular = 0.3f },
        });
    }

    /// <summary>Masts at the corners and along the sides: poles, lit lamp banks and their glare, one mesh each.</summary>
    private static void Floodlights(Scene scene, BuiltCourse course, Vector2 min, Vector2 max)
    {
        var poles = new MeshBuilder();
        var lamps = new MeshBuilder();
        var glare = new MeshBuilder();
        var root = scene.CreateObject("Floodlights", course.Root.Transform);
        var centre = (min + max) * 0.5f;
        var inset = Tiers * TierDepth + 4f;
        var spots = new List<Vector2>();
        foreach (var fx in new[] { 0f, 0.5f, 1f })
        foreach (var fz in new[] { 0f, 0.5f, 1f })
        {
            if (fx == 0.5f && fz == 0.5f) continue;
            var x = min.X + (max.X - min.X) * fx;
            var z = min.Y + (max.Y - min.Y) * fz;
            var p = new Vector2(x, z);
            spots.Add(p + Vector2.Normalize(p - centre) * inset);
        }
        foreach (var spot in spots)
        {
            var foot = new Vector3(spot.X, 0f, spot.Y);
            SceneryMeshes.Frustum(poles, foot, 0.9f, 0.5f, MastHeight, 8);
            var toward = Vector3.Normalize(new Vector3(centre.X - spot.X, 0f, centre.Y - spot.Y));
            var head = foot + new Vector3(0f, MastHeight + 1.5f, 0f);
            // Lamp banks tipped down towards the floor.
            var tilt = Rotations.LookRotation(Vector3.Normalize(toward + new Vector3(0f, -0.5f, 0f)));
            lamps.At(head, tilt).Box(Vector3.Zero, new Vector3(7f, 3.5f, 0.6f));
            SceneryMeshes.Card(glare, head + toward * 0.8f, toward, 14f);

            var mast = scene.CreateObject("FloodlightMast", root.Transform);
            mast.Layer = CourseBuilder.WallLayer;
            mast.Transform.Position = foot;
            mast.AddComponent(new BoxCollider { Size = new Vector3(1.6f, MastHeight, 1.6f), Center = new Vector3(0f, MastHeight * 0.5f, 0f) });
        }
        root.AddComponent(new MeshRenderer { Mesh = poles.ToMesh("mast poles"), Material = new Material("mast steel", new Colour(0.42f, 0.44f, 0.48f)) { Specular = 0.4f } });
        scene.CreateObject("FloodlightLamps", root.Transform).AddComponent(new MeshRenderer
        {
            Mesh = lamps.ToMesh("lamp banks"),
            Material = new Material("lamp banks", new Colour(1f, 1f, 0.95f)) { Emission = new Colour(1f, 1f, 0.95f), Unlit = true },
        });
        scene.CreateObject("FloodlightGlare", root.Transform).AddComponent(new MeshRenderer
        {
            Mesh = glare.ToMesh("lamp glare"),
            Material = new Material("lamp glare", new Colour(0.85f, 0.9f, 1f, 0.55f), "smoke") { Unlit = true, Transparent = true, DoubleSided = true },
        });
    }
}
