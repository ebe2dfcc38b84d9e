using System.Globalization;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// The line under the car's name: its place in the carousel, and in play mode the race it is being chosen for.
/// Rewritten only when one of those changes.
/// </summary>
public sealed class CarPanelCaption : Component
{
    public MainMenuHandler menu = null!;
    public Text caption = null!;
    private int _shown = -1;

    protected override void OnLateFrame()
    {
        var car = MainMenuHandler.currentCar;
        var state = menu.isGarage ? car : 1000 + car * 100 + MainMenuHandler.EnviromentNumber * 2 + (MainMenuHandler.isBot ? 1 : 0);
        if (state == _shown) return;
        _shown = state;
        var place = string.Create(CultureInfo.InvariantCulture, $"CAR {car + 1} OF {menu.cars.Length}");
        caption.Value = menu.isGarage
            ? place
            : (MainMenuHandler.isBot ? "COMPETE IN " : "SOLO IN ") + EnvironmentCards.Title(MainMenuHandler.EnviromentNumber) + "   ·   " + place;
    }
}
