using Countersteer.Engine;
using Countersteer.Game.Content.Courses;
using Countersteer.Game.Content.Screens;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// "first_time", the first-run tutorial: a short, wide, gentle course in daylight, the first car, the race screen
/// with the controls and display hidden until the guides reveal them, and the finish line, a lap on, carrying the
/// guides and taking the player home.
/// </summary>
public static class FirstTimeScene
{
    public const string CourseName = "first_time";

    public static void Build(Scene scene)
    {
        var course = CourseBuilder.Build(scene, CourseName);
        CourseLooks.Dress(scene, course);
        var rig = RaceScene.Build(scene, course);

        // The tutorial ends on the course's own finish line, which the checkpoints arm only after the lap: the
        // line stands a few metres behind the start, and a player backing off the grid must not end it there.
        GuidePanel.Add(scene, rig.Screen, course.Finish);
    }
}
