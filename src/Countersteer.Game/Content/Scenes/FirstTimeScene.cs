using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Content.Courses;
using Countersteer.Game.Content.Screens;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// "first_time", the first-run tutorial: a short, wide, gentle course in daylight, the first car, the race screen
/// with the controls and display hidden until the guides reveal them, and the end trigger a lap on that carries
/// the guides and takes the player home.
/// </summary>
public static class FirstTimeScene
{
    public const string CourseName = "first_time";

    public static void Build(Scene scene)
    {
        var course = CourseBuilder.Build(scene, CourseName);
        CourseLooks.Dress(scene, course);
        var rig = RaceScene.Build(scene, course);

        // Where the finish line would be: the car meets it only after the lap.
        var end = scene.CreateObject("TutorialEnd");
        end.Transform.SetPositionAndRotation(course.Finish.Transform.Position, course.Finish.Transform.Rotation);
        var gate = course.Finish.GetComponent<BoxCollider>()!;
        end.AddComponent(new BoxCollider { Size = gate.Size, Center = gate.Center, IsTrigger = true });
        GuidePanel.Add(scene, rig.Screen, end);
    }
}
