/*
 * Builds courses in a headless engine and checks the scene that results against the course's own
 * data and centre line: triggers, waypoints, walls, road, roofs, scenery and ground. A test calls
 * Build with a course name, or BuildData with parsed data; both load a scene, build and dress the
 * course in it and step the engine once. The test then probes that scene through the shared
 * runner. Physics raycasts with a layer mask ask what is solid, while RayOnMesh and NearestOn walk
 * the drawn triangles themselves. The helpers that look objects up by name read the runner's
 * current scene, so the course under test must be the one loaded last.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Courses;
using Countersteer.Game.Content.Scenes;

namespace Countersteer.Game.Tests.Content.Courses;

public sealed class CourseBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// engine and no scene carries over from another; Dispose then shuts that engine down.
    /// </summary>
    private readonly HeadlessRunner runner = new();

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// The course is made inside the load callback and handed out through the captured local, so
    /// the null it starts with is gone once Load has run the callback. Stepping must come after
    /// loading, or raycasts in the tests would find nothing to hit.
    /// </summary>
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

    /// <summary>
    /// Taken from the loader's own list, so a course added there runs through the theories that use
    /// this without any edit here.
    /// </summary>
    public static TheoryData<string> Names => new(CourseLoader.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Only_the_first_checkpoint_is_armed_and_the_finish_waits_for_the_chain(string name)
    {
        var course = Build(name);

        Assert.Equal(course.Data.Checkpoints, course.Checkpoints.Count);
        var boxes = course.Checkpoints.Select(c => c.GetComponent<BoxCollider>()!).ToList();
        Assert.All(boxes, b => Assert.True(b.IsTrigger));
        // A trigger that is disabled cannot be passed, so only the head of the list may start
        // enabled. The player's finish starts disabled too, while the bots' finish is live from
        // the beginning.
        Assert.True(boxes[0].Enabled);
        Assert.All(boxes.Skip(1), b => Assert.False(b.Enabled));
        Assert.False(course.Finish.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(course.BotFinish.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(course.Finish.GetComponent<BoxCollider>()!.IsTrigger && course.BotFinish.GetComponent<BoxCollider>()!.IsTrigger);

        // The chain runs round the lap in order from the start, the finish comes last, just behind the start spot.
        var line = course.Line;
        // The start distance is snapped to a sample, because the objects below are measured by
        // their nearest sample as well.
        var start = line[line.IndexAt(course.Data.StartDistance)].Distance;
        // Distance past the start, wrapped into one lap. On a 1000 m lap with the start at 10 m,
        // an object at 4 m gives (4 - 10 + 1000) % 1000 = 994, so something just behind the start
        // counts as last, not first.
        float Along(SceneObject o) => (line[line.Nearest(o.Transform.Position)].Distance - start + line.Length) % line.Length;
        var order = course.Checkpoints.Select(Along).Append(Along(course.Finish)).ToList();
        // Comparing the list with its sorted self proves the order: the finish was appended last,
        // so it must also have the greatest distance.
        Assert.Equal(order.OrderBy(d => d), order);
        // What is left of the lap after the finish is how far it stands behind the start; 2 m
        // either way leaves room for snapping to samples.
        Assert.InRange(line.Length - order[^1], CourseBuilder.FinishBehindStart - 2f, CourseBuilder.FinishBehindStart + 2f);

        // The start spot stands on the road, facing along the course.
        Assert.Equal(course.StartPosition, course.Start.Transform.Position);
        // The rotation turns the +Z axis into the facing direction. A dot product over 0.99 allows
        // about 8 degrees between it and the road.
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
        // The count is the lap divided by the nominal spacing and rounded to a whole number, so
        // the real gap differs slightly from the nominal one to make the loop close.
        Assert.Equal((int)MathF.Round(course.LapLength / CourseBuilder.WaypointSpacing), count);

        // The modulo pairs the last waypoint with the first, so a hole or an overlap where the
        // loop closes shows up as one odd gap. Gaps are straight-line distances, a little shorter
        // than the road in bends.
        var gaps = Enumerable.Range(0, count)
            .Select(i => Vector3.Distance(container.GetChild(i).Position, container.GetChild((i + 1) % count).Position)).ToList();
        Assert.InRange(gaps.Average(), 3f, 5f);
        Assert.All(gaps, g => Assert.InRange(g, gaps.Average() * 0.9f, gaps.Average() * 1.1f));

        // In course order: each waypoint faces the next, and waypoint 0 is at the start spot.
        for (var i = 0; i < count; i++)
        {
            var here = container.GetChild(i);
            var towardsNext = Vector3.Normalize(container.GetChild((i + 1) % count).Position - here.Position);
            // Over 0.95 is within about 18 degrees, enough for a bend between neighbours.
            // Waypoints listed in the opposite order to the driving direction would give a value
            // near -1.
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
        // Masks hold one bit per layer, so the layer number has to be shifted into place. The same
        // ray is cast twice, once for each wall layer, to show that the walls are on the one and
        // missing from the other.
        Assert.True(runner.Scene.Raycast(origin, s.Right, 50f, 1 << layer));
        // Taking the layer in use from the sum of both leaves the other one, whichever of the two
        // cases is running.
        Assert.False(runner.Scene.Raycast(origin, s.Right, 50f, 1 << (CourseBuilder.WallLayer + CourseBuilder.FakeWallLayer - layer)));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_ray_sideways_from_the_centre_line_meets_a_wall_at_about_half_the_width(string name)
    {
        var course = Build(name);
        var data = course.Data;
        // The walls stand 0.5 to 4 m beyond the road's edge: for a road 16 m wide, an offset of
        // 8.5 to 12 m from the centre line.
        Assert.InRange(data.WallOffset - data.RoadWidth * 0.5f, 0.5f, 4f);
        var mask = 1 << CourseBuilder.WallLayer;
        var line = course.Line;
        for (var i = 0; i < line.Count; i += 20)
        {
            var s = line[i];
            var origin = OffEdge(s);
            foreach (var side in new[] { -1f, 1f })
            {
                // Only a course without an inner wall has an open side, and only towards the
                // infield. The exact float comparison relies on InfieldSide being -1 or 1, like
                // the sides looped over here.
                var open = !data.InnerWall && side == line.InfieldSide;
                var hit = runner.Scene.Raycast(origin, s.Right * side, 60f, mask, out var h);
                if (open)
                {
                    Assert.False(hit, $"a wall on the open infield side at {s.Distance:0} m");
                    continue;
                }
                Assert.True(hit, $"no wall to the {(side < 0 ? "left" : "right")} at {s.Distance:0} m");
                // The band is uneven and not exact because the ray starts 0.37 m along from the
                // sample and a bend moves the wall closer or further. An offset of 10 m accepts
                // hits from 9 to 11.5 m.
                Assert.InRange(h.Distance, data.WallOffset - 1f, data.WallOffset + 1.5f);
                // The normal must point back against the ray, to within about 26 degrees, so the
                // wall's face is turned towards the road.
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
        // Collects what the rays land on. A hit at the right height on some other object would
        // still satisfy the height check, so the names are compared at the end.
        var names = new HashSet<string>();
        // Tilted by a hair: a ray exactly through a shared edge can slip between two triangles.
        var down = Vector3.Normalize(new Vector3(0.0013f, -1f, 0.0007f));
        var half = course.Data.RoadWidth * 0.5f;
        for (var d = 0f; d < line.Length; d += 0.5f)
        {
            var i = line.IndexAt(d);
            // The centre, 80 percent of the way to each edge, and the middle of the left kerb. A
            // road 16 m wide with a 1 m kerb is probed at 0, -6.4, 6.4 and -8.5 m.
            foreach (var offset in new[] { 0f, -half * 0.8f, half * 0.8f, -half - course.Data.KerbWidth * 0.5f })
            {
                // Off the mesh's rows by a few centimetres: a ray through a shared vertex can slip between its triangles.
                var surface = line.Surface(i, offset) + line[i].Forward * 0.07f;
                // The ray starts 3 m above the expected surface and is 4 m long, so it ends about
                // 1 m below it; mask 1 selects layer 0. At that tilt it drifts only about 4 mm
                // sideways before it lands.
                Assert.True(runner.Scene.Raycast(surface + new Vector3(0f, 3f, 0f), down, 4f, 1, out var hit), $"a hole in the road at {d} m, {offset} m across");
                Assert.InRange(hit.Point.Y, surface.Y - 0.1f, surface.Y + 0.1f);
                names.Add(hit.Collider.Owner.Name);
            }
        }
        // The first set is the allowed superset: a course need not hit both names, but may not hit
        // a third.
        Assert.Subset(new HashSet<string> { "Road", "Kerbs" }, names);
    }

    /// <summary>
    /// The picture draws the road, kerbs and run-off over no more rows than the wheels drive on, and every point the
    /// wheels drive on lies within a few centimetres of the drawn surface: two up or down, six sideways.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void The_drawn_surfaces_lie_on_the_driven_ones(string name)
    {
        Build(name);
        var surfaces = DrivenSurfaces();
        Assert.NotEmpty(surfaces);
        foreach (var (drawn, driven) in surfaces)
        {
            // The two meshes may be split differently, so they are compared by triangle count and
            // then by distance, not vertex by vertex.
            Assert.True(drawn.Indices.Length / 3 <= driven.TriangleCount);
            // NearestOn goes through the whole drawn mesh for each point, so the cost is points
            // times triangles; one driven vertex in three is measured.
            for (var v = 0; v < driven.Vertices.Length; v += 3)
            {
                var p = driven.Vertices[v];
                var q = NearestOn(drawn, p);
                // The first limit is on the full distance and the second on height alone. A point
                // 6 cm sideways and 2 cm up is 6.3 cm away and passes; 5 cm sideways and 3 cm up
                // is only 5.8 cm away but fails on height.
                Assert.True(Vector3.Distance(p, q) < 0.065f && MathF.Abs(p.Y - q.Y) < 0.025f, $"{driven.Owner.Name} is drawn at {q} for {p} on {name}");
            }
        }
    }

    [Fact]
    public void A_course_with_straights_is_drawn_with_under_two_thirds_of_the_triangles_it_is_driven_on()
    {
        Build("stadium");
        var surfaces = DrivenSurfaces();
        int drawn = surfaces.Sum(s => s.Drawn.Indices.Length / 3), driven = surfaces.Sum(s => s.Driven.TriangleCount);
        // Multiplying across avoids integer division, which would round the ratio to zero. Of 3000
        // driven triangles, 1999 drawn passes (5997 < 6000) and 2000 does not.
        Assert.True(drawn * 3 < driven * 2, $"{drawn} triangles drawn of {driven}");
    }

    /// <summary>
    /// Pairs the mesh that is seen with the collider that is driven on. Both must sit on the same
    /// object under one of these names; renaming one of those objects drops it from the comparison.
    /// </summary>
    private List<(Mesh Drawn, MeshCollider Driven)> DrivenSurfaces() =>
        runner.Scene.Renderers.Where(r => r.Owner.Name is "Road" or "Kerbs" or "RunOff")
            .Select(r => (r.Mesh!, r.Owner.GetComponent<MeshCollider>()!)).ToList();

    private static Vector3 NearestOn(Mesh mesh, Vector3 p)
    {
        // Starts so far off that its squared distance overflows to infinity, so the first triangle
        // replaces it. A mesh without triangles returns this point and fails the caller's distance
        // limit.
        var best = new Vector3(float.MaxValue);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var q = ClosestOnTriangle(p, mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            if (Vector3.DistanceSquared(p, q) < Vector3.DistanceSquared(p, best)) best = q;
        }
        return best;
    }

    /// <summary>The point of triangle abc nearest p, by the regions of its corners and edges.</summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Each d is the dot product of an edge from a with the vector from one corner to p. The
        // signs of these, and of va, vb and vc, tell which corner, edge or face p is nearest to;
        // the corners and edges return early.
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        // Nearest to edge ab. Since d1 - d3 is the squared length of ab, the fraction is how far
        // along it p projects. With ab 4 long and p 1 along it, d1 is 4 and d3 is -12, giving 4 /
        // 16 = 0.25.
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // With corners and edges ruled out, p lies over the face, and vb and vc divided by the sum
        // are the weights of b and c. The weight of a is whatever is left.
        var denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Repeated_scenery_is_drawn_from_a_few_meshes(string name)
    {
        Build(name);
        var renderers = runner.Scene.Renderers;
        // The upper limit does not grow with the amount of scenery, so repeated objects have to
        // share renderers. One renderer per tree would break it at once.
        Assert.InRange(renderers.Count, 8, 24);
        Assert.All(renderers, r => Assert.InRange(r.Mesh!.VertexCount, 1, 200_000));
    }

    [Fact]
    public void A_course_with_heights_climbs_and_its_road_and_walls_follow()
    {
        // Points without a y lie at 0, so this course rises from 0 through 6 to 12 and comes down
        // through 4.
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
        // The highest point is at 12 m. The band allows for the smoothing of the line between
        // points.
        Assert.InRange(line[top].Position.Y, 10f, 13f);

        var down = Vector3.Normalize(new Vector3(0.0013f, -1f, 0.0007f));
        for (var i = 1; i < line.Count; i += 7)
        {
            var surface = line[i].Position;
            Assert.True(runner.Scene.Raycast(surface + new Vector3(0f, 3f, 0f), down, 4f, 1, out var hit), $"a hole in the road at sample {i}");
            Assert.InRange(hit.Point.Y, surface.Y - 0.1f, surface.Y + 0.1f);
            Assert.True(runner.Scene.Raycast(OffEdge(line[i]), line[i].Right, 30f, 1 << CourseBuilder.WallLayer, out var wall));
            // The wall is found from half a metre above the local road height, so walls left at
            // ground level would be missed on the climb.
            Assert.InRange(wall.Distance, hilly.WallOffset - 1f, hilly.WallOffset + 1.5f);
        }
    }

    [Fact]
    public void Bad_data_builds_nothing()
    {
        var good = CourseLoader.Load("stadium");
        // Puts an extra point after the sixth, 1 m across and 30 m back, which makes the line
        // double back on itself. The with expression copies the record, so the loaded course keeps
        // its own points.
        var spiked = good with { Points = good.Points.Take(6).Append(new CoursePoint(good.Points[5].X + 1f, good.Points[5].Z - 30f)).Concat(good.Points.Skip(6)).ToList() };
        var before = 0;
        Assert.Throws<CourseFileException>(() => runner.Load("course", scene =>
        {
            // Counted inside the callback, just before building, since the scene may already hold
            // objects by then. An equal count afterwards shows that the failed build left no root
            // object behind.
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
        // The sharpest sample must reach the banking set in the data and not go past it, in either
        // direction of lean.
        Assert.InRange(banks.Max(MathF.Abs), course.Data.Banking - 0.01f, course.Data.Banking + 0.01f);
        // The long straight after the start is flat.
        Assert.InRange(MathF.Abs(course.Line[course.Line.IndexAt(course.Data.StartDistance + 40f)].Bank), 0f, 0.5f);
        // Leaning in: in a right-hand corner the right edge is the lower.
        var sharpest = banks.IndexOf(banks.MaxBy(MathF.Abs));
        var right = course.Line.Surface(sharpest, course.Data.RoadWidth * 0.5f).Y;
        var left = course.Line.Surface(sharpest, -course.Data.RoadWidth * 0.5f).Y;
        // Offsets to the right are positive, so a positive bank means a lowered right edge. With
        // the left edge at 1.4 m and the right at -1.4 m, left minus right is 2.8 and its sign is
        // 1, matching the bank.
        Assert.Equal(MathF.Sign(banks[sharpest]), MathF.Sign(left - right));
    }

    /// <summary>A rolling course in the woods: a raised kerb, a roof over part of the far side, trees and bushes.</summary>
    private static CourseData Woods(int treeSeed = 3) => CourseLoader.Parse("woods.json", $$"""
        {
          "format": 1, "theme": "forest", "roadWidth": 15, "kerbWidth": 1, "kerbHeight": 0.12, "runOff": 2, "wallHeight": 1,
          "checkpoints": 2, "start": { "distance": 0 },
          "roofs": [ { "from": 300, "to": 400, "height": 7 } ],
          "scenery": [ { "kind": "tree", "count": 120, "seed": {{treeSeed}}, "clear": 5, "reach": 30 }, { "kind": "bush", "count": 30, "clear": 0, "reach": 6 } ],
          "points": [ { "x": 0, "z": 0 }, { "x": 200, "z": 0, "y": 8 }, { "x": 200, "z": 200, "y": 14 }, { "x": 0, "z": 200, "y": 4 } ]
        }
        """);

    /// <summary>
    /// Does for parsed data what Build does for a named course, including the step that the
    /// raycasts need.
    /// </summary>
    private BuiltCourse BuildData(CourseData data)
    {
        BuiltCourse course = null!;
        runner.Load("course", scene =>
        {
            course = CourseBuilder.Build(scene, data);
            CourseLooks.Dress(scene, course);
        });
        runner.Step(1);
        return course;
    }

    /// <summary>
    /// Single throws when no renderer or more than one has the name, so each use also demands that
    /// the thing is drawn as exactly one mesh.
    /// </summary>
    private Mesh MeshOf(string name) => runner.Scene.Renderers.Single(r => r.Owner.Name == name).Mesh!;

    /// <summary>The nearest hit of a ray on a mesh's triangles, either face; null for none.</summary>
    private static float? RayOnMesh(Mesh mesh, Vector3 origin, Vector3 direction)
    {
        float? best = null;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(direction, e2);
            var det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs along the triangle's plane or the
            // triangle has no area; dividing by it would blow up. Taking the absolute value keeps
            // hits on both faces.
            if (MathF.Abs(det) < 1e-8f) continue;
            var s = origin - a;
            // u and v are the hit's weights for corners b and c. Either one below zero, or a sum
            // above one, puts the hit outside the triangle.
            var u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            var v = Vector3.Dot(direction, q) / det;
            if (v < 0f || u + v > 1f) continue;
            var distance = Vector3.Dot(e2, q) / det;
            // Hits behind the origin are dropped. The distance counts in lengths of the direction
            // vector, so callers pass unit vectors to get metres.
            if (distance > 0f && (best is null || distance < best)) best = distance;
        }
        return best;
    }

    [Fact]
    public void A_raised_kerb_climbs_from_the_road_to_the_run_off_and_the_wheels_ride_it()
    {
        var course = BuildData(Woods());
        var data = course.Data;
        var half = data.RoadWidth * 0.5f;
        var down = Vector3.Normalize(new Vector3(0.0013f, -1f, 0.0007f));
        for (var i = 5; i < course.Line.Count; i += 37)
        foreach (var side in new[] { -1f, 1f })
        {
            var edge = course.Line.Surface(i, side * half).Y;
            Assert.InRange(course.Line.Surface(i, side * (half + data.KerbWidth)).Y - edge, 0.119f, 0.121f);
            // The numbers go with the kerb of Woods, 1 m wide and 0.12 m high: half a metre across
            // it the rise is half, 0.06, and 1 m into the run-off it is the full 0.12. Change them
            // together.
            foreach (var (offset, rise) in new[] { (half + 0.5f, 0.06f), (half + data.KerbWidth + 1f, 0.12f) })
            {
                var surface = course.Line.Surface(i, side * offset);
                Assert.True(runner.Scene.Raycast(surface + new Vector3(0f, 3f, 0f), down, 4f, 1, out var hit), $"nothing solid {offset} m across at sample {i}");
                Assert.InRange(hit.Point.Y - edge, rise - 0.03f, rise + 0.03f);
            }
        }
    }

    [Fact]
    public void A_roof_covers_its_stretch_at_its_height_and_nothing_else()
    {
        var course = BuildData(Woods());
        var roof = MeshOf("Roof");
        var line = course.Line;
        for (var d = 0f; d < line.Length; d += 10f)
        {
            var s = line[line.IndexAt(d)];
            // Where the chase camera rides: a few metres up, anywhere across the road.
            foreach (var across in new[] { -5f, 0f, 5f })
            {
                var hit = RayOnMesh(roof, s.Position + s.Right * across + new Vector3(0f, 3f, 0f), Vector3.UnitY);
                // The roof runs from 300 to 400 m. Steps at 310 to 390 m must be covered and those
                // up to 290 or from 410 must be clear; 300 and 400 are not judged, as the end may
                // fall on either side of the sample.
                if (d is > 302f and < 398f)
                {
                    Assert.True(hit is not null, $"no roof over {d} m");
                    // The ray starts 3 m up, so that is added back: a hit after 4 m means a roof
                    // at 7 m.
                    Assert.InRange(hit!.Value + 3f, 6.5f, 7.5f);
                }
                else if (d is < 296f or > 404f) Assert.True(hit is null, $"a roof over {d} m");
            }
        }
    }

    [Fact]
    public void Scenery_is_scattered_from_its_seed_in_its_band_on_the_ground()
    {
        var first = BuildData(Woods());
        var again = BuildData(Woods());
        var other = BuildData(Woods(treeSeed: 4));
        // The arrays are compared spot by spot, so the same seed must give the same places in the
        // same order. Only the tree set takes its seed from the argument, hence index 0.
        Assert.Equal(first.Scenery[0], again.Scenery[0]);
        Assert.NotEqual(first.Scenery[0][0], other.Scenery[0][0]);

        // The back face of the wall, from which each set's clear distance is counted.
        var back = first.Data.WallOffset + CourseBuilder.WallThickness;
        for (var set = 0; set < first.Data.Scenery.Count; set++)
        {
            var wanted = first.Data.Scenery[set];
            Assert.Equal(wanted.Count, first.Scenery[set].Length);
            foreach (var spot in first.Scenery[set])
            {
                var nearest = first.Line[first.Line.Nearest(spot.Foot)].Position;
                var distance = Vector2.Distance(new Vector2(nearest.X, nearest.Z), new Vector2(spot.Foot.X, spot.Foot.Z));
                // The band runs from clear to clear plus reach behind the wall: for the trees, 5
                // to 35 m. The extra 0.6 m is needed because the distance is taken to the nearest
                // sample, not to the line between samples.
                Assert.InRange(distance, back + wanted.Clear - 0.6f, back + wanted.Clear + wanted.Reach + 0.6f);
                Assert.Equal(first.Terrain.Height(spot.Foot.X, spot.Foot.Z), spot.Foot.Y);
            }
        }
    }

    [Fact]
    public void The_ground_meets_a_hilly_road_below_its_edges_and_rolls_away_from_it()
    {
        var course = BuildData(Woods());
        AssertGroundBelowRoad(course);
        // Far from the road the ground is the land's own.
        var far = new Vector3(100f, 0f, 100f);
        // The middle of the loop, about 100 m from the road on each side. Exact equality shows
        // that the shaping around the road has faded out completely there.
        Assert.Equal(course.Terrain.Natural(far.X, far.Z), course.Terrain.Height(far.X, far.Z));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void No_course_has_its_ground_over_its_road(string name)
    {
        var course = Build(name);
        // A flat ground ends the case here as passed; the ray checks are for ground with heights.
        if (course.Terrain.IsFlat) return;
        AssertGroundBelowRoad(course);
    }

    /// <summary>
    /// Compares the drawn Terrain mesh with the given course's line. The mesh comes from the
    /// runner's scene, so the course has to be the one loaded last.
    /// </summary>
    private void AssertGroundBelowRoad(BuiltCourse course)
    {
        var terrain = MeshOf("Terrain");
        var line = course.Line;
        var back = course.Data.WallOffset + CourseBuilder.WallThickness;
        var foot = course.Data.WallOffset;
        for (var i = 3; i < line.Count; i += 23)
        foreach (var (across, margin) in new[] { (0f, 0.1f), (-foot, 0.1f), (foot, 0.1f), (-back, 0f), (back, 0f) })
        {
            // Nothing of the ground above the road or the run-off out to the walls' feet, seen from 30 m up; behind
            // the walls it may come up to the road's level, out of sight.
            var surface = line.Surface(i, across);
            var top = surface + new Vector3(0f, 30f, 0f);
            var hit = RayOnMesh(terrain, top, -Vector3.UnitY);
            Assert.True(hit is not null, $"no ground under sample {i}");
            // The start height minus the ray's length is the ground's height. With the road at 8 m
            // the ray starts at 38; a hit after 30.2 m puts the ground at 7.8, which passes the
            // 0.1 m margin (7.8 < 7.9).
            Assert.True(top.Y - hit!.Value < surface.Y - margin, $"the ground stands {top.Y - hit.Value - surface.Y:0.00} m above the road at sample {i}, {across} m across");
        }
    }

    [Fact]
    public void A_course_that_dips_below_the_ground_level_is_not_buried_in_it()
    {
        var dipping = CourseLoader.Parse("dip.json", """
            {
              "format": 1, "theme": "Dust", "roadWidth": 16, "wallHeight": 1.2, "checkpoints": 2, "start": { "distance": 0 },
              "points": [ { "x": 0, "z": 0 }, { "x": 200, "z": 0, "y": -6 }, { "x": 200, "z": 200 }, { "x": 0, "z": 200 } ]
            }
            """);
        var course = BuildData(dipping);
        var down = Vector3.Normalize(new Vector3(0.0013f, -1f, 0.0007f));
        var low = course.Line[course.Line.Nearest(new Vector3(200f, 0f, 0f))].Position;
        // Makes sure the sample really lies in the dip, since a road smoothed up to level ground
        // would pass the rest without testing anything.
        Assert.True(low.Y < -4f);
        Assert.True(runner.Scene.Raycast(low + new Vector3(0f, 3f, 0f), down, 4f, 1, out var hit));
        // The first thing under the ray must be the road itself, not ground laid over it.
        Assert.Equal("Road", hit.Collider.Owner.Name);
        Assert.InRange(hit.Point.Y, low.Y - 0.1f, low.Y + 0.1f);
    }
}
