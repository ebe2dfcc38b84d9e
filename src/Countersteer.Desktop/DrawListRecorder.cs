using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Writes sample frames' draw lists to a file for the bare-raylib frame-time baseline: per frame the camera, every
/// mesh draw with its geometry, transform, colour and texture, and the immediate-mode geometry (sky, particles, UI)
/// as raylib's batch held it, in drawing order; once, the textures' pixels. A recorded frame allocates, so the host
/// leaves it out of its figures.
/// </summary>
internal sealed unsafe class DrawListRecorder : IDisposable
{
    // Read by bench/Countersteer.BareFrame; keep the two in step.
    private const int FormatVersion = 1;
    private const int BatchElements = 1 << 16;

    /// <summary>Drawing state of an item.</summary>
    [Flags]
    public enum State : byte { World = 1, Additive = 2, DepthWrite = 4, Cull = 8 }

    private readonly string _path;
    private readonly MemoryStream _frames = new();
    private readonly MemoryStream _items = new();
    private readonly BinaryWriter _writer;
    private int _frameCount;
    private readonly Dictionary<uint, Texture2D> _textures = new();
    private readonly HashSet<uint> _used = new();
    // rlgl keeps the pointer, so the batch lives outside the managed heap.
    private RenderBatch* _batch;
    private RenderBatch* _restore;
    private int _itemCount;
    private Matrix4x4 _projection, _view;
    private Color _clear;

    public DrawListRecorder(string path)
    {
        _path = path;
        _writer = new BinaryWriter(_items);
    }

    /// <summary>Whether this frame is being recorded.</summary>
    public bool Recording { get; private set; }

    /// <summary>Starts recording a frame; <paramref name="restore"/> is the batch to go back to afterwards.</summary>
    public void BeginFrame(Color clear, RenderBatch* restore)
    {
        _restore = restore;
        Recording = true;
        _clear = clear;
        _itemCount = 0;
        _items.SetLength(0);
        Rlgl.DrawRenderBatchActive();
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, BatchElements);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>The matrices given to rlgl for the 3-D view (already transposed for it).</summary>
    public void SetCamera(Matrix4x4 projection, Matrix4x4 view)
    {
        _projection = projection;
        _view = view;
    }

    public void KnowTexture(Texture2D texture)
    {
        if (texture.Id != 0) _textures[texture.Id] = texture;
    }

    /// <summary>Records the immediate geometry batched since the last flush, then draws it: call in place of <c>DrawRenderBatchActive</c>.</summary>
    public void Flush(State state)
    {
        if (!Recording)
        {
            Rlgl.DrawRenderBatchActive();
            return;
        }
        ref var b = ref *_batch;
        if (b.DrawCounter == 0 || (b.DrawCounter == 1 && b.Draws[0].VertexCount == 0))
        {
            Rlgl.DrawRenderBatch(_batch);
            return;
        }
        var buffer = b.VertexBuffer[b.CurrentBuffer];
        _writer.Write((byte)1);
        _writer.Write((byte)state);
        var draws = b.DrawCounter;
        _writer.Write(draws);
        var offset = 0;
        for (var i = 0; i < draws; i++)
        {
            var d = b.Draws[i];
            _writer.Write((int)d.Mode);
            _writer.Write(d.TextureId);
            _writer.Write(d.VertexCount);
            _used.Add(d.TextureId);
            for (var v = offset; v < offset + d.VertexCount; v++)
            {
                for (var k = 0; k < 3; k++) _writer.Write(buffer.Vertices[v * 3 + k]);
                for (var k = 0; k < 2; k++) _writer.Write(buffer.TexCoords[v * 2 + k]);
                for (var k = 0; k < 4; k++) _writer.Write(buffer.Colors[v * 4 + k]);
            }
            offset += d.VertexCount + d.VertexAlignment;
        }
        _itemCount++;
        Rlgl.DrawRenderBatch(_batch);
    }

