/*
 * Checks that a text shows whichever was set last, a number through SetNumber or a string through
 * Value, and that CopyFrom takes over the one then showing.
 */
using Countersteer.Engine.UI;

namespace Countersteer.Engine.Tests.UI;

public class TextTests
{
    [Theory]
    [InlineData(0, "", "0")]
    [InlineData(6620, "", "6620")]
    [InlineData(12, "x", "x12")]
    [InlineData(-45, "", "-45")]
    [InlineData(int.MaxValue, "x", "x2147483647")]
    public void Numbers_show_as_plain_decimal_after_the_prefix(int number, string prefix, string expected)
    {
        var text = new Text { Value = "old" };
        text.SetNumber(number, prefix);
        Assert.Equal(expected, text.Chars.ToString());
        Assert.Equal(expected, text.Value);
        // Reading Value in between must leave the characters as they were.
        Assert.Equal(expected, text.Chars.ToString());
    }

    [Fact]
    public void A_string_set_after_a_number_wins_and_copies_carry_either()
    {
        var source = new Text();
        var copy = new Text();
        source.SetNumber(99);
        copy.CopyFrom(source);
        Assert.Equal("99", copy.Value);

        source.Value = "PAUSED";
        copy.CopyFrom(source);
        Assert.Equal("PAUSED", copy.Chars.ToString());
        // A copy keeps what it took, so a later number in the source does not reach it.
        source.SetNumber(7);
        Assert.Equal("PAUSED", copy.Value);
    }
}
