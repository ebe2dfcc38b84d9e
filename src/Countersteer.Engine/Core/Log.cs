namespace Countersteer.Engine;

public enum LogLevel { Information, Warning, Error }

/// <summary>The game's log: standard error, an optional file, and listeners (tests capture through one).</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private TextWriter? _file;
    // The line is put together here, not in a new string: some lines are written every frame.
    private char[] _line = new char[256];

    public bool WriteToStandardError { get; set; } = true;

    /// <summary>The least level that reaches standard error; the file and the listeners get every line.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Information;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLevel, string>? Written;

    public string? FilePath { get; private set; }

    /// <summary>Appends every later line to a file; the folder is created if needed.</summary>
    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (_gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public void Info(string message) => Write(LogLevel.Information, message);
    /// <summary>A line from a caller's buffer: nothing is allocated unless someone listens to <see cref="Written"/>.</summary>
    public void Info(ReadOnlySpan<char> message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        WriteOut(level, message);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        Written?.Invoke(level, message.ToString());
        WriteOut(level, message);
    }

    private void WriteOut(LogLevel level, ReadOnlySpan<char> message)
    {
        var toConsole = WriteToStandardError && level >= ConsoleLevel;
        if (!toConsole && _file is null) return;
        lock (_gate)
        {
            var line = Compose(DateTime.Now, Label(level), message);
            if (toConsole) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    /// <summary>"HH:mm:ss.fff label message" in the reused buffer.</summary>
    private ReadOnlySpan<char> Compose(DateTime time, string label, ReadOnlySpan<char> message)
    {
        var length = 12 + 1 + label.Length + 1 + message.Length;
        if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
        var span = _line.AsSpan();
        time.TryFormat(span, out var n, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        span[n++] = ' ';
        label.CopyTo(span[n..]);
        n += label.Length;
        span[n++] = ' ';
        message.CopyTo(span[n..]);
        return span[..(n + message.Length)];
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error]",
        _ => "[info] ",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
