using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Content;

/// <summary>
/// The lot's control-scheme switch: shows the panel of the scheme in use (steer buttons, steering wheel,
/// or nothing for tilt) and steps to the next scheme on each click.
/// </summary>
public sealed class DriveTestSchemes : Component
{
    public SceneObject buttonsPanel = null!;
    public SceneObject wheelPanel = null!;
    public Button switchButton = null!;

    private static readonly string[] Labels = { "BUTTONS", "WHEEL", "TILT Q/E" };

    protected override void OnStart()
    {
        if (MainMenuHandler.currentController is < 0 or > 2) MainMenuHandler.currentController = 0;
        switchButton.Clicked += Next;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (switchButton is not null) switchButton.Clicked -= Next;
    }

    /// <summary>Steps buttons → wheel → tilt → buttons.</summary>
    public void Next()
    {
        MainMenuHandler.currentController = (MainMenuHandler.currentController + 1) % 3;
        Apply();
    }

    private void Apply()
    {
        var scheme = MainMenuHandler.currentController;
        buttonsPanel.SetActive(scheme == 0);
        wheelPanel.SetActive(scheme == 1);
        switchButton.Label = Labels[scheme];
    }
}
