using System.Buffers.Binary;

namespace Countersteer.Desktop.Tests;

/// <summary>Reads the 24-bit true-colour window dumps that xwd writes on Xvfb.</summary>
internal sealed class Xwd
{
    private byte[] _bytes = Array.Empty<byte>();
    private int _pixels;
    private int _stride;

    public int Width { get; private init; }
    public int Height { get; private init; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = _pixels + y * _stride + x * 4;
        // Least significant byte first: blue, green, red, unused.
        return (_bytes[i + 2], _bytes[i + 1], _bytes[i]);
    }

    /// <summary>Distinct colours on a coarse grid: 1 for an empty window, hundreds for a drawn scene.</summary>
    public int ColoursSampled(int step = 8)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
        for (var x = 0; x < Width; x += step)
        {
            var (r, g, b) = Pixel(x, y);
            colours.Add(r << 16 | g << 8 | b);
        }
        return colours.Count;
    }

    public static Xwd Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(index * 4));
        var headerSize = (int)Field(0);
        if (Field(1) != 7 || Field(11) != 32 || Field(7) != 0) throw new InvalidDataException("only 32-bit, LSB-first version 7 dumps");
        var colourEntries = (int)Field(19);
        return new Xwd
        {
            _bytes = bytes,
            Width = (int)Field(4),
            Height = (int)Field(5),
            _stride = (int)Field(12),
            _pixels = headerSize + colourEntries * 12,
        };
    }
}
