using Countersteer.Engine.Input;

namespace Countersteer.Engine.UI;

/// <summary>
/// A pressable element: press and release events, a click on release inside, an interactable switch.
/// The pointer, bound keys and code may hold it at once; it is pressed while any of them holds it.
/// </summary>
public class Button : UiElement
{
    internal const ulong ManualHolder = 1UL << 63;
    internal const int MaxPointers = 8;

    private ulong _holders;

    public bool Interactable = true;

    /// <summary>On a menu card, where the keys' focus lands first: the card's main choice. Else its first button.</summary>
    public bool FocusFirst;

    /// <summary>Keyboard keys that press this button while it is on screen, and release it when they go up.</summary>
    public Key[] Keys = Array.Empty<Key>();

    /// <summary>Clicked when the window loses the focus while keys reach the button, as a pause button wants.</summary>
    public bool ClickOnFocusLoss;

    /// <summary>A caption drawn centred on the button; optional.</summary>
    public string? Label;
    public float LabelSize = 28;

    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    public bool IsPressed => _holders != 0;

    /// <summary>Presses the button as a pointer or a bound key would.</summary>
    public void Press() => Hold(ManualHolder);

    /// <summary>Releases a press made with <see cref="Press"/>; clicks when asked and interactable.</summary>
    public void Release(bool click = true) => LetGo(ManualHolder, click);

    public bool IsBoundTo(Key key)
    {
        foreach (var k in Keys)
            if (k == key) return true;
        return false;
    }

    internal override bool WantsPointer => true;

    internal static ulong PointerHolder(int pointerId) => 1UL << (pointerId & (MaxPointers - 1));
    internal static ulong KeyHolder(Key key) => 1UL << (MaxPointers + (int)key);

    /// <summary>Adds a holder; the first one presses. Returns whether this holder now holds it.</summary>
    internal bool Hold(ulong holder)
    {
        if (!Interactable || (_holders & holder) != 0) return false;
        var first = _holders == 0;
        _holders |= holder;
        if (first) Pressed?.Invoke();
        return true;
    }

    /// <summary>
    /// Removes a holder; the last one releases, and clicks when asked. Released fires even if no longer interactable,
    /// so nothing stays held. Returns whether it clicked.
    /// </summary>
    internal bool LetGo(ulong holder, bool click)
    {
        if ((_holders & holder) == 0) return false;
        _holders &= ~holder;
        if (_holders != 0) return false;
        Released?.Invoke();
        if (!click || !Interactable) return false;
        Clicked?.Invoke();
        return true;
    }
}
