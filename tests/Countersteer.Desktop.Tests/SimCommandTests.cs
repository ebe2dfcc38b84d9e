/*
 * Calls SimCommand.Run inside the test process with bad arguments. Each case must return 2 and put
 * its reason and the usage on the error writer, leaving the output writer empty.
 */
namespace Countersteer.Desktop.Tests;

public class SimCommandTests
{
    /// <summary>
    /// Most cases give no scene yet expect a complaint about another option, so bad values must be
    /// reported before the missing scene. NaN needs its own case because it compares false with
    /// everything, so a check for "0 or less" would let it through.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "--scene is needed")]
    [InlineData(new[] { "--scene", "nowhere" }, "'nowhere' is not a race scene")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--car", "0" }, "--car takes a car number from 1 to 20, not '0'")]
    [InlineData(new[] { "--car", "21" }, "--car takes a car number from 1 to 20, not '21'")]
    [InlineData(new[] { "--runs", "0" }, "--runs takes a number of races from 1 to 100000, not '0'")]
    [InlineData(new[] { "--max-seconds", "-3" }, "--max-seconds takes a number of seconds above 0")]
    [InlineData(new[] { "--max-seconds", "NaN" }, "--max-seconds takes a number of seconds above 0")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "--scene", "stadium", "--record-keys", "k.txt" }, "--record-keys needs --keyboard and a single run")]
    [InlineData(new[] { "--scene", "stadium", "--keyboard", "--runs", "2", "--record-keys", "k.txt" }, "--record-keys needs --keyboard and a single run")]
    public void Bad_arguments_print_the_reason_and_the_usage_and_exit_2(string[] args, string reason)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, SimCommand.Run(args, output, errors));
        Assert.Contains(reason, errors.ToString());
        Assert.Contains("usage: Countersteer sim", errors.ToString());
        Assert.Equal("", output.ToString());
    }
}
