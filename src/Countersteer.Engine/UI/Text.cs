namespace Countersteer.Engine.UI;

public enum TextAlign { Left, Centre, Right }

/// <summary>A line of text in the element's colour, placed in its rectangle. Does not catch the pointer unless asked.</summary>
public class Text : UiElement
{
    public string Value = "";
    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize = 32;
    public TextAlign Align = TextAlign.Centre;

    public Text() => BlocksPointer = false;
}
