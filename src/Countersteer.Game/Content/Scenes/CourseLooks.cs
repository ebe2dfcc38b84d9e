using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// The environments a course file can name as its theme: the materials its course is built with, and the light,
/// sky and scenery put round it once it is built.
/// </summary>
public static class CourseLooks
{
    public static IReadOnlyList<string> Themes { get; } =
        [StadiumLook.Theme, DustLook.Theme, ArenaLook.Theme, ForestLook.Theme, RockLook.Theme, SnowLook.Theme, TunnelLook.Theme, CityLook.Theme, MountainLook.Theme];

    /// <summary>The kinds of scenery a theme draws, the names a course file's scenery sets use.</summary>
    public static IReadOnlyList<string> SceneryKinds(string theme) => theme switch
    {
        ForestLook.Theme => ForestLook.Kinds,
        RockLook.Theme => RockLook.Kinds,
        SnowLook.Theme => SnowLook.Kinds,
        TunnelLook.Theme => TunnelLook.Kinds,
        CityLook.Theme => CityLook.Kinds,
        MountainLook.Theme => MountainLook.Kinds,
        _ => [],
    };

    public static CourseSurfaces Surfaces(string theme)
    {
        CourseTextures.Register();
        return theme switch
        {
            StadiumLook.Theme => StadiumLook.Surfaces(),
            DustLook.Theme => DustLook.Surfaces(),
            ArenaLook.Theme => ArenaLook.Surfaces(),
            ForestLook.Theme => ForestLook.Surfaces(),
            RockLook.Theme => RockLook.Surfaces(),
            SnowLook.Theme => SnowLook.Surfaces(),
            TunnelLook.Theme => TunnelLook.Surfaces(),
            CityLook.Theme => CityLook.Surfaces(),
            MountainLook.Theme => MountainLook.Surfaces(),
            _ => throw new ArgumentException($"no look for theme \"{theme}\"", nameof(theme)),
        };
    }

    /// <summary>Lights the scene and puts the theme's scenery round a built course.</summary>
    public static void Dress(Scene scene, BuiltCourse course)
    {
        CourseTextures.Register();
        switch (course.Data.Theme)
        {
            case StadiumLook.Theme: StadiumLook.Dress(scene, course); break;
            case DustLook.Theme: DustLook.Dress(scene, course); break;
            case ArenaLook.Theme: ArenaLook.Dress(scene, course); break;
            case ForestLook.Theme: ForestLook.Dress(scene, course); break;
            case RockLook.Theme: RockLook.Dress(scene, course); break;
            case SnowLook.Theme: SnowLook.Dress(scene, course); break;
            case TunnelLook.Theme: TunnelLook.Dress(scene, course); break;
            case CityLook.Theme: CityLook.Dress(scene, course); break;
            case MountainLook.Theme: MountainLook.Dress(scene, course); break;
        }
    }

    /// <summary>The ground rectangle the course covers out to the backs of its walls.</summary>
    internal static (Vector2 Min, Vector2 Max) Bounds(BuiltCourse course)
    {
        var reach = course.Data.WallOffset + CourseBuilder.WallThickness;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in course.Line.Samples)
        {
            var p = new Vector2(s.Position.X, s.Position.Z);
            min = Vector2.Min(min, p - new Vector2(reach));
            max = Vector2.Max(max, p + new Vector2(reach));
        }
        return (min, max);
    }

    /// <summary>Whether a ground point lies at least <paramref name="margin"/> beyond the backs of the walls.</summary>
    internal static bool ClearOfCourse(BuiltCourse course, Vector2 point, float margin)
    {
        var line = course.Line;
        var nearest = line[line.Nearest(new Vector3(point.X, 0f, point.Y))].Position;
        var reach = course.Data.WallOffset + CourseBuilder.WallThickness + margin;
        return Vector2.DistanceSquared(new Vector2(nearest.X, nearest.Z), point) > reach * reach;
    }

    /// <summary>One renderer for a whole scenery set: every piece in one mesh, so a thousand trees cost a draw or two.</summary>
    internal static void Merged(Scene scene, Transform parent, string name, MeshBuilder b, Engine.Rendering.Material material)
    {
        if (b.VertexCount == 0) return;
        scene.CreateObject(name, parent).AddComponent(new Engine.Rendering.MeshRenderer { Mesh = b.ToMesh(name), Material = material });
    }

    /// <summary>The spots of the course's scenery sets of one kind, all sets of that kind together.</summary>
    internal static IEnumerable<ScenerySpot> Spots(BuiltCourse course, string kind)
    {
        for (var i = 0; i < course.Data.Scenery.Count; i++)
            if (course.Data.Scenery[i].Kind == kind)
                foreach (var spot in course.Scenery[i]) yield return spot;
    }

    /// <summary>A gantry over the finish: posts behind the walls and a beam across at six metres.</summary>
    internal static void FinishGantry(Scene scene, BuiltCourse course, Engine.Rendering.Material posts, Engine.Rendering.Material banner)
    {
        var line = course.Line;
        var at = line.IndexAt(course.FinishDistance);
        var s = line[at];
        var reach = course.Data.WallOffset + CourseBuilder.WallThickness + 0.6f;
        var heading = Rotations.LookRotation(Vector3.Normalize(s.Forward with { Y = 0f }));
        var gantry = scene.CreateObject("FinishGantry", course.Root.Transform);
        // On a hilly course the posts stand on the shoulder beside the road, not on the flat ground level.
        var foot = course.Terrain.IsFlat ? 0f : course.Terrain.Height(s.Position.X, s.Position.Z);
        gantry.Transform.SetPositionAndRotation(new Vector3(s.Position.X, foot, s.Position.Z), heading);
        var frame = new Engine.Rendering.MeshBuilder();
        frame.Box(new Vector3(-reach, 4f, 0f), new Vector3(0.6f, 8f, 0.6f));
        frame.Box(new Vector3(reach, 4f, 0f), new Vector3(0.6f, 8f, 0.6f));
        gantry.AddComponent(new Engine.Rendering.MeshRenderer { Mesh = frame.ToMesh("gantry posts"), Material = posts });
        var beam = scene.CreateObject("FinishBanner", gantry.Transform);
        beam.AddComponent(new Engine.Rendering.MeshRenderer
        {
            Mesh = new Engine.Rendering.MeshBuilder().Box(new Vector3(0f, 7f, 0f), new Vector3(2f * reach + 0.6f, 1.6f, 0.4f), 0.6f).ToMesh("gantry banner"),
            Material = banner,
        });
    }
}
