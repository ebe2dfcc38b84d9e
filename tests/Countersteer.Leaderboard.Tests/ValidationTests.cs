/*
 * Checks the length limits in Validation at their edges, calling its static methods directly.
 */
namespace Countersteer.Leaderboard.Tests;

public sealed class ValidationTests
{
    /// <summary>
    /// The last row is 26 characters raw, so it passes only if length is measured after trimming.
    /// </summary>
    [Theory]
    [InlineData("  Ann O'Neil-Smith_Jr.  ", "Ann O'Neil-Smith_Jr.")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWX", "ABCDEFGHIJKLMNOPQRSTUVWX")]   // 24, the most
    [InlineData(" ABCDEFGHIJKLMNOPQRSTUVWX ", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    public void A_name_of_up_to_24_characters_after_trimming_is_taken_trimmed(string name, string kept)
    {
        // Null means accepted.
        Assert.Null(Validation.CheckName(name, out var trimmed));
        Assert.Equal(kept, trimmed);
    }

    /// <summary>
    /// 64 and 65 straddle the upper limit; 0 gives an empty id, which must be refused.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(64, true)]
    [InlineData(65, false)]
    [InlineData(0, false)]
    public void A_board_id_is_1_to_64_characters(int length, bool valid) =>
        Assert.Equal(valid, Validation.IsBoardId(new string('a', length)));
}
