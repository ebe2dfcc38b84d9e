/*
 * Supplies the arena's materials and, once the course is built, fills in its middle and
 * surroundings. Dress takes the finished BuiltCourse, sets the scene's lighting through Light,
 * then averages the centre line to find the point the whole layout is measured from. Shapes are
 * gathered in one MeshBuilder per material, so each group ends as a single renderer under the
 * ArenaYard root. Positions are written into the vertices rather than those objects' transforms;
 * only the tyre stacks' colliders sit on objects placed one by one.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// "Arena": a small concrete bowl for free drifting at dusk, its banked rim walled in, painted circles and tyre
/// stacks in the middle to drift round, and sheds and light masts outside.
/// </summary>
public static class ArenaLook
{
    // A look is named after the environment it dresses.
    public const string Theme = SceneNames.Arena;

    /// <summary>
    /// The materials go by position: road, kerb, run-off, wall, ground. Roof and Terrain stay null,
    /// so a roof would take the wall material, and CourseTerrain is flat unless a control point has
    /// a height.
    /// </summary>
    public static CourseSurfaces Surfaces() => new(
        new Material("arena asphalt", Colour.White, "asphalt") { TextureScale = new Vector2(4f, 1f) },
        new Material("arena kerb", Colour.White, "kerb"),
        new Material("arena floor", new Colour(0.85f, 0.84f, 0.82f), "concrete"),
        new Material("arena barrier", Colour.White, CourseTextures.ArenaBarrier) { Specular = 0.2f },
        new Material("arena yard", new Colour(0.6f, 0.58f, 0.55f), "concrete"));

    public static void Dress(Scene scene, BuiltCourse course)
    {
        Light(scene.Lighting);
        var root = scene.CreateObject("ArenaYard", course.Root.Transform);
        var middle = Vector3.Zero;
        foreach (var s in course.Line.Samples) middle += s.Position;
        // Needs at least one sample: a count of zero would turn the middle, and everything placed
        // from it, into NaN.
        middle /= course.Line.Count;
        middle.Y = 0f;

        var paint = new MeshBuilder();
        SceneryMeshes.Ring(paint, middle + new Vector3(0f, 0.02f, 0f), 7.6f, 8f, 48);
        SceneryMeshes.Ring(paint, middle + new Vector3(0f, 0.02f, 0f), 15.6f, 16f, 64);
        root.AddComponent(new MeshRenderer { Mesh = paint.ToMesh("drift circles"), Material = new Material("paint", new Colour(0.95f, 0.95f, 0.9f)) });

        // Tyre stacks to drift round: inside the bowl, so each has a collider on the obstacle layer.
        var tyres = new MeshBuilder();
        var tyreMaterial = new Material("tyres", new Colour(0.09f, 0.09f, 0.1f)) { Specular = 0.15f };
        foreach (var offset in new[] { Vector3.Zero, new Vector3(16f, 0f, 0f), new Vector3(-16f, 0f, 0f) })
        {
            var foot = middle + offset;
            // Tyre centres rise 0.15, 0.45, 0.75, 1.05, so a stack is about 1.2 high, matching the
            // collider below. Change the two together.
            for (var k = 0; k < 4; k++) tyres.Cylinder(foot + new Vector3(0f, 0.15f + k * 0.3f, 0f), 0.6f, 0.28f, 14);
            // This object only collides; the visible tyres are in the shared mesh, so moving one
            // does not move the other.
            var stack = scene.CreateObject("TyreStack", root.Transform);
            stack.Layer = CourseBuilder.WallLayer;
            stack.Transform.Position = foot;
            stack.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 1.2f, 1.2f), Center = new Vector3(0f, 0.6f, 0f) });
        }
        scene.CreateObject("Tyres", root.Transform).AddComponent(new MeshRenderer { Mesh = tyres.ToMesh("tyre stacks"), Material = tyreMaterial });

        var (min, max) = CourseLooks.Bounds(course);
        var sheds = new MeshBuilder();
        var poles = new MeshBuilder();
        var lamps = new MeshBuilder();
        // Half the diagonal of the course's bounds, used as a radius so the sheds and masts scale
        // with the course.
        var reach = Vector2.Distance(min, max) * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var angle = MathF.Tau * i / 8f + 0.3f;
            var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            // The remainders vary distance and height out of step. For i = 5 the shed stands at
            // reach + 46 and is 9.5 high, and being odd it gets no mast.
            var shedFoot = middle + dir * (reach + 28f + (i % 3) * 9f);
            var height = 7f + (i % 4) * 2.5f;
            sheds.At(shedFoot, Rotations.LookRotation(-dir)).Box(new Vector3(0f, height * 0.5f, 0f), new Vector3(26f, height, 14f), 0.15f);
            if (i % 2 == 1) continue;
            var mast = middle + dir * (reach + 6f);
            SceneryMeshes.Frustum(poles, mast, 0.45f, 0.3f, 18f, 8);
            // Faces the middle, tipped about 31 degrees down (0.6 down for 1 along).
            lamps.At(mast + new Vector3(0f, 18.5f, 0f), Rotations.LookRotation(Vector3.Normalize(-dir + new Vector3(0f, -0.6f, 0f))))
                .Box(Vector3.Zero, new Vector3(3.5f, 1.8f, 0.4f));
        }
        scene.CreateObject("Sheds", root.Transform).AddComponent(new MeshRenderer
        {
            Mesh = sheds.ToMesh("sheds"),
            Material = new Material("shed cladding", new Colour(0.55f, 0.42f, 0.36f), "concrete"),
        });
        scene.CreateObject("LightPoles", root.Transform).AddComponent(new MeshRenderer { Mesh = poles.ToMesh("light poles"), Material = new Material("pole steel", new Colour(0.3f, 0.3f, 0.33f)) });
        scene.CreateObject("Lamps", root.Transform).AddComponent(new MeshRenderer
        {
            Mesh = lamps.ToMesh("lamps"),
            Material = new Material("lamps", new Colour(1f, 0.9f, 0.7f)) { Emission = new Colour(1f, 0.9f, 0.7f), Unlit = true },
        });
    }

    private static void Light(SceneLighting light)
    {
        // Dusk: a low orange sun across the bowl, a violet sky and long warm haze.
        light.SunDirection = Vector3.Normalize(new Vector3(0.8f, -0.45f, 0.4f));
        light.SunColour = new Colour(1f, 0.72f, 0.45f);
        light.Ambient = new Colour(0.36f, 0.30f, 0.38f);
        light.FogEnabled = true;
        light.FogColour = new Colour(0.62f, 0.42f, 0.40f);
        light.FogStart = 90f;
        light.FogEnd = 600f;
        light.SkyTop = new Colour(0.20f, 0.16f, 0.38f);
        light.SkyHorizon = new Colour(0.98f, 0.58f, 0.36f);
    }
}
