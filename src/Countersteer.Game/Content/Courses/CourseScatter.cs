using System.Numerics;

namespace Countersteer.Game.Content.Courses;

/// <summary>
/// Scatters a kind of scenery round a course from its seed: the same file always gives the same spots, none
/// inside the clear band beyond the backs of the walls and none beyond the band's reach. A course too crowded for
/// the count gets as many as fit.
/// </summary>
public static class CourseScatter
{
    private const int AttemptsPerPiece = 40;

    public static ScenerySpot[] Place(CourseData data, CourseTerrain terrain, CourseLine line, CourseScenery scenery)
    {
        var random = new Random(scenery.Seed);
        var inner = data.WallOffset + CourseBuilder.WallThickness + scenery.Clear;
        var outer = inner + scenery.Reach;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in line.Samples)
        {
            min = Vector2.Min(min, new Vector2(s.Position.X, s.Position.Z));
            max = Vector2.Max(max, new Vector2(s.Position.X, s.Position.Z));
        }
        min -= new Vector2(outer);
        max += new Vector2(outer);

        var spots = new List<ScenerySpot>(scenery.Count);
        for (var attempt = 0; attempt < scenery.Count * AttemptsPerPiece && spots.Count < scenery.Count; attempt++)
        {
            var x = min.X + (float)random.NextDouble() * (max.X - min.X);
            var z = min.Y + (float)random.NextDouble() * (max.Y - min.Y);
            var yaw = (float)random.NextDouble() * 360f;
            var size = (float)random.NextDouble();
            var (_, distance) = terrain.Nearest(x, z);
            if (distance < inner || distance > outer) continue;
            spots.Add(new ScenerySpot(new Vector3(x, terrain.Height(x, z), z), yaw, size, distance));
        }
        return spots.ToArray();
    }
}
