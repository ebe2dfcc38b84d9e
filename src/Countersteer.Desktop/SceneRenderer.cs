using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Countersteer.Engine.Rendering.Mesh;
using EngineMaterial = Countersteer.Engine.Rendering.Material;
using EngineCamera = Countersteer.Engine.Rendering.Camera;
using Shader = Raylib_cs.Shader;

namespace Countersteer.Desktop;

/// <summary>
/// Draws a scene's 3-D view, as the engine's render device: each camera forward (opaque meshes grouped by program and
/// texture, the sky gradient into whatever they left uncovered, transparent meshes back to front, then particles) or
/// deferred (the surfaces into buffers, then one lighting pass, then the transparent things forward); the sun's shadow
/// map first; full-screen passes for the cameras' image effects; a scaled or edge-smoothed view on its way to the
/// screen. Matte surfaces go through the diffuse program, glossy ones through the glossy program. Poses are drawn
/// part way between the last two game frames when smooth motion is on. Allocates nothing per frame once every mesh,
/// texture and target in view has been made.
/// </summary>
internal sealed unsafe class SceneRenderer : IRenderDevice, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int Quads = 0x0007;
    // Just inside the far plane, so the sky fills only what no surface has covered.
    private const float SkyDepth = 0.99999f;

    /// <summary>Casters are no bigger than this across (cars, their wheels, props); roads, stands and roofs only receive.</summary>
    private const float LargestCaster = 16f;

    private readonly SurfaceProgram _plainDiffuse;
    private readonly SurfaceProgram _plainGlossy;
    private readonly SurfaceProgram _shadowedDiffuse;
    private readonly SurfaceProgram _shadowedGlossy;
    private SurfaceProgram _diffuse;
    private SurfaceProgram _glossy;
    private readonly SurfaceProgram _gbuffer;
    private readonly GpuTargets _targets = new();
    private readonly FullScreenPasses _passes;
    private readonly ShadowMap _shadow = new();
    private readonly DeferredBuffers _deferred = new();
    private readonly EngineMaterial _lighting = new(Engine.Rendering.Shader.Find("Hidden/DeferredLighting"));
    private readonly EngineMaterial _edgeSmooth = new(Engine.Rendering.Shader.Find("Hidden/EdgeSmooth"));
    private readonly Action<MeshRenderer, Raylib_cs.Material> _drawCaster;
    private readonly Log _log;
    private Scene _scene = null!;
    private RenderQuality _quality = new();
    private int _screenWidth = 1, _screenHeight = 1;
    private float _blend = 1f;
    private RenderTexture? _view;
    private bool _shadowsDrawn;
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, int> _lastUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private readonly TextureCache _textures;
    private readonly ParticleRenderer _particles;
    // Cached delegates: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> s_farthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<(long Key, MeshRenderer Renderer)> s_byKey = (a, b) => a.Key.CompareTo(b.Key);
    private (float Distance, MeshRenderer Renderer)[] _transparent = new (float, MeshRenderer)[64];
    private (long Key, MeshRenderer Renderer)[] _opaque = new (long, MeshRenderer)[256];
    private int _frame;
    private readonly Vector4[] _frustum = new Vector4[6];
    // Several vertex buffers for rlgl's batch, used in turn: refilling the buffer the software rasteriser is still
    // reading stalls until it has drawn everything before it, and the sky, particles and UI flush in one frame.
    private const int BatchBuffers = 12;
    private const int BatchElements = 4096;
    private RenderBatch* _batch;

    public SceneRenderer(Log log)
    {
        _log = log;
        _plainDiffuse = new SurfaceProgram("diffuse", Shaders.DiffuseVertex, Shaders.DiffuseFragment);
        _plainGlossy = new SurfaceProgram("glossy", Shaders.GlossyVertex, Shaders.GlossyFragment);
        _shadowedDiffuse = new SurfaceProgram("shadowed diffuse", Shaders.Shadowed(Shaders.DiffuseVertex), Shaders.Shadowed(Shaders.DiffuseFragment));
        _shadowedGlossy = new SurfaceProgram("shadowed glossy", Shaders.Shadowed(Shaders.GlossyVertex), Shaders.Shadowed(Shaders.GlossyFragment));
        (_diffuse, _glossy) = (_plainDiffuse, _plainGlossy);
        _gbuffer = new SurfaceProgram("deferred surface", PassShaders.GBufferVertex, PassShaders.GBufferFragment);
        _textures = new TextureCache(log);
        _passes = new FullScreenPasses(_targets, _textures, log);
        _drawCaster = DrawCaster;
        _particles = new ParticleRenderer(_textures);
    }

    /// <summary>
    /// Switches everything immediate (sky, particles, UI) to the renderer's own batch of several buffers. Called once
    /// the first picture is shown: loading the buffers takes 10–15 ms the first picture need not wait for, and
    /// raylib's own batch draws that one.
    /// </summary>
    public void UseOwnBatch()
    {
        if (_batch != null) return;
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchElements);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>The own batch comes in once the first picture is shown.</summary>
    private bool FirstPictureShown => _batch != null;

    /// <summary>Generated textures by name, shared with the UI painter.</summary>
    public TextureCache Textures => _textures;

    /// <summary>Set for the frames whose draw lists are written for the bare baseline.</summary>
    public DrawListRecorder? Recorder { get; set; }

    /// <summary>Draw calls and triangles of the last frame.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>Milliseconds spent issuing the last frame's mesh draws.</summary>
    public double MeshPassMilliseconds { get; private set; }

    /// <summary>Draws when deferred shading was asked for; GL 3.3 has the four colour buffers it needs.</summary>
    public bool SupportsDeferred => true;

    /// <summary>
    /// A frame of the 3-D view through the engine's cameras and image effects. <paramref name="blend"/> is how far the
    /// picture is from the previous game frame to the last (1: the last).
    /// </summary>
    public void Draw(Scene scene, Graphics graphics, int width, int height, float blend = 1f)
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        MeshPassMilliseconds = 0;
        _scene = scene;
        _quality = graphics.Quality;
        // A new window size leaves the pool's buffers of the old one unused for good.
        if (width != _screenWidth || height != _screenHeight) graphics.Temporary.Trim();
        _screenWidth = Math.Max(width, 1);
        _screenHeight = Math.Max(height, 1);
        _blend = _quality.SmoothMotion ? blend : 1f;
        _shadowsDrawn = false;
        graphics.Device = this;
        var lighting = scene.Lighting;
        Recorder?.BeginFrame(ToColor(lighting.SkyHorizon), _batch);
        if (scene.ActiveCamera is null)
        {
            // Nothing in 3-D: the gradient alone covers the screen.
            Raylib.ClearBackground(ToColor(lighting.SkyHorizon));
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToColor(lighting.SkyTop), ToColor(lighting.SkyHorizon));
            Flush(0);
            return;
        }

        // A picture that reaches the screen through a pass anyway (image effects, or the deferred path's copy) is
        // smoothed by that pass: one full-screen pass fewer than smoothing it on its own.
        var camera = scene.ActiveCamera;
        _passes.SmoothOnScreen = _quality.AntiAliasing && _quality.ResolutionScale >= 1f
            && (camera.ActualRenderingPath == RenderingPath.DeferredShading || Graphics.HasImageEffects(camera));
        var view = ViewTarget(width, height);
        graphics.Render(scene, width, height, view);
        if (view is not null) _passes.Run(view, null, _quality.AntiAliasing ? _edgeSmooth : null, Graphics.Globals, width, height);
        _targets.EndFrame();
        if (_frame % 120 == 0) ReleaseUnused();
    }

    /// <summary>
    /// Uploads the meshes and textures of a scene about to be loaded, so its first frame draws instead of uploading;
    /// a big course would otherwise make that frame a long one.
    /// </summary>
    public void Prepare(Scene next)
    {
        var toCome = new List<MeshRenderer>();
        next.CollectRenderersToCome(toCome);
        foreach (var r in toCome)
        {
            if (r.Mesh is null || r.Material is null) continue;
            Upload(r.Mesh);
            _lastUsed[r.Mesh] = _frame;
            _textures.Get(r.Material.Texture);
        }
    }

    /// <summary>The picture's own target when it is drawn smaller than the window or smoothed by a pass of its own; else none.</summary>
    private RenderTexture? ViewTarget(int width, int height)
    {
        var scale = Math.Clamp(_quality.ResolutionScale, 0.25f, 1f);
        if (scale >= 1f && (!_quality.AntiAliasing || _passes.SmoothOnScreen))
        {
            _view = null;
            return null;
        }
        int w = Math.Max((int)(width * scale), 1), h = Math.Max((int)(height * scale), 1);
        if (_view is null || _view.Width != w || _view.Height != h)
        {
            _view?.Release();
            _view = new RenderTexture(w, h, 24) { Name = "view" };
        }
        return _view;
    }

    public void Blit(RenderTexture? source, RenderTexture? destination, EngineMaterial? material, ShaderProperties globals) =>
        _passes.Run(source, destination, material, globals, _screenWidth, _screenHeight);

    /// <summary>One camera's view of the scene into a target, or onto the screen for null.</summary>
    public void DrawScene(EngineCamera camera, RenderTexture? target)
    {
        var scene = _scene;
        var lighting = scene.Lighting;
        int width = target?.Width ?? _screenWidth, height = target?.Height ?? _screenHeight;
        var aspect = width / (float)Math.Max(height, 1);
        var (eye, rotation) = camera.DrawPose(_blend);
        var view = ViewMath.View(eye, rotation);
        var projection = ViewMath.Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far);
        var fog = _quality.Fog;

        // The scene's first picture goes without shadows: the driver builds the shadow programs at their first draw,
        // and a scene that replaces the start card 15 ms sooner matters more than one picture's shadows. The second
        // picture, 40 ms later, has them.
        var shadows = _quality.ShadowMapSize > 0 && FirstPictureShown;
        if (shadows && !_shadowsDrawn)
        {
            _shadow.Render(_quality.ShadowMapSize, lighting, eye, rotation, camera.FieldOfView, aspect, scene.Renderers, _drawCaster);
            _shadowsDrawn = true;
            StageTimes.Current?.Mark("shadow map");
        }
        var shadowSize = shadows ? _shadow.Size : 0;
        (_diffuse, _glossy) = shadowSize > 0 ? (_shadowedDiffuse, _shadowedGlossy) : (_plainDiffuse, _plainGlossy);
        _diffuse.SetShadow(_shadow.Depth, _shadow.WorldToMap, shadowSize, _shadow.DepthBias);
        _glossy.SetShadow(_shadow.Depth, _shadow.WorldToMap, shadowSize, _shadow.DepthBias);
        _diffuse.SetScene(lighting, eye, fog);
        _glossy.SetScene(lighting, eye, fog);
        _passes.CameraPosition = eye;
        _passes.CameraClip = new Vector2(camera.Near, camera.Far);

        SetFrustum(view * projection);
        var (opaqueCount, transparentCount) = Collect(scene, eye);

        if (camera.ActualRenderingPath == RenderingPath.DeferredShading)
        {
            // The lit picture is drawn over the buffers' own depth: its target needs none of its own.
            var into = target ?? _view;
            var temporary = into is null ? _scene.Engine.Graphics.GetTemporary(width, height, 0, RenderTextureFormat.ARGB32) : null;
            DrawDeferred(lighting, camera, view, projection, width, height, opaqueCount, transparentCount, into ?? temporary!, eye, rotation);
            if (temporary is not null)
            {
                _passes.Run(temporary, null, null, Graphics.Globals, _screenWidth, _screenHeight);
                _scene.Engine.Graphics.ReleaseTemporary(temporary);
            }
            return;
        }

        if (target is not null) Raylib.BeginTextureMode(_targets.Get(target).Handle);
        // The sky and the scene repaint every pixel, so only depth needs clearing.
        if (DepthClear.Available) DepthClear.Clear();
        else Raylib.ClearBackground(ToColor(lighting.SkyHorizon));
        Begin3D(view, projection);
        Recorder?.SetCamera(Matrix4x4.Transpose(projection), Matrix4x4.Transpose(view));

        var passStart = Stopwatch.GetTimestamp();
        _opaque.AsSpan(0, opaqueCount).Sort(s_byKey);
        for (var i = 0; i < opaqueCount; i++)
        {
            DrawRenderer(_opaque[i].Renderer);
            _opaque[i] = default;
        }
        var passTicks = Stopwatch.GetTimestamp() - passStart;
        StageTimes.Current?.Mark("surfaces");

        DrawSky(lighting, Matrix4x4.Invert(view * projection, out var unproject) ? unproject : Matrix4x4.Identity, eye, rotation, camera, width, height);
        StageTimes.Current?.Mark("sky");
        passTicks += DrawTransparent(transparentCount);
        StageTimes.Current?.Mark("transparent surfaces");
        MeshPassMilliseconds += passTicks * 1000.0 / Stopwatch.Frequency;

        _particles.Draw(scene, eye, rotation, Recorder, _blend);
        StageTimes.Current?.Mark("particles");
        End3D();
        if (target is not null) Raylib.EndTextureMode();
    }

    /// <summary>Surfaces into the buffers, the lighting pass and the sky into the target over their depth, then the rest forward.</summary>
    private void DrawDeferred(SceneLighting lighting, EngineCamera camera, Matrix4x4 view, Matrix4x4 projection, int width, int height,
        int opaqueCount, int transparentCount, RenderTexture into, Vector3 eye, Quaternion rotation)
    {
        _deferred.Ensure(width, height);
        _gbuffer.SetScene(lighting, eye, _quality.Fog);
        _deferred.Begin();
        Begin3D(view, projection);
        var passStart = Stopwatch.GetTimestamp();
        _opaque.AsSpan(0, opaqueCount).Sort(s_byKey);
        for (var i = 0; i < opaqueCount; i++)
        {
            DrawRenderer(_opaque[i].Renderer, _gbuffer);
            _opaque[i] = default;
        }
        var passTicks = Stopwatch.GetTimestamp() - passStart;
        End3D();
        _deferred.End();
        StageTimes.Current?.Mark("surfaces into buffers");

        var host = _passes.HostTextures;
        host["_GAlbedo"] = _deferred.Albedo;
        host["_CameraGBufferTexture1"] = _deferred.Normal;
        host["_GEmission"] = _deferred.Emission;
        host["_CameraDepthTexture"] = _deferred.Depth;
        host["_ShadowMap"] = _shadow.Depth;
        SetLighting(lighting, camera, eye, width, height);
        // The view turned but not moved: positions come back relative to the eye.
        _lighting.SetMatrix("_EyeFromClip", Matrix4x4.Invert(ViewMath.View(Vector3.Zero, rotation) * projection, out var eyeFromClip) ? eyeFromClip : Matrix4x4.Identity);
        var lit = _deferred.Lit(_targets.Get(into).Handle.Texture);
        _passes.RunOnSurfaces(lit, _lighting, Graphics.Globals);

        Raylib.BeginTextureMode(lit);
        Begin3D(view, projection);
        if (DepthFunction.Available)
        {
            // The lighting left the sky; it is drawn where no surface is, and leaves depth as the surfaces left it
            // for the passes that read it after.
            Rlgl.DisableDepthMask();
            DrawSky(lighting, Matrix4x4.Invert(view * projection, out var unproject) ? unproject : Matrix4x4.Identity, eye, rotation, camera, width, height);
            Rlgl.EnableDepthMask();
            StageTimes.Current?.Mark("sky");
        }
        passTicks += DrawTransparent(transparentCount);
        StageTimes.Current?.Mark("transparent surfaces");
        MeshPassMilliseconds += passTicks * 1000.0 / Stopwatch.Frequency;
        _particles.Draw(_scene, eye, rotation, Recorder, _blend);
        StageTimes.Current?.Mark("particles");
        End3D();
        Raylib.EndTextureMode();
    }

    private void SetLighting(SceneLighting l, EngineCamera camera, Vector3 eye, int width, int height)
    {
        _lighting.SetVector("_SunDirection", new Vector4(Vector3.Normalize(l.SunDirection), 0));
        _lighting.SetVector("_SunColour", Rgba(l.SunColour));
        _lighting.SetVector("_Ambient", Rgba(l.Ambient));
        _lighting.SetVector("_FogColour", Rgba(l.FogColour));
        _lighting.SetVector("_Fog", new Vector4(l.FogStart, l.FogEnd, l.FogEnabled && _quality.Fog ? 1 : 0, 0));
        (_passes.SkyTop, _passes.SkyHorizon) = (Rgba(l.SkyTop), Rgba(l.SkyHorizon));
        _lighting.SetVector("_SkyTop", _passes.SkyTop);
        _lighting.SetVector("_SkyHorizon", _passes.SkyHorizon);
        _lighting.SetVector("_Horizon", new Vector4(1f - HorizonRow(camera, eye, width, height) / height, 0, 0, 0));
        _lighting.SetVector("_ShadowParams", _quality.ShadowMapSize > 0 ? new Vector4(1f, 1f / _shadow.Size, _shadow.DepthBias, 0) : Vector4.Zero);
        _lighting.SetMatrix("_LightMatrix", _shadow.WorldToMap);
    }

    private (int Opaque, int Transparent) Collect(Scene scene, Vector3 eye)
    {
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
            _opaque[opaqueCount++] = (OpaqueKey(r), r);
        }
        return (opaqueCount, transparentCount);
    }

    private long DrawTransparent(int transparentCount)
    {
        if (transparentCount == 0) return 0;
        var passStart = Stopwatch.GetTimestamp();
        _transparent.AsSpan(0, transparentCount).Sort(s_farthestFirst);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < transparentCount; i++)
        {
            DrawRenderer(_transparent[i].Renderer);
            _transparent[i] = default;
        }
        Rlgl.EnableDepthMask();
        return Stopwatch.GetTimestamp() - passStart;
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        // BeginMode3D pushes the 2-D projection so EndMode3D can restore it; the matrices are then replaced by ours.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(CullFront);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>One shadow caster through the depth program.</summary>
    private void DrawCaster(MeshRenderer r, Raylib_cs.Material depth)
    {
        var size = r.Mesh!.Bounds.Size * r.Transform.LossyScale;
        if (size.LengthSquared() > LargestCaster * LargestCaster || size == Vector3.Zero) return;
        var gpu = Upload(r.Mesh!);
        if (gpu.ChunkCount == 0) return;
        _lastUsed[r.Mesh!] = _frame;
        var world = Matrix4x4.Transpose(r.DrawMatrix(_blend));
        for (var i = 0; i < gpu.ChunkCount; i++)
        {
            Raylib.DrawMesh(gpu.Chunk(i), depth, world);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Small things first, then by program and texture among equals: cars and props usually stand in front of the
    /// road and the ground, and whatever the depth test rejects early is never shaded, which is worth more here than
    /// keeping a program or a texture bound (every draw sets them again anyway).
    /// </summary>
    private long OpaqueKey(MeshRenderer r)
    {
        var m = r.Material!;
        long program = m.Specular > 0 ? 0 : 1;
        long texture = _textures.Get(m.Texture).Id & 0xFFFF;
        var size = r.Mesh!.Bounds.Size.LengthSquared();
        // A float's bits order like the float for positive values; the top bits are enough to sort by size.
        long sizeBits = (BitConverter.SingleToInt32Bits(size) >>> 8) & 0xFFFFFF;
        return sizeBits << 24 | program << 16 | texture;
    }

    private void Flush(DrawListRecorder.State state)
    {
        if (Recorder is { Recording: true } recorder) recorder.Flush(state);
        else Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The sky gradient on the far plane, top of the screen to the horizon and the horizon's colour below it, drawn
    /// after the opaque surfaces so the depth test spares every pixel they cover.
    /// </summary>
    private void DrawSky(SceneLighting lighting, Matrix4x4 unproject, Vector3 eye, Quaternion rotation, EngineCamera camera, int width, int height)
    {
        var h = HorizonRow(camera, eye, width, height, rotation);
        var horizonNdc = 1f - 2f * (int)h / Math.Max(height, 1);
        var top = ToColor(lighting.SkyTop);
        var low = ToColor(lighting.SkyHorizon);

        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin(Quads);
        SkyBand(unproject, 1f, horizonNdc, top, low);
        if (horizonNdc > -1f) SkyBand(unproject, horizonNdc, -1f, low, low);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Flush(DrawListRecorder.State.World | DrawListRecorder.State.DepthWrite);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The screen row of the horizon, from the top.</summary>
    private static float HorizonRow(EngineCamera camera, Vector3 eye, int width, int height, Quaternion? rotation = null)
    {
        var horizon = height * 0.55f;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation ?? camera.Transform.Rotation);
        forward.Y = 0;
        if (forward.LengthSquared() > 1e-6f)
        {
            var far = eye + Vector3.Normalize(forward) * camera.Far * 0.5f;
            var clip = Vector4.Transform(new Vector4(far, 1), ViewMath.View(eye, rotation ?? camera.Transform.Rotation) * camera.ProjectionMatrix(width / (float)height));
            if (clip.W > 1e-6f && float.IsFinite(clip.Y)) horizon = (1 - clip.Y / clip.W) * 0.5f * height;
        }
        return Math.Clamp(horizon, height * 0.05f, height);
    }

    private static void SkyBand(Matrix4x4 unproject, float upper, float lower, Color upperColour, Color lowerColour)
    {
        Rlgl.Color4ub(upperColour.R, upperColour.G, upperColour.B, 255);
        Rlgl.TexCoord2f(0, 0);
        SkyVertex(unproject, -1f, upper);
        Rlgl.Color4ub(lowerColour.R, lowerColour.G, lowerColour.B, 255);
        SkyVertex(unproject, -1f, lower);
        SkyVertex(unproject, 1f, lower);
        Rlgl.Color4ub(upperColour.R, upperColour.G, upperColour.B, 255);
        SkyVertex(unproject, 1f, upper);
    }

    private static void SkyVertex(Matrix4x4 unproject, float x, float y)
    {
        var p = Vector4.Transform(new Vector4(x, y, SkyDepth, 1f), unproject);
        Rlgl.Vertex3f(p.X / p.W, p.Y / p.W, p.Z / p.W);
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
    private bool InView(MeshRenderer r) => PlaneCulling.Inside(r, _frustum);

    private void DrawRenderer(MeshRenderer r, SurfaceProgram? only = null)
    {
        var gpu = Upload(r.Mesh!);
        if (gpu.ChunkCount == 0) return;
        var m = r.Material!;
        var program = only ?? (m.Specular > 0 ? _glossy : _diffuse);
        program.SetMaterial(m);
        var texture = _textures.Get(m.Texture);
        program.Material.Maps[0].Texture = texture;
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        var world = Matrix4x4.Transpose(r.DrawMatrix(_blend));
        for (var i = 0; i < gpu.ChunkCount; i++)
        {
            var chunk = gpu.Chunk(i);
            Recorder?.Mesh(gpu, i, texture, Rgba(m.Colour), world, DrawListRecorder.State.World
                | (m.Transparent ? 0 : DrawListRecorder.State.DepthWrite) | (m.DoubleSided ? 0 : DrawListRecorder.State.Cull));
            Raylib.DrawMesh(chunk, program.Material, world);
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

    private static Vector4 Rgba(Colour c) => new(c.R, c.G, c.B, c.A);

    public static Color ToColor(Colour c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        _meshes.Clear();
        _textures.Dispose();
        _plainDiffuse.Dispose();
        _plainGlossy.Dispose();
        _shadowedDiffuse.Dispose();
        _shadowedGlossy.Dispose();
        _gbuffer.Dispose();
        _passes.Dispose();
        _shadow.Dispose();
        _deferred.Dispose();
        _targets.Dispose();
        if (_batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
