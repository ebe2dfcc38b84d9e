namespace Countersteer.Engine.UI;

/// <summary>An on/off switch: each click flips it.</summary>
public class Toggle : Button
{
    public bool IsOn;
    public event Action<bool>? ValueChanged;

    public Toggle() => Clicked += Flip;

    /// <summary>Sets the state; raises <see cref="ValueChanged"/> only on a change.</summary>
    public void SetIsOn(bool on)
    {
        if (IsOn == on) return;
        IsOn = on;
        ValueChanged?.Invoke(on);
    }

    private void Flip() => SetIsOn(!IsOn);
}
