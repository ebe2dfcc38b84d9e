/*
 * Puts the menu's settings, links and exit prompt through their paces in a headless garage scene.
 * A test presses buttons by object name with _garage.Click, or calls the handler's method
 * directly, and then compares up to three places that must agree: the static fields of
 * MainMenuHandler or GraphicsSettings, the objects on screen and the values in Store. Revisit,
 * Restart and Reopen bring the menu up again, which shows what is carried over rather than just
 * drawn once.
 */
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Tests.Menu;

public sealed class MainMenuHandlerSettingsTests : GarageTests
{
    /// <summary>
    /// Each row pairs a button's object name with its store key. The key cannot be derived from the
    /// name: "SoundSwitch" goes with "Sounds".
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { "MusicSwitch", "Music" },
        { "SoundSwitch", "Sounds" },
        { "SkidsSwitch", "Skids" },
    };

    /// <summary>
    /// The bool is copied when this runs, while the caps are live objects, so a test must call it
    /// again after each click to see the new field. Any key other than the first two falls through
    /// to the skid switch.
    /// </summary>
    private (bool Field, SceneObject Left, SceneObject Right) Switch(string key) => key switch
    {
        "Music" => (MainMenuHandler.isMusicOn, Menu.MusicLeftCap, Menu.MusicRightCap),
        "Sounds" => (MainMenuHandler.isSoundsOn, Menu.SoundLeftCap, Menu.SoundRightCap),
        _ => (MainMenuHandler.isSkidOn, Menu.SkidLeftCap, Menu.SkidRightCap),
    };

    [Fact]
    public void The_graphics_row_picks_a_preset_and_the_smooth_motion_switch_turns_it_off()
    {
        _garage.Click("Settings");
        _garage.Click("High");
        Assert.Equal(GraphicsPreset.High, GraphicsSettings.Current.Preset);
        Assert.True(_garage.Runner.Engine.Graphics.Quality.Reflections);
        // The presets run from Low at index 0 to High at index 2.
        var rows = _garage.Element<Game.Content.Screens.GraphicsChoice>("GraphicsRows");
        // The chosen preset's button is lit blue; the other two stay dark.
        Assert.Equal(rows.presets[0].Colour, rows.presets[1].Colour);
        // A gap of half the blue channel is asked for, so a slight difference in tint does not
        // pass as lit.
        Assert.True(rows.presets[2].Colour.B > rows.presets[0].Colour.B + 0.5f, $"{rows.presets[2].Colour} beside {rows.presets[0].Colour}");

        _garage.Click("Low");
        Assert.Equal(0, _garage.Runner.Engine.Graphics.Quality.ShadowMapSize);
        Assert.True(rows.presets[0].Colour.B > rows.presets[2].Colour.B + 0.5f);
        _garage.Click("SmoothSwitch");
        Assert.False(GraphicsSettings.Current.SmoothMotion);
        Assert.False(_garage.Runner.Engine.Graphics.Quality.SmoothMotion);
        // The left cap showing means off and the right cap means on, as with the other switches.
        Assert.True(rows.SmoothLeftCap.ActiveSelf);
        Assert.False(rows.SmoothRightCap.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_pressed_twice_is_back_where_it_was_and_off_survives_a_trip_to_a_race(string button, string key)
    {
        _garage.Click("Settings");
        _garage.Click(button);
        var (on, left, right) = Switch(key);
        // One press must give off, so the test relies on the switch starting on.
        Assert.False(on);
        Assert.True(left.ActiveSelf);
        Assert.False(right.ActiveSelf);
        Assert.Equal(0, Store.GetInt(key));
        _garage.Click(button);
        (on, left, right) = Switch(key);
        Assert.True(on);
        Assert.False(left.ActiveSelf);
        Assert.True(right.ActiveSelf);
        Assert.Equal(1, Store.GetInt(key));

        // Off is the state to carry through the trip: the switch starts on, so finding it on
        // afterwards would not tell a kept value from the starting one.
        _garage.Click(button);
        _garage.Revisit();
        (on, left, right) = Switch(key);
        Assert.False(on);
        Assert.True(left.ActiveSelf);
        Assert.False(right.ActiveSelf);
        Assert.Equal(0, Store.GetInt(key));
    }

    [Fact]
    public void Music_off_hides_the_menu_music_and_on_plays_it_from_the_start()
    {
        Assert.True(Menu.MenuMusic.ActiveSelf);
        Menu.MusicButton();
        Assert.False(Menu.MenuMusic.ActiveSelf);
        Menu.MusicButton();
        Assert.True(Menu.MenuMusic.ActiveSelf);
        var music = Menu.MenuMusic.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        // No frame is stepped after the second press, so the position read is the one playback
        // starts from.
        Assert.Equal(0, music.PlaybackSample);
    }

    [Fact]
    public void Skid_marks_off_writes_the_settings_line()
    {
        Menu.SkidsButton();
        // The whole message must match, closing bracket included, so the text logged by
        // SkidsButton and this line have to change together.
        Assert.Contains(_garage.Runner.Lines, l => l.Message == "settings zeop)" && l.Level == LogLevel.Information);
    }

    [Fact]
    public void A_fresh_install_keeps_scheme_0_and_the_steering_wheel_chosen_shows_at_the_next_launch()
    {
        Assert.False(Store.HasKey("controller"));
        Assert.Equal(0, MainMenuHandler.currentController);
        // The chosen scheme's image has full alpha and the others are dimmed to 0.2.
        Assert.Equal(1f, Menu.ButtonImage.Colour.A);
        Assert.Equal(0.2f, Menu.SteerImage.Colour.A);

        _garage.Click("Settings");
        _garage.Click("SteerChoice");
        Assert.Equal(1, MainMenuHandler.currentController);
        Assert.Equal(1, Store.GetInt("controller"));

        _garage.Restart();
        Assert.Equal(1, MainMenuHandler.currentController);
        Assert.Equal(new Colour(1f, 1f, 1f, 1f), Menu.SteerImage.Colour);
        Assert.Equal(new Colour(1f, 1f, 1f, 0.2f), Menu.ButtonImage.Colour);
        Assert.Equal(new Colour(1f, 1f, 1f, 0.2f), Menu.AccelImage.Colour);
    }

    [Fact]
    public void A_stored_scheme_the_game_cannot_make_is_copied_and_redraws_nothing()
    {
        // The 7 reaches currentController without being clamped, and the button image keeps the
        // full alpha it has on a fresh install.
        Reopen(store => store.SetInt("controller", 7));
        Assert.Equal(7, MainMenuHandler.currentController);
        Assert.Equal(1f, Menu.ButtonImage.Colour.A);
    }

    [Fact]
    public void The_links_open_web_addresses_and_exit_asks_first()
    {
        _garage.Click("Policy");
        _garage.Click("RateUs");
        // The whole list is compared, so an extra address or a swapped order fails too.
        Assert.Equal(["https://countersteer.example/privacy", "https://countersteer.example/store"], _garage.Runner.Engine.Services.OpenedUrls);

        _garage.Click("Credits");
        Assert.True(Menu.CreditsPanel.ActiveSelf);
        Menu.CreditsBack();
        _garage.Click("Exit");
        Assert.True(Menu.ExitPanel.ActiveSelf);
        _garage.Click("No");
        Assert.False(Menu.ExitPanel.ActiveSelf);
        Assert.False(_garage.Runner.Engine.QuitRequested);
        _garage.Click("Exit");
        _garage.Click("Yes");
        // Quitting shows as a flag on the engine, which is why the test can carry on and read it
        // after No and after Yes.
        Assert.True(_garage.Runner.Engine.QuitRequested);
    }

    [Fact]
    public void A_link_that_is_not_a_web_address_is_refused()
    {
        // The address is replaced on the handler itself, so the refusal has to come from
        // OpenPolicy or what it calls.
        Menu.PolicyAddress = "file:///etc/passwd";
        Menu.OpenPolicy();
        Assert.Empty(_garage.Runner.Engine.Services.OpenedUrls);
    }
}
