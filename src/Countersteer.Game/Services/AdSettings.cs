using System.Text.Json;
using System.Text.Json.Serialization;
using Countersteer.Engine;

namespace Countersteer.Game.Services;

/// <summary>
/// The deployment settings of the two ad networks, from "ads.json" in the data folder: the ids the managers ask
/// for, whether each network can be reached, how long an ad takes to load and how long a video runs.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";

    /// <summary>Placeholders: the local networks serve any id that is not empty.</summary>
    public const string DefaultAppId = "countersteer-app";
    public const string DefaultInterstitialId = "countersteer-interstitial";
    public const string DefaultRewardedId = "countersteer-rewarded";
    public const string DefaultGameId = "1234567";

    public string AppId { get; init; } = DefaultAppId;
    public string InterAddID { get; init; } = DefaultInterstitialId;
    public string RewardedVantroId { get; init; } = DefaultRewardedId;
    public string gameId { get; init; } = DefaultGameId;

    /// <summary>False: every load of the first network fails, as with no connection.</summary>
    public bool firstNetworkOnline { get; init; } = true;

    /// <summary>False: no placement of the second network is ever ready.</summary>
    public bool secondNetworkOnline { get; init; } = true;

    /// <summary>Seconds from a load request to a loaded ad.</summary>
    public float loadSeconds { get; init; } = 2f;

    /// <summary>Seconds a video card runs before it counts as watched to the end.</summary>
    public float videoSeconds { get; init; } = 5f;

    public static AdSettings Defaults { get; } = new();

    /// <summary>
    /// Reads the settings from the data folder, or gives the defaults: with no folder, with no file (a file of the
    /// defaults is then left there to edit), or with a file that can't be used, which is reported and left as it is.
    /// </summary>
    public static AdSettings Load(string? dataDirectory, Log log)
    {
        if (dataDirectory is null) return Defaults;
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            WriteDefaults(path, log);
            return Defaults;
        }
        try
        {
            using var stream = File.OpenRead(path);
            var file = JsonSerializer.Deserialize(stream, AdSettingsContext.Default.AdSettingsFile) ?? throw new JsonException("the file holds null");
            var settings = file.Over(Defaults);
            if (Problem(settings) is { } problem) throw new JsonException(problem);
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"ad settings {path} can't be used ({e.Message}); the built-in ad settings are used");
            return Defaults;
        }
    }

    private static string? Problem(AdSettings s)
    {
        if (!(s.loadSeconds is >= 0f and <= 60f)) return $"loadSeconds must be 0 to 60, not {s.loadSeconds}";
        if (!(s.videoSeconds is >= 1f and <= 60f)) return $"videoSeconds must be 1 to 60, not {s.videoSeconds}";
        return null;
    }

    /// <summary>Through a temporary file and a rename that never replaces a file that appeared meanwhile.</summary>
    private static void WriteDefaults(string path, Log log)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, AdSettingsFile.Of(Defaults), AdSettingsContext.Default.AdSettingsFile);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; a stale temporary file is never read.
            }
            log.Warning($"couldn't leave the default ad settings in {path} ({e.Message}); the built-in ones are used");
        }
    }
}

/// <summary>The file as written: a key left out, or null, keeps its default.</summary>
internal sealed class AdSettingsFile
{
    public string? AppId { get; set; }
    public string? InterAddID { get; set; }
    public string? RewardedVantroId { get; set; }
    public string? gameId { get; set; }
    public bool? firstNetworkOnline { get; set; }
    public bool? secondNetworkOnline { get; set; }
    public float? loadSeconds { get; set; }
    public float? videoSeconds { get; set; }

    public AdSettings Over(AdSettings defaults) => new()
    {
        AppId = AppId ?? defaults.AppId,
        InterAddID = InterAddID ?? defaults.InterAddID,
        RewardedVantroId = RewardedVantroId ?? defaults.RewardedVantroId,
        gameId = gameId ?? defaults.gameId,
        firstNetworkOnline = firstNetworkOnline ?? defaults.firstNetworkOnline,
        secondNetworkOnline = secondNetworkOnline ?? defaults.secondNetworkOnline,
        loadSeconds = loadSeconds ?? defaults.loadSeconds,
        videoSeconds = videoSeconds ?? defaults.videoSeconds,
    };

    public static AdSettingsFile Of(AdSettings s) => new()
    {
        AppId = s.AppId,
        InterAddID = s.InterAddID,
        RewardedVantroId = s.RewardedVantroId,
        gameId = s.gameId,
        firstNetworkOnline = s.firstNetworkOnline,
        secondNetworkOnline = s.secondNetworkOnline,
        loadSeconds = s.loadSeconds,
        videoSeconds = s.videoSeconds,
    };
}

[JsonSerializable(typeof(AdSettingsFile))]
[JsonSourceGenerationOptions(WriteIndented = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
internal sealed partial class AdSettingsContext : JsonSerializerContext;
