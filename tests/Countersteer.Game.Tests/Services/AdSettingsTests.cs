/*
 * Checks how AdSettings.Load turns a data folder into settings: with no file, a good file, a bad
 * file, or a folder that can't be used. Each test gets its own temporary folder and a log whose
 * lines are collected in a list, then compares the returned settings, the lines logged and what is
 * left on disk.
 */
using Countersteer.Engine;
using Countersteer.Game.Services;

namespace Countersteer.Game.Tests.Services;

public sealed class AdSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "countersteer-ads-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new() { WriteToStandardError = false };
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public AdSettingsTests()
    {
        Directory.CreateDirectory(_folder);
        // The tests count these lines, so a problem reported twice, or a needless message, fails
        // them.
        _log.Written += (level, message) => _lines.Add((level, message));
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, AdSettings.FileName);

    [Fact]
    public void With_no_file_the_defaults_are_used_and_left_in_a_file_that_reads_back_the_same()
    {
        // This load also writes the file that the second load below reads.
        var settings = AdSettings.Load(_folder, _log);

        Assert.Equal(AdSettings.Defaults, settings);
        Assert.Equal("1234567", settings.gameId);
        Assert.True(settings.firstNetworkOnline && settings.secondNetworkOnline);
        Assert.Equal(AdSettings.Defaults, AdSettings.Load(_folder, _log));
        // Read back without a word in the log: a file left empty or half written would be reported here.
        Assert.Empty(_lines);
        // Exactly one file may remain, so a leftover temporary file would fail here.
        Assert.Equal([FilePath], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_file_sets_the_ids_and_takes_a_network_offline_keys_it_leaves_out_keep_their_defaults()
    {
        // The comment and the trailing comma are deliberate: strict JSON allows neither, yet the
        // file must load without a log line.
        File.WriteAllText(FilePath, """
            {
              // the release build's ids
              "AppId": "app-7",
              "InterAddID": "inter-7",
              "gameId": "9876543",
              "secondNetworkOnline": false,
            }
            """);

        var settings = AdSettings.Load(_folder, _log);

        Assert.Equal(("app-7", "inter-7", "9876543"), (settings.AppId, settings.InterAddID, settings.gameId));
        Assert.False(settings.secondNetworkOnline);
        Assert.True(settings.firstNetworkOnline);
        Assert.Equal(AdSettings.DefaultRewardedId, settings.RewardedVantroId);
        Assert.Empty(_lines);
    }

    /// <summary>
    /// In order: JSON cut short, an array instead of an object, a misspelt key, a number where text
    /// belongs, a negative load time, a video of no length, a JSON null and an empty file. One bad
    /// entry discards the whole file rather than just that key.
    /// </summary>
    [Theory]
    [InlineData("{ \"AppId\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"firstNetworkOnlin\": false }")]
    [InlineData("{ \"gameId\": 1234567 }")]
    [InlineData("{ \"loadSeconds\": -1 }")]
    [InlineData("{ \"videoSeconds\": 0 }")]
    [InlineData("null")]
    [InlineData("")]
    public void A_bad_file_is_reported_once_the_defaults_are_used_and_the_file_is_left_as_it_is(string text)
    {
        File.WriteAllText(FilePath, text);

        var settings = AdSettings.Load(_folder, _log);

        Assert.Equal(AdSettings.Defaults, settings);
        var line = Assert.Single(_lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(FilePath, line.Message);
        // The text must be unchanged, so whoever edited the file can still find and correct the
        // mistake.
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_reported_and_left_alone()
    {
        // A directory takes the file's name, so it can be neither read nor written as a file.
        Directory.CreateDirectory(FilePath);

        Assert.Equal(AdSettings.Defaults, AdSettings.Load(_folder, _log));
        Assert.Equal(LogLevel.Error, Assert.Single(_lines).Level);
        Assert.True(Directory.Exists(FilePath));
    }

    [Fact]
    public void A_data_folder_that_can_not_be_made_gives_the_defaults_with_one_warning()
    {
        // A plain file used as the parent folder makes creating the data folder fail whatever
        // rights the test runs with.
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");

        Assert.Equal(AdSettings.Defaults, AdSettings.Load(Path.Combine(blocker, "data"), _log));
        // Only a warning, unlike a bad file: no settings were given that had to be ignored.
        Assert.Equal(LogLevel.Warning, Assert.Single(_lines).Level);
        // Counts folders as well as files, so nothing may have been created beside the blocker.
        Assert.Equal([blocker], Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_read_or_written()
    {
        // Same, not Equal: with no folder the shared defaults object itself comes back.
        Assert.Same(AdSettings.Defaults, AdSettings.Load(null, _log));
        Assert.Empty(_lines);
    }
}
