using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Content.Audio;

namespace Countersteer.Game.Content.Cars;

/// <summary>The generated meshes of one car body: painted panels, dark details and lights, glass, and the neon strip.</summary>
public sealed record CarBodyMeshes(Mesh Paint, Mesh Details, Mesh Glass, Mesh Neon);

/// <summary>
/// Low-poly car meshes from a <see cref="BodyShape"/>, in the driven object's frame: origin on the ground under
/// the middle of the car, +z forward. Flat-shaded panels, wheel arches cut over each axle, a glasshouse with
/// painted pillars, lamps front and rear, and an optional wing.
/// </summary>
public static class CarMeshes
{
    /// <summary>
    /// Wheel builds the tyre this wide and HalfTrack takes half of it off, so the outer face stays
    /// 0.03 beyond half the body width whatever the value. A body 1.8 wide puts the wheel centre at
    /// 0.81 and the tyre face at 0.93.
    /// </summary>
    public const float TyreWidth = 0.24f;
    private const int ArchSegments = 6;

    private static readonly Colour Underside = new(0.08f, 0.08f, 0.09f);
    private static readonly Colour Trim = new(0.12f, 0.12f, 0.13f);
    private static readonly Colour Headlamp = new(1f, 0.97f, 0.85f);
    private static readonly Colour TailLamp = new(0.85f, 0.05f, 0.05f);
    private static readonly Colour Plate = new(0.92f, 0.92f, 0.88f);
    private static readonly Colour GlassTint = new(0.10f, 0.14f, 0.20f);
    private static readonly Colour TyreRubber = new(0.09f, 0.09f, 0.10f);
    private static readonly Colour RimMetal = new(0.78f, 0.79f, 0.82f);
    private static readonly Colour HubMetal = new(0.35f, 0.36f, 0.40f);

    /// <summary>Height of the body's underside above the ground.</summary>
    public static float Clearance(BodyShape s) => MathF.Max(0.12f, s.WheelSize * 0.5f);

    /// <summary>Height of the waist line, where the glasshouse starts.</summary>
    public static float Belt(BodyShape s) => Clearance(s) + (s.Height - Clearance(s)) * 0.52f;

    /// <summary>Distance of each axle from the car's middle.</summary>
    public static float HalfWheelbase(BodyShape s) => s.Length * 0.31f;

    /// <summary>Distance of each wheel's centre from the car's centre line; the tyre's outer face sits just proud of the body.</summary>
    public static float HalfTrack(BodyShape s) => s.Width * 0.5f - TyreWidth * 0.5f + 0.03f;

    public static CarBodyMeshes Body(BodyShape s)
    {
        var paint = new MeshBuilder { Colour = Colour.White };
        var details = new MeshBuilder { Colour = Trim };
        var glass = new MeshBuilder { Colour = GlassTint };
        var neon = new MeshBuilder { Colour = Colour.White };
        LowerBody(s, paint, details);
        Glasshouse(s, paint, glass);
        Lamps(s, details);
        // Wing sets no colour on details and relies on Lamps having left it at Trim, so it has to
        // come after Lamps. A Spoiler of 0.01 or less means no wing.
        if (s.Spoiler > 0.01f) Wing(s, paint, details);
        NeonStrip(s, neon);
        return new CarBodyMeshes(paint.ToMesh("car paint"), details.ToMesh("car details"), glass.ToMesh("car glass"), neon.ToMesh("car neon"));
    }

