/*
 * Draws tyre marks by joining each sliding rear wheel's last recorded edge to its present one with
 * a quad. OnCreate sets up one memory slot per rear wheel; OnLateFrame, after the cars have moved,
 * decides which wheels leave a mark, and WriteQuad puts it into the mesh's ring. The mesh is
 * uploaded at most once a frame.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Content;

/// <summary>
/// Lays dark tyre marks behind the rear wheels of sliding cars into one dynamic mesh: a ring of quads,
/// oldest overwritten first. Nothing is allocated after the start.
/// </summary>
public sealed class ShowcaseSkidTrail : Component
{
    /// <summary>
    /// Shared by all wheels: with four cars sliding, eight wheels get 128 quads each, at least 45 m
    /// of marks at the default spacing.
    /// </summary>
    public int Quads = 1024;
    public ShowcaseCarMover[] Cars = Array.Empty<ShowcaseCarMover>();
    public float MarkWidth = 0.28f;
    public float Spacing = 0.35f;
    /// <summary>Rewrite and re-upload the whole mesh every frame (load testing).</summary>
    public bool RewriteEveryFrame;

    /// <summary>The mark mesh; made by <see cref="CreateMesh"/> so a renderer can be given it while the scene is built.</summary>
    public Mesh Mesh = null!;

    private Vector3[] _lastLeft = Array.Empty<Vector3>();
    private Vector3[] _lastRight = Array.Empty<Vector3>();
    private bool[] _hasLast = Array.Empty<bool>();
    private int _next;

    protected override void OnCreate()
    {
        Mesh ??= CreateMesh(Quads);
        // Two rear wheels per car, found at car * 2 + side.
        var count = Cars.Length * 2;
        _lastLeft = new Vector3[count];
        _lastRight = new Vector3[count];
        _hasLast = new bool[count];
    }

    protected override void OnLateFrame()
    {
        var changed = RewriteEveryFrame;
        for (var c = 0; c < Cars.Length; c++)
        {
            var car = Cars[c].Transform;
            var sliding = Cars[c].SlideAmount > 0.25f;
            for (var side = 0; side < 2; side++)
            {
                var slot = c * 2 + side;
                var wheel = car.TransformPoint(new Vector3(side == 0 ? -0.8f : 0.8f, 0, -1.25f));
                wheel.Y = 0.03f;
                if (!sliding)
                {
                    // Forgets the last edge, so the next slide starts a new mark instead of
                    // stretching a quad across the gap.
                    _hasLast[slot] = false;
                    continue;
                }
                var across = car.Right * (MarkWidth * 0.5f);
                across.Y = 0;
                var left = wheel - across;
                var right = wheel + across;
                // Too close to the last edge: that edge is kept, so the distance builds up over
                // frames until it reaches Spacing.
                if (_hasLast[slot] && Vector3.Distance((left + right) * 0.5f, (_lastLeft[slot] + _lastRight[slot]) * 0.5f) < Spacing) continue;
                if (_hasLast[slot])
                {
                    // Harder slides mark darker: a slide of 0.5 gives alpha 110, and 1 or more
                    // gives 160, well within a byte.
                    WriteQuad(_lastLeft[slot], _lastRight[slot], left, right, (byte)(60 + 100 * Math.Min(1f, Cars[c].SlideAmount)));
                    changed = true;
                }
                _lastLeft[slot] = left;
                _lastRight[slot] = right;
                _hasLast[slot] = true;
            }
        }
        if (changed) Mesh.MarkChanged();
    }

    public static Mesh CreateMesh(int quads)
    {
        var mesh = MeshBuilder.CreateDynamic(quads, "skid trail");
        // Vertices change after creation, so fixed, huge bounds keep the renderer from skipping
        // marks that are in view.
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(10000));
        return mesh;
    }

    private void WriteQuad(Vector3 leftOld, Vector3 rightOld, Vector3 leftNew, Vector3 rightNew, byte alpha)
    {
        // Quad k owns vertices 4k to 4k + 3 and indices 6k to 6k + 5, so overwriting the oldest
        // quad leaves the others untouched.
        var k = _next;
        _next = (_next + 1) % Quads;
        var v = Mesh.Vertices;
        var uv = Mesh.Uvs;
        var colours = Mesh.Colours;
        v[4 * k] = leftOld;
        v[4 * k + 1] = rightOld;
        v[4 * k + 2] = leftNew;
        v[4 * k + 3] = rightNew;
        uv[4 * k] = new Vector2(0, 0);
        uv[4 * k + 1] = new Vector2(1, 0);
        uv[4 * k + 2] = new Vector2(0, 1);
        uv[4 * k + 3] = new Vector2(1, 1);
        for (var i = 0; i < 4; i++) colours[4 * k + i] = new Rgba8(12, 12, 12, alpha);
        // Clockwise from above: (left-old, left-new, right-old) and (left-new, right-new, right-old).
        var ix = Mesh.Indices;
        ix[6 * k] = 4 * k;
        ix[6 * k + 1] = 4 * k + 2;
        ix[6 * k + 2] = 4 * k + 1;
        ix[6 * k + 3] = 4 * k + 2;
        ix[6 * k + 4] = 4 * k + 3;
        ix[6 * k + 5] = 4 * k + 1;
    }
}
