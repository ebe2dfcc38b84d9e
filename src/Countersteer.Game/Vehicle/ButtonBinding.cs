using Countersteer.Engine.UI;

namespace Countersteer.Game.Vehicle;

/// <summary>Wires an on-screen hold button to a press and a release operation.</summary>
public static class ButtonBinding
{
    public static void Bind(Button button, Action down, Action up)
    {
        button.Pressed += down;
        button.Released += up;
    }

    public static void Bind(Button button, InputButtons target) => Bind(button, target.ButtonDown, target.ButtonUp);

    public static void Bind(Button button, InputSteerButtons target) => Bind(button, target.ButtonDown, target.ButtonUp);
}
