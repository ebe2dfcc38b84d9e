using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Draws every particle as a camera-facing hexagon through raylib's batch: blended systems first, then additive
/// ones, each group sorted by texture so each texture is one batch. The hexagon hugs the soft dot of the particle
/// textures, whose square's corners and rim are transparent: it shades about half the pixels a quad would, and
/// overlapping smoke is where software GL spends its time.
/// </summary>
internal sealed class ParticleRenderer
{
    private const int Quads = 0x0007;
    // Half-width of the hexagon across its flats, in units of the particle's half size. The dot's alpha
    // beyond it is under 1% of the particle's own, less than one step of an 8-bit channel.
    private const float HexagonInradius = 0.8f;
    private static readonly float s_hexagonCorner = HexagonInradius / MathF.Cos(MathF.PI / 6f);
    // The six corners' directions, a flat side facing each way of the particle's spin.
    private static readonly Vector2[] s_corners = Corners();
    private static readonly Comparison<ParticleSystem> s_byBlendThenTexture = (a, b) =>
        a.Additive != b.Additive ? a.Additive.CompareTo(b.Additive) : string.CompareOrdinal(a.Texture, b.Texture);

    private readonly TextureCache _textures;
    private readonly List<ParticleSystem> _order = new();

    public ParticleRenderer(TextureCache textures) => _textures = textures;

    /// <summary>Particles nearer the eye than this are not drawn, and fade in over the next few metres.</summary>
    public const float NearFade = 1.5f;
    private const float FadeLength = 4f;
    // Below this the particle adds under one step of an 8-bit channel even at its brightest texel.
    private const float InvisibleAlpha = 1f / 512f;

    /// <param name="blend">How far the picture is from the previous game frame to the last: particles are drawn back
    /// along their velocity by the rest of the last frame's length.</param>
    public void Draw(Scene scene, Vector3 eye, Quaternion cameraRotation, DrawListRecorder? recorder = null, float blend = 1f)
    {
        var systems = scene.ParticleSystems;
        _order.Clear();
        for (var s = 0; s < systems.Count; s++)
            if (systems[s].ParticleCount > 0) _order.Add(systems[s]);
        if (_order.Count == 0) return;
        _order.Sort(s_byBlendThenTexture);

        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        Flush(recorder, DrawListRecorder.State.World | DrawListRecorder.State.DepthWrite | DrawListRecorder.State.Cull);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var additive = false;
        for (var s = 0; s < _order.Count; s++)
        {
            var system = _order[s];
            if (system.Additive && !additive)
            {
                // Changing the blend mode flushes the batch: record what is in it first.
                Flush(recorder, DrawListRecorder.State.World);
                Raylib.BeginBlendMode(BlendMode.Additive);
                additive = true;
            }
            var texture = _textures.Get(system.Texture);
            recorder?.KnowTexture(texture);
            // Same texture and mode as the system before: rlgl carries on the same batch entry.
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(Quads);
            DrawParticles(system, eye, right, up, (1f - blend) * system.LastFrameSeconds);
            Rlgl.End();
        }
        Flush(recorder, additive ? DrawListRecorder.State.World | DrawListRecorder.State.Additive : DrawListRecorder.State.World);
        Rlgl.SetTexture(0);
        if (additive) Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawParticles(ParticleSystem system, Vector3 eye, Vector3 right, Vector3 up, float back)
    {
        var particles = system.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            p.Position -= p.Velocity * back;
            // Smoke blown at the camera would fill the screen: costly in software GL and ugly anywhere.
            var near = (Vector3.Distance(p.Position, eye) - NearFade) / FadeLength;
            if (near <= 0) continue;
            var tint = system.ColourOf(p);
            if (near < 1) tint = tint.WithAlpha(tint.A * near);
            if (tint.A < InvisibleAlpha) continue;
            var colour = SceneRenderer.ToColor(tint);
            var half = system.SizeOf(p) * 0.5f;
            // A fixed spin per particle so a cloud does not look stamped.
            var (sin, cos) = MathF.SinCos(p.Variation * MathF.Tau);
            var a = (right * cos + up * sin) * half;
            var b = (up * cos - right * sin) * half;
            // Two quads make the hexagon: corners 0-1-2-3 and 3-4-5-0.
            Rlgl.CheckRenderBatchLimit(8);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            Corner(p.Position, a, b, 0); Corner(p.Position, a, b, 1); Corner(p.Position, a, b, 2); Corner(p.Position, a, b, 3);
            Corner(p.Position, a, b, 3); Corner(p.Position, a, b, 4); Corner(p.Position, a, b, 5); Corner(p.Position, a, b, 0);
        }
    }

    private static void Corner(Vector3 centre, Vector3 a, Vector3 b, int k)
    {
        var c = s_corners[k];
        var p = centre + a * c.X + b * c.Y;
        Rlgl.TexCoord2f(0.5f + 0.5f * c.X, 0.5f - 0.5f * c.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Vector2[] Corners()
    {
        var corners = new Vector2[6];
        for (var k = 0; k < 6; k++)
        {
            var angle = MathF.PI / 3f * k;
            corners[k] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * s_hexagonCorner;
        }
        return corners;
    }

    private static void Flush(DrawListRecorder? recorder, DrawListRecorder.State state)
    {
        if (recorder is { Recording: true }) recorder.Flush(state);
        else Rlgl.DrawRenderBatchActive();
    }
}
