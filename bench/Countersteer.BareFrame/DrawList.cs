/*
 * Loads a recording of drawn frames from a binary stream into plain arrays. Read checks the tag
 * and version, then takes the header, the textures and each frame in turn, and a kind byte sends
 * every item to ReadMesh or ReadBatch. The stream holds counts but no names or offsets, so each
 * read relies on the one before it having consumed exactly its bytes, and the order of reads is
 * the format.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Countersteer.BareFrame;

/// <summary>
/// Sample frames' draw lists as the game writes them (<c>--draw-list</c>): the textures' pixels, and per frame the
/// camera and the items in drawing order, each a mesh draw or a batch of immediate geometry (sky, particles, UI).
/// </summary>
public sealed class DrawList
{
    // Written by the game's DrawListRecorder; keep the two in step.
    private const int FormatVersion = 1;

    /// <summary>
    /// The values are the bits of the state byte in the stream, so renumbering them changes how
    /// recordings are read. A byte of 13 is World, DepthWrite and Cull (1 + 4 + 8).
    /// </summary>
    [Flags]
    public enum State : byte { World = 1, Additive = 2, DepthWrite = 4, Cull = 8 }

    public sealed record Texture(uint Id, int Width, int Height, byte[] Pixels);

    public abstract record Item(State State);

    /// <summary>
    /// Per vertex there are three floats in Positions and Normals, two in Uvs and four bytes in
    /// Colours, which is null when the mesh has none. Indices holds three entries per triangle.
    /// </summary>
    public sealed record MeshItem(State State, uint TextureId, Vector4 Colour, Matrix4x4 World, int VertexCount, int TriangleCount,
        float[] Positions, float[] Uvs, float[] Normals, byte[]? Colours, ushort[] Indices) : Item(State);

    public sealed record BatchDraw(int Mode, uint TextureId, int VertexCount, float[] Positions, float[] Uvs, byte[] Colours);

    public sealed record BatchItem(State State, BatchDraw[] Draws) : Item(State);

    public sealed record Frame(byte[] Clear, Matrix4x4 Projection, Matrix4x4 View, List<Item> Items);

    public int Width { get; private init; }
    public int Height { get; private init; }
    public Vector3 SunDirection { get; private init; }
    public List<Texture> Textures { get; } = new();
    public List<Frame> Frames { get; } = new();

    public static DrawList Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (!r.ReadBytes(4).AsSpan().SequenceEqual("CSDL"u8)) throw new InvalidDataException($"{path} is not a draw list");
        var version = r.ReadInt32();
        if (version != FormatVersion) throw new InvalidDataException($"{path}: draw list version {version}, expected {FormatVersion}");
        // Initializers run in written order, so reordering these lines would assign the wrong
        // stream values.
        var list = new DrawList
        {
            Width = r.ReadInt32(),
            Height = r.ReadInt32(),
            SunDirection = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
        };
        var textures = r.ReadInt32();
        for (var i = 0; i < textures; i++)
        {
            var id = r.ReadUInt32();
            int w = r.ReadInt32(), h = r.ReadInt32();
            list.Textures.Add(new Texture(id, w, h, r.ReadBytes(w * h * 4)));
        }
        var frames = r.ReadInt32();
        for (var f = 0; f < frames; f++)
        {
            // Arguments are evaluated left to right: 4 bytes of clear colour, then 64 each for
            // projection and view.
            var frame = new Frame(r.ReadBytes(4), ReadMatrix(r), ReadMatrix(r), new List<Item>());
            var items = r.ReadInt32();
            for (var i = 0; i < items; i++)
            {
                var kind = r.ReadByte();
                var state = (State)r.ReadByte();
                frame.Items.Add(kind == 0 ? ReadMesh(r, state) : ReadBatch(r, state));
            }
            list.Frames.Add(frame);
        }
        // DrawListPlayer divides by the frame count and takes indices modulo it, so an empty list
        // has to be refused here.
        if (list.Frames.Count == 0) throw new InvalidDataException($"{path} holds no frames");
        return list;
    }

    private static MeshItem ReadMesh(BinaryReader r, State state)
    {
        var texture = r.ReadUInt32();
        var colour = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var world = ReadMatrix(r);
        var n = r.ReadInt32();
        var triangles = r.ReadInt32();
        var hasColours = r.ReadBoolean();
        var positions = Floats(r, n * 3);
        var uvs = Floats(r, n * 2);
        var normals = Floats(r, n * 3);
        var colours = hasColours ? r.ReadBytes(n * 4) : null;
        // Three 16-bit indices make 6 bytes per triangle: two triangles read 12 bytes and give 6
        // indices.
        var indices = MemoryMarshal.Cast<byte, ushort>(r.ReadBytes(triangles * 6)).ToArray();
        return new MeshItem(state, texture, colour, world, n, triangles, positions, uvs, normals, colours, indices);
    }

    private static BatchItem ReadBatch(BinaryReader r, State state)
    {
        var draws = new BatchDraw[r.ReadInt32()];
        for (var d = 0; d < draws.Length; d++)
        {
            var mode = r.ReadInt32();
            var texture = r.ReadUInt32();
            var n = r.ReadInt32();
            var positions = new float[n * 3];
            var uvs = new float[n * 2];
            var colours = new byte[n * 4];
            // Batch vertices are interleaved, 24 bytes each (12 position, 8 uv, 4 colour), unlike
            // a mesh's separate blocks, so they are split into arrays one vertex at a time.
            for (var v = 0; v < n; v++)
            {
                for (var k = 0; k < 3; k++) positions[v * 3 + k] = r.ReadSingle();
                for (var k = 0; k < 2; k++) uvs[v * 2 + k] = r.ReadSingle();
                for (var k = 0; k < 4; k++) colours[v * 4 + k] = r.ReadByte();
            }
            draws[d] = new BatchDraw(mode, texture, n, positions, uvs, colours);
        }
        return new BatchItem(state, draws);
    }

    private static float[] Floats(BinaryReader r, int count) => MemoryMarshal.Cast<byte, float>(r.ReadBytes(count * 4)).ToArray();

    /// <summary>
    /// Takes the 16 floats in Matrix4x4's own field order, with no transposing.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader r) => MemoryMarshal.Read<Matrix4x4>(r.ReadBytes(64));
}
