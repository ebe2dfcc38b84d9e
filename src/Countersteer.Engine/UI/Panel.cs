namespace Countersteer.Engine.UI;

/// <summary>A plain coloured rectangle that groups, backs and moves the elements under it.</summary>
public class Panel : UiElement
{
    /// <summary>Corner rounding, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness;
}
