using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Content.Courses;
using Countersteer.Game.Content.Scenes;

namespace Countersteer.Game.Tests.Content.Courses;

public sealed class CourseBuilderTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    public void Dispose() => runner.Dispose();

    private BuiltCourse Build(string name, bool isFakeCollider = false)
    {
        BuiltCourse course = null!;
        runner.Load("course", scene =>
        {
            course = CourseBuilder.Build(scene, name, isFakeCollider);
            CourseLooks.Dress(scene, course);
        });
        // One step puts every collider in the world.
        runner.Step(1);
        return course;
    }

    public static TheoryData<string> Names => new(CourseLoader.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Only_the_first_checkpoint_is_armed_and_the_finish_waits_for_the_chain(string name)
    {
        var course = Build(name);

        Assert.Equal(course.Data.Checkpoints, course.Checkpoints.Count);
        var boxes = course.Checkpoints.Select(c => c.GetComponent<BoxCollider>()!).ToList();
        Assert.All(boxes, b => Assert.True(b.IsTrigger));
        Assert.True(boxes[0].Enabled);
        Assert.All(boxes.Skip(1), b => Assert.False(b.Enabled));
        Assert.False(course.Finish.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(course.BotFinish.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(course.Finish.GetComponent<BoxCollider>()!.IsTrigger && course.BotFinish.GetComponent<BoxCollider>()!.IsTrigger);

        // The chain runs round the lap in order from the start, the finish comes last, just behind the start spot.
        var line = course.Line;
        var start = line[line.IndexAt(course.Data.StartDistance)].Distance;
        float Along(SceneObject o) => (line[line.Nearest(o.Transform.Position)].Distance - start + line.Length) % line.Length;
        var order = course.Checkpoints.Select(Along).Append(Along(course.Finish)).ToList();
        Assert.Equal(order.OrderBy(d => d), order);
        Assert.InRange(line.Length - order[^1], CourseBuilder.FinishBehindStart - 2f, CourseBuilder.FinishBehindStart + 2f);

        // The start spot stands on the road, facing along the course.
        Assert.Equal(course.StartPosition, course.Start.Transform.Position);
        var forward = Vector3.Transform(Vector3.UnitZ, course.StartRotation);
        Assert.True(Vector3.Dot(forward, line[line.IndexAt(course.Data.StartDistance)].Forward) > 0.99f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Waypoints_run_round_the_lap_in_course_order_evenly_spaced_and_closed(string name)
    {
        var course = Build(name);
        var container = course.Waypoints.Transform;
        var count = container.ChildCount;
        Assert.Equal((int)MathF.Round(course.LapLength / CourseBuilder.WaypointSpacing), count);

        var gaps = Enumerable.Range(0, count)
            .Select(i => Vector3.Distance(container.GetChild(i).Position, container.GetChild((i + 1) % count).Position)).ToList();
        Assert.InRange(gaps.Average(), 3f, 5f);
        Assert.All(gaps, g => Assert.InRange(g, gaps.Average() * 0.9f, gaps.Average() * 1.1f));

        // In course order: each waypoint faces the next, and waypoint 0 is at the start spot.
        for (var i = 0; i < count; i++)
        {
            var here = container.GetChild(i);
            var towardsNext = Vector3.Normalize(container.GetChild((i + 1) % count).Position - here.Position);
            Assert.True(Vector3.Dot(here.Forward, towardsNext) > 0.95f, $"waypoint {i} faces away from the next");
        }
        Assert.True(Vector3.Distance(container.GetChild(0).Position, course.Line.PositionAt(course.Data.StartDistance)) < 0.5f);
    }

    /// <summary>Half a metre up, and a little along: a ray exactly through the edge between two wall panels can slip between them.</summary>
    private static Vector3 OffEdge(CourseSample s) => s.Position + s.Forward * 0.37f + new Vector3(0f, 0.5f, 0f);

    [Theory]
    [InlineData(false, CourseBuilder.WallLayer)]
    [InlineData(true, CourseBuilder.FakeWallLayer)]
    public void Walls_stand_on_the_layer_the_bots_rays_see(bool isFakeCollider, int layer)
    {
        var course = Build("stadium", isFakeCollider);
        Assert.Equal(2, course.Walls.Count);
        Assert.All(course.Walls, w => Assert.Equal(layer, w.Layer));

        var s = course.Line[100];
        var origin = OffEdge(s);
        Assert.True(runner.Scene.Raycast(origin, s.Right, 50f, 1 << layer));
        Assert.False(runner.Scene.Raycast(origin, s.Right, 50f, 1 << (CourseBuilder.WallLayer + CourseBuilder.FakeWallLayer - layer)));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_ray_sideways_from_the_centre_line_meets_a_wall_at_about_half_the_width(string name)
    {
        var course = Build(name);
        var data = course.Data;
        Assert.InRange(data.WallOffset - data.RoadWidth * 0.5f, 0.5f, 4f);
        var mask = 1 << CourseBuilder.WallLayer;
        var line = course.Line;
        for (var i = 0; i < line.Count; i += 20)
        {
            var s = line[i];
            var origin = OffEdge(s);
            foreach (var side in new[] { -1f, 1f })
            {
                var open = !data.InnerWall && side == line.InfieldSide;
                var hit = runner.Scene.Raycast(origin, s.Right * side, 60f, mask, out var h);
                if (open)
                {
                    Assert.False(hit, $"a wall on the open infield side at {s.Distance:0} m");
                    continue;
                }
                Assert.True(hit, $"no wall to the {(side < 0 ? "left" : "right")} at {s.Distance:0} m");
                Assert.InRange(h.Distance, data.WallOffset - 1f, data.WallOffset + 1.5f);
                Assert.True(Vector3.Dot(h.Normal, s.Right * side) < -0.9f, "the wall's face looks away from the road");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_road_is_solid_all_the_way_round(string name)
    {
        var course = Build(name);
        var line = course.Line;
        var names = new HashSet<string>();
        // Tilted by a hair: a ray exactly through a shared edge can slip between two triangles.
        var down = Vector3.Normalize(new Vector3(0.0013f, -1f, 0.0007f));
        var half = course.Data.RoadWidth * 0.5f;
        for (var d = 0f; d < line.Length; d += 0.5f)
        {
            var i = line.IndexAt(d);
            foreach (var offset in new[] { 0f, -half * 0.8f, half * 0.8f, -half - course.Data.KerbWidth * 0.5f })
            {
                var surface = line.Surface(i, offset);
                Assert.True(runner.Scene.Raycast(surface + new Vector3(0f, 3f, 0f), down, 4f, 1, out var hit), $"a hole in the road at {d} m, {offset} m across");
                Assert.InRange(hit.Point.Y, surface.Y - 0.1f, surface.Y + 0.1f);
                names.Add(hit.Collider.Owner.Name);
            }
        }
        Assert.Subset(new HashSet<string> { "Road", "Kerbs" }, names);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Repeated_scenery_is_drawn_from_a_few_meshes(string name)
    {
        Build(name);
        var renderers = runner.Scene.Renderers;
        Assert.InRange(renderers.Count, 8, 24);
        Assert.All(renderers, r => Assert.InRange(r.Mesh!.VertexCount, 1, 200_000));
    }

    [Fact]
    public void A_course_with_heights_climbs_and_its_road_and_walls_follow()
    {
        var hilly = CourseLoader.Parse("hill.json", """
            {
              "format": 1, "theme": "Dust", "roadWidth": 16, "wallHeight": 1.2, "checkpoints": 2, "start": { "distance": 0 },
              "points": [ { "x": 0, "z": 0 }, { "x": 200, "z": 0, "y": 6 }, { "x": 200, "z": 200, "y": 12 }, { "x": 0, "z": 200, "y": 4 } ]
            }
            """);
        BuiltCourse course = null!;
        runner.Load("course", scene => course = CourseBuilder.Build(scene, hilly));
        runner.Step(1);
        var line = course.Line;
        var top = line.Nearest(new Vector3(200f, 0f, 200f));
        Assert.InRange(line[top].Position.Y, 10f, 13f);

        var down = Vector3.Normalize(new Vector3(0.0013f, -1f, 0.0007f));
        for (var i = 1; i < line.Count; i += 7)
        {
            var surface = line[i].Position;
            Assert.True(runner.Scene.Raycast(surface + new Vector3(0f, 3f, 0f), down, 4f, 1, out var hit), $"a hole in the road at sample {i}");
            Assert.InRange(hit.Point.Y, surface.Y - 0.1f, surface.Y + 0.1f);
            Assert.True(runner.Scene.Raycast(OffEdge(line[i]), line[i].Right, 30f, 1 << CourseBuilder.WallLayer, out var wall));
            Assert.InRange(wall.Distance, hilly.WallOffset - 1f, hilly.WallOffset + 1.5f);
        }
    }

    [Fact]
    public void Bad_data_builds_nothing()
    {
        var good = CourseLoader.Load("stadium");
        var spiked = good with { Points = good.Points.Take(6).Append(new CoursePoint(good.Points[5].X + 1f, good.Points[5].Z - 30f)).Concat(good.Points.Skip(6)).ToList() };
        var before = 0;
        Assert.Throws<CourseFileException>(() => runner.Load("course", scene =>
        {
            before = scene.Roots.Count;
            CourseBuilder.Build(scene, spiked);
        }));
        Assert.Equal(before, runner.Engine.ActiveScene.Roots.Count);
    }

    [Fact]
    public void A_banked_course_tilts_into_its_corners_and_keeps_its_straights_flat()
    {
        var course = Build("stadium");
        var banks = course.Line.Samples.ToArray().Select(s => s.Bank).ToList();
        Assert.InRange(banks.Max(MathF.Abs), course.Data.Banking - 0.01f, course.Data.Banking + 0.01f);
        // The long straight after the start is flat.
        Assert.InRange(MathF.Abs(course.Line[course.Line.IndexAt(course.Data.StartDistance + 40f)].Bank), 0f, 0.5f);
        // Leaning in: in a right-hand corner the right edge is the lower.
        var sharpest = banks.IndexOf(banks.MaxBy(MathF.Abs));
        var right = course.Line.Surface(sharpest, course.Data.RoadWidth * 0.5f).Y;
        var left = course.Line.Surface(sharpest, -course.Data.RoadWidth * 0.5f).Y;
        Assert.Equal(MathF.Sign(banks[sharpest]), MathF.Sign(left - right));
    }
}
