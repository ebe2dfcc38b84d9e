using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Content.Courses;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Opponents;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// A whole race scene from a course file: the course and its look, then the cars, the race manager, the camera and
/// the race screen round it, and the centre line for the tools that drive it.
/// </summary>
public static class RaceScene
{
    /// <summary>Spacing of the centre-line points handed to the test pilot, in metres.</summary>
    private const float PilotSpacing = 3f;

    public static RaceRig Build(Scene scene, string courseName, bool isFakeCollider = false) =>
        Build(scene, CourseBuilder.Build(scene, courseName, isFakeCollider), isFakeCollider);

    /// <summary>The race round a course already built in the scene.</summary>
    public static RaceRig Build(Scene scene, BuiltCourse course, bool isFakeCollider = false)
    {
        CourseLooks.Dress(scene, course);
        var heading = course.Start.Transform.EulerAngles.Y;
        var rig = RaceSceneBuilder.Build(scene, new RaceCourse(
            course.StartPosition, heading, course.Checkpoints, course.Finish, course.BotFinish, course.Waypoints, isFakeCollider));
        scene.CreateObject("CentreLine").AddComponent(new CourseCentreLine { points = PilotLine(course.Line), lapLength = course.LapLength });
        var sign = WrongWaySign.Build(scene, rig.Screen.Menu.Gameplay);
        // Two guides half a lap apart, so a stranded opponent waits at most half a lap to be put back.
        foreach (var startPos in GuideStarts) Guide(scene, course, startPos, sign);
        return rig;
    }

    /// <summary>Where the course guides start, in tenths of the lap.</summary>
    private static readonly float[] GuideStarts = [0f, 5f];

    private static void Guide(Scene scene, BuiltCourse course, float startPos, SceneObject sign)
    {
        var guide = scene.CreateObject("CourseGuide");
        // Wall to wall, and longer than the waypoints' spacing so it sweeps over every car it passes.
        var size = new Vector3(2f * course.Data.WallOffset, 4f, CourseBuilder.WaypointSpacing * 1.5f);
        guide.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y * 0.5f, 0f), IsTrigger = true });
        var path = guide.AddComponent<PathOccilator>();
        path.Container = course.Waypoints.Transform;
        path.startPos = startPos;
        path.DirectionImage = sign;
    }

    private static Vector3[] PilotLine(CourseLine line)
    {
        var step = Math.Max(1, (int)MathF.Round(PilotSpacing / line.Spacing));
        var points = new Vector3[line.Count / step];
        for (var i = 0; i < points.Length; i++) points[i] = line[i * step].Position;
        return points;
    }
}
