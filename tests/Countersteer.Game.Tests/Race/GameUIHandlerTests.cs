/*
 * Drives the race scene's menu, a GameUIHandler reached through RaceScreenFixture, and checks what
 * the player would see against what is stored. Each screen test builds its own fixture, whose
 * arguments set the saved switches and control scheme the race opens with, then acts by calling
 * the handler directly, by pressing a named button through Click, or by tapping keys. The outcome
 * is read from four places that must agree: panel and knob visibility, the static fields of
 * MainMenuHandler, the key-value store and the engine's time scale. Scene changes and focus
 * changes are only checked after frames have been stepped. The last test needs no scene and
 * examines the music samples themselves.
 */
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Audio;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Race;

public sealed class GameUIHandlerTests
{
    /// <summary>
    /// Null stands for a key missing from the save and must end as off, with 0 stored. The row with
    /// 5 shows that any non-zero value counts as on and is not rewritten to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(null, null, null)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, null)]
    [InlineData(5, 1, 1)]
    public void The_race_starts_with_the_saved_switches_and_a_missing_key_reads_as_off(int? music, int? sound, int? skids)
    {
        using var f = new RaceScreenFixture(music, sound, skids);
        var ui = f.Menu;
        AssertSwitch(f, SavedKeys.Music, music, MainMenuHandler.isMusicOn, ui.MusicLeftCap, ui.MusicRightCap);
        AssertSwitch(f, SavedKeys.Sounds, sound, MainMenuHandler.isSoundsOn, ui.SoundLeftCap, ui.SoundRightCap);
        AssertSwitch(f, SavedKeys.Skids, skids, MainMenuHandler.isSkidOn, ui.SkidLeftCap, ui.SkidRightCap);

        // The track index is picked even when music is off, so it has to be valid in every row.
        Assert.InRange(ui.currentMusic, 0, 1);
        var on = music is not (null or 0);
        // With music on, exactly the track at currentMusic is active and playing; with it off, the
        // condition is false for every index, so no track may be either.
        for (var i = 0; i < ui.MusicContainer.ChildCount; i++)
        {
            var track = ui.MusicContainer.GetChild(i).Owner;
            Assert.Equal(on && i == ui.currentMusic, track.ActiveSelf);
            Assert.Equal(on && i == ui.currentMusic, track.GetComponent<AudioSource>()!.IsPlaying);
        }
    }

    /// <summary>
    /// Checks one switch in all its forms. The left knob shows for off and the right one for on, so
    /// exactly one is active. For a saved null, the flag is false, the store reads 0 and the left
    /// knob shows.
    /// </summary>
    private static void AssertSwitch(RaceScreenFixture f, string key, int? saved, bool flag, SceneObject left, SceneObject right)
    {
        var on = saved is not (null or 0);
        Assert.Equal(on, flag);
        // A key that reads non-zero is left as it was; an off switch writes its 0 again.
        Assert.Equal(saved ?? 0, f.Store.GetInt(key));
        // GetInt alone could not tell a stored 0 from a missing key, so the key's presence is
        // checked separately.
        Assert.True(f.Store.HasKey(key));
        Assert.Equal(!on, left.ActiveSelf);
        Assert.Equal(on, right.ActiveSelf);
    }

    [Theory]
    [InlineData("MusicSwitch", SavedKeys.Music)]
    [InlineData("SoundSwitch", SavedKeys.Sounds)]
    [InlineData("SkidsSwitch", SavedKeys.Skids)]
    public void Each_switch_flips_its_flag_knobs_and_saved_key_and_back(string switchName, string key)
    {
        using var f = new RaceScreenFixture();
        var ui = f.Menu;
        // The switches sit on the settings panel, and Click refuses a button that is not visible,
        // so the panel is opened first.
        ui.Settings();
        var (left, right, flag) = Parts(key, ui);
        // The default fixture starts with the switch on, which makes the first click below a
        // switch off and the second a switch on.
        Assert.True(flag());

        Click(f, switchName);
        Assert.False(flag());
        Assert.Equal(0, f.Store.GetInt(key));
        Assert.True(left.ActiveSelf);
        Assert.False(right.ActiveSelf);

        Click(f, switchName);
        Assert.True(flag());
        Assert.Equal(1, f.Store.GetInt(key));
        Assert.False(left.ActiveSelf);
        Assert.True(right.ActiveSelf);
    }

