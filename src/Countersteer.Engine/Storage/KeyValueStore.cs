using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>
/// The persistent store of integers and strings behind the player's progress and settings.
/// Writes are batched and flushed at the end of every frame through a temporary file and an
/// atomic rename, so a kill at any moment leaves the old file or the new one, never half of one.
/// </summary>
public sealed class KeyValueStore
{
    // After a failed save the next attempt waits for a change or this long, so a full disk is not hit every frame.
    private const long RetryMilliseconds = 5000;

    private readonly Dictionary<string, int> _integers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private bool _keepFileAsItIs;
    private bool _saveFailing;
    private bool _changedSinceFailure;
    private long _retryAt;

    /// <summary>A store kept only in memory, for tests and tools.</summary>
    public KeyValueStore(Log log) => _log = log;

    /// <summary>
    /// A store backed by a file; a file that does not parse is moved aside and the game starts fresh. A file that
    /// can't be read or moved aside is left untouched: the game starts fresh and keeps its progress in memory only.
    /// </summary>
    public KeyValueStore(Log log, string path) : this(log)
    {
        FilePath = path;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Where a damaged file was moved on load, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Whether changes go to the file; false when the file found on load had to be left as it was.</summary>
    public bool SavesToFile => FilePath is not null && !_keepFileAsItIs;

    public bool HasKey(string key) => _integers.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The integer under a key; 0 when absent or when the key holds a string.</summary>
    public int GetInt(string key) => _integers.TryGetValue(key, out var value) ? value : 0;

    /// <summary>The string under a key; "" when absent or when the key holds an integer.</summary>
    public string GetString(string key) => _strings.TryGetValue(key, out var value) ? value : "";

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_integers.TryGetValue(key, out var old) && old == value) return;
        _integers[key] = value;
        MarkChanged();
    }

    public void SetString(string key, string value)
    {
        _integers.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        _dirty = true;
        _changedSinceFailure = true;
    }

    /// <summary>
    /// Writes pending changes to disk; the engine calls it at the end of every frame. A save that fails keeps the
    /// last good file and the values in memory, is reported once, and is tried again later.
    /// </summary>
    public void Flush()
    {
        if (!_dirty || !SavesToFile) return;
        if (_saveFailing && !_changedSinceFailure && Environment.TickCount64 < _retryAt) return;
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath!))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, new SaveFile { Integers = _integers, Strings = _strings }, SaveFileContext.Default.SaveFile);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath!, overwrite: true);
            _dirty = false;
            if (_saveFailing) _log.Info($"progress saved to {FilePath} again");
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file would only take more of a full disk.
            TryDelete(temp);
            _changedSinceFailure = false;
            _retryAt = Environment.TickCount64 + RetryMilliseconds;
            if (_saveFailing) return;
            _saveFailing = true;
            _log.Error($"could not save progress to {FilePath} ({e.Message}); the last saved file is kept and the game goes on");
        }
    }

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            LeaveFileAsItIs("is a folder, not a file");
            return;
        }
        if (!File.Exists(FilePath)) return;
        try
        {
            using var stream = File.OpenRead(FilePath!);
            var file = JsonSerializer.Deserialize(stream, SaveFileContext.Default.SaveFile) ?? throw new JsonException("empty save file");
            foreach (var (key, value) in file.Integers ?? new()) _integers[key] = value;
            foreach (var (key, value) in file.Strings ?? new())
                if (!_integers.ContainsKey(key)) _strings[key] = value;
        }
        catch (JsonException e)
        {
            _integers.Clear();
            _strings.Clear();
            SetAside(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _integers.Clear();
            _strings.Clear();
            LeaveFileAsItIs($"can't be read ({e.Message})");
        }
    }

    private void SetAside(string damage)
    {
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(FilePath!, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveFileAsItIs($"is damaged ({damage}) and can't be kept aside ({e.Message})");
            return;
        }
        SetAsidePath = aside;
        _log.Error($"save file {FilePath} is damaged ({damage}); kept it as {aside} and started fresh");
    }

    /// <summary>The player's file may still hold their progress: never overwrite it, play on from memory.</summary>
    private void LeaveFileAsItIs(string why)
    {
        _keepFileAsItIs = true;
        _log.Error($"save file {FilePath} {why}; started fresh and left it untouched; progress is kept only until the game closes");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; a stale temporary file is ignored on load.
        }
    }
}

internal sealed class SaveFile
{
    public Dictionary<string, int>? Integers { get; set; }
    public Dictionary<string, string>? Strings { get; set; }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(SaveFile))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class SaveFileContext : System.Text.Json.Serialization.JsonSerializerContext;