    /// <summary>
    /// A tyre with a rim and five spokes on each face, its axle along x. Rim, hub and spokes are flat, a few millimetres
    /// proud of the face one above the other: sides that thin never show, and sixteen wheels on a course would send
    /// their triangles to every picture.
    /// </summary>
    public static Mesh Wheel(float radius)
    {
        var b = new MeshBuilder();
        var axleAlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        b.At(Vector3.Zero, axleAlongX);
        b.Colour = TyreRubber;
        b.Cylinder(Vector3.Zero, radius, TyreWidth, 18);
        foreach (var side in new[] { 1f, -1f })
        {
            var face = side * (TyreWidth * 0.5f + 0.004f);
            var outward = new Vector3(0, side, 0);
            b.Colour = RimMetal;
            b.Disc(new Vector3(0, face + side * 0.003f, 0), radius * 0.66f, 18, outward);
            b.Colour = HubMetal;
            b.Disc(new Vector3(0, face + side * 0.011f, 0), radius * 0.16f, 8, outward);
            for (var i = 0; i < 5; i++)
            {
                var spoke = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * i / 5f);
                b.At(Vector3.Zero, spoke);
                var y = face + side * 0.009f;
                float halfWidth = radius * 0.06f, from = radius * 0.11f, to = radius * 0.61f;
                b.AddQuad(new Vector3(-halfWidth, y, from), new Vector3(halfWidth, y, from), new Vector3(halfWidth, y, to), new Vector3(-halfWidth, y, to), outward, Vector2.One);
            }
            b.At(Vector3.Zero, axleAlongX);
        }
        return b.ToMesh("wheel");
    }

    // Lower body: a loft of cross-sections along z, the underside lifted into an arch over each axle.

    private readonly record struct Station(float Z, float Top, float WidthFactor, float Bottom);

    private static void LowerBody(BodyShape s, MeshBuilder paint, MeshBuilder details)
    {
        var stations = Stations(s);
        // Allocated once, outside the loop, and refilled for each pair of stations: stack memory
        // is only released on return, so a stackalloc inside the loop would grow with the station
        // count.
        Span<Vector3> a = stackalloc Vector3[8];
        Span<Vector3> b = stackalloc Vector3[8];
        for (var i = 0; i + 1 < stations.Count; i++)
        {
            Section(s, stations[i], a);
            Section(s, stations[i + 1], b);
            for (var k = 0; k < 8; k++)
            {
                var k1 = (k + 1) % 8;
                var centre = (a[k] + a[k1] + b[k] + b[k1]) * 0.25f;
                // A point on the centre line at half the section's height and at the panel's own
                // z. Subtracting it from the panel's centre gives a direction with no z part,
                // which Quad uses only to tell outside from inside.
                var axis = new Vector3(0, (stations[i].Bottom + stations[i].Top) * 0.5f, centre.Z);
                // Segment 7 closes the section along the underside.
                var target = k == 7 ? details : paint;
                var saved = target.Colour;
                if (k == 7) target.Colour = Underside;
                Quad(target, a[k], a[k1], b[k1], b[k], centre - axis);
                target.Colour = saved;
            }
        }
        EndCap(s, stations[0], paint, -1f);
        EndCap(s, stations[^1], paint, 1f);
    }

    private static List<Station> Stations(BodyShape s)
    {
        var half = s.Length * 0.5f;
        var wheelbase = HalfWheelbase(s);
        var archRadius = ArchRadius(s);
        // The loft only sees the profile functions at these z values, so a bend they describe
        // shows only if a station lies near it. The 0.12 entries match where BottomAt starts to
        // lift the bumpers.
        var zs = new List<float> { -half, -half + 0.12f, half - 0.5f, half - 0.12f, half };
        // Cosine steps crowd the stations towards the arch's ends, where its curve is steepest:
        // with six segments they fall at 1, 0.87, 0.5 and 0 radii either side of the axle.
        foreach (var axle in new[] { -wheelbase, wheelbase })
            for (var i = 0; i <= ArchSegments; i++)
                zs.Add(axle - archRadius * MathF.Cos(MathF.PI * i / ArchSegments));
        zs.Sort();
        var list = new List<Station>();
        foreach (var z in zs)
        {
            // An arch that reaches past a bumper loses the stations outside the body.
            if (z < -half || z > half) continue;
            // Needs the sorted order: a station closer than 0.03 to the last one kept is dropped,
            // which removes duplicates and sliver panels. The rearmost of a close pair wins.
            if (list.Count > 0 && z - list[^1].Z < 0.03f) continue;
            list.Add(new Station(z, TopAt(s, z), WidthAt(s, z), BottomAt(s, z)));
        }
        return list;
    }

    /// <summary>
    /// WheelSize is the wheel's radius, so a wheel of 0.33 gets an arch of 0.39. Stations and
    /// BottomAt must use the same value, or the samples would miss the edges of the cut.
    /// </summary>
    private static float ArchRadius(BodyShape s) => s.WheelSize * 1.18f;

    // Deck and bonnet lines: the nose drops, the tail a little less.
    private static float TopAt(BodyShape s, float z)
    {
        var half = s.Length * 0.5f;
        var belt = Belt(s);
        var noseStart = half - 0.54f;
        // The top sits 0.05 below the belt as soon as the nose starts, then falls a further 0.14
        // over the next 0.5, ending 0.19 below it. The loft spreads that first step between the
        // stations on either side.
        if (z > noseStart) return belt - 0.05f - 0.14f * Maths.Clamp01((z - noseStart) / 0.5f);
        if (z < -half + 0.2f) return belt - 0.06f * Maths.Clamp01((-half + 0.2f - z) / 0.2f);
        return belt;
    }

    /// <summary>
    /// Full width up to 0.35 from either end, then narrowing evenly to 0.9 at the bumper; halfway,
    /// at 0.175, the factor is 0.95.
    /// </summary>
    private static float WidthAt(BodyShape s, float z) => 0.9f + 0.1f * Maths.Clamp01((s.Length * 0.5f - MathF.Abs(z)) / 0.35f);

    // The underside: lifted at the bumpers and arched over each axle.
    private static float BottomAt(BodyShape s, float z)
    {
        var half = s.Length * 0.5f;
        var clearance = Clearance(s);
        var bottom = clearance;
        if (z > half - 0.12f) bottom = clearance + 0.02f + 0.08f * (z - (half - 0.12f)) / 0.12f;
        if (z < -half + 0.12f) bottom = clearance + 0.06f * (-half + 0.12f - z) / 0.12f;
        var archRadius = ArchRadius(s);
        foreach (var axle in new[] { -HalfWheelbase(s), HalfWheelbase(s) })
        {
            var dz = z - axle;
            // Also keeps the square root below from getting a negative number.
            if (MathF.Abs(dz) > archRadius) continue;
            // Starts at axle height and adds a slightly flattened circle. For a wheel of 0.33 the
            // underside is at 0.33 at the arch's ends and 0.69 over the axle, just above the
            // tyre's top at 0.66.
            var lift = s.WheelSize + MathF.Sqrt(archRadius * archRadius - dz * dz) * 0.92f;
            bottom = MathF.Max(bottom, lift);
        }
        // Leaves at least 0.14 of body between the arch and the waist line. With a Height of 1.3
        // and a wheel of 0.33 the belt is at 0.755, so the arch is cut flat at 0.615.
        return MathF.Min(bottom, Belt(s) - 0.14f);
    }

    // Eight points round the section, from the bottom left corner anticlockwise seen from the front.
    private static void Section(BodyShape s, Station st, Span<Vector3> points)
    {
        var w = s.Width * 0.5f * st.WidthFactor;
        // Bevel and shoulder take at most 30% of the height each, so the side points stay in order
        // where an arch squeezes the section: at a height of 0.14 each takes 0.042 and 0.056 of
        // flat side remains.
        var bevel = MathF.Min(0.1f, (st.Top - st.Bottom) * 0.3f);
        var shoulder = st.Top - MathF.Min(0.09f, (st.Top - st.Bottom) * 0.3f);
        // LowerBody picks the underside by index, so points 7 and 0 must stay the two bottom
        // corners.
        points[0] = new Vector3(-w * 0.95f, st.Bottom, st.Z);
        points[1] = new Vector3(-w, st.Bottom + bevel, st.Z);
        points[2] = new Vector3(-w, shoulder, st.Z);
        points[3] = new Vector3(-w * 0.93f, st.Top, st.Z);
        points[4] = new Vector3(w * 0.93f, st.Top, st.Z);
        points[5] = new Vector3(w, shoulder, st.Z);
        points[6] = new Vector3(w, st.Bottom + bevel, st.Z);
        points[7] = new Vector3(w * 0.95f, st.Bottom, st.Z);
    }

    private static void EndCap(BodyShape s, Station st, MeshBuilder paint, float direction)
    {
        Span<Vector3> ring = stackalloc Vector3[8];
        Section(s, st, ring);
        var normal = new Vector3(0, 0, direction);
        // The cap is a fan round this middle vertex. It adds its own ring rather than sharing the
        // side panels' vertices, so its normal points straight along z and the edge stays sharp.
        var hub = paint.AddVertex(new Vector3(0, (st.Top + st.Bottom) * 0.5f, st.Z), normal, new Vector2(0.5f, 0.5f));
        var first = paint.VertexCount;
        foreach (var p in ring) paint.AddVertex(p, normal, Vector2.Zero);
        for (var k = 0; k < 8; k++) paint.AddTriangle(hub, first + k, first + (k + 1) % 8, normal);
    }

    // Glasshouse: a frustum on the waist line; glass panes sit inset on painted panels, leaving pillars.

    private static void Glasshouse(BodyShape s, MeshBuilder paint, MeshBuilder glass)
    {
        var half = s.Length * 0.5f;
        var belt = Belt(s);
        var rise = s.Height - belt;
        var screenBase = half - s.Bonnet * s.Length;
        var screenTop = screenBase - rise * 1.45f;
        var roofBack = screenTop - s.Cabin * s.Length;
        // Stops the rear window's foot 0.35 short of the tail; a long cabin gets a steeper rear
        // window instead. With Length 4, Bonnet 0.25, Cabin 0.3 and a rise of 0.545, the roof ends
        // at -0.99 and the foot would fall at -1.67, so it is held at -1.65.
        var rearBase = MathF.Max(roofBack - rise * 1.25f, -half + 0.35f);
        var wb = s.Width * 0.5f * 0.9f;
        var wt = s.Width * 0.5f * 0.74f;

        Vector3 bfl = new(-wb, belt, screenBase), bfr = new(wb, belt, screenBase);
        Vector3 brl = new(-wb, belt, rearBase), brr = new(wb, belt, rearBase);
        Vector3 tfl = new(-wt, s.Height, screenTop), tfr = new(wt, s.Height, screenTop);
        Vector3 trl = new(-wt, s.Height, roofBack), trr = new(wt, s.Height, roofBack);
        // A point within the cabin, used only so that each pane can tell which way is out.
        var inside = new Vector3(0, belt + rise * 0.4f, (screenBase + rearBase) * 0.5f);

        Quad(paint, tfl, tfr, trr, trl, Vector3.UnitY);
        Pane(paint, glass, bfl, bfr, tfr, tfl, inside, 0.07f);
        Pane(paint, glass, brr, brl, trl, trr, inside, 0.08f);
        Pane(paint, glass, bfl, tfl, trl, brl, inside, 0.12f);
        Pane(paint, glass, bfr, brr, trr, tfr, inside, 0.12f);
    }

    private static void Pane(MeshBuilder paint, MeshBuilder glass, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, float frame)
    {
        var centre = (a + b + c + d) * 0.25f;
        var outward = centre - inside;
        var normal = Quad(paint, a, b, c, d, outward);
        // Moves a corner towards the pane's centre by the frame fraction, so 0.12 leaves 88% of
        // the distance and the uncovered paint forms the pillars. The 0.006 along the outward
        // normal keeps the glass from flickering against the panel behind it.
        Vector3 Inset(Vector3 p) => p + (centre - p) * frame + normal * 0.006f;
        Quad(glass, Inset(a), Inset(b), Inset(c), Inset(d), outward);
    }

    // Details: lamps, grille, plate, the wing, and the under-body neon.

    private static void Lamps(BodyShape s, MeshBuilder details)
    {
        var half = s.Length * 0.5f;
        var clearance = Clearance(s);
        var belt = Belt(s);
        var w = s.Width * 0.5f * 0.9f;
        var lampY = TopAt(s, half) - 0.07f;
        // With FacingBox's own shift of 0.01 and depth of 0.03, a lamp spans 0.001 to 0.031 beyond
        // the body's end, just clear of the end cap.
        var front = half + 0.006f;
        var rear = -half - 0.006f;
        foreach (var side in new[] { -1f, 1f })
        {
            details.Colour = Headlamp;
            FacingBox(details, new Vector3(side * w * 0.68f, lampY, front), new Vector2(w * 0.42f, 0.09f), 1f);
            details.Colour = TailLamp;
            FacingBox(details, new Vector3(side * w * 0.7f, belt - 0.13f, rear), new Vector2(w * 0.4f, 0.1f), -1f);
        }
        details.Colour = Trim;
        FacingBox(details, new Vector3(0, lampY - 0.03f, front), new Vector2(w * 0.7f, 0.14f), 1f);
        FacingBox(details, new Vector3(0, clearance + 0.12f, front), new Vector2(w * 1.7f, 0.1f), 1f);
        FacingBox(details, new Vector3(0, clearance + 0.1f, rear), new Vector2(w * 1.8f, 0.1f), -1f);
        details.Colour = Plate;
        FacingBox(details, new Vector3(0, belt - 0.28f, rear - 0.002f), new Vector2(0.44f, 0.11f), -1f);
        details.Colour = Trim;
        // Tailpipe.
        FacingBox(details, new Vector3(s.Width * 0.28f, clearance + 0.04f, rear - 0.02f), new Vector2(0.09f, 0.07f), -1f);
    }

    private static void Wing(BodyShape s, MeshBuilder paint, MeshBuilder details)
    {
        var half = s.Length * 0.5f;
        // Sunk 0.03 below the belt so the supports start inside the deck and show no gap. The
        // blade's height is measured from here, which makes each support exactly Spoiler tall.
        var deck = Belt(s) - 0.03f;
        var z = -half + 0.2f;
        var height = deck + s.Spoiler;
        paint.Box(new Vector3(0, height, z), new Vector3(s.Width * 0.92f, 0.04f, 0.3f));
        foreach (var side in new[] { -1f, 1f })
        {
            details.Box(new Vector3(side * s.Width * 0.3f, (deck + height) * 0.5f, z + 0.03f), new Vector3(0.05f, s.Spoiler, 0.1f));
            // The blade is 0.92 of the width across, so 0.46 centres an end plate on each tip.
            details.Box(new Vector3(side * s.Width * 0.46f, height + 0.02f, z), new Vector3(0.02f, 0.12f, 0.34f));
        }
    }

    private static void NeonStrip(BodyShape s, MeshBuilder neon)
    {
        var y = Clearance(s) + 0.015f;
        var x = s.Width * 0.5f * 0.9f;
        // Each side strip stops 1.3 wheel radii short of the axles, clear of the arches at 1.18.
        // Length 4 with a wheel of 0.33 gives 1.62; a short car still gets 0.4.
        var length = HalfWheelbase(s) * 2f - s.WheelSize * 2.6f;
        foreach (var side in new[] { -1f, 1f })
            neon.Box(new Vector3(side * x, y, 0), new Vector3(0.04f, 0.03f, MathF.Max(0.4f, length)));
        neon.Box(new Vector3(0, y, -s.Length * 0.5f + 0.3f), new Vector3(s.Width * 0.7f, 0.03f, 0.04f));
    }

    // A thin box facing ±z, so a lamp reads from the front, the sides and above.
    private static void FacingBox(MeshBuilder b, Vector3 centre, Vector2 size, float direction) =>
        b.Box(centre + new Vector3(0, 0, direction * 0.01f), new Vector3(size.X, size.Y, 0.03f));

    /// <summary>A flat-shaded quad whose front faces along <paramref name="outward"/>; returns its unit normal.</summary>
    private static Vector3 Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        // The cross product of the diagonals gives a fair normal even if the corners are not quite
        // in one plane or two of them coincide. Its sign depends on the corner order, so callers
        // may list corners either way round and let outward decide.
        var n = Vector3.Cross(p2 - p0, p3 - p1);
        // A quad with almost no area has no usable normal, and normalising a zero vector would
        // give NaN. The fallback needs outward to be non-zero.
        if (n.LengthSquared() < 1e-12f) n = outward;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0) n = -n;
        b.AddQuad(p0, p1, p2, p3, n, Vector2.One);
        return n;
    }
}
