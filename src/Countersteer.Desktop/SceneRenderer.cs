using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Countersteer.Engine.Rendering.Mesh;
using EngineMaterial = Countersteer.Engine.Rendering.Material;
using EngineCamera = Countersteer.Engine.Rendering.Camera;

namespace Countersteer.Desktop;

/// <summary>
/// Draws a scene's 3-D view: the sky gradient, opaque meshes, transparent meshes back to front,
/// then particles, all through the lit shader and the active camera. Allocates nothing per frame
/// once every mesh and texture in view has been uploaded.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, int> _lastUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private readonly TextureCache _textures;
    private readonly ParticleRenderer _particles;
    // Cached delegates: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> s_farthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<(float Size, MeshRenderer Renderer)> s_smallestFirst = (a, b) => a.Size.CompareTo(b.Size);
    private (float Distance, MeshRenderer Renderer)[] _transparent = new (float, MeshRenderer)[64];
    private (float Size, MeshRenderer Renderer)[] _opaque = new (float, MeshRenderer)[256];
    private int _frame;
    private readonly Vector4[] _frustum = new Vector4[6];

    private readonly int _locBaseColour, _locEmission, _locSunDirection, _locSunColour, _locAmbient,
        _locFogColour, _locFog, _locViewPosition, _locFlags, _locTexOffset, _locTexScale;

    public SceneRenderer(Log log)
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the lit shader did not compile");
        _locBaseColour = Raylib.GetShaderLocation(_shader, "baseColour");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locSunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _locSunColour = Raylib.GetShaderLocation(_shader, "sunColour");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locFogColour = Raylib.GetShaderLocation(_shader, "fogColour");
        _locFog = Raylib.GetShaderLocation(_shader, "fog");
        _locViewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        _locFlags = Raylib.GetShaderLocation(_shader, "flags");
        _locTexOffset = Raylib.GetShaderLocation(_shader, "texOffset");
        _locTexScale = Raylib.GetShaderLocation(_shader, "texScale");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _textures = new TextureCache(log);
        _particles = new ParticleRenderer(_textures);
    }

    /// <summary>Generated textures by name, shared with the UI painter.</summary>
    public TextureCache Textures => _textures;

    /// <summary>Set for the one frame whose draw list is written for the bare baseline.</summary>
    public DrawListRecorder? Recorder { get; set; }

    /// <summary>Draw calls and triangles of the last frame.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>Milliseconds spent issuing the last frame's mesh draws.</summary>
    public double MeshPassMilliseconds { get; private set; }

    public void Draw(Scene scene, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        MeshPassMilliseconds = 0;
        var lighting = scene.Lighting;
        var camera = scene.ActiveCamera;
        Recorder?.BeginFrame(ToColor(lighting.SkyHorizon));
        DrawSky(lighting, camera, width, height);
        Flush(0);
        if (camera is null) return;

        var aspect = width / (float)Math.Max(height, 1);
        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var view = ViewMath.View(eye, rotation);
        var projection = ViewMath.Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far);

        // BeginMode3D pushes the 2-D projection so EndMode3D can restore it; the matrices are then replaced by ours.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(CullFront);
        Recorder?.SetCamera(Matrix4x4.Transpose(projection), Matrix4x4.Transpose(view));

        SetFrustum(view * projection);
        SetSceneUniforms(lighting, eye);
        var transparentCount = 0;
        var opaqueCount = 0;
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.Material is null) continue;
            // Out of view is not out of use: upload at first sight and keep it for when it comes back,
            // so turning the camera never allocates.
            _lastUsed[r.Mesh] = _frame;
            if (!_meshes.ContainsKey(r.Mesh)) _meshes[r.Mesh] = new GpuMesh(r.Mesh);
            if (!InView(r)) continue;
            if (r.Material.Transparent)
            {
                if (transparentCount == _transparent.Length) Array.Resize(ref _transparent, transparentCount * 2);
                _transparent[transparentCount++] = (Vector3.DistanceSquared(eye, r.Transform.Position), r);
                continue;
            }
            if (opaqueCount == _opaque.Length) Array.Resize(ref _opaque, opaqueCount * 2);
            _opaque[opaqueCount++] = (r.Mesh.Bounds.Size.LengthSquared(), r);
        }

        // Small things first: cars and props usually stand in front of the road and the ground, and
        // whatever the depth test rejects early is never shaded (software GL is fill-bound).
        var passStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _opaque.AsSpan(0, opaqueCount).Sort(s_smallestFirst);
        for (var i = 0; i < opaqueCount; i++)
        {
            DrawRenderer(_opaque[i].Renderer);
            _opaque[i] = default;
        }

        if (transparentCount > 0)
        {
            _transparent.AsSpan(0, transparentCount).Sort(s_farthestFirst);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparentCount; i++)
            {
                DrawRenderer(_transparent[i].Renderer);
                _transparent[i] = default;
            }
            Rlgl.EnableDepthMask();
        }
        MeshPassMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(passStart).TotalMilliseconds;

        _particles.Draw(scene, eye, rotation, Recorder);
        Flush(DrawListRecorder.State.World | DrawListRecorder.State.DepthWrite | DrawListRecorder.State.Cull);
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();

        if (_frame % 120 == 0) ReleaseUnused();
    }

    private void Flush(DrawListRecorder.State state)
    {
        if (Recorder is { Recording: true } recorder) recorder.Flush(state);
        else Rlgl.DrawRenderBatchActive();
    }

    private void DrawSky(SceneLighting lighting, EngineCamera? camera, int width, int height)
    {
        var horizon = height * 0.55f;
        if (camera is not null)
        {
            var forward = camera.Transform.Forward;
            forward.Y = 0;
            if (forward.LengthSquared() > 1e-6f)
            {
                var far = camera.Transform.Position + Vector3.Normalize(forward) * camera.Far * 0.5f;
                var onScreen = camera.WorldToScreen(far, width, height);
                if (onScreen.Z > 0 && float.IsFinite(onScreen.Y)) horizon = onScreen.Y;
            }
        }
        var h = (int)Math.Clamp(horizon, height * 0.05f, height);
        // Clearing is cheap; the gradient is drawn only where sky shows above the horizon.
        Raylib.ClearBackground(ToColor(lighting.SkyHorizon));
        Raylib.DrawRectangleGradientV(0, 0, width, h, ToColor(lighting.SkyTop), ToColor(lighting.SkyHorizon));
    }

    /// <summary>The six planes of the view volume, normals pointing in (rows of the clip transform combined).</summary>
    private void SetFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c4 + c1;
        _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2;
        _frustum[3] = c4 - c2;
        _frustum[4] = c4 + c3;
        _frustum[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            _frustum[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
        }
    }

    /// <summary>Whether a renderer's bounding sphere touches the view; a mesh without bounds is always drawn.</summary>
    private bool InView(MeshRenderer r)
    {
        var bounds = r.Mesh!.Bounds;
        if (bounds.Size == Vector3.Zero) return true;
        var t = r.Transform;
        var scale = t.LossyScale;
        var radius = bounds.Size.Length() * 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var centre = t.TransformPoint(bounds.Centre);
        for (var i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    private void SetSceneUniforms(SceneLighting l, Vector3 eye)
    {
        Raylib.SetShaderValue(_shader, _locSunDirection, Vector3.Normalize(l.SunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColour, Rgb(l.SunColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, Rgb(l.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColour, Rgb(l.FogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFog, new Vector3(l.FogStart, l.FogEnd, l.FogEnabled ? 1 : 0), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPosition, eye, ShaderUniformDataType.Vec3);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var gpu = Upload(r.Mesh!);
        if (gpu.ChunkCount == 0) return;
        var m = r.Material!;
        Raylib.SetShaderValue(_shader, _locBaseColour, Rgba(m.Colour), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locEmission, Rgba(m.Emission), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locTexOffset, m.TextureOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locTexScale, m.TextureScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locFlags, new Vector3(m.UseVertexColours ? 1 : 0, m.Unlit ? 1 : 0, m.Specular), ShaderUniformDataType.Vec3);
        var texture = _textures.Get(m.Texture);
        _material.Maps[0].Texture = texture;
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        var world = Matrix4x4.Transpose(r.Transform.LocalToWorld);
        for (var i = 0; i < gpu.ChunkCount; i++)
        {
            var chunk = gpu.Chunk(i);
            Recorder?.Mesh(gpu, i, texture, Rgba(m.Colour), world, DrawListRecorder.State.World
                | (m.Transparent ? 0 : DrawListRecorder.State.DepthWrite) | (m.DoubleSided ? 0 : DrawListRecorder.State.Cull));
            Raylib.DrawMesh(chunk, _material, world);
            DrawCalls++;
            Triangles += chunk.TriangleCount;
        }
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private GpuMesh Upload(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh);
            _meshes[mesh] = gpu;
        }
        else gpu.Refresh();
        return gpu;
    }

    /// <summary>Frees meshes no renderer has held for a while (a scene that went away).</summary>
    private void ReleaseUnused()
    {
        foreach (var (mesh, frame) in _lastUsed)
            if (_frame - frame > 240) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
            _lastUsed.Remove(mesh);
        }
        _stale.Clear();
    }

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);
    private static Vector4 Rgba(Colour c) => new(c.R, c.G, c.B, c.A);

    public static Color ToColor(Colour c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        _meshes.Clear();
        _textures.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
