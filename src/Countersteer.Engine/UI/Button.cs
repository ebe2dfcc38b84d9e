namespace Countersteer.Engine.UI;

/// <summary>A pressable element: press and release events, a click on release inside, an interactable switch.</summary>
public class Button : UiElement
{
    public bool Interactable = true;
    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    /// <summary>Presses the button as a pointer or a bound key would.</summary>
    public void Press() { if (Interactable) Pressed?.Invoke(); }
    public void Release(bool click = true)
    {
        Released?.Invoke();
        if (click && Interactable) Clicked?.Invoke();
    }
}
