using System.Text.Json;
using System.Text.Json.Serialization;
using Countersteer.Engine;

namespace Countersteer.Game.Services;

/// <summary>
/// The local player: a name chosen once (from the settings, else "Driver" and four random digits) and the
/// sign-in token of each leaderboard server, in "player.json" in the data folder. Saved through a temporary file
/// and a rename, so a crash leaves the old profile or the new one. Safe to use from any thread.
/// </summary>
public sealed partial class PlayerProfile
{
    public const string FileName = "player.json";
    public const int MaxNameLength = 24;
    public const string DefaultNamePrefix = "Driver ";

    private readonly object _gate = new();
    private readonly string? _path;
    private readonly Action<string> _report;
    private readonly Dictionary<string, string> _tokens = new(StringComparer.Ordinal);
    private bool _saveFailed;

    private PlayerProfile(string? path, string name, bool chosen, Action<string> report)
    {
        _path = path;
        Name = name;
        NameChosen = chosen;
        _report = report;
    }

    public string Name { get; }

    /// <summary>Whether the player gave the name, rather than it being made up for them.</summary>
    public bool NameChosen { get; }

    /// <summary>
    /// Loads the profile of a data folder (none: in memory only). The first name the player gives is kept for good;
    /// until they give one, a made-up name stands in, and giving one later replaces it.
    /// </summary>
    public static PlayerProfile Load(string? dataDirectory, string? chosenName, Action<string> report)
    {
        // Not the login name: that would go to a shared server without the player having said so.
        var madeUp = DefaultNamePrefix + Random.Shared.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (dataDirectory is null) return new PlayerProfile(null, chosenName ?? madeUp, chosenName is not null, report);
        var path = Path.Combine(dataDirectory, FileName);
        ProfileFile? file = null;
        if (File.Exists(path))
        {
            try
            {
                file = JsonSerializer.Deserialize(File.ReadAllBytes(path), ProfileJson.Default.ProfileFile);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                report($"player profile {path} can't be read ({e.Message}); a new one is made");
            }
        }
        var saved = CleanName(file?.Name);
        if (saved is not null && (file!.NameChosen || chosenName is null))
        {
            var kept = new PlayerProfile(path, saved, file.NameChosen, report);
            foreach (var (server, token) in file.Tokens ?? new()) kept._tokens[server] = token;
            return kept;
        }
        // A new name: tokens signed in under the made-up one would keep showing that on the servers, so they go.
        var profile = new PlayerProfile(path, chosenName ?? madeUp, chosenName is not null, report);
        profile.Save();
        return profile;
    }

    /// <summary>A name the leaderboard server accepts, trimmed; null if none can be made of it.</summary>
    public static string? CleanName(string? name)
    {
        var trimmed = name?.Trim() ?? "";
        if (trimmed.Length is 0 or > MaxNameLength) return null;
        foreach (var c in trimmed)
            if (!char.IsLetterOrDigit(c) && c is not (' ' or '-' or '_' or '.' or '\'')) return null;
        return trimmed;
    }

    public string? TokenFor(Uri server)
    {
        lock (_gate) return _tokens.GetValueOrDefault(server.AbsoluteUri);
    }

    /// <summary>Keeps (or with null forgets) a server's token and saves at once.</summary>
    public void SetToken(Uri server, string? token)
    {
        lock (_gate)
        {
            if (token is null) _tokens.Remove(server.AbsoluteUri);
            else _tokens[server.AbsoluteUri] = token;
        }
        Save();
    }

    private void Save()
    {
        if (_path is null) return;
        lock (_gate)
        {
            var temp = _path + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    JsonSerializer.Serialize(stream, new ProfileFile { Name = Name, NameChosen = NameChosen, Tokens = new(_tokens) }, ProfileJson.Default.ProfileFile);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, _path, overwrite: true);
                _saveFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                if (_saveFailed) return;
                _saveFailed = true;
                _report($"couldn't save the player profile {_path} ({e.Message}); it is kept until the game closes");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is overwritten by the next save.
        }
    }

    internal sealed class ProfileFile
    {
        public string? Name { get; set; }
        public bool NameChosen { get; set; }
        public Dictionary<string, string>? Tokens { get; set; }
    }

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
    [JsonSerializable(typeof(ProfileFile))]
    internal sealed partial class ProfileJson : JsonSerializerContext;
}
