using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Scenes;

namespace Countersteer.Game.Content.Courses;

/// <summary>
/// Builds a course into a scene: ground, road, kerbs and run-off with their colliders, a wall either side on the
/// obstacle layer, the start spot, the checkpoint chain, the player's finish line, the opponents' finish trigger
/// and the course guide's waypoints. Only objects and colliders: the race components are attached by whoever
/// builds the race scene. The data is checked before the first object is made, so a bad file leaves no half scene.
/// </summary>
public static class CourseBuilder
{
    public const int WallLayer = 11;
    /// <summary>The walls' layer when the scene's race manager sets <c>isFakeCollider</c>.</summary>
    public const int FakeWallLayer = 13;
    public const float WallThickness = 0.6f;
    public const float WaypointSpacing = 4f;
    /// <summary>The finish line lies this far behind the start spot, so the first pass comes after a full lap.</summary>
    public const float FinishBehindStart = 6f;
    public const float GroundLevel = -0.2f;
    private const float RowSpacing = 2f;
    /// <summary>
    /// How far a drawn surface may stray from the driven one where its rows are thinned, in metres: up or down, where a
    /// wheel would sink into the road or float over it, and sideways, where a corner's edges and walls are cut a
    /// little short and nothing shows it.
    /// </summary>
    private const float DrawnRise = 0.02f;
    private const float DrawnSideways = 0.06f;
    /// <summary>Drawn rows are never more than this many rows apart (about 40 m).</summary>
    private const int MaxDrawnGap = 20;
    private const float TriggerHeight = 10f;
    private const float TriggerDepth = 4f;

    public static BuiltCourse Build(Scene scene, string courseName, bool isFakeCollider = false) =>
        Build(scene, CourseLoader.Load(courseName), isFakeCollider);

    public static BuiltCourse Build(Scene scene, CourseData data, bool isFakeCollider = false)
    {
        var line = CourseLine.From(data);
        var surfaces = CourseLooks.Surfaces(data.Theme);
        var root = scene.CreateObject("Course");
        var rows = Rows(line);
        var terrain = new CourseTerrain(data, line, surfaces.Terrain);

        Ground(scene, root, line, terrain, surfaces);
        var drawn = DrawnRows(line, rows, Offsets(data));
        Surfaces(scene, root, data, line, rows, drawn, surfaces);
        var walls = Walls(scene, root, data, line, rows, drawn, surfaces.Wall, isFakeCollider ? FakeWallLayer : WallLayer);
        if (data.Roofs.Count > 0) Roofs(scene, root, data, line, surfaces.Roof ?? surfaces.Wall);

        var startIndex = line.IndexAt(data.StartDistance);
        var startRotation = Heading(line[startIndex]);
        var startPosition = line.Surface(startIndex, data.StartOffset);
        var start = scene.CreateObject("StartSpot", root.Transform);
        start.Transform.SetPositionAndRotation(startPosition, startRotation);

        var checkpoints = new List<SceneObject>();
        for (var i = 1; i <= data.Checkpoints; i++)
        {
            var at = data.StartDistance + line.Length * i / (data.Checkpoints + 1);
            checkpoints.Add(Gate(scene, root, "Checkpoint" + i, line, data, at, armed: i == 1));
        }
        var finishDistance = data.StartDistance - FinishBehindStart;
        var finish = Gate(scene, root, "FinishLine", line, data, finishDistance, armed: false);
        var botFinish = Gate(scene, root, "BotFinishLine", line, data, finishDistance, armed: true);
        FinishStripe(scene, root, line, data, finishDistance);

        var waypoints = Waypoints(scene, root, line, data.StartDistance);
        return new BuiltCourse(data, line, root, start, startPosition, startRotation, checkpoints, finish, botFinish, waypoints, walls)
        {
            FinishDistance = Positive(finishDistance, line.Length),
            Terrain = terrain,
            Scenery = data.Scenery.Select(s => CourseScatter.Place(data, terrain, line, s)).ToArray(),
        };
    }

