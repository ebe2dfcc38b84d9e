namespace Countersteer.Engine.UI;

/// <summary>A line of text.</summary>
public class Text : UiElement
{
    public string Value = "";
    public float FontSize = 32;
}
