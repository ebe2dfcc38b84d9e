/*
 * Checks two layout rules of the race screen in a full race fixture: menus cover the race display,
 * and the drift gauge has its caption and ticks. The tests look elements up by object name or by
 * their place in the hierarchy, so renaming or moving those objects breaks them. Draw order is
 * read from the index in the UI's visible list, where a later element is drawn over an earlier
 * one.
 */
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Effects;
using Countersteer.Game.Tests.Race;

namespace Countersteer.Game.Tests.Content.Screens;

public sealed class RaceScreenLayoutTests
{
    [Theory]
    [InlineData("PausePanel")]
    [InlineData("SettingsPanel")]
    [InlineData("FinishPanel")]
    public void A_menus_backdrop_is_drawn_over_everything_of_the_race_the_spectrum_bars_included(string menu)
    {
        using var f = new RaceFixture();
        f.Frames(3);
        Assert.NotEmpty(f.Scene.FindAll<AudioSpectrum>());
        f.Rig.Screen.Menu.GamePause();
        var panel = f.Scene.Find(menu)!;
        // The panel is switched on directly, so all three menus can be tested from the same paused
        // race.
        panel.SetActive(true);

        var ui = f.Scene.UI;
        ui.Layout();
        var items = ui.Visible.ToArray();
        var backdrop = Array.FindIndex(items, i => i.Element.Owner == panel);
        Assert.True(backdrop >= 0);
        Assert.True(items[backdrop].Element.FillCanvas);
        var music = f.Rig.Screen.Menu.MusicContainer;
        var bars = items.Select((item, index) => (item, index)).Where(p => IsUnder(p.item.Element.Transform, music)).ToList();
        // Without this check the next one would pass on an empty list and prove nothing.
        Assert.NotEmpty(bars);
        Assert.All(bars, b => Assert.True(b.index < backdrop, $"{b.item.Element.Owner.Name} draws over the {menu}"));
    }

    [Fact]
    public void The_drift_angle_gauge_is_labelled_with_its_colour_steps_marked()
    {
        using var f = new RaceFixture();
        var gauge = f.Rig.Screen.Display.driftGuide;
        var score = gauge.Transform.Parent!;
        var caption = Enumerable.Range(0, score.ChildCount).Select(i => score.GetChild(i).Owner.GetComponent<Text>()).Single(t => t?.Owner.Name == "AngleCaption")!;
        Assert.Equal("DRIFT ANGLE", caption.Value);
        Assert.InRange(caption.Position.Y - gauge.Position.Y, 8f, 40f);
        var ticks = Enumerable.Range(0, score.ChildCount).Select(i => score.GetChild(i).Owner).Where(o => o.Name == "AngleTick").ToList();
        Assert.Equal(4, ticks.Count);
    }

    /// <summary>
    /// Walks up the parents to the root. The ancestor counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
