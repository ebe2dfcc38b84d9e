using System.Numerics;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// The window's icon, drawn here rather than shipped as a file: the race screen's engine-speed ring, three quarters
/// lit, on the game's dark card.
/// </summary>
internal static unsafe class WindowIcon
{
    public const int Size = 64;

    // Each pixel averages a 4×4 grid of samples, so the ring's edges are smooth at this size.
    private const int Samples = 4;
    private const float Corner = 14f;
    private const float RingRadius = 19f;
    private const float RingWidth = 8f;
    // The lit part runs clockwise from the bottom left, as a rev counter's needle sweeps.
    private const float LitFrom = MathF.PI * 0.75f;
    private const float LitSweep = MathF.PI * 1.5f;

    private static readonly Vector4 Card = new(0.06f, 0.07f, 0.10f, 1f);
    private static readonly Vector4 Track = new(0.18f, 0.19f, 0.23f, 1f);
    private static readonly Vector4 Ember = new(1f, 0.45f, 0.18f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.80f, 0.22f, 1f);

    /// <summary>Gives the open window its icon.</summary>
    public static void Apply()
    {
        var pixels = Pixels();
        fixed (byte* data = pixels)
        {
            // The window system copies the pixels, so they need to live only for this call.
            Raylib.SetWindowIcon(new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>The icon as rows of RGBA bytes, top row first.</summary>
    public static byte[] Pixels()
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        sum += Sample(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples));
                var colour = sum / (Samples * Samples);
                // Premultiplied while summing, so a half-covered edge keeps its colour; straight alpha out.
                var straight = colour.W > 0f ? new Vector3(colour.X, colour.Y, colour.Z) / colour.W : Vector3.Zero;
                var i = (y * Size + x) * 4;
                pixels[i] = ToByte(straight.X);
                pixels[i + 1] = ToByte(straight.Y);
                pixels[i + 2] = ToByte(straight.Z);
                pixels[i + 3] = ToByte(colour.W);
            }
        return pixels;
    }

    /// <summary>The colour at a point of the icon, premultiplied by its cover.</summary>
    private static Vector4 Sample(Vector2 p)
    {
        if (!InsideCard(p)) return Vector4.Zero;
        var fromCentre = p - new Vector2(Size / 2f);
        var distance = fromCentre.Length();
        if (MathF.Abs(distance - RingRadius) > RingWidth / 2f) return Card;

        // Angles clockwise on the screen (y down), from the right.
        var angle = MathF.Atan2(fromCentre.Y, fromCentre.X);
        var along = (angle - LitFrom + MathF.Tau) % MathF.Tau;
        if (along > LitSweep) return Track;
        // The lit arc warms from gold at its start to ember at its end, like an engine winding up.
        return Vector4.Lerp(Gold, Ember, along / LitSweep);
    }

    private static bool InsideCard(Vector2 p)
    {
        var inner = Size / 2f - Corner;
        var q = Vector2.Max(Vector2.Abs(p - new Vector2(Size / 2f)) - new Vector2(inner), Vector2.Zero);
        return q.Length() <= Corner;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
