/*
 * Checks when an AudioSource plays, how far it has got and what it tells its output. Setup loads a
 * scene with one source on an object named "engine" and replaces the engine's audio output with a
 * RecordingOutput, so no sound device is needed. Tests then call the source or step the runner,
 * and read IsPlaying, PlaybackTime and the ordered list of calls. The caller owns the returned
 * runner and must dispose it.
 */
using Countersteer.Engine.Audio;

namespace Countersteer.Engine.Tests.Audio;

public class AudioSourceTests
{
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls = new();
        public bool Audible => true;
        public void Play(AudioSource source) => Calls.Add($"play {source.Owner.Name}");
        public void Stop(AudioSource source) => Calls.Add($"stop {source.Owner.Name}");
    }

    /// <summary>
    /// Only the length matters, so the samples are silent and the rate is low: 0.5 s at 1000 Hz is
    /// 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 1000) => new("test", new float[(int)(seconds * rate)], rate);

    private static (HeadlessRunner Runner, AudioSource Source, RecordingOutput Output) Setup(Action<AudioSource> configure)
    {
        var runner = new HeadlessRunner();
        var output = new RecordingOutput();
        runner.Engine.AudioOutput = output;
        AudioSource source = null!;
        runner.Load("audio", scene =>
        {
            source = scene.CreateObject("engine").AddComponent<AudioSource>();
            // Configuring inside the scene callback sets Clip and PlayOnActivate before the source
            // is activated, so playing on activation can take effect.
            configure(source);
        });
        return (runner, source, output);
    }

    [Theory]
    [InlineData(false, 1f, 0.5f, 12, true)]  // 0.48 s into a half-second clip
    [InlineData(false, 1f, 0.5f, 13, false)] // 0.52 s: over
    [InlineData(false, 2f, 0.5f, 6, true)]   // at pitch 2 it lasts 0.25 s: 0.24 s in
    [InlineData(false, 2f, 0.5f, 7, false)]
    [InlineData(true, 1f, 0.5f, 50, true)]   // a loop never ends
    public void A_source_plays_its_clip_at_its_pitch_and_stops_at_the_end_unless_looping(bool loop, float pitch, float seconds, int frames, bool playing)
    {
        var (runner, source, output) = Setup(s =>
        {
            s.Clip = Clip(seconds);
            s.Loop = loop;
            s.Pitch = pitch;
        });
        using var _ = runner;
        source.Play();
        runner.Step(frames, 0.04f);
        Assert.Equal(playing, source.IsPlaying);
        // Reaching the end must also send a stop to the output, although nobody called Stop.
        Assert.Equal(playing ? new[] { "play engine" } : new[] { "play engine", "stop engine" }, output.Calls);
        // 50 frames are 2 s, four times round the half-second clip, so the time must wrap and not
        // keep growing.
        if (loop) Assert.InRange(source.PlaybackTime, 0f, seconds);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_stop_rewinds()
    {
        var (runner, source, _) = Setup(s => s.Clip = Clip(2f));
        using var _r = runner;
        source.Play();
        runner.Step(10, 0.04f);
        Assert.Equal(0.4f, source.PlaybackTime, 2);
        source.Play();
        // Play on a source that is already playing goes back to zero at once, without waiting for
        // a frame.
        Assert.Equal(0f, source.PlaybackTime);
        runner.Step(5, 0.04f);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void Playback_runs_in_real_time_so_a_paused_game_keeps_its_music()
    {
        var (runner, source, _) = Setup(s => { s.Clip = Clip(5f); s.PlayOnActivate = true; });
        using var _r = runner;
        runner.Engine.Time.Scale = 0;
        runner.Step(10, 0.04f);
        // Ten frames of 0.04 s still count as 0.4 s although game time stands still.
        Assert.Equal(0.4f, source.PlaybackTime, 2);
    }

    [Fact]
    public void Play_on_activate_starts_with_the_object_and_deactivating_stops_it()
    {
        var (runner, source, output) = Setup(s => { s.Clip = Clip(1f); s.PlayOnActivate = true; s.Loop = true; });
        using var _ = runner;
        // No frame has run yet: loading the scene is enough to start the source.
        Assert.True(source.IsPlaying);
        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Owner.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "play engine", "stop engine", "play engine" }, output.Calls);
        // Switching off and on again must not leave the source listed twice in the scene.
        Assert.Single(runner.Scene.AudioSources);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing()
    {
        // The empty configuration leaves Clip unset.
        var (runner, source, output) = Setup(_ => { });
        using var _r = runner;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Calls);
    }
}
