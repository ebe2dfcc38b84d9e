namespace Countersteer.Engine;

public enum LogLevel { Information, Warning, Error }

/// <summary>The game's log: standard error, an optional file, and listeners (tests capture through one).</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private TextWriter? _file;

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
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        var toConsole = WriteToStandardError && level >= ConsoleLevel;
        if (!toConsole && _file is null) return;
        var line = $"{DateTime.Now:HH:mm:ss.fff} {Label(level)} {message}";
        lock (_gate)
        {
            if (toConsole) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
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
