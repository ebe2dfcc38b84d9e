using System.Runtime.InteropServices;

namespace Countersteer.Game.Content.Audio;

/// <summary>
/// The composed music kept in the data folder: a key for what was composed, then each track's samples. Written to a
/// temporary file and renamed, so a crash or a full disk leaves the old file or none, never half of one.
/// </summary>
internal static class MusicCache
{
    private const uint Magic = 0x554D5343; // "CSMU"

    /// <summary>The tracks' samples, or null when the file is missing, damaged or made for other music.</summary>
    public static float[][]? TryRead(string path, ulong key, int tracks)
    {
        try
        {
            using var r = new BinaryReader(File.OpenRead(path));
            if (r.ReadUInt32() != Magic || r.ReadUInt64() != key || r.ReadInt32() != tracks) return null;
            var samples = new float[tracks][];
            for (var t = 0; t < tracks; t++)
            {
                var n = r.ReadInt32();
                if (n <= 0 || n > r.BaseStream.Length / 4) return null;
                samples[t] = new float[n];
                r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples[t].AsSpan()));
            }
            return r.BaseStream.Position == r.BaseStream.Length ? samples : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the file; the reason it could not, or null.</summary>
    public static string? Write(string path, ulong key, float[][] tracks)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var w = new BinaryWriter(File.Create(temporary)))
            {
                w.Write(Magic);
                w.Write(key);
                w.Write(tracks.Length);
                foreach (var samples in tracks)
                {
                    w.Write(samples.Length);
                    w.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
                }
            }
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (Exception) { /* the folder may be read-only: nothing to clean */ }
            return e.Message;
        }
    }
}
