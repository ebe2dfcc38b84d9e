/*
 * Starts the real host with bad options, scripts and data folders, and checks its exit code and
 * what it prints to standard error. Each test works in a temporary folder of its own and goes
 * through Run, which hides any real display. Refused options and scripts end with exit code 2,
 * while a data folder that can't be made, or a missing display, ends with 1.
 */
namespace Countersteer.Desktop.Tests;

// What the host refuses before it opens a window. The display is one nobody serves, so a run that got past the
// checks would end with "no display" instead.
[Collection("host process")]
public class ProgramTests
{
    /// <summary>
    /// A null value makes HostProcess remove the variable, so a Wayland session on the developer's
    /// machine can't offer the host a display.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = ":12345", ["WAYLAND_DISPLAY"] = null };

    private static (int ExitCode, string Errors) Run(params string[] args)
    {
        var (exit, _, errors) = HostProcess.Run(args, underXvfb: false, NoDisplay);
        return (exit, errors);
    }

    /// <summary>
    /// The folder is deleted even when an assertion in the test throws, so failed runs leave
    /// nothing behind.
    /// </summary>
    private static void InTempFolder(Action<string> test)
    {
        var folder = Directory.CreateTempSubdirectory("countersteer-start").FullName;
        try
        {
            test(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first reason lists every scene name in order, so adding or renaming a scene means
    /// changing it here too.
    /// </summary>
    [Theory]
    [InlineData("--scene", "nosuch", "no scene named 'nosuch'; scenes: Start, stadium, Dust, forest, Rock, Snow, Tunnel, City, mountain, Arena, drive-test")]
    [InlineData("--screenshot", "missing/last.png", "there is no folder")]
    [InlineData("--screenshot", "last.jpg", "ending in .png")]
    public void A_bad_option_gives_the_usage_before_the_data_folder_is_touched(string option, string value, string reason) =>
        InTempFolder(folder =>
        {
            var data = Path.Combine(folder, "data");
            // Only the screenshot value is a path. Put under the temporary folder,
            // "missing/last.png" points into a folder that surely doesn't exist.
            if (option == "--screenshot") value = Path.Combine(folder, value);
            var (exit, errors) = Run(option, value, "--data-dir", data, "--frames", "1");
            Assert.Equal(2, exit);
            Assert.Contains(reason, errors);
            Assert.Contains("usage: Countersteer", errors);
            // Shows that the options are checked before anything is written to disk.
            Assert.False(Directory.Exists(data), "the data folder was made");
        });

    [Fact]
    public void An_input_script_that_is_a_folder_is_named_as_one() =>
        InTempFolder(folder =>
        {
            var (exit, errors) = Run("--input", folder, "--data-dir", Path.Combine(folder, "data"));
            Assert.Equal(2, exit);
            Assert.Contains($"--input {folder} is a folder, not an input script", errors);
        });

    [Fact]
    public void A_binary_input_script_is_refused_without_echoing_its_bytes() =>
        InTempFolder(folder =>
        {
            var script = Path.Combine(folder, "game.bin");
            // Holds the start of an ELF program, two bytes that are never valid in UTF-8, and the
            // escape sequence that clears a terminal, which would take effect if the host printed
            // it back.
            File.WriteAllBytes(script, [0x7f, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1, 0, 0xff, 0xfe, 0x1b, (byte)'[', (byte)'2', (byte)'J', 10]);
            var (exit, errors) = Run("--input", script, "--data-dir", Path.Combine(folder, "data"));
            Assert.Equal(2, exit);
            Assert.Contains("is not an input script", errors);
            Assert.DoesNotContain("ELF", errors);
            // Goes through the message character by character; only line breaks are allowed among
            // control characters, so the escape (27) would fail here.
            Assert.All(errors, c => Assert.True(!char.IsControl(c) || c is '\n' or '\r', $"control character {(int)c} on the console"));
        });

    [Fact]
    public void A_text_script_with_a_byte_order_mark_still_loads() =>
        InTempFolder(folder =>
        {
            var script = Path.Combine(folder, "keys.txt");
            File.WriteAllText(script, "10 key-down W\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            var (exit, errors) = Run("--input", script, "--data-dir", Path.Combine(folder, "data"));
            // Getting as far as the missing display proves the script was accepted; a refused one
            // would exit with 2.
            Assert.True(exit == 1 && errors.Contains("no display"), $"exit {exit}: {errors}");
        });

    /// <summary>
    /// The cases are a folder below a file, a path that is itself a file, and a place where the
    /// system refuses new folders.
    /// </summary>
    [Theory]
    [InlineData("file/data", "is a file, not a folder")]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("/proc/countersteer", "/proc does not take new folders")]
    public void A_data_folder_that_cant_be_made_is_said_plainly(string dataFolder, string reason) =>
        InTempFolder(folder =>
        {
            File.WriteAllText(Path.Combine(folder, "file"), "");
            // The /proc path is absolute and used as it stands; the others go under the temporary
            // folder, beside the file just written.
            var data = dataFolder.StartsWith('/') ? dataFolder : Path.Combine(folder, dataFolder);
            var (exit, errors) = Run("--data-dir", data);
            Assert.Equal(1, exit);
            Assert.Contains($"couldn't make the data folder {data}", errors);
            Assert.Contains(reason, errors);
            // This and the next check keep raw exception text and stack trace lines out of what
            // the player sees.
            Assert.DoesNotContain("Could not find", errors);
            Assert.DoesNotContain("   at ", errors);
        });
}