    /// <summary>
    /// The flag comes back as a delegate, not a bool, because the test reads it again after each
    /// click; a bool would keep the value from before the first one. The default arm serves the
    /// skids key.
    /// </summary>
    private static (SceneObject, SceneObject, Func<bool>) Parts(string key, GameUIHandler ui) => key switch
    {
        SavedKeys.Music => (ui.MusicLeftCap, ui.MusicRightCap, () => MainMenuHandler.isMusicOn),
        SavedKeys.Sounds => (ui.SoundLeftCap, ui.SoundRightCap, () => MainMenuHandler.isSoundsOn),
        _ => (ui.SkidLeftCap, ui.SkidRightCap, () => MainMenuHandler.isSkidOn),
    };

    [Fact]
    public void Music_switched_back_on_plays_the_races_track_from_its_start()
    {
        using var f = new RaceScreenFixture(music: 0);
        var ui = f.Menu;
        var track = ui.MusicContainer.GetChild(ui.currentMusic).Owner;
        Assert.False(track.ActiveSelf);

        ui.MusicButton();
        Assert.True(track.ActiveSelf);
        var source = track.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        // No frame is stepped after the button call, so the position is still the very first
        // sample.
        Assert.Equal(0, source.PlaybackSample);

        ui.MusicButton();
        Assert.False(track.ActiveSelf);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The starting scheme is the next one round: choice 0 starts on 1, choice 1 on 2, and choice 2
    /// on (2 + 1) % 3 = 0.
    /// </summary>
    [Theory]
    [InlineData("ButtonsChoice", 0, "ButtonsPanel")]
    [InlineData("SteerChoice", 1, "SteerPanel")]
    [InlineData("AccelChoice", 2, "AccelPanel")]
    public void A_scheme_choice_shows_its_panel_brightens_its_image_and_is_saved(string choice, int scheme, string panel)
    {
        // Start on another scheme, so every choice is a change.
        using var f = new RaceScreenFixture(controller: (scheme + 1) % 3);
        var ui = f.Menu;
        ui.GamePause();
        ui.Settings();
        Click(f, choice);

        Assert.Equal(scheme, MainMenuHandler.currentController);
        Assert.Equal(scheme, f.Store.GetInt(SavedKeys.Controller));
        Assert.Equal(panel == "ButtonsPanel", ui.ButtonsPanel.ActiveSelf);
        Assert.Equal(panel == "SteerPanel", ui.SteerPanel.ActiveSelf);
        Assert.Equal(panel == "AccelPanel", ui.AccelPanel.ActiveSelf);
        // Only the chosen scheme's image is fully opaque; the other two are dimmed to an alpha of
        // 0.2.
        Assert.Equal(new Colour(1f, 1f, 1f, scheme == 0 ? 1f : 0.2f), ui.ButtonImage.Colour);
        Assert.Equal(new Colour(1f, 1f, 1f, scheme == 1 ? 1f : 0.2f), ui.SteerImage.Colour);
        Assert.Equal(new Colour(1f, 1f, 1f, scheme == 2 ? 1f : 0.2f), ui.AccelImage.Colour);
        // The choice works while frozen and leaves the game frozen.
        Assert.Equal(0f, f.Time.Scale);
    }

    /// <summary>
    /// In the last row the panel is null, which equals none of the names, so all three panels are
    /// expected hidden.
    /// </summary>
    [Theory]
    [InlineData(0, "ButtonsPanel")]
    [InlineData(1, "SteerPanel")]
    [InlineData(2, "AccelPanel")]
    [InlineData(3, null)]
    public void The_race_opens_on_the_panel_of_the_chosen_scheme(int scheme, string? panel)
    {
        using var f = new RaceScreenFixture(controller: scheme);
        var ui = f.Menu;
        Assert.Equal(panel == "ButtonsPanel", ui.ButtonsPanel.ActiveSelf);
        Assert.Equal(panel == "SteerPanel", ui.SteerPanel.ActiveSelf);
        Assert.Equal(panel == "AccelPanel", ui.AccelPanel.ActiveSelf);
        // Scheme 3 is not chosen here, so nothing is saved for it.
        Assert.Equal(scheme < 3, f.Store.HasKey(SavedKeys.Controller));
    }

    [Fact]
    public void An_unknown_scheme_leaves_the_panels_as_they_are()
    {
        using var f = new RaceScreenFixture(controller: 1);
        // Set after the race has opened on scheme 1, so the steer panel is already showing when
        // changeController meets a value it has no panel for.
        MainMenuHandler.currentController = 7;
        f.Menu.changeController();
        Assert.True(f.Menu.SteerPanel.ActiveSelf);
        Assert.False(f.Menu.ButtonsPanel.ActiveSelf);
        Assert.False(f.Menu.AccelPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_freezes_and_resume_thaws_muting_the_engine_only_while_sounds_are_on(bool sounds)
    {
        using var f = new RaceScreenFixture();
        var ui = f.Menu;
        MainMenuHandler.isSoundsOn = sounds;

        ui.GamePause();
        Assert.Equal(0f, f.Time.Scale);
        // With sounds off, pausing leaves the mute flag untouched, so it stays false here and
        // after the resume.
        Assert.Equal(sounds, f.Voice.Mute);
        Assert.False(ui.Gameplay.ActiveSelf);
        Assert.True(ui.PausePanel.ActiveSelf);

        ui.ResumeGame();
        Assert.Equal(1f, f.Time.Scale);
        Assert.False(f.Voice.Mute);
        Assert.True(ui.Gameplay.ActiveSelf);
        Assert.False(ui.PausePanel.ActiveSelf);

        // Switched off while muted, the engine stays muted after the race resumes.
        MainMenuHandler.isSoundsOn = true;
        ui.GamePause();
        MainMenuHandler.isSoundsOn = false;
        ui.ResumeGame();
        Assert.True(f.Voice.Mute);
    }

    [Fact]
    public void Turning_to_another_window_mid_race_pauses_it_and_leaves_the_menus_as_they_are()
    {
        using var f = new RaceScreenFixture();
        var input = f.Runner.Engine.Input;
        // Focus is gained and seen for a frame first, so that the next call is a real loss of
        // focus and not just the state the run began in.
        input.SetFocused(true);
        f.Frames();
        input.SetFocused(false);
        f.Frames();
        Assert.Equal(0f, f.Time.Scale);
        Assert.True(f.Menu.PausePanel.ActiveSelf);

        // From the settings panel, leaving again must not resume the race nor open the pause card over it.
        f.Menu.Settings();
        // Focus has to return before it can be lost a second time.
        input.SetFocused(true);
        f.Frames();
        input.SetFocused(false);
        f.Frames();
        Assert.True(f.Menu.SettingsPanel.ActiveSelf);
        Assert.False(f.Menu.PausePanel.ActiveSelf);
        Assert.Equal(0f, f.Time.Scale);
    }

    [Fact]
    public void Settings_from_the_pause_panel_keep_the_game_frozen_and_back_resumes_the_race()
    {
        using var f = new RaceScreenFixture();
        var ui = f.Menu;
        ui.GamePause();
        ui.Settings();
        Assert.True(ui.SettingsPanel.ActiveSelf);
        Assert.False(ui.PausePanel.ActiveSelf);
        Assert.Equal(0f, f.Time.Scale);

        // Back skips the pause panel: it closes settings, shows the race display, and restores
        // time and engine sound in one call.
        ui.SettingsBack();
        Assert.False(ui.SettingsPanel.ActiveSelf);
        Assert.False(ui.PausePanel.ActiveSelf);
        Assert.True(ui.Gameplay.ActiveSelf);
        Assert.Equal(1f, f.Time.Scale);
        Assert.False(f.Voice.Mute);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_pause_key_opens_the_pause_panel_and_closes_it_again(Key key)
    {
        using var f = new RaceScreenFixture();
        f.Tap(key);
        Assert.True(f.Menu.PausePanel.ActiveSelf);
        Assert.Equal(0f, f.Time.Scale);

        f.Tap(key);
        Assert.False(f.Menu.PausePanel.ActiveSelf);
        Assert.True(f.Menu.Gameplay.ActiveSelf);
        Assert.Equal(1f, f.Time.Scale);

        // From the settings panel the same key goes straight back to the race.
        f.Tap(key);
        Click(f, "Settings");
        f.Tap(key);
        Assert.False(f.Menu.SettingsPanel.ActiveSelf);
        Assert.Equal(1f, f.Time.Scale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_from_the_pause_panel_reloads_the_race_running(bool byKeys)
    {
        using var f = new RaceScreenFixture();
        // The reloaded race has the same scene name, so the old scene object is kept to prove that
        // a new one replaced it.
        var first = f.Runner.Scene;
        if (byKeys)
        {
            // Pause, then down past RESUME and SETTINGS to RESTART, and Enter.
            foreach (var key in new[] { Key.Escape, Key.Down, Key.Down, Key.Down, Key.Enter }) f.Tap(key);
        }
        else
        {
            f.Menu.GamePause();
            Click(f, "Restart");
        }
        f.Frames();

        Assert.NotSame(first, f.Runner.Scene);
        Assert.Equal(RaceScreenFixture.SceneName, f.Runner.Scene.Name);
        Assert.Equal(1f, f.Time.Scale);
        Assert.False(LoadingScript.Home);
        // The new race's display follows its car rather than showing the frozen samples.
        f.Frames();
        Assert.Equal("", f.Display.tempDrift.Value);
    }

    [Fact]
    public void The_garage_button_goes_home_through_the_loading_scene()
    {
        using var f = new RaceScreenFixture();
        f.Menu.GamePause();
        Click(f, "Home");
        // The flag is already set by the click, before the frames that bring in the loading scene;
        // Restart leaves it false.
        Assert.True(LoadingScript.Home);
        f.Frames();
        Assert.Equal("Loading", f.Runner.Scene.Name);
    }

    [Fact]
    public void The_music_tracks_are_seamless_loops_well_inside_full_scale()
    {
        Assert.InRange(MusicTracks.All.Count, 2, 3);
        foreach (var clip in MusicTracks.All)
        {
            var samples = clip.Samples;
            Assert.InRange(clip.Length, 20f, 60f);
            Assert.All(samples, s => Assert.InRange(s, -0.7f, 0.7f));
            // The peak check above would pass for a silent clip, so the mean absolute sample must
            // also exceed 0.05.
            var loud = samples.Average(s => MathF.Abs(s));
            Assert.True(loud > 0.05f, $"{clip.Name} is nearly silent");
            // The step across the loop point is no bigger than the music's own steps.
            var largest = 0f;
            // Finds the biggest jump between neighbouring samples. For 0, 0.1, 0.3, 0.2 the jumps
            // are 0.1, 0.2 and 0.1, so the limit is 0.2, and the wrap from 0.2 back to 0 just
            // passes.
            for (var i = 1; i < samples.Length; i++) largest = MathF.Max(largest, MathF.Abs(samples[i] - samples[i - 1]));
            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largest);
        }
    }

    /// <summary>
    /// Presses a button found by its object name, failing if it is not on screen, so callers must
    /// open its panel first. Press and release follow each other with no frame between them; a
    /// caller that expects a scene change steps frames itself.
    /// </summary>
    private static void Click(RaceScreenFixture f, string name)
    {
        var button = f.Runner.Scene.Find(name)!.GetComponent<Button>()!;
        Assert.True(button.IsVisible, $"{name} is not on screen");
        button.Press();
        button.Release();
    }
}