    /// <summary>Records one mesh draw as it is made.</summary>
    public void Mesh(GpuMesh gpu, int chunk, Texture2D texture, Vector4 colour, Matrix4x4 world, State state)
    {
        var mesh = gpu.Chunk(chunk);
        var source = gpu.Source;
        var n = mesh.VertexCount;
        // A dynamic mesh is rewritten on the GPU only; its own arrays hold the frame's data.
        var current = gpu.ChunkCount == 1 && source.Vertices.Length == n && source.Uvs.Length == n && source.Normals.Length == n;
        KnowTexture(texture);
        _used.Add(texture.Id);
        _writer.Write((byte)0);
        _writer.Write((byte)state);
        _writer.Write(texture.Id);
        Write(colour);
        Write(world);
        _writer.Write(n);
        _writer.Write(mesh.TriangleCount);
        var hasColours = mesh.Colors != null;
        _writer.Write(hasColours);
        if (current)
        {
            _writer.Write(MemoryMarshal.AsBytes(source.Vertices.AsSpan()));
            _writer.Write(MemoryMarshal.AsBytes(source.Uvs.AsSpan()));
            _writer.Write(MemoryMarshal.AsBytes(source.Normals.AsSpan()));
            if (hasColours) _writer.Write(MemoryMarshal.AsBytes(source.Colours.AsSpan(0, n)));
            for (var i = 0; i < mesh.TriangleCount * 3; i++) _writer.Write((ushort)source.Indices[i]);
        }
        else
        {
            _writer.Write(new ReadOnlySpan<byte>(mesh.Vertices, n * 12));
            _writer.Write(new ReadOnlySpan<byte>(mesh.TexCoords, n * 8));
            _writer.Write(new ReadOnlySpan<byte>(mesh.Normals, n * 12));
            if (hasColours) _writer.Write(new ReadOnlySpan<byte>(mesh.Colors, n * 4));
            _writer.Write(new ReadOnlySpan<byte>(mesh.Indices, mesh.TriangleCount * 6));
        }
        _itemCount++;
    }

    /// <summary>Ends the frame's recording, after the UI has been drawn.</summary>
    public void EndFrame()
    {
        if (!Recording) return;
        Flush(0);
        Recording = false;
        ReleaseBatch();
        var frame = new BinaryWriter(_frames);
        frame.Write(_clear.R); frame.Write(_clear.G); frame.Write(_clear.B); frame.Write(_clear.A);
        WriteMatrix(frame, _projection);
        WriteMatrix(frame, _view);
        frame.Write(_itemCount);
        _writer.Flush();
        frame.Write(_items.GetBuffer().AsSpan(0, (int)_items.Length));
        frame.Flush();
        _frameCount++;
    }

    /// <summary>Writes the recorded frames to the file.</summary>
    public void Save(int width, int height, Vector3 sunDirection)
    {
        using var file = new BinaryWriter(File.Create(_path));
        file.Write("CSDL"u8);
        file.Write(FormatVersion);
        file.Write(width);
        file.Write(height);
        file.Write(sunDirection.X); file.Write(sunDirection.Y); file.Write(sunDirection.Z);
        var textures = _used.Where(id => id != 0).ToList();
        file.Write(textures.Count);
        foreach (var id in textures)
        {
            file.Write(id);
            if (_textures.TryGetValue(id, out var texture))
            {
                var image = Raylib.LoadImageFromTexture(texture);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                file.Write(image.Width);
                file.Write(image.Height);
                file.Write(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
                Raylib.UnloadImage(image);
            }
            else
            {
                // raylib's own 1×1 white texture (shapes) or one we do not know.
                file.Write(1);
                file.Write(1);
                file.Write(0xFFFFFFFFu);
            }
        }
        file.Write(_frameCount);
        file.Write(_frames.GetBuffer().AsSpan(0, (int)_frames.Length));
    }

    private void Write(Vector4 v)
    {
        _writer.Write(v.X); _writer.Write(v.Y); _writer.Write(v.Z); _writer.Write(v.W);
    }

    private void Write(Matrix4x4 m) => WriteMatrix(_writer, m);

    private static void WriteMatrix(BinaryWriter w, Matrix4x4 m) =>
        w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m)));

    private void ReleaseBatch()
    {
        if (_batch == null) return;
        Rlgl.SetRenderBatchActive(_restore);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }

    public void Dispose()
    {
        ReleaseBatch();
        _writer.Dispose();
    }
}
