using System.Numerics;
using System.Runtime.InteropServices;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Countersteer.Desktop;

/// <summary>
/// The sun's shadow map: the depth of every opaque surface seen from the sun, over a sphere that holds the near part
/// of the camera's view. A sphere turns with the camera without changing, and its centre moves in whole texels of the
/// map, so shadow edges stay put while the camera turns and crawl no more than a texel as it moves.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const int CullBack = 1;
    /// <summary>How far ahead of the camera shadows reach, in metres; fog and distance hide the rest.</summary>
    public const float Distance = 55f;
    /// <summary>Casters this far above the view's sphere (stands, masts, roofs) still reach the map.</summary>
    private const float Headroom = 60f;
    /// <summary>How far behind its caster's far side a surface must be to count as shaded, in metres.</summary>
    public const float BiasMetres = 0.06f;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out float unused;
        // The attributes raylib always feeds are declared, so it finds each one.
        void main()
        {
            unused = vertexTexCoord.x + vertexNormal.x + vertexColor.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string DepthFragment = """
        #version 330
        in float unused;
        out vec4 finalColor;
        void main() { finalColor = vec4(unused); }
        """;

    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private RenderTexture2D _target;
    private readonly Vector4[] _planes = new Vector4[4];

    public ShadowMap()
    {
        _shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the shadow depth shader did not compile");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public int Size { get; private set; }
    public Texture2D Depth => _target.Depth;
    /// <summary>World position to map coordinates: x and y in 0..1 across the map, z the depth 0..1 (row-vector maths).</summary>
    public Matrix4x4 WorldToMap { get; private set; }
    /// <summary><see cref="BiasMetres"/> in the map's depth units.</summary>
    public float DepthBias { get; private set; }

    /// <summary>
    /// Fits the map to the camera's view and draws the casters into it. <paramref name="draw"/> draws one renderer
    /// with the material given, through the current matrices.
    /// </summary>
    public void Render(int size, SceneLighting lighting, Vector3 eye, Quaternion rotation, float fieldOfView, float aspect,
        IReadOnlyList<MeshRenderer> renderers, Action<MeshRenderer, Raylib_cs.Material> draw)
    {
        EnsureSize(size);
        var (view, projection, radius) = Fit(lighting.SunDirection, eye, rotation, fieldOfView, aspect, size);
        // The orthographic box's depth runs 0..1 in clip space over its length, which the map stores as 0.5..1.
        DepthBias = BiasMetres * 0.5f / (radius * 2f + Headroom);
        var viewProjection = view * projection;
        // Clip −1..1 to map 0..1 in all three axes.
        WorldToMap = viewProjection * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        SetPlanes(viewProjection);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Back faces into the map: the lit front faces then sit well in front of the depth they are tested against.
        Rlgl.SetCullFace(CullBack);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.Material is not { Transparent: false } || !InMap(r)) continue;
            draw(r, _material);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>The sun's view and an orthographic box round the sphere of the near view, its centre snapped to texels.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection, float Radius) Fit(Vector3 sunDirection, Vector3 eye, Quaternion rotation,
        float fieldOfView, float aspect, int size)
    {
        var halfHeight = Distance * MathF.Tan(fieldOfView * Maths.Deg2Rad * 0.5f);
        var halfWidth = halfHeight * aspect;
        var radius = MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight + Distance * Distance * 0.25f);
        var centre = eye + Vector3.Transform(Vector3.UnitZ, rotation) * (Distance * 0.5f);

        var sunRotation = Rotations.LookRotation(Vector3.Normalize(sunDirection), MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snap in the sun's own axes: the centre moves across the map only in whole texels.
        var texel = radius * 2f / size;
        var local = Vector3.Transform(centre, Quaternion.Inverse(sunRotation));
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        centre = Vector3.Transform(local, sunRotation);

        var depth = radius * 2f + Headroom;
        var view = ViewMath.View(centre - Vector3.Normalize(sunDirection) * (radius + Headroom), sunRotation);
        var projection = Matrix4x4.CreateOrthographicOffCenter(-radius, radius, -radius, radius, 0f, depth);
        return (view, projection, radius);
    }

    private void EnsureSize(int size)
    {
        if (size == Size) return;
        if (Size > 0) GpuTargets.Unload(_target);
        Size = size;
        // Texture mode takes the viewport from the colour texture's size, which must be set even with no colour texture.
        _target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer(), Texture = new Texture2D { Width = size, Height = size } };
        Rlgl.EnableFramebuffer(_target.Id);
        _target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1 };
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // rlgl's attach unbinds the framebuffer: bind it again, or "no colour" would land on the window's.
        Rlgl.EnableFramebuffer(_target.Id);
        var noColour = NoColour();
        Rlgl.DisableFramebuffer();
        if (!noColour)
        {
            // Without a way to say "no colour" the map needs a colour buffer to be complete.
            _target.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedGrayscale, 1), Width = size, Height = size, Mipmaps = 1 };
            Rlgl.FramebufferAttach(_target.Id, _target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (!Rlgl.FramebufferComplete(_target.Id)) throw new InvalidOperationException($"a {size}² shadow map could not be made");
        // Read through a comparing sampler: each read is a filtered blend of four depth tests.
        Rlgl.TextureParameters(_target.Depth.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_target.Depth.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        DepthCompare.Enable(_target.Depth.Id);
        Rlgl.TextureParameters(_target.Depth.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(_target.Depth.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.DisableFramebuffer();
    }

    private static bool NoColour()
    {
        try
        {
            glDrawBuffer(0);
            glReadBuffer(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glDrawBuffer(uint mode);

    [DllImport("libGL.so.1")]
    private static extern void glReadBuffer(uint mode);

    /// <summary>The four side planes of the sun's box; its near and far ends reach past anything in the scene.</summary>
    private void SetPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        for (var i = 0; i < 4; i++) _planes[i] /= new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
    }

    private bool InMap(MeshRenderer r) => PlaneCulling.Inside(r, _planes);

    public void Dispose()
    {
        if (Size > 0) GpuTargets.Unload(_target);
        Raylib.UnloadShader(_shader);
    }
}