    /// <summary>The samples the meshes are built on, about two metres apart.</summary>
    private static int[] Rows(CourseLine line)
    {
        var step = Math.Max(1, (int)MathF.Round(RowSpacing / line.Spacing));
        var rows = new List<int>();
        for (var i = 0; i < line.Count; i += step) rows.Add(i);
        return rows.ToArray();
    }

    /// <summary>
    /// The rows the drawn surfaces keep. Where the course runs straight and level, a row between two others lies on
    /// the line between them and only adds triangles to every picture; the colliders keep every row, so the driving
    /// is the same. A row is left out while every surface point of the rows it spans stays within
    /// <see cref="DrawnRise"/> and <see cref="DrawnSideways"/> of that line.
    /// </summary>
    private static int[] DrawnRows(CourseLine line, int[] rows, float[] offsets)
    {
        var kept = new List<int> { rows[0] };
        var from = 0;
        // Up to rows.Length: the strips close on the first row again, a full lap on.
        for (var to = 2; to <= rows.Length; to++)
        {
            if (to - from <= MaxDrawnGap && OnChord(line, rows, from, to, offsets)) continue;
            from = to - 1;
            kept.Add(rows[from]);
        }
        return kept.ToArray();
    }

    private static bool OnChord(CourseLine line, int[] rows, int from, int to, float[] offsets)
    {
        float Along(int r) => r == rows.Length ? line.Length : line[rows[r]].Distance;
        float start = Along(from), length = Along(to) - start;
        foreach (var offset in offsets)
        {
            var a = line.Surface(rows[from], offset);
            var b = line.Surface(rows[to % rows.Length], offset);
            for (var m = from + 1; m < to; m++)
            {
                var off = line.Surface(rows[m], offset) - Vector3.Lerp(a, b, (Along(m) - start) / length);
                if (MathF.Abs(off.Y) > DrawnRise || off.X * off.X + off.Z * off.Z > DrawnSideways * DrawnSideways) return false;
            }
        }
        return true;
    }

    /// <summary>Every sideways offset a strip or wall edge lies on.</summary>
    private static float[] Offsets(CourseData data)
    {
        var half = data.RoadWidth * 0.5f;
        var kerb = half + data.KerbWidth;
        var wall = data.WallOffset + WallThickness;
        return [-wall, -data.WallOffset, -kerb, -half, 0f, half, kerb, data.WallOffset, wall];
    }

    private static Quaternion Heading(CourseSample s) => Rotations.LookRotation(Vector3.Normalize(s.Forward with { Y = 0f }));

    private static float Positive(float distance, float length) => ((distance % length) + length) % length;

