using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Countersteer.Engine;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Sends raylib's and the ALSA sound library's own messages to the game's log instead of the console.
/// While the sound device is being opened they go to the log file only, and of ALSA's only the first: with no sound
/// card ALSA writes dozens of lines that say no more than raylib's one line and the game's warning.
/// </summary>
internal static unsafe class NativeMessages
{
    private const int MessageBytes = 1024;

    // The native callbacks carry no user data, so their target is static.
    private static Log? _log;
    // Per thread: the sound device opens on a worker while the main thread's messages still reach the console.
    [ThreadStatic] private static bool _fileOnly;
    [ThreadStatic] private static int _leftOut;

    /// <summary>Routes raylib's messages (warnings and above) and ALSA's on this thread to the log; call before the window opens.</summary>
    public static void Install(Log log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
        RouteAlsaOnThisThread();
    }

    /// <summary>Sends ALSA's messages on the calling thread to the log: ALSA's handler is thread-local.</summary>
    public static void RouteAlsaOnThisThread()
    {
        try
        {
            snd_lib_error_set_local(&OnAlsaMessage);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here, so none of its messages either.
        }
    }

    /// <summary>
    /// Runs an action with the native messages on this thread kept out of the console, in the log file only; ALSA's
    /// after its first are counted in one line at the end.
    /// </summary>
    public static T FileOnly<T>(Func<T> action)
    {
        _fileOnly = true;
        _leftOut = -1;
        try
        {
            return action();
        }
        finally
        {
            _fileOnly = false;
            if (_leftOut > 0) _log?.Info($"{_leftOut} more ALSA messages left out");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibMessage(int level, sbyte* format, sbyte* args)
    {
        var text = Format((byte*)format, (nint)args);
        var ours = (TraceLogLevel)level switch
        {
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            TraceLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Information,
        };
        Write(ours, "raylib: " + text);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaMessage(byte* file, int line, byte* function, int error, byte* format, nint args)
    {
        var text = Format(format, args);
        var where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line}:({Marshal.PtrToStringUTF8((nint)function)})";
        WriteAlsa($"ALSA lib {where} {text}");
    }

    internal static void WriteAlsa(string message)
    {
        if (_fileOnly && ++_leftOut > 0) return;
        Write(LogLevel.Warning, message);
    }

    internal static void Write(LogLevel level, string message)
    {
        if (_log is null) return;
        // Information stays out of the console, which shows warnings and errors.
        _log.Write(_fileOnly ? LogLevel.Information : level, message);
    }

    private static string Format(byte* format, nint args)
    {
        var buffer = stackalloc byte[MessageBytes];
        var length = vsnprintf(buffer, MessageBytes, format, args);
        if (length < 0) return Marshal.PtrToStringUTF8((nint)format) ?? "";
        return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, MessageBytes - 1));
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, byte* format, nint args);

    [DllImport("libasound.so.2", CallingConvention = CallingConvention.Cdecl)]
    private static extern nint snd_lib_error_set_local(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, nint, void> handler);
}
