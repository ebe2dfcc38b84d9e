/*
 * Checks RaylibAudioOutput.Resample on a short ramp whose values differ, so each output sample
 * shows which source position it was read from.
 */
namespace Countersteer.Desktop.Tests;

public class AudioResampleTests
{
    private static readonly float[] Ramp = [0f, 0.1f, 0.2f, 0.3f, 0.4f];

    [Theory]
    [InlineData(1.0, false, 1f, new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0f, 0f })]      // pitch 1, silence after the end
    [InlineData(2.0, false, 1f, new[] { 0f, 0.2f, 0.4f, 0f })]                      // pitch 2 skips every other sample
    [InlineData(0.5, false, 1f, new[] { 0f, 0.05f, 0.1f, 0.15f })]                  // pitch ½ interpolates between them
    [InlineData(1.0, true, 1f, new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0f, 0.1f })]     // a loop wraps round
    [InlineData(1.0, true, 0.5f, new[] { 0f, 0.05f, 0.1f })]                        // volume scales
    public void Samples_are_read_at_the_pitch_looping_or_not(double step, bool loop, float gain, float[] expected)
    {
        // The expected array also sets how many samples are asked for, so one longer than the ramp
        // shows what follows its end.
        var output = new float[expected.Length];
        RaylibAudioOutput.Resample(Ramp, 0, step, loop, gain, output);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], output[i], 4);
    }

    [Fact]
    public void The_cursor_carries_over_between_buffers()
    {
        var first = new float[3];
        var second = new float[3];
        // Three samples at pitch 1 move the cursor to 3, so the second buffer reads positions 3
        // and 4 and wraps to 0; starting over would give 0, 0.1, 0.2.
        var cursor = RaylibAudioOutput.Resample(Ramp, 0, 1, loop: true, 1f, first);
        RaylibAudioOutput.Resample(Ramp, cursor, 1, loop: true, 1f, second);
        Assert.Equal(new[] { 0.3f, 0.4f, 0f }, second);
    }
}
