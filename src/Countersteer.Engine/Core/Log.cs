using System.Text;

namespace Countersteer.Engine;

public enum LogLevel { Debug, Information, Warning, Error }

/// <summary>The game's log: standard error, an optional file, and listeners (tests capture through one).</summary>
public sealed class Log : IDisposable
{
    /// <summary>Size at which the file is set aside as the old log and a new one begun: two files at most.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _file;
    private long _fileBytes;
    // The line is put together here, not in a new string: some lines are written every frame.
    private char[] _line = new char[256];
    // The last line written out, to fold a run of the same line into one and a count: a warning raised every frame
    // would otherwise fill the file.
    private char[] _last = new char[256];
    private int _lastLength = -1;
    private LogLevel _lastLevel;
    private int _repeats;

    public bool WriteToStandardError { get; set; } = true;

    /// <summary>The least level that reaches standard error; the file and the listeners get every line.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Information;

    /// <summary>Debug lines are dropped before they reach anyone unless this is set.</summary>
    public bool DebugEnabled { get; set; }

    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLevel, string>? Written;

    public string? FilePath { get; private set; }

    /// <summary>Where the file goes when it reaches <see cref="MaxFileBytes"/>, replacing the one before.</summary>
    public string? OldFilePath => FilePath is null ? null : FilePath + ".1";

    /// <summary>Whether a line of this level would be written; check it before building a costly message.</summary>
    public bool IsEnabled(LogLevel level) => level != LogLevel.Debug || DebugEnabled;

    /// <summary>Appends every later line to a file; the folder is created if needed.</summary>
    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (_gate)
        {
            CloseFile();
            _file = OpenWriter(path);
            _fileBytes = _file.BaseStream.CanSeek ? _file.BaseStream.Length : 0;
            FilePath = path;
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    /// <summary>A line from a caller's buffer: nothing is allocated unless someone listens to <see cref="Written"/>.</summary>
    public void Debug(ReadOnlySpan<char> message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Information, message);
    public void Info(ReadOnlySpan<char> message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line; never throws for a file that can't be written (it is reported once and dropped).</summary>
    public void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;
        Written?.Invoke(level, message);
        WriteOut(level, message);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (!IsEnabled(level)) return;
        Written?.Invoke(level, message.ToString());
        WriteOut(level, message);
    }

    private void WriteOut(LogLevel level, ReadOnlySpan<char> message)
    {
        var toConsole = ShowsOnConsole(level);
        if (!toConsole && _file is null) return;
        string? failure;
        lock (_gate)
        {
            if (_lastLength >= 0 && level == _lastLevel && message.SequenceEqual(_last.AsSpan(0, _lastLength)))
            {
                _repeats++;
                return;
            }
            failure = WriteRepeats();
            Remember(level, message);
            var line = Compose(DateTime.Now, Label(level), message);
            if (toConsole) WriteToConsole(line);
            failure ??= _file is null ? null : WriteToFile(line);
        }
        if (failure is not null) Error(failure);
    }

    private bool ShowsOnConsole(LogLevel level) => WriteToStandardError && level >= ConsoleLevel;

    private void Remember(LogLevel level, ReadOnlySpan<char> message)
    {
        if (_last.Length < message.Length) _last = new char[Math.Max(message.Length, _last.Length * 2)];
        message.CopyTo(_last);
        _lastLength = message.Length;
        _lastLevel = level;
    }

    /// <summary>Ends a run of one line written over and over with the count of the lines it stood for.</summary>
    private string? WriteRepeats()
    {
        if (_repeats == 0) return null;
        // On the stack, as the line itself is put together in a kept buffer: logging allocates nothing.
        Span<char> text = stackalloc char[48];
        const string Head = "(the line above ", Tail = " more times)";
        Head.CopyTo(text);
        _repeats.TryFormat(text[Head.Length..], out var digits, provider: System.Globalization.CultureInfo.InvariantCulture);
        Tail.CopyTo(text[(Head.Length + digits)..]);
        var line = Compose(DateTime.Now, Label(_lastLevel), text[..(Head.Length + digits + Tail.Length)]);
        _repeats = 0;
        if (ShowsOnConsole(_lastLevel)) WriteToConsole(line);
        return _file is null ? null : WriteToFile(line);
    }

    /// <summary>"yyyy-MM-dd HH:mm:ss.fff label message" in the reused buffer.</summary>
    private ReadOnlySpan<char> Compose(DateTime time, string label, ReadOnlySpan<char> message)
    {
        var length = 23 + 1 + label.Length + 1 + message.Length;
        if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
        var span = _line.AsSpan();
        time.TryFormat(span, out var n, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        span[n++] = ' ';
        label.CopyTo(span[n..]);
        n += label.Length;
        span[n++] = ' ';
        message.CopyTo(span[n..]);
        return span[..(n + message.Length)];
    }

    private void WriteToConsole(ReadOnlySpan<char> line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // Standard error redirected to a full disk: nowhere left to say so; the file and listeners go on.
            WriteToStandardError = false;
        }
    }

    /// <summary>Appends a line, starting a new file first if it would pass the size limit. Returns why it failed, if it did.</summary>
    private string? WriteToFile(ReadOnlySpan<char> line)
    {
        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        try
        {
            if (_fileBytes > 0 && _fileBytes + bytes > MaxFileBytes)
            {
                _file!.Dispose();
                _file = null;
                File.Move(FilePath!, OldFilePath!, overwrite: true);
                _file = OpenWriter(FilePath!);
                _fileBytes = 0;
            }
            _file!.WriteLine(line);
            _fileBytes += bytes;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a folder gone read-only: the game goes on, the file is given up.
            CloseFile();
            return $"couldn't write the log file {FilePath} ({e.Message}); it is no longer written";
        }
    }

    private static StreamWriter OpenWriter(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1)) { AutoFlush = true };

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The line that failed is still buffered and fails again on close; it is lost either way.
        }
        _file = null;
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug]",
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error]",
        _ => "[info] ",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            WriteRepeats();
            CloseFile();
        }
    }
}
