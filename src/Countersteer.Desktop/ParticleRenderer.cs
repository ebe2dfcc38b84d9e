using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>Draws every particle as a textured quad facing the camera, through raylib's batch.</summary>
internal sealed class ParticleRenderer
{
    private const int Quads = 0x0007;
    private readonly TextureCache _textures;

    public ParticleRenderer(TextureCache textures) => _textures = textures;

    /// <summary>Particles nearer the eye than this are not drawn, and fade in over the next few metres.</summary>
    public const float NearFade = 1.5f;
    private const float FadeLength = 4f;

    public void Draw(Scene scene, Vector3 eye, Quaternion cameraRotation, DrawListRecorder? recorder = null)
    {
        var systems = scene.ParticleSystems;
        if (systems.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            if (particles.Length == 0) continue;
            if (system.Additive)
            {
                // Changing the blend mode flushes the batch: record what is in it first.
                Flush(recorder, DrawListRecorder.State.World);
                Raylib.BeginBlendMode(BlendMode.Additive);
            }
            var texture = _textures.Get(system.Texture);
            recorder?.KnowTexture(texture);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(Quads);
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Smoke blown at the camera would fill the screen: costly in software GL and ugly anywhere.
                var near = (Vector3.Distance(p.Position, eye) - NearFade) / FadeLength;
                if (near <= 0) continue;
                var half = system.SizeOf(p) * 0.5f;
                var tint = system.ColourOf(p);
                var colour = SceneRenderer.ToColor(near < 1 ? tint.WithAlpha(tint.A * near) : tint);
                // A fixed spin per particle so a cloud does not look stamped.
                var angle = p.Variation * MathF.Tau;
                var (sin, cos) = MathF.SinCos(angle);
                var a = (right * cos + up * sin) * half;
                var b = (up * cos - right * sin) * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.Position.X - a.X + b.X, p.Position.Y - a.Y + b.Y, p.Position.Z - a.Z + b.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.Position.X - a.X - b.X, p.Position.Y - a.Y - b.Y, p.Position.Z - a.Z - b.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.Position.X + a.X - b.X, p.Position.Y + a.Y - b.Y, p.Position.Z + a.Z - b.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.Position.X + a.X + b.X, p.Position.Y + a.Y + b.Y, p.Position.Z + a.Z + b.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (system.Additive)
            {
                Flush(recorder, DrawListRecorder.State.World | DrawListRecorder.State.Additive);
                Raylib.EndBlendMode();
            }
        }
        Flush(recorder, DrawListRecorder.State.World);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Flush(DrawListRecorder? recorder, DrawListRecorder.State state)
    {
        if (recorder is { Recording: true }) recorder.Flush(state);
        else Rlgl.DrawRenderBatchActive();
    }
}
