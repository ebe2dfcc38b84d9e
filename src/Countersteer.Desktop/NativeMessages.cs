using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Countersteer.Engine;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Sends raylib's and the ALSA sound library's own messages to the game's log instead of the console.
/// While the sound device is being opened they go to the log file only: with no sound card they are
/// dozens of lines that say no more than the game's one warning.
/// </summary>
internal static unsafe class NativeMessages
{
    private const int MessageBytes = 1024;

    // The native callbacks carry no user data, so their target is static.
    private static Log? _log;
    // Per thread: the sound device opens on a worker while the main thread's messages still reach the console.
    [ThreadStatic] private static bool _fileOnly;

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

    /// <summary>Runs an action with every native message on this thread sent to the log file only, not the console.</summary>
    public static T FileOnly<T>(Func<T> action)
    {
        _fileOnly = true;
        try
        {
            return action();
        }
        finally
        {
            _fileOnly = false;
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
        Write(LogLevel.Warning, $"ALSA lib {where} {text}");
    }

    private static void Write(LogLevel level, string message)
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
