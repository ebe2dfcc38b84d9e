/*
 * Checks a file cache of music samples: Write stores the tracks under a key, and TryRead gives
 * them back when the key and the track count both match. Neither reports trouble by throwing here:
 * Write returns null on success and a reason on failure, and TryRead returns null when there is
 * nothing usable.
 */
using Countersteer.Game.Content.Audio;

namespace Countersteer.Game.Tests.Content.Audio;

public sealed class MusicCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's files; Dispose
    /// removes the folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("countersteer-music-").FullName;
    private static readonly float[][] s_tracks = [[0.1f, -0.2f, 0.3f], [0.5f], [-0.6f, 0.7f]];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Samples_written_come_back_the_same_only_for_the_same_key_and_track_count()
    {
        var path = Path.Combine(_dir, "music.cache");
        Assert.Null(MusicCache.Write(path, 42, s_tracks));

        var read = MusicCache.TryRead(path, 42, 3);
        Assert.NotNull(read);
        Assert.Equal(s_tracks, read);
        Assert.Null(MusicCache.TryRead(path, 43, 3));
        Assert.Null(MusicCache.TryRead(path, 42, 2));
        // No temporary file may stay beside the cache after a successful write.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(0)]   // an empty file
    [InlineData(20)]  // cut inside the first track
    [InlineData(-1)]  // one byte short of whole
    public void A_missing_or_cut_file_is_composed_again_not_read(int keep)
    {
        var path = Path.Combine(_dir, "music.cache");
        Assert.Null(MusicCache.TryRead(path, 42, 3));
        MusicCache.Write(path, 42, s_tracks);
        var bytes = File.ReadAllBytes(path);
        // A negative count is taken from the end, so -1 keeps bytes.Length - 1 bytes.
        File.WriteAllBytes(path, bytes[..(keep >= 0 ? keep : bytes.Length + keep)]);
        Assert.Null(MusicCache.TryRead(path, 42, 3));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_reason_instead_of_throwing()
    {
        // A file where the folder should be stops root too, unlike a read-only folder.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        Assert.NotNull(MusicCache.Write(Path.Combine(blocker, "music.cache"), 42, s_tracks));
        Assert.Null(MusicCache.TryRead(Path.Combine(blocker, "music.cache"), 42, 3));
    }
}
