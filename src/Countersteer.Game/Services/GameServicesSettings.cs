/*
 * Turns an optional JSON file into an immutable settings record. Load finds and deserialises the
 * file, FromFile checks the fields and builds the record, and BoardId checks the two leaderboard
 * ids. The checks throw FormatException, which Load catches and logs, so one bad field discards
 * the whole file and callers get either fully checked settings or Defaults.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Countersteer.Engine;

namespace Countersteer.Game.Services;

/// <summary>
/// The game-services settings of "services.json" in the data folder: the leaderboard server (none: the board stays
/// on this machine), the player's name for their first sign-in, the two leaderboard ids and the network timeout.
/// </summary>
public sealed partial record GameServicesSettings
{
    public const string FileName = "services.json";
    public const string DefaultLeaderboardId = "drift_kings";

    public Uri? Server { get; init; }
    public string? Name { get; init; }
    public string ReportLeaderboardId { get; init; } = DefaultLeaderboardId;
    public string ShownLeaderboardId { get; init; } = DefaultLeaderboardId;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    public static GameServicesSettings Defaults { get; } = new();

    /// <summary>The settings in a data folder; a missing file means the defaults, a bad one is reported and the defaults used.</summary>
    public static GameServicesSettings Load(string? dataDirectory, Log log)
    {
        if (dataDirectory is null) return Defaults;
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return Defaults;
        try
        {
            // A file holding just the JSON literal null deserialises to null, so it is turned into
            // a JsonException and takes the same path as malformed text.
            var file = JsonSerializer.Deserialize(File.ReadAllBytes(path), SettingsJson.Default.SettingsFile) ?? throw new JsonException("the file is empty");
            return FromFile(file);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            log.Error($"game-services settings {path} are not usable ({e.Message}); the leaderboard stays on this machine");
            return Defaults;
        }
    }

    private static GameServicesSettings FromFile(SettingsFile file)
    {
        Uri? server = null;
        // A missing and an empty address both leave server null, which GameServices.Install takes
        // as the choice of the local board.
        if (file.Server is { Length: > 0 } address)
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps) || server.Host.Length == 0)
                throw new FormatException($"\"server\" must be an http or https address, not \"{address}\"");
        }
        if (file.Name is { } name && PlayerProfile.CleanName(name) is null)
            throw new FormatException($"\"name\" must be 1 to {PlayerProfile.MaxNameLength} letters, digits, spaces or - _ . '");
        // A missing value is null and matches neither bound, so it passes here and becomes 5
        // seconds below.
        if (file.TimeoutSeconds is < 0.5 or > 120) throw new FormatException("\"timeoutSeconds\" must be from 0.5 to 120");
        return new GameServicesSettings
        {
            Server = server,
            Name = file.Name is null ? null : PlayerProfile.CleanName(file.Name),
            ReportLeaderboardId = BoardId(file.ReportLeaderboard, "reportLeaderboard"),
            ShownLeaderboardId = BoardId(file.ShownLeaderboard, "shownLeaderboard"),
            Timeout = TimeSpan.FromSeconds(file.TimeoutSeconds ?? 5),
        };
    }

    private static string BoardId(string? id, string field)
    {
        if (id is null) return DefaultLeaderboardId;
        // A missing id falls back to the default, but an empty one is an error. "drift_kings"
        // passes; "Drift-Kings" fails on its capitals and its hyphen.
        if (id.Length is 0 or > 64 || !id.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
            throw new FormatException($"\"{field}\" must be 1 to 64 lower-case letters, digits or underscores");
        return id;
    }

    /// <summary>
    /// The raw shape of the file, nullable throughout so that an absent field can be told from a
    /// given one. Unmapped keys are disallowed, so a misspelt key raises a JsonException and Load
    /// returns the defaults.
    /// </summary>
    internal sealed class SettingsFile
    {
        public string? Server { get; set; }
        public string? Name { get; set; }
        public string? ReportLeaderboard { get; set; }
        public string? ShownLeaderboard { get; set; }
        public double? TimeoutSeconds { get; set; }
    }

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(SettingsFile))]
    internal sealed partial class SettingsJson : JsonSerializerContext;
}
