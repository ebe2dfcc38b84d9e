/*
 * Checks the spectrum bars and the frame counter that the test lot adds to its race screen. Build
 * saves the sound settings, loads the lot and runs one frame; the tests then step further and read
 * the canvas elements. The bars exist as scaled objects in the spectrum's own units and as images
 * on the canvas, and the first test checks that the two agree. Saved settings must be written
 * before the load, because the scene is built from them.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Audio;
using Countersteer.Game.Content.Scenes;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Effects;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Tests.Content.Screens;

public sealed class RaceScreenExtrasTests : IDisposable
{
    private readonly HeadlessRunner runner = new();
    private RaceScreenRig screen = null!;

    public RaceScreenExtrasTests() => CountersteerGame.ResetSharedState();

    public void Dispose()
    {
        runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    private void Build(bool music)
    {
        runner.Engine.Store.SetInt(SavedKeys.Music, music ? 1 : 0);
        runner.Engine.Store.SetInt(SavedKeys.Sounds, 1);
        runner.Engine.Store.SetInt(SavedKeys.Skids, 1);
        // The test lot without its props: the race screen with a car and a race manager behind it.
        // The lot adds the extras to its race screen itself.
        runner.Load("race-screen", scene => screen = DriveTestScene.Build(scene, 1, props: false, groundSize: 60f).Screen);
        runner.Step(1);
    }

    /// <summary>
    /// A track's index in MusicTracks matches its child index in the music container, which is what
    /// lets currentMusic be used here.
    /// </summary>
    private Transform Track(int i) => screen.Menu.MusicContainer.GetChild(i);

    [Fact]
    public void The_playing_track_drives_eight_bars_in_the_corner_and_the_others_build_none()
    {
        Build(music: true);
        runner.Step(12);

        var playing = screen.Menu.currentMusic;
        var spectrum = Track(playing).Owner.GetComponent<AudioSpectrum>()!;
        Assert.True(Track(playing).Owner.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Same(Track(playing).Owner.GetComponent<AudioSource>(), spectrum.audio);
        // Eight bars and eight peak markers make 16 children.
        Assert.Equal(16, Track(playing).ChildCount);
        for (var i = 0; i < MusicTracks.All.Count; i++)
            if (i != playing) Assert.Equal(0, Track(i).ChildCount);

        // The music moves the low bands, so the bars stand above their resting height.
        Assert.Contains(spectrum.cubes, c => c.Transform.LocalScale.Y > 10.5f);
        var face = spectrum.cubes[2].Transform.GetChild(0).Owner.GetComponent<Image>()!;
        var height = spectrum.cubes[2].Transform.LocalScale.Y;
        var k = RaceScreenExtras.PixelsPerUnit;
        // Bar 2 stands at 2 + 10 * 2 = 22 units, scaled to pixels from the origin.
        Assert.Equal(RaceScreenExtras.Origin.X + 22f * k, face.Position.X, 3);
        // The bar stands on the origin line and grows upwards on the canvas.
        Assert.Equal(RaceScreenExtras.Origin.Y - height * 0.5f * k, face.Position.Y, 2);
        Assert.Equal(new Vector2(8f * k, height * k), face.Size);
        var peak = spectrum.cubesTop[2].GetComponent<Image>()!;
        // Canvas Y grows downwards, so a higher marker has a smaller Y. The marker is placed at
        // its full height, while the bar's image is centred at half of its own.
        Assert.Equal(RaceScreenExtras.Origin.Y - spectrum.cubeTopValue[2] * k, peak.Position.Y, 2);
        Assert.True(face.IsVisible && peak.IsVisible);
    }

    [Fact]
    public void The_frame_counter_reads_the_race_rate_and_hides_with_the_race_screen()
    {
        Build(music: true);
        // Build has already run one frame, so the counter is read after 14 frames.
        runner.Step(13);
        var text = runner.Scene.Find("FrameCounter")!.GetComponent<Text>()!;
        Assert.Equal("25", text.Value);

        screen.Menu.GamePause();
        Assert.False(text.IsVisible);
    }

    [Fact]
    public void With_the_music_off_no_bars_are_built_until_it_is_switched_on()
    {
        Build(music: false);
        runner.Step(5);
        Assert.All(Enumerable.Range(0, MusicTracks.All.Count), i => Assert.Equal(0, Track(i).ChildCount));

        // The button takes effect on the running scene: the bars appear within two frames, without
        // a reload.
        screen.Menu.MusicButton();
        runner.Step(2);
        Assert.Equal(16, Track(screen.Menu.currentMusic).ChildCount);
    }
}
