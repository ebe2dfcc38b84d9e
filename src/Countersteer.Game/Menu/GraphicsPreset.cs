namespace Countersteer.Game.Menu;

/// <summary>How much the picture may cost: Low runs on any GL 3.3 machine, High has shadows and reflections.</summary>
public enum GraphicsPreset
{
    Low,
    Medium,
    High,
}
