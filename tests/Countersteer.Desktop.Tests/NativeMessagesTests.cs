/*
 * Checks how NativeMessages passes raylib and ALSA messages to the log while FileOnly runs an
 * action and after it has returned.
 */
using Countersteer.Engine;

namespace Countersteer.Desktop.Tests;

public class NativeMessagesTests
{
    [Fact]
    public void Opening_the_sound_device_logs_raylibs_messages_and_the_first_of_alsas_and_counts_the_rest()
    {
        var lines = new List<(LogLevel Level, string Text)>();
        using var log = new Log { WriteToStandardError = false };
        log.Written += (level, text) => lines.Add((level, text));
        NativeMessages.Install(log);

        NativeMessages.FileOnly(() =>
        {
            // Of these 40 messages the first is logged and the other 39 become one count, written
            // when FileOnly ends and so after raylib's line. Inside FileOnly even a warning is
            // logged as information; the later ALSA message is a warning again.
            for (var i = 0; i < 40; i++) NativeMessages.WriteAlsa($"ALSA lib pcm.c:{i} Unknown PCM default");
            NativeMessages.Write(LogLevel.Warning, "raylib: AUDIO: Failed to initialize playback device");
            return true;
        });
        NativeMessages.WriteAlsa("ALSA lib later");

        Assert.Equal(
            [
                (LogLevel.Information, "ALSA lib pcm.c:0 Unknown PCM default"),
                (LogLevel.Information, "raylib: AUDIO: Failed to initialize playback device"),
                (LogLevel.Information, "39 more ALSA messages left out"),
                (LogLevel.Warning, "ALSA lib later"),
            ],
            lines);
    }
}
