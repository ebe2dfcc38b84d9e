/*
 * Replays a loaded draw list through raylib. The constructor uploads the shader, the textures and
 * one mesh per mesh item, so that Draw only has to set state and issue calls. Draw walks a frame's
 * items in recorded order, opens and closes 3D mode as they change between world and screen, and
 * passes each to DrawMesh or DrawBatch, which put back the culling and depth state they change.
 * The window must be open from construction until Dispose has run, because both work on its
 * graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Countersteer.BareFrame;

/// <summary>
/// Draws a <see cref="DrawList"/> the plain raylib way: a clear, meshes through <c>DrawMesh</c> with one simple lit
/// shader (the sun per vertex, texture times colour), and the immediate geometry re-issued through rlgl's batch.
/// </summary>
public sealed unsafe class DrawListPlayer : IDisposable
{
    /// <summary>
    /// Raylib finds the attributes and matrices by these names, so renaming one unbinds it;
    /// sunDirection is set by the constructor. The sun vector points away from the sun, hence the
    /// minus. Light runs from 0.45 on faces turned away to 1.0 facing the sun: a dot product of 0.5
    /// gives 0.45 + 0.275 = 0.725. Alpha is left unlit.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float light = 0.45 + 0.55 * max(dot(n, -sunDirection), 0.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private readonly DrawList _list;
    private readonly Shader _shader;
    /// <summary>
    /// Shared by the mesh draws: DrawMesh overwrites the first map's texture and colour before each
    /// call.
    /// </summary>
    private Material _material;
    private readonly Dictionary<uint, Texture2D> _textures = new();
    /// <summary>
    /// Indexed by frame, then by item position. A batch item leaves a default Mesh in its slot,
    /// which keeps the indices aligned with Items and which Dispose recognises by its zero vertex
    /// count.
    /// </summary>
    private readonly Mesh[][] _meshes;
    private DrawList.Frame _frame = null!;

    public DrawListPlayer(DrawList list)
    {
        _list = list;
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // The shader's dot product stays within -1 to 1 only for a unit vector.
        var sun = Vector3.Normalize(list.SunDirection);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunDirection"), sun, ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        foreach (var t in list.Textures) _textures[t.Id] = Upload(t);
        _meshes = new Mesh[list.Frames.Count][];
        for (var f = 0; f < list.Frames.Count; f++)
        {
            var items = list.Frames[f].Items;
            _meshes[f] = new Mesh[items.Count];
            for (var i = 0; i < items.Count; i++)
                if (items[i] is DrawList.MeshItem m)
                {
                    _meshes[f][i] = Upload(m);
                    MeshDraws++;
                    MeshTriangles += m.TriangleCount;
                }
                else ImmediateDraws += ((DrawList.BatchItem)items[i]).Draws.Length;
        }
        // The sums become means by integer division, so 7 draws over 2 frames report 3.
        MeshDraws /= list.Frames.Count;
        MeshTriangles /= list.Frames.Count;
        ImmediateDraws /= list.Frames.Count;
    }

    /// <summary>Mean per recorded frame.</summary>
    public int MeshDraws { get; }
    public int MeshTriangles { get; }
    public int ImmediateDraws { get; }
    public int FrameCount => _list.Frames.Count;
    /// <summary>
    /// Processor time spent inside DrawMesh calls during the latest Draw; batches and mode switches
    /// are not in it.
    /// </summary>
    public double MeshPassMilliseconds { get; private set; }
    public int LastMeshDraws { get; private set; }

    /// <summary>Draws recorded frame <paramref name="index"/> (modulo the number of frames).</summary>
    public void Draw(int index)
    {
        var f = index % _list.Frames.Count;
        var l = _frame = _list.Frames[f];
        var meshes = _meshes[f];
        LastMeshDraws = 0;
        Raylib.ClearBackground(new Color(l.Clear[0], l.Clear[1], l.Clear[2], l.Clear[3]));
        var world = false;
        long meshTicks = 0;
        for (var i = 0; i < l.Items.Count; i++)
        {
            var item = l.Items[i];
            var wantWorld = (item.State & DrawList.State.World) != 0;
            // Switching only on a change lets neighbouring world items share one 3D mode. Items
            // are not regrouped to save switches, since blending and screen layers depend on the
            // recorded order.
            if (wantWorld != world)
            {
                if (wantWorld) Begin3D();
                else Raylib.EndMode3D();
                world = wantWorld;
            }
            if (item is DrawList.MeshItem m)
            {
                var start = Stopwatch.GetTimestamp();
                DrawMesh(m, meshes[i]);
                LastMeshDraws++;
                meshTicks += Stopwatch.GetTimestamp() - start;
            }
            else DrawBatch((DrawList.BatchItem)item);
        }
        // A frame that ends on a world item still has 3D mode open, and each begin needs its end.
        if (world) Raylib.EndMode3D();
        MeshPassMilliseconds = meshTicks * 1000.0 / Stopwatch.Frequency;
    }

    private void Begin3D()
    {
        // The camera is only a placeholder: BeginMode3D turns on depth testing and loads its own
        // matrices, which the recorded ones then replace. Setting them first would lose them.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(_frame.Projection);
        Rlgl.SetMatrixModelView(_frame.View);
    }

    private void DrawMesh(DrawList.MeshItem m, Mesh mesh)
    {
        var cull = (m.State & DrawList.State.Cull) != 0;
        var depthWrite = (m.State & DrawList.State.DepthWrite) != 0;
        // The game's view is mirrored, so what it sees are GL's back faces.
        Rlgl.SetCullFace(0);
        if (!cull) Rlgl.DisableBackfaceCulling();
        if (!depthWrite) Rlgl.DisableDepthMask();
        _material.Maps[0].Texture = Texture(m.TextureId);
        // Adding 0.5 rounds to nearest before the cast truncates, and the clamp keeps the result
        // within a byte: 0.5 becomes 128, while 1.0 gives 255.5 and is held at 255.
        _material.Maps[0].Color = new Color(
            (byte)Math.Clamp(m.Colour.X * 255f + 0.5f, 0, 255), (byte)Math.Clamp(m.Colour.Y * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(m.Colour.Z * 255f + 0.5f, 0, 255), (byte)Math.Clamp(m.Colour.W * 255f + 0.5f, 0, 255));
        Raylib.DrawMesh(mesh, _material, m.World);
        if (!depthWrite) Rlgl.EnableDepthMask();
        if (!cull) Rlgl.EnableBackfaceCulling();
        // Back to culling back faces, raylib's default, which later draws expect.
        Rlgl.SetCullFace(1);
    }

    private void DrawBatch(DrawList.BatchItem b)
    {
        var cull = (b.State & DrawList.State.Cull) != 0;
        var depthWrite = (b.State & DrawList.State.DepthWrite) != 0;
        var additive = (b.State & DrawList.State.Additive) != 0;
        var world = (b.State & DrawList.State.World) != 0;
        // Screen items leave culling and the depth mask as they are; only world items change them,
        // and the matching block at the end restores them.
        if (world)
        {
            if (!cull) Rlgl.DisableBackfaceCulling();
            else Rlgl.SetCullFace(0);
            if (!depthWrite) Rlgl.DisableDepthMask();
        }
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var d in b.Draws)
        {
            Rlgl.SetTexture(Texture(d.TextureId).Id);
            Rlgl.Begin((DrawMode)d.Mode);
            for (var v = 0; v < d.VertexCount; v++)
            {
                // Quads mode wants four vertices at a time; the check keeps a quad from straddling a flush.
                if (d.Mode == 7 && v % 4 == 0) Rlgl.CheckRenderBatchLimit(4);
                // Rlgl stores the current colour and texture coordinate when Vertex3f is called,
                // so the position must come last.
                Rlgl.Color4ub(d.Colours[v * 4], d.Colours[v * 4 + 1], d.Colours[v * 4 + 2], d.Colours[v * 4 + 3]);
                Rlgl.TexCoord2f(d.Uvs[v * 2], d.Uvs[v * 2 + 1]);
                Rlgl.Vertex3f(d.Positions[v * 3], d.Positions[v * 3 + 1], d.Positions[v * 3 + 2]);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // The calls above only queue vertices, which are drawn with whatever state is set at the
        // flush. Flushing here, before blending, depth and culling are restored, makes this item's
        // state apply to it.
        Rlgl.DrawRenderBatchActive();
        if (additive) Raylib.EndBlendMode();
        if (world)
        {
            if (!depthWrite) Rlgl.EnableDepthMask();
            if (!cull) Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
        }
    }

    /// <summary>
    /// An id with no recorded texture gets rlgl's white default, so the colours show unchanged.
    /// </summary>
    private Texture2D Texture(uint id) =>
        _textures.TryGetValue(id, out var t) ? t : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };

    private static Texture2D Upload(DrawList.Texture t)
    {
        // The pixels go into memory from raylib's allocator because UnloadImage frees them with
        // the matching call.
        var image = new Image
        {
            Width = t.Width,
            Height = t.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = Raylib.MemAlloc((uint)t.Pixels.Length),
        };
        fixed (byte* p = t.Pixels) Buffer.MemoryCopy(p, image.Data, t.Pixels.Length, t.Pixels.Length);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Passed by reference because the mipmap count is written back into the struct; the filter
        // set next looks at that count, so this comes first.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    private static Mesh Upload(DrawList.MeshItem m)
    {
        var mesh = new Mesh { VertexCount = m.VertexCount, TriangleCount = m.TriangleCount };
        mesh.Vertices = Copy(m.Positions);
        mesh.TexCoords = Copy(m.Uvs);
        mesh.Normals = Copy(m.Normals);
        // Without colours the pointer stays null and raylib feeds the shader white, leaving just
        // the light and the material colour.
        if (m.Colours is { } colours)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)colours.Length);
            colours.CopyTo(new Span<byte>(mesh.Colors, colours.Length));
        }
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(m.Indices.Length * 2));
        m.Indices.CopyTo(new Span<ushort>(mesh.Indices, m.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Copies into raylib's allocator, since UnloadMesh later frees the mesh's arrays.
    /// </summary>
    private static float* Copy(float[] values)
    {
        var p = (float*)Raylib.MemAlloc((uint)(values.Length * 4));
        values.CopyTo(new Span<float>(p, values.Length));
        return p;
    }

    public void Dispose()
    {
        foreach (var frame in _meshes)
            foreach (var m in frame)
                if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(_shader);
    }
}