    private static void Ground(Scene scene, SceneObject root, CourseLine line, CourseTerrain terrain, CourseSurfaces surfaces)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in line.Samples)
        {
            min = Vector2.Min(min, new Vector2(s.Position.X, s.Position.Z));
            max = Vector2.Max(max, new Vector2(s.Position.X, s.Position.Z));
        }
        var centre = (min + max) * 0.5f;
        var size = MathF.Max(max.X - min.X, max.Y - min.Y) + 1600f;
        var ground = scene.CreateObject("Ground", root.Transform);
        ground.Transform.Position = new Vector3(centre.X, GroundLevel, centre.Y);
        if (terrain.IsFlat)
            ground.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(size), 16).ToMesh("ground"), Material = Scaled(surfaces.Ground, size / 12f) });
        else
            scene.CreateObject("Terrain", root.Transform).AddComponent(new MeshRenderer { Mesh = TerrainMesh(terrain, min, max), Material = Scaled(surfaces.Ground, 1f / 12f) });
        // A slab, not a mesh: nothing that lands off the course falls through a seam. Below the lowest stretch of
        // road, so a course that dips under the ground level is not buried in it.
        var lowest = 0f;
        foreach (var s in line.Samples) lowest = MathF.Min(lowest, s.Position.Y);
        var top = lowest < 0f ? lowest - 1f : GroundLevel;
        ground.AddComponent(new BoxCollider { Size = new Vector3(size, 2f, size), Center = new Vector3(0f, top - GroundLevel - 1f, 0f) });
    }

    /// <summary>
    /// The ground as a grid over the course: fine cells over the course and just beyond it, where the
    /// ground meets the road, growing wider out to the fog.
    /// </summary>
    private static Mesh TerrainMesh(CourseTerrain terrain, Vector2 min, Vector2 max)
    {
        var xs = GridLines(min.X, max.X);
        var zs = GridLines(min.Y, max.Y);
        var b = new MeshBuilder();
        foreach (var z in zs)
        foreach (var x in xs)
            b.AddVertex(new Vector3(x, terrain.Height(x, z), z), Vector3.UnitY, new Vector2(x, z));
        var row = xs.Count;
        for (var j = 0; j + 1 < zs.Count; j++)
        for (var i = 0; i + 1 < row; i++)
        {
            var a = j * row + i;
            b.AddTriangle(a, a + row, a + 1, Vector3.UnitY);
            b.AddTriangle(a + 1, a + row, a + row + 1, Vector3.UnitY);
        }
        var mesh = b.ToMesh("terrain");
        mesh.RecalculateNormals();
        return mesh;

        static List<float> GridLines(float from, float to)
        {
            // A cell's diagonal stays inside the terrain's shoulder.
            const float fine = CourseTerrain.Shoulder / 1.5f;
            const float near = 60f;
            const float far = 800f;
            var lines = new List<float>();
            for (var v = from - near; v <= to + near; v += fine) lines.Add(v);
            for (var step = fine * 1.45f; lines[^1] < to + far; step *= 1.45f) lines.Add(lines[^1] + step);
            for (var step = fine * 1.45f; lines[0] > from - far; step *= 1.45f) lines.Insert(0, lines[0] - step);
            return lines;
        }
    }

    private static Material Scaled(Material material, float repeats)
    {
        var m = material.Clone();
        m.TextureScale = new Vector2(repeats);
        return m;
    }

    /// <summary>Road, kerbs and run-off: strips across the centre line, each solid for the wheels.</summary>
    private static void Surfaces(Scene scene, SceneObject root, CourseData data, CourseLine line, int[] rows, int[] drawn, CourseSurfaces surfaces)
    {
        var half = data.RoadWidth * 0.5f;
        var kerb = half + data.KerbWidth;
        var open = data.InnerWall ? 0 : line.InfieldSide;

        Solid(scene, root, "Road", surfaces.Road, (b, r) => Strip(b, line, r, -half, half, 0f, 1f, surfaces.RoadRepeat), rows, drawn);

        if (data.KerbWidth > 0f)
            Solid(scene, root, "Kerbs", surfaces.Kerb, (b, r) =>
            {
                Strip(b, line, r, -kerb, -half, 0f, 1f, 4f);
                Strip(b, line, r, half, kerb, 0f, 1f, 4f);
            }, rows, drawn);

        const float metres = 6f;
        if (data.RunOff > 0f || open != 0)
            Solid(scene, root, "RunOff", surfaces.RunOff, (b, r) =>
            {
                if (data.RunOff > 0f)
                {
                    if (open != -1) Strip(b, line, r, -data.WallOffset, -kerb, -data.WallOffset / metres, -kerb / metres, metres);
                    if (open != 1) Strip(b, line, r, kerb, data.WallOffset, kerb / metres, data.WallOffset / metres, metres);
                }
                if (open != 0) Infield(b, line, rows, r, open * kerb, metres);
            }, rows, drawn);
    }

    /// <summary>
    /// A strip between two sideways offsets, facing up. U runs from <paramref name="u0"/> to <paramref name="u1"/>
    /// across, V along the course, one repeat every <paramref name="metresPerRepeat"/>; the last row repeats the first
    /// at the full lap so the texture runs on across the join.
    /// </summary>
    private static void Strip(MeshBuilder b, CourseLine line, int[] rows, float from, float to, float u0, float u1, float metresPerRepeat)
    {
        var first = b.VertexCount;
        for (var r = 0; r <= rows.Length; r++)
        {
            var i = rows[r % rows.Length];
            var v = (r == rows.Length ? line.Length : line[i].Distance) / metresPerRepeat;
            b.AddVertex(line.Surface(i, from), Vector3.UnitY, new Vector2(u0, v));
            b.AddVertex(line.Surface(i, to), Vector3.UnitY, new Vector2(u1, v));
        }
        for (var r = 0; r < rows.Length; r++)
        {
            var a = first + 2 * r;
            b.AddTriangle(a, a + 2, a + 1, Vector3.UnitY);
            b.AddTriangle(a + 1, a + 2, a + 3, Vector3.UnitY);
        }
    }

    /// <summary>
    /// An open infield: a fan from the middle of the course out to its inner kerb, over <paramref name="fan"/>; its
    /// hub is the middle of all the rows, so a thinned fan meets at the same point.
    /// </summary>
    private static void Infield(MeshBuilder b, CourseLine line, int[] rows, int[] fan, float edge, float metres)
    {
        var middle = Vector3.Zero;
        foreach (var i in rows) middle += line.Surface(i, edge);
        middle /= rows.Length;
        var hub = b.AddVertex(middle, Vector3.UnitY, new Vector2(middle.X, middle.Z) / metres);
        var first = b.VertexCount;
        foreach (var i in fan)
        {
            var p = line.Surface(i, edge);
            b.AddVertex(p, Vector3.UnitY, new Vector2(p.X, p.Z) / metres);
        }
        for (var r = 0; r < fan.Length; r++) b.AddTriangle(hub, first + r, first + (r + 1) % fan.Length, Vector3.UnitY);
    }

    private static void Solid(Scene scene, SceneObject root, string name, Material material, Action<MeshBuilder, int[]> build, int[] rows, int[] drawn) =>
        DrawnAndSolid(scene.CreateObject(name, root.Transform), name, material, build, rows, drawn, smooth: true);

    /// <summary>
    /// A renderer and a collider on <paramref name="obj"/> from one <paramref name="build"/>: over every row for the
    /// wheels, and over the thinned rows for the picture; one mesh for both where no row was thinned.
    /// </summary>
    private static void DrawnAndSolid(SceneObject obj, string name, Material material, Action<MeshBuilder, int[]> build, int[] rows, int[] drawn, bool smooth)
    {
        var driven = Built(name, build, rows, smooth);
        obj.AddComponent(new MeshRenderer { Mesh = drawn.Length == rows.Length ? driven : Built(name, build, drawn, smooth), Material = material });
        var collider = new MeshCollider();
        collider.SetMesh(driven);
        obj.AddComponent(collider);
    }

    private static Mesh Built(string name, Action<MeshBuilder, int[]> build, int[] rows, bool smooth)
    {
        var b = new MeshBuilder();
        build(b, rows);
        var mesh = b.ToMesh(name);
        if (smooth) mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A wall at the foot of each run-off: its face to the road, its top and its back, on the obstacle layer.</summary>
    private static List<SceneObject> Walls(Scene scene, SceneObject root, CourseData data, CourseLine line, int[] rows, int[] drawn, Material material, int layer)
    {
        var walls = new List<SceneObject>();
        foreach (var side in new[] { -1, 1 })
        {
            if (!data.InnerWall && side == line.InfieldSide) continue;
            var foot = side * data.WallOffset;
            var back = side * (data.WallOffset + WallThickness);
            var h = data.WallHeight;
            // Both faces reach down below the ground: where a banked corner raises the outer run-off, a level ray from
            // the road still meets the wall under the road's raised edge instead of passing beneath it.
            var below = GroundLevel - 0.3f;
            void Faces(MeshBuilder b, int[] r)
            {
                WallFace(b, line, r, i => line.Surface(i, foot) with { Y = below }, i => line.Surface(i, foot) + Vector3.UnitY * h, -side);
                WallFace(b, line, r, i => line.Surface(i, foot) + Vector3.UnitY * h, i => line.Surface(i, back) + Vector3.UnitY * h, 0);
                WallFace(b, line, r, i => line.Surface(i, back) with { Y = below }, i => line.Surface(i, back) + Vector3.UnitY * h, side);
            }

            var wall = scene.CreateObject(side < 0 ? "WallLeft" : "WallRight", root.Transform);
            wall.Layer = layer;
            DrawnAndSolid(wall, "wall", material, Faces, rows, drawn, smooth: false);
            walls.Add(wall);
        }
        return walls;
    }

    /// <summary>One face of a wall along the course between a lower and an upper edge, facing a side (−1 left, +1 right) or up (0).</summary>
    private static void WallFace(MeshBuilder b, CourseLine line, int[] rows, Func<int, Vector3> lower, Func<int, Vector3> upper, int facing)
    {
        var first = b.VertexCount;
        for (var r = 0; r <= rows.Length; r++)
        {
            var i = rows[r % rows.Length];
            var normal = facing == 0 ? Vector3.UnitY : line[i].Right * facing;
            // U up the face, V along the course: striped wall textures band along the wall.
            var v = (r == rows.Length ? line.Length : line[i].Distance) / 3f;
            var low = lower(i);
            var high = upper(i);
            b.AddVertex(low, normal, new Vector2(0f, v));
            b.AddVertex(high, normal, new Vector2(Vector3.Distance(low, high) / 3f, v));
        }
        for (var r = 0; r < rows.Length; r++)
        {
            var a = first + 2 * r;
            var outward = facing == 0 ? Vector3.UnitY : line[rows[r]].Right * facing;
            b.AddTriangle(a, a + 2, a + 1, outward);
            b.AddTriangle(a + 1, a + 2, a + 3, outward);
        }
    }

    /// <summary>
    /// A roof over each of its stretches, on the walls' backs: the walls carried up to a ceiling across the
    /// course, its top, its outer sides down to the ground and its ends. Drawn only: nothing drives up there.
    /// </summary>
    private static void Roofs(Scene scene, SceneObject root, CourseData data, CourseLine line, Material material)
    {
        var b = new MeshBuilder();
        const float thickness = 0.8f;
        var foot = data.WallOffset;
        var back = data.WallOffset + WallThickness;
        var step = Math.Max(1, (int)MathF.Round(RowSpacing / line.Spacing));
        foreach (var roof in data.Roofs)
        {
            var first = line.IndexAt(roof.From);
            var length = Positive(roof.To - roof.From, line.Length);
            var rows = new List<int>();
            for (var k = 0; k * step * line.Spacing < length; k++) rows.Add(first + k * step);
            rows.Add(first + (int)MathF.Round(length / line.Spacing));
            float Ceiling(int i) => line[i].Position.Y + roof.Height;
            Vector3 At(int i, float offset, float y) => line.Surface(i, offset) with { Y = y };
            foreach (var side in new[] { -1, 1 })
            {
                Band(b, line, rows, i => line.Surface(i, side * foot) + Vector3.UnitY * data.WallHeight, i => At(i, side * foot, Ceiling(i)), i => line[i].Right * -side);
                Band(b, line, rows, i => At(i, side * back, GroundLevel - 0.3f), i => At(i, side * back, Ceiling(i) + thickness), i => line[i].Right * side);
            }
            Band(b, line, rows, i => At(i, -back, Ceiling(i)), i => At(i, back, Ceiling(i)), _ => -Vector3.UnitY);
            Band(b, line, rows, i => At(i, -back, Ceiling(i) + thickness), i => At(i, back, Ceiling(i) + thickness), _ => Vector3.UnitY);
            foreach (var (end, facing) in new[] { (rows[0], -1f), (rows[^1], 1f) })
            {
                var outward = line[end].Forward with { Y = 0f } * facing;
                var top = Ceiling(end) + thickness;
                b.AddQuad(At(end, -back, Ceiling(end)), At(end, back, Ceiling(end)), At(end, back, top), At(end, -back, top), outward, new Vector2(2f * back / 3f, thickness / 3f));
                foreach (var side in new[] { -1, 1 })
                {
                    var low = line.Surface(end, side * foot).Y + data.WallHeight;
                    b.AddQuad(At(end, side * foot, low), At(end, side * back, low), At(end, side * back, Ceiling(end)), At(end, side * foot, Ceiling(end)), outward, new Vector2(WallThickness / 3f, (Ceiling(end) - low) / 3f));
                }
            }
        }
        scene.CreateObject("Roof", root.Transform).AddComponent(new MeshRenderer { Mesh = b.ToMesh("roof"), Material = material });
    }

    /// <summary>An open band along some rows between a lower and an upper edge, facing the way a normal gives.</summary>
    private static void Band(MeshBuilder b, CourseLine line, List<int> rows, Func<int, Vector3> lower, Func<int, Vector3> upper, Func<int, Vector3> facing)
    {
        var first = b.VertexCount;
        foreach (var i in rows)
        {
            var normal = facing(i);
            // Measured from the band's own start, so a roof over the first point has no seam in its texture.
            var v = Positive(line[i].Distance - line[rows[0]].Distance, line.Length) / 3f;
            var low = lower(i);
            var high = upper(i);
            b.AddVertex(low, normal, new Vector2(0f, v));
            b.AddVertex(high, normal, new Vector2(Vector3.Distance(low, high) / 3f, v));
        }
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            var a = first + 2 * r;
            b.AddTriangle(a, a + 2, a + 1, facing(rows[r]));
            b.AddTriangle(a + 1, a + 2, a + 3, facing(rows[r]));
        }
    }

    /// <summary>A trigger box right across the course, wall to wall, facing along it.</summary>
    private static SceneObject Gate(Scene scene, SceneObject root, string name, CourseLine line, CourseData data, float distance, bool armed)
    {
        var s = line[line.IndexAt(distance)];
        var gate = scene.CreateObject(name, root.Transform);
        gate.Transform.SetPositionAndRotation(s.Position, Heading(s));
        var box = new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(2f * (data.WallOffset + WallThickness) + 2f, TriggerHeight, TriggerDepth),
            Center = new Vector3(0f, TriggerHeight * 0.5f - 2f, 0f),
        };
        gate.AddComponent(box);
        box.Enabled = armed;
        return gate;
    }

    /// <summary>The chequered band painted across the road at the finish.</summary>
    private static void FinishStripe(Scene scene, SceneObject root, CourseLine line, CourseData data, float distance)
    {
        var b = new MeshBuilder();
        var at = line.IndexAt(distance);
        var half = data.RoadWidth * 0.5f;
        var depth = Math.Max(1, (int)MathF.Round(1.5f / line.Spacing));
        var lift = new Vector3(0f, 0.02f, 0f);
        var a = b.AddVertex(line.Surface(at - depth, -half) + lift, Vector3.UnitY, new Vector2(0f, 0f));
        var c = b.AddVertex(line.Surface(at - depth, half) + lift, Vector3.UnitY, new Vector2(data.RoadWidth / 3f, 0f));
        var d = b.AddVertex(line.Surface(at + depth, half) + lift, Vector3.UnitY, new Vector2(data.RoadWidth / 3f, 0.375f));
        var e = b.AddVertex(line.Surface(at + depth, -half) + lift, Vector3.UnitY, new Vector2(0f, 0.375f));
        b.AddTriangle(a, c, d, Vector3.UnitY);
        b.AddTriangle(a, d, e, Vector3.UnitY);
        scene.CreateObject("FinishStripe", root.Transform).AddComponent(new MeshRenderer
        {
            Mesh = b.ToMesh("finish stripe"),
            Material = new Material("finish stripe", Colour.White, "checker"),
        });
    }

    /// <summary>The guide's waypoints: evenly spaced round the lap from the start spot, in course order.</summary>
    private static SceneObject Waypoints(Scene scene, SceneObject root, CourseLine line, float startDistance)
    {
        var container = scene.CreateObject("Waypoints", root.Transform);
        var count = Math.Max(4, (int)MathF.Round(line.Length / WaypointSpacing));
        for (var k = 0; k < count; k++)
        {
            var distance = startDistance + line.Length * k / count;
            var position = line.PositionAt(distance);
            var ahead = line.PositionAt(distance + 1f) - line.PositionAt(distance - 1f);
            var waypoint = scene.CreateObject("Waypoint" + k, container.Transform);
            waypoint.Transform.SetPositionAndRotation(position, Rotations.LookRotation(Vector3.Normalize(ahead with { Y = 0f })));
        }
        return container;
    }
}
